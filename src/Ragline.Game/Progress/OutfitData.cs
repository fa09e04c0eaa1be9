namespace Ragline.Progress;

/// <summary>An outfit of the catalogue. Its id is also its position in the list and picks the stickman's outfit visuals.</summary>
public sealed class OutfitData
{
    public int id { get; init; }

    /// <summary>Display name; shown as the player's name in a match when the outfit is not outfit 0.</summary>
    public string name { get; init; } = "";

    /// <summary>Percent added to maximum health: max = base × (1 + hpModifier / 100).</summary>
    public int hpModifier { get; init; }

    /// <summary>Percent added to the walking force: factor 1 + speedModifier / 100.</summary>
    public int speedModifier { get; init; }

    /// <summary>Coins.</summary>
    public int price { get; init; }

    /// <summary>Icon sprite name.</summary>
    public string spriteName { get; init; } = "";
}
