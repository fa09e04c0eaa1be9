using System.Numerics;

namespace Ragline.Engine.Physics;

/// <summary>One point of a contact between two colliders, seen from the receiving side.</summary>
public struct ContactPoint
{
    private Collider? thisCol;
    private Collider? otherCol;

    /// <summary>The contact point in world space (midway between the two surfaces).</summary>
    public Vector3 point { get; internal set; }

    /// <summary>Unit normal pointing away from the other collider toward this one.</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>Signed distance between the surfaces along the normal; negative while they overlap.</summary>
    public float separation { get; internal set; }

    /// <summary>The normal impulse this point applied during the step, pointing toward this collider.</summary>
    public Vector3 impulse { get; internal set; }

    public Collider thisCollider
    {
        readonly get => thisCol!;
        internal set => thisCol = value;
    }

    public Collider otherCollider
    {
        readonly get => otherCol!;
        internal set => otherCol = value;
    }

    public override readonly string ToString() => $"ContactPoint({point}, n {normal}, sep {separation:0.####})";
}
