using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>The kinds of advertisement the game asks for.</summary>
public enum AdFormat { Interstitial = 0, Rewarded = 1, AppOpen = 2, Banner = 3 }

/// <summary>What an advertisement of ours shows: the game's own house content, never anything from outside.</summary>
public readonly record struct HouseAd(string title, string line, string icon);

/// <summary>The full-screen advertisement on screen: what it shows, how long it must play and how long it has.</summary>
public sealed class AdShowing
{
    public AdFormat format;
    public HouseAd content;

    /// <summary>Real seconds it plays before it may be closed (an interstitial) or counts as watched (a video).</summary>
    public float length;

    public float elapsed;

    public bool finished => elapsed >= length;

    public float secondsLeft => MathF.Max(0f, length - elapsed);

    /// <summary>An interstitial or start-up ad closes after its countdown; a rewarded video can be skipped at any time.</summary>
    public bool canClose => format == AdFormat.Rewarded || finished;
}

/// <summary>What draws the network's advertisements (the game's ad panel); without one, shown ads close at once.</summary>
public interface IAdScreen
{
    void Open(LocalAdNetwork network, AdShowing ad);

    void SetBanner(bool visible);
}

/// <summary>
/// The desktop's stand-in for an ad network, in our own code: a load request is answered after
/// <see cref="AdNetworkSettings.loadSeconds"/> of real time, fills with <see cref="AdNetworkSettings.fillRate"/>, and a
/// shown ad is a full-screen panel of house content that the player closes (or skips). Its answers arrive as events
/// raised inside <see cref="Tick"/> or inside the panel's button press, the way an SDK's callbacks arrive at a moment
/// of its own choosing; whoever listens defers the game's reaction to a frame of its own.
/// <para>
/// With no screen, or with <see cref="closeAtOnce"/> (headless runs, tests), a shown ad opens and closes as watched on
/// the spot, so nothing waits on a player who is not there.
/// </para>
/// </summary>
public sealed class LocalAdNetwork
{
    private const int Formats = 4;

    private readonly float[] loadLeft = new float[Formats];
    private readonly bool[] loading = new bool[Formats];
    private readonly bool[] ready = new bool[Formats];
    private readonly bool?[] pinned = new bool?[Formats];
    private Random fillDraws;
    private int contentTurn;

    public LocalAdNetwork(AdNetworkSettings settings, string name)
    {
        this.settings = settings;
        this.name = name;
        fillDraws = new Random(settings.seed);
    }

    public AdNetworkSettings settings { get; private set; }

    /// <summary>Names the network in log lines and errors ("mediation", "app open").</summary>
    public string name { get; }

    /// <summary>Draws the panels; null closes every shown ad at once.</summary>
    public IAdScreen? screen;

    /// <summary>Shown ads open and close as watched on the spot, without a panel.</summary>
    public bool closeAtOnce;

    /// <summary>The full-screen ad on show, or null.</summary>
    public AdShowing? showing { get; private set; }

    public bool bannerVisible { get; private set; }

    /// <summary>Requests the network has received, by format (tests check that a gate never asked).</summary>
    public readonly int[] loadRequests = new int[Formats];
    public readonly int[] readyQueries = new int[Formats];
    public readonly int[] showRequests = new int[Formats];
    public readonly int[] shown = new int[Formats];

    public event Action<AdFormat>? Loaded;
    public event Action<AdFormat, string>? LoadFailed;
    public event Action<AdFormat>? Opened;

    /// <summary>A full-screen ad closed; true when it played to its end, false when it was skipped.</summary>
    public event Action<AdFormat, bool>? Closed;
    public event Action<AdFormat, string>? ShowFailed;

    /// <summary>The ad's value as the network reports it: micros, currency code, precision.</summary>
    public event Action<AdFormat, long, string, string>? Paid;

    public void Configure(AdNetworkSettings s)
    {
        settings = s;
        fillDraws = new Random(s.seed);
    }

    /// <summary>
    /// Holds <paramref name="format"/> ready (true: loaded now and refilled at once after each show), never filled
    /// (false: loads are taken and never answered), or back to the settings (null). For tests and developer scenes.
    /// </summary>
    public void Pin(AdFormat format, bool? state)
    {
        int f = (int)format;
        pinned[f] = state;
        loading[f] = false;
        ready[f] = state == true;
    }

    public bool IsPinned(AdFormat format) => pinned[(int)format] != null;

    public void Load(AdFormat format)
    {
        int f = (int)format;
        loadRequests[f]++;
        if (ready[f] || loading[f]) return;
        if (pinned[f] == false) return;
        loading[f] = true;
        loadLeft[f] = settings.loadSeconds;
    }

    public bool IsReady(AdFormat format)
    {
        readyQueries[(int)format]++;
        return ready[(int)format];
    }

    /// <summary>True when a load is under way.</summary>
    public bool IsLoading(AdFormat format) => loading[(int)format];

    /// <summary>Shows a full-screen ad; false (and a show failure) when none is loaded or another is on screen.</summary>
    public bool Show(AdFormat format)
    {
        int f = (int)format;
        showRequests[f]++;
        if (format == AdFormat.Banner) throw new ArgumentException("the banner is shown with ShowBanner", nameof(format));
        if (!ready[f] || showing != null)
        {
            ShowFailed?.Invoke(format, showing != null ? "another ad is on screen" : "no ad loaded");
            return false;
        }
        ready[f] = false;
        if (pinned[f] == true) ready[f] = true;
        shown[f]++;
        var ad = new AdShowing { format = format, content = NextContent(format), length = LengthOf(format) };
        showing = ad;
        Opened?.Invoke(format);
        Paid?.Invoke(format, 0L, "USD", "ESTIMATED");
        if (closeAtOnce || screen == null)
        {
            ad.elapsed = ad.length;
            Close(true);
        }
        else
        {
            screen.Open(this, ad);
        }
        return true;
    }

    /// <summary>The panel's close (or skip) button: the ad leaves the screen and the network says so.</summary>
    public void Close(bool watched)
    {
        var ad = showing;
        if (ad == null) return;
        showing = null;
        Closed?.Invoke(ad.format, watched);
    }

    /// <summary>Closes the ad on screen the way its panel's button would (played to the end or skipped, as it stands).</summary>
    public void CloseShowing()
    {
        if (showing is { } ad && ad.canClose) Close(ad.finished);
    }

    public void ShowBanner()
    {
        if (!ready[(int)AdFormat.Banner]) return;
        bannerVisible = true;
        screen?.SetBanner(true);
    }

    public void HideBanner()
    {
        bannerVisible = false;
        screen?.SetBanner(false);
    }

    /// <summary>Advances loads and the ad on screen by <paramref name="realSeconds"/>; answers loads that are due.</summary>
    public void Tick(float realSeconds)
    {
        if (showing != null) showing.elapsed += realSeconds;
        for (int f = 0; f < Formats; f++)
        {
            if (!loading[f]) continue;
            loadLeft[f] -= realSeconds;
            if (loadLeft[f] > 0f) continue;
            loading[f] = false;
            bool fills = settings.fillRate >= 1f || (settings.fillRate > 0f && fillDraws.NextDouble() < settings.fillRate);
            if (fills)
            {
                ready[f] = true;
                Loaded?.Invoke((AdFormat)f);
            }
            else
            {
                LoadFailed?.Invoke((AdFormat)f, $"{name}: no fill");
            }
        }
    }

    private float LengthOf(AdFormat format) => format switch
    {
        AdFormat.Rewarded => settings.rewardedSeconds,
        AdFormat.AppOpen => settings.appOpenSeconds,
        _ => settings.interstitialSeconds,
    };

    /// <summary>The house ads, in turn: a tip, an item of the shop, the daily gift.</summary>
    private HouseAd NextContent(AdFormat format)
    {
        var all = HouseAds;
        // each kind starts at its own place in the round, so the first ads of a run differ
        var ad = all[(contentTurn + (int)format * 2) % all.Length];
        contentTurn++;
        return ad;
    }

    public static readonly HouseAd[] HouseAds =
    {
        new("Tip of the day", "Jump again in the air, or off a wall, to reach the high platforms", "icon_star"),
        new("In the shop", "Upgrade your favourite weapon: more damage, faster shots, more ammo", "coin"),
        new("Daily gift", "Come back every day: the gift calendar pays more coins each day", "icon_flag"),
        new("Tip of the day", "A hit on the head hurts almost twice as much", "icon_headshot"),
        new("In the shop", "Outfits change your health and your speed: find the one that suits you", "coin"),
    };
}
