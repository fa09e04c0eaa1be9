namespace Ragline.Engine.Audio;

/// <summary>A mono sound of float samples in [−1, 1] at 44100 Hz, usually made by <see cref="AudioSynth"/>.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 44100;

    public AudioClip(string name, float[] samples)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.samples = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public string name { get; }

    /// <summary>The samples; treat as read-only once the clip has played (backends cache converted copies).</summary>
    public float[] samples { get; }

    public int frequency => SampleRate;

    public int channels => 1;

    /// <summary>Number of samples.</summary>
    public int samplesCount => samples.Length;

    /// <summary>Duration in seconds.</summary>
    public float length => samples.Length / (float)SampleRate;

    /// <summary>16-bit little-endian PCM of the samples, clipped to [−1, 1].</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) s = 0f;
            pcm[i] = (short)MathF.Round(Math.Clamp(s, -1f, 1f) * 32767f);
        }
        return pcm;
    }

    /// <summary>A complete RIFF/WAVE file (16-bit mono PCM) holding the clip.</summary>
    public byte[] ToWav()
    {
        var pcm = ToPcm16();
        int dataBytes = pcm.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (short s in pcm) w.Write(s);
        return bytes;
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
