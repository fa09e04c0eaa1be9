/*
 * Checks what the player sees and earns when a match ends: the reward rows, the video and
 * interstitial offers, the rating prompt, the fireworks and the replay button. Some tests call
 * ShowGameStats directly with chosen kills and damage, which gives exact numbers, while others
 * play a match to its end through the fixture. Coins are credited to the static PersistenData as
 * soon as the screen is shown, and the video offer adds its share on top later. Advertising, the
 * store page and the connection are set on shared objects before the step that reads them.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.UI;
using Ragline.Kit;

namespace Ragline.Tests.UI;

public sealed class ResultScreenTests : ScreenFixture
{
    /// <summary>
    /// In these rows the level pays 18 coins per level on a win and nothing on a loss, so index 9
    /// gives 180 and index 0 gives 18. A loss halves the other rows: 246, 82 and 16 become 123, 41
    /// and 8.
    /// </summary>
    public static TheoryData<int, bool, int, float, int, int[], string> Rewards => new()
    {
        // level index, win, kills, damage, head shots → the four rows, the damage row's text
        { 9, true, 3, 250.4f, 1, new[] { 180, 246, 82, 16 }, "Deal 250 damage" },
        { 9, false, 3, 250.4f, 1, new[] { 0, 123, 41, 8 }, "Deal 250 damage" },
        { 0, false, 0, 0f, 0, new[] { 0, 0, 0, 0 }, "Deal 0 damage" },
        { 0, true, 0, 0f, 0, new[] { 18, 0, 0, 0 }, "Deal 0 damage" },
        // halves go to the even neighbour: 5 damage → 1.5 coins → 2; 15 → 4.5 → 4; 12.5 damage shows as 12
        { 0, true, 0, 5f, 0, new[] { 18, 0, 2, 0 }, "Deal 5 damage" },
        { 0, true, 0, 15f, 0, new[] { 18, 0, 4, 0 }, "Deal 15 damage" },
        { 0, false, 0, 12.5f, 0, new[] { 0, 0, 2, 0 }, "Deal 12 damage" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void The_four_reward_rows_are_credited_at_once_and_the_video_offer_multiplies_them(int level, bool win, int kills, float damage, int heads, int[] rows, string damageText)
    {
        StartMatch();
        Player.kills = kills;
        Player.damage = damage;
        Player.headShots = heads;
        // Starts from a balance other than zero to tell adding from overwriting: the first case
        // earns 180 + 246 + 82 + 16 = 524 and must end at 564.
        PersistenData.Coin = 40;

        Ingame.ShowGameStats(Player, level, win);

        int total = rows.Sum();
        Assert.Equal(rows, new[] { Ingame.lbLevelCoin.text, Ingame.lbKillCoin.text, Ingame.lbDamageCoin.text, Ingame.lbHeadShotCoin.text }.Select(int.Parse));
        Assert.Equal(total, Ingame.currentCoinEarned);
        Assert.Equal("+" + total, Ingame.lbTotalCoin.text);
        Assert.Equal(40 + total, PersistenData.Coin);
        Assert.Equal(damageText, Ingame.lbMissionDamage.text);
        // The level index counts from 0 and the text from 1.
        Assert.Equal($"Level {level + 1} completed", Ingame.lbMissionLevel.text);
        Assert.Equal(win ? 1f : 0.5f, Ingame.lbMissionLevel.alpha);
        Assert.Equal(win ? "You Win" : "You Lose", Ingame.lbWinOrLose.text);
        Assert.Equal(win ? UiTheme.WinText : UiTheme.LoseText, Ingame.lbWinOrLose.color);
        Assert.InRange(Ingame.currentMultiplier, 4, 10);
        // The offer shows the product alone, without the coins already credited: 524 coins at a
        // multiplier of 4 read "+2096".
        Assert.Equal("+" + total * Ingame.currentMultiplier, Ingame.lbCoinVideo.text);
        Assert.Equal($"Get x{Ingame.currentMultiplier} coins", Ingame.lbGetMulti.text);
        Assert.Equal(("player_data", "enemies_killed=killed_" + kills), Events.Last());
    }

    /// <summary>
    /// The singular is for exactly one; zero takes the plural, as in "Perform 0 headshots".
    /// </summary>
    [Theory]
    [InlineData(true, 1, 1, "Last hit 1 enemy", "Perform 1 headshot")]
    [InlineData(false, 1, 0, "Last hit 1 enemy", "Perform 0 headshots")]
    [InlineData(false, 2, 5, "Last hit 2 enemies", "Perform 5 headshots")]
    public void The_result_screen_reads_as_its_outcome_and_counts_of_one_are_singular(bool win, int kills, int heads, string killText, string headText)
    {
        StartMatch();
        Player.kills = kills;
        Player.headShots = heads;
        Ingame.ShowGameStats(Player, 3, win);

        Assert.Equal(killText, Ingame.lbMissionKill.text);
        Assert.Equal(headText, Ingame.lbMissionHeadshot.text);
        // the level row keeps its text, and on a loss is dimmed and struck through: that level was not completed
        Assert.Equal("Level 4 completed", Ingame.lbMissionLevel.text);
        Assert.Equal(!win, Ingame.levelRowStrike!.gameObject.activeSelf);
        Assert.Equal(win ? UiTheme.WinRibbon : UiTheme.LoseRibbon, Ingame.resultRibbon!.color);
        Assert.Equal(win ? "NEXT LEVEL" : "RETRY", Ingame.lbNextCaption!.text);
        var icon = Ingame.nextLevelFace!.GetComponentsInChildren<Ragline.Engine.UI.UISprite>(true).Single(sp => sp.gameObject.name == "Next level icon");
        Assert.Equal(win ? "icon_next" : "icon_replay", icon.spriteName);
        // the icon and the caption stay side by side, centred on the button
        float left = icon.transform.localPosition.X - icon.width / 2f;
        // (the caption as printed: shrunk to the room beside the icon when it is longer)
        float right = Ingame.lbNextCaption.transform.localPosition.X + Ingame.lbNextCaption.printedSize.X;
        // The icon's position is its centre and the caption's is its left edge, hence half a width
        // taken off one and a whole width added to the other. Around a centre at 0 the two outer
        // edges cancel out, for example -80 and 80. The sum is twice the offset, so the pair may
        // be half a unit off.
        Assert.InRange(left + right, -1f, 1f);
    }

    /// <summary>
    /// Zero times any multiplier is zero, so the random multiplier cannot change the text, and a
    /// zero still shows its plus sign.
    /// </summary>
    [Fact]
    public void A_loss_at_the_first_level_with_nothing_done_credits_nothing_and_offers_plus_zero()
    {
        StartMatch();
        Ingame.ShowGameStats(Player, 0, false);
        Assert.Equal("+0", Ingame.lbTotalCoin.text);
        Assert.Equal("+0", Ingame.lbCoinVideo.text);
        Assert.Equal(0, PersistenData.Coin);
    }

    [Fact]
    public void The_multiplier_offer_runs_from_four_to_ten()
    {
        StartMatch();
        var seen = new HashSet<int>();
        // The multiplier is drawn anew on each showing. With 300 draws for seven values, one
        // missing by chance is very unlikely if they come up about equally often.
        for (int i = 0; i < 300; i++)
        {
            Ingame.ShowGameStats(Player, 0, false);
            seen.Add(Ingame.currentMultiplier);
        }
        // Range takes a start and a count, so this is 4 to 10 with both ends included.
        Assert.Equal(Enumerable.Range(4, 7), seen.OrderBy(m => m));
    }

    [Fact]
    public void The_video_adds_multiplier_times_the_credited_coins_and_takes_its_button_away()
    {
        // Must be set before the match ends, because the result screen decides then whether to
        // show the video button.
        Ads.rewardAvailable = true;
        StartMatch();
        WaitForFight();
        FinishMatch(win: true);
        Assert.True(Ingame.x2CoinButton.activeSelf);
        int credited = Ingame.currentCoinEarned;
        Assert.Equal(credited, PersistenData.Coin);

        Click(Ingame.x2CoinButton);
        Host.Step(1);

        // The credited coins stay and the multiplied ones are added, hence the plus one: 30 coins
        // at a multiplier of 4 become 30 + 120 = 150.
        Assert.Equal(credited * (Ingame.currentMultiplier + 1), PersistenData.Coin);
        Assert.False(Ingame.x2CoinButton.activeSelf);
    }

    [Fact]
    public void Without_a_video_there_is_no_offer_and_asking_for_one_changes_nothing()
    {
        StartMatch();
        WaitForFight();
        FinishMatch(win: false);
        Assert.False(Ingame.x2CoinButton.activeSelf);
        int coins = PersistenData.Coin;

        // Forces the button into view and calls its action directly, to check that the action
        // itself copes with no video being there: no coins are paid and the button is left as it
        // was.
        Ingame.x2CoinButton.SetActive(true);
        Ingame.GetMoreCoinEndgame();
        Host.Step(2);

        Assert.Equal(coins, PersistenData.Coin);
        Assert.True(Ingame.x2CoinButton.activeSelf);
    }

    [Fact]
    public void An_interstitial_is_announced_three_two_one_and_the_buttons_come_back_only_when_it_closes()
    {
        Ragline.Services.VeltoBridge.instance.url = "https://example.com/ragline"; // share shows only with a store page to point at
        Ads.interstitialReady = true;
        Ads.lastTimeShowAd = -Ads.TimeShowAds; // a run's first interstitial waits a whole gap; this match ends sooner
        StartMatch();
        WaitForFight();
        foreach (var o in Opponents) Kill(o, Player);
        Assert.True(Host.RunUntil(() => Ingame.panelPostGame.activeSelf, 5f));

        float start = Time.time;
        var lines = new List<(string text, float at)>();
        // Ends when the interstitial appears; the limit of 5 seconds keeps a countdown that never
        // finishes from hanging the test.
        while (Ads.interstitialsShown == 0 && Time.time - start < 5f)
        {
            string text = Ingame.lbShowAds.gameObject.activeSelf ? Ingame.lbShowAds.text : Ingame.lbWait.gameObject.activeSelf ? Ingame.lbWait.text : "";
            // Notes a text only when it changes, with the seconds since the panel appeared. An
            // empty frame or the waiting text between two numbers would add an entry and fail the
            // exact comparison below.
            if (lines.Count == 0 || lines[^1].text != text) lines.Add((text, Time.time - start));
            Assert.False(Ingame.nextLevelButton.activeSelf || Ingame.shareButton.activeSelf, "a result button showed during the countdown");
            Assert.False(ShopCoinUI.instance!.coinTopRight.activeSelf);
            Host.Step();
        }

        Assert.Equal(new[] { "Ads in 3", "Ads in 2", "Ads in 1" }, lines.Select(l => l.text));
        // The last argument is a number of decimals: both times are rounded to a tenth of a
        // second, which leaves room for the length of a frame.
        Assert.Equal(1f, lines[1].at, 1);
        Assert.Equal(2f, lines[2].at, 1);
        // By now the countdown has given way to the waiting text, and the buttons stay hidden for
        // as long as the interstitial is open.
        Assert.Equal(Strings.Get("hud.ads_showing"), Ingame.lbWait.text);
        Assert.True(Ingame.lbWait.gameObject.activeSelf);
        Assert.False(Ingame.nextLevelButton.activeSelf);

        Host.Step(1); // the stand-in closes the interstitial on the next frame
        Assert.True(Ingame.nextLevelButton.activeSelf);
        Assert.True(Ingame.shareButton.activeSelf);
        Assert.False(Ingame.lbWait.gameObject.activeSelf);
        Assert.True(ShopCoinUI.instance!.coinTopRight.activeSelf);
    }

    [Fact]
    public void An_interstitial_that_cannot_be_shown_after_the_countdown_brings_the_buttons_back_at_once()
    {
        Ads.interstitialReady = true;
        Ads.lastTimeShowAd = -Ads.TimeShowAds; // a run's first interstitial waits a whole gap; this match ends sooner
        StartMatch();
        WaitForFight();
        FinishMatch(win: false);
        // Taken away after the result screen has opened, so the countdown is already running when
        // the interstitial goes. The buttons must then return without a closing event to wait for.
        Ads.interstitialReady = false; // gone by the time the countdown ends
        Assert.False(Ingame.nextLevelButton.activeSelf);

        Host.RunFor(2.5f);

        Assert.Equal(0, Ads.interstitialsShown);
        Assert.True(Ingame.nextLevelButton.activeSelf);
        Assert.Equal("RETRY", Ingame.lbNextCaption!.text);
    }

    [Fact]
    public void Rating_once_hides_the_prompt_on_every_later_result_screen()
    {
        Ragline.Services.VeltoBridge.instance.url = "https://example.com/ragline";
        StartMatch();
        WaitForFight();
        FinishMatch(win: false);
        Assert.True(Ingame.RateDialog!.activeSelf);

        Click(Named("Rate now"));

        // The answer is stored in the preferences, which is how it outlasts this result screen;
        // the second match below shows that the stored value is respected.
        Assert.Equal(1, PlayerPrefs.GetInt(IngameUI.PlayerRateKey, 0));
        Assert.Equal(1, Ragline.Services.VeltoBridge.instance.rateRequests);
        Assert.False(Ingame.RateDialog.activeSelf);
        Ingame.Replay();
        WaitForFight();
        FinishMatch(win: false);
        Assert.False(Ingame.RateDialog.activeSelf);
    }

    [Fact]
    public void Fireworks_go_off_over_a_won_match_only()
    {
        // The loss comes first, so no burst left over from a win can be mistaken for one set off
        // by the loss.
        StartMatch();
        WaitForFight();
        FinishMatch(win: false);
        Assert.All(Ingame.particles, p => Assert.False(p.isAlive));

        Ingame.Replay();
        WaitForFight();
        FinishMatch(win: true);
        Assert.True(Ingame.particles[0].particleCount > 0);
        // every burst goes off within the upper half of the screen's middle
        Host.RunFor(2.5f);
        foreach (var p in Ingame.particles)
        {
            var at = Ragline.Engine.Rendering.Camera.main!.WorldToCanvas(p.transform.position);
            // Canvas Y counts down from the top, so 0 to 360 is the upper half. The extra unit on
            // the left and lower limits allows for a burst right on the edge.
            Assert.InRange(at.X, 320f - 1f, 960f);
            Assert.InRange(at.Y, 0f, 360f + 1f);
        }
    }

    [Fact]
    public void Floating_damage_numbers_stay_off_the_result_screen_and_come_back_with_the_next_match()
    {
        StartMatch();
        WaitForFight();
        FinishMatch(win: false);
        // The numbers are hidden through the layer's alpha, not by switching the object off, so
        // the next match has to set the alpha back to 1.
        Assert.Equal(0f, Ingame.damageLayer!.alpha);
        Assert.Same(Game.damageDisplay.gameObject, Ingame.damageLayer.gameObject);

        Ingame.Replay();
        Assert.Equal(1f, Ingame.damageLayer.alpha);
    }

    /// <summary>
    /// The multiplication sign belongs to the count, so at zero the label is empty instead of
    /// reading "x0".
    /// </summary>
    [Fact]
    public void Power_up_counts_show_x_and_the_count_or_nothing_at_zero()
    {
        var ups = Storage.instance.powerUps;
        ups[0].Amount = 0;
        ups[1].Amount = 1;
        ups[2].Amount = 12;
        Ingame.ShowPowerUpCount();
        Assert.Equal(new[] { "", "x1", "x12" }, Ingame.lbPowerUpCount.Select(l => l.text));
    }

    [Fact]
    public void Replay_without_a_connection_only_shows_the_notice()
    {
        StartMatch();
        WaitForFight();
        FinishMatch(win: false);
        // Kept for the comparison after the click: a new match would put another object in its
        // place, so the same one shows that none was started.
        var player = Player;
        Ragline.Services.CheckNetwork.instance.reachable = false;

        Click(Ingame.nextLevelButton);

        Assert.True(Ragline.Services.CheckNetwork.instance.panelShowing);
        Assert.Same(player, Player);
        Assert.True(Ingame.panelPostGame.activeSelf);
    }
}
