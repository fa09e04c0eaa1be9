
namespace Ragline.Progress;

/// <summary>
/// A weapon as the catalogue describes it: the values a weapon object is built from, and what the shop and
/// the backpack show. Levels scale ammunition, damage, cooldown, recoil and upgrade price from these base values.
/// </summary>
public sealed class WeaponData
{
    /// <summary>Catalogue id; equal to the weapon's position in the list.</summary>
    public int id { get; init; }

    /// <summary>Display name.</summary>
    public string itemName { get; init; } = "";

    /// <summary>Shop price in coins; 0 means it is not sold for coins.</summary>
    public int priceCoin { get; init; }

    /// <summary>Rounds at level 0.</summary>
    public int baseAmmo { get; init; }

    /// <summary>Extra rounds per upgrade level.</summary>
    public int upgradeAmmo { get; init; }

    /// <summary>Shop sprite name.</summary>
    public string sprName { get; init; } = "";

    /// <summary>Damage per projectile at level 0.</summary>
    public float damage { get; init; }

    /// <summary>Seconds between shots at level 0.</summary>
    public float shootCooldown { get; init; }

    /// <summary>Kick on the holder's arm at level 0.</summary>
    public float recoilForce { get; init; }

    /// <summary>Degrees of random aim deviation of single shots.</summary>
    public float spread { get; init; }

    public Weapon_Attack_Type attackType { get; init; }

    /// <summary>Pellets per shot of a <see cref="Weapon_Attack_Type.Multiple"/> weapon.</summary>
    public int multipleShotCount { get; init; } = 1;

    /// <summary>Rounds per volley of a <see cref="Weapon_Attack_Type.Burst"/> weapon.</summary>
    public int burstShotCount { get; init; } = 1;

    /// <summary>Flight speed of its bullets (the projectile's speed; grenades fly by their throw instead).</summary>
    public float bulletSpeed { get; init; } = DefaultBulletSpeed;

    /// <summary>Contacts a bouncing bullet may make, or scenery contacts before a grenade goes off; 0 for other modes.</summary>
    public int bounceCount { get; init; }

    /// <summary>The blast of a grenade weapon; null for every other mode.</summary>
    public WeaponBlast? blast { get; init; }

    /// <summary>How the weapon is drawn.</summary>
    public WeaponLook look { get; init; } = new();

    /// <summary>How its shot sounds.</summary>
    public WeaponSound sound { get; init; } = new();

    public const float DefaultBulletSpeed = 100f;
}
