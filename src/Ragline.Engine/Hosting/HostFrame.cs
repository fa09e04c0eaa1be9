using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.Hosting;

/// <summary>The update half of a frame, shared by both hosts: input (and the full-screen key), the engine frame, then audio.</summary>
internal static class HostFrame
{
    public static void Update(float realDeltaTime, InputFrame input)
    {
        AllocationProbe.Begin();
        Input.Input.BeginFrame(input);
        // F11 or Alt+Enter; the window host applies it at the start of the next frame
        if (Input.Input.fullScreenTogglePressed) Screen.fullScreen = !Screen.fullScreen;
        AllocationProbe.End(null, "input");
        Runtime.Frame(realDeltaTime);
        AllocationProbe.Begin();
        AudioDevice.Update();
        AllocationProbe.End(null, "audio");
    }
}
