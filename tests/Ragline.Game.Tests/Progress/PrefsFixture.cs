using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Tests.Progress;

/// <summary>
/// Gives each test a game of its own with a fresh in-memory preference store (recording every write), a fixed clock
/// and the log lines written, and puts everything back afterwards.
/// </summary>
public abstract class PrefsFixture : IDisposable
{
    private readonly IPrefsStore previousStore;
    private readonly Func<DateTime> previousClock;

    protected PrefsFixture()
    {
        EngineContext.StartNew();
        previousClock = GameClock.Now;
        previousStore = PlayerPrefs.Use(Prefs);
        GameClock.Now = () => new DateTime(2024, 3, 7, 9, 30, 0);
        Log.Written += OnLog;
    }

    protected RecordingPrefsStore Prefs { get; } = new();

    protected List<(LogLevel Level, string Text)> Logged { get; } = new();

    public virtual void Dispose()
    {
        Log.Written -= OnLog;
        GameClock.Now = previousClock;
        PlayerPrefs.Use(previousStore);
        GC.SuppressFinalize(this);
    }

    private void OnLog(LogLevel level, string text) => Logged.Add((level, text));
}

/// <summary>A memory store that also lists the keys written, in order (also writes that change nothing).</summary>
public sealed class RecordingPrefsStore : IPrefsStore
{
    private readonly MemoryPrefsStore inner = new();

    public List<string> Writes { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Writes.Add(key);
        inner.SetInt(key, value);
    }

    public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value)
    {
        Writes.Add(key);
        inner.SetFloat(key, value);
    }

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        Writes.Add(key);
        inner.SetString(key, value);
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public void DeleteKey(string key) => inner.DeleteKey(key);

    public void DeleteAll() => inner.DeleteAll();

    public void Save() => inner.Save();
}
