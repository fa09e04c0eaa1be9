using Ragline.Engine.Core;

namespace Ragline.Engine.Audio;

/// <summary>The ears of the game. Only its static master <see cref="volume"/> matters: sounds are not placed in space.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public float master = 1f;
    }

    private static State S => EngineContext.Current.Get<State>();


    /// <summary>Master volume, 0..1, applied on top of every source's volume.</summary>
    public static float volume
    {
        get => S.master;
        set
        {
            S.master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            AudioDevice.backend.MasterVolume = S.master;
        }
    }
}
