namespace Ragline.Progress;

/// <summary>A weapon's fire mode. The numbers are part of the catalogue's meaning; do not renumber.</summary>
public enum Weapon_Attack_Type
{
    /// <summary>One projectile, with random spread.</summary>
    Single = 0,

    /// <summary>A fan of projectiles 10 degrees apart (shotguns).</summary>
    Multiple = 1,

    /// <summary>A short volley fired 0.05 s apart.</summary>
    Burst = 2,

    /// <summary>A lobbed grenade that explodes.</summary>
    Grenade = 3,

    /// <summary>A bullet that bounces off scenery.</summary>
    Bounce = 4,
}
