namespace Ragline.Progress;

/// <summary>The validated contents of the catalogue file: what exists to spawn, sell and equip.</summary>
public sealed class Catalogue
{
    public Catalogue(IReadOnlyList<WeaponData> weapons, IReadOnlyList<OutfitData> outfits, IReadOnlyList<PowerUp> powerUps, string source,
        IReadOnlyList<int>? dailyRewards = null)
    {
        DailyRewards = dailyRewards ?? Array.Empty<int>();
        Weapons = weapons;
        Outfits = outfits;
        PowerUps = powerUps;
        Source = source;
    }

    /// <summary>Weapon i has id i.</summary>
    public IReadOnlyList<WeaponData> Weapons { get; }

    /// <summary>Outfit i has id i; outfit 0 is the default everyone owns.</summary>
    public IReadOnlyList<OutfitData> Outfits { get; }

    /// <summary>Exactly three, in <see cref="PowerUpType"/> order.</summary>
    public IReadOnlyList<PowerUp> PowerUps { get; }

    /// <summary>Coins of the daily gift per calendar day, day 1 first; empty when the file has no calendar.</summary>
    public IReadOnlyList<int> DailyRewards { get; }

    /// <summary>The file it came from, as shown in messages.</summary>
    public string Source { get; }
}
