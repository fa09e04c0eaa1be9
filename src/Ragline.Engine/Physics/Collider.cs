using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragline.Engine.Core;

namespace Ragline.Engine.Physics;

/// <summary>
/// A collision shape. It belongs to the nearest rigid body on its game object or an ancestor; without one it is
/// static scenery that follows its transform. Its game object's layer decides what it may touch
/// (<see cref="Physics.IgnoreLayerCollision"/>); the transform's scale scales the shape.
/// </summary>
public abstract class Collider : Component
{
    private const float Tolerance = 1e-5f;

    internal PhysicsWorld? world;
    internal Rigidbody? host;
    internal ColliderShape? shape;

    private RigidBody? hostBody;
    private RigidBody? staticBody;
    private RigidBodyShape? primitive;
    private bool enabledFlag = true;
    private bool trigger;
    private bool activeCached = true;
    private bool needsRebind;
    private float frictionValue = 0.6f;
    private float bouncinessValue;
    private Vector3 recordedScale = Vector3.One;
    private Vector3 recordedPos;
    private Quaternion recordedRot = Quaternion.Identity;

    /// <summary>Switching a collider off drops its contacts at once (the body resting on it falls) and wakes its body.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            UpdateFlags();
        }
    }

    /// <summary>A trigger pushes nothing and is pushed by nothing; ray casts and overlaps still see it (see <see cref="Physics.queriesHitTriggers"/>).</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            UpdateFlags();
        }
    }

    /// <summary>Friction coefficient (default 0.6). A touching pair uses the larger of the two; a body uses the largest of its colliders'.</summary>
    public float friction
    {
        get => frictionValue;
        set
        {
            frictionValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyMaterial();
        }
    }

    /// <summary>Bounciness 0..1 (default 0), combined like <see cref="friction"/>.</summary>
    public float bounciness
    {
        get => bouncinessValue;
        set
        {
            bouncinessValue = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyMaterial();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for scenery.</summary>
    public Rigidbody? attachedRigidbody => host is { IsDestroyed: false } ? host : null;

    /// <summary>The world-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            if (shape == null || hostBody == null) return new Bounds(transform.position, Vector3.Zero);
            shape.CalculateBoundingBox(hostBody.Orientation, hostBody.Position, out var box);
            var b = new Bounds();
            b.SetMinMax(box.Min, box.Max);
            return b;
        }
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (shape == null || ray.direction == Vector3.Zero) return false;
        world?.SyncTransforms();
        if (!shape.RayCast(ray.origin, ray.direction, out var normal, out float lambda) || lambda > maxDistance || normal.LengthSquared() == 0f) return false;
        hit.collider = this;
        hit.distance = lambda;
        hit.point = ray.GetPoint(lambda);
        hit.normal = normal;
        return true;
    }

    public Vector3 ClosestPointOnBounds(Vector3 point) => bounds.ClosestPoint(point);

    // ---------------------------------------------------------------- shape description (subclasses)

    private Vector3 centerValue;

    /// <summary>The collider's centre in its object's own (unscaled) frame.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            GeometryChanged();
        }
    }

    internal Vector3 LocalCenter => centerValue;

    /// <summary>Turns Jitter's primitive (for example a capsule along y) into the collider's frame.</summary>
    internal virtual Quaternion PrimitiveRotation => Quaternion.Identity;

    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    internal abstract void ResizePrimitive(RigidBodyShape shape, Vector3 scale);

    /// <summary>Subclasses call this when their size or centre changed.</summary>
    private protected void GeometryChanged()
    {
        if (shape == null || primitive == null) return;
        ResizePrimitive(primitive, recordedScale);
        ApplyPose();
    }

    private protected static float Positive(float v) => float.IsFinite(v) ? MathF.Max(v, 1e-4f) : 1e-4f;

    // ---------------------------------------------------------------- lifecycle

    internal override void OnAttachedInternal()
    {
        var w = PhysicsWorld.Current;
        world = w;
        w.AddCollider(this);
        gameObject.LayerChanged += OnLayerChanged;
        activeCached = gameObject.activeInHierarchy;
        Bind(FindHost(null));
    }

    internal override void OnRemovedInternal()
    {
        if (world == null) return;
        gameObject.LayerChanged -= OnLayerChanged;
        Unbind();
        world.RemoveCollider(this);
        world = null;
    }

    internal void Detach()
    {
        world = null;
        host = null;
        shape = null;
        hostBody = staticBody = null;
        primitive = null;
    }

    private void OnLayerChanged(GameObject go) => UpdateFlags();

    /// <summary>The nearest live rigid body on this object or an ancestor, skipping <paramref name="exclude"/>.</summary>
    internal Rigidbody? FindHost(Rigidbody? exclude)
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var list = t.gameObject.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody rb && rb != exclude && !rb.IsDestroyed && rb.body != null) return rb;
            }
        }
        return null;
    }

    /// <summary>Its body is going away: drop the shape now and find a new host at the next sync (unless this collider goes too).</summary>
    internal void OnHostRemoved(Rigidbody rb)
    {
        Unbind();
        needsRebind = true;
    }

    /// <summary>Puts the shape on <paramref name="rb"/>'s body, or on a static body of its own when null.</summary>
    internal void Bind(Rigidbody? rb)
    {
        Unbind();
        needsRebind = false;
        var w = world;
        if (w == null) return;
        var t = transform;
        recordedScale = Vector3.Abs(t.lossyScale);
        primitive = CreatePrimitive(recordedScale);
        shape = new ColliderShape(this, primitive);
        if (rb?.body != null)
        {
            host = rb;
            hostBody = rb.body;
            rb.colliders.Add(this);
        }
        else
        {
            host = null;
            staticBody = w.CreateBody(this);
            staticBody.MotionType = MotionType.Static;
            staticBody.Position = t.position;
            staticBody.Orientation = t.rotation;
            hostBody = staticBody;
        }
        ComputePose(out recordedPos, out recordedRot);
        SetShapeTransform(recordedPos, recordedRot);
        hostBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
        w.RegisterShape(shape);
        activeCached = gameObject.activeInHierarchy;
        UpdateFlags();
        if (host != null)
        {
            host.UpdateMass();
            host.WakeUp();
        }
        ApplyMaterial();
    }

    internal void Unbind()
    {
        if (shape == null) return;
        var w = world;
        var s = shape;
        w?.UnregisterShape(s);
        if (staticBody != null)
        {
            if (staticBody.IsValid) WakeTouching(staticBody);
            w?.DestroyBody(staticBody);
        }
        else if (hostBody != null && hostBody.IsValid)
        {
            hostBody.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            if (hostBody.MotionType != MotionType.Static) hostBody.SetActivationState(true);
        }
        if (host != null)
        {
            host.colliders.Remove(this);
            if (host.body != null)
            {
                host.UpdateMass();
                host.ApplyMaterial();
            }
        }
        shape = null;
        primitive = null;
        staticBody = null;
        hostBody = null;
        host = null;
    }

    /// <summary>Copies what the collision filter reads; when that changes, cached contacts go so the change acts now.</summary>
    internal void UpdateFlags()
    {
        if (shape == null) return;
        bool collides = enabledFlag && activeCached && (host == null || (host.IsSimulated && host.detectCollisions));
        int layer = gameObject.layer;
        int grp = host?.collisionGroup ?? 0;
        bool changed = collides != shape.Collides || layer != shape.Layer || grp != shape.Group || trigger != shape.IsTrigger;
        shape.Collides = collides;
        shape.Layer = layer;
        shape.Group = grp;
        shape.IsTrigger = trigger;
        if (!changed || hostBody == null || !hostBody.IsValid) return;
        hostBody.ClearContactCache();
        if (hostBody.MotionType == MotionType.Static) WakeTouching(hostBody);
        else hostBody.SetActivationState(true);
    }

    private static void WakeTouching(RigidBody b)
    {
        foreach (var arb in b.Contacts)
        {
            var other = arb.Body1 == b ? arb.Body2 : arb.Body1;
            if (other != null && other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    private void ApplyMaterial()
    {
        if (host != null) host.ApplyMaterial();
        else if (staticBody != null)
        {
            staticBody.Friction = frictionValue;
            staticBody.Restitution = bouncinessValue;
        }
    }

    /// <summary>Per step: activation, scale, and the pose of scenery (or of a child shape relative to its body).</summary>
    internal void SyncFromTransform()
    {
        if (needsRebind)
        {
            Bind(FindHost(null));
            return;
        }
        if (shape == null) return;
        // not moved, scaled, re-parented or (de)activated since the last sync
        var tr = transform;
        if (tr.changes == syncedChanges) return;
        SyncChanged();
        syncedChanges = tr.changes;
    }

    /// <summary>The transform's change count this collider last agreed with (see <see cref="Transform.changes"/>).</summary>
    private int syncedChanges = -1;

    private void SyncChanged()
    {
        bool nowActive = gameObject.activeInHierarchy;
        if (nowActive != activeCached)
        {
            activeCached = nowActive;
            UpdateFlags();
        }
        var t = transform;
        var scale = Vector3.Abs(t.lossyScale);
        bool resized = MaxAbs(scale - recordedScale) > Tolerance;
        if (resized)
        {
            recordedScale = scale;
            ResizePrimitive(primitive!, scale);
        }
        if (staticBody != null)
        {
            var p = t.position;
            var q = t.rotation;
            if (Vector3.DistanceSquared(p, staticBody.Position) > Tolerance * Tolerance || RotationDiffers(q, staticBody.Orientation))
            {
                staticBody.Position = p;
                staticBody.Orientation = q;
            }
            if (resized) ApplyPose();
        }
        else if (host != null && (resized || host.gameObject != gameObject))
        {
            ComputePose(out var lp, out var lq);
            if (resized || Vector3.DistanceSquared(lp, recordedPos) > Tolerance * Tolerance || RotationDiffers(lq, recordedRot)) ApplyPose();
        }
    }

    /// <summary>Recomputes the shape's place in its body and refreshes bounds and mass.</summary>
    private void ApplyPose()
    {
        if (shape == null || hostBody == null) return;
        ComputePose(out recordedPos, out recordedRot);
        SetShapeTransform(recordedPos, recordedRot);
        shape.UpdateWorldBoundingBox();
        if (host != null) host.UpdateMass();
        if (hostBody.MotionType != MotionType.Static) hostBody.SetActivationState(true);
        else WakeTouching(hostBody);
    }

    /// <summary>The shape's offset and rotation in its host body's frame.</summary>
    private void ComputePose(out Vector3 pos, out Quaternion rot)
    {
        var t = transform;
        if (host == null)
        {
            pos = LocalCenter * recordedScale;
            rot = PrimitiveRotation;
            return;
        }
        var ht = host.transform;
        var inv = Quaternion.Inverse(ht.rotation);
        pos = Vector3.Transform(t.TransformPoint(LocalCenter) - ht.position, inv);
        rot = Quaternion.Normalize(inv * t.rotation * PrimitiveRotation);
    }

    private void SetShapeTransform(Vector3 pos, Quaternion rot)
    {
        shape!.Translation = pos;
        shape.Transformation = RotationDiffers(rot, Quaternion.Identity) ? JMatrix.CreateFromQuaternion(rot) : JMatrix.Identity;
    }

    private static bool RotationDiffers(Quaternion a, Quaternion b) => MaxAbs(a - b) > Tolerance && MaxAbs(a + b) > Tolerance;

    private static float MaxAbs(Quaternion q) => MathF.Max(MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y)), MathF.Max(MathF.Abs(q.Z), MathF.Abs(q.W)));

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
