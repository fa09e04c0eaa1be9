using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ragline.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> (default 0.5) around <see cref="center"/>; the largest axis of the scale scales it.</summary>
public sealed class SphereCollider : Collider
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(Radius(scale));

    internal override void ResizePrimitive(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = Radius(scale);

    private float Radius(Vector3 scale) => Positive(MathF.Abs(radiusValue) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
}
