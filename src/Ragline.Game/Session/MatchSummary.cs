using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Session;

/// <summary>The one-line report of a headless run.</summary>
public static class MatchSummary
{
    public static string Describe(float seconds)
    {
        var game = Game.instance;
        int alive = game?.AlivePlayers ?? 0;
        string player = "no player";
        bool finite = true;
        if (game != null && game.players.Length > 0 && game.players[0] != null)
        {
            var h = game.players[0]!.characterHealth;
            player = string.Create(CultureInfo.InvariantCulture, $"player health {h.currentHealth:0.#}/{h.maxHealth:0.#}");
        }
        foreach (var rb in EngineObject.FindObjectsOfType<Rigidbody>())
        {
            if (!MathUtil.IsFinite(rb.position) || !MathUtil.IsFinite(rb.velocity)) finite = false;
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"simulated {seconds:0.##} s: {Time.frameCount} frames, level {game?.GameSessionLevel + 1 ?? 0}{(game?.playingMap is { } map ? $" on map {map.id}" : "")}, {alive}/4 stickmen alive, {player}, bodies {(finite ? "finite" : "NOT FINITE")}");
    }
}
