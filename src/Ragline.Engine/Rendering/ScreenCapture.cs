namespace Ragline.Engine.Rendering;

/// <summary>
/// Screenshots of the canvas (1280x720), taken by the window host at the end of the frame that asked for them.
/// The file name's extension picks the format (".png", ".jpg" …); a relative name is relative to the working
/// directory. Headless hosts cannot take screenshots and only note the request.
/// </summary>
public static class ScreenCapture
{
    private static readonly Queue<string> pending = new();

    public static void CaptureScreenshot(string filename)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filename);
        pending.Enqueue(filename);
    }

    public static int PendingCount => pending.Count;

    internal static bool TryTake(out string filename) => pending.TryDequeue(out filename!);

    internal static void Clear() => pending.Clear();
}
