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
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<GameObject> allObjects = new();
        public readonly List<MonoBehaviour?> fixedUpdaters = new();
        public readonly List<MonoBehaviour?> updaters = new();
        public readonly List<MonoBehaviour?> lateUpdaters = new();
        public readonly List<MonoBehaviour?> appListeners = new();
        public readonly List<MonoBehaviour> pendingStart = new();
        public readonly List<MonoBehaviour> startScratch = new();
        public readonly List<EngineObject> destroyQueue = new();
        public readonly List<Component> deferredAwake = new();
        public int buildDepth;
        public bool listsDirty;
        public float accumulator;
        public CoroutineScheduler Coroutines = new();
        public InvokeScheduler Invokes = new();
        public Action<float>? PhysicsStep;
        public Action? BeforeFixedStep;
        public Action? Resetting;
        public Scene? ActiveScene;
        public int MaxStepsPerFrame = 8;
        public int LastFrameSteps;
        public bool RethrowExceptions;
        public readonly List<(EngineObject obj, float due)> delayedDestroy = new();
    }

    private static State S => EngineContext.Current.Get<State>();


    public static CoroutineScheduler Coroutines { get => S.Coroutines; private set => S.Coroutines = value; }

    public static InvokeScheduler Invokes { get => S.Invokes; private set => S.Invokes = value; }

    /// <summary>The physics world's step, installed by the physics adapter: called once per fixed step after FixedUpdate.</summary>
    public static Action<float>? PhysicsStep { get => S.PhysicsStep; set => S.PhysicsStep = value; }

    /// <summary>Called before a physics step's FixedUpdates; the physics adapter pushes moved transforms to bodies here.</summary>
    public static Action? BeforeFixedStep { get => S.BeforeFixedStep; set => S.BeforeFixedStep = value; }

    /// <summary>Called when the context ends, after every object's teardown: subsystems release what they hold.</summary>
    public static event Action? Resetting { add => S.Resetting += value; remove => S.Resetting -= value; }

    public static Scene? ActiveScene { get => S.ActiveScene; internal set => S.ActiveScene = value; }

    /// <summary>Largest number of physics steps one frame may run.</summary>
    public static int MaxStepsPerFrame { get => S.MaxStepsPerFrame; set => S.MaxStepsPerFrame = value; }

    public static int ObjectCount => S.allObjects.Count;

    public static IReadOnlyList<GameObject> AllObjects => S.allObjects;

    /// <summary>Physics steps run by the last frame.</summary>
    public static int LastFrameSteps { get => S.LastFrameSteps; private set => S.LastFrameSteps = value; }

    /// <summary>
    /// Ends the current game and starts a new one: the current context is disposed (every object's lifecycle ends, see
    /// <see cref="DestroyAll"/>) and a fresh context, with its own time, sequences, physics world and settings, becomes
    /// current for the calling flow. The saved data is the player's, not the game's: the new context keeps the
    /// preference store in use. An exception a teardown callback let through (with <see cref="RethrowExceptions"/>
    /// set) is thrown once the new context is in place.
    /// </summary>
    public static void Reset()
    {
        var old = EngineContext.Current;
        var prefs = Prefs.PlayerPrefs.Store;
        try
        {
            old.Dispose();
        }
        finally
        {
            EngineContext.StartNew();
            Prefs.PlayerPrefs.Use(prefs);
        }
    }

    /// <summary>
    /// The end of a context, after its objects' teardown: the subsystems listening to <see cref="Resetting"/> let go of
    /// what they hold (the physics world, the sound), and whatever a failed teardown left behind is marked destroyed —
    /// components too, so a reference kept somewhere reads as gone.
    /// </summary>
    internal static void ForgetAll()
    {
        var s = S;
        s.Resetting?.Invoke();
        foreach (var go in s.allObjects.ToArray())
        {
            foreach (var c in go.Components) c.IsDestroyed = true;
            go.IsDestroyed = true;
        }
        s.allObjects.Clear();
        s.fixedUpdaters.Clear();
        s.updaters.Clear();
        s.lateUpdaters.Clear();
        s.appListeners.Clear();
        s.pendingStart.Clear();
        s.delayedDestroy.Clear();
        s.destroyQueue.Clear();
        s.deferredAwake.Clear();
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
                for (int i = S.allObjects.Count - 1; i >= 0; i--)
                {
                    var go = S.allObjects[i];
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
    public static void BeginBuild() => S.buildDepth++;

    public static void EndBuild()
    {
        if (S.buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        S.buildDepth--;
        if (S.buildDepth > 0) return;
        int n = S.deferredAwake.Count;
        var list = ArrayPool<Component>.Shared.Rent(n);
        S.deferredAwake.CopyTo(list);
        S.deferredAwake.Clear();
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

    public static bool IsBuilding => S.buildDepth > 0;

    private static void DeferAwake(MonoBehaviour mb)
    {
        if (!S.deferredAwake.Contains(mb)) S.deferredAwake.Add(mb);
    }

    internal static void Register(GameObject go) => S.allObjects.Add(go);

    internal static void OnComponentAdded(Component c)
    {
        if (c is not MonoBehaviour mb) return;
        mb.mask = mb.OverriddenCallbacks();
        if (S.buildDepth > 0)
        {
            S.deferredAwake.Add(mb);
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
        if ((mb.mask & CallbackMask.FixedUpdate) != 0) S.fixedUpdaters.Add(mb);
        if ((mb.mask & CallbackMask.Update) != 0) S.updaters.Add(mb);
        if ((mb.mask & CallbackMask.LateUpdate) != 0) S.lateUpdaters.Add(mb);
        if ((mb.mask & CallbackMask.Application) != 0) S.appListeners.Add(mb);
        if (!mb.started) S.pendingStart.Add(mb);
        Safe(mb, static m => m.OnEnable(), "OnEnable");
    }

    private static void Disable(MonoBehaviour mb)
    {
        if (!mb.enableCalled) return;
        mb.enableCalled = false;
        RemoveFrom(S.fixedUpdaters, mb);
        RemoveFrom(S.updaters, mb);
        RemoveFrom(S.lateUpdaters, mb);
        RemoveFrom(S.appListeners, mb);
        Safe(mb, static m => m.OnDisable(), "OnDisable");
    }

    private static void RemoveFrom(List<MonoBehaviour?> list, MonoBehaviour mb)
    {
        int i = list.IndexOf(mb);
        if (i >= 0)
        {
            list[i] = null;
            S.listsDirty = true;
        }
    }

    internal static void OnBehaviourEnabledChanged(Behaviour b, bool enabled)
    {
        if (b is not MonoBehaviour mb || !mb.gameObject.activeInHierarchy) return;
        // inside a build the component wakes at EndBuild, once the builder has set its fields
        if (S.buildDepth > 0 && !mb.awoken)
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
        if (!active) S.Coroutines.StopAllOn(go);
        ApplyActive(go, go, active);
    }

    // every object under the root, depth first; an inactive one below the root is left as it is (its children are
    // still visited, and find themselves inactive in the hierarchy)
    private static void ApplyActive(GameObject o, GameObject root, bool active)
    {
        // the physics components of every object below follow its new activity at their next sync
        o.transform.NoteChange();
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
                        if (S.buildDepth > 0 && !mb.awoken)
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
            S.delayedDestroy.Add((obj, Time.time + delay));
            return;
        }
        if (obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        S.destroyQueue.Add(obj);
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
        S.Coroutines.StopAllOn(go);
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
        S.allObjects.Remove(go);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.TearingDown) return;
        c.TearingDown = true;
        if (c is MonoBehaviour mb)
        {
            S.Invokes.CancelAll(mb);
            S.Coroutines.StopAll(mb);
            bool wasEnabled = mb.enableCalled;
            Disable(mb);
            S.pendingStart.Remove(mb);
            if (mb.awoken || wasEnabled) Safe(mb, static m => m.OnDestroy(), "OnDestroy");
        }
        c.OnRemovedInternal();
        c.IsDestroyed = true;
        c.gameObject.RemoveComponent(c);
    }

    private static void ProcessDestroyQueue()
    {
        for (int i = S.delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, due) = S.delayedDestroy[i];
            if (obj.IsDestroyed)
            {
                S.delayedDestroy.RemoveAt(i);
                continue;
            }
            if (Time.time + CoroutineScheduler.TimeEpsilon >= due)
            {
                S.delayedDestroy.RemoveAt(i);
                if (!obj.IsPendingDestroy)
                {
                    obj.IsPendingDestroy = true;
                    S.destroyQueue.Add(obj);
                }
            }
        }
        while (S.destroyQueue.Count > 0)
        {
            // what the batch destroys may ask for more destruction: that is the next batch
            int n = S.destroyQueue.Count;
            var batch = ArrayPool<EngineObject>.Shared.Rent(n);
            S.destroyQueue.CopyTo(batch);
            S.destroyQueue.Clear();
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
        foreach (var go in S.allObjects)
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
        for (int i = 0; i < S.allObjects.Count; i++)
        {
            var go = S.allObjects[i];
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
        foreach (var go in S.allObjects)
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

        S.accumulator += dt;
        int steps = 0;
        float h = Time.fixedDeltaTime;
        while (S.accumulator >= h - 1e-6f && steps < S.MaxStepsPerFrame)
        {
            S.accumulator -= h;
            steps++;
            FixedStep(h);
            h = Time.fixedDeltaTime;
        }
        if (steps == S.MaxStepsPerFrame && S.accumulator > h) S.accumulator = 0f;
        if (S.accumulator < 0f) S.accumulator = 0f;
        S.LastFrameSteps = steps;

        Time.deltaTime = dt;
        Time.time += dt;
        RunPendingStarts();
        Each(S.updaters, static m => m.Update(), "Update");
        AllocationProbe.Begin();
        S.Coroutines.TickFrame();
        AllocationProbe.End(null, "sequences");
        AllocationProbe.Begin();
        S.Invokes.Tick();
        AllocationProbe.End(null, "delayed calls");
        Each(S.lateUpdaters, static m => m.LateUpdate(), "LateUpdate");
        AllocationProbe.Begin();
        S.Coroutines.TickEndOfFrame();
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
            S.BeforeFixedStep?.Invoke();
            AllocationProbe.End(null, "physics sync");
            Each(S.fixedUpdaters, static m => m.FixedUpdate(), "FixedUpdate");
            AllocationProbe.Begin();
            S.PhysicsStep?.Invoke(h);
            AllocationProbe.End(null, "physics step");
            Time.fixedTime += h;
            AllocationProbe.Begin();
            S.Coroutines.TickFixed();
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
        foreach (var mb in S.appListeners.ToArray())
        {
            if (mb != null && mb.isActiveAndEnabled) Safe(mb, m => m.OnApplicationPause(paused), "OnApplicationPause");
        }
    }

    public static void ApplicationQuit()
    {
        foreach (var mb in S.appListeners.ToArray())
        {
            if (mb != null && mb.isActiveAndEnabled) Safe(mb, static m => m.OnApplicationQuit(), "OnApplicationQuit");
        }
    }

    internal static void RunPendingStarts()
    {
        while (S.pendingStart.Count > 0)
        {
            S.startScratch.Clear();
            S.startScratch.AddRange(S.pendingStart);
            S.pendingStart.Clear();
            foreach (var mb in S.startScratch)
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
        if (!S.listsDirty) return;
        S.fixedUpdaters.RemoveAll(static m => m is null);
        S.updaters.RemoveAll(static m => m is null);
        S.lateUpdaters.RemoveAll(static m => m is null);
        S.appListeners.RemoveAll(static m => m is null);
        S.listsDirty = false;
    }

    /// <summary>When set, exceptions thrown by behaviours propagate instead of being logged (tests use this to fail loudly).</summary>
    public static bool RethrowExceptions { get => S.RethrowExceptions; set => S.RethrowExceptions = value; }

    private static void Safe(MonoBehaviour mb, Action<MonoBehaviour> call, string what)
    {
        AllocationProbe.Begin();
        try
        {
            if (S.RethrowExceptions)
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
