namespace Ragline.Engine.Prefs;

/// <summary>
/// A key-value store of ints, floats and strings. A key holds one value of one type; reading it as another
/// type gives the default. Values written are seen at once by every reader; <see cref="Save"/> makes them durable.
/// </summary>
public interface IPrefsStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes pending changes to durable storage now and waits for it. The host calls it on exit.</summary>
    void Save();

    /// <summary>
    /// Starts writing pending changes now without waiting for them to land: for a change a crash must not undo (coins
    /// paid for an item) and for the window losing focus. A store that cannot write in the background saves as
    /// <see cref="Save"/> does.
    /// </summary>
    void SaveSoon() => Save();

    /// <summary>
    /// Why changes will not reach durable storage this run (the data folder cannot be written, so progress lasts
    /// until the game closes), or null when they will, or when the store never meant to keep them.
    /// </summary>
    string? NotSavedReason => null;

    /// <summary>Called once per frame with unscaled time; a store that batches writes saves from here.</summary>
    void Tick(float unscaledDeltaTime)
    {
    }
}
