using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.Audio;

/// <summary>
/// Plays clips from a game object. <see cref="Play"/> starts <see cref="clip"/> from the beginning (replacing what
/// it played before); <see cref="PlayOneShot"/> plays a clip over whatever is playing. Playback follows real time
/// (a paused game does not pause sounds); a clip played at pitch p lasts its length ÷ p. With
/// <see cref="playOnAwake"/> the clip starts whenever the source becomes enabled on an active object. Disabling or
/// destroying the source stops everything it plays. Sounds are not placed in space.
/// </summary>
public sealed class AudioSource : MonoBehaviour
{
    private readonly List<Voice> oneShots = new();
    private Voice main;
    private float vol = 1f;
    private float pitchValue = 1f;
    private bool muted;

    private struct Voice
    {
        public int id;
        public float start;
        public float end;
        public float gain;
    }

    public AudioClip? clip { get; set; }

    /// <summary>Which of the player's volumes this source follows.</summary>
    public AudioChannel channel
    {
        get => channelValue;
        set
        {
            channelValue = value;
            PushVolumes();
        }
    }

    private AudioChannel channelValue;

    /// <summary>0..1.</summary>
    public float volume
    {
        get => vol;
        set
        {
            vol = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            PushVolumes();
        }
    }

    /// <summary>Playback speed and pitch together, 0.01..3 (1 = as made).</summary>
    public float pitch
    {
        get => pitchValue;
        set
        {
            float p = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 3f) : 1f;
            if (p == pitchValue) return;
            float now = Now;
            // what is left of each voice plays at the new speed
            if (main.id != 0 && float.IsFinite(main.end)) main.end = now + MathF.Max(0f, main.end - now) * pitchValue / p;
            for (int i = 0; i < oneShots.Count; i++)
            {
                var v = oneShots[i];
                v.end = now + MathF.Max(0f, v.end - now) * pitchValue / p;
                oneShots[i] = v;
            }
            pitchValue = p;
            var b = AudioDevice.backend;
            if (main.id != 0) b.SetPitch(main.id, p);
            foreach (var v in oneShots) b.SetPitch(v.id, p);
        }
    }

    /// <summary>Replays <see cref="clip"/> without end when started with <see cref="Play"/>.</summary>
    public bool loop { get; set; }

    /// <summary>Silences the source while true (playback time still runs).</summary>
    public bool mute
    {
        get => muted;
        set
        {
            muted = value;
            PushVolumes();
        }
    }

    /// <summary>Start <see cref="clip"/> whenever the source becomes enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>True while the clip started by <see cref="Play"/> or any one-shot is still sounding.</summary>
    public bool isPlaying
    {
        get
        {
            float now = Now;
            if (main.id != 0 && now < main.end) return true;
            foreach (var v in oneShots)
            {
                if (now < v.end) return true;
            }
            return false;
        }
    }

    /// <summary>Seconds into <see cref="clip"/> of the playback started by <see cref="Play"/> (0 when stopped).</summary>
    public float time
    {
        get
        {
            if (main.id == 0 || clip == null || clip.length <= 0f) return 0f;
            float played = (Now - main.start) * pitchValue;
            return loop ? played % clip.length : MathF.Min(played, clip.length);
        }
    }

    private static float Now => Time.realtimeSinceStartup;

    public void Play()
    {
        StopMain();
        if (clip == null)
        {
            Log.Warning($"AudioSource on '{name}' has no clip to play");
            return;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{name}' is disabled and cannot play '{clip.name}'");
            return;
        }
        float now = Now;
        int id = AudioDevice.backend.Play(clip, EffectiveVolume(1f), pitchValue, loop);
        main = new Voice { id = id, start = now, end = loop ? float.PositiveInfinity : now + clip.length / pitchValue, gain = 1f };
    }

    /// <summary>Plays <paramref name="oneShot"/> once at <see cref="volume"/> × <paramref name="volumeScale"/>, over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null)
        {
            Log.Warning($"AudioSource on '{name}' was asked to play a missing clip");
            return;
        }
        if (!isActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{name}' is disabled and cannot play '{oneShot.name}'");
            return;
        }
        PruneOneShots();
        float gain = float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f;
        float now = Now;
        int id = AudioDevice.backend.Play(oneShot, EffectiveVolume(gain), pitchValue, false);
        oneShots.Add(new Voice { id = id, start = now, end = now + oneShot.length / pitchValue, gain = gain });
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        var b = AudioDevice.backend;
        foreach (var v in oneShots) b.Stop(v.id);
        oneShots.Clear();
    }

    /// <summary>Plays a clip once, not tied to any object (the position is accepted for compatibility; sounds are not placed in space).</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            Log.Warning("PlayClipAtPoint was given a missing clip");
            return;
        }
        AudioDevice.backend.Play(clip, Math.Clamp(volume, 0f, 1f), 1f, false);
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private float EffectiveVolume(float gain) => muted ? 0f : Math.Clamp(vol * gain, 0f, 1f) * AudioMixer.GetVolume(channelValue);

    /// <summary>Sets the playing voices to the channel's new volume.</summary>
    internal void Relevel() => PushVolumes();

    private void StopMain()
    {
        if (main.id != 0) AudioDevice.backend.Stop(main.id);
        main = default;
    }

    private void PruneOneShots()
    {
        float now = Now;
        var b = AudioDevice.backend;
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (now < oneShots[i].end) continue;
            b.Stop(oneShots[i].id);
            oneShots.RemoveAt(i);
        }
    }

    private void PushVolumes()
    {
        var b = AudioDevice.backend;
        if (main.id != 0) b.SetVolume(main.id, EffectiveVolume(1f));
        foreach (var v in oneShots) b.SetVolume(v.id, EffectiveVolume(v.gain));
    }
}
