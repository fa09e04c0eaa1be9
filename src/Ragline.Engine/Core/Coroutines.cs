using System.Collections;

namespace Ragline.Engine.Core;

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal float WakeTime;
    internal int ResumeFrame;
    internal bool WaitsFixed;

    /// <summary>Counts restarts of this handle, so a resume pass skips a run that began after the pass did.</summary>
    internal int Generation;

    internal Coroutine(MonoBehaviour owner) => Owner = owner;

    public MonoBehaviour Owner { get; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Wait this many seconds of scaled game time (never ends while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume right after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resume at the end of the current frame (after LateUpdate).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait while a condition holds.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Wait until a condition holds.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>
/// Runs the timed sequences. A sequence yields <c>null</c> (the next frame, after its Update, wherever in
/// the current frame the yield happened), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForFixedUpdate"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitWhile"/>/<see cref="WaitUntil"/>, another <see cref="Coroutine"/> (waits for it to end) or a nested
/// <see cref="IEnumerator"/> (runs it inline). Destroying or deactivating the owner stops its sequences.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> running = new();
    private readonly List<(Coroutine co, int generation)> scratch = new();

    public int Count => running.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine) => Run(new Coroutine(owner), routine);

    /// <summary>
    /// Starts <paramref name="routine"/> on <paramref name="handle"/>, a handle of <paramref name="owner"/> whose
    /// earlier sequence ended (or was stopped): the handle reads as running again and the sequence joins the end of
    /// the run order, exactly like a new start, but nothing is allocated. Only for handles nobody else waits on.
    /// </summary>
    public Coroutine Restart(MonoBehaviour owner, Coroutine handle, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(handle);
        ArgumentNullException.ThrowIfNull(routine);
        if (handle.Owner != (object)owner) throw new ArgumentException("the handle belongs to another behaviour", nameof(handle));
        if (!handle.IsDone) throw new InvalidOperationException("the handle's sequence is still running");
        handle.Stack.Clear();
        handle.Waiting = null;
        handle.WakeTime = 0f;
        handle.ResumeFrame = 0;
        handle.WaitsFixed = false;
        handle.IsDone = false;
        handle.Generation++;
        return Run(handle, routine);
    }

    private Coroutine Run(Coroutine co, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var owner = co.Owner;
        if (!owner.gameObject.activeInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive");
            co.IsDone = true;
            return co;
        }
        co.Stack.Push(routine);
        running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        co.IsDone = true;
        co.Stack.Clear();
        running.Remove(co);
    }

    public void StopAll(MonoBehaviour owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            if (running[i].Owner == (object)owner)
            {
                running[i].IsDone = true;
                running[i].Stack.Clear();
                running.RemoveAt(i);
            }
        }
    }

    /// <summary>Stops every sequence owned by a behaviour on <paramref name="go"/> or its descendants.</summary>
    internal void StopAllOn(GameObject go)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var owner = running[i].Owner;
            if (owner.gameObject.transform.IsChildOf(go.transform))
            {
                running[i].IsDone = true;
                running[i].Stack.Clear();
                running.RemoveAt(i);
            }
        }
    }

    internal void Clear()
    {
        foreach (var c in running) c.IsDone = true;
        running.Clear();
    }

    /// <summary>Resumes the sequences that wait for a frame, for time or for a condition.</summary>
    internal void TickFrame() => Tick(phase: 0);

    internal void TickFixed() => Tick(phase: 1);

    internal void TickEndOfFrame() => Tick(phase: 2);

    private void Tick(int phase)
    {
        scratch.Clear();
        foreach (var c in running) scratch.Add((c, c.Generation));
        foreach (var (co, generation) in scratch)
        {
            // a handle stopped and started again during this pass is a sequence the pass never saw
            if (co.IsDone || co.Generation != generation) continue;
            if (ShouldResume(co, phase)) Advance(co);
        }
    }

    /// <summary>
    /// Waits end when the clock is within this of the wake time: a sum of 1/60 s frames rounds a little short of
    /// 0.75 s, and without the margin every wait would run a frame long.
    /// </summary>
    internal const float TimeEpsilon = 1e-4f;

    private static bool ShouldResume(Coroutine co, int phase)
    {
        switch (co.Waiting)
        {
            case WaitForFixedUpdate:
                return phase == 1;
            case WaitForEndOfFrame:
                return phase == 2;
            case null:
                return phase == 0 && Time.frameCount >= co.ResumeFrame;
            case WaitForSeconds:
                return phase == 0 && Time.time + TimeEpsilon >= co.WakeTime;
            case WaitForSecondsRealtime:
                return phase == 0 && Time.realtimeSinceStartup + TimeEpsilon >= co.WakeTime;
            case Coroutine other:
                return phase == 0 && other.IsDone;
            case WaitWhile w:
                return phase == 0 && !w.Predicate();
            case WaitUntil u:
                return phase == 0 && u.Predicate();
            default:
                return phase == 0 && Time.frameCount >= co.ResumeFrame;
        }
    }

    private void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.IsDone) return;
            if (co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy)
            {
                Stop(co);
                return;
            }
            if (co.Stack.Count == 0)
            {
                co.IsDone = true;
                running.Remove(co);
                return;
            }
            var top = co.Stack.Peek();
            bool moved;
            AllocationProbe.Begin();
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"timed sequence of {co.Owner.GetType().Name} on '{co.Owner.name}' failed");
                Stop(co);
                return;
            }
            finally
            {
                AllocationProbe.End(co.Owner.GetType(), "sequence step");
            }
            if (co.IsDone) return;
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds ws:
                    co.WakeTime = Time.time + ws.Seconds;
                    break;
                case WaitForSecondsRealtime wr:
                    co.WakeTime = Time.realtimeSinceStartup + wr.Seconds;
                    break;
                case Coroutine other when other.IsDone:
                    continue;
                case WaitWhile w when !w.Predicate():
                    continue;
                case WaitUntil u when u.Predicate():
                    continue;
            }
            // null (and any other plain value) waits for the next frame: a sequence that yields before this
            // frame's resume pass (from Start, FixedUpdate or Update) must not resume in the same frame
            co.ResumeFrame = Time.frameCount + 1;
            co.Waiting = y;
            return;
        }
    }
}

/// <summary>Delayed calls of behaviours (scaled time).</summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required MonoBehaviour Owner;
        public required Action Action;
        public float Due;
        public float Rate;
        public bool Dead;
    }

    private readonly List<Entry> entries = new();
    private readonly List<Entry> scratch = new();

    internal void Add(MonoBehaviour owner, Action action, float delay, float rate) =>
        entries.Add(new Entry { Owner = owner, Action = action, Due = Time.time + MathF.Max(0f, delay), Rate = rate });

    internal void Cancel(MonoBehaviour owner, Action action)
    {
        foreach (var e in entries)
        {
            if (e.Owner == (object)owner && e.Action.Equals(action)) e.Dead = true;
        }
        entries.RemoveAll(e => e.Dead);
    }

    internal void CancelAll(MonoBehaviour owner)
    {
        foreach (var e in entries)
        {
            if (e.Owner == (object)owner) e.Dead = true;
        }
        entries.RemoveAll(e => e.Dead);
    }

    internal bool IsPending(MonoBehaviour owner, Action action) => entries.Exists(e => !e.Dead && e.Owner == (object)owner && e.Action.Equals(action));

    internal void Clear() => entries.Clear();

    internal void Tick()
    {
        if (entries.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(entries);
        foreach (var e in scratch)
        {
            if (e.Dead || Time.time + CoroutineScheduler.TimeEpsilon < e.Due) continue;
            if (e.Owner.IsDestroyed)
            {
                e.Dead = true;
                continue;
            }
            if (e.Rate > 0f) e.Due += e.Rate; else e.Dead = true;
            if (!e.Owner.isActiveAndEnabled && e.Rate <= 0f && !e.Owner.gameObject.activeInHierarchy) continue;
            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"delayed call on '{e.Owner.name}' failed");
            }
        }
        entries.RemoveAll(e => e.Dead);
    }
}
