using System.Buffers;

namespace Ragline.Engine.Core;

/// <summary>
/// The engine's object registry and main loop. One frame (<see cref="Frame"/>) runs:
/// pending starts → physics steps from the scaled-time accumulator (each: FixedUpdate, world step,
/// contacts, sequences waiting for the step) → Update → timed sequences and delayed calls →
/// LateUpdate → end-of-frame sequences → destruction of what was destroyed during the frame.
/// Hosts (window or headless) call <see cref="Frame"/> and then draw.
/// </summary>
public static class Runtime
{
    private static readonly List<GameObject> allObjects = new();
    private static readonly List<MonoBehaviour?> fixedUpdaters = new();
    private static readonly List<MonoBehaviour?> updaters = new();
    private static readonly List<MonoBehaviour?> lateUpdaters = new();
    private static readonly List<MonoBehaviour?> appListeners = new();
    private static readonly List<MonoBehaviour> pendingStart = new();
    private static readonly List<MonoBehaviour> startScratch = new();
    private static readonly List<(EngineObject obj, float due)> delayedDestroy = new();
    private static readonly List<EngineObject> destroyQueue = new();
    private static readonly List<Component> deferredAwake = new();
    private static int buildDepth;
    private static bool listsDirty;
    private static float accumulator;

    public static CoroutineScheduler Coroutines { get; private set; } = new();

    public static InvokeScheduler Invokes { get; private set; } = new();

    /// <summary>The physics world's step, installed by the physics adapter: called once per fixed step after FixedUpdate.</summary>
    public static Action<float>? PhysicsStep { get; set; }

    /// <summary>Called before a physics step's FixedUpdates; the physics adapter pushes moved transforms to bodies here.</summary>
    public static Action? BeforeFixedStep { get; set; }

    /// <summary>Called when the registry is reset (tests, shutdown).</summary>
    public static event Action? Resetting;

    public static Scene? ActiveScene { get; internal set; }

    /// <summary>Largest number of physics steps one frame may run.</summary>
    public static int MaxStepsPerFrame { get; set; } = 8;

    public static int ObjectCount => allObjects.Count;

    public static IReadOnlyList<GameObject> AllObjects => allObjects;

    /// <summary>Physics steps run by the last frame.</summary>
    public static int LastFrameSteps { get; private set; }

    /// <summary>
    /// Ends every object's lifecycle (see <see cref="DestroyAll"/>), then forgets every sequence and resets time: a
    /// clean slate for tests and for a new host. The subsystems listening to <see cref="Resetting"/> clear their own
    /// state after the objects are gone, so a behaviour's OnDestroy still finds the physics world and the audio device.
    /// An exception a teardown callback let through (with <see cref="RethrowExceptions"/> set) is thrown once the reset
    /// is complete.
    /// </summary>
    public static void Reset()
    {
        var failure = TearDown(static _ => true);
        Resetting?.Invoke();
        foreach (var go in allObjects.ToArray())
        {
            // only what a failed teardown left behind; components too, so a singleton held in a static field reads as gone
            foreach (var c in go.Components) c.IsDestroyed = true;
            go.IsDestroyed = true;
        }
        allObjects.Clear();
        fixedUpdaters.Clear();
        updaters.Clear();
        lateUpdaters.Clear();
        appListeners.Clear();
        pendingStart.Clear();
        delayedDestroy.Clear();
        destroyQueue.Clear();
        deferredAwake.Clear();
        buildDepth = 0;
        accumulator = 0f;
        listsDirty = false;
        Coroutines = new CoroutineScheduler();
        Invokes = new InvokeScheduler();
        Time.Reset();
        SceneManager.ResetInternal();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>
    /// Destroys every object at once, the ones kept with DontDestroyOnLoad too, through the same lifecycle end as
    /// <see cref="EngineObject.Destroy"/>: each behaviour that woke gets OnDisable (if it was enabled) and then OnDestroy,
    /// exactly once, and its sequences and delayed calls are dropped. The hosts call it when they close.
    /// </summary>
    public static void DestroyAll()
    {
        var failure = TearDown(static _ => true);
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    /// <summary>How many times a teardown goes round again for the objects its own callbacks created.</summary>
    private const int TeardownRounds = 8;

    /// <summary>
    /// The one teardown of many objects (a scene change, a reset, a host closing). The order: the scene's objects before
    /// those kept with DontDestroyOnLoad (a screen's OnDestroy still finds the long-lived services), the newest root first
    /// (a match's stickmen go before the session that made them), each tree children first as <see cref="Destroy"/> does.
    /// Objects a callback creates on the way are torn down in a further round; what is still there after
    /// <see cref="TeardownRounds"/> rounds is logged and left to the caller. Returns the first exception a callback let
    /// through, after finishing the rest.
    /// </summary>
    private static Exception? TearDown(Func<GameObject, bool> which)
    {
        Exception? failure = null;
        var roots = new List<GameObject>();
        for (int round = 0; ; round++)
        {
            roots.Clear();
            for (int pass = 0; pass < 2; pass++)
            {
                bool persistent = pass == 1;
                for (int i = allObjects.Count - 1; i >= 0; i--)
                {
                    var go = allObjects[i];
                    if (go.IsDestroyed || go.TearingDown || go.transform.parent != null) continue;
                    if ((go.scene == SceneManager.PersistentScene) != persistent || !which(go)) continue;
                    roots.Add(go);
                }
            }
            if (roots.Count == 0) return failure;
            if (round == TeardownRounds)
            {
                Log.Warning($"Teardown: objects made during teardown kept making more; {roots.Count} left after {TeardownRounds} rounds");
                return failure;
            }
            foreach (var go in roots)
            {
                try
                {
                    DestroyGameObject(go);
                }
                catch (Exception e)
                {
                    failure ??= e;
                    // what the failed teardown did not reach is still marked, so it is not taken again
                    go.TearingDown = true;
                }
            }
        }
    }

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Within a build (template instantiation, scene construction) components are not awoken as they are
    /// added; the builder first sets their fields, and <see cref="EndBuild"/> awakes them all in order.
    /// </summary>
    public static void BeginBuild() => buildDepth++;

    public static void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        buildDepth--;
        if (buildDepth > 0) return;
        int n = deferredAwake.Count;
        var list = ArrayPool<Component>.Shared.Rent(n);
        deferredAwake.CopyTo(list);
        deferredAwake.Clear();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c.IsDestroyed) continue;
                if (c is MonoBehaviour mb && mb.gameObject.activeInHierarchy) Wake(mb);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(list, clearArray: true);
        }
    }

    public static bool IsBuilding => buildDepth > 0;

    private static void DeferAwake(MonoBehaviour mb)
    {
        if (!deferredAwake.Contains(mb)) deferredAwake.Add(mb);
    }

    internal static void Register(GameObject go) => allObjects.Add(go);

    internal static void OnComponentAdded(Component c)
    {
        if (c is not MonoBehaviour mb) return;
        mb.mask = MonoBehaviour.MaskOf(mb.GetType());
        if (buildDepth > 0)
        {
            deferredAwake.Add(mb);
            return;
        }
        if (mb.gameObject.activeInHierarchy) Wake(mb);
    }

    private static void Wake(MonoBehaviour mb)
    {
        if (!mb.awoken)
        {
            mb.awoken = true;
            Safe(mb, static m => m.Awake(), "Awake");
            if (mb.IsDestroyed || mb.IsPendingDestroy) return;
        }
        if (mb.enabled && mb.gameObject.activeInHierarchy) Enable(mb);
    }

    private static void Enable(MonoBehaviour mb)
    {
        if (mb.enableCalled) return;
        mb.enableCalled = true;
        if ((mb.mask & CallbackMask.FixedUpdate) != 0) fixedUpdaters.Add(mb);
        if ((mb.mask & CallbackMask.Update) != 0) updaters.Add(mb);
        if ((mb.mask & CallbackMask.LateUpdate) != 0) lateUpdaters.Add(mb);
        if ((mb.mask & CallbackMask.Application) != 0) appListeners.Add(mb);
        if (!mb.started) pendingStart.Add(mb);
        Safe(mb, static m => m.OnEnable(), "OnEnable");
    }

    private static void Disable(MonoBehaviour mb)
    {
        if (!mb.enableCalled) return;
        mb.enableCalled = false;
        RemoveFrom(fixedUpdaters, mb);
        RemoveFrom(updaters, mb);
        RemoveFrom(lateUpdaters, mb);
        RemoveFrom(appListeners, mb);
        Safe(mb, static m => m.OnDisable(), "OnDisable");
    }

    private static void RemoveFrom(List<MonoBehaviour?> list, MonoBehaviour mb)
    {
        int i = list.IndexOf(mb);
        if (i >= 0)
        {
            list[i] = null;
            listsDirty = true;
        }
    }

    internal static void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (b is not MonoBehaviour mb || !mb.gameObject.activeInHierarchy) return;
        // inside a build the component wakes at EndBuild, once the builder has set its fields
        if (buildDepth > 0 && !mb.awoken)
        {
            DeferAwake(mb);
            return;
        }
        if (enabled)
        {
            if (!mb.awoken) Wake(mb);
            else Enable(mb);
        }
        else
        {
            Disable(mb);
        }
    }

    internal static void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (!active) Coroutines.StopAllOn(go);
        ApplyActive(go, go, active);
    }

    // every object under the root, depth first; an inactive one below the root is left as it is (its children are
    // still visited, and find themselves inactive in the hierarchy)
    private static void ApplyActive(GameObject o, GameObject root, bool active)
    {
        if (o == root || o.activeSelf)
        {
            // a copy of the component list: OnEnable and OnDisable may add or remove components
            var list = o.ComponentList;
            int n = list.Count;
            var copy = ArrayPool<Component>.Shared.Rent(n);
            list.CopyTo(copy);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    if (copy[i] is not MonoBehaviour mb || mb.IsDestroyed) continue;
                    if (active)
                    {
                        if (buildDepth > 0 && !mb.awoken)
                        {
                            DeferAwake(mb);
                            continue;
                        }
                        if (o.activeInHierarchy) Wake(mb);
                    }
                    else
                    {
                        Disable(mb);
                    }
                }
            }
            finally
            {
                ArrayPool<Component>.Shared.Return(copy, clearArray: true);
            }
        }
        var t = o.transform;
        for (int i = 0; i < t.childCount; i++) ApplyActive(t.GetChild(i).gameObject, root, active);
    }

    // ---------------------------------------------------------------- destruction

    internal static void RequestDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("destroy the game object, not its transform");
        if (delay > 0f)
        {
            delayedDestroy.Add((obj, Time.time + delay));
            return;
        }
        if (obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        destroyQueue.Add(obj);
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj is Transform) throw new InvalidOperationException("destroy the game object, not its transform");
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed || go.TearingDown) return;
        go.TearingDown = true;
        Coroutines.StopAllOn(go);
        // children first, so parents still exist while children clean up (copies: the lists change on the way)
        var t = go.transform;
        int children = t.childCount;
        if (children > 0)
        {
            var copy = ArrayPool<Transform>.Shared.Rent(children);
            for (int i = 0; i < children; i++) copy[i] = t.GetChild(i);
            try
            {
                for (int i = 0; i < children; i++) DestroyGameObject(copy[i].gameObject);
            }
            finally
            {
                ArrayPool<Transform>.Shared.Return(copy, clearArray: true);
            }
        }
        var list = go.ComponentList;
        int n = list.Count;
        var components = ArrayPool<Component>.Shared.Rent(n);
        list.CopyTo(components);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (c is Transform) continue;
                DestroyComponent(c);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        go.transform.DetachFromParentForDestroy();
        go.transform.IsDestroyed = true;
        go.IsDestroyed = true;
        allObjects.Remove(go);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.TearingDown) return;
        c.TearingDown = true;
        if (c is MonoBehaviour mb)
        {
            Invokes.CancelAll(mb);
            Coroutines.StopAll(mb);
            bool wasEnabled = mb.enableCalled;
            Disable(mb);
            pendingStart.Remove(mb);
            if (mb.awoken || wasEnabled) Safe(mb, static m => m.OnDestroy(), "OnDestroy");
        }
        c.OnRemovedInternal();
        c.IsDestroyed = true;
        c.gameObject.RemoveComponent(c);
    }

    private static void ProcessDestroyQueue()
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, due) = delayedDestroy[i];
            if (obj.IsDestroyed)
            {
                delayedDestroy.RemoveAt(i);
                continue;
            }
            if (Time.time + CoroutineScheduler.TimeEpsilon >= due)
            {
                delayedDestroy.RemoveAt(i);
                if (!obj.IsPendingDestroy)
                {
                    obj.IsPendingDestroy = true;
                    destroyQueue.Add(obj);
                }
            }
        }
        while (destroyQueue.Count > 0)
        {
            // what the batch destroys may ask for more destruction: that is the next batch
            int n = destroyQueue.Count;
            var batch = ArrayPool<EngineObject>.Shared.Rent(n);
            destroyQueue.CopyTo(batch);
            destroyQueue.Clear();
            try
            {
                for (int i = 0; i < n; i++) DestroyNow(batch[i]);
            }
            finally
            {
                ArrayPool<EngineObject>.Shared.Return(batch, clearArray: true);
            }
        }
    }

    internal static void MarkPersistent(GameObject go)
    {
        var root = go.transform.root.gameObject;
        root.VisitHierarchy(o => o.scene = SceneManager.PersistentScene);
    }

    // ---------------------------------------------------------------- queries

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        foreach (var go in allObjects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal static List<T> FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    internal static void FindObjectsOfType<T>(List<T> into, bool includeInactive) where T : Component
    {
        into.Clear();
        for (int i = 0; i < allObjects.Count; i++)
        {
            var go = allObjects[i];
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            var components = go.ComponentList;
            for (int k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is T t && !c.IsDestroyed) into.Add(t);
            }
        }
    }

    internal static GameObject? FindGameObject(string name)
    {
        foreach (var go in allObjects)
        {
            if (!go.IsDestroyed && go.activeInHierarchy && go.name == name) return go;
        }
        return null;
    }

    /// <summary>
    /// Destroys at once every root object that belongs to <paramref name="scene"/> (every scene when null), except those
    /// kept with DontDestroyOnLoad, in the order of <see cref="TearDown"/>.
    /// </summary>
    internal static void DestroySceneObjects(Scene? scene)
    {
        var failure = TearDown(go => go.scene != SceneManager.PersistentScene && (scene == null || go.scene == scene));
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }

    // ---------------------------------------------------------------- the loop

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds.</summary>
    public static void Frame(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f) realDeltaTime = 0f;
        float realDt = MathF.Min(realDeltaTime, Time.maximumDeltaTime);
        Time.frameCount++;
        Time.unscaledDeltaTime = realDt;
        Time.realtimeSinceStartup += realDeltaTime;
        Time.unscaledTime += realDt;
        float dt = realDt * Time.timeScale;

        AllocationProbe.Begin();
        RunPendingStarts();

        accumulator += dt;
        int steps = 0;
        float h = Time.fixedDeltaTime;
        while (accumulator >= h - 1e-6f && steps < MaxStepsPerFrame)
        {
            accumulator -= h;
            steps++;
            FixedStep(h);
            h = Time.fixedDeltaTime;
        }
        if (steps == MaxStepsPerFrame && accumulator > h) accumulator = 0f;
        if (accumulator < 0f) accumulator = 0f;
        LastFrameSteps = steps;

        Time.deltaTime = dt;
        Time.time += dt;
        RunPendingStarts();
        Each(updaters, static m => m.Update(), "Update");
        AllocationProbe.Begin();
        Coroutines.TickFrame();
        AllocationProbe.End(null, "sequences");
        AllocationProbe.Begin();
        Invokes.Tick();
        AllocationProbe.End(null, "delayed calls");
        Each(lateUpdaters, static m => m.LateUpdate(), "LateUpdate");
        AllocationProbe.Begin();
        Coroutines.TickEndOfFrame();
        AllocationProbe.End(null, "sequences");
        AllocationProbe.Begin();
        SceneManager.TickLoads();
        AllocationProbe.End(null, "scene loads");
        AllocationProbe.Begin();
        ProcessDestroyQueue();
        Compact();
        AllocationProbe.End(null, "destruction");
        AllocationProbe.End(null, "frame loop");
    }

    /// <summary>One physics step: FixedUpdate, the world step (with contact callbacks), then sequences waiting for the step.</summary>
    public static void FixedStep(float h)
    {
        Time.inFixedTimeStep = true;
        float savedDelta = Time.deltaTime;
        Time.deltaTime = h;
        try
        {
            RunPendingStarts();
            AllocationProbe.Begin();
            BeforeFixedStep?.Invoke();
            AllocationProbe.End(null, "physics sync");
            Each(fixedUpdaters, static m => m.FixedUpdate(), "FixedUpdate");
            AllocationProbe.Begin();
            PhysicsStep?.Invoke(h);
            AllocationProbe.End(null, "physics step");
            Time.fixedTime += h;
            AllocationProbe.Begin();
            Coroutines.TickFixed();
            AllocationProbe.End(null, "sequences");
            AllocationProbe.Begin();
            ProcessDestroyQueue();
            AllocationProbe.End(null, "destruction");
        }
        finally
        {
            Time.inFixedTimeStep = false;
            Time.deltaTime = savedDelta;
        }
    }

    /// <summary>Tells the application-pause listeners that the game lost (true) or regained (false) focus.</summary>
    public static void ApplicationPause(bool paused)
    {
        foreach (var mb in appListeners.ToArray())
        {
            if (mb != null && mb.isActiveAndEnabled) Safe(mb, m => m.OnApplicationPause(paused), "OnApplicationPause");
        }
    }

    public static void ApplicationQuit()
    {
        foreach (var mb in appListeners.ToArray())
        {
            if (mb != null && mb.isActiveAndEnabled) Safe(mb, static m => m.OnApplicationQuit(), "OnApplicationQuit");
        }
    }

    internal static void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            startScratch.Clear();
            startScratch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var mb in startScratch)
            {
                if (mb.started || mb.IsDestroyed || !mb.isActiveAndEnabled) continue;
                mb.started = true;
                Safe(mb, static m => m.Start(), "Start");
            }
        }
    }

    private static void Each(List<MonoBehaviour?> list, Action<MonoBehaviour> call, string what)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var mb = list[i];
            if (mb == null || !mb.started || mb.IsPendingDestroy) continue;
            Safe(mb, call, what);
        }
    }

    private static void Compact()
    {
        if (!listsDirty) return;
        fixedUpdaters.RemoveAll(static m => m is null);
        updaters.RemoveAll(static m => m is null);
        lateUpdaters.RemoveAll(static m => m is null);
        appListeners.RemoveAll(static m => m is null);
        listsDirty = false;
    }

    /// <summary>When set, exceptions thrown by behaviours propagate instead of being logged (tests use this to fail loudly).</summary>
    public static bool RethrowExceptions { get; set; }

    private static void Safe(MonoBehaviour mb, Action<MonoBehaviour> call, string what)
    {
        AllocationProbe.Begin();
        try
        {
            if (RethrowExceptions)
            {
                call(mb);
                return;
            }
            try
            {
                call(mb);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{mb.GetType().Name}.{what} on '{mb.name}'");
            }
        }
        finally
        {
            AllocationProbe.End(mb.GetType(), what);
        }
    }
}
