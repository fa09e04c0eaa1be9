namespace Ragline.Session;

/// <summary>The numbers a match is built on, each in one place.</summary>
public static class MatchRules
{
    /// <summary>Stickmen in a fight: the player (index 0) and three computer opponents.</summary>
    public const int Stickmen = 4;

    /// <summary>
    /// The physics layer of the first stickman; stickman i plays on <see cref="FirstStickmanLayer"/> + i. A stickman's
    /// layer never touches itself, so its held weapon, its own projectiles and a weapon it just dropped pass through it.
    /// </summary>
    public const int FirstStickmanLayer = 9;

    /// <summary>The last stickman's layer.</summary>
    public const int LastStickmanLayer = FirstStickmanLayer + Stickmen - 1;

    /// <summary>The physics layer of stickman <paramref name="index"/> (0 is the player).</summary>
    public static int StickmanLayer(int index) => FirstStickmanLayer + index;
}
