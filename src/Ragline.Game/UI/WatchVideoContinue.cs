using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;

namespace Ragline.UI;

/// <summary>
/// The continue offer shown when the player dies: a revive for a rewarded video or for 1000 coins, against a
/// ten-second countdown. "No thanks" appears for the last five seconds; at zero the offer declines itself.
/// </summary>
public sealed class WatchVideoContinue : MonoBehaviour
{
    public const float CountdownSeconds = 10f;
    public const float NoThanksAfter = 5f;
    public const int ReviveCost = 1000;

    /// <summary>Width of the time bar per second left.</summary>
    public const float BarWidthPerSecond = 36f;

    public Action? onWatchDoneEvent;
    public Action? onWatchFailEvent;
    public GameObject panel = null!;
    public GameObject? nothanksbutton;
    public float timeToCount = CountdownSeconds;
    public UISprite? sprBar;
    public UILabel? lbTimeCount;
    public bool counting;

    /// <summary>The panel's pop-in.</summary>
    public TweenScale? panelTween;

    /// <summary>The coins button, greyed while the player has fewer than <see cref="ReviveCost"/> coins.</summary>
    public UIButton? payButton;

    public void ShowPanel(Action onWatchDone, Action onWatchFail)
    {
        onWatchDoneEvent = onWatchDone;
        onWatchFailEvent = onWatchFail;
        panel.SetActive(true);
        if (panelTween != null)
        {
            panelTween.ResetToBeginning();
            panelTween.PlayForward();
        }
        nothanksbutton?.SetActive(false);
        timeToCount = CountdownSeconds;
        counting = true;
        ShowCount();
    }

    /// <summary>Asks for a rewarded video; when none can be shown the countdown goes on, so the offer never hangs.</summary>
    public void WatchAdsToRevive()
    {
        counting = false;
        if (!IronSourceBridge.instance.ShowRewarAdsIron(onWatchDoneEvent, onWatchFailEvent)) counting = panel.activeSelf;
    }

    public void PayGoldToRevive()
    {
        if (PersistenData.Coin < ReviveCost) return;
        PersistenData.Coin -= ReviveCost;
        counting = false;
        onWatchDoneEvent?.Invoke();
    }

    public void NoThanks()
    {
        onWatchFailEvent?.Invoke();
        HidePanel();
    }

    public void HidePanel()
    {
        counting = false;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        if (payButton != null && panel.activeSelf) payButton.isEnabled = PersistenData.Coin >= ReviveCost;
        if (!counting) return;
        timeToCount -= Time.deltaTime;
        ShowCount();
        if (timeToCount <= NoThanksAfter && nothanksbutton != null && !nothanksbutton.activeSelf) nothanksbutton.SetActive(true);
        if (timeToCount <= 0f)
        {
            NoThanks();
            counting = false;
        }
    }

    private void ShowCount()
    {
        if (lbTimeCount != null) lbTimeCount.text = ((int)MathF.Max(0f, timeToCount)).ToString(CultureInfo.InvariantCulture);
        if (sprBar != null) sprBar.width = MathF.Round(MathF.Max(0f, timeToCount) * BarWidthPerSecond, MidpointRounding.ToEven);
    }
}
