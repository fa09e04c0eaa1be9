using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ragline.Engine.Core;

namespace Ragline.Engine.Physics;

/// <summary>
/// Owns the Jitter world and every physics component registered with it, and runs the physics step the runtime
/// calls once per fixed step:
/// <list type="number">
/// <item>push transforms that game code moved to their bodies (also done before FixedUpdate);</item>
/// <item>constant forces, kinematic moves, and the continuous forces collected since the last step;</item>
/// <item><c>World.Step(h, false)</c>: 4 substeps, solver iterations (6, 4), deterministic solve order;
/// continuous forces are spread over the substeps in <c>PreSubStep</c>, so they act in the step they were added
/// (no lag, no hop); angular speeds are clamped per substep;</item>
/// <item>joint breaks, then body poses written back to their transforms (parents before children);</item>
/// <item>contact callbacks (enter / stay / exit), on the calling thread, after the world finished stepping, so a
/// callback may create, destroy or re-layer anything.</item>
/// </list>
/// The world is created on first use and disposed when the runtime resets.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public PhysicsWorld? current;
        public bool hooked;
    }

    private static State S => EngineContext.Current.Get<State>();


    private readonly World world;
    private readonly CollisionFilter filter;
    private readonly ContactTracker contacts;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Rigidbody> writeOrder = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Joint> joints = new();
    private readonly List<ConstantForce> constantForces = new();
    private readonly List<Rigidbody> forced = new();
    private readonly List<Rigidbody> spinning = new();
    private bool spinningFound;
    private readonly Dictionary<ulong, ColliderShape> shapesById = new();
    private readonly List<IDynamicTreeProxy> queryScratch = new();
    private readonly List<Collider> overlapScratch = new();
    private readonly Action<float> stepHook;
    private readonly Action syncHook;
    private readonly Action<Arbiter> beginHandler;
    private readonly Action<Arbiter> endHandler;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private bool writeOrderDirty;
    private int queryMask;
    private bool queryTriggers;
    private bool disposed;
    private bool inStep;
    private float stepDt = Time.DefaultFixedDeltaTime;

    private PhysicsWorld()
    {
        world = new World
        {
            Gravity = Physics.gravity,
            SubstepCount = Physics.subStepCount,
            SolverIterations = Physics.solverIterations,
            SolveMode = SolveMode.Deterministic,
            CcdIterations = Physics.ccdPasses,
            CcdVelocityThreshold = Physics.ccdSpeedThreshold,
        };
        filter = new CollisionFilter(Physics.LayerMasks);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        world.PreSubStep += OnPreSubStep;
        world.PostStep += _ => spinningFound = false;
        world.IslandDeactivated += OnIslandDeactivated;
        contacts = new ContactTracker(shapesById, world);
        beginHandler = contacts.OnBegin;
        endHandler = contacts.OnEnd;
        rayPre = RayPre;
        rayPost = RayPost;
        stepHook = Step;
        syncHook = SyncTransforms;
        Runtime.PhysicsStep = stepHook;
        Runtime.BeforeFixedStep = syncHook;
    }

    /// <summary>The world of the running game, created on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var s = S;
            if (s.current == null || s.current.disposed)
            {
                s.current = new PhysicsWorld();
                // the world goes with its game
                if (!s.hooked) Runtime.Resetting += DisposeCurrent;
                s.hooked = true;
            }
            return s.current;
        }
    }

    internal static PhysicsWorld? Existing => S.current is { disposed: false } ? S.current : null;

    /// <summary>The underlying Jitter world, for what the components do not cover. Do not remove bodies the components own.</summary>
    public World Jitter => world;

    public bool IsDisposed => disposed;

    public int BodyCount => bodies.Count;

    public int ColliderCount => colliders.Count;

    public int JointCount => joints.Count;

    /// <summary>Collider pairs currently tracked for contact callbacks.</summary>
    public int ContactPairCount => contacts.Count;

    /// <summary>Physics steps run by this world.</summary>
    public long StepCount { get; private set; }

    internal float StepDt => stepDt;

    internal int SubstepCount => world.SubstepCount;

    internal CollisionFilter Filter => filter;

    internal ContactTracker Contacts => contacts;

    internal static void DisposeCurrent()
    {
        S.current?.Dispose();
        S.current = null;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Runtime.PhysicsStep == stepHook) Runtime.PhysicsStep = null;
        if (Runtime.BeforeFixedStep == syncHook) Runtime.BeforeFixedStep = null;
        foreach (var rb in bodies) rb.Detach();
        foreach (var c in colliders) c.Detach();
        foreach (var j in joints) j.Detach();
        foreach (var cf in constantForces) cf.Detach();
        bodies.Clear();
        writeOrder.Clear();
        colliders.Clear();
        joints.Clear();
        constantForces.Clear();
        forced.Clear();
        spinning.Clear();
        shapesById.Clear();
        contacts.Clear();
        world.Dispose();
    }

    // ---------------------------------------------------------------- settings

    internal void ApplySettings()
    {
        world.Gravity = Physics.gravity;
        world.SubstepCount = Physics.subStepCount;
        world.SolverIterations = Physics.solverIterations;
        world.CcdVelocityThreshold = Physics.ccdSpeedThreshold;
        world.CcdIterations = Physics.ccdPasses;
        foreach (var j in joints) j.OnTimingChanged();
    }

    /// <summary>The layer matrix changed: drop cached contacts so pairs that may no longer touch separate at once.</summary>
    internal void OnFilterChanged()
    {
        foreach (var rb in bodies)
        {
            if (rb.body is not { } b || b.Contacts.Count == 0) continue;
            b.ClearContactCache();
            if (b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
        }
    }

    // ---------------------------------------------------------------- registration

    internal RigidBody CreateBody(object owner)
    {
        var b = world.CreateRigidBody();
        b.Tag = owner;
        b.BeginCollide += beginHandler;
        b.EndCollide += endHandler;
        return b;
    }

    internal void DestroyBody(RigidBody b)
    {
        if (!b.IsValid) return;
        b.BeginCollide -= beginHandler;
        b.EndCollide -= endHandler;
        world.Remove(b);
    }

    internal void RegisterShape(ColliderShape s) => shapesById[s.ShapeId] = s;

    internal void UnregisterShape(ColliderShape s)
    {
        shapesById.Remove(s.ShapeId);
        contacts.Purge(s);
    }

    internal void AddBody(Rigidbody rb)
    {
        bodies.Add(rb);
        writeOrderDirty = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        bodies.Remove(rb);
        forced.Remove(rb);
        spinning.Remove(rb);
        writeOrderDirty = true;
    }

    internal void AddCollider(Collider c) => colliders.Add(c);

    internal void RemoveCollider(Collider c) => colliders.Remove(c);

    internal void AddJoint(Joint j) => joints.Add(j);

    internal void RemoveJoint(Joint j) => joints.Remove(j);

    internal void AddConstantForce(ConstantForce cf) => constantForces.Add(cf);

    internal void RemoveConstantForce(ConstantForce cf) => constantForces.Remove(cf);

    internal void MarkForced(Rigidbody rb) => forced.Add(rb);

    internal void MarkWriteOrderDirty() => writeOrderDirty = true;

    internal IReadOnlyList<Joint> Joints => joints;

    // ---------------------------------------------------------------- the step

    /// <summary>
    /// Pushes transforms that game code moved (teleports) to their bodies and shapes, follows activation and
    /// scale changes, and builds joints that are waiting. Runs before FixedUpdate, before each step and before queries.
    /// </summary>
    public void SyncTransforms()
    {
        if (disposed) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].SyncFromTransform();
        for (int i = 0; i < colliders.Count; i++) colliders[i].SyncFromTransform();
        for (int i = 0; i < joints.Count; i++) joints[i].Sync();
    }

    /// <summary>One physics step of <paramref name="h"/> seconds (the runtime calls this once per fixed step).</summary>
    public void Step(float h)
    {
        if (disposed || !(h > 0f) || !float.IsFinite(h)) return;
        if (inStep)
        {
            Log.Warning("physics: a step was requested from inside a physics step (a contact callback?); ignored");
            return;
        }
        inStep = true;
        try
        {
            StepInner(h);
        }
        finally
        {
            inStep = false;
        }
    }

    private void StepInner(float h)
    {
        SyncTransforms();
        if (h != stepDt)
        {
            stepDt = h;
            for (int i = 0; i < bodies.Count; i++) bodies[i].ApplyDamping();
            for (int i = 0; i < joints.Count; i++) joints[i].OnTimingChanged();
        }
        for (int i = 0; i < constantForces.Count; i++) constantForces[i].ApplyForStep();
        for (int i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(h);
        for (int i = 0; i < forced.Count; i++) forced[i].PrepareContinuousForces();

        filter.StepDt = h;
        world.Step(h, false);
        filter.EndStep();
        StepCount++;

        for (int i = 0; i < forced.Count; i++) forced[i].ClearContinuousForces();
        forced.Clear();
        for (int i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
        float hs = h / world.SubstepCount;
        for (int i = 0; i < joints.Count; i++) joints[i].CheckBreak(hs);
        WriteBack();
        contacts.Dispatch(world.SubstepCount);
    }

    /// <summary>
    /// A group of bodies that fell asleep is at rest: the library keeps the small speeds they dozed off with, which
    /// game code would read as motion and which would start them creeping again the moment they are woken.
    /// </summary>
    private static void OnIslandDeactivated(Island island)
    {
        foreach (var b in island.Bodies)
        {
            if (b.MotionType != MotionType.Dynamic) continue;
            ref RigidBodyData d = ref b.Data;
            d.Velocity = JVector.Zero;
            d.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>
    /// The bodies the angular speed clamp can act on in this step: dynamic and awake. Which bodies are awake is
    /// settled before the first substep and does not change until the step ends, so the list is made once a step
    /// and the other substeps walk only these (most of a match's bodies are asleep or static).
    /// </summary>
    private void FindSpinning()
    {
        spinningFound = true;
        spinning.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].CanSpin) spinning.Add(bodies[i]);
        }
    }

    private void OnPreSubStep(TimeStep ts)
    {
        float hs = ts.SubstepDt;
        for (int i = 0; i < forced.Count; i++) forced[i].IntegrateContinuousForces(hs);
        if (!spinningFound) FindSpinning();
        for (int i = 0; i < spinning.Count; i++) spinning[i].ClampAngularSpeed();
    }

    private void WriteBack()
    {
        if (writeOrderDirty) RebuildWriteOrder();
        for (int i = 0; i < writeOrder.Count; i++) writeOrder[i].WriteBack();
    }

    private void RebuildWriteOrder()
    {
        writeOrderDirty = false;
        writeOrder.Clear();
        writeOrder.AddRange(bodies);
        foreach (var rb in writeOrder) rb.depth = Depth(rb.transform);
        // stable insertion sort: parents (smaller depth) first, registration order otherwise
        for (int i = 1; i < writeOrder.Count; i++)
        {
            var x = writeOrder[i];
            int j = i - 1;
            while (j >= 0 && writeOrder[j].depth > x.depth)
            {
                writeOrder[j + 1] = writeOrder[j];
                j--;
            }
            writeOrder[j + 1] = x;
        }
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p != null; p = p.parent) d++;
        return d;
    }

    // ---------------------------------------------------------------- queries

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && s.Collides && ((queryMask >> s.Layer) & 1) != 0 && (queryTriggers || !s.IsTrigger);

    // a ray that starts inside a collider does not report it (its normal comes back zero)
    private static bool RayPost(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0f;

    private bool Accepts(ColliderShape s) =>
        s.Collides && ((queryMask >> s.Layer) & 1) != 0 && (queryTriggers || !s.IsTrigger);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (disposed || !TryNormalize(direction, out var dir) || !MathUtil.IsFinite(origin) || !(maxDistance > 0f)) return false;
        SyncTransforms();
        queryMask = layerMask;
        queryTriggers = Physics.queriesHitTriggers;
        if (!world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        hit.collider = s.Collider;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = normal;
        return true;
    }

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, bool sort)
    {
        if (disposed || results.Length == 0 || !TryNormalize(direction, out var dir) || !MathUtil.IsFinite(origin) || !(maxDistance > 0f)) return 0;
        SyncTransforms();
        queryMask = layerMask;
        queryTriggers = Physics.queriesHitTriggers;
        queryScratch.Clear();
        JVector o = origin;
        JVector d = dir;
        world.DynamicTree.Query(queryScratch, o, d);
        int n = 0;
        foreach (var proxy in queryScratch)
        {
            if (proxy is not ColliderShape s || !Accepts(s)) continue;
            if (!s.RayCast(o, d, out var normal, out float lambda) || lambda > maxDistance || normal.LengthSquared() == 0f) continue;
            var h = new RaycastHit { collider = s.Collider, distance = lambda, point = origin + dir * lambda, normal = normal };
            if (n < results.Length) results[n++] = h;
            else if (sort)
            {
                // keep the nearest ones when the buffer is full
                int far = 0;
                for (int k = 1; k < n; k++) if (CompareDistance(results[k], results[far]) > 0) far = k;
                if (CompareDistance(results[far], h) > 0) results[far] = h;
            }
        }
        queryScratch.Clear();
        // a span's sort takes the comparison as it is; an array's sort with a comparer makes a delegate of it each call
        if (sort) results.AsSpan(0, n).Sort(CompareDistance);
        return n;
    }

    internal int OverlapSphere(Vector3 centre, float radius, Collider[] results, int layerMask)
    {
        if (disposed || results.Length == 0 || !MathUtil.IsFinite(centre) || !(radius >= 0f)) return 0;
        SyncTransforms();
        queryMask = layerMask;
        queryTriggers = Physics.queriesHitTriggers;
        queryScratch.Clear();
        JVector c = centre;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        world.DynamicTree.Query(queryScratch, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        overlapScratch.Clear();
        foreach (var proxy in queryScratch)
        {
            if (proxy is not ColliderShape s || !Accepts(s) || s.RigidBody is not { } b) continue;
            if (!NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, b.Orientation, c, b.Position)) continue;
            overlapScratch.Add(s.Collider);
        }
        queryScratch.Clear();
        // The tree hands its leaves out in the order of its current shape, and that shape follows the order the
        // library met pairs in, which it keeps in a table hashed with the process's own random seed: two runs of
        // one seeded match would see a blast's colliders in different orders, and the first part a blast reaches
        // takes the damage (the hit cooldown turns the others away). Colliders in the order they were made answer
        // alike in every run, and a full buffer keeps the same ones.
        var found = CollectionsMarshal.AsSpan(overlapScratch);
        found.Sort(CompareMade);
        int n = Math.Min(found.Length, results.Length);
        found[..n].CopyTo(results);
        overlapScratch.Clear();
        return n;
    }

    private static bool TryNormalize(Vector3 v, out Vector3 dir)
    {
        float len = v.Length();
        if (!(len > 0f) || !float.IsFinite(len))
        {
            dir = default;
            return false;
        }
        dir = v / len;
        return true;
    }

    // hits at one distance go in the order their colliders were made, not in the tree's order (see OverlapSphere)
    private static readonly Comparison<RaycastHit> CompareDistance = static (a, b) =>
        a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.InstanceId.CompareTo(b.collider.InstanceId);

    private static readonly Comparison<Collider> CompareMade = static (a, b) => a.InstanceId.CompareTo(b.InstanceId);
}
