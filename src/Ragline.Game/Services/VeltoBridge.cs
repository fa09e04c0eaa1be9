using Ragline.Engine.Core;
using Ragline.Engine.Hosting;

namespace Ragline.Services;

/// <summary>
/// The platform bridge: the start-up ("app open") advertisement, the stored ad settings, the consent flow, the store
/// page and the cross-promotion overlay switch. One instance lives for the whole run, made by the first scene; a
/// copy made by a later scene removes itself. Its helpers <see cref="AnalyticsManager"/>, <see cref="GDPRScript"/>
/// and <see cref="CrossPromotion"/> sit on the same object.
/// <para>
/// The start-up ad goes stale <see cref="AppOpenExpiry"/> after it loaded; coming back to the game after more than
/// "TimeShowAOA" seconds away shows one, unless an interstitial or a video was the reason for being away.
/// Wall-clock questions go through <see cref="now"/>, so tests can move the clock.
/// </para>
/// </summary>
public sealed class VeltoBridge : MonoBehaviour
{
    /// <summary>How long a loaded start-up ad may be shown.</summary>
    public static readonly TimeSpan AppOpenExpiry = TimeSpan.FromHours(4);


    public string url = "";
    public bool isAoA;
    public float lastTimeShowAd;
    public bool isHaveGDPR = true;
    public AnalyticsManager analytics = null!;
    public CrossPromotion promo = null!;
    public GDPRScript gdpr = null!;
    public bool isInitDone;
    public string appopenID = "";
    public bool isAppOpenAdsShowOnStartUp;
    public bool isCanShowAOAWhenBackToGame = true;
    public DateTime _expireTime;

    /// <summary>The loaded start-up ad, or null.</summary>
    public AppOpenAd? appOpenAd;

    public DateTime _timeStartPause;

    /// <summary>The wall clock (UTC) the expiry and the pause rule read.</summary>
    public Func<DateTime> now = () => DateTime.UtcNow;

    /// <summary>The start-up ad's network.</summary>
    public LocalAdNetwork network { get; private set; } = new(AdNetworkSettings.Silent, "app open");

    /// <summary>The services' settings this run uses.</summary>
    public ServicesSettings settings { get; private set; } = ServicesSettings.Quiet();

    /// <summary>How many times the scene flow asked for the start-up ad.</summary>
    public int startUpAdRequests { get; private set; }

    /// <summary>How many times the store page was asked to open.</summary>
    public int rateRequests { get; private set; }

    public static VeltoBridge instance => Singleton<VeltoBridge>.GetOrCreate("VeltoBridge");

    protected override void Awake()
    {
        if (!Singleton<VeltoBridge>.Register(this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        _timeStartPause = now();
        analytics = gameObject.GetComponent<AnalyticsManager>() ?? gameObject.AddComponent<AnalyticsManager>();
        gdpr = gameObject.GetComponent<GDPRScript>() ?? gameObject.AddComponent<GDPRScript>();
        promo = gameObject.GetComponent<CrossPromotion>() ?? gameObject.AddComponent<CrossPromotion>();
        Configure(ServicesSettings.Current);
    }

    protected override void OnDestroy()
    {
        network.Loaded -= OnAppOpenLoaded;
        network.LoadFailed -= OnAppOpenFailed;
        network.Closed -= OnAppOpenClosed;
        network.ShowFailed -= OnAppOpenShowFailed;
        network.Paid -= OnAppOpenPaid;
        Singleton<VeltoBridge>.Leave(this);
    }

    /// <summary>Takes <paramref name="s"/> as this run's settings, starts the ads service on a new network and loads a start-up ad.</summary>
    public void Configure(ServicesSettings s)
    {
        settings = s;
        url = s.storeUrl;
        appopenID = s.appOpenId;
        gdpr.required = s.consentRequired;
        analytics.Configure(s);
        network.Loaded -= OnAppOpenLoaded;
        network.LoadFailed -= OnAppOpenFailed;
        network.Closed -= OnAppOpenClosed;
        network.ShowFailed -= OnAppOpenShowFailed;
        network.Paid -= OnAppOpenPaid;
        appOpenAd = null;
        network = new LocalAdNetwork(s.adNetwork, "app open");
        if (!Application.isHeadless) network.screen = AdPanel.Create("App open ad screen");
        network.Loaded += OnAppOpenLoaded;
        network.LoadFailed += OnAppOpenFailed;
        network.Closed += OnAppOpenClosed;
        network.ShowFailed += OnAppOpenShowFailed;
        network.Paid += OnAppOpenPaid;
        // the ads service reports its start at once; the first start-up ad is asked for then
        Log.Info("Ads service initialised");
        LoadAppOpenAd();
    }

    protected override void Start()
    {
        Application.targetFrameRate = Progress.GameSettings.Current.frameCap;
        gdpr.CallGDPR();
    }

    protected override void Update() => network.Tick(Time.unscaledDeltaTime);

    /// <summary>True while a full-screen ad or the consent dialog covers the game: the back key leaves the screens beneath alone.</summary>
    public bool overlayOpen =>
        network.showing != null || IronSourceBridge.instance.network.showing != null || (gdpr.dialog != null && gdpr.dialog.showing);

    // ------------------------------------------------------------------ stored settings

    public int CanShowAd { get => AdPrefs.CanShowAd; set => AdPrefs.CanShowAd = value; }
    public float TimeShowAds { get => AdPrefs.TimeShowAds; set => AdPrefs.TimeShowAds = value; }
    public float TimeShowAOA { get => AdPrefs.TimeShowAOA; set => AdPrefs.TimeShowAOA = value; }
    public float InterAdsEndGame { get => AdPrefs.Get(AdPrefs.InterAdsEndGameKey); set => AdPrefs.Set(AdPrefs.InterAdsEndGameKey, value); }
    public float InterAdsPause { get => AdPrefs.Get(AdPrefs.InterAdsPauseKey); set => AdPrefs.Set(AdPrefs.InterAdsPauseKey, value); }
    public float InterAdsShop { get => AdPrefs.Get(AdPrefs.InterAdsShopKey); set => AdPrefs.Set(AdPrefs.InterAdsShopKey, value); }
    public float InterAdsCraftOpen { get => AdPrefs.Get(AdPrefs.InterAdsCraftOpenKey); set => AdPrefs.Set(AdPrefs.InterAdsCraftOpenKey, value); }
    public float InterAdsCraftClose { get => AdPrefs.Get(AdPrefs.InterAdsCraftCloseKey); set => AdPrefs.Set(AdPrefs.InterAdsCraftCloseKey, value); }
    public float InterAdsPlayGame { get => AdPrefs.Get(AdPrefs.InterAdsPlayGameKey); set => AdPrefs.Set(AdPrefs.InterAdsPlayGameKey, value); }

    // ------------------------------------------------------------------ start-up ad

    /// <summary>The scene flow's call when the splash hands over to the loader.</summary>
    public void ShowAdsOnStartUp()
    {
        startUpAdRequests++;
        if (CanShowAd != 1 || isAppOpenAdsShowOnStartUp) LoadAppOpenAd();
        else ShowAppOpenAd();
    }

    /// <summary>Coming back to the game: shows a start-up ad when ads are allowed (else loads one), and allows the next.</summary>
    public void ShowAdIfReady()
    {
        if (CanShowAd == 1) ShowAppOpenAd();
        else LoadAppOpenAd();
        isCanShowAOAWhenBackToGame = true;
    }

    public void LoadAppOpenAd()
    {
        appOpenAd = null;
        Log.Info("Loading the app open ad.");
        network.Load(AdFormat.AppOpen);
    }

    public void ShowAppOpenAd()
    {
        if (appOpenAd != null && network.IsReady(AdFormat.AppOpen))
        {
            Log.Info("Showing app open ad.");
            network.Show(AdFormat.AppOpen);
            isAppOpenAdsShowOnStartUp = true;
        }
        else
        {
            Log.Error("App open ad is not ready yet.");
            isAppOpenAdsShowOnStartUp = false;
        }
    }

    /// <summary>A start-up ad is loaded, can be shown, and has not gone stale.</summary>
    public bool IsAdAvailable => appOpenAd != null && network.IsReady(AdFormat.AppOpen) && now() < _expireTime;

    private void OnAppOpenLoaded(AdFormat f)
    {
        if (f != AdFormat.AppOpen) return;
        Log.Info("App open ad loaded with response : " + network.name + " (house ad)");
        _expireTime = now() + AppOpenExpiry;
        appOpenAd = new AppOpenAd(appopenID, now());
    }

    private void OnAppOpenFailed(AdFormat f, string error)
    {
        if (f == AdFormat.AppOpen) Log.Error("app open ad failed to load an ad with error : " + error);
    }

    private void OnAppOpenPaid(AdFormat f, long valueMicros, string currency, string precision)
    {
        if (f != AdFormat.AppOpen) return;
        analytics.LogImpression(valueMicros, currency, precision, appopenID, nameof(LocalAdNetwork));
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", valueMicros, currency));
        Log.Info("App open ad recorded an impression.");
        Log.Info("App open ad full screen content opened.");
    }

    private void OnAppOpenClosed(AdFormat f, bool watched)
    {
        if (f != AdFormat.AppOpen) return;
        LoadAppOpenAd();
        Log.Info("App open ad full screen content closed.");
    }

    private void OnAppOpenShowFailed(AdFormat f, string error)
    {
        if (f != AdFormat.AppOpen) return;
        LoadAppOpenAd();
        Log.Error("App open ad failed to open full screen content with error : " + error);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _timeStartPause = now();
            return;
        }
        double away = (now() - _timeStartPause).TotalSeconds;
        if (away > TimeShowAOA && isCanShowAOAWhenBackToGame) ShowAdIfReady();
    }

    // ------------------------------------------------------------------ store page, sharing, remote settings

    /// <summary>True when a store page is configured (Rate and Share are offered only then).</summary>
    public bool hasStoreLink => BrowserLink.Check(url) != null;

    /// <summary>Opens the store page in the browser.</summary>
    public void Rate()
    {
        rateRequests++;
        BrowserLink.Open(url);
    }

    /// <summary>Opens the store page in the browser, to share it from there.</summary>
    public void ShareGame() => BrowserLink.Open(url);

    public void RateGame()
    {
    }

    public void Share()
    {
    }

    /// <summary>The desktop's share: puts the store page's address on the clipboard; false when there is none or no window.</summary>
    public bool CopyStoreLink()
    {
        string? link = BrowserLink.Check(url);
        return link != null && BrowserLink.CopyToClipboard(link);
    }

    public string GetConfig(string name) => analytics.GetConfigValue(name);

    public void LogEvent(string name) => analytics.Send(name);

    // ------------------------------------------------------------------ cross-promotion

    public void ShowPromotion() => promo.canShow = true;

    public void HidePromotion() => promo.canShow = false;

    public void SetCrosspromotionPosition(int id) => promo.position = id;
}

/// <summary>A loaded start-up ad: its unit and when it loaded.</summary>
public sealed record AppOpenAd(string unitId, DateTime loadedAt);
