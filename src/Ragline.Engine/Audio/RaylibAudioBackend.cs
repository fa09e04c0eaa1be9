using Ragline.Engine.Core;
using Raylib_cs;

namespace Ragline.Engine.Audio;

/// <summary>
/// Sound on the audio device through raylib. Each clip becomes one raylib sound on first use, with aliases for
/// overlapping plays (up to <see cref="MaxVoicesPerClip"/>, after which the oldest is restarted); looping plays
/// are streamed as music from an in-memory WAV so the loop has no gap. Create it with <see cref="TryOpen"/>, which
/// gives null when there is no usable device.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const int MaxVoicesPerClip = 8;

    private readonly Dictionary<AudioClip, ClipSounds> sounds = new();
    private readonly Dictionary<AudioClip, byte[]> wavs = new();
    private readonly Dictionary<int, Playing> voices = new();
    private readonly Stack<Playing> spare = new();
    private readonly List<int> finished = new();
    private float master = 1f;
    private int nextVoice;
    private bool disposed;

    // raylib mixes every sound and stream itself, so the limiter sits on its mixed output, which the device hands
    // over as interleaved stereo floats on the audio thread; only that thread touches the limiter after start
    private readonly Limiter limiter = new(channels: 2);
    private readonly AudioCallback<float> limitMixed;

    private RaylibAudioBackend()
    {
        limitMixed = limiter.ProcessInterleaved;
        Raylib.AttachAudioMixedProcessor(limitMixed);
    }

    private sealed class ClipSounds
    {
        public Sound baseSound;
        public readonly List<Sound> all = new();
        public readonly List<int> owner = new();
        public readonly List<long> startedAt = new();
    }

    private sealed class Playing
    {
        public AudioClip clip = null!;
        public bool isMusic;
        public Music music;
        public int slot;
    }

    public bool IsAudible => !disposed;

    public float MasterVolume
    {
        get => master;
        set
        {
            master = Math.Clamp(value, 0f, 1f);
            if (!disposed) Raylib.SetMasterVolume(master);
        }
    }

    /// <summary>Opens the default audio device; null when it is not ready (raylib has then already given it up).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Rendering.RaylibLog.Quiet();
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (disposed || clip.samplesCount == 0) return 0;
        int id = ++nextVoice;
        var p = spare.TryPop(out var reused) ? reused : new Playing();
        p.clip = clip;
        p.isMusic = false;
        p.music = default;
        p.slot = 0;
        if (loop)
        {
            var music = Raylib.LoadMusicStreamFromMemory(".wav", WavOf(clip));
            if (!Raylib.IsMusicValid(music))
            {
                Log.Warning($"Could not stream '{clip.name}'");
                spare.Push(p);
                return 0;
            }
            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, pitch);
            Raylib.PlayMusicStream(music);
            p.isMusic = true;
            p.music = music;
        }
        else
        {
            var cs = SoundsOf(clip);
            if (cs == null)
            {
                spare.Push(p);
                return 0;
            }
            int slot = FreeSlot(cs);
            var s = cs.all[slot];
            if (cs.owner[slot] != 0 && voices.Remove(cs.owner[slot], out var replaced)) spare.Push(replaced);
            cs.owner[slot] = id;
            cs.startedAt[slot] = id;
            Raylib.StopSound(s);
            Raylib.SetSoundVolume(s, volume);
            Raylib.SetSoundPitch(s, pitch);
            Raylib.PlaySound(s);
            p.slot = slot;
        }
        voices[id] = p;
        return id;
    }

    public void Stop(int voice)
    {
        if (disposed || !voices.Remove(voice, out var p)) return;
        spare.Push(p);
        if (p.isMusic)
        {
            Raylib.StopMusicStream(p.music);
            Raylib.UnloadMusicStream(p.music);
            return;
        }
        var cs = sounds[p.clip];
        Raylib.StopSound(cs.all[p.slot]);
        cs.owner[p.slot] = 0;
    }

    public void SetVolume(int voice, float volume)
    {
        if (disposed || !voices.TryGetValue(voice, out var p)) return;
        if (p.isMusic) Raylib.SetMusicVolume(p.music, volume);
        else Raylib.SetSoundVolume(sounds[p.clip].all[p.slot], volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (disposed || !voices.TryGetValue(voice, out var p)) return;
        if (p.isMusic) Raylib.SetMusicPitch(p.music, pitch);
        else Raylib.SetSoundPitch(sounds[p.clip].all[p.slot], pitch);
    }

    public void StopAll()
    {
        foreach (int id in voices.Keys.ToArray()) Stop(id);
    }

    public void Update()
    {
        if (disposed) return;
        finished.Clear();
        foreach (var (id, p) in voices)
        {
            if (p.isMusic) Raylib.UpdateMusicStream(p.music);
            else if (!Raylib.IsSoundPlaying(sounds[p.clip].all[p.slot])) finished.Add(id);
        }
        foreach (int id in finished) Stop(id);
    }

    public void Dispose()
    {
        if (disposed) return;
        StopAll();
        foreach (var cs in sounds.Values)
        {
            // aliases first: they share the base sound's buffer
            for (int i = 1; i < cs.all.Count; i++) Raylib.UnloadSoundAlias(cs.all[i]);
            Raylib.UnloadSound(cs.baseSound);
        }
        sounds.Clear();
        wavs.Clear();
        disposed = true;
        Raylib.DetachAudioMixedProcessor(limitMixed);
        Raylib.CloseAudioDevice();
    }

    private ClipSounds? SoundsOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var cs)) return cs;
        var s = LoadSound(clip);
        // an invalid sound must never be aliased: raylib crashes on that
        if (!Raylib.IsSoundValid(s))
        {
            Log.Warning($"Could not load sound '{clip.name}'");
            return null;
        }
        cs = new ClipSounds { baseSound = s };
        cs.all.Add(s);
        cs.owner.Add(0);
        cs.startedAt.Add(0);
        sounds[clip] = cs;
        return cs;
    }

    private static unsafe Sound LoadSound(AudioClip clip)
    {
        var pcm = clip.ToPcm16();
        // LoadSoundFromWave copies the samples, so a pinned managed buffer is enough
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = AudioClip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private static int FreeSlot(ClipSounds cs)
    {
        for (int i = 0; i < cs.all.Count; i++)
        {
            if (cs.owner[i] == 0 || !Raylib.IsSoundPlaying(cs.all[i])) return i;
        }
        if (cs.all.Count < MaxVoicesPerClip)
        {
            cs.all.Add(Raylib.LoadSoundAlias(cs.baseSound));
            cs.owner.Add(0);
            cs.startedAt.Add(0);
            return cs.all.Count - 1;
        }
        int oldest = 0;
        for (int i = 1; i < cs.all.Count; i++)
        {
            if (cs.startedAt[i] < cs.startedAt[oldest]) oldest = i;
        }
        return oldest;
    }

    private byte[] WavOf(AudioClip clip)
    {
        if (wavs.TryGetValue(clip, out var bytes)) return bytes;
        var wav = clip.ToWav();
        // the music decoder keeps reading this memory while it streams: keep it alive and unmoving
        bytes = GC.AllocateArray<byte>(wav.Length, pinned: true);
        wav.CopyTo(bytes, 0);
        wavs[clip] = bytes;
        return bytes;
    }
}
