using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragline.Engine.Physics;

/// <summary>
/// The Jitter shape behind one collider: the collider's primitive placed in its host body's frame, plus the
/// values the collision filter reads every step (copied here so the filter never walks the object tree).
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive) : base(primitive, JVector.Zero)
    {
        Collider = owner;
    }

    public Collider Collider { get; }

    /// <summary>Layer 0..31 of the collider's game object.</summary>
    public int Layer;

    /// <summary>Collision group of the host rigid body (0 = none).</summary>
    public int Group;

    /// <summary>Enabled, on an active object, and the host body detects collisions.</summary>
    public bool Collides;

    public bool IsTrigger;
}
