/*
 * Exercises the on-screen ad panel from the player's side: the bridge shows an ad, the panel draws
 * it, and the scripted mouse presses its buttons. The constructor connects the panel to the
 * network before any ad is shown, and each case then steps frames and checks which buttons are
 * visible and what the countdown says. Callbacks are counted only after a further frame has run.
 */
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Services;
using Ragline.UI;

namespace Ragline.Tests.Services;

/// <summary>The panel the desktop's ads are drawn on, pressed through the scripted mouse.</summary>
public sealed class AdPanelTests : ServicesFixture
{
    private readonly AdPanel panel;

    public AdPanelTests()
    {
        // The 3 and 5 seconds set here are the numbers the countdown texts and waits below rely
        // on, so they must change together.
        Mediation.Configure(new AdNetworkSettings { loadSeconds = LoadSeconds, interstitialSeconds = 3f, rewardedSeconds = 5f });
        panel = AdPanel.Create("Ad screen");
        Mediation.screen = panel;
        LetAdsLoad();
        Ads.lastTimeShowAd = -Ads.TimeShowAds;
    }

    /// <summary>
    /// Presses the centre of the button's rectangle as a mouse would, then runs two frames for the
    /// click to take effect. The button must be visible, or the case stops here with its name.
    /// </summary>
    private void Click(UIButton b)
    {
        Assert.True(b.gameObject.activeInHierarchy, b.name + " is not shown");
        Host.Script.Click(b.GetComponent<UIWidget>()!.canvasRect.center);
        Host.Step(2);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown_and_the_callback_follows()
    {
        int closed = 0;
        Assert.True(Ads.ShowInterAdsIron(() => closed++));
        Host.Step(1);
        Assert.True(panel.panel.activeSelf);
        Assert.Equal("You can close this in 3 s", panel.lbCount.text);
        Assert.False(panel.closeButton.gameObject.activeSelf);
        Assert.False(panel.skipButton.gameObject.activeSelf);
        Host.RunFor(2.5f);
        Assert.False(panel.closeButton.gameObject.activeSelf);
        // 2.5 and 0.6 make 3.1 seconds, just past the countdown of 3.
        Host.RunFor(0.6f);
        Click(panel.closeButton);
        Assert.False(panel.panel.activeSelf);
        Host.Step(1);
        Assert.Equal(1, closed);
    }

    /// <summary>
    /// The rows fall either side of the 5-second video: after 1 second only skip is offered, after
    /// 5.2 only close.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(5.2f, true)]
    public void A_rewarded_video_counts_down_in_real_time_and_pays_once_when_skipped_or_closed(float watchFor, bool toTheEnd)
    {
        int done = 0;
        Assert.True(Ads.ShowRewarAdsIron(() => done++, null));
        Time.timeScale = 0f; // a paused game: the video's countdown still runs
        Host.Step(1);
        Assert.True(panel.skipButton.gameObject.activeSelf);
        Assert.Equal("Reward in 5 s", panel.lbCount.text);
        Host.RunFor(watchFor);
        Assert.Equal(toTheEnd, panel.closeButton.gameObject.activeSelf);
        Assert.Equal(!toTheEnd, panel.skipButton.gameObject.activeSelf);
        Click(toTheEnd ? panel.closeButton : panel.skipButton);
        Host.Step(1);
        Assert.Equal(1, done);
        Assert.False(panel.panel.activeSelf);
        Assert.Contains(toTheEnd ? "IronSource: rewarded video watched" : "IronSource: rewarded video skipped", Lines);
    }

    [Fact]
    public void The_banner_strip_follows_the_bridge()
    {
        Ads.ShowBanner();
        // No frame is stepped in this case, so the strip has to change within the bridge call
        // itself.
        Assert.True(panel.banner.activeSelf);
        Ads.HiddenBanner();
        Assert.False(panel.banner.activeSelf);
        Velto.CanShowAd = 0;
        Ads.ShowBanner();
        Assert.False(panel.banner.activeSelf);
    }
}
