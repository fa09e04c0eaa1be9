using System.Text.Json;

namespace Ragline.Services;

/// <summary>How a fetch of the remote settings ended, the way a remote-configuration service reports it.</summary>
public enum FetchTaskState { Completed, Faulted, Canceled }

public enum FetchStatus { Success, Pending, Failure }

public enum FetchFailureReason { None, Throttled, Error }

public sealed record FetchResult(FetchTaskState task, FetchStatus status, FetchFailureReason reason, DateTime throttledUntil, IReadOnlyDictionary<string, JsonElement> values);

/// <summary>
/// The desktop's remote settings: content/remote-settings.json, or remote-settings.json in the data folder when one
/// is there (the player's or a tester's own values). A fetch reads the file; a file that is missing, unreadable or
/// not an object of values is a failed fetch, and so is asking more than <see cref="FetchesPerWindow"/> times within
/// <see cref="ThrottleWindow"/> (throttled until the window ends); a fetch asked for while one is still on its way
/// reports pending.
/// </summary>
public sealed class RemoteSettingsSource
{
    public const string FileName = "remote-settings.json";
    public const int FetchesPerWindow = 5;
    public static readonly TimeSpan ThrottleWindow = TimeSpan.FromHours(1);

    private static readonly IReadOnlyDictionary<string, JsonElement> NoValues = new Dictionary<string, JsonElement>();
    private readonly Queue<DateTime> recent = new();

    public RemoteSettingsSource(string? contentFolder, string? dataFolder)
    {
        ContentPath = contentFolder == null ? null : Path.Combine(contentFolder, FileName);
        DataPath = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
    }

    public string? ContentPath { get; }

    public string? DataPath { get; }

    /// <summary>True between <see cref="Begin"/> and the result being taken.</summary>
    public bool inFlight { get; private set; }

    /// <summary>Starts a fetch at <paramref name="now"/>; null when one is already on its way (the caller reports pending).</summary>
    public FetchResult? Begin(DateTime now)
    {
        if (inFlight) return new FetchResult(FetchTaskState.Completed, FetchStatus.Pending, FetchFailureReason.None, default, NoValues);
        while (recent.Count > 0 && now - recent.Peek() >= ThrottleWindow) recent.Dequeue();
        if (recent.Count >= FetchesPerWindow)
            return new FetchResult(FetchTaskState.Faulted, FetchStatus.Failure, FetchFailureReason.Throttled, recent.Peek() + ThrottleWindow, NoValues);
        recent.Enqueue(now);
        inFlight = true;
        return null;
    }

    /// <summary>Reads the file and ends the fetch begun by <see cref="Begin"/>.</summary>
    public FetchResult Complete()
    {
        inFlight = false;
        string? path = DataPath != null && File.Exists(DataPath) ? DataPath : ContentPath;
        try
        {
            if (path == null || !File.Exists(path)) return Failed();
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Failed();
            var values = new Dictionary<string, JsonElement>();
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            return new FetchResult(FetchTaskState.Completed, FetchStatus.Success, FetchFailureReason.None, default, values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return Failed();
        }
    }

    private static FetchResult Failed() => new(FetchTaskState.Faulted, FetchStatus.Failure, FetchFailureReason.Error, default, NoValues);
}
