/*
 * Asks UINavigator which widgets the keys or the pad could focus, and checks that an open screen
 * offers its own buttons and none of the menu behind it. Screens are given time to slide in first,
 * since a widget outside the view cannot be reached. A second class starts each developer stage by
 * name and checks that the matching screen opens in the state meant for it.
 */
using Ragline.Engine.Input;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The shop, the missions and the daily gift with the keyboard and the pad: only the open screen takes the focus.</summary>
public sealed class EconomyNavigationTests : ScreenFixture
{
    /// <summary>
    /// Names may repeat, since every row of a list uses the same one; the missions case relies on
    /// that to count its buttons.
    /// </summary>
    private string[] Reachable() => UINavigator.Reachable().Select(k => k.name).ToArray();

    [Fact]
    public void The_menu_offers_the_shop_and_the_missions_to_the_keys()
    {
        // Sixty frames let the menu's own parts arrive before they are asked for.
        Host.Step(60);
        Assert.Contains("Shop button", Reachable());
        Assert.Contains("Missions button", Reachable());
    }

    [Fact]
    public void In_the_shop_the_keys_reach_its_tabs_entries_and_buttons_and_nothing_behind_it()
    {
        PersistenData.Coin = 1000;
        Game.menuUI.OpenShop();
        Host.RunFor(0.6f); // its parts slide in; what is still off the screen cannot take the focus
        var names = Reachable();
        Assert.Contains("Tab outfits", names);
        Assert.Contains("Buy", names);
        Assert.Contains("Shop entry", names);
        Assert.Contains("Shop close", names);
        Assert.DoesNotContain("Play", names);
        Assert.DoesNotContain("Shop button", names);
    }

    [Fact]
    public void On_the_missions_screen_only_a_reward_to_take_can_be_focused()
    {
        // Complete at 1 of 1, while the other two slots keep the missions they had. Exactly one
        // collect button may therefore take the focus.
        Game.dailyMission.todayMissions[0] = new Mission(0, MissionType.Kill) { Amount = 1f, CurrentProgress = 1f };
        Game.menuUI.ShowDailyMission();
        Host.Step(2);
        var names = Reachable();
        Assert.Equal(1, names.Count(n => n == "Mission collect"));
        Assert.Contains("Missions close", names);
        Assert.DoesNotContain("Play", names);
    }

    [Fact]
    public void Enter_takes_the_daily_gift_from_its_first_button()
    {
        PersistenData.Coin = 0;
        // Without a record the gift starts at day 1, which is why the payment is compared with
        // rewards[0].
        Ragline.Engine.Prefs.PlayerPrefs.DeleteKey("DailyRewardDay");
        var gift = Find<DailyRewardUI>();
        gift.CheckToShowDailyReward();
        Host.RunFor(2f);
        Assert.DoesNotContain("Play", Reachable());

        // Coins are compared after both presses, so a press that claimed a second time would show
        // as too much.
        Host.Script.Press(Key.Enter);
        Host.Step(2);
        Host.Script.Press(Key.Enter);
        Host.Step(2);

        Assert.Equal(gift.rewards[0], PersistenData.Coin);
        Assert.False(gift.CheckIfPanelIsOpenning());
    }
}

/// <summary>The developer scenes that bring up these screens for a look or a screenshot.</summary>
public sealed class EconomyStageTests : ScreenFixture
{
    /// <summary>
    /// The second value is the name of the shop tab expected, left empty for the stages that open
    /// no shop.
    /// </summary>
    [Theory]
    [InlineData("Shop", "Weapon")]
    [InlineData("ShopOutfits", "Outfit")]
    [InlineData("ShopPowerUps", "PowerUp")]
    [InlineData("Missions", "")]
    [InlineData("DailyReward", "")]
    public void Each_stage_opens_its_screen(string stage, string tab)
    {
        // The stage name is set after the component is added, so it must be read later, within the
        // five frames that follow.
        new Ragline.Engine.Core.GameObject("Screen stage").AddComponent<ScreenStage>().stage = stage;
        Host.Step(5);
        var gift = Find<DailyRewardUI>();
        // Checked for every stage: the gift has to be open on its own and closed on all the
        // others.
        Assert.Equal(stage == "DailyReward", gift.CheckIfPanelIsOpenning());
        switch (stage)
        {
            case "Missions":
                Assert.True(Game.menuUI.achievements!.CheckIfPanelIsOpenning());
                // The stage prepares one finished mission and one already collected, so both looks
                // of the row can be seen.
                Assert.Equal(new[] { "Collect Reward", "Collected" }, Game.menuUI.achievements.items.Take(2).Select(r => r.missionProgress.text));
                break;
            case "DailyReward":
                Assert.Equal(3, gift.rewardDay);
                break;
            // The three shop stages differ only in the tab they open on.
            default:
                Assert.True(Game.menuUI.shopItem!.CheckIfPanelIsOpenning());
                Assert.Equal(tab, Game.menuUI.shopItem.showType.ToString());
                break;
        }
    }
}
