namespace Ragline.Engine.Audio;

/// <summary>
/// Keeps the mixed output under full scale without the clicks of clipping. It looks <see cref="LookAheadSamples"/>
/// ahead, so the gain is already down when a loud peak reaches the output; the gain falls quickly (attack) and
/// climbs back slowly (release), and the turning point is a soft knee, so sounds below <see cref="KneeStart"/>
/// pass exactly as they are. The output is delayed by the look-ahead (1.5 ms, far below anything a player notices).
/// </summary>
public sealed class Limiter
{
    /// <summary>How far ahead it looks: 64 samples, 1.5 ms. Long enough for the gain to settle before a peak, short enough to be inaudible as delay.</summary>
    public const int LookAheadSamples = 64;

    /// <summary>Where the knee ends and the output is held: −1 dBFS, leaving room for what the attack has not caught yet.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Width of the soft knee in dB; from −5 dBFS up the gain eases in instead of snapping on.</summary>
    public const float KneeDb = 4f;

    /// <summary>Below this level (−3 dBFS) a sound is never touched.</summary>
    public static readonly float KneeStart = DbToGain(GainToDb(Ceiling) - KneeDb / 2f);

    /// <summary>
    /// Seconds for the gain to climb back most of the way after a peak: 60 ms, so a blast ducks the music for a
    /// moment and it is back within 0.3 s (5 time constants); much shorter and the gain would ripple with the
    /// waveform itself, which is heard as distortion.
    /// </summary>
    public const float ReleaseSeconds = 0.06f;

    // the gain reaches its target within the look-ahead: a sixth of it as the time constant leaves 0.25 % to go
    private static readonly float attack = 1f - MathF.Exp(-6f / LookAheadSamples);
    private static readonly float release = 1f - MathF.Exp(-1f / (ReleaseSeconds * AudioClip.SampleRate));

    /// <summary>
    /// Samples the gain stays down after the last loud peak before it starts to climb: 10 ms, longer than one period
    /// of the lowest tone the game plays, so the gain does not ride up and down with a low hum.
    /// </summary>
    public const int HoldSamples = AudioClip.SampleRate / 100;

    private readonly int channels;
    // the look-ahead's samples, frame by frame, every channel of a frame side by side
    private readonly float[] delay;
    private readonly float[] wanted = new float[LookAheadSamples];
    private int head;
    private float gain = 1f;
    private float held = 1f;
    private int holding;

    /// <summary>
    /// A limiter for <paramref name="channels"/> interleaved channels. All channels of a frame share one gain, so a
    /// blast on the left turns the right down with it and the stereo picture does not lean while it is limited.
    /// </summary>
    public Limiter(int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        this.channels = channels;
        delay = new float[LookAheadSamples * channels];
        Array.Fill(wanted, 1f);
    }

    /// <summary>The gain applied to the sample last returned (1 = untouched).</summary>
    public float Gain => gain;

    /// <summary>Takes one sample of a one-channel mix and returns the sample from <see cref="LookAheadSamples"/> ago, limited.</summary>
    public float Process(float input)
    {
        if (channels != 1) throw new InvalidOperationException($"This limiter takes frames of {channels} channels.");
        ProcessFrame(new Span<float>(ref input));
        return input;
    }

    /// <summary>Limits a buffer of interleaved frames in place (the layout an audio device hands its mixed output in).</summary>
    public void ProcessInterleaved(Span<float> samples)
    {
        for (int at = 0; at + channels <= samples.Length; at += channels) ProcessFrame(samples.Slice(at, channels));
    }

    // takes one frame in and gives back, in its place, the frame from a look-ahead ago, limited
    private void ProcessFrame(Span<float> frame)
    {
        float level = 0f;
        int slot = head * channels;
        for (int c = 0; c < frame.Length; c++)
        {
            float input = float.IsFinite(frame[c]) ? frame[c] : 0f;
            level = MathF.Max(level, MathF.Abs(input));
            frame[c] = delay[slot + c];
            delay[slot + c] = input;
        }
        wanted[head] = GainFor(level);
        head = (head + 1) % LookAheadSamples;

        // the lowest gain any frame within the look-ahead asks for, so the gain is down before that frame is out
        float target = 1f;
        foreach (float w in wanted) target = MathF.Min(target, w);
        if (target <= held)
        {
            held = target;
            holding = HoldSamples;
        }
        else if (holding > 0)
        {
            holding--;
            target = held;
        }
        else
        {
            held = target;
        }
        gain += (target - gain) * (target < gain ? attack : release);
        if (gain > 0.99999f) gain = 1f;

        for (int c = 0; c < frame.Length; c++)
        {
            float output = frame[c] * gain;
            // what the attack had not caught yet (at most a fraction of a percent) is rounded off, never cut flat
            frame[c] = MathF.Abs(output) > Ceiling ? MathF.CopySign(Ceiling + SoftOver(MathF.Abs(output) - Ceiling), output) : output;
        }
    }

    /// <summary>Forgets what it heard: gain back at 1, the look-ahead silent.</summary>
    public void Reset()
    {
        Array.Clear(delay);
        Array.Fill(wanted, 1f);
        head = 0;
        gain = held = 1f;
        holding = 0;
    }

    /// <summary>The gain a sample of level <paramref name="level"/> needs: 1 below the knee, easing in across it, holding the ceiling above.</summary>
    public static float GainFor(float level)
    {
        if (level <= KneeStart) return 1f;
        float over = GainToDb(level) - GainToDb(Ceiling);
        float reductionDb = over >= KneeDb / 2f ? over : (over + KneeDb / 2f) * (over + KneeDb / 2f) / (2f * KneeDb);
        return DbToGain(-reductionDb);
    }

    // bends the overshoot towards the headroom left above the ceiling, which it never reaches
    private static float SoftOver(float over)
    {
        const float room = 1f - Ceiling;
        return room * over / (over + room);
    }

    private static float GainToDb(float g) => 20f * MathF.Log10(g);

    private static float DbToGain(float db) => MathF.Pow(10f, db / 20f);
}
