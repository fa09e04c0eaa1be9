/*
 * Plays whole matches through the fixture's host and checks how a wave ends when a second event
 * lands in the one second of slow motion, the continue offer, a pause, a replay or the countdown.
 * A test picks the quick-play level before StartMatch, since that decides whether three falls win
 * the match or lead to a next wave. It then forces deaths, runs frames and reads the game state.
 * Where an outcome could come twice or show only briefly, Watch collects it at the end of each
 * frame instead of only at the end of the test.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.UI;
using Phase = Ragline.Session.Game.WavePhase;

namespace Ragline.Tests.Session;

/// <summary>
/// How a wave ends when things overlap: the player dying in the slow motion after a clear, opponents falling while
/// the player is down and the continue is taken, a pause in the slow motion, harm during the countdown.
/// </summary>
public sealed class WaveEndTests : MatchFixture
{
    /// <summary>Quick-play level at which three assists (120 points) stay below the target (about 163): a next wave.</summary>
    private const int NextWaveLevel = 10;

    private PauseUI Pause => EngineObject.FindObjectOfType<PauseUI>(true)!;

    /// <summary>What happened, frame by frame, from the moment it starts watching.</summary>
    private sealed class Outcomes
    {
        /// <summary>
        /// Counts changes of the session's mapCount, not its value, so it starts from zero whenever
        /// the watching begins.
        /// </summary>
        public int nextWaves;
        public int matchEnds;
        public bool continueShown;
        /// <summary>
        /// Set when, at the end of any watched frame, the result panel is up together with the
        /// continue, the pause or live controls. It stays set, so an overlap of a single frame is
        /// still caught.
        /// </summary>
        public bool resultWithOthersOnTop;
        public bool failedAnnounced;
    }

    /// <summary>
    /// Takes the current map count and phase as its baseline, so call it before the event under
    /// test. Whatever happened earlier is not counted.
    /// </summary>
    private Outcomes Watch()
    {
        var seen = new Outcomes();
        int maps = Game.gameSession.mapCount;
        bool over = Game.phase == Phase.Over;
        Host.FrameDone += () =>
        {
            if (Game.gameSession.mapCount != maps)
            {
                maps = Game.gameSession.mapCount;
                seen.nextWaves++;
            }
            bool nowOver = Game.phase == Phase.Over;
            // Counts the step into Over, not the frames spent there: a match that stays over for
            // 300 frames gives one end, and a second end shows only if the phase had left Over in
            // between.
            if (nowOver && !over) seen.matchEnds++;
            over = nowOver;
            seen.continueShown |= Game.watchToContinue.panel.activeSelf;
            seen.failedAnnounced |= Game.ingameUI.lbTime.text == "Level Failed!";
            if (Game.ingameUI.panelPostGame.activeSelf)
                seen.resultWithOthersOnTop |= Game.watchToContinue.panel.activeSelf || Pause.CheckIfPanelIsOpenning() || Game.playerController.canControl;
        };
        return seen;
    }

    /// <summary>
    /// The delays of 0.1, 0.5 and 0.9 seconds put the death at the start, middle and end of the one
    /// second of slow motion that follows a clear.
    /// </summary>
    public static TheoryData<float, bool, bool> DeathsAfterAClear => new()
    {
        // seconds of real time after the last opponent fell, a rewarded video ready, the clear reaches the target
        { 0.1f, false, false },
        { 0.5f, false, false },
        { 0.9f, false, false },
        { 0.1f, true, false },
        { 0.5f, true, false },
        { 0.9f, true, false },
        { 0.1f, false, true },
        { 0.5f, true, true },
        { 0.9f, true, true },
    };

    [Theory]
    [MemberData(nameof(DeathsAfterAClear))]
    public void A_player_death_after_the_wave_is_cleared_changes_nothing_and_the_wave_ends_exactly_once(float after, bool video, bool winsTheMatch)
    {
        // The level has to be stored before StartMatch. At level 0 the player's own three kills
        // reach the target. At level 10, kills credited to nobody pay only assists, 3 x 40 = 120
        // points, which fall short of about 163.
        PlayerPrefs.SetInt("QuickPlayLevel", winsTheMatch ? 0 : NextWaveLevel);
        SetRewardedVideo(video);
        // the opponents stand idle: a kill in the next wave's fight within the watched seconds would move the
        // points this checks the late death leaves alone
        StartMatch(allowComputer: false);
        WaitForFight();
        var seen = Watch();
        KillOpponents(winsTheMatch ? Player : null);
        // Read after the clear has been scored and before the late death, so the comparison at the
        // end covers the death and everything that follows it.
        float points = Game.gameSession.currentLevelPoint;

        Host.RunFor(after);
        if (!winsTheMatch) Assert.Equal(0.5f, Time.timeScale);
        Kill(Player, null);
        // Long enough for the slow motion to run out and, when the match goes on, for the
        // countdown to finish and the next fight to begin. The checks below rely on that fight
        // being under way.
        Host.RunFor(8f);

        Assert.Equal(points, Game.gameSession.currentLevelPoint);
        Assert.False(seen.continueShown, "the continue was offered for a wave already won");
        Assert.False(seen.failedAnnounced);
        Assert.False(seen.resultWithOthersOnTop, "the result screen shared the screen with the continue, the pause or live controls");
        if (winsTheMatch)
        {
            // The pair is next waves, then match ends. Checking both at once shows that the clear
            // led to one outcome and not also to the other.
            Assert.Equal((0, 1), (seen.nextWaves, seen.matchEnds));
            Assert.True(Game.ingameUI.panelPostGame.activeSelf);
            Assert.Equal("You Win", Game.ingameUI.lbWinOrLose.text);
            Assert.False(Game.playerController.canControl);
            Assert.False(Game.playerController.gameObject.activeSelf);
            // The win moves the stored quick-play level from 0 to 1. A second end of the match
            // would risk moving it again.
            Assert.Equal(1, PlayerPrefs.GetInt("QuickPlayLevel", 0));
        }
        else
        {
            // the next wave's respawn brought the player back and the fight goes on
            Assert.Equal((1, 0), (seen.nextWaves, seen.matchEnds));
            Assert.False(Game.ingameUI.panelPostGame.activeSelf);
            Assert.Equal(Phase.Fighting, Game.phase);
            // All four stand again: the three opponents and the player, who died after the clear.
            Assert.Equal(4, Game.AlivePlayers);
            Assert.All(Game.players, p => Assert.False(p!.freeze));
            Assert.True(Game.playerController.canControl);
            Assert.Equal(1f, Time.timeScale);
            Assert.False(Game.callingEndGame);
        }
    }

    [Fact]
    public void A_late_call_to_end_the_match_changes_nothing_while_a_cleared_wave_moves_on()
    {
        PlayerPrefs.SetInt("QuickPlayLevel", NextWaveLevel);
        StartMatch();
        WaitForFight();
        var seen = Watch();
        KillOpponents(null);
        Host.RunFor(0.3f);
        // First late call, 0.3 seconds into the slow motion, while the phase is still Cleared. The
        // second comes 0.3 seconds into the next countdown, in phase Waiting, so both halves of
        // the move to the next wave are covered.
        Game.EndGame();
        Assert.True(Host.RunUntil(() => Game.phase == Phase.Waiting, 2f));
        Host.RunFor(0.3f);
        Game.EndGame();
        // Gives the second call a frame in which to take effect before the freeze is checked.
        Host.Step(1);

        Assert.All(Game.players, p => Assert.True(p!.freeze, $"{p.name} was thawed before the countdown"));
        Assert.True(Host.RunUntil(() => Game.playerController.canControl, 5f));
        Assert.Equal((1, 0), (seen.nextWaves, seen.matchEnds));
        Assert.False(seen.failedAnnounced);
    }

    /// <summary>
    /// The rows follow from assists of 40 points. Three falls give 120, short of the target at
    /// level 10 but enough at level 0. With two falls one opponent still stands, so the wave cannot
    /// end whatever the points.
    /// </summary>
    public static TheoryData<int, int, string> FallsWhilePlayerDown => new()
    {
        // quick-play level, opponents that fall while the player is down, what the revive leads to
        { NextWaveLevel, 3, "next wave" },
        { 0, 3, "win" },
        { NextWaveLevel, 2, "fight on" },
    };

    [Theory]
    [MemberData(nameof(FallsWhilePlayerDown))]
    public void Opponents_falling_while_the_player_is_down_score_when_the_continue_is_taken(int level, int falls, string then)
    {
        PlayerPrefs.SetInt("QuickPlayLevel", level);
        SetRewardedVideo(true);
        StartMatch();
        WaitForFight();
        var o = Opponents.ToList();
        Kill(Player, o[0]);
        Host.RunFor(0.6f);
        Assert.True(Game.watchToContinue.panel.activeSelf);

        // a hazard takes the frozen opponents (or they each other) while the offer is open
        for (int i = 0; i < falls; i++) Kill(o[i], i == 1 ? o[0] : null);
        // Falls during the offer pay nothing yet. Their points are held back until the player
        // comes back.
        Assert.Equal(0f, Game.gameSession.currentLevelPoint);
        var seen = Watch();

        // Stands for a video watched to its end. The next two checks run without stepping a frame,
        // so the points must be paid and the offer closed within this call: 3 falls give 120, 2
        // give 80.
        Game.watchToContinue.onWatchDoneEvent!();
        Assert.Equal(falls * Game.gameSession.assistReward, Game.gameSession.currentLevelPoint);
        Assert.False(Game.watchToContinue.panel.activeSelf);
        Host.RunFor(6f);

        switch (then)
        {
            case "next wave":
                Assert.Equal((1, 0), (seen.nextWaves, seen.matchEnds));
                Assert.Equal(Phase.Fighting, Game.phase);
                Assert.Equal(4, Game.AlivePlayers);
                break;
            case "win":
                Assert.Equal((0, 1), (seen.nextWaves, seen.matchEnds));
                Assert.True(Game.ingameUI.panelPostGame.activeSelf);
                Assert.Equal("You Win", Game.ingameUI.lbWinOrLose.text);
                break;
            case "fight on":
                Assert.Equal((0, 0), (seen.nextWaves, seen.matchEnds));
                Assert.Equal(Phase.Fighting, Game.phase);
                // The two left are the revived player and o[2], the opponent the loop did not
                // reach.
                Assert.Equal(2, Game.AlivePlayers);
                Assert.True(Game.playerController.canControl);
                // the last one standing still ends the wave
                Kill(o[2], null);
                Host.Step(1);
                Assert.Equal(Phase.Cleared, Game.phase);
                break;
        }
    }

    [Fact]
    public void A_pause_in_the_slow_motion_holds_everything_and_the_slow_motion_then_finishes_as_it_would_have()
    {
        PlayerPrefs.SetInt("QuickPlayLevel", NextWaveLevel);
        StartMatch();
        WaitForFight();
        KillOpponents(null);
        // Frames of slow motion used up before the pause, out of the 60 that make its one second.
        const int beforePause = 18;
        Host.Step(beforePause);
        Assert.Equal(0.5f, Time.timeScale);

        Pause.Pause();
        Assert.True(Pause.CheckIfPanelIsOpenning());
        // Bodies and root positions are recorded separately, because a stickman's limbs can move
        // under physics while its root stays where it is.
        var bodies = Game.players.SelectMany(p => p!.rigidbodies).ToList();
        var roots = Game.players.Select(p => p!.transform.position).ToList();
        var held = bodies.Select(b => b.position).ToList();
        string announced = Game.ingameUI.lbTime.text;

        // 300 frames are five seconds, far longer than the slow motion. A timer that kept counting
        // real time through the pause would have run out and changed the map.
        Host.Step(300);

        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0, Game.gameSession.mapCount);
        Assert.Equal(Phase.Cleared, Game.phase);
        Assert.Equal(announced, Game.ingameUI.lbTime.text);
        Assert.False(Game.playerController.canControl);
        // Bodies may differ by a rounding error of under 0.0001, while the roots below must match
        // exactly.
        for (int i = 0; i < bodies.Count; i++) Assert.True(Vector3.Distance(held[i], bodies[i].position) < 1e-4f, $"{bodies[i].name} moved while paused");
        for (int i = 0; i < roots.Count; i++) Assert.Equal(roots[i], Game.players[i]!.transform.position);

        Pause.Resume();
        Assert.Equal(0.5f, Time.timeScale);
        // The physics step has to come back along with the time scale. At half speed, a step of
        // 1/120 second of game time takes 1/60 second of real time, which is one frame.
        Assert.Equal(1f / 120f, Time.fixedDeltaTime);
        int frames = 0;
        // The cap of 200 ends the loop if the next wave never comes. The range check below then
        // fails instead of the test hanging.
        while (Game.gameSession.mapCount == 0 && frames < 200)
        {
            Host.Step(1);
            frames++;
        }
        // the second of slow motion minus what ran before the pause, to the frame
        Assert.InRange(frames, 60 - beforePause - 1, 60 - beforePause + 1);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Host.RunUntil(() => Game.playerController.canControl, 5f), "the next fight never started");
        // Player i belongs to spawn point i. The main rig is a physics body, so it is compared
        // with its rest offset above the spawn point and given half a unit of play.
        for (int i = 0; i < 4; i++)
        {
            var p = Game.players[i]!;
            var expected = Game.playingMap!.spawnPosition[i].position + p.mainRigRestOffset;
            Assert.True(Vector3.Distance(expected, p.mainRig.position) < 0.5f, $"{p.name} is not over its spawn point");
        }
    }

    [Fact]
    public void Shots_fired_behind_the_result_screen_do_not_fly_into_the_replay()
    {
        SetRewardedVideo(false);
        StartMatch();
        WaitForFight();
        Kill(Player, null);
        Assert.True(Host.RunUntil(() => Game.ingameUI.panelPostGame.activeSelf, 5f));
        // an opponent still fighting fires at where the player will stand again
        var shooter = Opponents.First();
        var gun = Game.SpawnWeapon(0, shooter, Vector3.Zero, true, 0)!;
        var spawn = Game.playingMap!.spawnPosition[0].position;
        // Starts one unit above and three units in front of the first spawn point along +Z and
        // faces -Z, so a shot that survived the replay would fly straight at whoever stands there.
        var shot = gun.bulletPrefab!.Instantiate<Ragline.Combat.Bullet>(spawn + new Vector3(0f, 1f, 3f), MathUtil.LookRotation(-Vector3.UnitZ, Vector3.UnitY));
        shot.SetBullet(50f, shooter);

        Game.ingameUI.Replay();

        // The variable still holds its reference, so this is true only through the engine's own ==
        // operator, which treats a destroyed object as null. Assert.Null would look at the bare
        // reference and fail. No frame is stepped after Replay, so the shot must be gone as soon
        // as it returns.
        Assert.True(shot == null);
        Assert.Empty(EngineObject.FindObjectsOfType<Ragline.Combat.Bullet>());
    }

    public static TheoryData<string> Holds => new() { "first countdown", "next countdown" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Nothing_hurts_a_stickman_before_fight_and_a_world_freeze_running_out_thaws_nobody_early(string when)
    {
        PlayerPrefs.SetInt("QuickPlayLevel", NextWaveLevel);
        StartMatch();
        if (when == "next countdown")
        {
            WaitForFight();
            // the freeze power-up outlasts the wave: it must not thaw the next wave before its "Fight!"
            Game.playerController.UsePowerUp((int)Ragline.Progress.PowerUpType.Freeze, true);
            KillOpponents(null);
            Assert.True(Host.RunUntil(() => Game.phase == Phase.Waiting, 3f));
        }
        bool thawedEarly = false;
        // Looks at the freeze only while the phase is Waiting, since the thaw that comes with the
        // start of the fight is the expected one.
        Host.FrameDone += () =>
        {
            if (Game.phase == Phase.Waiting) thawedEarly |= Game.players.Any(p => p != null && !p.freeze);
        };

        float[] before = Game.players.Select(p => p!.characterHealth.currentHealth).ToArray();
        Host.RunFor(0.8f);
        // Harms every stickman, player included, through a body part, the way a hit arrives,
        // instead of setting health directly. The health values must then be exactly those read
        // before.
        foreach (var p in Game.players) p!.GetComponentInChildren<CharacterPart>()!.TakeDamage(30f, null, Vector3.Zero);
        Assert.Equal(before, Game.players.Select(p => p!.characterHealth.currentHealth));

        Assert.True(Host.RunUntil(() => Game.playerController.canControl, 6f));
        Assert.False(thawedEarly, "a stickman moved before the countdown ended");
        Host.RunFor(0.6f);
        // Shows that the protection ends with the countdown: the same stickmen can be killed once
        // the fight has started.
        Kill(Opponents.First(), Player);
        Assert.False(Opponents.First().isAlive);
    }
}
