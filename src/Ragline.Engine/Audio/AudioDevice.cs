using Ragline.Engine.Core;

namespace Ragline.Engine.Audio;

/// <summary>The backend sounds go to. Silent until a host installs the device's backend.</summary>
public static class AudioDevice
{
    private static IAudioBackend current = new SilentAudioBackend();

    static AudioDevice()
    {
        Runtime.Resetting += () => current.StopAll();
    }

    public static IAudioBackend backend => current;

    /// <summary>Switches to <paramref name="next"/> and returns the previous backend (whose voices are stopped; the caller disposes it if it owns it).</summary>
    public static IAudioBackend Use(IAudioBackend next)
    {
        ArgumentNullException.ThrowIfNull(next);
        var previous = current;
        if (!ReferenceEquals(previous, next)) previous.StopAll();
        current = next;
        next.MasterVolume = AudioListener.volume;
        return previous;
    }

    /// <summary>Once a frame, from the host.</summary>
    public static void Update() => current.Update();
}
