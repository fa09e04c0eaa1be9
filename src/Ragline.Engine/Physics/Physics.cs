using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.Physics;

/// <summary>
/// World settings, the layer collision matrix and scene queries. Settings go back to their defaults when the
/// runtime resets; layer names (<see cref="LayerMask.SetLayerName"/>) stay.
/// </summary>
public static class Physics
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly uint[] LayerMasks = CreateMatrix();
        public Vector3 gravityValue = DefaultGravity;
        public int substeps = DefaultSubsteps;
        public (int solver, int relaxation) iterations = DefaultSolverIterations;
        public float ccdSpeed = DefaultCcdSpeedThreshold;
        public int ccdPassCount = DefaultCcdPasses;
        public bool queriesHitTriggers = true;
        public float defaultMaxAngularVelocity = 7f;
        public readonly Collider[] checkBuffer = new Collider[1];
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Bit b of entry a: layers a and b may collide. Read by the collision filter every step.</summary>
    internal static uint[] LayerMasks => S.LayerMasks;

    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Bit b of entry a: layers a and b may collide. Read by the collision filter every step.</summary>

    /// <summary>
    /// Four substeps per step. With two, a ragdoll limb struck at the speed limit opened its joint by 8 to 10 cm for
    /// a frame and a stickman landing from a ten-unit fall by 20 cm; with four the worst is about 3 cm. (Three gave
    /// the same joints but let a flung hand sink past a wall's face.) Now that continuous collision runs only for
    /// moving bodies, substeps are a real share of the world's cost: two take the bare world's step from about 0.38
    /// to 0.24 ms but open joints to 8 cm in hits and falls, and corpses no longer lie still; three (0.32 ms) open
    /// them to 4 cm and a stickman killed standing still creeps along the floor after it lies down.
    /// </summary>
    public const int DefaultSubsteps = 4;

    /// <summary>
    /// Solver and relaxation iterations per substep. Fewer are cheaper (the bare world's step 10-25 % shorter at
    /// (5, 3) down to (2, 1)) but leave a corpse's contacts unresolved: one thrown by a blast still slid 4 to 7 cm
    /// along the floor after it came down at (5, 3) and (4, 2), nearly a metre at (3, 1), where a landing jump
    /// also ends off its feet.
    /// </summary>
    public static readonly (int solver, int relaxation) DefaultSolverIterations = (6, 4);

    public const float DefaultCcdSpeedThreshold = 3f;
    public const int DefaultCcdPasses = 2;

    /// <summary>Gravity acceleration (default (0, −9.81, 0)).</summary>
    public static Vector3 gravity
    {
        get => S.gravityValue;
        set
        {
            if (!MathUtil.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "gravity must be finite");
            S.gravityValue = value;
            PhysicsWorld.Existing?.ApplySettings();
        }
    }

    /// <summary>Substeps per physics step (default <see cref="DefaultSubsteps"/>).</summary>
    public static int subStepCount
    {
        get => S.substeps;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one substep");
            S.substeps = value;
            PhysicsWorld.Existing?.ApplySettings();
        }
    }

    /// <summary>Solver and relaxation iterations per substep (default <see cref="DefaultSolverIterations"/>).</summary>
    public static (int solver, int relaxation) solverIterations
    {
        get => S.iterations;
        set
        {
            if (value.solver < 1 || value.relaxation < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one solver iteration");
            S.iterations = value;
            PhysicsWorld.Existing?.ApplySettings();
        }
    }

    /// <summary>
    /// Pairs of continuous-collision bodies closing slower than this (units/s) are left to the ordinary contacts
    /// (default 3): at 60 steps a second they move 5 cm a step, less than the thinnest limb is thick, so nothing
    /// can pass through anything; skipping the swept test for them roughly halves its cost (resting and walking
    /// ragdolls are almost all slow pairs).
    /// </summary>
    public static float ccdSpeedThreshold
    {
        get => S.ccdSpeed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a speed of 0 or more");
            S.ccdSpeed = value;
            PhysicsWorld.Existing?.ApplySettings();
        }
    }

    /// <summary>Swept-collision passes per step (default 2): a second pass catches what the first one's responses sent into something else.</summary>
    public static int ccdPasses
    {
        get => S.ccdPassCount;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "at least one pass");
            S.ccdPassCount = value;
            PhysicsWorld.Existing?.ApplySettings();
        }
    }

    /// <summary>Whether ray casts and overlaps report trigger colliders (default true).</summary>
    public static bool queriesHitTriggers { get => S.queriesHitTriggers; set => S.queriesHitTriggers = value; }

    /// <summary>The angular speed limit new rigid bodies start with (rad/s, default 7).</summary>
    public static float defaultMaxAngularVelocity { get => S.defaultMaxAngularVelocity; set => S.defaultMaxAngularVelocity = value; }

    /// <summary>The running world (created on first use).</summary>
    public static PhysicsWorld world => PhysicsWorld.Current;

    // ---------------------------------------------------------------- layers

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through each other (or touch again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        bool wasIgnored = GetIgnoreLayerCollision(layer1, layer2);
        if (ignore)
        {
            S.LayerMasks[layer1] &= ~(1u << layer2);
            S.LayerMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            S.LayerMasks[layer1] |= 1u << layer2;
            S.LayerMasks[layer2] |= 1u << layer1;
        }
        if (ignore && !wasIgnored) PhysicsWorld.Existing?.OnFilterChanged();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (S.LayerMasks[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return unchecked((int)S.LayerMasks[layer]);
    }

    private static void CheckLayer(int layer, string param)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(param, layer, "layers run from 0 to 31");
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Pushes transforms moved by game code to their bodies now (queries and steps do this by themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.Existing?.SyncTransforms();

    /// <summary>
    /// Casts a ray and reports the nearest collider hit within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Disabled colliders, and colliders the ray starts inside, are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(origin, direction, out hitInfo, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    /// <summary>Every collider the ray hits, nearest first (allocates the result).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var buffer = new RaycastHit[64];
        int n = PhysicsWorld.Current.RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, true);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    /// <summary>Fills <paramref name="results"/> with the hits (nearest first; the nearest ones when it is too small) and returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, true);

    /// <summary>The colliders touching the sphere (allocates the result; see <see cref="OverlapSphereNonAlloc"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        var w = PhysicsWorld.Current;
        var buffer = new Collider[Math.Max(16, w.ColliderCount)];
        int n = w.OverlapSphere(position, radius, buffer, layerMask);
        Array.Resize(ref buffer, n);
        return buffer;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders touching the sphere and returns how many; allocation-free.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers) =>
        PhysicsWorld.Current.OverlapSphere(position, radius, results, layerMask);


    /// <summary>True when any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers)
    {
        int n = PhysicsWorld.Current.OverlapSphere(position, radius, S.checkBuffer, layerMask);
        S.checkBuffer[0] = null!;
        return n > 0;
    }

    private static uint[] CreateMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }
}
