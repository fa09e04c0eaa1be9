using Ragline.Engine.Core;

namespace Ragline.Engine.Audio;

/// <summary>The backend sounds go to. Silent until a host installs the device's backend.</summary>
public static class AudioDevice
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public IAudioBackend current = new SilentAudioBackend();
    }

    private static State S => EngineContext.Current.Get<State>();


    public static IAudioBackend backend => S.current;

    /// <summary>Switches to <paramref name="next"/> and returns the previous backend (whose voices are stopped; the caller disposes it if it owns it).</summary>
    public static IAudioBackend Use(IAudioBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var previous = S.current;
        if (!ReferenceEquals(previous, next)) previous.StopAll();
        S.current = next;
        next.MasterVolume = AudioListener.volume;
        return previous;
    }

    /// <summary>Once a frame, from the host.</summary>
    public static void Update() => S.current.Update();
}
