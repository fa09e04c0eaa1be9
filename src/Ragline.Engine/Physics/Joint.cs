using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragline.Engine.Core;

namespace Ragline.Engine.Physics;

/// <summary>
/// Base of the joints. A joint sits on the game object of one rigid body and ties it to <see cref="connectedBody"/>
/// (or to the world when none is set). <see cref="anchor"/> and <see cref="axis"/> are in that body's frame; the
/// connected side is taken from the pose at the moment the joint is built, which is the first physics step (or
/// query) after it was set up, so a template can set every field first. Changing anchor, axis or connected body
/// rebuilds the joint around the current pose; limits, springs and motors change in place.
/// <para>
/// The joined bodies do not collide with each other unless <see cref="enableCollision"/> is set. Destroying the
/// component removes its constraints; destroying either body leaves the joint inert.
/// </para>
/// </summary>
public abstract class Joint : Component
{
    internal PhysicsWorld? world;

    private readonly List<Constraint> constraints = new();
    private Rigidbody? connected;
    private bool connectedAssigned;
    private Vector3 anchorValue;
    private Vector3 axisValue = Vector3.UnitX;
    private Vector3 connectedAnchorValue;
    private float breakForceValue = float.PositiveInfinity;
    private float breakTorqueValue = float.PositiveInfinity;
    private bool enableCollisionValue;
    private bool enabledFlag = true;
    private bool dirty = true;
    private bool broken;
    private bool ignoring;
    private Rigidbody? ownCache;
    private Rigidbody? builtOwn;
    private Rigidbody? builtConnected;
    private RigidBody? builtBody1;
    private RigidBody? builtBody2;

    /// <summary>The other body, or null to hold this body to the world.</summary>
    public Rigidbody? connectedBody
    {
        get => connected is { IsDestroyed: false } c ? c : null;
        set
        {
            connected = value;
            connectedAssigned = value is not null;
            MarkDirty();
        }
    }

    /// <summary>The joint's point in this body's frame.</summary>
    public Vector3 anchor
    {
        get => anchorValue;
        set
        {
            anchorValue = value;
            MarkDirty();
        }
    }

    /// <summary>The hinge / twist axis in this body's frame (default x: the arena plane's normal).</summary>
    public Vector3 axis
    {
        get => axisValue;
        set
        {
            axisValue = value;
            MarkDirty();
        }
    }

    /// <summary>The anchor in the connected body's frame (in world space without one), worked out when the joint is built.</summary>
    public Vector3 connectedAnchor => connectedAnchorValue;

    /// <summary>Force (N) above which the joint breaks and its component is destroyed. Infinite by default.</summary>
    public float breakForce
    {
        get => breakForceValue;
        set => breakForceValue = float.IsNaN(value) ? float.PositiveInfinity : value;
    }

    /// <summary>Torque (N·m) above which the joint breaks. Infinite by default.</summary>
    public float breakTorque
    {
        get => breakTorqueValue;
        set => breakTorqueValue = float.IsNaN(value) ? float.PositiveInfinity : value;
    }

    /// <summary>Let the two joined bodies collide with each other (off by default).</summary>
    public bool enableCollision
    {
        get => enableCollisionValue;
        set
        {
            if (enableCollisionValue == value) return;
            enableCollisionValue = value;
            UpdateCollisionIgnore();
        }
    }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            UpdateEnabled();
        }
    }

    /// <summary>Force the joint applied in the last step (N).</summary>
    public Vector3 currentForce { get; private set; }

    /// <summary>Torque the joint applied in the last step (N·m).</summary>
    public Vector3 currentTorque { get; private set; }

    /// <summary>True while the joint's constraints are in the world.</summary>
    public bool isBuilt => constraints.Count > 0;

    public bool isBroken => broken;

    /// <summary>The constraints, for what the component does not cover.</summary>
    public IReadOnlyList<Constraint> jitterConstraints => constraints;

    // ---------------------------------------------------------------- subclasses

    /// <summary>Adds the constraints; body 1 is the connected side (or the world), body 2 this joint's body.</summary>
    private protected abstract void Build(World w, RigidBody body1, RigidBody body2, Vector3 worldAnchor, Vector3 worldAxis);

    /// <summary>Pushes limits, springs and motors to the constraints (also after the step length changed).</summary>
    private protected virtual void ApplySettings() { }

    private protected virtual void OnDropped() { }

    /// <summary>True when the built constraints no longer suit the bodies (e.g. a plane lock turned off): rebuild.</summary>
    private protected virtual bool FormStale => false;

    private protected virtual JVector LinearImpulse => JVector.Zero;

    private protected virtual JVector AngularImpulse => JVector.Zero;

    private protected T Add<T>(World w, RigidBody body1, RigidBody body2) where T : Constraint, new()
    {
        var c = w.CreateConstraint<T>(body1, body2);
        constraints.Add(c);
        return c;
    }

    /// <summary>Settings changed: apply them now when built.</summary>
    private protected void SettingsChanged()
    {
        if (isBuilt) ApplySettings();
    }

    /// <summary>Step length and substep length, for spring formulas.</summary>
    private protected (float h, float hs) Timing
    {
        get
        {
            float h = world?.StepDt ?? Time.fixedDeltaTime;
            int n = world?.SubstepCount ?? Physics.subStepCount;
            return (h, h / Math.Max(1, n));
        }
    }

    private protected Rigidbody? BuiltOwn => builtOwn;

    private protected Rigidbody? BuiltConnected => builtConnected;

    private protected void MarkDirty() => dirty = true;

    // ---------------------------------------------------------------- lifecycle

    internal override void OnAttachedInternal()
    {
        world = PhysicsWorld.Current;
        world.AddJoint(this);
    }

    internal override void OnRemovedInternal()
    {
        if (world == null) return;
        Drop();
        world.RemoveJoint(this);
        world = null;
    }

    internal void Detach()
    {
        constraints.Clear();
        builtOwn = builtConnected = null;
        builtBody1 = builtBody2 = null;
        ownCache = null;
        ignoring = false;
        world = null;
        OnDropped();
    }

    /// <summary>One of the joined bodies is being removed.</summary>
    internal void OnBodyRemoved(Rigidbody rb)
    {
        Drop();
        if (ownCache == rb) ownCache = null;
        dirty = true;
    }

    internal void OnTimingChanged()
    {
        if (isBuilt) ApplySettings();
    }

    /// <summary>Builds or rebuilds the joint when it waits for it.</summary>
    internal void Sync()
    {
        if (world == null || broken) return;
        var own = Own();
        bool connectedGone = connectedAssigned && (connected is null || connected.IsDestroyed || connected.body == null);
        if (connectedGone)
        {
            // inert until a connected body is back: a grip whose weapon was destroyed was otherwise taken down and
            // "rebuilt" into nothing at every sync, because an unbuilt joint never matches the body it was built on
            if (isBuilt || dirty) Rebuild(own, connectedGone: true);
            return;
        }
        if (dirty || own != builtOwn || (isBuilt && (builtOwn?.body != builtBody2 || FormStale))) Rebuild(own, connectedGone: false);
    }

    private Rigidbody? Own()
    {
        if (ownCache is { IsDestroyed: false, body: not null }) return ownCache;
        ownCache = null;
        var list = gameObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Rigidbody rb && !rb.IsDestroyed && rb.body != null)
            {
                ownCache = rb;
                break;
            }
        }
        return ownCache;
    }

    private void Rebuild(Rigidbody? own, bool connectedGone)
    {
        Drop();
        dirty = false;
        var w = world!;
        if (own?.body == null || connectedGone) return;
        var other = connectedAssigned ? connected : null;
        if (other == own)
        {
            Log.Warning($"joint on '{name}' connects its body to itself; ignored");
            return;
        }
        var b1 = other?.body ?? w.Jitter.NullBody;
        var b2 = own.body;
        var t = transform;
        var worldAnchor = t.TransformPoint(anchorValue);
        var ax = t.TransformDirection(axisValue);
        ax = ax.LengthSquared() > 1e-12f ? Vector3.Normalize(ax) : Vector3.UnitX;
        Build(w.Jitter, b1, b2, worldAnchor, ax);
        builtOwn = own;
        builtConnected = other;
        builtBody1 = b1;
        builtBody2 = b2;
        own.joints.Add(this);
        other?.joints.Add(this);
        connectedAnchorValue = other != null ? other.transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        UpdateCollisionIgnore();
        ApplySettings();
        UpdateEnabled();
    }

    private void Drop()
    {
        var w = world;
        foreach (var c in constraints)
        {
            if (c.IsValid && w != null && !w.IsDisposed) w.Jitter.Remove(c);
        }
        constraints.Clear();
        SetIgnore(false);
        builtOwn?.joints.Remove(this);
        builtConnected?.joints.Remove(this);
        builtOwn = builtConnected = null;
        builtBody1 = builtBody2 = null;
        currentForce = currentTorque = Vector3.Zero;
        OnDropped();
    }

    private void UpdateCollisionIgnore() => SetIgnore(isBuilt && !enableCollisionValue && builtConnected != null);

    private void SetIgnore(bool on)
    {
        if (ignoring == on || world == null || builtBody1 == null || builtBody2 == null) return;
        ignoring = on;
        world.Filter.IgnoreBodies(builtBody1.RigidBodyId, builtBody2.RigidBodyId, on);
        if (on && builtBody2.IsValid) builtBody2.ClearContactCache();
    }

    /// <summary>Constraints act while the joint is enabled and both bodies are simulated.</summary>
    internal void UpdateEnabled()
    {
        bool on = enabledFlag && !broken && builtOwn is { IsSimulated: true } && (builtConnected == null || builtConnected.IsSimulated);
        foreach (var c in constraints)
        {
            if (c.IsValid && c.IsEnabled != on) c.IsEnabled = on;
        }
    }

    /// <summary>After a step: reads the joint's force and breaks it past its limits.</summary>
    internal void CheckBreak(float hs)
    {
        if (!isBuilt || !(hs > 0f)) return;
        currentForce = (Vector3)LinearImpulse / hs;
        currentTorque = (Vector3)AngularImpulse / hs;
        if (currentForce.Length() <= breakForceValue && currentTorque.Length() <= breakTorqueValue) return;
        Drop();
        broken = true;
        Destroy(this);
    }
}
