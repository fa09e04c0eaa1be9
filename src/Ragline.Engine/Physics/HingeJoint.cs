/*
 * Builds a hinge from a ball socket, which holds the anchor, and a hinge angle, which leaves one
 * free axis and carries the limits. Joint calls Build first and ApplySettings after it, and the
 * setters reach ApplySettings through SettingsChanged only while the joint is built; before that
 * they just store the value. The motor and the spring servo are added when first switched on, and
 * later switched off by zero torque instead of being removed. OnDropped clears the references,
 * after which the angle and velocity read 0.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragline.Engine.Physics;

/// <summary>
/// Lets the body turn about <see cref="Joint.axis"/> through <see cref="Joint.anchor"/> relative to the connected body,
/// with optional angle limits, a motor and a spring. <see cref="angle"/> is 0 in the pose the joint was built in and
/// grows when this body turns positively about the axis relative to the connected one.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool useLimitsValue;
    private JointLimits limitsValue;
    private bool useMotorValue;
    private JointMotor motorValue;
    private bool useSpringValue;
    private JointSpring springValue;
    private BallSocket? socket;
    private HingeAngle? hinge;
    private AngularMotor? angularMotor;
    private TwistServo? servo;
    /// <summary>
    /// Hinge angle in degrees at the moment the servo was created, subtracted from the spring
    /// target because the servo counts from its own starting pose.
    /// </summary>
    private float servoOffset;
    /// <summary>
    /// Hinge axis in this body's frame, so it can be turned back into world space after the body
    /// has moved.
    /// </summary>
    private Vector3 builtAxis = Vector3.UnitX;

    public bool useLimits
    {
        get => useLimitsValue;
        set
        {
            useLimitsValue = value;
            SettingsChanged();
        }
    }

    /// <summary>Angle limits in degrees, within −180..180.</summary>
    public JointLimits limits
    {
        get => limitsValue;
        set
        {
            limitsValue = value;
            SettingsChanged();
        }
    }

    public bool useMotor
    {
        get => useMotorValue;
        set
        {
            useMotorValue = value;
            SettingsChanged();
        }
    }

    public JointMotor motor
    {
        get => motorValue;
        set
        {
            motorValue = value;
            SettingsChanged();
        }
    }

    public bool useSpring
    {
        get => useSpringValue;
        set
        {
            useSpringValue = value;
            SettingsChanged();
        }
    }

    public JointSpring spring
    {
        get => springValue;
        set
        {
            springValue = value;
            SettingsChanged();
        }
    }

    /// <summary>The joint angle in degrees.</summary>
    public float angle => hinge?.Angle.Degree ?? 0f;

    /// <summary>The joint's angular speed in degrees per second.</summary>
    public float velocity
    {
        get
        {
            var own = BuiltOwn;
            if (own == null || hinge == null) return 0f;
            // A joint to the world has no connected Rigidbody, so that side counts as still.
            var w = own.angularVelocity - (BuiltConnected?.angularVelocity ?? Vector3.Zero);
            return Vector3.Dot(w, Vector3.Transform(builtAxis, own.rotation)) * (180f / MathF.PI);
        }
    }

    private protected override void Build(World w, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        socket = Add<BallSocket>(w, body1, body2);
        socket.Initialize(worldAnchor);
        hinge = Add<HingeAngle>(w, body1, body2);
        hinge.Initialize(worldAxis, AngularLimit.Full);
        builtAxis = Vector3.Transform(worldAxis, Quaternion.Inverse(body2.Orientation));
        if (useMotorValue) CreateMotor(w, body1, body2, worldAxis);
        if (useSpringValue) CreateServo(w, body1, body2, worldAxis);
    }

    private void CreateMotor(World w, RigidBody body1, RigidBody body2, Vector3 worldAxis)
    {
        angularMotor = Add<AngularMotor>(w, body1, body2);
        angularMotor.Initialize(worldAxis);
    }

    private void CreateServo(World w, RigidBody body1, RigidBody body2, Vector3 worldAxis)
    {
        servoOffset = hinge?.Angle.Degree ?? 0f;
        servo = Add<TwistServo>(w, body1, body2);
        servo.Initialize(worldAxis);
    }

    private protected override void ApplySettings()
    {
        if (hinge == null) return;
        hinge.Limit = useLimitsValue ? Limit(limitsValue.min, limitsValue.max) : AngularLimit.Full;
        // Covers a motor or spring switched on after the joint was built; the world axis is
        // recomputed from the body's present orientation.
        if ((useMotorValue && angularMotor == null) || (useSpringValue && servo == null))
        {
            var b1 = hinge.Body1;
            var b2 = hinge.Body2;
            var ax = Vector3.Transform(builtAxis, b2.Orientation);
            var w = b2.World;
            if (useMotorValue && angularMotor == null) CreateMotor(w, b1, b2, ax);
            if (useSpringValue && servo == null) CreateServo(w, b1, b2, ax);
            // New constraints must take on the joint's enabled state here, since no rebuild
            // follows to do it.
            UpdateEnabled();
        }
        if (angularMotor != null)
        {
            angularMotor.TargetVelocity = useMotorValue ? motorValue.targetVelocity * (MathF.PI / 180f) : 0f;
            angularMotor.MaximumTorque = useMotorValue ? MathF.Max(0f, motorValue.force) : 0f;
        }
        if (servo != null)
        {
            var (h, hs) = Timing;
            float k = MathF.Max(0f, springValue.spring);
            float c = MathF.Max(0f, springValue.damper);
            // Turns stiffness and damping into softness and bias for the substep length hs. With k
            // = 100, c = 10, h = 1/60 and four substeps, denom is about 10.42, softness 0.096 and
            // bias 0.16. When both are 0 the servo gets no torque, which also avoids dividing by
            // zero.
            float denom = c + hs * k;
            bool on = useSpringValue && denom > 0f;
            servo.MaximumTorque = on ? 1e9f : 0f;
            if (on)
            {
                servo.Softness = 1f / denom;
                servo.Bias = h * k / denom;
                // A servo created at 30° with a target of 45° aims for 15°.
                servo.TargetAngle = JAngle.FromDegree(Wrap(springValue.targetPosition - servoOffset));
            }
        }
    }

    private protected override void OnDropped()
    {
        socket = null;
        hinge = null;
        angularMotor = null;
        servo = null;
    }

    private protected override JVector LinearImpulse => socket?.Impulse ?? JVector.Zero;

    /// <summary>
    /// Motor and servo impulses are left out, so they do not count toward currentTorque or
    /// breakTorque.
    /// </summary>
    private protected override JVector AngularImpulse => hinge?.Impulse ?? JVector.Zero;

    /// <summary>
    /// Accepts the bounds in either order and clamps them: (90, -200) becomes -180..90.
    /// </summary>
    internal static AngularLimit Limit(float a, float b)
    {
        float lo = Math.Clamp(MathF.Min(a, b), -180f, 180f);
        float hi = Math.Clamp(MathF.Max(a, b), -180f, 180f);
        return AngularLimit.FromDegree(lo, hi);
    }

    /// <summary>
    /// Brings an angle into -180..180, so 270 becomes -90; both ends stay as they are.
    /// </summary>
    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        if (deg < -180f) deg += 360f;
        return deg;
    }
}
