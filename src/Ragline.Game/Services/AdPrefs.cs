using Ragline.Engine.Prefs;

namespace Ragline.Services;

/// <summary>
/// The ad settings kept in the preference store, each key with its default. "CanShowAd" 1 allows the start-up
/// ad, interstitials and the banner (rewarded videos are the player's own choice and never depend on it);
/// "Iron_TimeShowAds" is the least game time between two interstitials; "TimeShowAOA" the pause after which coming
/// back shows a start-up ad. The others are stored for the remote settings and decide nothing.
/// </summary>
public static class AdPrefs
{
    public const string CanShowAdKey = "CanShowAd";
    public const string TimeShowAdsKey = "TimeShowAds";
    public const string TimeShowAOAKey = "TimeShowAOA";
    public const string InterAdsEndGameKey = "InterAdsEndGame";
    public const string InterAdsPauseKey = "InterAdsPause";
    public const string InterAdsShopKey = "InterAdsShop";
    public const string InterAdsCraftOpenKey = "InterAdsCraftOpen";
    public const string InterAdsCraftCloseKey = "InterAdsCraftClose";
    public const string InterAdsPlayGameKey = "InterAdsPlayGame";
    public const string IronTimeShowAdsKey = "Iron_TimeShowAds";

    public const int CanShowAdDefault = 1;
    public const float TimeShowAdsDefault = 45f;
    public const float TimeShowAOADefault = 10f;
    public const float InterAdsDefault = 1f;

    public static int CanShowAd
    {
        get => PlayerPrefs.GetInt(CanShowAdKey, CanShowAdDefault);
        set => PlayerPrefs.SetInt(CanShowAdKey, value);
    }

    /// <summary>True when "CanShowAd" is 1: the start-up ad, interstitials and the banner may show.</summary>
    public static bool AdsAllowed => CanShowAd == 1;

    public static float TimeShowAds
    {
        get => PlayerPrefs.GetFloat(TimeShowAdsKey, TimeShowAdsDefault);
        set => PlayerPrefs.SetFloat(TimeShowAdsKey, value);
    }

    public static float TimeShowAOA
    {
        get => PlayerPrefs.GetFloat(TimeShowAOAKey, TimeShowAOADefault);
        set => PlayerPrefs.SetFloat(TimeShowAOAKey, value);
    }

    public static float IronTimeShowAds
    {
        get => PlayerPrefs.GetFloat(IronTimeShowAdsKey, TimeShowAdsDefault);
        set => PlayerPrefs.SetFloat(IronTimeShowAdsKey, value);
    }

    public static float Get(string key) => PlayerPrefs.GetFloat(key, InterAdsDefault);

    public static void Set(string key, float value) => PlayerPrefs.SetFloat(key, value);
}
