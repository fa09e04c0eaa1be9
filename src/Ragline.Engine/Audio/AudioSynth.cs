namespace Ragline.Engine.Audio;

/// <summary>
/// Makes clips from scratch: tones, pitch sweeps, noise bursts, note sequences, and mixing, joining and filtering
/// of clips. Noise comes from its own seeded generator, so the same call always gives the same samples and never
/// draws from the game's random sequence.
/// </summary>
public static class AudioSynth
{
    private const float Rate = AudioClip.SampleRate;

    /// <summary>Frequency in Hz of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>Reads "sine", "square", "saw", "triangle" or "noise" (any case).</summary>
    public static bool TryParseWaveform(string? text, out Waveform wave) => Enum.TryParse(text, true, out wave) && Enum.IsDefined(wave);

    /// <summary>One sample of <paramref name="wave"/> at <paramref name="phase"/> cycles (only the fraction counts).</summary>
    public static float Oscillator(Waveform wave, double phase, ref uint rng)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => (float)Math.Sin(p * 2.0 * Math.PI),
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Saw => (float)(2.0 * p - 1.0),
            Waveform.Triangle => (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p),
            _ => NextNoise(ref rng),
        };
    }

    /// <summary>A steady tone.</summary>
    public static AudioClip Tone(string name, Waveform wave, float frequency, float duration, float volume = 0.8f, Envelope? envelope = null) =>
        Sweep(name, wave, frequency, frequency, duration, volume, 0f, envelope);

    /// <summary>
    /// A tone whose pitch glides from <paramref name="startHz"/> to <paramref name="endHz"/> (evenly in musical
    /// pitch), with a share <paramref name="noise"/> (0..1) of white noise mixed in.
    /// </summary>
    public static AudioClip Sweep(string name, Waveform wave, float startHz, float endHz, float duration, float volume = 0.8f, float noise = 0f, Envelope? envelope = null, uint seed = 1)
    {
        int n = Frames(duration);
        var s = new float[n];
        var env = envelope ?? Envelope.Flat;
        uint rng = Seed(seed);
        noise = Math.Clamp(noise, 0f, 1f);
        bool exponential = startHz > 0f && endHz > 0f;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / Rate;
            float u = n > 1 ? (float)i / (n - 1) : 0f;
            float f = exponential ? startHz * MathF.Pow(endHz / startHz, u) : startHz + (endHz - startHz) * u;
            float tone = Oscillator(wave, phase, ref rng);
            phase += MathF.Max(0f, f) / Rate;
            float v = noise > 0f ? tone * (1f - noise) + NextNoise(ref rng) * noise : tone;
            s[i] = v * volume * env.GainAt(t, duration);
        }
        return new AudioClip(name, s);
    }

    /// <summary>A burst of white noise, optionally darkened by a low-pass filter at <paramref name="lowPassHz"/> (0 = none).</summary>
    public static AudioClip Noise(string name, float duration, float volume = 0.8f, Envelope? envelope = null, float lowPassHz = 0f, uint seed = 1)
    {
        int n = Frames(duration);
        var s = new float[n];
        var env = envelope ?? Envelope.Percussive();
        uint rng = Seed(seed);
        for (int i = 0; i < n; i++) s[i] = NextNoise(ref rng);
        if (lowPassHz > 0f) LowPassInPlace(s, lowPassHz);
        for (int i = 0; i < n; i++) s[i] *= volume * env.GainAt(i / Rate, duration);
        return new AudioClip(name, s);
    }

    /// <summary>A run of notes, each (MIDI note, length in beats); a negative note is a rest.</summary>
    public static AudioClip Notes(string name, Waveform wave, ReadOnlySpan<(int note, float beats)> notes, float beatsPerMinute, float volume = 0.5f, Envelope? envelope = null)
    {
        float beat = 60f / beatsPerMinute;
        float total = 0f;
        foreach (var (_, beats) in notes) total += beats * beat;
        var s = new float[Frames(total)];
        var env = envelope ?? new Envelope(0.01f, 0.08f, 0.6f, 0.05f);
        uint rng = Seed(7);
        int start = 0;
        foreach (var (note, beats) in notes)
        {
            float dur = beats * beat;
            int len = Math.Min(Frames(dur), s.Length - start);
            if (note >= 0)
            {
                float f = NoteFrequency(note);
                for (int i = 0; i < len; i++)
                {
                    float t = i / Rate;
                    s[start + i] += Oscillator(wave, f * (double)t, ref rng) * volume * env.GainAt(t, dur);
                }
            }
            start += len;
        }
        return new AudioClip(name, s);
    }

    public static AudioClip Silence(string name, float duration) => new(name, new float[Frames(duration)]);

    /// <summary>Clips laid over each other, each starting <c>offset</c> seconds in and scaled by <c>gain</c>; the result is clipped to [−1, 1].</summary>
    public static AudioClip Mix(string name, params (AudioClip clip, float offset, float gain)[] parts)
    {
        int n = 0;
        foreach (var (clip, offset, _) in parts) n = Math.Max(n, Frames(MathF.Max(0f, offset)) + clip.samplesCount);
        var s = new float[n];
        foreach (var (clip, offset, gain) in parts)
        {
            int at = Frames(MathF.Max(0f, offset));
            var src = clip.samples;
            for (int i = 0; i < src.Length; i++) s[at + i] += src[i] * gain;
        }
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, s);
    }

    /// <summary>Clips one after the other.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        var s = new float[clips.Sum(c => c.samplesCount)];
        int at = 0;
        foreach (var c in clips)
        {
            c.samples.CopyTo(s, at);
            at += c.samplesCount;
        }
        return new AudioClip(name, s);
    }

    /// <summary>A copy of the clip through a one-pole low-pass filter at <paramref name="cutoffHz"/>.</summary>
    public static AudioClip LowPass(AudioClip clip, float cutoffHz, string? name = null)
    {
        var s = (float[])clip.samples.Clone();
        LowPassInPlace(s, cutoffHz);
        return new AudioClip(name ?? clip.name, s);
    }

    /// <summary>A copy of the clip scaled so its loudest sample is <paramref name="peak"/>.</summary>
    public static AudioClip Normalize(AudioClip clip, float peak = 0.9f, string? name = null)
    {
        float max = 0f;
        foreach (float v in clip.samples) max = MathF.Max(max, MathF.Abs(v));
        float k = max > 0f ? peak / max : 0f;
        return new AudioClip(name ?? clip.name, clip.samples.Select(v => v * k).ToArray());
    }

    private static void LowPassInPlace(float[] s, float cutoffHz)
    {
        float dt = 1f / Rate;
        float rc = 1f / (2f * MathF.PI * MathF.Max(1f, cutoffHz));
        float a = dt / (rc + dt);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            s[i] = y;
        }
    }

    private static int Frames(float seconds) => float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * Rate) : 0;

    private static uint Seed(uint seed) => seed == 0 ? 0x9E3779B9u : seed * 2654435761u | 1u;

    private static float NextNoise(ref uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
