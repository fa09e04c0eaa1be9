using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Session;

/// <summary>The one-line report of a headless run.</summary>
public static class MatchSummary
{
    /// <summary>
    /// A fingerprint of where every body is and how it is turned (FNV-1a over the bits, in the order the bodies were
    /// made): two runs of one seed agree on it exactly when they simulated the same match.
    /// </summary>
    public static uint PoseHash() => PoseHash(EngineObject.FindObjectsOfType<Rigidbody>());

    /// <summary>The same fingerprint over the given bodies only (say, the stickmen's), in the order given.</summary>
    public static uint PoseHash(IEnumerable<Rigidbody> bodies)
    {
        uint h = 2166136261;
        void Add(float f)
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            for (int i = 0; i < 4; i++, bits >>= 8) h = (h ^ (bits & 0xFF)) * 16777619;
        }
        foreach (var rb in bodies)
        {
            var p = rb.position;
            var q = rb.rotation;
            Add(p.X); Add(p.Y); Add(p.Z);
            Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
        }
        return h;
    }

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
            $"simulated {seconds:0.##} s: {Time.frameCount} frames, level {game?.GameSessionLevel + 1 ?? 0}{(game?.playingMap is { } map ? $" on map {map.id}" : "")}, {alive}/{MatchRules.Stickmen} stickmen alive, {player}, bodies {(finite ? "finite" : "NOT FINITE")}, pose {PoseHash():x8}");
    }
}
