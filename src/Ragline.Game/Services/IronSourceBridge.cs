using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>
/// The advertising bridge. The desktop build has no ad network yet, so this stands in for it honestly: no
/// rewarded video and no interstitial is ever ready unless a test or a developer setting says so
/// (<see cref="rewardAvailable"/>, <see cref="interstitialReady"/>). When one is "shown", the game's callback runs
/// on the next frame, as the real network's does: the close of an interstitial, and the completion (or, with
/// <see cref="rewardCompletes"/> off, the failure) of a rewarded video.
/// </summary>
public sealed class IronSourceBridge : MonoBehaviour
{
    private static IronSourceBridge? registered;
    private static IronSourceBridge? fallback;

    private Action? pendingInterClose;
    private bool interClosing;
    private Action? pendingRewardDone;
    private Action? pendingRewardFailed;
    private bool rewardClosing;

    public static IronSourceBridge instance
    {
        get
        {
            if (registered != null) return registered;
            if (fallback == null)
            {
                var go = new GameObject("IronSourceBridge");
                DontDestroyOnLoad(go);
                fallback = go.AddComponent<IronSourceBridge>();
            }
            return fallback;
        }
    }

    /// <summary>Whether a rewarded video is "loaded" (false on the desktop unless set).</summary>
    public bool rewardAvailable;

    /// <summary>Whether an interstitial is "loaded" (false on the desktop unless set).</summary>
    public bool interstitialReady;

    /// <summary>Whether a shown rewarded video reports completion (true) or failure when it closes.</summary>
    public bool rewardCompletes = true;

    /// <summary>Interstitials shown so far.</summary>
    public int interstitialsShown { get; private set; }

    /// <summary>Rewarded videos shown so far.</summary>
    public int rewardsShown { get; private set; }

    /// <summary>True between a shown interstitial and its close on the next frame.</summary>
    public bool interstitialShowing => interClosing;

    /// <summary>True between a shown rewarded video and its callback on the next frame.</summary>
    public bool rewardShowing => rewardClosing;

    protected override void Awake()
    {
        if (registered != null && registered != this)
        {
            Destroy(gameObject);
            return;
        }
        registered = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (registered == this) registered = null;
        if (fallback == this) fallback = null;
    }

    public bool availableReward() => rewardAvailable;

    public bool isReadyInter() => interstitialReady;

    /// <summary>Shows an interstitial when one is ready; <paramref name="onClose"/> runs on the frame after it closes. False when none was shown.</summary>
    public bool ShowInterAdsIron(Action? onClose)
    {
        pendingInterClose = onClose;
        if (!interstitialReady)
        {
            Log.Info("Ad not ready");
            interClosing = false;
            return false;
        }
        Log.Info("Showing");
        interstitialsShown++;
        interClosing = true;
        return true;
    }

    /// <summary>Shows a rewarded video when one is available; exactly one of the callbacks runs on the frame after it closes. False when none was shown.</summary>
    public bool ShowRewarAdsIron(Action? onCompleted, Action? onFailed)
    {
        pendingRewardDone = onCompleted;
        pendingRewardFailed = onFailed;
        if (!rewardAvailable)
        {
            Log.Info("Ad not ready");
            rewardClosing = false;
            return false;
        }
        Log.Info("Showing");
        rewardsShown++;
        rewardClosing = true;
        return true;
    }

    protected override void Update()
    {
        if (interClosing)
        {
            interClosing = false;
            var close = pendingInterClose;
            pendingInterClose = null;
            close?.Invoke();
        }
        if (rewardClosing)
        {
            rewardClosing = false;
            var done = pendingRewardDone;
            var failed = pendingRewardFailed;
            pendingRewardDone = pendingRewardFailed = null;
            if (rewardCompletes) done?.Invoke();
            else failed?.Invoke();
            Log.Info("LoadRewardedAd : ");
        }
    }
}
