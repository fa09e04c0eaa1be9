/*
 * Gives the base collider its box primitive, created on binding and resized in place when size,
 * centre or scale changes.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragline.Engine.Physics;

/// <summary>A box of <see cref="size"/> (full extents, default 1 × 1 × 1) around <see cref="center"/>, in the object's frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            // Stored first, because GeometryChanged reads it back through ResizePrimitive; with no
            // shape bound yet, the next Bind picks it up.
            sizeValue = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(Extents(scale));

    internal override void ResizePrimitive(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = Extents(scale);

    private Vector3 Extents(Vector3 scale)
    {
        // Size (-2, 1, 0) at scale 3 gives (6, 3, 0); Positive then lifts the zero to 0.0001.
        var s = Vector3.Abs(sizeValue) * scale;
        return new Vector3(Positive(s.X), Positive(s.Y), Positive(s.Z));
    }
}
