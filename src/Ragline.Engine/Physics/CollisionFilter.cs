using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ragline.Engine.Physics;

/// <summary>
/// Decides which shape pairs may touch: both colliders live, the layer matrix allows their layers, they are not
/// in the same non-zero collision group, and no joint between their bodies asked to ignore collisions. Trigger
/// colliders are dropped in the narrow phase, so they never push anything. Two moving bodies found deep inside each
/// other without having moved there pass through each other until they are apart. Runs inside the step
/// (single-threaded), allocation-free.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly uint[] layerMasks;
    private readonly Dictionary<(ulong, ulong), int> ignoredBodyPairs = new();
    private readonly Dictionary<(ulong, ulong), long> madeInside = new();
    private long stepIndex;

    public CollisionFilter(uint[] layerMasks) => this.layerMasks = layerMasks;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        if (!a.Collides || !b.Collides) return false;
        if ((layerMasks[a.Layer] & (1u << b.Layer)) == 0) return false;
        if (a.Group != 0 && a.Group == b.Group) return false;
        if (ignoredBodyPairs.Count > 0)
        {
            var ra = a.RigidBody;
            var rb = b.RigidBody;
            if (ra != null && rb != null && ignoredBodyPairs.ContainsKey(Key(ra.RigidBodyId, rb.RigidBodyId))) return false;
        }
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && a.IsTrigger) return false;
        if (shapeB is ColliderShape b && b.IsTrigger) return false;
        if (!FlattenNormal(ref normal)) return false;
        return !MadeInside(shapeA, shapeB, pointA, pointB, penetration);
    }

    /// <summary>
    /// An overlap shallower than this is the solver's everyday slop or one step of motion, and is pushed out as
    /// usual: five times the library's allowed penetration, a third of two limbs lying in each other.
    /// </summary>
    internal const float MinMadeInsideDepth = 0.05f;

    /// <summary>
    /// How many steps of the pair's relative motion at the contact may explain an overlap. One step's motion is the
    /// most a pair can close by between two narrow phases; twice that leaves room for the solver's overshoot.
    /// </summary>
    private const float MotionSteps = 2f;

    /// <summary>Length of the coming step (the world sets it before each step).</summary>
    internal float StepDt { get; set; } = 1f / 60f;

    /// <summary>
    /// True when two dynamic bodies overlap deeper than their motion explains: they were made or put inside each
    /// other (two ragdolls built in one spot, a stickman respawned into a corpse). Pushing such a pair apart cannot
    /// work when their joints hold them interlocked: each limb was pushed out at several units a second, its joint
    /// pulled it back, the push's speed stayed in the bodies, and the heap churned across the arena for as long as it
    /// lasted. So the pair passes through each other, as it already overlaps, until it is apart; a pair that
    /// collided by moving is never let through, however fast, and a body inside static or kinematic ground is pushed
    /// out as before.
    /// </summary>
    private bool MadeInside(RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, float penetration)
    {
        var a = shapeA.RigidBody;
        var b = shapeB.RigidBody;
        if (a == null || b == null || a.MotionType != MotionType.Dynamic || b.MotionType != MotionType.Dynamic) return false;
        var key = Key(shapeA.ShapeId, shapeB.ShapeId);
        if (madeInside.Count > 0 && madeInside.ContainsKey(key))
        {
            if (penetration <= 0f)
            {
                madeInside.Remove(key);
                return false;
            }
            madeInside[key] = stepIndex;
            return true;
        }
        if (penetration < MinMadeInsideDepth) return false;
        var va = a.Velocity + JVector.Cross(a.AngularVelocity, pointA - a.Position);
        var vb = b.Velocity + JVector.Cross(b.AngularVelocity, pointB - b.Position);
        if ((va - vb).Length() * StepDt * MotionSteps >= penetration) return false;
        madeInside[key] = stepIndex;
        return true;
    }

    /// <summary>After each step: pairs let through that the narrow phase no longer found are apart and collide again.</summary>
    internal void EndStep()
    {
        if (madeInside.Count > 0)
        {
            foreach (var (key, seen) in madeInside)
            {
                if (seen != stepIndex) madeInside.Remove(key);
            }
        }
        stepIndex++;
    }

    /// <summary>Pairs currently passing through each other because they were found inside each other.</summary>
    internal int MadeInsideCount => madeInside.Count;

    /// <summary>
    /// Below this in-plane share a contact normal points across the arena plane: the two shapes overlap side by side
    /// (two limbs of different stickmen lying in the same spot), not one in front of the other.
    /// </summary>
    internal const float MinInPlaneNormal = 0.25f;

    /// <summary>
    /// The arena is flat, so contacts push only within its plane. Bodies locked to the plane cannot move across it:
    /// a normal along x gives the solver a row with (almost) no effective mass, whose impulse grows without bound
    /// and, through friction, flings both bodies (and everything jointed to them) at thousands of units per second.
    /// Such a normal is turned into the plane; one that points (almost) straight across it is dropped, and the
    /// shapes separate once their overlap in the plane gives a usable direction.
    /// </summary>
    internal static bool FlattenNormal(ref JVector normal)
    {
        float l2 = normal.Y * normal.Y + normal.Z * normal.Z;
        if (l2 < MinInPlaneNormal * MinInPlaneNormal) return false;
        if (normal.X == 0f) return true;
        float inv = 1f / MathF.Sqrt(l2);
        normal = new JVector(0f, normal.Y * inv, normal.Z * inv);
        return true;
    }

    /// <summary>Stops (or, once every request is withdrawn, restores) collisions between two bodies.</summary>
    public void IgnoreBodies(ulong bodyA, ulong bodyB, bool ignore)
    {
        var k = Key(bodyA, bodyB);
        ignoredBodyPairs.TryGetValue(k, out int n);
        n += ignore ? 1 : -1;
        if (n <= 0) ignoredBodyPairs.Remove(k);
        else ignoredBodyPairs[k] = n;
    }

    /// <summary>The body pairs that may not touch, by Jitter body id (read by the benchmark's copy of the world).</summary>
    internal IEnumerable<(ulong, ulong)> IgnoredBodyPairs => ignoredBodyPairs.Keys;

    private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
