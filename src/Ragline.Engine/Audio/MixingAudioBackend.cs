using Ragline.Engine.Core;

namespace Ragline.Engine.Audio;

/// <summary>
/// Mixes every voice itself, sample by sample, the way the device would (each clip at its volume and pitch, times
/// the master volume, summed, then through the <see cref="Limiter"/> that keeps it under full scale), and keeps the mix, so the game's sound can be heard or measured on a machine with no
/// sound card: saved as a WAV file, or read in tests. Each <see cref="Update"/> mixes the frame's unscaled time.
/// Requests also go on to <paramref name="inner"/> (the real device, or silence), which numbers the voices.
/// </summary>
public sealed class MixingAudioBackend(IAudioBackend inner) : IAudioBackend
{
    private sealed class Voice
    {
        public AudioClip clip = null!;
        public double position;
        public float volume;
        public float pitch;
        public bool loop;
    }

    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<float> mix = new();
    private readonly List<int> finished = new();
    private readonly Limiter limiter = new();
    private double owed;

    public bool IsAudible => inner.IsAudible;

    public float MasterVolume
    {
        get => inner.MasterVolume;
        set => inner.MasterVolume = value;
    }

    /// <summary>The mix so far, as it leaves the limiter (which delays it by <see cref="Limiter.LookAheadSamples"/>).</summary>
    public IReadOnlyList<float> Samples => mix;

    /// <summary>Samples of the output beyond full scale: each is a click a player would hear.</summary>
    public int ClippedSamples { get; private set; }

    /// <summary>Samples of the sum beyond full scale before the limiter: what would have clipped without it.</summary>
    public int OverFullScale { get; private set; }

    /// <summary>Samples the limiter turned down by more than 0.1 dB (less is the tail of a release nobody hears).</summary>
    public int LimitedSamples { get; private set; }

    /// <summary>The lowest gain the limiter applied (1 = never touched the mix).</summary>
    public float DeepestGain { get; private set; } = 1f;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = inner.Play(clip, volume, pitch, loop);
        voices[id] = new Voice { clip = clip, volume = volume, pitch = pitch, loop = loop };
        return id;
    }

    public void Stop(int voice)
    {
        inner.Stop(voice);
        voices.Remove(voice);
    }

    public void SetVolume(int voice, float volume)
    {
        inner.SetVolume(voice, volume);
        if (voices.TryGetValue(voice, out var v)) v.volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        inner.SetPitch(voice, pitch);
        if (voices.TryGetValue(voice, out var v)) v.pitch = pitch;
    }

    public void StopAll()
    {
        inner.StopAll();
        voices.Clear();
    }

    public void Update()
    {
        inner.Update();
        owed += Time.unscaledDeltaTime * AudioClip.SampleRate;
        int count = (int)owed;
        owed -= count;
        Mix(count);
    }

    /// <summary>Adds <paramref name="count"/> samples of the voices playing now to the mix.</summary>
    public void Mix(int count)
    {
        float master = inner.MasterVolume;
        for (int n = 0; n < count; n++)
        {
            float sum = 0f;
            foreach (var (id, v) in voices)
            {
                var samples = v.clip.samples;
                if (samples.Length == 0 || (!v.loop && v.position >= samples.Length))
                {
                    finished.Add(id);
                    continue;
                }
                int i = (int)v.position % samples.Length;
                sum += samples[i] * v.volume;
                v.position += v.pitch;
                if (v.loop && v.position >= samples.Length) v.position -= samples.Length;
            }
            foreach (int id in finished) voices.Remove(id);
            finished.Clear();
            sum *= master;
            if (MathF.Abs(sum) > 1f) OverFullScale++;
            float output = limiter.Process(sum);
            if (limiter.Gain < 0.9886f)
            {
                LimitedSamples++;
                DeepestGain = MathF.Min(DeepestGain, limiter.Gain);
            }
            if (MathF.Abs(output) > 1f) ClippedSamples++;
            mix.Add(output);
        }
    }

    /// <summary>The largest sample of the mix in [from, from + length), as a fraction of full scale.</summary>
    public float Peak(int from = 0, int length = int.MaxValue)
    {
        float peak = 0f;
        int end = (int)Math.Min((long)from + length, mix.Count);
        for (int i = Math.Max(0, from); i < end; i++) peak = MathF.Max(peak, MathF.Abs(mix[i]));
        return peak;
    }

    /// <summary>Writes the mix as 16-bit mono WAV; false (logged) when the file cannot be written.</summary>
    public bool Save(string path)
    {
        try
        {
            File.WriteAllBytes(path, new AudioClip("mix", mix.ToArray()).ToWav());
            Log.Info($"Mixed sound written to {path} ({mix.Count / (float)AudioClip.SampleRate:0.0} s, {ClippedSamples} clipped samples; "
                + $"{OverFullScale} over full scale before the limiter, {LimitedSamples} turned down, deepest gain {DeepestGain:0.00})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the mixed sound to {path}: {e.Message}");
            return false;
        }
    }

    public void Dispose() => inner.Dispose();
}
