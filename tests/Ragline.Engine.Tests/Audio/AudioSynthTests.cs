/*
 * Checks generated sound by measuring its samples rather than comparing it with stored audio.
 * Pitch is read by counting rising zero crossings, level from the highest and lowest samples, and
 * rests from exact zeros. Clips run at 44100 samples a second, which turns sample positions into
 * times. The tests share no state; the remaining ones cover envelopes, mixing, WAV conversion and
 * waveform names.
 */
using Ragline.Engine.Audio;

namespace Ragline.Engine.Tests.Audio;

public sealed class AudioSynthTests
{
    /// <summary>
    /// Counts steps from below zero to zero or above, about one per period, so one second at 440 Hz
    /// gives about 440. A wave that starts at zero has no negative sample before it and that start
    /// is not counted, hence the tolerance in the callers.
    /// </summary>
    private static int RisingZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 110f)]
    [InlineData(Waveform.Triangle, 880f)]
    public void A_tone_has_its_frequency_length_and_level(Waveform wave, float hz)
    {
        var clip = AudioSynth.Tone("t", wave, hz, 1f, volume: 0.5f);
        Assert.Equal(44100, clip.samplesCount);
        Assert.Equal(1f, clip.length, 4);
        Assert.InRange(RisingZeroCrossings(clip.samples), hz - 2, hz + 2);
        Assert.InRange(clip.samples.Max(), 0.45f, 0.5f);
        Assert.InRange(clip.samples.Min(), -0.5f, -0.45f);
    }

    [Fact]
    public void A_sweep_glides_from_its_start_pitch_to_its_end_pitch()
    {
        var clip = AudioSynth.Sweep("s", Waveform.Sine, 800f, 200f, 1f);
        var s = clip.samples.AsSpan();
        int early = RisingZeroCrossings(s[..4410]);  // first 0.1 s, near 800 Hz
        int late = RisingZeroCrossings(s[^4410..]);  // last 0.1 s, near 200 Hz
        // In 0.1 s a steady 800 Hz would give about 80 crossings and 200 Hz about 20. The pitch is
        // already falling in the first slice and has not quite reached its end in the last, so the
        // ranges allow for fewer than 80 and more than 20.
        Assert.InRange(early, 70, 80);
        Assert.InRange(late, 19, 23);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var a = AudioSynth.Noise("n", 0.05f, seed: 3);
        var b = AudioSynth.Noise("n", 0.05f, seed: 3);
        var c = AudioSynth.Noise("n", 0.05f, seed: 4);
        Assert.Equal(a.samples, b.samples);
        Assert.NotEqual(a.samples, c.samples);
        Assert.All(a.samples, v => Assert.InRange(v, -1f, 1f));
        // the percussive envelope fades the burst out
        Assert.Equal(0f, a.samples[^1], 2);
        Assert.True(a.samples.Take(200).Max(MathF.Abs) > 0.3f);
    }

    [Theory]
    [InlineData(0.0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(0.95f, 0.25f)]
    [InlineData(1.0f, 0f)]
    [InlineData(1.2f, 0f)]
    public void An_envelope_rises_decays_holds_and_releases(float t, float gain)
    {
        // The note lasts 1 s and the release ends with it, starting at 0.9. Halfway through the
        // decay, at 0.2, the gain is midway between 1 and 0.5, or 0.75; halfway through the
        // release, at 0.95, it is 0.25.
        var env = new Envelope(attack: 0.1f, decay: 0.2f, sustain: 0.5f, release: 0.1f);
        Assert.Equal(gain, env.GainAt(t, 1f), 3);
    }

    [Fact]
    public void Mixing_lays_clips_at_their_offsets_and_clips_the_sum()
    {
        var one = new AudioClip("one", [0.6f, 0.6f, 0.6f]);
        // The second copy starts two samples in and the third is subtracted at half level: 0.6 −
        // 0.3 = 0.3 twice, then 0.6 + 0.6 − 0.3 = 0.9, then 0.6 twice. The mix lasts until its
        // latest clip ends.
        var mix = AudioSynth.Mix("mix", (one, 0f, 1f), (one, 2f / AudioClip.SampleRate, 1f), (one, 0f, -0.5f));
        Assert.Equal([0.3f, 0.3f, 0.9f, 0.6f, 0.6f], mix.samples.Select(v => MathF.Round(v, 4)));
        // The sum of 1.2 is cut to 1.
        var loud = AudioSynth.Mix("loud", (one, 0f, 1f), (one, 0f, 1f));
        Assert.All(loud.samples, v => Assert.Equal(1f, v));
        Assert.Equal(6, AudioSynth.Concat("c", one, one).samplesCount);
    }

    [Fact]
    public void Notes_run_for_their_beats_and_rest_in_silence()
    {
        // At 120 beats a minute a beat is 0.5 s, or 22050 samples, so four beats last 2 s. Note 69
        // is 440 Hz, giving 220 crossings in its half second; 81 is an octave higher, giving 880
        // in one second; −1 is the rest.
        var clip = AudioSynth.Notes("tune", Waveform.Square, [(69, 1f), (-1, 1f), (81, 2f)], beatsPerMinute: 120f);
        Assert.Equal(2f, clip.length, 3);
        var s = clip.samples;
        // Leaves out 100 samples at each end of the rest, so its exact borders are not tested.
        Assert.All(s.Skip(22050 + 100).Take(22050 - 200), v => Assert.Equal(0f, v));
        Assert.InRange(RisingZeroCrossings(s.AsSpan(0, 22050)), 218, 222);
        Assert.InRange(RisingZeroCrossings(s.AsSpan(44100)), 878, 882);
    }

    [Fact]
    public void A_clip_converts_to_a_playable_wav_file()
    {
        var clip = new AudioClip("w", [0f, 0.5f, -1f, 2f]);
        var wav = clip.ToWav();
        // A 44-byte header, then four samples of two bytes each.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal((short)16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        short[] pcm = Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)).ToArray();
        // Samples are scaled by 32767, so −1 becomes −32767 and not −32768; 0.5 gives 16383.5,
        // rounded to 16384, and 2 is limited to full scale.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, pcm);
    }

    [Theory]
    [InlineData("noise", Waveform.Noise)]
    [InlineData("Square", Waveform.Square)]
    [InlineData("saw", Waveform.Saw)]
    public void Waveform_names_from_content_parse(string text, Waveform expected)
    {
        Assert.True(AudioSynth.TryParseWaveform(text, out var w));
        Assert.Equal(expected, w);
        // Enum.TryParse accepts numeric text, so a parser resting on it alone would let "7"
        // through.
        Assert.False(AudioSynth.TryParseWaveform("7", out _));
        Assert.False(AudioSynth.TryParseWaveform("organ", out _));
    }
}
