/*
 * Plays matches on the headless host to their result screen and checks which controls it offers.
 * Share and rate depend on the url of VeltoBridge, and the back key must not act on the screen
 * while an ad covers it. The share and rate cases set the url before StartMatch, bring the match
 * to its end and then read the objects of Ingame.
 */
using Ragline.Engine.Prefs;
using Ragline.Services;
using Ragline.Tests.UI;
using Ragline.UI;

namespace Ragline.Tests.Services;

/// <summary>Share and rate on the result screen of a desktop game.</summary>
public sealed class ShareAndRateTests : ScreenFixture
{
    [Fact]
    public void Without_a_store_page_there_is_no_share_button_and_no_rate_prompt()
    {
        VeltoBridge.instance.url = "";
        StartMatch();
        WaitForFight();
        FinishMatch(win: false);
        Assert.False(Ingame.shareButton.activeSelf);
        Assert.False(Ingame.RateDialog!.activeSelf);
        Assert.True(Ingame.nextLevelButton.activeSelf);
    }

    [Fact]
    public void Putting_the_rate_prompt_off_keeps_it_away_and_share_counts_the_event()
    {
        VeltoBridge.instance.url = "https://example.com/ragline";
        StartMatch();
        WaitForFight();
        FinishMatch(win: false);
        Assert.True(Ingame.RateDialog!.activeSelf);
        // Putting off and rating are stored under separate keys, so declining must leave the rated
        // key at 0.
        Click(Named("Rate later"));
        Assert.Equal(1, PlayerPrefs.GetInt(IngameUI.PlayerRateDeclinedKey, 0));
        Assert.Equal(0, PlayerPrefs.GetInt(IngameUI.PlayerRateKey, 0));

        Click(Ingame.shareButton);
        Assert.Contains(Events, e => e.name == "player_share_game");

        // The url is still set, as the visible share button shows, so a hidden prompt here is not
        // the case without a store page.
        Ingame.Replay();
        WaitForFight();
        FinishMatch(win: true);
        Assert.False(Ingame.RateDialog.activeSelf);
        Assert.True(Ingame.shareButton.activeSelf);
    }
}

public sealed class AdOverlayBackKeyTests : ScreenFixture
{
    [Fact]
    public void The_back_key_leaves_the_result_screen_alone_while_an_interstitial_is_up()
    {
        Ads.interstitialReady = true;
        // Places the last ad a full TimeShowAds before time zero, so the wait between ads is
        // already over however early the match ends.
        Ads.lastTimeShowAd = -Ads.TimeShowAds;
        // With a screen the ad stays up until CloseShowing; otherwise it would close at once and
        // the key press would reach a bare result screen.
        Ads.network.screen = Ragline.Services.AdPanel.Create("Ad screen");
        StartMatch();
        WaitForFight();
        KillOpponents(Player);
        Assert.True(Host.RunUntil(() => Ads.network.showing != null, 8f), "no interstitial");
        Host.Script.Press(Ragline.Engine.Input.Key.Escape);
        Host.Step(2);
        Assert.True(Ingame.panelPostGame.activeSelf);
        Assert.False(Game.menuUI.CheckIfPanelIsOpenning());
        Host.RunFor(3.2f);
        Ads.network.CloseShowing();
        Host.Step(1);
        Assert.True(Ingame.nextLevelButton.activeSelf);
    }
}
