using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    private Collider? hitCollider;

    /// <summary>The hit point in world space.</summary>
    public Vector3 point { get; set; }

    /// <summary>The surface normal at the hit point, pointing back toward the ray's origin side.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance from the ray's origin to <see cref="point"/>.</summary>
    public float distance { get; set; }

    public Collider collider
    {
        readonly get => hitCollider!;
        set => hitCollider = value;
    }

    /// <summary>The rigid body of the hit collider, or null for scenery.</summary>
    public readonly Rigidbody? rigidbody => hitCollider?.attachedRigidbody;

    /// <summary>The rigid body's transform when the collider has one, otherwise the collider's.</summary>
    public readonly Transform? transform => hitCollider == null ? null : (rigidbody?.transform ?? hitCollider.transform);
}
