using Ragline.Engine.Prefs;

namespace Ragline.Progress;

/// <summary>A power-up of the catalogue, and the player's stock of it.</summary>
public sealed class PowerUp
{
    /// <summary>The stock of a player who never bought or used one.</summary>
    public const int DefaultAmount = 3;

    public PowerUpType type { get; init; }

    /// <summary>Display name.</summary>
    public string itemName { get; init; } = "";

    /// <summary>Coins, in the shop and when used in a match with none left.</summary>
    public int price { get; init; }

    /// <summary>Shop description.</summary>
    public string desc { get; init; } = "";

    /// <summary>Icon sprite name.</summary>
    public string sprName { get; init; } = "";

    /// <summary>"PowerUp" followed by the type's name: PowerUpHeal, PowerUpImmortal, PowerUpFreeze.</summary>
    public string PrefKey => "PowerUp" + type;

    /// <summary>How many the player holds, never below 0 (a negative count is mended on read and write, and logged once).</summary>
    public int Amount
    {
        get => PersistenData.Mend(PrefKey, PlayerPrefs.GetInt(PrefKey, DefaultAmount), 0, int.MaxValue);
        set => PlayerPrefs.SetInt(PrefKey, PersistenData.Mend(PrefKey, value, 0, int.MaxValue));
    }
}
