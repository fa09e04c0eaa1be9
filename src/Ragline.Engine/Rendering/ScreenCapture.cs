namespace Ragline.Engine.Rendering;

/// <summary>
/// Screenshots of the canvas (1280x720), taken by the window host at the end of the frame that asked for them.
/// The file name's extension picks the format (".png", ".jpg" …); a relative name is relative to the working
/// directory. Headless hosts cannot take screenshots and only note the request.
/// </summary>
public static class ScreenCapture
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly Queue<string> pending = new();
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();


    public static void CaptureScreenshot(string filename)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filename);
        S.pending.Enqueue(filename);
    }

    public static int PendingCount => S.pending.Count;

    internal static bool TryTake(out string filename) => S.pending.TryDequeue(out filename!);

    internal static void Clear() => S.pending.Clear();
}
