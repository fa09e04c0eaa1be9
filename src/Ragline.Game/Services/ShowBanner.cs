using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>
/// On a screen that carries the banner: when the screen opens, the connectivity probe fetches its page in the
/// background; the banner shows once the page came back non-empty and "CanShowAd" is 1, and stays hidden when the
/// fetch failed, came back empty, or ads are off. Closing the screen hides the banner.
/// </summary>
public sealed class ShowBanner : MonoBehaviour
{
    private Task<string>? probe;

    /// <summary>True while the probe's answer is awaited.</summary>
    public bool probing => probe != null;

    /// <summary>Black backing panel behind the banner (scene data).</summary>
    public GameObject? mask;

    protected override void OnEnable() => probe = CheckNetwork.instance.Probe();

    protected override void OnDisable()
    {
        probe = null;
        IronSourceBridge.instance.HiddenBanner();
    }

    protected override void Update()
    {
        if (probe == null || !probe.IsCompleted) return;
        string text = probe.IsCompletedSuccessfully ? probe.Result : "";
        probe = null;
        if (text.Length > 0 && AdPrefs.AdsAllowed) IronSourceBridge.instance.ShowBanner();
        else IronSourceBridge.instance.HiddenBanner();
    }

    /// <summary>Shows or hides the banner's black backing panel.</summary>
    public void CheckMask(bool active) => mask?.SetActive(active);
}
