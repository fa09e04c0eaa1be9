/*
 * Drives the main menu as a player would, with clicks and key presses on named controls, and
 * checks the options, the quit dialog, the connection notice, the intro animation and the demo
 * fight behind it all. Input and animation take effect as the test host advances frames, so a
 * press is followed by a step and a tween by a longer run before anything is asserted. Settings
 * are read back through the static PersistenData, and keyboard focus through the static
 * UINavigator. Several tests go into a match and back, to check that the menu is restored as it
 * was.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Hosting;
using Ragline.Engine.Input;
using Ragline.Progress;
using Ragline.Services;
using Ragline.UI;

namespace Ragline.Tests.UI;

public sealed class MenuScreensTests : ScreenFixture
{
    private OptionsUI Options => Find<OptionsUI>();

    private ExitUI Exit => Find<ExitUI>();

    private MenuVisualEffectController Demo => Game.visualEffect;

    /// <summary>
    /// Rows give the stored index and the one expected after a click. With three languages 0 goes
    /// to 1 and 2 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 0)]
    [InlineData(12, 0)] // a stored index past the list starts over too
    public void The_language_steps_through_the_list_and_wraps_after_the_last(int from, int to)
    {
        // The rows are written for exactly three languages, so this stops the test with a clear
        // cause when the list changes length.
        Assert.Equal(3, Options.allLanguages.Length);
        // The index is stored before the handler is attached, so the announced value can come only
        // from what follows.
        PersistenData.Language = from;
        int announced = -1;
        void OnChange(int l) => announced = l;
        PersistenData.OnLanguageChange += OnChange;
        try
        {
            Game.menuUI.ShowOptions();
            Click(Named("Language row"));
        }
        finally
        {
            // The event is static; a handler left behind would be called by language changes in
            // later tests.
            PersistenData.OnLanguageChange -= OnChange;
        }
        Assert.Equal(to, PersistenData.Language);
        Assert.Equal(to, announced);
        Assert.Equal(Options.allLanguages[to], Options.lbLanguage.text);
    }

    [Fact]
    public void Left_and_right_on_the_options_rows_change_their_values_where_the_focus_is()
    {
        PersistenData.Language = 0;
        Game.menuUI.ShowOptions();
        Host.RunFor(0.4f);
        var nav = Ragline.Engine.UI.UINavigator.Reachable();
        Ragline.Engine.UI.UINavigator.Select(Named("Language row"));
        // From index 0 the keys lead through 1, 2, 1 and 0, and the last Left wraps back to the
        // end of the list, index 2 of three languages.
        foreach (var k in new[] { Key.Right, Key.Right, Key.Left, Key.Left, Key.Left })
        {
            Host.Script.Press(k);
            Host.Step(2);
        }
        Assert.Equal(Options.allLanguages.Length - 1, PersistenData.Language);
        Assert.Equal(Options.allLanguages[^1], Options.lbLanguage.text);
        // Changing a value must not move the focus, or the next arrow key would act on another
        // row.
        Assert.Equal("Language row", Ragline.Engine.UI.UINavigator.selected?.name);

        Ragline.Engine.UI.UINavigator.Select(Named("Sound row"));
        Host.Script.Press(Key.Left);
        Host.Step(2);
        Assert.False(PersistenData.Sound);
        // A second Left leaves the sound off: the arrows set a side, while a click on the row
        // flips the switch.
        Host.Script.Press(Key.Left);
        Host.Step(2);
        Assert.False(PersistenData.Sound);
        Assert.Equal(OptionsUI.KnobOff, Options.soundTransform.localPosition);
        Host.Script.Press(Key.Right);
        Host.Step(2);
        Assert.True(PersistenData.Sound);
        Assert.NotEmpty(nav);
    }

    [Fact]
    public void The_menu_keeps_its_focus_and_tab_order_after_a_match()
    {
        // Notes the focused control, then presses Tab once per reachable control and notes the
        // focus after each press. A closed round therefore gives one name more than there are
        // controls, and its last name equals its first.
        List<string?> TabRound()
        {
            Host.RunFor(2f);
            var seen = new List<string?> { Ragline.Engine.UI.UINavigator.selected?.name };
            int count = Ragline.Engine.UI.UINavigator.Reachable().Count;
            for (int i = 0; i < count; i++)
            {
                Host.Script.Press(Key.Tab);
                Host.Step(2);
                seen.Add(Ragline.Engine.UI.UINavigator.selected?.name);
            }
            return seen;
        }
        var before = TabRound();
        Assert.Equal("Play", before[0]);
        Assert.Equal(before[0], before[^1]);

        StartMatch();
        WaitForFight();
        FinishMatch(win: false);
        // Moves the focus on the result screen first, so the menu has to bring its own focus back
        // instead of finding it untouched.
        Host.Script.Press(Key.Tab);
        Host.Step(2);
        Ingame.ToMenu();
        Assert.Equal(before, TabRound());
    }

    [Fact]
    public void The_sound_and_music_switches_flip_the_settings_and_move_their_knobs()
    {
        Game.menuUI.ShowOptions();
        Assert.Equal(OptionsUI.KnobOn, Options.soundTransform.localPosition);

        Click(Named("Sound row"));
        Assert.False(PersistenData.Sound);
        // Written out as numbers, so a change to the knob constants in OptionsUI shows up here.
        Assert.Equal(new Vector3(-45f, 0f, 0f), Options.soundTransform.localPosition);
        Assert.True(PersistenData.Music);

        // Music goes off while sound comes back on, which leaves the two in opposite states and
        // proves that neither switch drives the other.
        Click(Named("Music row"));
        Click(Named("Sound row"));
        Assert.True(PersistenData.Sound);
        Assert.False(PersistenData.Music);
        Assert.Equal(new Vector3(45f, 0f, 0f), Options.soundTransform.localPosition);
        Assert.Equal(new Vector3(-45f, 0f, 0f), Options.musicTransform.localPosition);
    }

    [Fact]
    public void A_sub_screen_hides_the_main_buttons_until_it_closes()
    {
        Click(Named("Options"));
        Assert.True(Options.CheckIfPanelIsOpenning());
        // The main buttons sit under one object that is switched off, so neither the mouse nor the
        // keyboard can reach them behind the sub-screen.
        Assert.False(Game.menuUI.outmenu!.activeSelf);
        Assert.True(Game.blur!.activeSelf);

        Click(Named("Options done"));
        Assert.False(Options.CheckIfPanelIsOpenning());
        Assert.True(Game.menuUI.outmenu.activeSelf);
        Assert.False(Game.blur.activeSelf);
    }

    [Fact]
    public void The_quit_dialog_puts_the_coins_aside_cancel_returns_and_quit_ends_the_run()
    {
        Click(Named("Quit"));
        Assert.True(Exit.CheckIfPanelIsOpenning());
        Assert.False(ShopCoinUI.instance!.coinTopRight.activeSelf);

        Click(Named("Quit no"));
        Assert.False(Exit.CheckIfPanelIsOpenning());
        Assert.True(ShopCoinUI.instance.coinTopRight.activeSelf);
        // Quitting is read from a flag, which lets the test go through both answers: "no" must
        // leave it unset, and "yes" after reopening the dialog must set it.
        Assert.False(Application.quitRequested);

        Click(Named("Quit"));
        Click(Named("Quit yes"));
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Play_without_a_connection_shows_the_notice_and_starts_no_match()
    {
        CheckNetwork.instance.reachable = false;
        Click(Named("Play"));
        Assert.True(CheckNetwork.instance.panelShowing);
        Assert.True(Game.menuUI.CheckIfPanelIsOpenning());
        // Player slots are filled when a match starts, so empty slots show that Play went no
        // further than the notice.
        Assert.All(Game.players, Assert.Null);

        // the notice covers the menu: the keyboard reaches only its buttons, and its main one has the focus;
        // trying again while offline keeps it up, and Enter then closes it
        Assert.Equal(new[] { "Notice ok", "Notice retry" }, Ragline.Engine.UI.UINavigator.Reachable().Select(k => k.name));
        Assert.Equal("Notice ok", Ragline.Engine.UI.UINavigator.selected?.name);
        Click(Named("Notice retry"));
        Assert.True(CheckNetwork.instance.panelShowing);
        Host.Script.Press(Key.Enter);
        Host.Step(2);
        Assert.False(CheckNetwork.instance.panelShowing);
        // Closing the notice hands the focus back to the button that brought it up.
        Assert.Equal("Play", Ragline.Engine.UI.UINavigator.selected?.name);
    }

    /// <summary>
    /// Passes without any click, which needs the menu to give Play the focus by itself.
    /// </summary>
    [Fact]
    public void Enter_alone_starts_a_match_from_the_menu()
    {
        Assert.Equal("Play", Ragline.Engine.UI.UINavigator.selected?.name);
        Host.Script.Press(Key.Enter);
        Host.Step(2);
        Assert.True(Ingame.CheckIfPanelIsOpenning());
        Assert.NotNull(Game.players[0]);
    }

    /// <summary>
    /// The values are the seconds after which the intro is started again, from its first moments to
    /// a time when it has finished.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(2f)]
    public void The_menu_intro_brings_the_buttons_and_coins_in_and_a_repeat_cut_short_still_ends_at_rest(float cutAfter)
    {
        var buttons = Game.MenuButtonTween;
        Assert.NotEmpty(buttons);
        Assert.NotNull(Game.CoinTween);
        // Lets the intro already under way finish, so the positions noted next are the resting
        // ones that the later checks compare with.
        Host.RunFor(2f);
        var rest = buttons.Select(t => t.transform.localPosition).ToArray();
        var coinRest = Game.CoinTween!.transform.localPosition;

        Game.LoadMenu(false);
        Host.Step();
        // Y grows upwards here, so a button below its place has the smaller Y and the coins above
        // theirs the larger.
        for (int i = 0; i < buttons.Length; i++) Assert.True(buttons[i].transform.localPosition.Y < rest[i].Y - 150f, buttons[i].name + " starts below its place");
        Assert.True(Game.CoinTween.transform.localPosition.Y > coinRest.Y + 60f, "the coins start above their place");
        Assert.True(Game.PlayButtonTween!.transform.localScale.X < 0.9f, "Play starts small");

        // the menu shown again part-way (a sub-screen closed, the menu reloaded) must not shift anything
        Host.RunFor(cutAfter);
        Game.LoadMenu(false);
        Host.RunFor(2f);
        // Compares exactly: if a restart took a button's part-way position as its goal, the button
        // would end short of its place, and by more with each repeat.
        for (int i = 0; i < buttons.Length; i++) Assert.Equal(rest[i], buttons[i].transform.localPosition);
        Assert.Equal(coinRest, Game.CoinTween.transform.localPosition);
        Assert.Equal(System.Numerics.Vector3.One, Game.PlayButtonTween.transform.localScale);
    }

    /// <summary>
    /// At 0.9 seconds the button must still be exactly at its start, and at 2.1 seconds exactly at
    /// its goal.
    /// </summary>
    [Fact]
    public void The_first_intro_waits_a_second_before_the_buttons_rise()
    {
        Game.LoadMenu(true);
        var first = Game.MenuButtonTween[0];
        float low = first.from.Y;
        Host.RunFor(0.9f);
        Assert.Equal(low, first.transform.localPosition.Y);
        Host.RunFor(1.2f);
        Assert.Equal(first.to, first.transform.localPosition);
    }

    [Fact]
    public void The_demo_fight_behind_the_menu_is_four_stickmen_that_cannot_be_hurt()
    {
        Assert.True(Demo.visualObject!.activeSelf);
        Assert.Equal(4, Demo.demoPlayers.Length);
        for (int i = 0; i < 4; i++)
        {
            var p = Demo.demoPlayers[i];
            Assert.Equal("DemoPlayer" + i, p.gameObject.name);
            Assert.True(p.isDemo);
            Assert.Same(Demo, p.menuVisual);
            Assert.False(p.characterHealth.CanTakeDamage);
            Assert.False(p.freeze);
            // Each fighter has a layer of its own, 9 to 12, and every object below it must carry
            // it.
            p.gameObject.VisitHierarchy(o => Assert.Equal(9 + i, o.layer));
            Assert.True(p.GetComponent<Ragline.AI.AIController>()!.enabled);
        }
        var victim = Demo.demoPlayers[1];
        Host.RunFor(0.7f);
        victim.characterHealth.TakeDamage(10000f, Demo.demoPlayers[0], false);
        Assert.True(victim.isAlive);

        StartMatch();
        Assert.False(Demo.visualObject.activeSelf);
        // Hiding the demo is not enough: its fighters are also frozen for the length of the match
        // and released on the way back.
        Assert.All(Demo.demoPlayers, p => Assert.True(p.freeze));
        Ingame.ToMenu();
        Assert.True(Demo.visualObject.activeSelf);
        Assert.All(Demo.demoPlayers, p => Assert.False(p.freeze));
    }

    [Fact]
    public void A_demo_stickman_that_fell_off_the_stage_comes_back_and_the_fight_stays_on_screen()
    {
        // thrown off the stage onto the deadly floor, where it cannot die: it stands there under the visible bottom
        var edges = Ragline.Engine.Core.EngineObject.FindObjectOfType<Ragline.Arena.CreateEdge>()!;
        var floor = edges.bottomCollider;
        float floorTop = floor.position.Y + floor.localScale.Y * 0.5f;
        var p = Demo.demoPlayers[2];
        // Moves the fighter by a difference instead of setting a position: its root ends just
        // above the floor's top and its torso at Z 8. The height is taken from the root and the
        // depth from the torso, since the two are in different places.
        p.tweener.transform.position += new Vector3(0f, floorTop + 0.05f - p.transform.position.Y, 8f - p.mainRig.position.Z);
        Host.Step(2);
        // Checks the starting condition; if the torso were still in view, the return tested below
        // would prove nothing.
        Assert.True(p.mainRig.position.Y < -edges.screenSize.Y, $"torso at {p.mainRig.position}");
        Host.RunFor(3f);
        Assert.InRange(p.mainRig.position.Y, -edges.screenSize.Y, edges.screenSize.Y);

        // a minute of the demo: nobody stays out of the view for long
        var outFor = new float[4];
        for (int f = 0; f < 60 * 60; f++)
        {
            Host.Step();
            for (int i = 0; i < 4; i++)
            {
                var pos = Demo.demoPlayers[i].mainRig.position;
                // The stage runs along Z, so the screen's X size limits Z on both sides. Height is
                // checked at the bottom only, so a fighter thrown above the top still counts as
                // seen.
                bool seen = pos.Y > -edges.screenSize.Y && MathF.Abs(pos.Z) < edges.screenSize.X;
                // Time out of view is counted without a break: one frame in view sets it back to
                // 0, and 180 frames in a row out of view reach the limit of 3 seconds.
                outFor[i] = seen ? 0f : outFor[i] + 1f / 60f;
                Assert.True(outFor[i] < 3f, $"DemoPlayer{i} out of view for 3 s at {pos}");
            }
        }
    }

    [Fact]
    public void The_demo_fight_keeps_quiet_under_the_options_and_the_quit_dialog()
    {
        Assert.True(Demo.CanPlaySound());
        Game.menuUI.ShowOptions();
        Assert.False(Demo.CanPlaySound());
        // The options are closed before the quit dialog opens, so the second silence is the
        // dialog's own doing.
        Options.ClickHide();
        Game.menuUI.ShowConfirmExitDialog();
        Assert.False(Demo.CanPlaySound());
        Exit.CancelExit();
        Assert.True(Demo.CanPlaySound());
    }

    [Fact]
    public void A_demo_stickman_whose_weapon_id_matches_nothing_fights_unarmed()
    {
        var p = Demo.demoPlayers[0];
        for (int i = 0; i < 30; i++) Assert.Null(Demo.SpawnWeapon(999, p, Vector3.Zero, true, 12));
        // Looks for this id in particular and skips empty slots, since the list may hold weapons
        // that were created properly.
        Assert.DoesNotContain(Demo.weaponCreated!, w => w != null && w.holder == p && w.id == 999);
    }
}
