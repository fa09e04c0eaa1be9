namespace Ragline.Engine.Prefs;

/// <summary>
/// The store's background writer: one thread of its own that writes the copies of the values the frame thread hands
/// it, so a save costs the frame a copy of the table and never a wait on the disk (an fsync on a busy disk takes tens
/// of milliseconds, and the match saves mission progress every second).
/// <para>
/// It holds at most one copy at a time: the store hands over the next only after it has heard how the last one went
/// (<see cref="TryTakeResult"/>), so the copy's array goes back and forth and is never touched by both threads. The
/// writer never logs: it may run in no game's context, so the store reports its failures on the frame thread.
/// </para>
/// </summary>
internal sealed class PrefsWriter : IDisposable
{
    private readonly Action<KeyValuePair<string, PrefValue>[], int, long> write;
    private readonly object mailbox = new();
    private Thread? thread;
    private KeyValuePair<string, PrefValue>[]? items;
    private int count;
    private long changeCount;
    private bool handed;
    private bool writing;
    private bool answered;
    private string? failure;
    private bool stopping;

    /// <param name="write">Writes the first <c>count</c> entries (in any order) as the values of change number
    /// <c>changeCount</c>; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</param>
    public PrefsWriter(Action<KeyValuePair<string, PrefValue>[], int, long> write)
    {
        this.write = write;
    }

    /// <summary>True from a hand-over until its result has been taken: the copy's array is the writer's meanwhile.</summary>
    public bool Busy
    {
        get
        {
            lock (mailbox)
                return handed || writing || answered;
        }
    }

    /// <summary>Gives the writer <paramref name="entries"/> (its first <paramref name="entryCount"/>) to write; the caller leaves the array alone until <see cref="TryTakeResult"/> answers.</summary>
    public void Hand(KeyValuePair<string, PrefValue>[] entries, int entryCount, long changes)
    {
        lock (mailbox)
        {
            if (handed || writing || answered) throw new InvalidOperationException("the writer still holds the last copy");
            if (stopping) return;
            items = entries;
            count = entryCount;
            changeCount = changes;
            handed = true;
            if (thread == null)
            {
                // a background thread: a game that ends without disposing the store is not kept alive by it (the
                // store's exit handler writes what is pending in that case)
                thread = new Thread(Run) { IsBackground = true, Name = "Prefs writer" };
                thread.Start();
            }
            Monitor.PulseAll(mailbox);
        }
    }

    /// <summary>
    /// True once the copy last handed over is done with: <paramref name="error"/> is null when it was written, else why
    /// it was not. False while it is still being written, or when nothing was handed over.
    /// </summary>
    public bool TryTakeResult(out long changes, out string? error)
    {
        lock (mailbox)
        {
            changes = changeCount;
            error = failure;
            if (!answered) return false;
            answered = false;
            failure = null;
            return true;
        }
    }

    /// <summary>Waits until the copy last handed over has been written or has failed (its result is left to take).</summary>
    public void WaitUntilDone()
    {
        lock (mailbox)
        {
            while (handed || writing)
                Monitor.Wait(mailbox);
        }
    }

    /// <summary>Lets the write in progress (or a copy already handed over) finish, then ends the thread; later hand-overs are ignored.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (mailbox)
        {
            stopping = true;
            t = thread;
            Monitor.PulseAll(mailbox);
        }
        t?.Join();
    }

    private void Run()
    {
        while (true)
        {
            KeyValuePair<string, PrefValue>[] entries;
            int n;
            long changes;
            lock (mailbox)
            {
                while (!handed && !stopping)
                    Monitor.Wait(mailbox);
                if (!handed)
                    return;
                handed = false;
                writing = true;
                entries = items!;
                n = count;
                changes = changeCount;
            }
            string? error = null;
            try
            {
                write(entries, n, changes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
            }
            lock (mailbox)
            {
                writing = false;
                answered = true;
                failure = error;
                Monitor.PulseAll(mailbox);
                if (stopping)
                    return;
            }
        }
    }
}
