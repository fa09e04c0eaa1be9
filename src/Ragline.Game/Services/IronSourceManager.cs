using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>
/// The worker behind <see cref="IronSourceBridge"/>: talks to the mediation network (interstitials, rewarded videos,
/// the banner), retries failed loads, and turns the network's close callbacks into the game's callbacks on a later
/// frame. The network may answer at any moment (inside its own tick, inside a panel's button press); it only ever
/// sets the close flags, and <see cref="Update"/> runs the game's callbacks from them on the frame after, once.
/// </summary>
public sealed class IronSourceManager : MonoBehaviour
{
    /// <summary>Failed loads wait 2^attempt seconds before the next try, never more than 2^6 = 64 s.</summary>
    public const int MaxRetryExponent = 6;

    /// <summary>The delay before the banner's first request after <see cref="InitBanner"/>.</summary>
    public const float BannerInitDelay = 0.5f;

    public float retryAttemptInter;
    public float retryAttemptReward;
    public float retryAttemptBanner;
    public bool interClosedFlag;
    public Action? onInterClose;
    public bool rewardClosedFlag;
    public bool rewardCompletedFlag;
    public Action? rvCompletetd;
    public Action? rvFailed;
    public bool isBannerShowing;
    public bool isBannerLoaded;

    // the frame a close flag was raised on: the game's callback runs on a later one
    private int interFlagFrame;
    private int rewardFlagFrame;
    private bool subscribed;

    /// <summary>The network this worker talks to (<see cref="Use"/> changes it).</summary>
    public LocalAdNetwork network { get; private set; } = new(AdNetworkSettings.Silent, "mediation");

    /// <summary>The app key the network is started with (a setting).</summary>
    public string appKey = "";

    /// <summary>The delays of the load retries scheduled so far (tests read the back-off from it).</summary>
    public readonly List<float> retryDelays = new();

    public static float RetryDelay(float attempt) => MathF.Pow(2f, MathF.Min(MaxRetryExponent, attempt));

    private bool started;

    protected override void Start()
    {
        started = true;
        Log.Info("IronSource: validating the integration");
        Log.Info("IronSource: starting with app key " + appKey);
        LoadInterstitial();
        LoadRewardedVideo();
        DelayInitBanner();
        HideBanner();
    }

    /// <summary>Talks to <paramref name="n"/> from now on (listening to its callbacks instead of the old one's).</summary>
    public void Use(LocalAdNetwork n)
    {
        Unsubscribe();
        network = n;
        subscribed = true;
        n.Loaded += OnLoaded;
        n.LoadFailed += OnLoadFailed;
        n.Opened += OnOpened;
        n.Closed += OnClosed;
        n.ShowFailed += OnShowFailed;
        // a network swapped in after the start is asked for its ads at once
        if (started)
        {
            LoadInterstitial();
            LoadRewardedVideo();
            DelayInitBanner();
        }
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        network.Loaded -= OnLoaded;
        network.LoadFailed -= OnLoadFailed;
        network.Opened -= OnOpened;
        network.Closed -= OnClosed;
        network.ShowFailed -= OnShowFailed;
    }

    protected override void OnDestroy() => Unsubscribe();

    private static void OnOpened(AdFormat f) => Log.Info($"IronSource: {f} opened");

    // ------------------------------------------------------------------ interstitials

    public void LoadInterstitial() => network.Load(AdFormat.Interstitial);

    public bool IsInterReady() => network.IsReady(AdFormat.Interstitial);

    /// <summary>Shows an interstitial when one is loaded; <paramref name="onClose"/> runs on a frame after it closes.</summary>
    public bool ShowInterstitial(Action? onClose)
    {
        interClosedFlag = false;
        onInterClose = onClose;
        if (!network.IsReady(AdFormat.Interstitial))
        {
            Log.Info("Ad not ready");
            LoadInterstitial();
            return false;
        }
        Log.Info("Showing");
        VeltoBridge.instance.isCanShowAOAWhenBackToGame = false;
        return network.Show(AdFormat.Interstitial);
    }

    // ------------------------------------------------------------------ rewarded videos

    public void LoadRewardedVideo() => network.Load(AdFormat.Rewarded);

    public bool IsRewardReady() => network.IsReady(AdFormat.Rewarded);

    /// <summary>Shows a rewarded video; exactly one of the callbacks runs on a frame after it closes.</summary>
    public bool ShowRewardedVideo(Action? onCompleted, Action? onFailed)
    {
        rewardClosedFlag = false;
        rewardCompletedFlag = false;
        rvCompletetd = onCompleted;
        rvFailed = onFailed;
        if (!network.IsReady(AdFormat.Rewarded))
        {
            Log.Info("Ad not ready");
            LoadRewardedVideo();
            return false;
        }
        Log.Info("Showing");
        VeltoBridge.instance.isCanShowAOAWhenBackToGame = false;
        return network.Show(AdFormat.Rewarded);
    }

    // ------------------------------------------------------------------ banner

    public void InitBanner() => Invoke(DelayInitBanner, BannerInitDelay);

    public void DelayInitBanner() => network.Load(AdFormat.Banner);

    /// <summary>Shows the banner, or, while it is still loading, as soon as it has loaded.</summary>
    public void ShowBanner()
    {
        isBannerShowing = true;
        if (isBannerLoaded) network.ShowBanner();
    }

    public void HideBanner()
    {
        isBannerShowing = false;
        network.HideBanner();
    }

    // ------------------------------------------------------------------ the network's callbacks

    private void OnLoaded(AdFormat f)
    {
        switch (f)
        {
            case AdFormat.Interstitial:
                retryAttemptInter = 0f;
                Log.Info("IronSource: interstitial ready");
                break;
            case AdFormat.Rewarded:
                retryAttemptReward = 0f;
                Log.Info("IronSource: rewarded video available");
                break;
            case AdFormat.Banner:
                retryAttemptBanner = 0f;
                isBannerLoaded = true;
                Log.Info("IronSource: banner loaded");
                // a banner asked for before its load finished comes up now
                if (isBannerShowing) network.ShowBanner();
                break;
        }
    }

    private void OnLoadFailed(AdFormat f, string error)
    {
        switch (f)
        {
            case AdFormat.Interstitial:
                retryAttemptInter++;
                Schedule(LoadInterstitial, RetryDelay(retryAttemptInter));
                Log.Info("IronSource: interstitial failed to load: " + error);
                break;
            case AdFormat.Rewarded:
                retryAttemptReward++;
                Schedule(LoadRewardedVideo, RetryDelay(retryAttemptReward));
                Log.Info("IronSource: rewarded video failed to load: " + error);
                break;
            case AdFormat.Banner:
                isBannerLoaded = false;
                retryAttemptBanner++;
                Schedule(DelayInitBanner, RetryDelay(retryAttemptBanner));
                Log.Info("IronSource: banner failed to load: " + error);
                break;
        }
    }

    private void Schedule(Action load, float delay)
    {
        retryDelays.Add(delay);
        Invoke(load, delay);
    }

    private void OnClosed(AdFormat f, bool watched)
    {
        if (f == AdFormat.Interstitial)
        {
            interClosedFlag = true;
            interFlagFrame = Time.frameCount;
            LoadInterstitial();
        }
        else if (f == AdFormat.Rewarded)
        {
            // a closed video counts as completed, skipped or not: the player sat through the ad's start and closed it
            rewardClosedFlag = true;
            rewardCompletedFlag = true;
            rewardFlagFrame = Time.frameCount;
            Log.Info(watched ? "IronSource: rewarded video watched" : "IronSource: rewarded video skipped");
        }
    }

    private void OnShowFailed(AdFormat f, string error)
    {
        Log.Info($"IronSource: {f} failed to show: {error}");
        if (f == AdFormat.Rewarded) LoadRewardedVideo();
    }

    protected override void Update()
    {
        int frame = Time.frameCount;
        if (interClosedFlag && frame > interFlagFrame)
        {
            interClosedFlag = false;
            var close = onInterClose;
            onInterClose = null;
            close?.Invoke();
        }
        if (rewardClosedFlag && frame > rewardFlagFrame)
        {
            rewardClosedFlag = false;
            var done = rvCompletetd;
            var failed = rvFailed;
            rvCompletetd = rvFailed = null;
            if (rewardCompletedFlag) done?.Invoke();
            else failed?.Invoke();
            rewardCompletedFlag = false;
            LoadRewardedVideo();
            Log.Info("LoadRewardedAd : ");
        }
        network.Tick(Time.unscaledDeltaTime);
    }
}
