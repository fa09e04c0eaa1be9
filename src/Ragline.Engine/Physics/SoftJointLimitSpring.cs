namespace Ragline.Engine.Physics;

/// <summary>
/// Makes a joint limit soft: past the limit the joint is pushed back like a spring of stiffness <see cref="spring"/>
/// (N·m/rad) with <see cref="damper"/> (N·m·s/rad). Both zero: a hard limit.
/// </summary>
public struct SoftJointLimitSpring
{
    public SoftJointLimitSpring(float spring, float damper)
    {
        this.spring = spring;
        this.damper = damper;
    }

    public float spring { get; set; }

    public float damper { get; set; }
}
