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

    /// <summary>
    /// True when no sound reaches anybody: no device plays it, no mix is recorded and nobody keeps the requests (a
    /// long headless run, a window on a machine without a sound card). Whatever only makes sound, such as the music's
    /// synthesis, can then be skipped.
    /// </summary>
    public static bool unheard => Unheard(S.current);

    internal static bool Unheard(IAudioBackend b) => b switch
    {
        MergingAudioBackend merging => Unheard(merging.Inner),
        SilentAudioBackend silent => !silent.KeepRequests,
        _ => false,
    };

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
