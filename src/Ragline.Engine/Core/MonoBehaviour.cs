using System.Collections;
using Ragline.Engine.Physics;
using System.Reflection;

namespace Ragline.Engine.Core;

/// <summary>
/// Base class of game behaviours. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component exists on an active object (after a template or scene builder finished setting its fields);</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled and active;</item>
/// <item><see cref="Start"/> once, before its first physics step or frame update;</item>
/// <item>per physics step: <see cref="FixedUpdate"/>, then the world step, then the contact callbacks
/// <see cref="OnCollisionEnter"/> (once per new pair) and <see cref="OnCollisionStay"/> (every later step), then sequences waiting for the step;</item>
/// <item>per frame: <see cref="Update"/>, then timed sequences and delayed calls, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, <see cref="OnDestroy"/> when destroyed (after OnDisable);
/// destroying a game object tears its children down first, deepest first, while they are still attached to it,
/// then its own components; a behaviour that never woke gets no OnDestroy. Every teardown ends this way, exactly once:
/// <see cref="EngineObject.Destroy"/>, a scene change, <see cref="Runtime.Reset"/> and a host closing
/// (<see cref="Runtime.DestroyAll"/>: the scene's objects before the long-lived ones, the newest root first). After
/// OnDestroy a behaviour gets no callback, timed sequence step or delayed call again, so OnDisable or OnDestroy is where
/// it detaches from events it subscribed to;</item>
/// <item><see cref="OnApplicationPause"/> when the host window loses or regains focus.</item>
/// </list>
/// Only the callbacks a subclass overrides are scheduled, so an empty behaviour costs nothing per frame.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal CallbackMask mask;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a timed sequence owned by this behaviour. It runs to its first yield at once.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> on <paramref name="reuse"/>, a handle of this behaviour whose sequence ended
    /// or was stopped (or on a new handle when null), so a sequence run over and over needs no new handle each time.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine, Coroutine? reuse) =>
        reuse == null ? Runtime.Coroutines.Start(this, routine) : Runtime.Coroutines.Restart(this, reuse, routine);

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle != null) Runtime.Coroutines.Stop(handle);
    }

    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(Action action, float delay) => Runtime.Invokes.Add(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float rate) => Runtime.Invokes.Add(this, action, delay, rate);

    public void CancelInvoke(Action action) => Runtime.Invokes.Cancel(this, action);

    public void CancelInvoke() => Runtime.Invokes.CancelAll(this);

    public bool IsInvoking(Action action) => Runtime.Invokes.IsPending(this, action);

    private static readonly Dictionary<Type, CallbackMask> MaskCache = new();

    internal static CallbackMask MaskOf(Type t)
    {
        lock (MaskCache)
        {
            if (MaskCache.TryGetValue(t, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(t, nameof(FixedUpdate))) m |= CallbackMask.FixedUpdate;
            if (Overrides(t, nameof(Update))) m |= CallbackMask.Update;
            if (Overrides(t, nameof(LateUpdate))) m |= CallbackMask.LateUpdate;
            if (Overrides(t, nameof(OnCollisionEnter)) || Overrides(t, nameof(OnCollisionStay)) || Overrides(t, nameof(OnCollisionExit))) m |= CallbackMask.Collision;
            if (Overrides(t, nameof(OnApplicationPause)) || Overrides(t, nameof(OnApplicationQuit))) m |= CallbackMask.Application;
            MaskCache[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return mi != null && mi.DeclaringType != typeof(MonoBehaviour);
    }
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Collision = 8,
    Application = 16,
}
