using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragline.Engine.Physics;

/// <summary>
/// A joint configured per axis, in the subset the game uses: linear motion locked on all three axes gives a ball
/// socket at the anchor (any free linear axis leaves the position free); angular motion locked on all three axes
/// welds the rotation, locked on y and z only leaves a hinge about <see cref="Joint.axis"/> (limited by
/// <see cref="lowAngularXLimit"/>..<see cref="highAngularXLimit"/> when x is <see cref="ConfigurableJointMotion.Limited"/>),
/// anything else leaves the rotation free.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private ConfigurableJointMotion x;
    private ConfigurableJointMotion y;
    private ConfigurableJointMotion z;
    private ConfigurableJointMotion ax = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion ay = ConfigurableJointMotion.Free;
    private ConfigurableJointMotion az = ConfigurableJointMotion.Free;
    private SoftJointLimit lowX = new(-180f);
    private SoftJointLimit highX = new(180f);
    private BallSocket? socket;
    private HingeAngle? hinge;
    private FixedAngle? fixedAngle;

    public ConfigurableJointMotion xMotion { get => x; set { x = value; MarkDirty(); } }

    public ConfigurableJointMotion yMotion { get => y; set { y = value; MarkDirty(); } }

    public ConfigurableJointMotion zMotion { get => z; set { z = value; MarkDirty(); } }

    public ConfigurableJointMotion angularXMotion { get => ax; set { ax = value; MarkDirty(); } }

    public ConfigurableJointMotion angularYMotion { get => ay; set { ay = value; MarkDirty(); } }

    public ConfigurableJointMotion angularZMotion { get => az; set { az = value; MarkDirty(); } }

    public SoftJointLimit lowAngularXLimit { get => lowX; set { lowX = value; SettingsChanged(); } }

    public SoftJointLimit highAngularXLimit { get => highX; set { highX = value; SettingsChanged(); } }

    /// <summary>Kept for templates.</summary>
    public JointProjectionMode projectionMode { get; set; }

    /// <summary>Kept for templates.</summary>
    public float projectionDistance { get; set; } = 0.1f;

    /// <summary>Kept for templates.</summary>
    public float projectionAngle { get; set; } = 180f;

    private protected override void Build(World w, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        if (x == ConfigurableJointMotion.Locked && y == ConfigurableJointMotion.Locked && z == ConfigurableJointMotion.Locked)
        {
            socket = Add<BallSocket>(w, body1, body2);
            socket.Initialize(worldAnchor);
        }
        bool lockYZ = ay == ConfigurableJointMotion.Locked && az == ConfigurableJointMotion.Locked;
        if (lockYZ && ax == ConfigurableJointMotion.Locked)
        {
            fixedAngle = Add<FixedAngle>(w, body1, body2);
            fixedAngle.Initialize();
        }
        else if (lockYZ)
        {
            hinge = Add<HingeAngle>(w, body1, body2);
            hinge.Initialize(worldAxis, AngularLimit.Full);
        }
    }

    private protected override void ApplySettings()
    {
        if (hinge != null) hinge.Limit = ax == ConfigurableJointMotion.Limited ? HingeJoint.Limit(lowX.limit, highX.limit) : AngularLimit.Full;
    }

    private protected override void OnDropped()
    {
        socket = null;
        hinge = null;
        fixedAngle = null;
    }

    private protected override JVector LinearImpulse => socket?.Impulse ?? JVector.Zero;

    private protected override JVector AngularImpulse => hinge?.Impulse ?? fixedAngle?.Impulse ?? JVector.Zero;
}
