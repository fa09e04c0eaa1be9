using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.Physics;

/// <summary>Adds a steady force and torque (plain force mode) to the rigid body on its object every physics step while enabled.</summary>
public sealed class ConstantForce : Behaviour
{
    private PhysicsWorld? world;
    private Rigidbody? body;

    /// <summary>World-space force (N).</summary>
    public Vector3 force { get; set; }

    /// <summary>Force in the body's frame (N).</summary>
    public Vector3 relativeForce { get; set; }

    /// <summary>World-space torque (N·m).</summary>
    public Vector3 torque { get; set; }

    /// <summary>Torque in the body's frame (N·m).</summary>
    public Vector3 relativeTorque { get; set; }

    internal override void OnAttachedInternal()
    {
        world = PhysicsWorld.Current;
        world.AddConstantForce(this);
    }

    internal override void OnRemovedInternal()
    {
        world?.RemoveConstantForce(this);
        world = null;
    }

    internal void Detach()
    {
        world = null;
        body = null;
    }

    internal void ApplyForStep()
    {
        if (!enabled || !gameObject.activeInHierarchy) return;
        if (body is null || body.IsDestroyed) body = GetComponent<Rigidbody>();
        if (body == null) return;
        if (force != Vector3.Zero) body.AddForce(force);
        if (relativeForce != Vector3.Zero) body.AddRelativeForce(relativeForce);
        if (torque != Vector3.Zero) body.AddTorque(torque);
        if (relativeTorque != Vector3.Zero) body.AddRelativeTorque(relativeTorque);
    }
}
