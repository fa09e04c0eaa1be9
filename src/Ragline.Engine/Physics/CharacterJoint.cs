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
/// <para>
/// A soft limit alone holds only as hard as its spring: a light shin under a heavy body folds right through a knee
/// spring of a few N·m per radian. So a soft limit is backed by a hard stop <see cref="hardStopMargin"/> degrees past
/// it: the spring gives the joint its give, the stop keeps a knee from ever bending the wrong way.
/// </para>
/// </summary>
public sealed class CharacterJoint : Joint
{
    private SoftJointLimit low = new(-20f);
    private SoftJointLimit high = new(70f);
    private SoftJointLimitSpring twistSpring;
    private BallSocket? socket;
    private HingeAngle? hinge;
    private TwistAngle? limit;
    private TwistAngle? stop;
    private bool builtInPlane;

    private float stopMargin = DefaultHardStopMargin;
    private float foldSlackValue;

    /// <summary>
    /// The default <see cref="hardStopMargin"/>. Ten degrees: enough for a stride or a landing to show a joint giving,
    /// too little for a limb to read as broken.
    /// </summary>
    public const float DefaultHardStopMargin = 10f;

    /// <summary>How far (degrees) either soft limit may be passed before the hard stop behind it holds.</summary>
    public float hardStopMargin
    {
        get => stopMargin;
        set
        {
            stopMargin = float.IsFinite(value) ? MathF.Max(0f, value) : DefaultHardStopMargin;
            SettingsChanged();
        }
    }

    /// <summary>
    /// Degrees the hard stop on the joint's folding side lies further out than <see cref="hardStopMargin"/> (0 by
    /// default). The folding side is the soft limit farther from the pose the joint was built in: a knee's bent end,
    /// not its straight end. A corpse's knees get some, so it folds onto them, and still never bend the wrong way.
    /// </summary>
    public float foldSlack
    {
        get => foldSlackValue;
        set
        {
            foldSlackValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            SettingsChanged();
        }
    }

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
    public float twistAngle => limit?.Angle.Degree ?? 0f;

    private protected override void Build(World w, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        socket = Add<BallSocket>(w, body1, body2);
        socket.Initialize(worldAnchor);
        // the ragdoll's sockets pull an opened joint back faster than the library's default (0.2): a limb knocked
        // away at the speed limit comes back within a frame or two instead of hanging off by centimetres
        socket.Bias = SocketBias;
        builtInPlane = TurnsOnlyAboutX(body1) && TurnsOnlyAboutX(body2);
        if (!builtInPlane || MathF.Abs(worldAxis.X) < 1f - 1e-4f)
        {
            hinge = Add<HingeAngle>(w, body1, body2);
            hinge.Initialize(worldAxis, AngularLimit.Full);
        }
        limit = Add<TwistAngle>(w, body1, body2);
        limit.Initialize(worldAxis, worldAxis, HingeJoint.Limit(low.limit, high.limit));
        stop = Add<TwistAngle>(w, body1, body2);
        stop.Initialize(worldAxis, worldAxis, StopLimit());
        ApplyStop();
    }

    /// <summary>The world and plane-locked bodies turn about the plane's normal (x) or not at all.</summary>
    private static bool TurnsOnlyAboutX(RigidBody b) =>
        b.MotionType == MotionType.Static || (b.AllowedMotion & MotionAxes.Angular) == MotionAxes.AngularX;

    private protected override bool FormStale =>
        socket != null && builtInPlane != (TurnsOnlyAboutX(socket.Body1) && TurnsOnlyAboutX(socket.Body2));

    private void ApplyStop()
    {
        if (stop == null) return;
        stop.Limit = StopLimit();
        // ten times as stiff as a plain limit and quicker to correct, so a heavy body landing on a light limb
        // overshoots the stop by a degree or two, not by half the margin again
        stop.Softness = StopSoftness;
        stop.Bias = StopBias;
    }

    private const float StopSoftness = 4e-4f, StopBias = 0.3f;

    /// <summary>
    /// A limit without a spring is as stiff as the library's hinge limit: that row works on half the angle, so the
    /// same stiffness on a twist row (whole radians) takes four times the compliance.
    /// </summary>
    private const float PlainLimitSoftness = 4f * Constraint.DefaultAngularLimitSoftness;

    private const float SocketBias = 0.5f;

    private AngularLimit StopLimit()
    {
        float lo = MathF.Min(low.limit, high.limit), hi = MathF.Max(low.limit, high.limit);
        bool highFolds = MathF.Abs(hi) >= MathF.Abs(lo);
        return HingeJoint.Limit(lo - stopMargin - (highFolds ? 0f : foldSlackValue), hi + stopMargin + (highFolds ? foldSlackValue : 0f));
    }

    private protected override void ApplySettings()
    {
        if (limit == null) return;
        limit.Limit = HingeJoint.Limit(low.limit, high.limit);
        ApplyStop();
        var (h, hs) = Timing;
        float k = MathF.Max(0f, twistSpring.spring);
        float c = MathF.Max(0f, twistSpring.damper);
        float denom = c + hs * k;
        if (denom > 0f)
        {
            // a spring-damper on the limit: the twist row is in radians, so its compliance is the plain one
            float softness = 1f / denom;
            float bias = h * k / denom;
            if (bias > 1f)
            {
                // a spring with (almost) no damper would correct more than the whole error each step (h / hs
                // times it) and blows up once the limit is well passed; correct it all, with the compliance scaled
                // alike so the stiffness stays k
                softness /= bias;
                bias = 1f;
            }
            limit.Softness = softness;
            limit.Bias = bias;
        }
        else
        {
            limit.Softness = PlainLimitSoftness;
            limit.Bias = Constraint.DefaultAngularLimitBias;
        }
    }

    private protected override void OnDropped()
    {
        socket = null;
        hinge = null;
        limit = null;
        stop = null;
    }

    private protected override JVector LinearImpulse => socket?.Impulse ?? JVector.Zero;

    private protected override JVector AngularImpulse =>
        (hinge?.Impulse ?? JVector.Zero) + RowImpulse(limit) + RowImpulse(stop);

    private static JVector RowImpulse(TwistAngle? row) => row == null ? JVector.Zero : row.Data.Jacobian * row.Impulse;
}
