namespace Ragline.Engine.Prefs;

/// <summary>
/// The game's preference store. Starts on an in-memory store; the host switches it to a
/// <see cref="FilePrefsStore"/> at start-up, and tests give each case a fresh <see cref="MemoryPrefsStore"/>.
/// The host also calls <see cref="Tick"/> every frame, <see cref="SaveSoon"/> when the window loses focus and
/// <see cref="Save"/> on exit.
/// </summary>
public static class PlayerPrefs
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public IPrefsStore store = new MemoryPrefsStore();
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();


    public static IPrefsStore Store => S.store;

    /// <summary>Why progress is not being saved this run (the data folder cannot be written), or null; the game shows a notice while it is set.</summary>
    public static string? NotSavedReason => S.store.NotSavedReason;

    /// <summary>Makes <paramref name="backend"/> the store behind every call; returns the one it replaces (not saved or disposed here).</summary>
    public static IPrefsStore Use(IPrefsStore backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        IPrefsStore previous = S.store;
        S.store = backend;
        return previous;
    }

    public static int GetInt(string key, int defaultValue = 0) => S.store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => S.store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => S.store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => S.store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => S.store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => S.store.SetString(key, value);

    public static bool HasKey(string key) => S.store.HasKey(key);

    public static void DeleteKey(string key) => S.store.DeleteKey(key);

    public static void DeleteAll() => S.store.DeleteAll();

    public static void Save() => S.store.Save();

    public static void SaveSoon() => S.store.SaveSoon();

    public static void Tick(float unscaledDeltaTime) => S.store.Tick(unscaledDeltaTime);
}
