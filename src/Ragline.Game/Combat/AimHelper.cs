using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Combat;

/// <summary>
/// Marks where a stickman aims from: a target point the controllers move, and the direction from this
/// component's object to it, which punches, weapon holding and knock-back follow.
/// </summary>
public sealed class AimHelper : MonoBehaviour
{
    /// <summary>The point aimed at; the controllers move it. A held weapon keeps upright for the side it lies on.</summary>
    public Transform? aimTarget;

    /// <summary>Where the stickman aims from.</summary>
    public Transform? aimPosition;

    /// <summary>Distance of the aim target in stick aiming.</summary>
    public float aimAccuracy = 2f;

    /// <summary>Unit direction from this object to the aim target (zero without a target, or when they coincide).</summary>
    public Vector3 Value => aimTarget == null ? Vector3.Zero : MathUtil.SafeNormalize(aimTarget.position - transform.position);

    /// <summary>Moves the aim target to a world position.</summary>
    public void TargetAim(Vector3 targetPosition)
    {
        if (aimTarget != null) aimTarget.position = targetPosition;
    }

    /// <summary>Aims with a stick value: stick right (+x) is world −z, screen right.</summary>
    public void JoystickAim(Vector2 value)
    {
        if (aimTarget != null) aimTarget.localPosition = MathUtil.SafeNormalize(new Vector3(0f, value.Y, -value.X)) * aimAccuracy;
    }
}
