/*
 * Drives the continue offer, a WatchVideoContinue with hand-built widgets, on a headless host
 * whose frames move only when a test steps them. Show opens the offer with two callbacks that
 * count revives in done and refusals in failed, and the tests then let time pass, pay, decline or
 * play a video. They read the counters, the widgets and the time left to see how the offer ended.
 * The constructor replaces the runtime and the preference store, and Dispose puts both back.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The continue offer on its own: a panel, its decline button, bar and count, with a scripted video stand-in.</summary>
public sealed class ContinuePanelTests : IDisposable
{
    /// <summary>
    /// Held from the constructor to Dispose, because the store in use is shared by the whole
    /// process.
    /// </summary>
    private readonly IPrefsStore previousPrefs;
    private readonly HeadlessHost host;
    private readonly WatchVideoContinue cont;
    /// <summary>
    /// xUnit builds a new instance for each case, so both counters start at 0, but within a case
    /// they add up over repeated calls of Show.
    /// </summary>
    private int done;
    private int failed;

    public ContinuePanelTests()
    {
        Runtime.Reset();
        previousPrefs = PlayerPrefs.Use(new MemoryPrefsStore());
        host = new HeadlessHost();
        new GameObject("UI Root").AddComponent<UIRoot>();
        var holder = new GameObject("Continue");
        cont = holder.AddComponent<WatchVideoContinue>();
        cont.panel = new GameObject("Continue panel", holder.transform);
        cont.nothanksbutton = new GameObject("No thanks", cont.panel.transform);
        cont.sprBar = new GameObject("Bar", cont.panel.transform).AddComponent<UISprite>();
        cont.lbTimeCount = new GameObject("Count", cont.panel.transform).AddComponent<UILabel>();
        // Hidden before the first frame, so that only ShowPanel can bring the offer up.
        cont.panel.SetActive(false);
        host.Step(1);
    }

    public void Dispose()
    {
        host.Dispose();
        Runtime.Reset();
        PlayerPrefs.Use(previousPrefs);
    }

    private void Show() => cont.ShowPanel(() => done++, () => failed++);

    [Fact]
    public void The_count_reads_nine_after_the_first_frame_and_the_bar_shrinks_from_360()
    {
        Show();
        Assert.Equal(360f, cont.sprBar!.width);
        host.Step(1);
        Assert.Equal("9", cont.lbTimeCount!.text);
        Assert.Equal(359f, cont.sprBar.width); // 9.983 s × 36 = 359.4
        // One frame and 2.5 s leave about 7.48 s. The count drops the fraction and reads 7, while
        // the bar is rounded from the same time at 36 units a second.
        host.RunFor(2.5f);
        Assert.Equal("7", cont.lbTimeCount.text);
        Assert.Equal(MathF.Round(cont.timeToCount * 36f), cont.sprBar.width);
    }

    [Fact]
    public void No_thanks_appears_for_the_last_five_seconds_and_at_zero_the_offer_declines_itself_once()
    {
        Show();
        // The offer lasts 10 s: 4.9 s leaves 5.1 and the button is still hidden, and 0.2 s more
        // leaves 4.9 and it shows.
        host.RunFor(4.9f);
        Assert.False(cont.nothanksbutton!.activeSelf);
        host.RunFor(0.2f);
        Assert.True(cont.nothanksbutton.activeSelf);

        // Now 9.9 s have gone and the offer still stands; the next 0.2 s carries it past zero.
        host.RunFor(4.8f);
        Assert.Equal(0, failed);
        Assert.True(cont.panel.activeSelf);
        host.RunFor(0.2f);
        Assert.Equal(1, failed);
        Assert.False(cont.panel.activeSelf);
        Assert.False(cont.counting);
        // A further second shows that the fail callback is not raised again once the count has
        // ended.
        host.RunFor(1f);
        Assert.Equal(1, failed);
        Assert.Equal(0, done);
    }

    [Fact]
    public void Declining_raises_the_fail_event_and_hides_the_panel_and_showing_again_starts_over()
    {
        Show();
        // Six seconds is long enough for the decline button to have appeared, so the second Show
        // has to hide it again as well as refill the time.
        host.RunFor(6f);
        cont.NoThanks();
        Assert.Equal(1, failed);
        Assert.False(cont.panel.activeSelf);

        Show();
        Assert.Equal(10f, cont.timeToCount);
        Assert.False(cont.nothanksbutton!.activeSelf);
        Assert.True(cont.counting);
    }

    /// <summary>
    /// The price is 1000: 999 coins are left alone and the count runs on, 1000 falls to 0, and 2500
    /// falls to 1500.
    /// </summary>
    [Theory]
    [InlineData(999, 999, false)]
    [InlineData(1000, 0, true)]
    [InlineData(2500, 1500, true)]
    public void Paying_for_the_revive_needs_a_thousand_coins(int coins, int left, bool revived)
    {
        PersistenData.Coin = coins;
        Show();
        cont.PayGoldToRevive();
        Assert.Equal(left, PersistenData.Coin);
        Assert.Equal(revived ? 1 : 0, done);
        Assert.Equal(!revived, cont.counting);
        Assert.Equal(0, failed);
    }

    [Fact]
    public void A_video_revives_on_the_next_frame_whether_it_was_watched_or_skipped()
    {
        var ads = IronSourceBridge.instance;
        ads.rewardAvailable = true;
        var screen = new ScriptedAdScreen();
        ads.network.screen = screen;
        // Both endings run on the same panel, so each pass also shows that the offer can be opened
        // again after a revive.
        foreach (bool watched in new[] { true, false })
        {
            Show();
            cont.WatchAdsToRevive();
            Assert.False(cont.counting);
            host.Step(3);
            Assert.NotNull(ads.network.showing); // on screen until the player closes it
            ads.network.Close(watched);
            int before = done;
            Assert.Equal(before, done);
            // One frame brings the revive and three more must not repeat it, so done goes from 0
            // to 1 for the watched video and from 1 to 2 for the skipped one.
            host.Step(1);
            Assert.Equal(before + 1, done);
            host.Step(3);
            Assert.Equal(before + 1, done);
        }
        Assert.Equal(2, done);
        Assert.Equal(0, failed);
    }

    /// <summary>An ad screen that only remembers what it was asked to show; the test closes the ad itself.</summary>
    private sealed class ScriptedAdScreen : IAdScreen
    {
        public int opened;

        public void Open(LocalAdNetwork network, AdShowing ad) => opened++;

        public void SetBanner(bool visible)
        {
        }
    }

    [Fact]
    public void Without_a_video_the_countdown_goes_on_so_the_offer_never_hangs()
    {
        Show();
        host.RunFor(1f);
        cont.WatchAdsToRevive();
        Assert.True(cont.counting);
        // With the second before the request this makes 10.5 s, past the 10 s of the offer, so it
        // ends as a refusal.
        host.RunFor(9.5f);
        Assert.Equal(1, failed);
        Assert.False(cont.panel.activeSelf);
    }
}
