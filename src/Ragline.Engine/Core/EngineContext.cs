namespace Ragline.Engine.Core;

/// <summary>
/// One game: everything the engine keeps while a game runs — the registry of live objects and its schedulers
/// (update, fixed update, sequences, delayed calls), time, the physics world and its settings, input and the UI's
/// pointer and focus state, the preference store, the random source, the scenes and the audio sink — lives here
/// and nowhere else. Two contexts never share a value, so two games can run side by side in one process, one after
/// the other on one thread or at once on two.
/// <para>
/// The static names game code reads (<c>Time.deltaTime</c>, <c>Physics.Raycast</c>, <c>PlayerPrefs.GetInt</c>,
/// <c>GameRandom.Range</c> …) forward to <see cref="Current"/>. A host makes its context current while it steps
/// (<see cref="Enter"/>); outside any step the context of the calling flow is current (<see cref="MakeCurrent"/>),
/// and a flow that never had one gets a fresh context on first use. A new game is a new context: nothing is reset.
/// </para>
/// <para>
/// Each subsystem keeps its state in a slot of the context (<see cref="Get{T}"/>), made on first use; the game's
/// own per-game state (the session's singletons, its counters) lives in slots too.
/// </para>
/// </summary>
public sealed class EngineContext : IDisposable
{
    // the context a host is stepping on this thread (fast to read, and right however the hosts interleave)
    [ThreadStatic] private static EngineContext? stepping;

    // the context of the calling flow outside a step: follows the flow across awaits and into tasks it starts
    private static readonly AsyncLocal<EngineContext?> ambient = new();

    private static int nextSlot = -1;

    private object?[] slots = new object?[32];
    private bool disposed;

    /// <summary>The id the last object made in this game got.</summary>
    internal int lastObjectId;

    public EngineContext()
    {
    }

    /// <summary>The context game code talks to right now: the one being stepped on this thread, else the flow's own.</summary>
    public static EngineContext Current => stepping ?? ambient.Value ?? StartNew();

    /// <summary>The current context when there is one, without making one (for code that may run on any thread).</summary>
    public static EngineContext? CurrentOrNull => stepping ?? ambient.Value;

    /// <summary>True once <see cref="Dispose"/> ran.</summary>
    public bool IsDisposed => disposed;

    /// <summary>A fresh context, made current for the calling flow.</summary>
    public static EngineContext StartNew()
    {
        var context = new EngineContext();
        context.MakeCurrent();
        return context;
    }

    /// <summary>Makes this the context of the calling flow (outside any host's step).</summary>
    public void MakeCurrent() => ambient.Value = this;

    /// <summary>Makes this the current context on this thread until the returned scope is disposed; scopes nest.</summary>
    public Scope Enter()
    {
        var previous = stepping;
        stepping = this;
        return new Scope(previous);
    }

    /// <summary>Runs <paramref name="action"/> with this context current.</summary>
    public void Run(Action action)
    {
        using var _ = Enter();
        action();
    }

    /// <summary>Restores the context that was current before <see cref="Enter"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly EngineContext? previous;

        internal Scope(EngineContext? previous) => this.previous = previous;

        public void Dispose() => stepping = previous;
    }

    /// <summary>The context's instance of <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int i = Slot<T>.Index;
        var s = slots;
        if ((uint)i < (uint)s.Length && s[i] is T value) return value;
        return Make<T>(i);
    }

    /// <summary>The context's instance of <typeparamref name="T"/>, or null when none was made.</summary>
    public T? Find<T>() where T : class
    {
        int i = Slot<T>.Index;
        return (uint)i < (uint)slots.Length ? slots[i] as T : null;
    }

    private T Make<T>(int i) where T : class, new()
    {
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        var value = new T();
        slots[i] = value;
        return value;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref nextSlot);
    }

    /// <summary>
    /// Ends the game: every object's OnDisable and OnDestroy run (see <see cref="Runtime.DestroyAll"/>), then the
    /// subsystems let go of the physics world and the sound. An exception a teardown callback let through (with
    /// <see cref="Runtime.RethrowExceptions"/> set) is thrown once everything is released.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        using var _ = Enter();
        Exception? failure = null;
        try
        {
            Runtime.DestroyAll();
        }
        catch (Exception e)
        {
            failure = e;
        }
        disposed = true;
        Runtime.ForgetAll();
        Audio.AudioDevice.backend.StopAll();
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
    }
}
