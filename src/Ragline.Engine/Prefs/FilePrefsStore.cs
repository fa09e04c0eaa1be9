using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ragline.Engine.Core;

namespace Ragline.Engine.Prefs;

/// <summary>
/// Preferences kept in one JSON file, <c>prefs.json</c>, in the user's data folder.
/// <para>
/// Changes live in memory and are written by <see cref="Save"/>, by <see cref="Tick"/> once they have waited
/// <see cref="SaveDelay"/> seconds, by <see cref="Dispose"/> and, as a last resort, when the process exits.
/// Every write goes to <c>prefs.json.tmp</c> in the same folder, is flushed to the disk and then renamed over
/// <c>prefs.json</c>, so a crash at any moment leaves either the old file or the new one, never half of one.
/// </para>
/// <para>
/// A <c>prefs.json</c> that cannot be read is moved aside as <c>prefs.corrupt-yyyyMMdd-HHmmss.json</c>
/// (kept for a person to look at), logged, and the store starts from defaults. A temporary file left by a
/// crash is deleted unread.
/// </para>
/// <para>
/// When the folder cannot be written (<see cref="KeptInMemory"/>), the store reads what is there and from then on
/// keeps every change in memory only: nothing is written, moved or deleted, and <see cref="NotSavedReason"/> says why.
/// </para>
/// File layout: <c>{ "version": 1, "ints": {…}, "floats": {…}, "strings": {…} }</c>. Finite floats are written
/// in their shortest exact form; NaN and the infinities as a hexadecimal bit pattern string ("0x7FC00000").
/// Strings round-trip exactly except unpaired UTF-16 surrogates, which the file holds as U+FFFD.
/// </summary>
public sealed class FilePrefsStore : MemoryPrefsStore, IPrefsStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const string TempFileName = "prefs.json.tmp";
    public const int FormatVersion = 1;

    /// <summary>How long <see cref="Tick"/> waits after a failed write before it tries again.</summary>
    public const float RetryDelay = 10f;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private bool dirty;
    private float pendingSeconds;
    private bool disposed;

    /// <param name="directory">The folder for <c>prefs.json</c>; null means <see cref="DefaultDirectory"/>. Created when missing.</param>
    public FilePrefsStore(string? directory = null)
        : this(directory, null)
    {
    }

    private FilePrefsStore(string? directory, string? notSavedReason)
    {
        DirectoryPath = Path.GetFullPath(directory ?? DefaultDirectory);
        FilePath = Path.Combine(DirectoryPath, FileName);
        TempPath = Path.Combine(DirectoryPath, TempFileName);
        NotSavedReason = notSavedReason;
        if (KeptInMemory)
        {
            LoadReadOnly();
            return;
        }
        Directory.CreateDirectory(DirectoryPath);
        Load();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>
    /// A store for a folder this run cannot write (<paramref name="reason"/> says why): it starts from the saved values
    /// when they can be read, and keeps every change in memory only.
    /// </summary>
    public static FilePrefsStore InMemory(string directory, string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        return new FilePrefsStore(directory, reason);
    }

    /// <summary>Opens the store for <paramref name="folder"/>: on disk when the folder can be written, else <see cref="InMemory"/>.</summary>
    public static FilePrefsStore Open(DataFolder folder)
    {
        if (!folder.IsWritable) return InMemory(folder.Path, folder.Problem!);
        try
        {
            return new FilePrefsStore(folder.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the folder takes files but the saves cannot be read or moved aside: play on, and keep what was there
            string reason = $"Cannot use the saves in {folder.Path} ({e.Message.TrimEnd('.')}); progress is kept in memory for this run only. Choose another folder with --data-dir DIR.";
            Log.Error("Prefs: " + reason);
            return InMemory(folder.Path, reason);
        }
    }

    /// <summary>The data folder: ApplicationData/Ragline (on Linux usually ~/.config/Ragline); see <see cref="DataFolder.DefaultPath"/>.</summary>
    public static string DefaultDirectory => DataFolder.DefaultPath;

    /// <summary>True when changes stay in memory because the folder cannot be written.</summary>
    public bool KeptInMemory => NotSavedReason != null;

    /// <summary>Why changes do not reach the disk this run, or null when they do.</summary>
    public string? NotSavedReason { get; }

    public string DirectoryPath { get; }

    public string FilePath { get; }

    public string TempPath { get; }

    /// <summary>Seconds of unscaled time a change may wait in memory before <see cref="Tick"/> writes it.</summary>
    public float SaveDelay { get; set; } = 1f;

    /// <summary>True while there are changes not yet on disk.</summary>
    public bool IsDirty
    {
        get
        {
            lock (Gate)
                return dirty;
        }
    }

    /// <summary>Lets a test wrap the temporary file's stream, to fail part-way through a write.</summary>
    internal Func<Stream, Stream>? WrapTempStream { get; set; }

    /// <summary>Writes pending changes now; does nothing when there are none. A failed write throws and keeps the changes pending.</summary>
    public override void Save()
    {
        lock (Gate)
        {
            if (!dirty || KeptInMemory)
                return;
            WriteFile(Serialize(Snapshot()));
            dirty = false;
            pendingSeconds = 0f;
        }
    }

    /// <summary>Writes pending changes once they have waited <see cref="SaveDelay"/>; a failure is logged and retried later.</summary>
    public override void Tick(float unscaledDeltaTime)
    {
        lock (Gate)
        {
            if (!dirty || KeptInMemory)
                return;
            pendingSeconds += unscaledDeltaTime;
            if (pendingSeconds < SaveDelay)
                return;
            try
            {
                Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Prefs: could not write {FilePath}: {e.Message}; will retry in {RetryDelay:0} s");
                pendingSeconds = SaveDelay - RetryDelay;
            }
        }
    }

    /// <summary>Writes what is pending and stops listening for process exit.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (KeptInMemory)
            return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        SaveLogged();
    }

    private protected override void OnChanged()
    {
        if (!dirty)
        {
            dirty = true;
            pendingSeconds = 0f;
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => SaveLogged();

    private void SaveLogged()
    {
        try
        {
            Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Prefs: could not write {FilePath}: {e.Message}");
        }
    }

    private void WriteFile(byte[] bytes)
    {
        try
        {
            using (var file = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Stream stream = WrapTempStream?.Invoke(file) ?? file;
                stream.Write(bytes);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch
        {
            TryDelete(TempPath);
            throw;
        }
    }

    private void Load()
    {
        if (File.Exists(TempPath))
        {
            Log.Warning($"Prefs: removing {TempPath} left by an unfinished write");
            TryDelete(TempPath);
        }
        if (!File.Exists(FilePath))
        {
            Log.Info($"Prefs: no {FilePath} yet; starting from defaults");
            return;
        }

        byte[] bytes = File.ReadAllBytes(FilePath);
        try
        {
            ReplaceAll(Parse(bytes));
            Log.Info($"Prefs: loaded {FilePath}");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            string aside = MoveAside();
            Log.Warning($"Prefs: {FilePath} could not be read ({e.Message}); moved it to {aside} and started from defaults");
        }
    }

    /// <summary>The saved values, when there are any and they can be read; a folder that cannot be written is left exactly as it is.</summary>
    private void LoadReadOnly()
    {
        try
        {
            if (!File.Exists(FilePath))
                return;
            ReplaceAll(Parse(File.ReadAllBytes(FilePath)));
            Log.Info($"Prefs: loaded {FilePath}; changes are kept in memory only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            Log.Warning($"Prefs: {FilePath} could not be read ({e.Message}); starting from defaults, in memory only");
        }
    }

    private string MoveAside()
    {
        string stamp = GameClock.Now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path.Combine(DirectoryPath, $"prefs.corrupt-{stamp}.json");
        for (int n = 2; File.Exists(aside); n++)
            aside = Path.Combine(DirectoryPath, $"prefs.corrupt-{stamp}-{n}.json");
        File.Move(FilePath, aside);
        return aside;
    }

    private static List<KeyValuePair<string, PrefValue>> Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            json = json[3..];

        using JsonDocument doc = JsonDocument.Parse(json, ReaderOptions);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException($"the top level is {Describe(root)}, not an object");

        var items = new List<KeyValuePair<string, PrefValue>>();
        foreach (JsonProperty section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                case "version":
                    if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out int version))
                        throw new FormatException("\"version\" is not a whole number");
                    if (version > FormatVersion)
                        throw new FormatException($"version {version} is newer than this game understands ({FormatVersion})");
                    break;
                case "ints":
                    foreach (JsonProperty p in Entries(section))
                    {
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int i))
                            throw new FormatException($"ints.\"{p.Name}\" is {Describe(p.Value)}, not a 32-bit whole number");
                        items.Add(new(p.Name, PrefValue.Of(i)));
                    }
                    break;
                case "floats":
                    foreach (JsonProperty p in Entries(section))
                        items.Add(new(p.Name, PrefValue.Of(ReadFloat(p))));
                    break;
                case "strings":
                    foreach (JsonProperty p in Entries(section))
                    {
                        if (p.Value.ValueKind != JsonValueKind.String)
                            throw new FormatException($"strings.\"{p.Name}\" is {Describe(p.Value)}, not a string");
                        items.Add(new(p.Name, PrefValue.Of(p.Value.GetString()!)));
                    }
                    break;
                default:
                    // Unknown sections are left alone so that an older build can still open a newer file's values.
                    break;
            }
        }
        return items;
    }

    private static JsonElement.ObjectEnumerator Entries(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
            throw new FormatException($"\"{section.Name}\" is {Describe(section.Value)}, not an object");
        return section.Value.EnumerateObject();
    }

    private static float ReadFloat(JsonProperty p)
    {
        JsonElement v = p.Value;
        if (v.ValueKind == JsonValueKind.Number
            && float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            return f;
        if (v.ValueKind == JsonValueKind.String)
        {
            string text = v.GetString()!;
            if (text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
                && uint.TryParse(text.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
                return BitConverter.UInt32BitsToSingle(bits);
        }
        throw new FormatException($"floats.\"{p.Name}\" is {Describe(v)}, not a float");
    }

    private static byte[] Serialize(KeyValuePair<string, PrefValue>[] items)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, "ints", items, PrefKind.Int);
            WriteSection(w, "floats", items, PrefKind.Float);
            WriteSection(w, "strings", items, PrefKind.String);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteSection(Utf8JsonWriter w, string name, KeyValuePair<string, PrefValue>[] items, PrefKind kind)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in items)
        {
            if (value.Kind != kind)
                continue;
            w.WritePropertyName(key);
            switch (kind)
            {
                case PrefKind.Int:
                    w.WriteNumberValue(value.Int);
                    break;
                case PrefKind.Float when float.IsFinite(value.Float):
                    // "R" is the shortest text that parses back to the same bits (including -0).
                    w.WriteRawValue(value.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case PrefKind.Float:
                    w.WriteStringValue("0x" + BitConverter.SingleToUInt32Bits(value.Float).ToString("X8", CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteStringValue(value.String);
                    break;
            }
        }
        w.WriteEndObject();
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Null => "null",
        _ => e.GetRawText(),
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs: could not delete {path}: {e.Message}");
        }
    }
}
