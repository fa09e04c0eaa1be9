/*
 * Builds free weapons at chosen levels and checks the values they expose: damage, cooldown,
 * recoil, ammunition and upgrade price, then the make-up of the catalogue's own weapons.
 * FreeWeapon applies the level while building, so most tests read the result without stepping the
 * host.
 */
using System.Numerics;
using Ragline.Progress;
using Ragline.Combat;

namespace Ragline.Tests.Combat;

public sealed class WeaponValueTests : CombatFixture
{
    /// <summary>
    /// The level 5 row fits compound growth: 10 × 1.03^5 is about 11.59, 0.5 × 0.97^5 about 0.43
    /// and 4 × 0.98^5 about 3.62.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 0.5f, 4f)]
    [InlineData(5, 11.59f, 0.43f, 3.62f)]
    public void Damage_cooldown_and_recoil_improve_with_the_level(int level, float damage, float cooldown, float recoil)
    {
        var w = FreeWeapon(Data(damage: 10f, cooldown: 0.5f, recoil: 4f), Vector3.Zero, level);

        Assert.Equal(damage, w.WeaponDamage, 2);
        Assert.Equal(cooldown, w.WeaponShootCooldown, 2);
        Assert.Equal(recoil, w.WeaponRecoilForce, 2);
        // The base values must stay untouched by the level.
        Assert.Equal((10f, 0.5f, 4f), (w.WeaponBaseDamage, w.WeaponBaseShootCooldown, w.WeaponBaseRecoilForce));
    }

    [Fact]
    public void A_level_fills_the_weapon_with_that_levels_ammunition_and_start_keeps_it()
    {
        var w = FreeWeapon(Data(baseAmmo: 10, upgradeAmmo: 2), Vector3.Zero, level: 3);

        // 10 rounds plus 2 for each of 3 levels make 16. The step below runs the weapon's start,
        // which must not put the count back to the base 10.
        Assert.Equal(16, w.MaxAmmo);
        Assert.Equal(16, w.currentAmmo);
        Host.Step();
        Assert.Equal(16, w.currentAmmo);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 125)]
    [InlineData(2, 156)]
    [InlineData(3, 195)]
    [InlineData(4, 244)]
    public void The_upgrade_price_grows_a_quarter_per_level(int level, int price)
    {
        var w = FreeWeapon(Data(price: 100), Vector3.Zero, level);

        Assert.Equal(price, w.PriceUpgrade);
    }

    [Fact]
    public void Halves_of_the_upgrade_price_round_to_the_even_neighbour()
    {
        // 2 × 1.25 = 2.5 and 6 × 1.25 = 7.5
        Assert.Equal(2, FreeWeapon(Data(price: 2), Vector3.Zero, 1).PriceUpgrade);
        Assert.Equal(8, FreeWeapon(Data(price: 6), Vector3.Zero, 1).PriceUpgrade);
        // A price of zero marks a weapon as not for sale for coins, not as free.
        Assert.False(FreeWeapon(Data(price: 0), Vector3.Zero).CanBuyWithCoin);
    }

    [Fact]
    public void Every_catalogue_weapon_builds_with_its_own_values_and_a_muzzle_at_the_barrels_end()
    {
        foreach (var data in Catalogue)
        {
            var w = FreeWeapon(data, new Vector3(0f, 5f, 0f));
            Assert.Equal((data.id, data.itemName, data.attackType), (w.id, w.itemName, w.attackType));
            // A grenade weapon needs its grenade prefab, any other type its bullet prefab.
            Assert.NotNull(data.attackType == Weapon_Attack_Type.Grenade ? w.grenadePrefab : w.bulletPrefab);
            // the muzzle sits past the front of the gun and points along the barrel (the weapon's right axis)
            var local = w.transform.InverseTransformPoint(w.muzzleTransform.position);
            Assert.True(local.X >= data.look.length / 2f, $"{data.itemName}: muzzle at {local}");
            // The dot product of two unit vectors above 0.999 allows less than 3 degrees between
            // muzzle and barrel.
            Assert.True(Vector3.Dot(w.muzzleTransform.forward, w.transform.right) > 0.999f);
            Assert.Single(w.cols);
        }
    }
}
