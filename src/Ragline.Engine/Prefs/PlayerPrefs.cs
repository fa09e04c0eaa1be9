namespace Ragline.Engine.Prefs;

/// <summary>
/// The game's preference store. Starts on an in-memory store; the host switches it to a
/// <see cref="FilePrefsStore"/> at start-up, and tests give each case a fresh <see cref="MemoryPrefsStore"/>.
/// The host also calls <see cref="Tick"/> every frame and <see cref="Save"/> on pause and on exit.
/// </summary>
public static class PlayerPrefs
{
    private static IPrefsStore store = new MemoryPrefsStore();

    public static IPrefsStore Store => store;

    /// <summary>Why progress is not being saved this run (the data folder cannot be written), or null; the game shows a notice while it is set.</summary>
    public static string? NotSavedReason => store.NotSavedReason;

    /// <summary>Makes <paramref name="backend"/> the store behind every call; returns the one it replaces (not saved or disposed here).</summary>
    public static IPrefsStore Use(IPrefsStore backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        IPrefsStore previous = store;
        store = backend;
        return previous;
    }

    public static int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => store.SetString(key, value);

    public static bool HasKey(string key) => store.HasKey(key);

    public static void DeleteKey(string key) => store.DeleteKey(key);

    public static void DeleteAll() => store.DeleteAll();

    public static void Save() => store.Save();

    public static void Tick(float unscaledDeltaTime) => store.Tick(unscaledDeltaTime);
}
