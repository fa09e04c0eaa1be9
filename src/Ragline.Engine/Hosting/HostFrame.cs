using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.Engine.Hosting;

/// <summary>
/// The update half of a frame, shared by both hosts, in the one order a frame runs (the host draws after it):
/// <list type="number">
/// <item>input: the devices' state for the frame (and the full-screen key);</item>
/// <item>the canvas takes the pointer and the keys move the focus, so a press reaches a button before any update;</item>
/// <item>the engine frame: starts, the physics steps from the scaled-time accumulator, Update, sequences and delayed
/// calls, LateUpdate, destruction (see <see cref="Runtime.Frame"/>);</item>
/// <item>the preference store's flush pacing;</item>
/// <item>the audio device.</item>
/// </list>
/// Called with the host's context current.
/// </summary>
internal static class HostFrame
{
    public static void Update(float realDeltaTime, InputFrame input)
    {
        AllocationProbe.Begin();
        Input.Input.BeginFrame(input);
        // F11 or Alt+Enter; the window host applies it at the start of the next frame
        if (Input.Input.fullScreenTogglePressed) Screen.fullScreen = !Screen.fullScreen;
        UIInput.HandleFrame();
        AllocationProbe.End(null, "input");
        Runtime.Frame(realDeltaTime);
        AllocationProbe.Begin();
        PlayerPrefs.Tick(Time.unscaledDeltaTime);
        AllocationProbe.End(null, "prefs");
        AllocationProbe.Begin();
        AudioDevice.Update();
        AllocationProbe.End(null, "audio");
    }
}
