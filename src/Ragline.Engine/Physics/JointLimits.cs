namespace Ragline.Engine.Physics;

/// <summary>Angle limits of a hinge in degrees (relative to the pose the joint was built in).</summary>
public struct JointLimits
{
    public JointLimits(float min, float max)
    {
        this.min = min;
        this.max = max;
        bounciness = 0f;
        bounceMinVelocity = 0.2f;
        contactDistance = 0f;
    }

    public float min { get; set; }

    public float max { get; set; }

    /// <summary>Kept for templates; the limit does not bounce.</summary>
    public float bounciness { get; set; }

    /// <summary>Kept for templates; not used.</summary>
    public float bounceMinVelocity { get; set; }

    /// <summary>Kept for templates; not used.</summary>
    public float contactDistance { get; set; }
}
