using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Ragline.Engine.Physics;

/// <summary>
/// The ragdoll joint. In the arena plane it is a hinge about <see cref="Joint.axis"/> (the twist axis, default x)
/// limited to <see cref="lowTwistLimit"/>..<see cref="highTwistLimit"/> degrees; <see cref="twistLimitSpring"/> makes
/// that limit soft (a spring and damper that push back once the limit is passed), and takes effect at once when
/// changed. Swing limits are kept for templates: with plane-locked bodies there is no swing.
/// </summary>
public sealed class CharacterJoint : Joint
{
    private SoftJointLimit low = new(-20f);
    private SoftJointLimit high = new(70f);
    private SoftJointLimitSpring twistSpring;
    private BallSocket? socket;
    private HingeAngle? hinge;

    /// <summary>Kept for templates (the second axis of the swing limits).</summary>
    public Vector3 swingAxis { get; set; } = Vector3.UnitY;

    public SoftJointLimit lowTwistLimit
    {
        get => low;
        set
        {
            low = value;
            SettingsChanged();
        }
    }

    public SoftJointLimit highTwistLimit
    {
        get => high;
        set
        {
            high = value;
            SettingsChanged();
        }
    }

    public SoftJointLimitSpring twistLimitSpring
    {
        get => twistSpring;
        set
        {
            twistSpring = value;
            SettingsChanged();
        }
    }

    /// <summary>Kept for templates; no swing in the plane.</summary>
    public SoftJointLimit swing1Limit { get; set; } = new(40f);

    /// <summary>Kept for templates; no swing in the plane.</summary>
    public SoftJointLimit swing2Limit { get; set; } = new(40f);

    /// <summary>Kept for templates.</summary>
    public SoftJointLimitSpring swingLimitSpring { get; set; }

    /// <summary>Kept for templates.</summary>
    public bool enableProjection { get; set; }

    /// <summary>The twist angle in degrees (0 in the pose the joint was built in).</summary>
    public float twistAngle => hinge?.Angle.Degree ?? 0f;

    private protected override void Build(World w, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        socket = Add<BallSocket>(w, body1, body2);
        socket.Initialize(worldAnchor);
        hinge = Add<HingeAngle>(w, body1, body2);
        hinge.Initialize(worldAxis, HingeJoint.Limit(low.limit, high.limit));
    }

    private protected override void ApplySettings()
    {
        if (hinge == null) return;
        hinge.Limit = HingeJoint.Limit(low.limit, high.limit);
        var (h, hs) = Timing;
        float k = MathF.Max(0f, twistSpring.spring);
        float c = MathF.Max(0f, twistSpring.damper);
        float denom = c + hs * k;
        if (denom > 0f)
        {
            // a spring-damper on the limit; the hinge limit row needs a quarter of the plain compliance
            float softness = 0.25f / denom;
            float bias = h * k / denom;
            if (bias > 1f)
            {
                // a spring with (almost) no damper would correct more than the whole error each step (h / hs
                // times it) and blows up once the limit is well passed; correct it all, with the compliance scaled
                // alike so the stiffness stays k
                softness /= bias;
                bias = 1f;
            }
            hinge.LimitSoftness = softness;
            hinge.LimitBias = bias;
        }
        else
        {
            hinge.LimitSoftness = Constraint.DefaultAngularLimitSoftness;
            hinge.LimitBias = Constraint.DefaultAngularLimitBias;
        }
    }

    private protected override void OnDropped()
    {
        socket = null;
        hinge = null;
    }

    private protected override JVector LinearImpulse => socket?.Impulse ?? JVector.Zero;

    private protected override JVector AngularImpulse => hinge?.Impulse ?? JVector.Zero;
}
