using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Input;

namespace Ragline.Engine.Hosting;

/// <summary>The update half of a frame, shared by both hosts: input, the engine frame, then audio.</summary>
internal static class HostFrame
{
    public static void Update(float realDeltaTime, InputFrame input)
    {
        Input.Input.BeginFrame(input);
        Runtime.Frame(realDeltaTime);
        AudioDevice.Update();
    }
}
