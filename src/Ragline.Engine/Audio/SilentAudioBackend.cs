namespace Ragline.Engine.Audio;

/// <summary>One request to play a sound; volume and pitch follow later changes to the voice.</summary>
public sealed class AudioRequest
{
    internal AudioRequest(int voice, AudioClip clip, float volume, float pitch, bool loop) => Set(voice, clip, volume, pitch, loop);

    internal void Set(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        this.voice = voice;
        this.clip = clip;
        this.volume = volume;
        this.pitch = pitch;
        this.loop = loop;
        stopped = false;
    }

    public int voice { get; private set; }

    public AudioClip clip { get; private set; } = null!;

    public string clipName => clip.name;

    public float volume { get; internal set; }

    public float pitch { get; internal set; }

    public bool loop { get; private set; }

    public bool stopped { get; internal set; }

    /// <summary>Kept in the backend's list of requests (so never reused for another voice).</summary>
    internal bool kept;

    public override string ToString() => $"#{voice} {clipName} vol {volume} pitch {pitch}{(loop ? " loop" : "")}{(stopped ? " stopped" : "")}";
}

/// <summary>
/// Plays nothing, but keeps every request so tests can check which sounds were asked for. With
/// <see cref="KeepRequests"/> off (long headless runs, the benchmark) it only follows the voices still playing, and a
/// stopped voice's record serves the next request, so playing sounds allocates nothing.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<AudioRequest> requests = new();
    private readonly Dictionary<int, AudioRequest> active = new();
    private readonly Stack<AudioRequest> spare = new();
    private int nextVoice;

    /// <summary>Keep every request in <see cref="Requests"/> (on by default).</summary>
    public bool KeepRequests { get; set; } = true;

    public bool IsAudible => false;

    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every play request since the last <see cref="Clear"/>, in order.</summary>
    public IReadOnlyList<AudioRequest> Requests => requests;

    /// <summary>Voices not stopped yet (a one-shot that ran out on its own still counts until stopped).</summary>
    public int ActiveVoices => active.Count;

    public int PlayCount(string clipName) => requests.Count(r => r.clipName == clipName);

    public bool WasPlayed(string clipName) => requests.Any(r => r.clipName == clipName);

    public void Clear()
    {
        requests.Clear();
        active.Clear();
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        AudioRequest r;
        if (KeepRequests)
        {
            r = new AudioRequest(++nextVoice, clip, volume, pitch, loop) { kept = true };
            requests.Add(r);
        }
        else if (spare.TryPop(out var reused))
        {
            r = reused;
            r.Set(++nextVoice, clip, volume, pitch, loop);
        }
        else
        {
            r = new AudioRequest(++nextVoice, clip, volume, pitch, loop);
        }
        active[r.voice] = r;
        return r.voice;
    }

    /// <summary>The record of a voice still playing, or null.</summary>
    internal AudioRequest? Voice(int voice) => active.GetValueOrDefault(voice);

    public void Stop(int voice)
    {
        if (active.Remove(voice, out var r)) Stopped(r);
    }

    public void SetVolume(int voice, float volume)
    {
        if (active.TryGetValue(voice, out var r)) r.volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (active.TryGetValue(voice, out var r)) r.pitch = pitch;
    }

    public void StopAll()
    {
        foreach (var r in active.Values) Stopped(r);
        active.Clear();
    }

    private void Stopped(AudioRequest r)
    {
        r.stopped = true;
        if (!r.kept) spare.Push(r);
    }

    public void Update() { }

    public void Dispose() => StopAll();
}
