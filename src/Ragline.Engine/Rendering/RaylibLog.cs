using Raylib_cs;

namespace Ragline.Engine.Rendering;

/// <summary>Keeps raylib's own console chatter to warnings and errors (it reports every font, texture and buffer it loads).</summary>
internal static class RaylibLog
{
    private static bool quiet;

    public static void Quiet()
    {
        if (quiet) return;
        quiet = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
