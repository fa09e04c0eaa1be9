namespace Ragline.Progress;

/// <summary>
/// What a weapon is worth at an upgrade level: ammunition, damage, time between shots, recoil and the coin price
/// of the next upgrade. The one calculation the fight (a live weapon) and the shop (a catalogue record at the
/// player's level) both read, so the numbers a player buys are the numbers that fire.
/// <para>
/// Each level adds <see cref="WeaponData.upgradeAmmo"/> rounds, 3 % damage, 3 % off the cooldown and 2 % off the
/// recoil, compounding; the next upgrade costs the purchase price × 1.25^level, to the nearest coin with halves to
/// the even neighbour (level 2 of a 100-coin weapon: 156.25, so 156). A level below 0 (not owned) scales like a
/// negative level; the shop only shows those values next to "Not Unlocked".
/// </para>
/// </summary>
public readonly record struct WeaponStats(int MaxAmmo, float Damage, float ShootCooldown, float RecoilForce, int PriceUpgrade)
{
    public const float DamageGrowth = 1.03f;
    public const float CooldownGrowth = 0.97f;
    public const float RecoilGrowth = 0.98f;
    public const double PriceGrowth = 1.25;

    /// <summary>The values of <paramref name="data"/> at <paramref name="level"/>.</summary>
    public static WeaponStats At(WeaponData data, int level)
    {
        ArgumentNullException.ThrowIfNull(data);
        return At(data.baseAmmo, data.upgradeAmmo, data.damage, data.shootCooldown, data.recoilForce, data.priceCoin, level);
    }

    /// <summary>The values of a weapon with these base (level 0) values at <paramref name="level"/>.</summary>
    public static WeaponStats At(int baseAmmo, int upgradeAmmo, float damage, float shootCooldown, float recoilForce, int priceCoin, int level) => new(
        baseAmmo + upgradeAmmo * level,
        damage * MathF.Pow(DamageGrowth, level),
        shootCooldown * MathF.Pow(CooldownGrowth, level),
        recoilForce * MathF.Pow(RecoilGrowth, level),
        UpgradePrice(priceCoin, level));

    /// <summary>Coins for the upgrade from <paramref name="level"/> to the next (double arithmetic: 1.25^n is exact in binary for small n).</summary>
    public static int UpgradePrice(int priceCoin, int level)
    {
        double price = Math.Round(priceCoin * Math.Pow(PriceGrowth, level), MidpointRounding.ToEven);
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }
}
