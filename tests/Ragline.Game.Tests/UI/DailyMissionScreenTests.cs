/*
 * Checks the missions screen and the menu marker against the controller's todayMissions, which
 * both reflect. Today replaces the slots so that a case knows its types and targets, and progress
 * then comes from the controller, from a direct write or from a real match. Open clicks the menu
 * button, so the menu has to be showing. Rewards are collected by clicking the row, and the coins
 * show what was paid.
 */
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The missions screen and the menu marker in the real scene, and progress from the match's own reports.</summary>
public sealed class DailyMissionScreenTests : ScreenFixture
{
    private DailyMissionUI Screen => Game.menuUI.achievements!;

    private DailyMissionController Missions => Game.dailyMission;

    /// <summary>Today's slots made into these missions (slot order), as a new day would.</summary>
    private void Today(params (MissionType type, float target)[] missions)
    {
        // Slots are overwritten in place, so the list must already hold at least as many missions
        // as are given.
        for (int i = 0; i < missions.Length; i++)
            Missions.todayMissions[i] = new Mission(i, missions[i].type) { Amount = missions[i].target };
    }

    private void Open()
    {
        Click(Named("Missions button"));
        Host.Step(2);
    }

    [Fact]
    public void A_hit_that_finishes_a_mission_offers_its_reward_which_pays_once()
    {
        Today((MissionType.DealDamage, 7000f), (MissionType.Shoot, 500f), (MissionType.Kill, 20f));
        // 6900 and 250 make 7150, past the target of 7000, so the hit itself completes the mission
        // through the controller.
        Missions.todayMissions[0].CurrentProgress = 6900f;
        Missions.AddMissionProgress(MissionType.DealDamage, 250f);
        // A fraction is kept in the mission but shown rounded: 123.6 reads as 124.
        Missions.todayMissions[1].CurrentProgress = 123.6f;
        PersistenData.Coin = 5;
        Open();

        var rows = Screen.items;
        Assert.Equal(("Deal 7000 damage", "840"), (rows[0].missionDesc.text, rows[0].missionReward.text));
        Assert.Equal(("Collect Reward", DailyMissionPrefab.CollectColor), (rows[0].missionProgress.text, rows[0].missionProgress.color));
        Assert.True(rows[0].sprButton.boxCollider);
        Assert.Equal("[FF0000FF]124[-][ffffff]/500[-]", rows[1].missionProgress.text);
        Assert.False(rows[1].sprButton.boxCollider);
        // Icons follow the mission's type and not its slot, so the first row shows mission3.
        Assert.Equal(("mission3", "mission1", "mission0"), (rows[0].sprMission.spriteName, rows[1].sprMission.spriteName, rows[2].sprMission.spriteName));

        Click(Named("Mission collect"));
        // The 5 coins held before and the reward of 840 shown on the row.
        Assert.Equal(845, PersistenData.Coin);
        Assert.Equal(("Collected", DailyMissionPrefab.CollectedColor), (rows[0].missionProgress.text, rows[0].missionProgress.color));
        Assert.False(rows[0].sprButton.boxCollider);

        // the row cannot be pressed again, and asking the controller directly pays nothing either
        Assert.False(Missions.CollectPrize(0));
        Assert.Equal(845, PersistenData.Coin);
    }

    [Fact]
    public void The_menu_marker_pulses_while_a_reward_waits_and_goes_once_it_is_taken()
    {
        Today((MissionType.Win, 5f), (MissionType.Kill, 20f), (MissionType.Run, 1800f));
        var marker = Missions.tweener!.gameObject;
        // The menu is loaded again so that the marker is judged on the missions just set, none of
        // which is complete.
        Game.LoadMenu(false);
        Host.RunFor(0.2f);
        Assert.False(marker.activeSelf);

        // Five wins of five: the reward is ready but not taken, which is what the marker stands
        // for.
        Missions.todayMissions[0].CurrentProgress = 5f;
        Game.LoadMenu(false);
        Host.RunFor(0.2f);
        Assert.True(marker.activeInHierarchy);

        Open();
        Click(Named("Mission collect"));
        // Escape leads back to the menu without loading it again, so the marker has to notice the
        // collection by itself.
        Host.Script.Press(Key.Escape);
        Host.Step(2);
        Assert.False(Screen.CheckIfPanelIsOpenning());
        Host.RunFor(0.2f);
        Assert.True(Game.menuUI.outmenu!.activeSelf);
        Assert.False(marker.activeSelf);
    }

    [Fact]
    public void A_match_reports_kills_damage_head_shots_and_wins_to_todays_missions()
    {
        // Targets of 50 are far out of reach, so no mission completes during the match.
        Today((MissionType.Kill, 50f), (MissionType.Headshot, 50f), (MissionType.Win, 50f));
        StartMatch();
        WaitForFight();
        var victim = Opponents.First();
        // One blow counts twice, as a kill and as a head shot, because its last argument marks it
        // as one.
        victim.characterHealth.TakeDamage(10000f, Player, true);
        Host.Step(2);
        Assert.Equal(1f, Missions.todayMissions[0].CurrentProgress);
        Assert.Equal(1f, Missions.todayMissions[1].CurrentProgress);

        FinishMatch(win: true);
        // Finishing the match adds two more kills to the first.
        Assert.Equal(3f, Missions.todayMissions[0].CurrentProgress);
        Assert.Equal(1f, Missions.todayMissions[2].CurrentProgress);
    }

    [Fact]
    public void The_screen_shows_one_row_per_mission_of_today()
    {
        Open();
        var types = Missions.todayMissions.Select(m => m.IntType).ToArray();
        // These are the missions the game picked itself, so the types are not known beforehand,
        // only that the three differ.
        Assert.Equal(3, types.Distinct().Count());
        Assert.Equal(types.Select(EconomySprites.MissionIcon), Screen.items.Select(r => r.sprMission.spriteName));
        // The targets vary with the missions picked, so only the part up to the slash is compared.
        Assert.All(Screen.items, r => Assert.StartsWith("[FF0000FF]0[-][ffffff]/", r.missionProgress.text));
    }
}
