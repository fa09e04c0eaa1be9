namespace Ragline.Engine.Audio;

/// <summary>One request to play a sound; volume and pitch follow later changes to the voice.</summary>
public sealed class AudioRequest
{
    internal AudioRequest(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        this.voice = voice;
        this.clip = clip;
        this.volume = volume;
        this.pitch = pitch;
        this.loop = loop;
    }

    public int voice { get; }

    public AudioClip clip { get; }

    public string clipName => clip.name;

    public float volume { get; internal set; }

    public float pitch { get; internal set; }

    public bool loop { get; }

    public bool stopped { get; internal set; }

    public override string ToString() => $"#{voice} {clipName} vol {volume} pitch {pitch}{(loop ? " loop" : "")}{(stopped ? " stopped" : "")}";
}

/// <summary>Plays nothing, but keeps every request so tests can check which sounds were asked for.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<AudioRequest> requests = new();
    private readonly Dictionary<int, AudioRequest> active = new();
    private int nextVoice;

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
        var r = new AudioRequest(++nextVoice, clip, volume, pitch, loop);
        requests.Add(r);
        active[r.voice] = r;
        return r.voice;
    }

    public void Stop(int voice)
    {
        if (active.Remove(voice, out var r)) r.stopped = true;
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
        foreach (var r in active.Values) r.stopped = true;
        active.Clear();
    }

    public void Update() { }

    public void Dispose() => StopAll();
}
