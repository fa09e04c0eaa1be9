using Ragline.Engine.Core;
using Ragline.Engine.Hosting;

namespace Ragline.Services;

/// <summary>
/// The game's door to the mediation network: interstitials, rewarded videos and the banner, with the gates the game
/// relies on. "CanShowAd" 0 stops interstitials and the banner (never a rewarded video: the player asks for those);
/// two interstitials are at least "Iron_TimeShowAds" seconds of game time apart, and a request inside that gap
/// returns false without asking the network. One instance lives for the whole run (a later copy removes itself);
/// the work is done by <see cref="iron"/> on the same object.
/// <para>
/// Every rewarded button asks the same way: <c>ShowRewarAdsIron(onCompleted, onFailed)</c>, and acts only in its
/// callback (the continue offer, the coin multiplier; the shop's upgrade by video and free coins and the daily
/// gift's double reward pass their pay-out as <c>onCompleted</c> and no failure action). False means no video was
/// shown and nothing will be called; a load has been asked for.
/// </para>
/// </summary>
public sealed class IronSourceBridge : MonoBehaviour
{

    /// <summary>Game time of the last interstitial shown (0 at start, so the first comes after a full gap).</summary>
    public float lastTimeShowAd;

    public IronSourceManager iron = null!;

    /// <summary>The bridge of this run; made on first use when no scene made one.</summary>
    public static IronSourceBridge instance => Singleton<IronSourceBridge>.GetOrCreate("IronSourceBridge");

    protected override void Awake()
    {
        if (!Singleton<IronSourceBridge>.Register(this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        iron = gameObject.GetComponent<IronSourceManager>() ?? gameObject.AddComponent<IronSourceManager>();
        Configure(ServicesSettings.Current);
    }

    protected override void OnDestroy()
    {
        Singleton<IronSourceBridge>.Leave(this);
    }

    /// <summary>Starts over on a network made from <paramref name="settings"/>; a window run draws its ads in the game's ad panel.</summary>
    public void Configure(ServicesSettings settings)
    {
        var network = new LocalAdNetwork(settings.adNetwork, "mediation");
        if (!Application.isHeadless) network.screen = AdPanel.Create("Ad screen");
        iron.appKey = settings.appKey;
        iron.Use(network);
    }

    public LocalAdNetwork network => iron.network;

    /// <summary>Least game time between two interstitials ("Iron_TimeShowAds", default 45 s).</summary>
    public float TimeShowAds
    {
        get => AdPrefs.IronTimeShowAds;
        set => AdPrefs.IronTimeShowAds = value;
    }

    /// <summary>Whether the two gates let an interstitial through now (ads allowed, the gap since the last one over).</summary>
    private bool InterGateOpen() => AdPrefs.AdsAllowed && Time.time - lastTimeShowAd >= TimeShowAds;

    /// <summary>The interstitial gates, then whether the network has one ready.</summary>
    public bool isReadyInter() => InterGateOpen() && iron.IsInterReady();

    /// <summary>Shows an interstitial when the gates and the network allow it; <paramref name="onClose"/> runs on a frame after it closes.</summary>
    public bool ShowInterAdsIron(Action? onClose)
    {
        if (!InterGateOpen()) return false;
        if (!iron.ShowInterstitial(onClose)) return false;
        lastTimeShowAd = Time.time;
        return true;
    }

    /// <summary>Whether a rewarded video is loaded.</summary>
    public bool availableReward() => iron.IsRewardReady();

    /// <summary>Shows a rewarded video; exactly one of the callbacks runs on a frame after it closes. False when none could be shown.</summary>
    public bool ShowRewarAdsIron(Action? onCompleted, Action? onFailed) => iron.ShowRewardedVideo(onCompleted, onFailed);

    public void ShowBanner()
    {
        if (AdPrefs.AdsAllowed) iron.ShowBanner();
        else iron.HideBanner();
    }

    public void HiddenBanner() => iron.HideBanner();

    // ------------------------------------------------------------------ for tests and developer scenes

    /// <summary>Whether a rewarded video is loaded; setting it holds one ready (true) or none (false) whatever the network's settings.</summary>
    public bool rewardAvailable
    {
        get => network.IsReady(AdFormat.Rewarded);
        set => network.Pin(AdFormat.Rewarded, value);
    }

    /// <summary>Whether an interstitial is loaded; setting it holds one ready (true) or none (false).</summary>
    public bool interstitialReady
    {
        get => network.IsReady(AdFormat.Interstitial);
        set => network.Pin(AdFormat.Interstitial, value);
    }

    public int interstitialsShown => network.shown[(int)AdFormat.Interstitial];

    public int rewardsShown => network.shown[(int)AdFormat.Rewarded];
}
