using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragline.Engine.Core;

namespace Ragline.Engine.Physics;

/// <summary>
/// A simulated body. Its colliders are the colliders on its game object and on descendants that have no rigid
/// body of their own. The body's pivot is its transform's position, and it turns about that point (the centre
/// of mass is the pivot; centre the colliders on it). The pose is written back to the transform after every physics step; moving
/// the transform from game code teleports the body.
/// <para>
/// By default a body is locked to the arena plane (<see cref="planeLocked"/>): it moves only in y and z and turns
/// only about x, exactly.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    private const float PositionTolerance = 1e-5f;
    private const float RotationTolerance = 1e-6f;

    internal PhysicsWorld? world;
    internal RigidBody? body;
    internal readonly List<Collider> colliders = new();
    internal readonly List<Joint> joints = new();
    internal int depth;
    internal Vector3 preVelocity;
    internal Vector3 preAngularVelocity;
    internal Vector3 prePosition;

    private float massValue = 1f;
    private float dragValue;
    private Vector3 dragAxesValue = Vector3.One;
    private Vector3 axisDamping = Vector3.One;
    private bool dampsByAxis;
    private float angularDragValue = 0.05f;
    private float maxAngularSpeed;
    private float maxLinearSpeed = float.PositiveInfinity;
    private float lastStepSpeed;

    /// <summary>With a speed limit, a step that leaves the body this many times faster counts as a solver blow-up.</summary>
    internal const float RunawayFactor = 8f;
    private bool kinematic;
    private bool gravity = true;
    private bool detect = true;
    private bool planeLock = true;
    private CollisionDetectionMode detectionMode = CollisionDetectionMode.Discrete;
    private int group;
    private bool active = true;

    private bool inForced;
    private Vector3 forceSum;
    private Vector3 accelSum;
    private Vector3 torqueSum;
    private Vector3 angularAccelSum;
    private Vector3 stepLinearAccel;
    private Vector3 stepAngularAccel;

    private Vector3 lastPos;
    private Quaternion lastRot = Quaternion.Identity;
    private Vector3 lastBodyPos;
    private Quaternion lastBodyRot = Quaternion.Identity;
    private Transform? parentRef;

    private bool hasMoveTarget;
    private Vector3 moveTarget;
    private bool hasRotationTarget;
    private Quaternion rotationTarget;
    private bool moveDriven;
    private bool warnedNaN;

    public Rigidbody() => maxAngularSpeed = Physics.defaultMaxAngularVelocity;

    // ---------------------------------------------------------------- properties

    /// <summary>Mass in kilograms (default 1). The inertia comes from the colliders' shapes, scaled to this mass.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be finite");
            massValue = MathF.Max(value, 1e-7f);
            UpdateMass();
        }
    }

    /// <summary>
    /// Linear drag per second, as in the usual engines: each step the velocity is divided by (1 + drag · h). Mapped
    /// to Jitter's per-step damping factor drag·h / (1 + drag·h), so it does not depend on the step length.
    /// </summary>
    public float drag
    {
        get => dragValue;
        set
        {
            dragValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>
    /// The world axes <see cref="drag"/> acts along, each 0 (none) to 1 (full); all three by default. A ragdoll that
    /// is damped only along the ground (z) keeps its sway and slides damped but falls freely: drag on every axis
    /// gives a dead body a terminal speed of a few units a second, a limp sink instead of a fall.
    /// </summary>
    public Vector3 dragAxes
    {
        get => dragAxesValue;
        set
        {
            dragAxesValue = MathUtil.IsFinite(value) ? Vector3.Clamp(value, Vector3.Zero, Vector3.One) : Vector3.One;
            ApplyDamping();
        }
    }

    /// <summary>Angular drag per second (default 0.05), mapped like <see cref="drag"/>.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            ApplyDamping();
        }
    }

    /// <summary>Largest angular speed in rad/s (default 7); enforced every substep.</summary>
    public float maxAngularVelocity
    {
        get => maxAngularSpeed;
        set => maxAngularSpeed = float.IsNaN(value) ? 0f : MathF.Max(0f, value);
    }

    /// <summary>
    /// Largest speed in units/s that game code may give the body between two steps (default: no limit): a push or
    /// an impulse never takes it past this, or past the speed the last step left it with. A light limb struck by a
    /// heavy knock-back would otherwise leave faster than its joints can hold it.
    /// </summary>
    public float maxLinearVelocity
    {
        get => maxLinearSpeed;
        set => maxLinearSpeed = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value);
    }

    /// <summary>Kinematic bodies ignore forces and are moved by <see cref="MovePosition"/>, velocity or their transform.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            ApplyMotionType();
        }
    }

    public bool useGravity
    {
        get => gravity;
        set
        {
            gravity = value;
            if (body != null) body.AffectedByGravity = value;
        }
    }

    /// <summary>When false the body's colliders touch nothing (queries miss them too).</summary>
    public bool detectCollisions
    {
        get => detect;
        set
        {
            if (detect == value) return;
            detect = value;
            RefreshColliderFlags();
        }
    }

    /// <summary>Swept collision detection (CCD), for fast bodies such as bullets and limbs.</summary>
    public bool continuousCollision
    {
        get => detectionMode != CollisionDetectionMode.Discrete;
        set => collisionDetectionMode = value ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionMode;
        set
        {
            detectionMode = value;
            if (body != null) body.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>
    /// True (the default): the body stays in the arena plane x = 0 (moves only along y and z, turns only about x),
    /// exactly. Turn it off for a body that needs to roll out of the plane.
    /// </summary>
    public bool planeLocked
    {
        get => planeLock;
        set
        {
            planeLock = value;
            if (body != null) body.AllowedMotion = value ? MotionAxes.PlaneYZ : MotionAxes.All;
        }
    }

    /// <summary>Bodies with the same non-zero group never collide with each other (one stickman's parts). 0 = no group.</summary>
    public int collisionGroup
    {
        get => group;
        set
        {
            if (group == value) return;
            group = value;
            RefreshColliderFlags();
        }
    }

    public Vector3 velocity
    {
        get => body?.Velocity ?? Vector3.Zero;
        set
        {
            CatchUpActivation();
            if (body == null || !active || !MathUtil.IsFinite(value)) return;
            body.Velocity = value;
        }
    }

    public Vector3 angularVelocity
    {
        get => body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            CatchUpActivation();
            if (body == null || !active || !MathUtil.IsFinite(value)) return;
            body.AngularVelocity = value;
        }
    }

    /// <summary>The body's position (its pivot). Setting it teleports the body; the transform follows after the next step.</summary>
    public Vector3 position
    {
        get
        {
            if (body == null) return transform.position;
            SyncIfMoved();
            return body.Position;
        }
        set
        {
            if (body == null || !MathUtil.IsFinite(value)) return;
            body.Position = value;
            if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (body == null) return transform.rotation;
            SyncIfMoved();
            return body.Orientation;
        }
        set
        {
            if (body == null || !IsFinite(value)) return;
            body.Orientation = Quaternion.Normalize(value);
            if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        }
    }

    /// <summary>The centre of mass in world space: the body's pivot.</summary>
    public Vector3 worldCenterOfMass => position;

    /// <summary>The centre of mass in the body's frame: always the pivot.</summary>
    public Vector3 centerOfMass => Vector3.Zero;

    /// <summary>The colliders this body carries.</summary>
    public IReadOnlyList<Collider> attachedColliders => colliders;

    /// <summary>The Jitter body, for what this component does not cover (null once removed).</summary>
    public RigidBody? jitterBody => body;

    // ---------------------------------------------------------------- sleeping

    public bool IsSleeping() => body == null || !body.IsActive;

    public void WakeUp()
    {
        if (body != null && body.MotionType != MotionType.Static) body.SetActivationState(true);
    }

    public void Sleep()
    {
        if (body != null && body.MotionType != MotionType.Static) body.SetActivationState(false);
    }

    // ---------------------------------------------------------------- forces

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed() || !MathUtil.IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force:
                forceSum += force;
                MarkForced();
                break;
            case ForceMode.Acceleration:
                accelSum += force;
                MarkForced();
                break;
            case ForceMode.Impulse:
                {
                    JVector j = force;
                    body!.ApplyImpulse(j);
                    LimitAddedSpeed();
                    break;
                }
            case ForceMode.VelocityChange:
                body!.Velocity += (JVector)force;
                body.SetActivationState(true);
                LimitAddedSpeed();
                break;
        }
    }

    /// <summary>
    /// Holds a push or an impulse to the speed limit at once, not only at the next step: game code reading the
    /// velocity in between (contact damage, the camera, the next hit) must never see a speed the body will not have.
    /// </summary>
    private void LimitAddedSpeed()
    {
        if (float.IsPositiveInfinity(maxLinearSpeed) || body == null) return;
        var v = (Vector3)body.Velocity;
        float speed = v.Length();
        float allowed = MathF.Max(maxLinearSpeed, lastStepSpeed);
        if (speed > allowed) body.Velocity = v * (allowed / speed);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed() || !MathUtil.IsFinite(torque)) return;
        // in the plane only a turn about x acts; a torque with none (a facing yaw) neither turns the body nor keeps
        // it awake, so a corpse whose facing is still kept can fall asleep and stop twitching
        if (planeLock && torque.X == 0f) return;
        switch (mode)
        {
            case ForceMode.Force:
                torqueSum += torque;
                MarkForced();
                break;
            case ForceMode.Acceleration:
                angularAccelSum += torque;
                MarkForced();
                break;
            case ForceMode.Impulse:
                {
                    JVector l = torque;
                    body!.AngularVelocity += JVector.Transform(l, body.Data.InverseInertiaWorld);
                    body.SetActivationState(true);
                    break;
                }
            case ForceMode.VelocityChange:
                body!.AngularVelocity += (JVector)torque;
                body.SetActivationState(true);
                break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque given in the body's own frame.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force acting at a world point: the force, plus its torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed() || !MathUtil.IsFinite(force) || !MathUtil.IsFinite(worldPoint)) return;
        AddForce(force, mode);
        var arm = worldPoint - (Vector3)body!.Position;
        // mass-independent modes act as if the force were f·m, so the turn matches the push
        var torque = Vector3.Cross(arm, mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * massValue : force);
        AddTorque(torque, mode switch { ForceMode.Acceleration => ForceMode.Force, ForceMode.VelocityChange => ForceMode.Impulse, _ => mode });
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the body is pushed along the line from the blast centre (lowered by
    /// <paramref name="upwardsModifier"/>, which lifts bodies) to its centre of mass, with strength
    /// <paramref name="explosionForce"/> · (1 − distance / radius). Bodies farther than <paramref name="explosionRadius"/>
    /// are untouched; a radius of 0 gives the full force at any distance.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!CanBePushed() || !float.IsFinite(explosionForce) || !MathUtil.IsFinite(explosionPosition)) return;
        Vector3 com = body!.Position;
        float dist = Vector3.Distance(com, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (dist > explosionRadius) return;
            falloff = 1f - dist / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = com - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>Velocity of the body at a world point (including its spin).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return Vector3.Zero;
        return (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, worldPoint - (Vector3)body.Position);
    }

    /// <summary>Velocity at a point given in the body's frame.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Kinematic: moves to <paramref name="target"/> during the next step (by velocity, so it carries what stands on it). Dynamic: teleports.</summary>
    public void MovePosition(Vector3 target)
    {
        if (body == null || !MathUtil.IsFinite(target)) return;
        if (kinematic)
        {
            moveTarget = target;
            hasMoveTarget = true;
            body.SetActivationState(true);
        }
        else
        {
            position = target;
        }
    }

    /// <summary>Kinematic: turns to <paramref name="target"/> during the next step. Dynamic: sets the rotation.</summary>
    public void MoveRotation(Quaternion target)
    {
        if (body == null || !IsFinite(target)) return;
        if (kinematic)
        {
            rotationTarget = Quaternion.Normalize(target);
            hasRotationTarget = true;
            body.SetActivationState(true);
        }
        else
        {
            rotation = target;
        }
    }

    /// <summary>Forgets forces added since the last step.</summary>
    public void ResetForces() => DropPendingForces();

    // ---------------------------------------------------------------- lifecycle

    internal override void OnAttachedInternal()
    {
        var w = PhysicsWorld.Current;
        world = w;
        var t = transform;
        body = w.CreateBody(this);
        body.Position = t.position;
        body.Orientation = t.rotation;
        active = gameObject.activeInHierarchy;
        ApplyAll();
        RecordPose();
        parentRef = t.parent;
        w.AddBody(this);
        // adopt the colliders of this object and of descendants without their own body
        foreach (var c in gameObject.GetComponentsInChildren<Collider>(true))
        {
            if (c.world == w && c.FindHost(null) == this) c.Bind(this);
        }
        UpdateMass();
        ApplyMaterial();
    }

    internal override void OnRemovedInternal()
    {
        var w = world;
        if (w == null || body == null) return;
        foreach (var j in joints.ToArray()) j.OnBodyRemoved(this);
        joints.Clear();
        foreach (var c in colliders.ToArray()) c.OnHostRemoved(this);
        colliders.Clear();
        ClearContinuousForces();
        w.RemoveBody(this);
        w.DestroyBody(body);
        body = null;
        world = null;
    }

    /// <summary>The world is going away: forget it.</summary>
    internal void Detach()
    {
        body = null;
        world = null;
        colliders.Clear();
        joints.Clear();
        inForced = false;
    }

    internal bool IsSimulated => body != null && active;

    private void ApplyAll()
    {
        if (body == null) return;
        ApplyMotionType();
        body.AffectedByGravity = gravity;
        body.EnableCcd = detectionMode != CollisionDetectionMode.Discrete;
        body.AllowedMotion = planeLock ? MotionAxes.PlaneYZ : MotionAxes.All;
        ApplyDamping();
    }

    private void ApplyMotionType()
    {
        if (body == null) return;
        var want = !active ? MotionType.Static : kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType == want) return;
        body.MotionType = want;
        if (want != MotionType.Static) body.SetActivationState(true);
        if (want != MotionType.Dynamic) DropPendingForces();
    }

    internal void ApplyDamping()
    {
        if (body == null) return;
        float h = world?.StepDt ?? Time.fixedDeltaTime;
        // drag on some axes only is applied after each step (the library damps all axes alike)
        dampsByAxis = dragAxesValue != Vector3.One && dragValue > 0f;
        axisDamping = Vector3.One - dragAxesValue * DampingFactor(dragValue, h);
        body.Damping = (dampsByAxis ? 0f : DampingFactor(dragValue, h), DampingFactor(angularDragValue, h));
    }

    private static float DampingFactor(float perSecond, float h)
    {
        float k = perSecond * h;
        return k <= 0f ? 0f : Math.Clamp(k / (1f + k), 0f, 1f);
    }

    internal void UpdateMass()
    {
        sweepReach = -1f;
        if (body == null) return;
        body.SetMassInertia(massValue);
    }

    /// <summary>Friction and bounciness of a body are the largest of its colliders' (the world combines a pair by the larger value).</summary>
    internal void ApplyMaterial()
    {
        if (body == null) return;
        float f = 0f;
        float r = 0f;
        bool any = false;
        foreach (var c in colliders)
        {
            f = any ? MathF.Max(f, c.friction) : c.friction;
            r = any ? MathF.Max(r, c.bounciness) : c.bounciness;
            any = true;
        }
        body.Friction = any ? f : 0.6f;
        body.Restitution = any ? r : 0f;
    }

    private void RefreshColliderFlags()
    {
        for (int i = 0; i < colliders.Count; i++) colliders[i].UpdateFlags();
    }

    // ---------------------------------------------------------------- per step (called by the world)

    private bool CanBePushed()
    {
        CatchUpActivation();
        return body != null && active && !kinematic;
    }

    private void MarkForced()
    {
        if (!inForced)
        {
            inForced = true;
            world!.MarkForced(this);
        }
        // like any push, a steady one keeps the body awake: this also restarts its sleep timer (cheap when awake),
        // so a body held still by forces (a standing stickman) never dozes off in the middle of them
        body!.SetActivationState(true);
    }

    internal void PrepareContinuousForces()
    {
        if (body == null || !active || kinematic)
        {
            stepLinearAccel = stepAngularAccel = Vector3.Zero;
            return;
        }
        var lin = forceSum / massValue + accelSum;
        JVector t = torqueSum;
        var ang = (Vector3)JVector.Transform(t, body.Data.InverseInertiaWorld) + angularAccelSum;
        if (planeLock)
        {
            lin.X = 0f;
            ang.Y = 0f;
            ang.Z = 0f;
        }
        stepLinearAccel = lin;
        stepAngularAccel = ang;
    }

    internal void IntegrateContinuousForces(float hs)
    {
        if (body == null) return;
        ref RigidBodyData d = ref body.Data;
        // a body whose island fell asleep this step is neither moved nor solved, so a push now would be released
        // all at once, unopposed, when it wakes; it wakes at the next step anyway (MarkForced)
        if (d.MotionType != MotionType.Dynamic || !d.IsActive) return;
        d.Velocity += (JVector)(stepLinearAccel * hs);
        d.AngularVelocity += (JVector)(stepAngularAccel * hs);
    }

    /// <summary>After the step: the world empties its list of pushed bodies too.</summary>
    internal void ClearContinuousForces()
    {
        DropPendingForces();
        inForced = false;
    }

    private void DropPendingForces()
    {
        forceSum = accelSum = torqueSum = angularAccelSum = Vector3.Zero;
        stepLinearAccel = stepAngularAccel = Vector3.Zero;
    }

    /// <summary>Moved and turned by the solver in this step: the only bodies whose angular speed needs the clamp.</summary>
    internal bool CanSpin => body != null && body.Data.MotionType == MotionType.Dynamic && body.Data.IsActive;

    internal void ClampAngularSpeed()
    {
        if (!CanSpin) return;
        ref RigidBodyData d = ref body!.Data;
        float l2 = d.AngularVelocity.LengthSquared();
        if (l2 > maxAngularSpeed * maxAngularSpeed) d.AngularVelocity *= maxAngularSpeed / MathF.Sqrt(l2);
    }

    internal void BeforeStep(float h)
    {
        if (body == null) return;
        // the speed limit acts between steps, on what game code added (knock-backs, pushes); inside the step the
        // solver keeps whatever speed it needs to resolve contacts
        if (!float.IsPositiveInfinity(maxLinearSpeed) && body.MotionType == MotionType.Dynamic)
        {
            // only what was added since the last step is limited; the speed the solver itself left is kept, or a
            // ragdoll with a joint error to correct would be held back every step and drift off at the limit
            var v0 = (Vector3)body.Velocity;
            float speed = v0.Length();
            float allowed = MathF.Max(maxLinearSpeed, lastStepSpeed);
            if (speed > allowed) body.Velocity = v0 * (allowed / speed);
        }
        preVelocity = body.Velocity;
        preAngularVelocity = body.AngularVelocity;
        if (detectionMode != CollisionDetectionMode.Discrete) GateSweep();
        prePosition = body.Position;
        if (!kinematic || !active)
        {
            hasMoveTarget = hasRotationTarget = false;
            return;
        }
        if (hasMoveTarget)
        {
            body.Velocity = (moveTarget - (Vector3)body.Position) / h;
            moveDriven = true;
        }
        if (hasRotationTarget)
        {
            body.AngularVelocity = AngularVelocityTo(body.Orientation, rotationTarget, h);
            moveDriven = true;
        }
        hasMoveTarget = hasRotationTarget = false;
    }

    /// <summary>
    /// The share of <see cref="Physics.ccdSpeedThreshold"/> a swept body's surface must move at for its sweep to run
    /// this step. Half would do for the pairs the threshold sweeps (a pair closing at it always has one body at half
    /// of it, and a swept body is tested against everything), but the solver speeds bodies up inside the step: with
    /// half, two ragdolls made inside each other were shoved 6–7 units apart in their first steps, unswept; at a
    /// tenth (0.3 units/s, 5 mm a step) they stay a heap and only bodies at rest skip the sweep.
    /// </summary>
    private const float SweepSpeedFraction = 0.1f;

    /// <summary>
    /// A body asking for swept collision gets it only in steps where its surface moves fast enough
    /// (<see cref="SweepSpeedFraction"/>); a ragdoll lying or standing still costs the sweep nothing.
    /// </summary>
    private void GateSweep()
    {
        ref RigidBodyData d = ref body!.Data;
        float surface = ((Vector3)d.Velocity).Length() + ((Vector3)d.AngularVelocity).Length() * SweepReach();
        bool sweep = d.MotionType != MotionType.Static && surface >= SweepSpeedFraction * Physics.ccdSpeedThreshold;
        if (body.EnableCcd != sweep) body.EnableCcd = sweep;
    }

    private float sweepReach = -1f;

    /// <summary>How far the body's shapes reach from its pivot (how fast a turn moves their surface), kept until they change.</summary>
    private float SweepReach()
    {
        if (sweepReach >= 0f) return sweepReach;
        float r = 0f;
        foreach (var shape in body!.Shapes)
        {
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            r = MathF.Max(r, MathF.Max(((Vector3)box.Min).Length(), ((Vector3)box.Max).Length()));
        }
        return sweepReach = r;
    }

    internal void AfterStep()
    {
        if (body == null) return;
        if (moveDriven)
        {
            moveDriven = false;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        if (body.MotionType == MotionType.Dynamic)
        {
            // straight into the body's data: the property also refits the body's box in the broadphase tree, which
            // for every damped ragdoll part after every step cost a tenth of the frame (the next step refits it
            // anyway), and it wakes the body, which kept every ragdoll, a corpse lying still included, from sleeping
            if (dampsByAxis && body.IsActive) body.Data.Velocity = (Vector3)body.Data.Velocity * axisDamping;
            var w = body.AngularVelocity;
            float l2 = w.LengthSquared();
            if (l2 > maxAngularSpeed * maxAngularSpeed) body.AngularVelocity = w * (maxAngularSpeed / MathF.Sqrt(l2));
            lastStepSpeed = ((Vector3)body.Velocity).Length();
        }
        bool runaway = body.MotionType == MotionType.Dynamic && !float.IsPositiveInfinity(maxLinearSpeed)
            && ((Vector3)body.Velocity).LengthSquared() > RunawayFactor * RunawayFactor * maxLinearSpeed * maxLinearSpeed;
        if (runaway || !MathUtil.IsFinite(body.Position) || !MathUtil.IsFinite(body.Velocity) || !MathUtil.IsFinite(body.AngularVelocity) || !IsFinite(body.Orientation))
        {
            // a body that came out of the step as NaN, or (with a speed limit) many times faster than anything
            // the game gives it, is a solver blow-up: it goes back to where it was, at rest
            if (!warnedNaN)
            {
                warnedNaN = true;
                Log.Warning(runaway
                    ? $"physics: '{name}' was thrown at {((Vector3)body.Velocity).Length():0} units/s by the solver; put back at its last pose"
                    : $"physics: '{name}' left the valid range (NaN or infinity); put back at its last pose");
            }
            body.Position = lastBodyPos;
            body.Orientation = lastBodyRot;
            lastStepSpeed = 0f;
            if (body.MotionType != MotionType.Static)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
    }

    /// <summary>Copies the body's pose to the transform when either moved.</summary>
    internal void WriteBack()
    {
        if (body == null || !active) return;
        Vector3 bp = body.Position;
        Quaternion bq = body.Orientation;
        var t = transform;
        if (bp == lastBodyPos && bq == lastBodyRot && t.position == lastPos && t.rotation == lastRot) return;
        // the transform agrees with the body again only if nothing else was pending in it
        bool wasSynced = t.changes == syncedChanges;
        t.SetPositionAndRotation(bp, bq);
        lastBodyPos = bp;
        lastBodyRot = bq;
        lastPos = t.position;
        lastRot = t.rotation;
        if (wasSynced) syncedChanges = t.changes;
    }

    /// <summary>
    /// Takes up an activation of the game object now rather than at the next step, so that a velocity given right
    /// after <c>SetActive(true)</c> is not dropped (and then zeroed by the activation's teleport).
    /// </summary>
    private void CatchUpActivation()
    {
        if (body != null && !active && gameObject.activeInHierarchy) SyncFromTransform();
    }

    /// <summary>Follows activation of the game object and pushes a transform moved by game code to the body.</summary>
    internal void SyncFromTransform()
    {
        if (body == null) return;
        var t = transform;
        // not moved, re-parented or (de)activated since the last sync or write-back
        if (t.changes == syncedChanges) return;
        SyncChanged(t);
        syncedChanges = t.changes;
    }

    /// <summary>The transform's change count this body last agreed with (see <see cref="Transform.changes"/>).</summary>
    private int syncedChanges = -1;

    private void SyncChanged(Transform t)
    {
        if (t.parent != parentRef)
        {
            parentRef = t.parent;
            world!.MarkWriteOrderDirty();
        }
        bool nowActive = gameObject.activeInHierarchy;
        if (nowActive != active)
        {
            active = nowActive;
            ApplyMotionType();
            RefreshColliderFlags();
            for (int i = 0; i < joints.Count; i++) joints[i].UpdateEnabled();
            if (active)
            {
                Teleport(t.position, t.rotation);
                return;
            }
        }
        if (!active) return;
        var p = t.position;
        var q = t.rotation;
        if (Moved(p, q)) Teleport(p, q);
    }

    private void SyncIfMoved()
    {
        if (body == null || !active) return;
        var t = transform;
        var p = t.position;
        var q = t.rotation;
        if (Moved(p, q)) Teleport(p, q);
    }

    private bool Moved(Vector3 p, Quaternion q)
    {
        if (Vector3.DistanceSquared(p, lastPos) > PositionTolerance * PositionTolerance) return true;
        return MaxAbs(q - lastRot) > RotationTolerance && MaxAbs(q + lastRot) > RotationTolerance;
    }

    private void Teleport(Vector3 p, Quaternion q)
    {
        if (body == null) return;
        body.Position = p;
        body.Orientation = q;
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        lastPos = p;
        lastRot = q;
        lastBodyPos = body.Position;
        lastBodyRot = body.Orientation;
    }

    private void RecordPose()
    {
        var t = transform;
        lastPos = t.position;
        lastRot = t.rotation;
        lastBodyPos = body!.Position;
        lastBodyRot = body.Orientation;
    }

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float h)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (dq.W < 0f) dq = -dq;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / h);
    }

    private static float MaxAbs(Quaternion q) => MathF.Max(MathF.Max(MathF.Abs(q.X), MathF.Abs(q.Y)), MathF.Max(MathF.Abs(q.Z), MathF.Abs(q.W)));

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
