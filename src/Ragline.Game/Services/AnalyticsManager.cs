using System.Globalization;
using System.Text.Json;
using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>
/// Analytics events and the remote settings. Every event goes to the debug log, to <see cref="EventLogged"/> and,
/// in a real run, as a JSON line to analytics.log in the data folder (see <see cref="AnalyticsLog"/>). At start the
/// remote settings are fetched (see <see cref="RemoteSettingsSource"/>) and applied to the stored ad settings; a fetch
/// that fails keeps the values already stored. The fetch's answer is taken on a later frame, on the game's thread.
/// The static calls are what the rest of the game uses; they reach the run's instance on <see cref="VeltoBridge"/>.
/// </summary>
public sealed class AnalyticsManager : MonoBehaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public Action<string, string>? EventLogged;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    /// <summary>Our names for the two standard events the analytics service would name itself.</summary>
    public const string AppOpenEvent = "app_open";
    public const string TutorialCompleteEvent = "tutorial_complete";

    public const string KeyEndGame = "inter_ads_endgame";
    public const string KeyPause = "inter_ads_pause";
    public const string KeyShop = "inter_ads_shop";
    public const string KeyPlayGame = "inter_ads_play_game";
    public const string KeyTimeShowAd = "game_time_show_ad";
    public const string KeyPromoUrl = "crosspromotion_url_game";
    public const string KeyPromoImage = "image_url_game";

    private static readonly KeyValuePair<string, object>[] NoParameters = Array.Empty<KeyValuePair<string, object>>();

    /// <summary>Raised with each event's name and its parameters as text ("key=value", comma-separated; empty when none).</summary>
    public static event Action<string, string>? EventLogged { add => S.EventLogged += value; remove => S.EventLogged -= value; }

    private AnalyticsLog? file;
    private RemoteSettingsSource? remote;
    private readonly Dictionary<string, string> activated = new();
    private bool fetchDue;
    private int fetchFrame;

    /// <summary>The wall clock (UTC) of event times and fetch throttling.</summary>
    public Func<DateTime> now = () => DateTime.UtcNow;

    /// <summary>What the dependency check reports ("available" on the desktop: nothing to install).</summary>
    public string dependencyStatus = "available";

    /// <summary>Whether analytics events may be written to the file (false after the player declined consent).</summary>
    public bool fileAllowed = true;

    /// <summary>The answer of the last fetch, or null before the first.</summary>
    public FetchResult? lastFetch { get; private set; }

    public AnalyticsLog? log => file;

    public void Configure(ServicesSettings s)
    {
        file = s.analyticsFile && s.dataFolder != null ? new AnalyticsLog(Path.Combine(s.dataFolder, AnalyticsLog.FileName)) : null;
        remote = s.contentFolder != null || s.dataFolder != null ? new RemoteSettingsSource(s.contentFolder, s.dataFolder) : null;
    }

    private static AnalyticsManager Live => VeltoBridge.instance.analytics;

    // ------------------------------------------------------------------ the game's calls

    public static void LogGameEvent(string name) => Live.Send(name);

    public static void LogTutorialCompleted() => Live.Send(TutorialCompleteEvent);

    /// <summary>The kill count of a finished match ("player_data").</summary>
    public static void LogKillPerGame(int num) =>
        Live.Send("player_data", new KeyValuePair<string, object>("enemies_killed", "killed_" + num.ToString(CultureInfo.InvariantCulture)));

    public static void LogShareGame() => Live.Send("player_share_game");

    public static void LogClickCrossPromotion() => Live.Send("player_click_crosspromotion");

    /// <summary>Called at the end of a won match; sends nothing.</summary>
    public static void LogLevel(int level)
    {
    }

    /// <summary>The remote setting <paramref name="name"/> as text ("" when it was never fetched).</summary>
    public static string GetConfigData(string name) => Live.GetConfigValue(name);

    public string GetConfigValue(string name) => activated.TryGetValue(name, out var v) ? v : "";

    /// <summary>The start-up ad's paid report ("ad_impression").</summary>
    public void LogImpression(long valueMicros, string currency, string precision, string adUnitId, string network) =>
        Send("ad_impression",
            new KeyValuePair<string, object>("valuemicros", valueMicros),
            new KeyValuePair<string, object>("currency", currency),
            new KeyValuePair<string, object>("precision", precision),
            new KeyValuePair<string, object>("adunitid", adUnitId),
            new KeyValuePair<string, object>("network", network));

    public void Send(string name) => Send(name, NoParameters);

    public void Send(string name, params KeyValuePair<string, object>[] parameters)
    {
        string text = string.Join(",", parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)));
        Log.Info(text.Length == 0 ? $"analytics: {name}" : $"analytics: {name} {text}");
        if (file != null && fileAllowed) file.Append(AnalyticsLog.Line(now(), name, parameters));
        S.EventLogged?.Invoke(name, text);
    }

    // ------------------------------------------------------------------ start and remote settings

    protected override void Start()
    {
        if (dependencyStatus == "available")
        {
            Send(AppOpenEvent);
            FetchDataAsync();
        }
        else
        {
            Log.Error("Could not resolve all analytics dependencies: " + dependencyStatus);
        }
    }

    /// <summary>Asks for the remote settings (no cache: always the file's current values); the answer comes on a later frame.</summary>
    public void FetchDataAsync()
    {
        Log.Info("Fetching data...");
        if (remote == null)
        {
            FetchComplete(new FetchResult(FetchTaskState.Faulted, FetchStatus.Failure, FetchFailureReason.Error, default, new Dictionary<string, JsonElement>()));
            return;
        }
        var early = remote.Begin(now());
        if (early != null)
        {
            FetchComplete(early);
            return;
        }
        fetchDue = true;
        fetchFrame = Time.frameCount;
    }

    protected override void Update()
    {
        if (!fetchDue || Time.frameCount <= fetchFrame || remote == null) return;
        fetchDue = false;
        FetchComplete(remote.Complete());
    }

    public void FetchComplete(FetchResult r)
    {
        lastFetch = r;
        Log.Info(r.task switch
        {
            FetchTaskState.Canceled => "Fetch canceled.",
            FetchTaskState.Faulted => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });
        switch (r.status)
        {
            case FetchStatus.Success:
                Activate(r.values);
                ApplySettings();
                break;
            case FetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
            default:
                if (r.reason == FetchFailureReason.Throttled)
                    Log.Info("Fetch throttled until " + r.throttledUntil.ToString("u", CultureInfo.InvariantCulture));
                else
                    Log.Info("Fetch failed for unknown reason");
                break;
        }
    }

    private void Activate(IReadOnlyDictionary<string, JsonElement> values)
    {
        foreach (var (key, v) in values)
        {
            activated[key] = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString() ?? "",
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
                _ => activated.TryGetValue(key, out var old) ? old : "",
            };
        }
    }

    /// <summary>Stores the fetched values into the ad settings and hands the cross-promotion its image and link. A key the fetch did not bring keeps its stored value.</summary>
    private void ApplySettings()
    {
        var bridge = VeltoBridge.instance;
        string link = GetConfigValue(KeyPromoUrl);
        string image = GetConfigValue(KeyPromoImage);
        float side = 0.15f * Engine.Rendering.Screen.width;
        bridge.promo.SetData(link, image, side, side);
        bridge.promo.isReady = true;
        if (Integer(KeyTimeShowAd) is { } gap)
        {
            bridge.TimeShowAds = gap;
            IronSourceBridge.instance.TimeShowAds = gap;
        }
        if (Integer(KeyEndGame) is { } endGame) bridge.InterAdsEndGame = endGame;
        if (Integer(KeyPause) is { } pause) bridge.InterAdsPause = pause;
        if (Integer(KeyShop) is { } shop) bridge.InterAdsShop = shop;
        if (Integer(KeyPlayGame) is { } play) bridge.InterAdsPlayGame = play;
    }

    private int? Integer(string key)
    {
        if (!activated.TryGetValue(key, out var text) || text.Length == 0) return null;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Warning($"remote setting \"{key}\" is not a whole number (\"{text}\"); keeping the stored value");
        return null;
    }
}
