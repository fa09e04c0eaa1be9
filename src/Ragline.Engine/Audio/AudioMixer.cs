using Ragline.Engine.Core;

namespace Ragline.Engine.Audio;

/// <summary>The two kinds of sound the player sets a volume for.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>
/// One volume per <see cref="AudioChannel"/>, applied on top of each source's own volume (and under the master volume
/// of <see cref="AudioListener"/>). Changing a channel re-levels every sound already playing on it.
/// </summary>
public static class AudioMixer
{
    /// <summary>What one game keeps of this; held by its <see cref="EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly float[] volumes = { 1f, 1f };
    }

    private static float[] volumes => EngineContext.Current.Get<State>().volumes;

    public static float GetVolume(AudioChannel c) => volumes[(int)c];

    /// <summary>Sets a channel's volume, 0..1 (anything else is clamped; not a number keeps full volume).</summary>
    public static void SetVolume(AudioChannel c, float value)
    {
        float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (volumes[(int)c] == v) return;
        volumes[(int)c] = v;
        foreach (var s in Runtime.FindObjectsOfType<AudioSource>(includeInactive: true)) s.Relevel();
    }

    public static void Reset()
    {
        volumes[0] = volumes[1] = 1f;
    }
}
