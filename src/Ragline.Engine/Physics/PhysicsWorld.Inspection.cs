using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragline.Engine.Physics;

/// <summary>
/// What a copy of the world needs beyond the Jitter world itself: the filter's view of each shape, the joints and the
/// body pairs kept apart. The benchmark's floor case reads it to build the same world in the bare library.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The filter's view of a shape a collider made: false for any other shape.</summary>
    public static bool TryDescribeShape(RigidBodyShape shape, out int layer, out int group, out bool collides, out bool isTrigger)
    {
        if (shape is not ColliderShape s)
        {
            (layer, group, collides, isTrigger) = (0, 0, false, false);
            return false;
        }
        (layer, group, collides, isTrigger) = (s.Layer, s.Group, s.Collides, s.IsTrigger);
        return true;
    }

    /// <summary>The joints registered with this world, built or waiting.</summary>
    public IReadOnlyList<Joint> AllJoints => joints;

    /// <summary>The body pairs (by Jitter body id) that a joint asked not to collide.</summary>
    public IEnumerable<(ulong, ulong)> IgnoredBodyPairs => filter.IgnoredBodyPairs;

    /// <summary>Bit b of entry a: layers a and b may collide (a copy).</summary>
    public static uint[] LayerMatrix() => (uint[])Physics.LayerMasks.Clone();

    /// <summary>The play plane's rule for a contact normal (see <see cref="CollisionFilter.FlattenNormal"/>): false drops the contact.</summary>
    public static bool FlattenContactNormal(ref JVector normal) => CollisionFilter.FlattenNormal(ref normal);
}
