using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragline.Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="radius"/> (default 0.5), <see cref="height"/> end to end including
/// both caps (default 2), along the object's x, y or z axis (<see cref="direction"/> 0, 1 or 2; default 1).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            GeometryChanged();
        }
    }

    /// <summary>Length from end to end, caps included; never less than the diameter.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            GeometryChanged();
        }
    }

    /// <summary>0 = along x, 1 = along y, 2 = along z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "a capsule runs along axis 0, 1 or 2");
            directionValue = value;
            GeometryChanged();
        }
    }

    internal override Quaternion PrimitiveRotation => directionValue switch { 0 => AlongX, 2 => AlongZ, _ => Quaternion.Identity };

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        Dimensions(scale, out float r, out float len);
        return new CapsuleShape(r, len);
    }

    internal override void ResizePrimitive(RigidBodyShape shape, Vector3 scale)
    {
        Dimensions(scale, out float r, out float len);
        var c = (CapsuleShape)shape;
        c.Radius = r;
        c.Length = len;
    }

    private void Dimensions(Vector3 scale, out float r, out float length)
    {
        float axisScale = directionValue switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float radialScale = directionValue switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        r = Positive(MathF.Abs(radiusValue) * radialScale);
        float h = MathF.Abs(heightValue) * axisScale;
        length = float.IsFinite(h) ? MathF.Max(0f, h - 2f * r) : 0f;
    }
}
