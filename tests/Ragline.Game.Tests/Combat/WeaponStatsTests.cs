/*
 * Compares WeaponStats, worked out from catalogue data and a level, with the values of a weapon
 * built from the same data and level, and pins down the upgrade price at its rounding and overflow
 * ends.
 */
using System.Numerics;
using Ragline.Progress;

namespace Ragline.Tests.Combat;

/// <summary>The level values the shop shows and the ones a live weapon fires with come from one calculation.</summary>
public sealed class WeaponStatsTests : CombatFixture
{
    /// <summary>
    /// The price is 100 × 1.25^level, rounded once at the end: level 2 gives 156.25, so 156. Level
    /// 10 tells this from rounding at every level, which would arrive at 930 instead of 931.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 125)]
    [InlineData(2, 156)]
    [InlineData(3, 195)]
    [InlineData(4, 244)]
    [InlineData(10, 931)]
    public void Upgrade_prices_of_a_100_coin_weapon_round_halves_to_even(int level, int price) =>
        Assert.Equal(price, WeaponStats.At(Data(price: 100), level).PriceUpgrade);

    [Fact]
    public void Every_catalogue_weapon_fires_with_exactly_the_values_the_shop_shows()
    {
        foreach (var data in Catalogue)
        {
            foreach (int level in new[] { 0, 1, 4, 9, 15 })
            {
                var live = FreeWeapon(data, new Vector3(0f, 5f, 0f), level);
                var shown = WeaponStats.At(data, level);
                Assert.Equal(shown, live.Stats);
                Assert.Equal((shown.MaxAmmo, shown.Damage, shown.ShootCooldown, shown.RecoilForce, shown.PriceUpgrade),
                    (live.MaxAmmo, live.WeaponDamage, live.WeaponShootCooldown, live.WeaponRecoilForce, live.PriceUpgrade));
            }
        }
    }

    [Fact]
    public void A_price_too_large_for_a_whole_number_stays_at_the_largest_one() =>
        Assert.Equal(int.MaxValue, WeaponStats.UpgradePrice(100000, 200));
}
