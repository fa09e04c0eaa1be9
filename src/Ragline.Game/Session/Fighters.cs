using Ragline.AI;
using Ragline.Character;
using Ragline.Engine.Rendering;

namespace Ragline.Session;

/// <summary>How the stickmen of a fight are set up and counted, the same in a match and in the training fight.</summary>
public static class Fighters
{
    private static readonly Color32 PlayerBar = new(34, 214, 31, 255);
    private static readonly Color32 OpponentBar = new(218, 55, 53, 255);

    /// <summary>Stickmen still alive.</summary>
    public static int Alive(CharacterInformation?[] players)
    {
        int n = 0;
        foreach (var p in players)
        {
            if (p != null && p.isAlive) n++;
        }
        return n;
    }

    /// <summary>Puts each stickman on its own layer (see <see cref="MatchRules.FirstStickmanLayer"/>).</summary>
    public static void SetLayers(CharacterInformation?[] players)
    {
        for (int i = 0; i < MatchRules.Stickmen; i++) Game.SetCharacterLayer(players[i]!.gameObject, MatchRules.StickmanLayer(i));
    }

    /// <summary>
    /// The player's full green bar and the opponents' smaller red ones, the opponents' brains (switched on when
    /// <paramref name="computerFights"/>, each told who its enemies are), and the share of damage the player takes.
    /// </summary>
    public static void Prepare(CharacterInformation?[] players, bool computerFights, float playerDamageShare)
    {
        players[0]!.characterHealth.SetHealthBar(1f, PlayerBar);
        for (int i = 1; i < MatchRules.Stickmen; i++) players[i]!.characterHealth.SetHealthBar(0.75f, OpponentBar);
        for (int i = 0; i < MatchRules.Stickmen; i++) players[i]!.characterHealth.SetTeam(friend: i == 0);
        for (int i = 0; i < MatchRules.Stickmen; i++)
        {
            var ai = players[i]!.GetComponent<AIController>();
            if (ai == null) continue;
            ai.enabled = i != 0 && computerFights;
            if (i != 0) ai.RegisterEnemies(players!);
        }
        players[0]!.characterHealth.damageReduceMultiplier = playerDamageShare;
    }
}
