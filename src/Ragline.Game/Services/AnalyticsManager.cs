using System.Globalization;
using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>Analytics events. The desktop build has no analytics service; events go to the debug log and to <see cref="EventLogged"/>.</summary>
public static class AnalyticsManager
{
    /// <summary>Raised with each event's name and its parameter text (empty when it has none).</summary>
    public static event Action<string, string>? EventLogged;

    public static void LogGameEvent(string name) => Send(name, "");

    public static void LogTutorialCompleted() => Send("tutorial_complete", "");

    /// <summary>The kill count of a finished match ("player_data").</summary>
    public static void LogKillPerGame(int num) => Send("player_data", "enemies_killed=killed_" + num.ToString(CultureInfo.InvariantCulture));

    public static void LogShareGame() => Send("player_share_game", "");

    public static void LogClickCrossPromotion() => Send("player_click_crosspromotion", "");

    public static void LogLevel(int level) => Log.Info($"analytics: level {level}");

    private static void Send(string name, string parameters)
    {
        Log.Info(parameters.Length == 0 ? $"analytics: {name}" : $"analytics: {name} {parameters}");
        EventLogged?.Invoke(name, parameters);
    }
}
