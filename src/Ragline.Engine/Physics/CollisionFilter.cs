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

    private static (ulong, ulong) Key(ulong a, ulong b) => a < b ? (a, b) : (b, a);
}
