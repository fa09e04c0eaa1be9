namespace Ragline.Progress;

/// <summary>The explosion a grenade weapon's projectile carries. Its damage at the centre is the weapon's damage.</summary>
public sealed class WeaponBlast
{
    public float radius { get; init; }

    /// <summary>Push strength given to bodies in range.</summary>
    public float force { get; init; }

    public float screenShakeForce { get; init; }
}
