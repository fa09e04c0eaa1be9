/*
 * Plays whole matches on the shared fixture and checks the flow from the menu through countdown,
 * waves, continue offer, win or loss and result screen. Tests set the level or the rewarded video
 * first, start the match, wait for the fight, then force deaths with Kill and run the host until
 * the delayed reactions show. Points decide the wins: an opponent killed by the player gives 100,
 * one that dies otherwise gives 40, and the target is 100 at level 0 and about 162.9 at level 10.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.Tests.Session;

public sealed class MatchFlowTests : MatchFixture
{
    [Fact]
    public void The_menu_comes_first_and_play_builds_a_match_of_four_tinted_stickmen_on_their_layers_and_spawn_points()
    {
        Assert.True(Game.menuUI.CheckIfPanelIsOpenning());
        Assert.All(Game.players, Assert.Null);
        Assert.Equal("Level 1", Game.lbLevelOutMenu!.text);

        StartMatch();

        Assert.False(Game.menuUI.CheckIfPanelIsOpenning());
        Assert.True(Game.ingameUI.CheckIfPanelIsOpenning());
        Assert.Equal(new[] { "You", "Enemy 2", "Enemy 3", "Enemy 4" }, Game.players.Select(p => p!.gameObject.name));
        Assert.NotNull(Game.playingMap);
        for (int i = 0; i < 4; i++)
        {
            var p = Game.players[i]!;
            Assert.Equal(GameplayScene.PlayerColors[i], p.characterRenderer.baseColor);
            Assert.True(p.isAlive);
            Assert.True(p.freeze);
            // Fighter i carries layer 9 + i on its whole hierarchy, so the four use layers 9 to 12
            // and no child object may stay on another one.
            p.gameObject.VisitHierarchy(o => Assert.Equal(9 + i, o.layer));
            var spawn = Game.playingMap!.spawnPosition[i].position;
            Assert.True(spawn.Y <= 2.5f);
            Assert.Equal(spawn, p.transform.position);
        }
        Assert.Same(Player, Game.playerController.info);
        Assert.Equal(0.75f, Player.characterHealth.damageReduceMultiplier);
        Assert.Equal(15f, Game.StickmanHandDamage, 3);
        PlayerPrefs.SetInt("QuickPlayLevel", 10);
        // Hand damage follows the stored level even while a match is running: 2% compound per
        // level turns 15 into about 18.28 at level 10.
        Assert.Equal(15f * MathF.Pow(1.02f, 10), Game.StickmanHandDamage, 3);
        Assert.Equal(10, Game.GameSessionLevel);
        // Goes back to the level the match was built at, because the expected health below is
        // computed now while the fighters got theirs at the start.
        PlayerPrefs.SetInt("QuickPlayLevel", 0);
        // health follows the level, then each stickman's outfit
        static float WithOutfit(float hp, Ragline.Character.CharacterInformation c) => hp * (1f + c.activeOutfit.hpModifier / 100f);
        // hpModifier is a percentage: a base of 120 with a modifier of 10 would give 132.
        Assert.Equal(WithOutfit(Game.gameSession.GetPlayerHealth(), Player), Player.characterHealth.maxHealth, 0.001f);
        Assert.All(Opponents, o => Assert.Equal(WithOutfit(Game.gameSession.GetLevelEnemyHealth(), o), o.characterHealth.maxHealth, 0.001f));
    }

    [Fact]
    public void The_countdown_runs_three_two_one_fight_and_the_fight_starts_after_two_and_three_quarter_seconds()
    {
        StartMatch();
        float start = Time.time;
        // 2.7 s and then 0.1 s more bracket the 2.75 s mark from both sides; the last 0.6 s give
        // "Fight!" time to make way for the empty label.
        Host.RunFor(2.7f);
        Assert.False(Game.playerController.canControl);
        Assert.True(Player.freeze);
        Host.RunFor(0.1f);
        Assert.True(Game.playerController.canControl);
        Assert.All(Game.players, p => Assert.False(p!.freeze));
        Host.RunFor(0.6f);

        // Drops what the label showed before the match began; the tiny margin keeps an entry
        // stamped at the start time itself.
        var texts = Announcements.Where(a => a.time >= start - 1e-4f).Select(a => a.text).ToList();
        Assert.Equal(new[] { "3", "2", "1", "Fight!", "" }, texts);
        float fight = Announcements.First(a => a.text == "Fight!").time - start;
        // "Fight!" appears half a second before control is given. The 0.02 s tolerance is a little
        // more than one frame of 1/60 s.
        Assert.InRange(fight, 2.25f - 0.02f, 2.25f + 0.02f);
    }

    [Fact]
    public void Clearing_a_wave_below_the_target_slows_time_then_brings_the_next_map_and_a_new_countdown()
    {
        // Level 10 keeps the wave below the target: three deaths without credit give 3 × 40 = 120
        // points, short of about 162.9, but they would already win at level 0.
        PlayerPrefs.SetInt("QuickPlayLevel", 10);
        StartMatch();
        WaitForFight();
        KillOpponents(null);

        Assert.Equal(120f, Game.gameSession.currentLevelPoint);
        Host.Step(2);
        Assert.Equal(0.5f, Time.timeScale);
        // The physics step shrinks with the time scale, 1/60 × 0.5 = 1/120, so slow motion keeps
        // the same number of physics steps per real second.
        Assert.Equal(1f / 120f, Time.fixedDeltaTime);
        Assert.Contains(Announcements[^1].text, new[] { "Good!", "You got'em", "Get rekt", "Next! Please", "Too Easy", "I want more!", "Look at me!", "Master of stickman" });

        // mapCount starts at 0, so 1 means the second map is in play. By then time must be back at
        // full speed and the three dead opponents replaced by living ones.
        Assert.True(Host.RunUntil(() => Game.gameSession.mapCount == 1, 2f));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f / 60f, Time.fixedDeltaTime);
        Assert.Equal(4, Game.AlivePlayers);
        Assert.Equal(1, Player.waves);
        Assert.True(Host.RunUntil(() => Game.ingameUI.lbTime.text == "3", 2f));
        // the new map has slid in and everyone stands on its spawn point of it
        Assert.Equal(System.Numerics.Vector3.Zero, Game.playingMap!.transform.position);
        for (int i = 0; i < 4; i++)
        {
            var p = Game.players[i]!;
            // The check is on the torso, so its rest offset is added to the spawn position; half a
            // unit of slack leaves room for physics to move it.
            var expected = Game.playingMap.spawnPosition[i].position + p.mainRigRestOffset;
            Assert.True(System.Numerics.Vector3.Distance(expected, p.mainRig.position) < 0.5f, $"{p.name}'s torso is at {p.mainRig.position}, not over its spawn point {expected}");
        }
        WaitForFight();
        Assert.False(Game.callingEndGame);
        // Points carry over between waves: the 120 from the first map still count toward the
        // target.
        Assert.Equal(120f, Game.gameSession.currentLevelPoint);
    }

    [Fact]
    public void Reaching_the_target_wins_shows_the_result_and_raises_the_stored_level()
    {
        StartMatch();
        WaitForFight();
        var o = Opponents.ToList();
        Kill(o[0], Player);
        Kill(o[1], null);
        // The attacker is a dead opponent, not the player, so this death gives only 40. The total
        // of 100 + 40 + 40 = 180 passes the target of 100, while the kill mission stays at 1.
        Kill(o[2], o[1]);

        Assert.True(Game.isWinQuickPlay);
        Assert.Equal("Level Completed!", Game.ingameUI.lbTime.text);
        Assert.Equal(1f, Game.dailyMission.ProgressOf(MissionType.Kill));
        Assert.Equal(1f, Game.dailyMission.ProgressOf(MissionType.Win));
        // The result panel opens some time after the announcement, and 2.6 s covers that delay.
        Host.RunFor(2.6f);
        Assert.True(Game.ingameUI.panelPostGame.activeSelf);
        Assert.Equal("You Win", Game.ingameUI.lbWinOrLose.text);
        Assert.Equal(1, PlayerPrefs.GetInt("QuickPlayLevel", 0));
        Assert.False(Game.callingEndGame);
    }

    [Fact]
    public void The_players_death_without_a_rewarded_video_loses_at_once()
    {
        SetRewardedVideo(false);
        StartMatch();
        WaitForFight();
        Kill(Player, Opponents.First());
        Host.RunFor(0.6f);
        Assert.Equal("Level Failed!", Game.ingameUI.lbTime.text);
        Assert.False(Game.watchToContinue.panel.activeSelf);
        Host.RunFor(2.6f);
        Assert.True(Game.ingameUI.panelPostGame.activeSelf);
        Assert.Equal("You Lose", Game.ingameUI.lbWinOrLose.text);
        Assert.Equal(0, PlayerPrefs.GetInt("QuickPlayLevel", 0));
    }

    [Fact]
    public void With_a_rewarded_video_the_continue_is_offered_once_per_wave()
    {
        SetRewardedVideo(true);
        StartMatch();
        WaitForFight();
        Kill(Player, Opponents.First());
        Host.RunFor(0.6f);
        Assert.True(Game.watchToContinue.panel.activeSelf);
        Assert.All(Game.players, p => Assert.True(p!.freeze));
        Assert.False(Game.playerController.canControl);

        // the revive is earned: the player is back, immortal for a while, and everyone thaws
        Game.watchToContinue.onWatchDoneEvent!();
        // The handler does its work inside the call: no frame is stepped before these checks.
        Assert.False(Game.watchToContinue.panel.activeSelf);
        Assert.True(Player.isAlive);
        Assert.False(Player.characterHealth.CanTakeDamage);
        Assert.All(Game.players, p => Assert.False(p!.freeze));
        Assert.True(Game.playerController.canControl);

        // a second death in the same wave ends the match
        Host.RunFor(5.6f);
        // The wait before this kill outlasts the immortality given by the revive. The video is
        // still available, so it is the offer already used in this wave that keeps the panel
        // closed.
        Kill(Player, Opponents.First());
        Host.RunFor(0.6f);
        Assert.False(Game.watchToContinue.panel.activeSelf);
        Assert.Equal("Level Failed!", Game.ingameUI.lbTime.text);
    }

    [Fact]
    public void Declining_the_continue_ends_the_match_as_lost()
    {
        SetRewardedVideo(true);
        StartMatch();
        WaitForFight();
        Kill(Player, null);
        Host.RunFor(0.6f);
        Game.watchToContinue.NoThanks();
        Assert.False(Game.watchToContinue.panel.activeSelf);
        Assert.Equal("Level Failed!", Game.ingameUI.lbTime.text);
        // The flag may be up already or rise within 0.1 s; the host runs on only in the second
        // case.
        Assert.True(Game.callingEndGame || Host.RunUntil(() => Game.callingEndGame, 0.1f));
    }

    [Fact]
    public void Deaths_during_the_end_sequence_are_ignored()
    {
        StartMatch();
        WaitForFight();
        KillOpponents(Player);
        Host.Step(1);
        Assert.True(Game.callingEndGame);
        float points = Game.gameSession.currentLevelPoint;
        // The win is under way by now, with 300 points against a target of 100, so this death must
        // neither change the score nor replace the announcement.
        Kill(Player, null);
        Host.RunFor(0.7f);
        Assert.Equal(points, Game.gameSession.currentLevelPoint);
        Assert.False(Game.watchToContinue.panel.activeSelf);
        Assert.Equal("Level Completed!", Game.ingameUI.lbTime.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_player_and_the_last_opponent_dying_together_follow_the_order_of_the_events(bool opponentFirst)
    {
        SetRewardedVideo(false);
        StartMatch();
        WaitForFight();
        var o = Opponents.ToList();
        // Two kills give 200 points, already past the target, yet the match is not won until the
        // wave is cleared. That leaves the result to the order of the last two deaths.
        Kill(o[0], Player);
        Kill(o[1], Player);
        if (opponentFirst)
        {
            // the wave is cleared and the win starts at once, so the player's death is ignored
            Kill(o[2], Player);
            Kill(Player, null);
            Assert.True(Game.isWinQuickPlay);
            Host.RunFor(0.7f);
            Assert.Equal("Level Completed!", Game.ingameUI.lbTime.text);
        }
        else
        {
            // the player is gone first, so the last opponent's death scores nothing and the match is lost
            Kill(Player, null);
            float points = Game.gameSession.currentLevelPoint;
            Kill(o[2], Player);
            Assert.Equal(points, Game.gameSession.currentLevelPoint);
            Assert.False(Game.isWinQuickPlay);
            Host.RunFor(0.7f);
            Assert.Equal("Level Failed!", Game.ingameUI.lbTime.text);
        }
    }

    [Fact]
    public void Without_the_computer_the_opponents_stand_idle_but_still_count_as_alive()
    {
        StartMatch(allowComputer: false);
        WaitForFight();
        Assert.All(Opponents, o => Assert.False(o.GetComponent<Ragline.AI.AIController>()!.enabled));
        // A fighter counts as alive whether or not its AI component is enabled.
        Assert.Equal(4, Game.AlivePlayers);
    }

    [Fact]
    public void Replay_and_menu_from_the_result_screen()
    {
        StartMatch();
        WaitForFight();
        Kill(Player, null);
        // 3.5 s spans both the delay before the loss is announced and the one before the result
        // panel opens.
        Host.RunFor(3.5f);
        Assert.True(Game.ingameUI.panelPostGame.activeSelf);
        var oldPlayer = Player;

        Game.ingameUI.Replay();
        Host.Step(1);
        // The variable still holds a reference, so this relies on the engine's own == operator,
        // which treats a destroyed object as null. Assert.Null would look at the bare reference
        // and fail.
        Assert.True(oldPlayer == null);
        Assert.NotSame(oldPlayer, Player);
        WaitForFight();
        Assert.Equal(4, Game.AlivePlayers);

        Game.ingameUI.ToMenu();
        Host.Step(1);
        Assert.True(Game.menuUI.CheckIfPanelIsOpenning());
        Assert.All(Game.players, Assert.Null);
        Assert.Null(Game.playingMap);
        // only the menu's demo fighters are left standing
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Rigidbody>(), r => r.gameObject.name.Contains("Torso") && r.GetComponentInParent<Ragline.Character.CharacterInformation>()?.isDemo != true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a release build without --dev: H next to the attack key does nothing
    public void Developer_keys_h_and_o_work_only_in_a_run_that_allows_them(bool allowed)
    {
        Game.developerKeys = allowed;
        StartMatch();
        WaitForFight();
        // The scene may hold weapons already, so the O key is judged by the difference: one more
        // when allowed, none otherwise.
        int weapons = EngineObject.FindObjectsOfType<Ragline.Combat.Weapon>().Count;

        Host.Script.Tap(Ragline.Engine.Input.Key.O);
        Host.Step(2);
        Assert.Equal(weapons + (allowed ? 1 : 0), EngineObject.FindObjectsOfType<Ragline.Combat.Weapon>().Count);
        Host.Script.Tap(Ragline.Engine.Input.Key.H);
        Host.Step(2);

        // H is tried after O because it kills all three opponents, which clears the wave and
        // starts the win. The deaths are credited to the player, hence 3 kills.
        Assert.All(Opponents, o => Assert.Equal(!allowed, o.isAlive));
        Assert.Equal(allowed ? 3 : 0, Player.kills);
    }
}
