namespace Ragline.Engine.Audio;

/// <summary>
/// Where sounds go: the audio device, or nowhere (tests, headless runs, machines without sound). Voices are
/// numbered from 1; calls with a voice that ended or never existed do nothing. When a sound ends is tracked by
/// <see cref="AudioSource"/> on the game clock, not here, so both kinds of backend behave alike.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound really reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Overall volume, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts <paramref name="clip"/> at <paramref name="volume"/> (0..1) and <paramref name="pitch"/> (1 = as made); returns its voice.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void StopAll();

    /// <summary>Called once a frame (streams are fed, finished voices recycled).</summary>
    void Update();
}
