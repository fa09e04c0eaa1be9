using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using Ragline.Engine.Physics;

namespace Ragline.Bench;

/// <summary>
/// The floor of the game's physics cost: the running game's world copied once into a bare Jitter world (every body
/// with its pose, speed, mass, shapes, friction, damping, continuous collision and play-plane lock; every joint's
/// constraints with their limits, softness, motors and servos; the layer matrix, collision groups, ignored pairs and
/// triggers; substeps, solver iterations, solve mode and the swept-collision passes), then stepped by the library
/// alone. Nothing of the game runs while it steps, so a frame of the game can never cost less than a step of this.
/// The copied stickmen have no muscles: they fall limp, so the bodies that were awake at the copy are kept awake
/// (a living stickman never sleeps, its muscles push it every step) and the step keeps its cost.
/// </summary>
public sealed class Floor : IDisposable
{
    private readonly World world;

    public int Bodies { get; }

    public int Constraints { get; }

    /// <summary>Bodies awake at the copy (dynamic ones; they stay awake).</summary>
    public int Awake { get; private init; }

    /// <summary>Each body of the game's world beside its copy, in the order they were copied.</summary>
    public IReadOnlyList<(RigidBody original, RigidBody copy)> Pairs { get; private init; } = Array.Empty<(RigidBody, RigidBody)>();

    private Floor(World world, int bodies, int constraints)
    {
        this.world = world;
        Bodies = bodies;
        Constraints = constraints;
    }

    /// <summary>Copies the world of the game whose context is current.</summary>
    public static Floor CopyOf(PhysicsWorld game)
    {
        var src = game.Jitter;
        var masks = PhysicsWorld.LayerMatrix();
        var w = new World
        {
            Gravity = src.Gravity,
            SubstepCount = src.SubstepCount,
            SolverIterations = src.SolverIterations,
            SolveMode = src.SolveMode,
            CcdIterations = src.CcdIterations,
            CcdVelocityThreshold = src.CcdVelocityThreshold,
            AllowDeactivation = src.AllowDeactivation,
        };
        var bodyMap = new Dictionary<RigidBody, RigidBody> { [src.NullBody] = w.NullBody };
        var pairs = new List<(RigidBody, RigidBody)>();
        foreach (var b in src.RigidBodies)
        {
            if (b == src.NullBody) continue;
            var copy = CopyBody(w, b);
            bodyMap[b] = copy;
            pairs.Add((b, copy));
        }
        var ignored = new HashSet<(ulong, ulong)>();
        foreach (var (a, b) in game.IgnoredBodyPairs)
        {
            ulong fa = 0, fb = 0;
            foreach (var (from, to) in bodyMap)
            {
                if (from.RigidBodyId == a) fa = to.RigidBodyId;
                if (from.RigidBodyId == b) fb = to.RigidBodyId;
            }
            ignored.Add(fa < fb ? (fa, fb) : (fb, fa));
        }
        var filter = new FloorFilter(masks, ignored);
        w.BroadPhaseFilter = filter;
        w.NarrowPhaseFilter = filter;

        int constraints = 0;
        foreach (var joint in game.AllJoints)
        {
            foreach (var c in joint.jitterConstraints)
            {
                if (!c.IsValid) continue;
                var b1 = bodyMap[c.Body1];
                var b2 = bodyMap[c.Body2];
                CopyConstraint(w, c, b1, b2);
                constraints++;
            }
        }
        int awake = 0;
        foreach (var b in w.RigidBodies) if (b.IsActive && b.MotionType == MotionType.Dynamic) awake++;
        return new Floor(w, bodyMap.Count - 1, constraints) { Awake = awake, Pairs = pairs };
    }

    private static RigidBody CopyBody(World w, RigidBody b)
    {
        var f = w.CreateRigidBody();
        f.Position = b.Position;
        f.Orientation = b.Orientation;
        foreach (var s in b.Shapes) f.AddShape(CopyShape(s), MassInertiaUpdateMode.Preserve);
        if (b.MotionType == MotionType.Dynamic)
        {
            var inv = b.InverseInertia;
            f.SetMassInertia(in inv, 1f / b.Mass, true);
        }
        f.MotionType = b.MotionType;
        f.Friction = b.Friction;
        f.Restitution = b.Restitution;
        f.Damping = b.Damping;
        // what the body asked for, not the flag of the moment: the game turns a swept body's sweep off in steps
        // where it moves too slowly to need it, and a copy made while every stickman stood still had no swept body
        // at all, against some 38 swept each step of the game's fights
        f.EnableCcd = b.EnableCcd || b.Tag is Rigidbody { continuousCollision: true };
        f.AllowedMotion = b.AllowedMotion;
        f.AffectedByGravity = b.AffectedByGravity;
        f.EnableGyroscopicForces = b.EnableGyroscopicForces;
        f.DeactivationThreshold = b.DeactivationThreshold;
        f.DeactivationTime = b.IsActive && b.MotionType == MotionType.Dynamic ? TimeSpan.MaxValue : b.DeactivationTime;
        if (b.MotionType != MotionType.Static)
        {
            f.Velocity = b.Velocity;
            f.AngularVelocity = b.AngularVelocity;
        }
        f.SetActivationState(b.IsActive);
        return f;
    }

    private static FloorShape CopyShape(RigidBodyShape s)
    {
        if (s is not TransformedShape cs || !PhysicsWorld.TryDescribeShape(s, out int layer, out int group, out bool collides, out bool trigger))
            throw new InvalidOperationException($"a {s.GetType().Name} in the world that no collider made");
        RigidBodyShape primitive = cs.OriginalShape switch
        {
            BoxShape box => new BoxShape(box.Size),
            CapsuleShape cap => new CapsuleShape(cap.Radius, cap.Length),
            SphereShape sph => new SphereShape(sph.Radius),
            var other => throw new InvalidOperationException($"the floor cannot copy a {other.GetType().Name}"),
        };
        return new FloorShape(primitive, cs.Translation, cs.Transformation)
        {
            Layer = layer,
            Group = group,
            Collides = collides,
            IsTrigger = trigger,
        };
    }

    // each constraint is made by the library, then given the original's data whole (local anchors, axes, the
    // reference pose its angles count from, limits, softness, motors, even the warm-start impulses) but for its own
    // identity and bodies
    private static void CopyConstraint(World w, Constraint c, RigidBody b1, RigidBody b2)
    {
        Constraint n;
        switch (c)
        {
            case BallSocket:
                n = w.CreateConstraint<BallSocket>(b1, b2);
                ((BallSocket)n).Initialize(b2.Position);
                CopyData<BallSocket.BallSocketData>(c, n);
                break;
            case HingeAngle:
                n = w.CreateConstraint<HingeAngle>(b1, b2);
                ((HingeAngle)n).Initialize(JVector.UnitX, AngularLimit.Full);
                CopyData<HingeAngle.HingeAngleData>(c, n);
                break;
            case TwistAngle:
                n = w.CreateConstraint<TwistAngle>(b1, b2);
                ((TwistAngle)n).Initialize(JVector.UnitX, JVector.UnitX, AngularLimit.Full);
                CopyData<TwistAngle.TwistLimitData>(c, n);
                break;
            case FixedAngle:
                n = w.CreateConstraint<FixedAngle>(b1, b2);
                ((FixedAngle)n).Initialize();
                CopyData<FixedAngle.FixedAngleData>(c, n);
                break;
            case AngularMotor:
                n = w.CreateConstraint<AngularMotor>(b1, b2);
                ((AngularMotor)n).Initialize(JVector.UnitX);
                CopyData<AngularMotor.AngularMotorData>(c, n);
                break;
            case TwistServo:
                n = w.CreateConstraint<TwistServo>(b1, b2);
                ((TwistServo)n).Initialize(JVector.UnitX, JAngle.FromRadian(0f));
                CopyData<TwistServo.TwistServoData>(c, n);
                break;
            default:
                throw new InvalidOperationException($"the floor cannot copy a {c.GetType().Name}");
        }
        n.IsEnabled = c.IsEnabled;
    }

    private static void CopyData<T>(Constraint from, Constraint to) where T : unmanaged
    {
        ref T src = ref Data<T>(from);
        ref T dst = ref Data<T>(to);
        var identity = Unsafe.As<T, Header>(ref dst);
        dst = src;
        Unsafe.As<T, Header>(ref dst) = identity;
    }

    private static ref T Data<T>(Constraint c) where T : unmanaged =>
        ref c.IsSmallConstraint
            ? ref JHandle<SmallConstraintData>.AsHandle<T>(c.SmallHandle).Data
            : ref JHandle<ConstraintData>.AsHandle<T>(c.Handle).Data;

    /// <summary>The fields every constraint's data starts with: its slot, kind, id and bodies.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Header
    {
        public int Internal;
        public uint DispatchId;
        public ulong ConstraintId;
        public nint Body1;
        public nint Body2;
    }

    /// <summary>
    /// Steps the copy <paramref name="steps"/> times of <paramref name="h"/> seconds; the wall time taken by the steps
    /// (what <paramref name="stages"/> reads after each step is not counted).
    /// </summary>
    public TimeSpan Step(int steps, float h, StageTally? stages = null)
    {
        long ticks = 0;
        for (int i = 0; i < steps; i++)
        {
            long t = Stopwatch.GetTimestamp();
            world.Step(h, false);
            ticks += Stopwatch.GetTimestamp() - t;
            stages?.Add(world);
        }
        return Stopwatch.GetElapsedTime(0, ticks);
    }

    public void Dispose() => world.Dispose();

    /// <summary>A copied collider's shape with what the filter reads, as the game's own shapes carry it.</summary>
    private sealed class FloorShape(RigidBodyShape primitive, JVector translation, JMatrix transformation)
        : TransformedShape(primitive, translation, transformation)
    {
        public int Layer;
        public int Group;
        public bool Collides;
        public bool IsTrigger;
    }

    /// <summary>The game's pair rules over the copied shapes: layers, groups, ignored pairs, triggers, the play plane.</summary>
    private sealed class FloorFilter(uint[] layerMasks, HashSet<(ulong, ulong)> ignored) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not FloorShape a || proxyB is not FloorShape b) return false;
            if (!a.Collides || !b.Collides) return false;
            if ((layerMasks[a.Layer] & (1u << b.Layer)) == 0) return false;
            if (a.Group != 0 && a.Group == b.Group) return false;
            if (ignored.Count > 0 && a.RigidBody is { } ra && b.RigidBody is { } rb)
            {
                ulong x = ra.RigidBodyId, y = rb.RigidBodyId;
                if (ignored.Contains(x < y ? (x, y) : (y, x))) return false;
            }
            return true;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is FloorShape { IsTrigger: true } || shapeB is FloorShape { IsTrigger: true }) return false;
            return PhysicsWorld.FlattenContactNormal(ref normal);
        }
    }
}
