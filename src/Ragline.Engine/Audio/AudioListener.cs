using Ragline.Engine.Core;

namespace Ragline.Engine.Audio;

/// <summary>The ears of the game. Only its static master <see cref="volume"/> matters: sounds are not placed in space.</summary>
public sealed class AudioListener : Behaviour
{
    private static float master = 1f;

    /// <summary>Master volume, 0..1, applied on top of every source's volume.</summary>
    public static float volume
    {
        get => master;
        set
        {
            master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            AudioDevice.backend.MasterVolume = master;
        }
    }
}
