using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>Analytics events; for now they go to the debug log.</summary>
public static class AnalyticsManager
{
    public static void LogLevel(int level) => Log.Info($"analytics: level {level}");
}
