using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Input;

namespace Ragline.Engine.Hosting;

/// <summary>The update half of a frame, shared by both hosts: input, the engine frame, then audio.</summary>
internal static class HostFrame
{
    public static void Update(float realDeltaTime, InputFrame input)
    {
        AllocationProbe.Begin();
        Input.Input.BeginFrame(input);
        AllocationProbe.End(null, "input");
        Runtime.Frame(realDeltaTime);
        AllocationProbe.Begin();
        AudioDevice.Update();
        AllocationProbe.End(null, "audio");
    }
}
