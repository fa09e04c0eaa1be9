/*
 * Checks when the ad bridges let an ad through and what they ask of the network, using a simulated
 * network and a clock the tests move. A case first lets ads load, or sets the fill rate to zero,
 * then calls Ads or Velto and reads the counters on Mediation and Velto.network. Callbacks arrive
 * on a later frame, so the host must be stepped after a close before they are counted. Cases that
 * are not about the gap between interstitials move Ads.lastTimeShowAd back by a whole gap, and
 * those that time the close themselves install HeldScreen.
 */
using Ragline.Engine.Core;
using Ragline.Services;

namespace Ragline.Tests.Services;

/// <summary>What the ad bridges let through, when, and what they ask the network.</summary>
public sealed class AdGateTests : ServicesFixture
{
    public enum Kind { AppOpen, Interstitial, Banner, Rewarded }

    public static TheoryData<int, Kind, bool> CanShowAdCases() => new()
    {
        { 1, Kind.AppOpen, true },
        { 0, Kind.AppOpen, false },
        { 1, Kind.Interstitial, true },
        { 0, Kind.Interstitial, false },
        { 1, Kind.Banner, true },
        { 0, Kind.Banner, false },
        { 1, Kind.Rewarded, true },
        { 0, Kind.Rewarded, true },
    };

    [Theory]
    [MemberData(nameof(CanShowAdCases))]
    public void CanShowAd_0_stops_every_ad_but_the_rewarded_video(int canShowAd, Kind kind, bool shown)
    {
        LetAdsLoad();
        Velto.CanShowAd = canShowAd;
        // Puts the last show one whole gap before time zero, so the interstitial rows are decided
        // by CanShowAd alone and not by the wait for a run's first interstitial.
        Ads.lastTimeShowAd = -Ads.TimeShowAds;
        bool result;
        switch (kind)
        {
            case Kind.AppOpen:
                Velto.ShowAdsOnStartUp();
                // The start-up call's outcome is read from the network's own count of shown ads,
                // and the bridge's flag must agree with it.
                result = Velto.network.shown[(int)AdFormat.AppOpen] == 1;
                Assert.Equal(shown, Velto.isAppOpenAdsShowOnStartUp);
                break;
            case Kind.Interstitial:
                Assert.Equal(shown, Ads.isReadyInter());
                result = Ads.ShowInterAdsIron(null);
                break;
            case Kind.Banner:
                Ads.ShowBanner();
                result = Mediation.bannerVisible;
                break;
            default:
                Assert.True(Ads.availableReward());
                result = Ads.ShowRewarAdsIron(() => { }, null);
                break;
        }
        Assert.Equal(shown, result);
    }

    [Fact]
    public void A_second_interstitial_within_the_gap_of_game_time_is_refused_without_asking_the_network()
    {
        LetAdsLoad();
        Host.RunFor(Ads.TimeShowAds); // a run's first interstitial waits one whole gap
        int closes = 0;
        Assert.True(Ads.ShowInterAdsIron(() => closes++));
        Host.RunFor(LoadSeconds + 0.2f); // closed, and the next one loaded
        Assert.Equal(1, closes);
        Assert.True(Mediation.IsReady(AdFormat.Interstitial));

        // Readiness queries and show requests are summed into one baseline, taken after the
        // IsReady check above. If either refused call below reached the network, the sum would
        // grow.
        int asked = Mediation.readyQueries[(int)AdFormat.Interstitial] + Mediation.showRequests[(int)AdFormat.Interstitial];
        Assert.False(Ads.isReadyInter());
        Assert.False(Ads.ShowInterAdsIron(() => closes++));
        Assert.Equal(asked, Mediation.readyQueries[(int)AdFormat.Interstitial] + Mediation.showRequests[(int)AdFormat.Interstitial]);

        // the gap is game time: at half speed it takes twice as long in real frames
        Time.timeScale = 0.5f;
        float shownAt = Ads.lastTimeShowAd;
        // gameLeft is the part of the gap still to run, in game seconds. The wait below stops 0.1
        // short of the end, so with 20 left it covers 19.9 game seconds, which is 39.8 real
        // seconds at half speed.
        float realStart = Time.realtimeSinceStartup, gameLeft = Ads.TimeShowAds - (Time.time - shownAt);
        Assert.True(Host.RunUntil(() => Time.time - shownAt >= Ads.TimeShowAds - 0.1f, 200f));
        // The last argument compares to one decimal place, which absorbs the overshoot of a single
        // frame.
        Assert.Equal(2f * (gameLeft - 0.1f), Time.realtimeSinceStartup - realStart, 1);
        Assert.False(Ads.ShowInterAdsIron(null));
        // 0.3 real seconds are 0.15 game seconds at this speed, enough to cross the 0.1 that was
        // left.
        Host.RunFor(0.3f);
        Assert.True(Ads.ShowInterAdsIron(null));
        // Only the first show and this last one count; the refused calls in between leave the
        // total alone.
        Assert.Equal(2, Ads.interstitialsShown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_a_rewarded_video_watched_or_skipped_runs_the_completion_once_on_the_next_frame(bool watched)
    {
        LetAdsLoad();
        Mediation.screen = new HeldScreen();
        int done = 0, failed = 0;
        Assert.True(Ads.ShowRewarAdsIron(() => done++, () => failed++));
        // Six seconds are enough for the video to count as finished and one second is not, so the
        // two rows close it in different states yet expect the same callback.
        Host.RunFor(watched ? 6f : 1f);
        Assert.Equal(watched, Mediation.showing!.finished);

        Mediation.Close(watched);
        // Close itself must not run the completion; it is due on the following frame.
        Assert.Equal(0, done);
        Host.Step(1);
        Assert.Equal(1, done);
        // Runs on past a load time, which would expose a repeated callback and also gives the next
        // video time to arrive.
        Host.RunFor(LoadSeconds + 0.5f);
        Assert.Equal(1, done);
        Assert.Equal(0, failed);
        Assert.True(Ads.availableReward(), "a new video is loaded after each show");
    }

    [Fact]
    public void An_interstitial_closes_into_its_callback_once_on_the_next_frame_and_a_new_show_forgets_the_old_callbacks()
    {
        LetAdsLoad();
        Ads.lastTimeShowAd = -Ads.TimeShowAds;
        Mediation.screen = new HeldScreen();
        int first = 0, second = 0;
        Assert.True(Ads.ShowInterAdsIron(() => first++));
        // Showing an interstitial clears this flag at once, before any frame runs.
        Assert.False(Velto.isCanShowAOAWhenBackToGame);
        Host.RunFor(3.2f);
        Mediation.CloseShowing();
        Host.Step(1);
        Assert.Equal(1, first);

        // a video asked for but not shown replaces its callbacks: the next close runs only the new ones
        Ads.rewardAvailable = false;
        // Adding 10 makes a leftover callback visible: if the refused call's completion survived,
        // second would end at 10 or 11 instead of 1.
        Assert.False(Ads.ShowRewarAdsIron(() => second += 10, null));
        Ads.rewardAvailable = true;
        Assert.True(Ads.ShowRewarAdsIron(() => second++, null));
        Mediation.Close(true);
        Host.Step(2);
        Assert.Equal(1, second);
        Assert.Equal(1, first);
    }

    [Fact]
    public void Without_a_loaded_video_the_show_returns_false_logs_and_asks_for_one()
    {
        // With a fill rate of zero no load succeeds, so there is no video to show.
        Configure(fillRate: 0f);
        int loads = Mediation.loadRequests[(int)AdFormat.Rewarded];
        int ran = 0;
        // Both callbacks raise the same counter, so the zero at the end proves that a refused show
        // runs neither completion nor failure.
        Assert.False(Ads.ShowRewarAdsIron(() => ran++, () => ran++));
        Assert.Contains("Ad not ready", Lines);
        Assert.Equal(loads + 1, Mediation.loadRequests[(int)AdFormat.Rewarded]);
        Host.Step(3);
        Assert.Equal(0, ran);
    }

    /// <summary>
    /// The limit is strict: exactly 10 seconds away shows nothing, 10.5 does.
    /// </summary>
    [Theory]
    [InlineData(10.0, false)]
    [InlineData(10.5, true)]
    [InlineData(300.0, true)]
    public void Coming_back_after_more_than_ten_seconds_shows_a_start_up_ad(double away, bool shown)
    {
        LetAdsLoad();
        Host.Pause(true);
        // Time away is measured on the wall clock, so moving Now is enough and no frames need to
        // run.
        Now += TimeSpan.FromSeconds(away);
        Host.Pause(false);
        Assert.Equal(shown ? 1 : 0, Velto.network.shown[(int)AdFormat.AppOpen]);
    }

    [Fact]
    public void No_start_up_ad_after_coming_back_from_an_interstitial()
    {
        LetAdsLoad();
        Ads.lastTimeShowAd = -Ads.TimeShowAds;
        Mediation.screen = new HeldScreen();
        Assert.True(Ads.ShowInterAdsIron(null));
        Host.Pause(true);
        // A minute is far beyond the ten-second limit, so only the interstitial still on screen
        // can explain why no start-up ad follows.
        Now += TimeSpan.FromMinutes(1);
        Host.Pause(false);
        Assert.Equal(0, Velto.network.shown[(int)AdFormat.AppOpen]);
    }

    /// <summary>
    /// The rows are in minutes, 239 and 241, one on each side of the 240 that make four hours.
    /// </summary>
    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60 + 1, false)]
    public void A_start_up_ad_goes_stale_four_hours_after_it_loaded(int minutes, bool available)
    {
        LetAdsLoad();
        Assert.True(Velto.IsAdAvailable);
        Now += TimeSpan.FromMinutes(minutes);
        Assert.Equal(available, Velto.IsAdAvailable);
    }

    [Fact]
    public void The_start_up_ad_shows_once_at_start_up_and_reports_its_impression()
    {
        var events = new List<(string name, string parameters)>();
        void Record(string n, string p) => events.Add((n, p));
        // The event is static, so the handler has to come off in the finally block or it would go
        // on recording after this case.
        AnalyticsManager.EventLogged += Record;
        try
        {
            LetAdsLoad();
            Velto.ShowAdsOnStartUp();
            // The second call must add neither a show nor an impression event.
            Velto.ShowAdsOnStartUp();
        }
        finally
        {
            AnalyticsManager.EventLogged -= Record;
        }
        Assert.Equal(1, Velto.network.shown[(int)AdFormat.AppOpen]);
        var impression = Assert.Single(events, e => e.name == "ad_impression");
        Assert.Equal("valuemicros=0,currency=USD,precision=ESTIMATED,adunitid=" + Velto.appopenID + ",network=LocalAdNetwork", impression.parameters);
        Assert.Contains("Showing app open ad.", Lines);
        Assert.Contains("App open ad full screen content closed.", Lines);
    }

    [Fact]
    public void Failed_loads_retry_after_two_four_and_up_to_sixty_four_seconds()
    {
        Configure(fillRate: 0f);
        // The waits add up to 190 seconds, and eight load times cover the first load and the seven
        // retries that follow it.
        Host.RunFor(2 + 4 + 8 + 16 + 32 + 64 + 64 + 8 * LoadSeconds);
        float[] expected = { 2, 4, 8, 16, 32, 64, 64 };
        var inter = Ads.iron.retryDelays;
        // three kinds retry side by side (interstitial, video, banner), each on the same ladder
        foreach (int kind in new[] { 0, 1, 2 })
        {
            // All three kinds write into one list in turn, so kind 1 owns entries 1, 4, 7 and so
            // on. Take drops whatever was recorded after the seventh wait.
            var mine = inter.Where((_, i) => i % 3 == kind).Take(expected.Length).ToArray();
            Assert.Equal(expected, mine);
        }
        Assert.False(Ads.iron.isBannerLoaded);
    }

    [Fact]
    public void A_load_that_fills_after_failures_starts_the_ladder_again()
    {
        Configure(fillRate: 0f);
        Host.RunFor(LoadSeconds + 0.1f + 2f + LoadSeconds + 0.1f); // two failures
        Assert.Equal(2f, Ads.iron.retryAttemptInter);
        // Loads fill from here on, but the retry already scheduled still waits its 4 seconds, the
        // step after 2, hence the length of the next run.
        Mediation.Configure(new AdNetworkSettings { fillRate = 1f, loadSeconds = LoadSeconds });
        Host.RunFor(4f + LoadSeconds + 0.1f);
        Assert.True(Mediation.IsReady(AdFormat.Interstitial));
        Assert.Equal(0f, Ads.iron.retryAttemptInter);
    }

    /// <summary>An ad screen that keeps the ad up until the case closes it.</summary>
    private sealed class HeldScreen : IAdScreen
    {
        /// <summary>
        /// Left empty so that nothing on the screen's side ends the ad; a case closes it through
        /// Mediation.Close or CloseShowing.
        /// </summary>
        public void Open(LocalAdNetwork network, AdShowing ad)
        {
        }

        public void SetBanner(bool visible)
        {
        }
    }
}
