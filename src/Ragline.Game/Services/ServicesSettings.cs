using System.Globalization;
using System.Text.Json;
using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>How the desktop's stand-in ad network behaves: how often and how fast it fills, and how long each kind of ad plays.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>Share of load requests that fill, 0 to 1 (1: every load fills).</summary>
    public float fillRate = 1f;

    /// <summary>Real seconds between a load request and its answer; about a second, like a quick real network.</summary>
    public float loadSeconds = 1f;

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float interstitialSeconds = 3f;

    /// <summary>Real seconds a rewarded video plays before it counts as watched (it can be skipped earlier).</summary>
    public float rewardedSeconds = 5f;

    /// <summary>Real seconds before the start-up ad can be closed.</summary>
    public float appOpenSeconds = 3f;

    /// <summary>Seed of the network's own fill draws, so a partial fill rate repeats from run to run and never touches the game's random source.</summary>
    public int seed = 1;

    /// <summary>A network that never fills and never answers: what tests and benches start from, so no ad appears unless a case asks for one.</summary>
    public static AdNetworkSettings Silent => new() { fillRate = 0f };
}

/// <summary>
/// The services' own settings: content/services.json, with any key also given in services.json in the data folder
/// taking its place. A file that is missing keeps the defaults silently; one that cannot be read or parsed, or a
/// value of the wrong kind or out of range, is logged and that value keeps its default: services never stop the game.
/// </summary>
public sealed class ServicesSettings
{
    public const string FileName = "services.json";

    public AdNetworkSettings adNetwork = new();

    /// <summary>Whether the privacy regime applies: the consent dialog shows once and the menu offers the privacy button.</summary>
    public bool consentRequired;

    /// <summary>The game's store page, opened by Rate and copied by Share; empty hides both buttons.</summary>
    public string storeUrl = "";

    /// <summary>The public page the banner fetches to learn whether the internet is reachable; empty: never reachable.</summary>
    public string probeUrl = "https://www.example.com/";

    /// <summary>Seconds the banner's probe waits for its page before it counts as failed.</summary>
    public float probeTimeoutSeconds = 5f;

    /// <summary>The network's app key (nine hexadecimal characters) and the start-up ad's unit id; only logged.</summary>
    public string appKey = "1f3a5c7e9";

    public string appOpenId = "ragline-app-open";

    /// <summary>Write analytics events to analytics.log in the data folder (off for tests and benches).</summary>
    public bool analyticsFile = true;

    /// <summary>The network counts as unreachable whatever the platform says (the --offline flag).</summary>
    public bool offline;

    /// <summary>Ask the platform whether a network is up (false: always reachable, for tests that must not depend on the machine).</summary>
    public bool platformReachability = true;

    /// <summary>Where analytics.log and the remote-settings override live; null: nowhere.</summary>
    public string? dataFolder;

    /// <summary>Where remote-settings.json ships; null: no remote settings.</summary>
    public string? contentFolder;

    /// <summary>
    /// What a service made without a launcher gets (tests, benches): ads never fill, nothing is written to disk, the
    /// probe never runs, no remote settings. Tests switch on what a case needs.
    /// </summary>
    public static ServicesSettings Quiet() => new()
    {
        adNetwork = AdNetworkSettings.Silent,
        probeUrl = "",
        analyticsFile = false,
        platformReachability = false,
    };

    /// <summary>The settings the launcher loaded for this run, or <see cref="Quiet"/> when there was no launcher.</summary>
    public static ServicesSettings Current => Session.GameContent.Current?.Services ?? Quiet();

    /// <summary>Reads the shipped file under <paramref name="contentFolder"/>, then the data folder's override.</summary>
    public static ServicesSettings Load(string contentFolder, string? dataFolder)
    {
        var s = new ServicesSettings { contentFolder = contentFolder, dataFolder = dataFolder };
        s.ReadFile(Path.Combine(contentFolder, FileName));
        if (dataFolder != null) s.ReadFile(Path.Combine(dataFolder, FileName));
        return s;
    }

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Applies the keys found in <paramref name="path"/>; false when the file was there but unusable.</summary>
    public bool ReadFile(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return true;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"services: cannot read {path}: {e.Message}; keeping the settings before it");
            return false;
        }
        return Apply(text, path);
    }

    /// <summary>Applies the keys of <paramref name="json"/>; <paramref name="source"/> names it in messages.</summary>
    public bool Apply(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"services: {source} must hold an object; keeping the settings before it");
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "adNetwork":
                        if (p.Value.ValueKind != JsonValueKind.Object) { Bad(source, p.Name, "an object"); break; }
                        foreach (var a in p.Value.EnumerateObject()) ApplyAd(source, a);
                        break;
                    case "consentRequired": Bool(source, p, ref consentRequired); break;
                    case "storeUrl": Text(source, p, ref storeUrl); break;
                    case "probeUrl": Text(source, p, ref probeUrl); break;
                    case "probeTimeoutSeconds": Number(source, p, 0.1f, 60f, ref probeTimeoutSeconds); break;
                    case "appKey": Text(source, p, ref appKey); break;
                    case "appOpenId": Text(source, p, ref appOpenId); break;
                    default: Log.Warning($"services: {source}: unknown setting \"{p.Name}\" ignored"); break;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"services: {source} is not valid JSON ({e.Message}); keeping the settings before it");
            return false;
        }
    }

    private void ApplyAd(string source, JsonProperty a)
    {
        var n = adNetwork;
        switch (a.Name)
        {
            case "fillRate": Number(source, a, 0f, 1f, ref n.fillRate); break;
            case "loadSeconds": Number(source, a, 0f, 600f, ref n.loadSeconds); break;
            case "interstitialSeconds": Number(source, a, 0f, 120f, ref n.interstitialSeconds); break;
            case "rewardedSeconds": Number(source, a, 0f, 120f, ref n.rewardedSeconds); break;
            case "appOpenSeconds": Number(source, a, 0f, 120f, ref n.appOpenSeconds); break;
            case "seed":
                if (a.Value.ValueKind == JsonValueKind.Number && a.Value.TryGetInt32(out int seed)) n.seed = seed;
                else Bad(source, "adNetwork." + a.Name, "a whole number");
                break;
            default: Log.Warning($"services: {source}: unknown setting \"adNetwork.{a.Name}\" ignored"); break;
        }
    }

    private static void Bad(string source, string key, string kind) =>
        Log.Error($"services: {source}: \"{key}\" must be {kind}; keeping its earlier value");

    private static void Number(string source, JsonProperty p, float min, float max, ref float into)
    {
        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out float v) && float.IsFinite(v) && v >= min && v <= max) into = v;
        else Bad(source, p.Name, string.Create(CultureInfo.InvariantCulture, $"a number from {min} to {max}"));
    }

    private static void Bool(string source, JsonProperty p, ref bool into)
    {
        if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) into = p.Value.GetBoolean();
        else Bad(source, p.Name, "true or false");
    }

    private static void Text(string source, JsonProperty p, ref string into)
    {
        if (p.Value.ValueKind == JsonValueKind.String) into = p.Value.GetString() ?? "";
        else Bad(source, p.Name, "a text");
    }
}
