namespace Ragline.Engine.Prefs;

/// <summary>
/// Preferences held in memory only: what tests and tools use, and the base of <see cref="FilePrefsStore"/>.
/// </summary>
public class MemoryPrefsStore : IPrefsStore
{
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);

    /// <summary>Guards the table; the game uses it from the main thread, the exit handler may save from another.</summary>
    private protected object Gate { get; } = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
            return TryGet(key, PrefKind.Int, out PrefValue v) ? v.Int : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
            return TryGet(key, PrefKind.Float, out PrefValue v) ? v.Float : defaultValue;
    }

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
            return TryGet(key, PrefKind.String, out PrefValue v) ? v.String! : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PrefValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
            return values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (values.Remove(key))
                OnChanged();
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            if (values.Count == 0)
                return;
            values.Clear();
            OnChanged();
        }
    }

    /// <summary>Nothing to write for a store in memory.</summary>
    public virtual void Save()
    {
    }

    /// <summary>Nothing to hand over for a store in memory.</summary>
    public virtual void SaveSoon()
    {
    }

    public virtual void Tick(float unscaledDeltaTime)
    {
    }

    /// <summary>Every key with its value (a boxed int, float or string), sorted by key: what a recording keeps of the saved state.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Entries() =>
        Snapshot().Select(e => new KeyValuePair<string, object>(e.Key, e.Value.Kind switch
        {
            PrefKind.Int => e.Value.Int,
            PrefKind.Float => e.Value.Float,
            _ => e.Value.String!,
        })).ToArray();

    /// <summary>A store in memory holding <paramref name="entries"/> (ints, floats and strings; anything else is refused).</summary>
    public static MemoryPrefsStore FromEntries(IEnumerable<KeyValuePair<string, object>> entries)
    {
        var store = new MemoryPrefsStore();
        store.ReplaceAll(entries.Select(e => new KeyValuePair<string, PrefValue>(e.Key, e.Value switch
        {
            int i => PrefValue.Of(i),
            float f => PrefValue.Of(f),
            string t => PrefValue.Of(t),
            _ => throw new ArgumentException($"key {e.Key} holds a {e.Value?.GetType().Name ?? "null"}, not an int, float or string"),
        })));
        return store;
    }

    /// <summary>Called under <see cref="Gate"/> after the table changed.</summary>
    private protected virtual void OnChanged()
    {
    }

    /// <summary>A copy of the table sorted by key, taken under the lock.</summary>
    private protected KeyValuePair<string, PrefValue>[] Snapshot()
    {
        lock (Gate)
        {
            var items = values.ToArray();
            Array.Sort(items, (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return items;
        }
    }

    /// <summary>
    /// Copies every entry, in no particular order, into <paramref name="buffer"/> (grown when too small, so a steady
    /// table copies without allocating); returns how many. The rest of the buffer is cleared.
    /// </summary>
    private protected int CopyEntries(ref KeyValuePair<string, PrefValue>[] buffer)
    {
        lock (Gate)
        {
            if (buffer.Length < values.Count)
                buffer = new KeyValuePair<string, PrefValue>[values.Count * 2];
            int n = 0;
            foreach (var entry in values)
                buffer[n++] = entry;
            Array.Clear(buffer, n, buffer.Length - n);
            return n;
        }
    }

    /// <summary>Replaces the whole table without counting it as a change (used when loading).</summary>
    private protected void ReplaceAll(IEnumerable<KeyValuePair<string, PrefValue>> items)
    {
        lock (Gate)
        {
            values.Clear();
            foreach (var (key, value) in items)
                values[key] = value;
        }
    }

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (values.TryGetValue(key, out PrefValue old) && old.SameAs(value))
                return;
            values[key] = value;
            OnChanged();
        }
    }
}
