using Ragline.Engine.Audio;

namespace Ragline.Engine.Tests.Audio;

/// <summary>The limiter on the mixed output: quiet sound untouched, loud sound under full scale without clipping, and the gain back soon after.</summary>
public sealed class LimiterTests
{
    private const int Rate = AudioClip.SampleRate;

    private static float Square(int i, float level, float hz = 110f) => ((int)(i * 2 * hz / Rate) % 2 == 0 ? 1f : -1f) * level;

    private static float Sine(int i, float level, float hz = 220f) => MathF.Sin(2f * MathF.PI * hz * i / Rate) * level;

    public static TheoryData<string, float> QuietSounds => new()
    {
        { "square", 0.3f },
        { "square", Limiter.KneeStart * 0.999f },
        { "sine", 0.7f },
    };

    [Theory]
    [MemberData(nameof(QuietSounds))]
    public void A_sound_below_the_knee_passes_sample_for_sample_one_look_ahead_late(string wave, float level)
    {
        var limiter = new Limiter();
        var input = Enumerable.Range(0, Rate / 2).Select(i => wave == "sine" ? Sine(i, level) : Square(i, level)).ToArray();
        var output = input.Select(limiter.Process).ToArray();
        for (int i = Limiter.LookAheadSamples; i < input.Length; i++) Assert.Equal(input[i - Limiter.LookAheadSamples], output[i]);
    }

    public static TheoryData<float> LoudLevels => new() { 1.2f, 3f, 10f };

    [Theory]
    [MemberData(nameof(LoudLevels))]
    public void A_loud_burst_stays_under_full_scale_is_not_cut_flat_and_the_gain_is_back_within_a_third_of_a_second(float level)
    {
        var limiter = new Limiter();
        // a quiet hum, then a burst on top of it for a fifth of a second, then the hum alone again
        int burstStart = Rate / 4, burstEnd = burstStart + Rate / 5;
        var output = new List<float>();
        for (int i = 0; i < Rate; i++)
        {
            float x = Sine(i, 0.2f, 330f) + (i >= burstStart && i < burstEnd ? Sine(i, level, 90f) : 0f);
            output.Add(limiter.Process(x));
        }
        Assert.All(output, s => Assert.InRange(s, -1f, 1f));

        // the burst rounded off, not flattened: no run of equal samples at its top
        var burst = output.Skip(burstStart).Take(burstEnd - burstStart).ToArray();
        int longestFlat = 0, run = 0;
        for (int i = 1; i < burst.Length; i++)
        {
            run = burst[i] == burst[i - 1] && MathF.Abs(burst[i]) > 0.5f ? run + 1 : 0;
            longestFlat = Math.Max(longestFlat, run);
        }
        Assert.True(longestFlat < 3, $"{longestFlat + 1} equal samples in a row: clipped");
        Assert.True(burst.Max(MathF.Abs) > 0.8f, "the burst was turned down further than the ceiling");

        // 0.3 s after the burst has left the look-ahead the hum is back at its level (within 0.1 dB): no pumping
        Assert.InRange(GainAfterBurst(level, 0.3f), 0.9886f, 1f);
    }

    private static float GainAfterBurst(float level, float seconds)
    {
        var limiter = new Limiter();
        for (int i = 0; i < Rate / 5; i++) limiter.Process(Sine(i, level, 90f));
        for (int i = 0; i < Limiter.LookAheadSamples + (int)(seconds * Rate); i++) limiter.Process(Sine(i, 0.2f, 330f));
        return limiter.Gain;
    }

    [Fact]
    public void The_gain_falls_before_the_peak_comes_out_and_rides_no_low_hum()
    {
        var limiter = new Limiter();
        for (int i = 0; i < Rate / 10; i++) limiter.Process(0.1f);
        // a step to 2.0: by the time it comes out of the look-ahead the gain is already down
        var output = Enumerable.Range(0, Limiter.LookAheadSamples * 2).Select(_ => limiter.Process(2f)).ToArray();
        Assert.InRange(output[Limiter.LookAheadSamples], Limiter.Ceiling * 0.99f, Limiter.Ceiling * 1.01f);

        // a steady loud 60 Hz hum: once settled, the gain hardly moves within a period
        var hum = new Limiter();
        var gains = new List<float>();
        for (int i = 0; i < Rate; i++)
        {
            hum.Process(Sine(i, 1.5f, 60f));
            if (i > Rate / 2) gains.Add(hum.Gain);
        }
        Assert.True(gains.Max() - gains.Min() < 0.02f, $"the gain rode the hum from {gains.Min()} to {gains.Max()}");
    }

    [Fact]
    public void Interleaved_stereo_shares_one_gain_and_keeps_each_channel_its_own()
    {
        // the left carries a blast, the right a quiet hum: both come out a look-ahead late, each on its own side,
        // the right turned down exactly as much as the left and the left under full scale
        var stereo = new Limiter(channels: 2);
        var mono = new Limiter();
        var buffer = new float[Rate * 2];
        for (int i = 0; i < Rate; i++)
        {
            buffer[2 * i] = Sine(i, i > Rate / 4 && i < Rate / 2 ? 3f : 0.2f, 90f);
            buffer[2 * i + 1] = Sine(i, 0.2f, 330f);
        }
        var input = (float[])buffer.Clone();
        stereo.ProcessInterleaved(buffer);

        // the right is quiet, so the shared gain is the one the left alone asks for
        var left = Enumerable.Range(0, Rate).Select(i => mono.Process(input[2 * i])).ToArray();
        for (int i = Limiter.LookAheadSamples; i < Rate; i++)
        {
            int from = i - Limiter.LookAheadSamples;
            Assert.Equal(left[i], buffer[2 * i], 5);
            Assert.InRange(buffer[2 * i], -1f, 1f);
            // where the left is below the ceiling's rounding, the gain is the ratio out / in, and the right got it too
            if (MathF.Abs(left[i]) < Limiter.Ceiling * 0.9f && MathF.Abs(input[2 * from]) > 0.05f)
                Assert.Equal(input[2 * from + 1] * left[i] / input[2 * from], buffer[2 * i + 1], 3);
        }
        Assert.Throws<InvalidOperationException>(() => stereo.Process(0f));
    }
}
