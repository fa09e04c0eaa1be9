namespace Ragline.Engine.Physics;

/// <summary>One limit of a character or configurable joint, in degrees.</summary>
public struct SoftJointLimit
{
    public SoftJointLimit(float limit)
    {
        this.limit = limit;
        bounciness = 0f;
        contactDistance = 0f;
    }

    public float limit { get; set; }

    /// <summary>Kept for templates; not used.</summary>
    public float bounciness { get; set; }

    /// <summary>Kept for templates; not used.</summary>
    public float contactDistance { get; set; }
}
