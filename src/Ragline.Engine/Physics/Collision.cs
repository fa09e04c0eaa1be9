using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.Physics;

/// <summary>
/// A contact reported to a behaviour's collision callbacks, seen from the receiving side: <see cref="collider"/>
/// is the other collider and every <see cref="ContactPoint.normal"/> points toward the receiver. The physics
/// adapter reuses these objects: read what you need inside the callback and do not keep the object.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;

    private readonly ContactPoint[] points = new ContactPoint[MaxContacts];
    private readonly ContactPoint[][] arraysByCount = { Array.Empty<ContactPoint>(), new ContactPoint[1], new ContactPoint[2], new ContactPoint[3], new ContactPoint[4] };
    private Collider? otherCollider;
    private Collider? ownCollider;

    /// <summary>The other collider.</summary>
    public Collider collider => otherCollider!;

    /// <summary>The other collider's rigid body, or null when it is scenery.</summary>
    public Rigidbody? rigidbody { get; private set; }

    /// <summary>The other rigid body's game object, or the other collider's when it has no body.</summary>
    public GameObject gameObject => rigidbody is { } rb && !rb.IsDestroyed ? rb.gameObject : otherCollider!.gameObject;

    /// <summary>The other rigid body's transform, or the other collider's when it has no body.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>The receiving collider (the one whose game object or body got the callback).</summary>
    public Collider thisCollider => ownCollider!;

    public int contactCount { get; private set; }

    /// <summary>
    /// Velocity of the other body relative to this one at the first contact point (other minus this), taken at the
    /// start of the step, before the solver resolved the contact: the closing speed of an impact.
    /// </summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>Total normal impulse the contact applied during the step, pointing toward this collider.</summary>
    public Vector3 impulse { get; private set; }

    /// <summary>The contact points; a cached array of exactly <see cref="contactCount"/> entries, valid during the callback.</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var a = arraysByCount[contactCount];
            Array.Copy(points, a, contactCount);
            return a;
        }
    }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {contactCount} contact points");
        return points[index];
    }

    /// <summary>Copies the contact points into <paramref name="buffer"/> and returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] buffer)
    {
        int n = Math.Min(buffer.Length, contactCount);
        Array.Copy(points, buffer, n);
        return n;
    }

    internal void Begin(Collider self, Collider other, Rigidbody? otherBody)
    {
        ownCollider = self;
        otherCollider = other;
        rigidbody = otherBody;
        contactCount = 0;
        relativeVelocity = Vector3.Zero;
        impulse = Vector3.Zero;
    }

    internal void AddPoint(in ContactPoint p)
    {
        if (contactCount < MaxContacts) points[contactCount++] = p;
    }

    internal void Finish(Vector3 relVelocity, Vector3 totalImpulse)
    {
        relativeVelocity = relVelocity;
        impulse = totalImpulse;
    }

    internal void Clear()
    {
        ownCollider = null;
        otherCollider = null;
        rigidbody = null;
        contactCount = 0;
    }
}
