namespace Ragline.Engine.Physics;

/// <summary>A hinge motor: drives the joint at <see cref="targetVelocity"/> (degrees per second) with at most <see cref="force"/> (N·m).</summary>
public struct JointMotor
{
    public JointMotor(float targetVelocity, float force)
    {
        this.targetVelocity = targetVelocity;
        this.force = force;
        freeSpin = false;
    }

    public float targetVelocity { get; set; }

    public float force { get; set; }

    /// <summary>Kept for templates; the motor always brakes as well as drives.</summary>
    public bool freeSpin { get; set; }
}
