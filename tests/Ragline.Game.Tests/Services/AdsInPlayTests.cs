using Ragline.Engine.Core;
using Ragline.Progress;
using Ragline.Services;
using Ragline.Tests.UI;

namespace Ragline.Tests.Services;

/// <summary>
/// A match played on the ad network's shipped settings (every load fills after about a second), not on ads pinned by
/// hand: the continue offer, the revive by video, the coin multiplier and the end-of-match interstitial all come up.
/// </summary>
public sealed class AdsInPlayTests : ScreenFixture
{
    public AdsInPlayTests()
    {
        var s = new ServicesSettings { probeUrl = "", analyticsFile = false, platformReachability = false };
        Ads.Configure(s);
        Ragline.Services.VeltoBridge.instance.Configure(s);
    }

    [Fact]
    public void A_death_offers_the_continue_and_the_video_revives_on_the_next_frame()
    {
        StartMatch();
        WaitForFight();
        Assert.True(Ads.availableReward(), "a video loads within the countdown");
        Kill(Player, Opponents.First());
        Assert.True(Host.RunUntil(() => Game.watchToContinue.panel.activeSelf, 3f), "no continue offer");

        Game.watchToContinue.WatchAdsToRevive();
        Assert.False(Player.isAlive);
        Host.Step(1);
        Assert.True(Player.isAlive);
        Assert.False(Game.watchToContinue.panel.activeSelf);
        Host.RunFor(ServicesFixture.LoadSeconds + 0.2f);
        Assert.True(Ads.availableReward(), "the next video is loaded");
    }

    [Fact]
    public void The_coin_multiplier_pays_and_the_interstitial_comes_at_most_once_in_the_gap()
    {
        StartMatch();
        WaitForFight();
        // the match must still be on when the gap is over, whatever the fight did: the idle player there to win, and the
        // opponents too, as the last of them falling to another's shot or a hazard would end it inside the gap
        foreach (var p in Game.players) p!.characterHealth.CanTakeDamage = false;
        Host.RunFor(Ads.TimeShowAds); // the first interstitial of a run waits one whole gap
        foreach (var p in Game.players) p!.characterHealth.CanTakeDamage = true;
        FinishMatch(win: true);
        Assert.True(Host.RunUntil(() => Ads.interstitialsShown == 1, 4f), "no interstitial after the match");
        Assert.True(Host.RunUntil(() => Ingame.nextLevelButton.activeSelf, 1f));
        Assert.True(Ingame.x2CoinButton.activeSelf);
        int coins = PersistenData.Coin;
        Click(Ingame.x2CoinButton);
        Host.Step(1);
        Assert.Equal(coins + Ingame.currentCoinEarned * Ingame.currentMultiplier, PersistenData.Coin);

        // the next match ends well inside the gap: its result screen comes without an interstitial
        Ingame.Replay();
        WaitForFight();
        Kill(Player, Opponents.First());
        Assert.True(Host.RunUntil(() => Game.watchToContinue.panel.activeSelf, 3f));
        Game.watchToContinue.NoThanks();
        Assert.True(Host.RunUntil(() => Ingame.panelPostGame.activeSelf, 5f));
        Host.RunFor(0.8f);
        Assert.True(Ingame.nextLevelButton.activeSelf);
        Assert.Equal(1, Ads.interstitialsShown);
        Assert.True(Time.time - Ads.lastTimeShowAd < Ads.TimeShowAds);
    }
}
