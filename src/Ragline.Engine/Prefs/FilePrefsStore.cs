using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ragline.Engine.Core;

namespace Ragline.Engine.Prefs;

/// <summary>
/// Preferences kept in one JSON file, <c>prefs.json</c>, in the user's data folder.
/// <para>
/// Changes live in memory. The frame's <see cref="Tick"/> hands a copy of them to a background writer once they have
/// waited <see cref="SaveDelay"/> seconds (so at most one write a second, and a process killed outright loses at most
/// that last second), <see cref="SaveSoon"/> hands them over at once (a purchase, the window losing focus); neither
/// waits for the disk. <see cref="Save"/>, <see cref="Dispose"/> and, as a last resort, the process's exit write on
/// the calling thread and wait. Every write goes to <c>prefs.json.tmp</c> in the same folder, is flushed to the disk
/// and then renamed over <c>prefs.json</c>, so a crash at any moment leaves either the old file or the new one, never
/// half of one; a write that fails is logged on the frame thread and tried again after <see cref="RetryDelay"/>
/// seconds, with every value still in memory.
/// </para>
/// <para>
/// Reading keeps every value that reads: an entry of the wrong type or out of range (an int of 2^40, 1.5 or "5" for
/// an int, null) is left out alone, logged by its key, and its reader falls back to its default. A file that holds
/// such entries is copied aside first, and a <c>prefs.json</c> that cannot be read at all (not JSON, not UTF-8,
/// from a newer build) is moved aside; either way the name is <c>prefs.corrupt-yyyyMMdd-HHmmss.json</c>, kept for a
/// person to look at. A temporary file left by a crash is deleted unread.
/// </para>
/// <para>
/// Each start that reads <c>prefs.json</c> cleanly keeps a copy of it as <c>prefs.backup.json</c> (the copy before
/// that moves to <c>prefs.backup-2.json</c>). When a later start finds the file damaged, <see cref="BackupOffer"/>
/// names the newest backup that reads cleanly, and it stays on offer (remembered in <c>prefs.restore-offer</c>,
/// with the backups left untouched) until <see cref="RestoreBackup"/> or <see cref="DeclineBackup"/> answers it.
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
    public const string BackupFileName = "prefs.backup.json";
    public const string OlderBackupFileName = "prefs.backup-2.json";
    public const string OfferFileName = "prefs.restore-offer";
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

    private static readonly IComparer<KeyValuePair<string, PrefValue>> ByKey =
        Comparer<KeyValuePair<string, PrefValue>>.Create((a, b) => string.CompareOrdinal(a.Key, b.Key));

    // every change counts one up; savedChanges is the count whose values are on the disk, so the store is dirty while
    // the two differ (both under Gate)
    private long changeCount;
    private long savedChanges;
    private float pendingSeconds;
    private bool handOverSoon;
    private bool lastWriteFailed;
    private bool disposed;
    private PrefsWriter? writer;
    // the frame thread's copy for the writer: filled only while the writer holds none, so the two never share it
    private KeyValuePair<string, PrefValue>[] handBuffer = [];

    // writes, from the writer thread or from Save on any thread, one at a time (never taken while waiting for Gate)
    private readonly object writeGate = new();
    private long diskChanges;
    private readonly ArrayBufferWriter<byte> fileBytes = new(4096);
    private Utf8JsonWriter? json;
    private List<string> loadProblems = new();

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
        BackupPath = Path.Combine(DirectoryPath, BackupFileName);
        OlderBackupPath = Path.Combine(DirectoryPath, OlderBackupFileName);
        OfferPath = Path.Combine(DirectoryPath, OfferFileName);
        NotSavedReason = notSavedReason;
        if (KeptInMemory)
        {
            LoadReadOnly();
            return;
        }
        Directory.CreateDirectory(DirectoryPath);
        if (Directory.Exists(FilePath))
        {
            // nothing can be renamed over a folder: play on in memory and say so, rather than fail at every save
            NotSavedReason = $"Cannot save to {FilePath}: it is a folder; progress is kept in memory for this run only. Remove it or choose another folder with --data-dir DIR.";
            Log.Error("Prefs: " + NotSavedReason);
            return;
        }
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
    public string? NotSavedReason { get; private set; }

    public string DirectoryPath { get; }

    public string FilePath { get; }

    public string TempPath { get; }

    public string BackupPath { get; }

    public string OlderBackupPath { get; }

    public string OfferPath { get; }

    /// <summary>The backup the game offers to bring back because the save was found damaged, or null when there is none to offer.</summary>
    public PrefsBackupOffer? BackupOffer { get; private set; }

    /// <summary>What was wrong with the save at load, one line per value left out; empty when it read cleanly.</summary>
    public IReadOnlyList<string> LoadProblems => loadProblems;

    /// <summary>Seconds of unscaled time a change may wait in memory before <see cref="Tick"/> writes it.</summary>
    public float SaveDelay { get; set; } = 1f;

    /// <summary>True while there are changes not yet on disk.</summary>
    public bool IsDirty
    {
        get
        {
            lock (Gate)
            {
                TakeWriterResult();
                return savedChanges != changeCount;
            }
        }
    }

    /// <summary>Lets a test wrap the temporary file's stream, to fail part-way through a write.</summary>
    internal Func<Stream, Stream>? WrapTempStream { get; set; }

    /// <summary>
    /// Writes pending changes now, on the calling thread, and waits for the disk; does nothing when there are none. A
    /// failed write throws and keeps the changes pending. For the game's exit and for tools: the frame uses
    /// <see cref="Tick"/> and <see cref="SaveSoon"/>, which never wait.
    /// </summary>
    public override void Save()
    {
        KeyValuePair<string, PrefValue>[] copy;
        long changes;
        lock (Gate)
        {
            TakeWriterResult();
            if (savedChanges == changeCount || KeptInMemory)
                return;
            copy = Snapshot();
            changes = changeCount;
        }
        Write(copy, copy.Length, changes);
        lock (Gate)
            MarkSaved(changes);
    }

    /// <summary>
    /// Hands pending changes to the background writer once they have waited <see cref="SaveDelay"/>, or at once after
    /// <see cref="SaveSoon"/>; reports a failed write and hands the changes over again <see cref="RetryDelay"/> seconds
    /// after it. Costs the frame a copy of the table, never a wait on the disk.
    /// </summary>
    public override void Tick(float unscaledDeltaTime)
    {
        lock (Gate)
        {
            if (!TakeResultAndHasUnsaved())
                return;
            pendingSeconds += unscaledDeltaTime;
            if (writer is { Busy: true })
                return;
            if (!handOverSoon && pendingSeconds < (lastWriteFailed ? RetryDelay : SaveDelay))
                return;
            HandOver();
        }
    }

    /// <summary>Hands pending changes to the background writer now (or as soon as it has finished the write it is on), without waiting for the disk.</summary>
    public override void SaveSoon()
    {
        lock (Gate)
        {
            if (!TakeResultAndHasUnsaved())
                return;
            if (writer is { Busy: true }) handOverSoon = true;
            else HandOver();
        }
    }

    /// <summary>Takes the writer's last answer; true when the store may write and holds changes the disk does not have yet. Called under <c>Gate</c>.</summary>
    private bool TakeResultAndHasUnsaved()
    {
        if (KeptInMemory || disposed)
            return false;
        TakeWriterResult();
        return savedChanges != changeCount;
    }

    /// <summary>Waits until the background writer has finished what it was handed, written or failed (tests and tools: the game never waits for it).</summary>
    public void WaitForWriter()
    {
        writer?.WaitUntilDone();
        lock (Gate)
            TakeWriterResult();
    }

    /// <summary>Ends the background writer and writes what is pending; stops listening for process exit.</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (disposed)
                return;
            disposed = true;
        }
        writer?.Dispose();
        if (KeptInMemory)
            return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        SaveLogged();
    }

    private protected override void OnChanged()
    {
        // a first change after a save starts the wait; later ones ride along with it
        if (savedChanges == changeCount)
            pendingSeconds = 0f;
        changeCount++;
    }

    /// <summary>Counts values put in place without a Set (a mended or restored file) as a change to write.</summary>
    private void MarkChanged() => OnChanged();

    private void HandOver()
    {
        writer ??= new PrefsWriter(Write);
        int count = CopyEntries(ref handBuffer);
        writer.Hand(handBuffer, count, changeCount);
        pendingSeconds = 0f;
        handOverSoon = false;
    }

    /// <summary>Takes in the writer's answer about the last copy, if it has one; a failure is logged here, on the caller's thread, which is the game's.</summary>
    private void TakeWriterResult()
    {
        if (writer == null || !writer.TryTakeResult(out long changes, out string? error))
            return;
        if (error == null)
        {
            MarkSaved(changes);
            return;
        }
        lastWriteFailed = true;
        Log.Error($"Prefs: could not write {FilePath}: {error}; will retry in {RetryDelay:0} s");
    }

    private void MarkSaved(long changes)
    {
        savedChanges = Math.Max(savedChanges, changes);
        lastWriteFailed = false;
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

    /// <summary>
    /// Writes the values of change number <paramref name="changes"/>, unless newer ones are on the disk already (a
    /// Save on another thread overtook the writer). Sorts the entries in place; the text and its buffer are reused.
    /// </summary>
    private void Write(KeyValuePair<string, PrefValue>[] entries, int count, long changes)
    {
        lock (writeGate)
        {
            if (changes <= diskChanges)
                return;
            Array.Sort(entries, 0, count, ByKey);
            fileBytes.ResetWrittenCount();
            if (json == null) json = new Utf8JsonWriter(fileBytes, WriterOptions);
            else json.Reset(fileBytes);
            Serialize(json, entries.AsSpan(0, count));
            fileBytes.GetSpan(1)[0] = (byte)'\n';
            fileBytes.Advance(1);
            WriteFile(fileBytes.WrittenSpan);
            diskChanges = changes;
        }
    }

    private void WriteFile(ReadOnlySpan<byte> bytes) => WriteAtomically(FilePath, TempPath, bytes, WrapTempStream);

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="temp"/>, flushes it to the disk, renames it over
    /// <paramref name="path"/> and then flushes the folder, so that a power cut after the call keeps the rename too.
    /// </summary>
    internal static void WriteAtomically(string path, string temp, ReadOnlySpan<byte> bytes, Func<Stream, Stream>? wrap = null)
    {
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Stream stream = wrap?.Invoke(file) ?? file;
                stream.Write(bytes);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        DirectorySync.Flush(Path.GetDirectoryName(path)!);
    }

    private void Load()
    {
        foreach (string temp in new[] { TempPath, BackupPath + ".tmp", OfferPath + ".tmp" })
        {
            if (!File.Exists(temp))
                continue;
            Log.Warning($"Prefs: removing {temp} left by an unfinished write");
            TryDelete(temp);
        }
        bool offerPending = File.Exists(OfferPath);
        if (!File.Exists(FilePath))
        {
            Log.Info($"Prefs: no {FilePath} yet; starting from defaults");
            if (offerPending) OfferBackup("the save was found damaged at an earlier start");
            return;
        }

        byte[] bytes = File.ReadAllBytes(FilePath);
        ParsedPrefs parsed;
        try
        {
            parsed = Parse(bytes);
        }
        catch (FormatException e)
        {
            string aside = MoveAside();
            Log.Warning($"Prefs: {FilePath} could not be read ({e.Message}); moved it to {aside} and started from defaults");
            OfferBackup($"the save could not be read ({e.Message})");
            return;
        }

        ReplaceAll(parsed.Items);
        loadProblems = parsed.Problems;
        if (parsed.Problems.Count == 0)
        {
            Log.Info($"Prefs: loaded {FilePath}");
            if (offerPending) OfferBackup("the save was found damaged at an earlier start");
            else KeepBackup(bytes);
            return;
        }

        // keep what read, and the whole file as it was for a person to look at; the mended file goes out with the next write
        string copy = CopyAside();
        foreach (string problem in parsed.Problems)
            Log.Warning($"Prefs: {problem}; using its default");
        Log.Warning($"Prefs: loaded {FilePath} with {parsed.Problems.Count} value(s) left out; the file as it was is kept as {copy}");
        MarkChanged();
        OfferBackup($"{parsed.Problems.Count} saved value(s) could not be read");
    }

    /// <summary>The saved values, when there are any and they can be read; a folder that cannot be written is left exactly as it is.</summary>
    private void LoadReadOnly()
    {
        try
        {
            if (!File.Exists(FilePath))
                return;
            ParsedPrefs parsed = Parse(File.ReadAllBytes(FilePath));
            ReplaceAll(parsed.Items);
            loadProblems = parsed.Problems;
            foreach (string problem in parsed.Problems)
                Log.Warning($"Prefs: {problem}; using its default");
            Log.Info($"Prefs: loaded {FilePath}; changes are kept in memory only");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Warning($"Prefs: {FilePath} could not be read ({e.Message}); starting from defaults, in memory only");
        }
    }

    /// <summary>Brings back the offered backup in place of every current value and writes it; false when there is none or it no longer reads.</summary>
    public bool RestoreBackup()
    {
        lock (Gate)
        {
            if (BackupOffer is not { } offer)
                return false;
            ParsedPrefs parsed;
            try
            {
                parsed = Parse(File.ReadAllBytes(offer.Path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Log.Error($"Prefs: the backup {offer.Path} could not be read ({e.Message}); nothing restored");
                return false;
            }
            // what the damaged save still held is kept aside before it is replaced
            if (File.Exists(FilePath)) CopyAside();
            ReplaceAll(parsed.Items);
            MarkChanged();
            try
            {
                Save();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Prefs: could not write {FilePath}: {e.Message}; the restored values are kept and written later");
            }
            TryDelete(OfferPath);
            BackupOffer = null;
            Log.Info($"Prefs: restored the backup {offer.Path} from {offer.SavedAt:yyyy-MM-dd HH:mm}");
            return true;
        }
    }

    /// <summary>Keeps the current values and drops the offer; the backups are refreshed again from the next clean start.</summary>
    public void DeclineBackup()
    {
        lock (Gate)
        {
            if (BackupOffer == null)
                return;
            TryDelete(OfferPath);
            BackupOffer = null;
            Log.Info("Prefs: the player kept the current save; the backup was not restored");
        }
    }

    /// <summary>Refreshes the backups from a save that read cleanly; a copy equal to the newest one changes nothing.</summary>
    private void KeepBackup(byte[] bytes)
    {
        try
        {
            if (File.Exists(BackupPath))
            {
                if (File.ReadAllBytes(BackupPath).AsSpan().SequenceEqual(bytes))
                    return;
                File.Move(BackupPath, OlderBackupPath, overwrite: true);
            }
            WriteAtomically(BackupPath, BackupPath + ".tmp", bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs: could not keep a backup in {BackupPath}: {e.Message}");
        }
    }

    /// <summary>Offers the newest backup that reads cleanly, and remembers the offer so that it outlives this run.</summary>
    private void OfferBackup(string why)
    {
        foreach (string path in new[] { BackupPath, OlderBackupPath })
        {
            try
            {
                if (!File.Exists(path) || Parse(File.ReadAllBytes(path)).Problems.Count != 0)
                    continue;
                BackupOffer = new PrefsBackupOffer(path, File.GetLastWriteTime(path), why);
                if (!File.Exists(OfferPath))
                    WriteAtomically(OfferPath, OfferPath + ".tmp", System.Text.Encoding.UTF8.GetBytes(why + "\n"));
                Log.Warning($"Prefs: {why}; the backup {path} from {BackupOffer.SavedAt:yyyy-MM-dd HH:mm} is offered for restoring");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Log.Warning($"Prefs: the backup {path} cannot be used: {e.Message}");
            }
        }
        TryDelete(OfferPath);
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

    private string CopyAside()
    {
        string stamp = GameClock.Now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path.Combine(DirectoryPath, $"prefs.corrupt-{stamp}.json");
        for (int n = 2; File.Exists(aside); n++)
            aside = Path.Combine(DirectoryPath, $"prefs.corrupt-{stamp}-{n}.json");
        try
        {
            File.Copy(FilePath, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Prefs: could not keep a copy of {FilePath} as {aside}: {e.Message}");
        }
        return aside;
    }

    private sealed record ParsedPrefs(List<KeyValuePair<string, PrefValue>> Items, List<string> Problems);

    /// <summary>
    /// Reads the file's values. The file as a whole must be a JSON object in UTF-8 from this version or an older one,
    /// else <see cref="FormatException"/>; past that, every entry stands alone, and one that does not read is listed
    /// in <see cref="ParsedPrefs.Problems"/> and left out.
    /// </summary>
    private static ParsedPrefs Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            json = json[3..];
        if (!System.Text.Unicode.Utf8.IsValid(json.Span))
            throw new FormatException("it is not valid UTF-8 text");

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (JsonException e)
        {
            throw new FormatException(e.Message, e);
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"the top level is {Describe(root)}, not an object");

            var items = new List<KeyValuePair<string, PrefValue>>();
            var problems = new List<string>();
            foreach (JsonProperty section in root.EnumerateObject())
            {
                if (!TryName(section, out string? sectionName))
                {
                    problems.Add("a section has a name that is not valid text (half of a \\u surrogate pair); it is left out");
                    continue;
                }
                switch (sectionName)
                {
                    case "version":
                        if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out int version))
                            problems.Add($"\"version\" is {Describe(section.Value)}, not a whole number; reading the file as version {FormatVersion}");
                        else if (version > FormatVersion)
                            throw new FormatException($"version {version} is newer than this game understands ({FormatVersion})");
                        break;
                    case "ints":
                        ReadSection(section, items, problems, v =>
                            v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? PrefValue.Of(i) : null, "a 32-bit whole number");
                        break;
                    case "floats":
                        ReadSection(section, items, problems, v => TryReadFloat(v, out float f) ? PrefValue.Of(f) : null, "a float");
                        break;
                    case "strings":
                        ReadSection(section, items, problems, v =>
                            v.ValueKind == JsonValueKind.String ? PrefValue.Of(v.GetString()!) : null, "a string");
                        break;
                    default:
                        // Unknown sections are left alone so that an older build can still open a newer file's values.
                        break;
                }
            }
            return new ParsedPrefs(items, problems);
        }
    }

    private static void ReadSection(JsonProperty section, List<KeyValuePair<string, PrefValue>> items, List<string> problems,
        Func<JsonElement, PrefValue?> read, string expected)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"\"{section.Name}\" is {Describe(section.Value)}, not an object, so none of its values could be read");
            return;
        }
        foreach (JsonProperty p in section.Value.EnumerateObject())
        {
            if (!TryName(p, out string? key))
            {
                problems.Add($"an entry of \"{section.Name}\" has a name that is not valid text (half of a \\u surrogate pair)");
                continue;
            }
            PrefValue? value;
            try
            {
                value = read(p.Value);
            }
            catch (InvalidOperationException)
            {
                // a text holding half of a \u surrogate pair cannot become a string
                problems.Add($"{section.Name}.\"{Log.Quote(key)}\" holds a text that is not valid (half of a \\u surrogate pair)");
                continue;
            }
            if (value is { } v)
                items.Add(new(key, v));
            else
                problems.Add($"{section.Name}.\"{Log.Quote(key)}\" is {Describe(p.Value)}, not {expected}");
        }
    }

    /// <summary>The property's name; false when it holds half of a \u surrogate pair, which no string can.</summary>
    private static bool TryName(JsonProperty p, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? name)
    {
        try
        {
            name = p.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = null;
            return false;
        }
    }

    private static bool TryReadFloat(JsonElement v, out float f)
    {
        if (v.ValueKind == JsonValueKind.Number)
            return float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        f = 0f;
        if (v.ValueKind != JsonValueKind.String)
            return false;
        string text = v.GetString()!;
        if (text.StartsWith("0x", StringComparison.OrdinalIgnoreCase)
            && uint.TryParse(text.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
        {
            f = BitConverter.UInt32BitsToSingle(bits);
            return true;
        }
        return false;
    }

    private static void Serialize(Utf8JsonWriter w, ReadOnlySpan<KeyValuePair<string, PrefValue>> items)
    {
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        WriteSection(w, "ints", items, PrefKind.Int);
        WriteSection(w, "floats", items, PrefKind.Float);
        WriteSection(w, "strings", items, PrefKind.String);
        w.WriteEndObject();
        w.Flush();
    }

    private static void WriteSection(Utf8JsonWriter w, string name, ReadOnlySpan<KeyValuePair<string, PrefValue>> items, PrefKind kind)
    {
        Span<char> text = stackalloc char[32];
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
                    value.Float.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
                    w.WriteRawValue(text[..length]);
                    break;
                case PrefKind.Float:
                    "0x".CopyTo(text);
                    BitConverter.SingleToUInt32Bits(value.Float).TryFormat(text[2..], out int digits, "X8", CultureInfo.InvariantCulture);
                    w.WriteStringValue(text[..(2 + digits)]);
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
        JsonValueKind.String => DescribeText(e),
        JsonValueKind.Null => "null",
        _ => Log.Quote(e.GetRawText()),
    };

    private static string DescribeText(JsonElement e)
    {
        try
        {
            return $"the text \"{Log.Quote(e.GetString()!)}\"";
        }
        catch (InvalidOperationException)
        {
            return "a text that is not valid (half of a \\u surrogate pair)";
        }
    }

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
