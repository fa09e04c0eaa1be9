/*
 * Logs the collision callbacks of the object it is attached to, so that tests can assert on them
 * after stepping. Each callback goes through Record, which stores an Event and then hands the live
 * Collision to OnContact.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Engine.Tests.Physics;

/// <summary>Writes down every collision callback it hears, with a copy of what it saw.</summary>
public sealed class ContactRecorder : MonoBehaviour
{
    public sealed record Event(string Kind, long Step, string Other, Collider OtherCollider, Rigidbody? OtherBody, string OtherObject, ContactPoint[] Points, Vector3 RelativeVelocity, Vector3 Impulse, Collider ThisCollider);

    public List<Event> Events { get; } = new();

    public Action<Collision, string>? OnContact { get; set; }

    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    public int Count(string kind, string other) => Events.Count(e => e.Kind == kind && e.Other == other);

    protected internal override void OnCollisionEnter(Collision c) => Record("enter", c);

    protected internal override void OnCollisionStay(Collision c) => Record("stay", c);

    protected internal override void OnCollisionExit(Collision c) => Record("exit", c);

    private void Record(string kind, Collision c)
    {
        // The event is stored before the handler runs, so it survives a handler that destroys this
        // object. The contacts are copied into an array of the event's own.
        Events.Add(new Event(kind, PhysicsWorld.Current.StepCount, c.collider.name, c.collider, c.rigidbody, c.gameObject.name, c.contacts.ToArray(), c.relativeVelocity, c.impulse, c.thisCollider));
        OnContact?.Invoke(c, kind);
    }
}
