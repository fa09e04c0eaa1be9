namespace Ragline.Engine.Physics;

/// <summary>A hinge spring pulling toward <see cref="targetPosition"/> (degrees) with stiffness <see cref="spring"/> (N·m/rad) and <see cref="damper"/> (N·m·s/rad).</summary>
public struct JointSpring
{
    public JointSpring(float spring, float damper, float targetPosition = 0f)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }

    public float spring { get; set; }

    public float damper { get; set; }

    public float targetPosition { get; set; }
}
