using Ragline.Engine.Core;

namespace Ragline.Engine.Audio;

/// <summary>
/// Plays copies of one clip started in the same frame (three crates bursting at once) as one voice, a little louder
/// than the loudest copy rather than the sum of all of them: copies that start together are the same waveform in
/// step, so they add up sample for sample and a handful of them is far past full scale. The louder one is the
/// power sum of the copies' volumes, as if they were separate sounds, and never more than <see cref="MaxBoost"/> ×
/// the loudest. Each copy keeps a voice number of its own; the shared voice stops when the last copy stops.
/// Everything else goes straight on to <paramref name="inner"/>.
/// </summary>
public sealed class MergingAudioBackend(IAudioBackend inner) : IAudioBackend
{
    /// <summary>Copies in one frame are at most twice (+6 dB) as loud as the loudest of them: more of them is a bigger bang, not a louder one.</summary>
    public const float MaxBoost = 2f;

    private sealed class Group
    {
        public int voice;
        public AudioClip clip = null!;
        public float pitch;
        public bool loop;
        public double played;
        public readonly List<Copy> copies = new();
    }

    private sealed class Copy
    {
        public Group group = null!;
        public int id;
        public float volume;
    }

    private readonly Dictionary<int, Copy> copies = new();
    private readonly Dictionary<(AudioClip, float), Group> startedThisFrame = new();
    private readonly List<Group> groups = new();
    private readonly Stack<Group> spareGroups = new();
    private readonly Stack<Copy> spareCopies = new();
    private int nextVoice;

    public IAudioBackend Inner => inner;

    public bool IsAudible => inner.IsAudible;

    public float MasterVolume
    {
        get => inner.MasterVolume;
        set => inner.MasterVolume = value;
    }

    /// <summary>Voices the inner backend is playing for this one (each shared by one or more copies).</summary>
    public int SharedVoices => groups.Count;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Group? g = null;
        // a loop is one sound the game controls by itself (music, a saw's hum); only one-shots pile up
        if (!loop && startedThisFrame.TryGetValue((clip, pitch), out var open) && open.voice != 0)
        {
            g = open;
        }
        else
        {
            int voice = inner.Play(clip, volume, pitch, loop);
            if (voice == 0) return 0;
            g = spareGroups.TryPop(out var reused) ? reused : new Group();
            g.voice = voice;
            g.clip = clip;
            g.pitch = pitch;
            g.loop = loop;
            g.played = 0;
            groups.Add(g);
            if (!loop) startedThisFrame[(clip, pitch)] = g;
        }
        var c = spareCopies.TryPop(out var spare) ? spare : new Copy();
        c.group = g;
        c.volume = volume;
        g.copies.Add(c);
        int id = c.id = ++nextVoice;
        copies[id] = c;
        if (g.copies.Count > 1) Relevel(g);
        return id;
    }

    public void Stop(int voice)
    {
        if (!copies.Remove(voice, out var c)) return;
        var g = c.group;
        g.copies.Remove(c);
        spareCopies.Push(c);
        if (g.copies.Count > 0)
        {
            Relevel(g);
            return;
        }
        inner.Stop(g.voice);
        Forget(g);
    }

    public void SetVolume(int voice, float volume)
    {
        if (!copies.TryGetValue(voice, out var c)) return;
        c.volume = volume;
        Relevel(c.group);
    }

    /// <summary>Changes the pitch of the shared voice: copies of one clip and pitch that started together stay together.</summary>
    public void SetPitch(int voice, float pitch)
    {
        if (!copies.TryGetValue(voice, out var c)) return;
        c.group.pitch = pitch;
        inner.SetPitch(c.group.voice, pitch);
    }

    public void StopAll()
    {
        inner.StopAll();
        foreach (var c in copies.Values) spareCopies.Push(c);
        copies.Clear();
        for (int i = groups.Count - 1; i >= 0; i--) Forget(groups[i]);
        startedThisFrame.Clear();
    }

    /// <summary>A new frame: copies started from now on get a voice of their own. One-shots that have run out are forgotten.</summary>
    public void Update()
    {
        startedThisFrame.Clear();
        double step = Time.unscaledDeltaTime * AudioClip.SampleRate;
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            var g = groups[i];
            if (g.loop) continue;
            g.played += step * g.pitch;
            // a sound played once and never stopped (PlayClipAtPoint) is done when its clip is
            if (g.played < g.clip.samplesCount) continue;
            foreach (var c in g.copies)
            {
                copies.Remove(c.id);
                spareCopies.Push(c);
            }
            Forget(g);
        }
        inner.Update();
    }

    public void Dispose() => inner.Dispose();

    private void Relevel(Group g)
    {
        float power = 0f, loudest = 0f;
        foreach (var c in g.copies)
        {
            power += c.volume * c.volume;
            loudest = MathF.Max(loudest, c.volume);
        }
        inner.SetVolume(g.voice, MathF.Min(MathF.Sqrt(power), MaxBoost * loudest));
    }

    private void Forget(Group g)
    {
        if (startedThisFrame.TryGetValue((g.clip, g.pitch), out var open) && ReferenceEquals(open, g)) startedThisFrame.Remove((g.clip, g.pitch));
        groups.Remove(g);
        g.copies.Clear();
        g.clip = null!;
        g.voice = 0;
        spareGroups.Push(g);
    }
}
