using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>On a screen that must not carry the banner: when the screen opens, the banner and its background go.</summary>
public sealed class HiddenBanner : MonoBehaviour
{
    /// <summary>The banner's background object (scene data).</summary>
    public GameObject? background;

    protected override void OnEnable()
    {
        background?.SetActive(false);
        IronSourceBridge.instance.HiddenBanner();
    }
}
