/*
 * Plays the tutorial scene in simulated time, from its first page to the reward, and checks what
 * it saves and reports. The constructor builds the engine on a real save folder of its own,
 * because one test reads the disk back as a new process would. Open loads the scene; ToFight goes
 * on through both panels until the player has control. Tests then deal damage directly with Kill
 * and step the host until the result panel shows. Analytics events gather in one list, so a double
 * report can be seen.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Input;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>The real tutorial scene, headless: its panels, the locked "To Battle" button, the fight and its reward.</summary>
public sealed class TutorialTests : IDisposable
{
    private readonly IPrefsStore previousPrefs;
    /// <summary>
    /// A new name for each test instance, so no test finds another's saves.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "ragline-tutorial-" + Guid.NewGuid().ToString("N"));
    private readonly FilePrefsStore store;
    private readonly HeadlessHost host;
    private readonly List<string> events = new();

    public TutorialTests()
    {
        Runtime.Reset();
        GameRandom.Seed(11);
        store = new FilePrefsStore(dataDir);
        previousPrefs = PlayerPrefs.Use(store);
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        host = new HeadlessHost();
        GameplayScene.Register(content);
        SceneFlow.Register();
        AnalyticsManager.EventLogged += OnEvent;
    }

    /// <summary>
    /// The earlier store is put back before this one is disposed, so nothing writes to a closed
    /// store, and the folder goes last, once its store has let go of it. A failed delete is
    /// ignored.
    /// </summary>
    public void Dispose()
    {
        AnalyticsManager.EventLogged -= OnEvent;
        host.Dispose();
        Runtime.Reset();
        PlayerPrefs.Use(previousPrefs);
        store.Dispose();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    private void OnEvent(string name, string parameters) => events.Add(name);

    private TutorialController Open()
    {
        SceneManager.LoadScene(SceneFlow.Tutorial);
        host.Step(2);
        return EngineObject.FindObjectOfType<TutorialController>() ?? throw new InvalidOperationException("no tutorial in the scene");
    }

    /// <summary>
    /// Clicks the middle of the widget where it is drawn on the canvas, then runs two frames so
    /// that the click has taken effect when the method returns.
    /// </summary>
    private void Click(Component target)
    {
        var w = target.GetComponent<UIWidget>() ?? throw new InvalidOperationException(target.name + " has no widget");
        host.Script.Click(w.canvasRect.center);
        host.Step(2);
    }

    /// <summary>
    /// Single throws when the panel holds no button of that name or more than one, so a renamed
    /// button fails here and not in a later check.
    /// </summary>
    private static UIButton Button(GameObject panel, string name) =>
        panel.GetComponentsInChildren<UIButton>().Single(b => b.name == name);

    /// <summary>Through both panels into the fight, the way a player does it with the mouse.</summary>
    private TutorialController ToFight()
    {
        var tut = Open();
        host.RunFor(1f);
        // a click quicker than a frame, as a synthetic click often is
        host.Script.QuickClick(Button(tut.panelFirst, "Continue").GetComponent<UIWidget>()!.canvasRect.center);
        host.Step(2);
        Assert.True(tut.panelSecond.activeInHierarchy, "a quick click missed the Continue button");
        // The button ignores clicks while locked, so the wait goes a little past the lock.
        host.RunFor(TutorialController.LockSeconds + 0.1f);
        Click(tut.toBattleButton);
        Assert.True(tut.playerController.canControl, "the fight did not start");
        return tut;
    }

    /// <summary>
    /// Goes through the normal damage path with far more damage than a character can stand; a null
    /// attacker means that nobody gets the kill.
    /// </summary>
    private static void Kill(CharacterInformation victim, CharacterInformation? by) => victim.characterHealth.TakeDamage(100000f, by, false);

    [Fact]
    public void The_tutorial_counts_as_done_on_the_disk_the_moment_it_starts_so_a_game_killed_during_it_opens_the_game_next_time()
    {
        Assert.Equal(SceneFlow.Tutorial, GameLoader.ChooseScene());
        Open();
        host.RunFor(0.5f);
        // the tutorial handed the flag to the background writer when it opened; how soon that thread reaches the disk
        // is up to the machine, not to game time, so wait for the write it was handed (the game itself never waits)
        store.WaitForWriter();

        // the process dies here: nothing else is written; a new run reads the folder afresh
        using var nextRun = new FilePrefsStore(dataDir);
        Assert.Equal(1, nextRun.GetInt(PersistenData.TutorialCompletedKey, 0));
        // The loader's choice reads the current store, so the new one is put in for that one
        // question. The old one returns before nextRun is disposed at the end of the test.
        PlayerPrefs.Use(nextRun);
        Assert.Equal(SceneFlow.Gameplay, GameLoader.ChooseScene());
        PlayerPrefs.Use(store);
    }

    /// <summary>
    /// Follows the second panel from opening to unlock. A frame listener notes when each hint
    /// starts, while the loop tries the button by mouse and by Enter in every locked second; the
    /// caption, the total time and the gaps between hints are checked after that.
    /// </summary>
    [Fact]
    public void The_second_panel_pops_the_hints_in_0_4_s_apart_and_locks_To_Battle_for_five_seconds_against_clicks_and_Enter()
    {
        var tut = Open();
        host.RunFor(1f);
        Assert.True(tut.panelFirst.activeInHierarchy);
        Assert.False(tut.panelSecond.activeInHierarchy);
        Assert.False(tut.playerController.gameObject.activeSelf);

        var started = new Dictionary<GameObject, float>();
        // Added before the panel opens so that the first hint is not missed. Only the first frame
        // in which a hint's tween is enabled is stored.
        host.FrameDone += () =>
        {
            foreach (var h in tut.HintToShow)
            {
                if (!started.ContainsKey(h) && h.GetComponent<TweenScale>()!.enabled) started[h] = Time.time;
            }
        };
        Click(Button(tut.panelFirst, "Continue"));
        // Click runs two frames and the panel opens in the first, so one frame is taken off.
        float opened = Time.time - host.FrameTime;
        Assert.True(tut.panelSecond.activeInHierarchy);
        Assert.True(tut.playerController.gameObject.activeSelf);
        Assert.False(tut.playerController.canControl);

        var captions = new List<string>();
        // Each pass lasts exactly one second: two frames in Click, two after Enter, and the rest
        // of the second less those four. The captions are therefore read once per countdown
        // number.
        for (int second = 0; second < TutorialController.LockSeconds; second++)
        {
            captions.Add(tut.lbToBattle.text);
            Assert.Equal(TutorialController.LockedSprite, tut.toBattleButton.spriteName);
            Click(tut.toBattleButton);
            host.Script.Press(Key.Enter);
            host.Step(2);
            Assert.True(tut.panelSecond.activeInHierarchy, $"To Battle pressed {second} s after the panel opened");
            Assert.All(tut.players, p => Assert.True(p!.freeze));
            host.RunFor(1f - 4 * host.FrameTime);
        }
        Assert.Equal(new[] { "Continue... 5", "Continue... 4", "Continue... 3", "Continue... 2", "Continue... 1" }, captions);

        // The five passes end right at the unlock, so only a short wait is allowed.
        Assert.True(host.RunUntil(() => tut.toBattleOpen, 0.2f));
        Assert.InRange(Time.time - opened, TutorialController.LockSeconds - 0.05f, TutorialController.LockSeconds + 0.1f);
        Assert.Equal("To Battle", tut.lbToBattle.text);
        Assert.Equal(TutorialController.OpenSprite, tut.toBattleButton.spriteName);

        // Put in the order of HintToShow, not the order they started, so hints popping in the
        // wrong order would give a negative gap and fail.
        var times = tut.HintToShow.Select(h => started[h]).ToArray();
        // the waits run in whole frames
        for (int i = 1; i < times.Length; i++) Assert.InRange(times[i] - times[i - 1], TutorialController.HintInterval - host.FrameTime - 0.001f, TutorialController.HintInterval + host.FrameTime);

        // once open, the focus sits on it: Enter alone starts the fight
        host.Script.Press(Key.Enter);
        host.Step(2);
        Assert.False(tut.panelSecond.activeInHierarchy);
        Assert.True(tut.playerController.canControl);
    }

    [Fact]
    public void To_Battle_thaws_everyone_and_arms_the_player_at_level_4_and_the_opponents_at_level_0_with_weapons_nobody_records()
    {
        var tut = ToFight();
        Assert.All(tut.players, p => Assert.False(p!.freeze));
        Assert.All(tut.HintToShow, h => Assert.False(h.activeSelf));
        var levels = tut.players.Select(p => p!.GetComponent<CharacterFighting>()!.weapon?.level).ToArray();
        // The first entry is the player. The levels are nullable, so a character without a weapon
        // gives null and fails, and does not pass as level 0.
        Assert.Equal(new int?[] { 4, 0, 0, 0 }, levels);
        // The fight runs without any Game instance, so code shared with the match must cope with
        // there being none.
        Assert.Null(Game.instance);
    }

    [Fact]
    public void Damage_numbers_show_in_the_tutorial()
    {
        var tut = ToFight();
        tut.players[1]!.characterHealth.TakeDamage(20f, tut.players[0], false);
        Assert.NotNull(tut.damageDisplay);
        // Entries of shown may be null, so they are skipped; one label with text is enough.
        Assert.Contains(tut.damageDisplay!.shown, l => l != null && l.text.Length > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Won_or_lost_the_fight_pays_500_coins_once_and_reports_the_tutorial_done_once(bool win)
    {
        // Starting from 40 tells adding the reward from setting it: the result must be 540, not
        // 500.
        PersistenData.Coin = 40;
        var tut = ToFight();
        // Winning takes all three opponents; losing takes only the player, with every opponent
        // still standing.
        if (win)
        {
            for (int i = 1; i < 4; i++) Kill(tut.players[i]!, tut.players[0]);
        }
        else
        {
            Kill(tut.players[0]!, tut.players[1]);
        }
        Assert.True(host.RunUntil(() => tut.panelPost.activeSelf, 2f));
        Assert.False(tut.panelStart.activeSelf);
        Assert.Equal(40 + TutorialController.Reward, PersistenData.Coin);
        Assert.Equal(win ? "You beat them all!" : "Knocked out! You'll get them next time.", tut.lbResult!.text);

        // what falls afterwards changes nothing
        foreach (var p in tut.players) Kill(p!, null);
        host.RunFor(3f);
        Assert.Equal(40 + TutorialController.Reward, PersistenData.Coin);
        Assert.Single(events, e => e == "tutorial_complete");
    }

    [Fact]
    public void The_player_falling_with_two_opponents_standing_ends_the_fight_one_second_later_and_later_deaths_change_nothing()
    {
        var tut = ToFight();
        Kill(tut.players[1]!, tut.players[0]);
        // Longer than the end delay, so if one fallen opponent wrongly ended the fight, the panel
        // would already be up.
        host.RunFor(1.5f);
        Assert.False(tut.endScheduled);
        Assert.False(tut.panelPost.activeSelf);

        Kill(tut.players[0]!, tut.players[2]);
        float died = Time.time;
        Assert.True(tut.endScheduled);
        host.RunFor(0.5f);
        // These deaths fall inside the one-second delay. With all opponents down as well, they
        // must neither restart the timer nor cause a second ending.
        Kill(tut.players[2]!, null);
        Kill(tut.players[3]!, null);
        Assert.True(host.RunUntil(() => tut.panelPost.activeSelf, 1f));
        // Measured from the player's death, not from the later ones: a restarted timer would end
        // about half a second too late.
        Assert.InRange(Time.time - died, TutorialController.EndDelay - 0.02f, TutorialController.EndDelay + 0.05f);
        host.RunFor(2f);
        // This test set no coins beforehand, so the total is the reward alone, paid once.
        Assert.Equal(TutorialController.Reward, PersistenData.Coin);
        Assert.Single(events, e => e == "tutorial_complete");
    }

    /// <summary>
    /// The only test that comes in through the splash and leaves through the last button, using
    /// Enter throughout. It relies on each page giving the focus to its main button.
    /// </summary>
    [Fact]
    public void A_first_run_plays_the_tutorial_and_its_last_button_leads_through_the_loader_to_the_game()
    {
        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        SceneManager.LoadScene(SceneFlow.Splash);
        // Twelve seconds cover the eight of the splash and the loading after it.
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene()?.name == SceneFlow.Tutorial, 12f));
        // Left alone for 20 s, the tutorial must stay where it is; it moves on only when the
        // player acts.
        host.RunFor(20f);
        Assert.Equal(SceneFlow.Tutorial, SceneManager.GetActiveScene()?.name);

        var tut = EngineObject.FindObjectOfType<TutorialController>()!;
        host.Script.Press(Key.Enter);
        host.Step(2);
        Assert.True(tut.panelSecond.activeInHierarchy, "Enter did not turn the first page");
        host.RunFor(TutorialController.LockSeconds + 0.1f);
        host.Script.Press(Key.Enter);
        host.Step(2);
        Assert.True(tut.playerController.canControl);
        for (int i = 1; i < 4; i++) Kill(tut.players[i]!, tut.players[0]);
        Assert.True(host.RunUntil(() => tut.panelPost.activeSelf, 2f));
        host.RunFor(0.5f);
        host.Script.Press(Key.Enter);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene()?.name == SceneFlow.Gameplay, 3f));

        // The loader appears twice. The first time the flag is unset and it opens the tutorial;
        // the second time the tutorial has set it, so the game opens.
        Assert.Equal(new[] { "Splash", "Loader", "Tutorial", "Loader", "Gameplay" }, loaded);
        Assert.Equal(TutorialController.Reward, PersistenData.Coin);
        Assert.True(PersistenData.TutorialCompleted);
    }

    /// <summary>
    /// The hints are drawn on a canvas of their own over the controls: at every UI scale each ring must circle a
    /// button where that button is drawn (built for scale 1, they circled empty space at 75 % and 150 %), and each
    /// key tag must stay on the canvas, off the dialog and off the other tags.
    /// </summary>
    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void At_any_ui_scale_the_hints_ring_their_buttons_and_their_tags_keep_clear(float scale)
    {
        // the tags are as wide as their text: measured with the game's font, as the window does (the headless
        // estimate is a fifth wider); with no font file on this machine only the rings can be judged
        using var font = FontSet.Load(null, withWindow: false);
        if (!font.IsApproximate) UIText.measureGraphics = new RecordingGraphics { Measure = font.Measure };
        var tut = Open();
        // Set once the scene exists but before the hints show, then given a second to take effect
        // on the layout.
        UIAnchor.uiScale = scale;
        host.RunFor(1f);
        tut.ShowSecondPanel();
        // Long enough for all the hints to pop in and finish growing, so the rectangles read below
        // are the final ones.
        host.RunFor(3f);

        var buttons = tut.playerController.GetComponentsInChildren<UIButton>().Select(b => b.GetComponent<UIWidget>()!.canvasRect).ToList();
        var dialog = EngineObject.FindObjectsOfType<UIWidget>().Single(w => w.name == "Dialog card").canvasRect;
        var tags = new List<(string name, Rect rect)>();
        foreach (var hint in tut.HintToShow)
        {
            foreach (var ring in hint.GetComponentsInChildren<UIWidget>().Where(w => w.name.EndsWith(" ring", StringComparison.Ordinal)))
            {
                var r = ring.canvasRect;
                // The ring is not tied to a button by name: the nearest centre decides, and it
                // must lie within one canvas unit. The ring must also be wider than that button,
                // or it would cover it and not circle it.
                var nearest = buttons.MinBy(b => Vector2.Distance(b.center, r.center));
                Assert.True(Vector2.Distance(nearest.center, r.center) < 1f, $"at {scale} the {ring.name} at {r.center} circles no button (nearest at {nearest.center})");
                Assert.True(r.width > nearest.width, $"at {scale} the {ring.name} ({r.width:0}) is smaller than its button ({nearest.width:0})");
            }
            // Each hint must have exactly one pill; Single throws otherwise.
            var pill = hint.GetComponentsInChildren<UIWidget>().Single(w => w.name.EndsWith(" pill", StringComparison.Ordinal));
            tags.Add((pill.name, pill.canvasRect));
        }
        // The rings have been judged by now. The tags' widths depend on the text, so without the
        // real font their checks are left out.
        if (font.IsApproximate) return;
        foreach (var (name, r) in tags)
        {
            Assert.True(r.x >= 0f && r.y >= 0f && r.x + r.width <= UIRoot.CanvasWidth && r.y + r.height <= UIRoot.CanvasHeight, $"at {scale} {name} {r} leaves the canvas");
            Assert.False(Overlap(r, dialog), $"at {scale} {name} {r} runs under the dialog {dialog}");
            foreach (var (other, o) in tags)
            {
                // The name tells a tag from itself, so two tags must not share one.
                if (other != name) Assert.False(Overlap(r, o), $"at {scale} {name} {r} overlaps {other} {o}");
            }
        }
    }

    /// <summary>
    /// Two rectangles overlap when they do so on both axes. Touching edges do not count: one from 0
    /// to 10 and one starting at 10 are clear, since 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
}
