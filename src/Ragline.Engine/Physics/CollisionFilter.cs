using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragline.Engine.Physics;

/// <summary>
/// Decides which shape pairs may touch: both colliders live, the layer matrix allows their layers, they are not
/// in the same non-zero collision group, and no joint between their bodies asked to ignore collisions. Trigger
/// colliders are dropped in the narrow phase, so they never push anything. Runs inside the step (single-threaded),
/// allocation-free.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly uint[] layerMasks;
    private readonly Dictionary<(ulong, ulong), int> ignoredBodyPairs = new();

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
        return FlattenNormal(ref normal);
    }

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
