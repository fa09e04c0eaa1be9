/*
 * Drives the back action, through scripted Escape and pad presses or by calling BackNow directly,
 * and checks which screen reacts. Open brings the game to a named screen, and the theory then
 * checks the state that one press leaves behind. The other tests cover two screens open at once,
 * the fight with its countdown, and the quit question. Tests that do not start a match begin on
 * the main menu.
 */
using Ragline.Engine.Input;
using Ragline.UI;

namespace Ragline.Tests.UI;

public sealed class BackNavigatorTests : ScreenFixture
{
    private BackNavigator Back => Find<BackNavigator>();

    private OptionsUI Options => Find<OptionsUI>();

    private ExitUI Exit => Find<ExitUI>();

    private PauseUI Pause => Find<PauseUI>();

    /// <summary>Brings the game to a state in which <paramref name="panel"/> is the first open screen.</summary>
    private void Open(string panel)
    {
        // Uses the game's own calls to reach each screen, so the other panels are in the state a
        // player would find them in.
        switch (panel)
        {
            // The menu is already open when a test starts, so there is nothing to do.
            case "PanelMenu":
                break;
            case "Panel Quit Game":
                Game.menuUI.ShowConfirmExitDialog();
                break;
            case "Panel Setting":
                Game.menuUI.ShowOptions();
                break;
            case "PanelIngame":
                // The match has to be finished first: in a running fight Escape pauses, and only
                // on the result screen does it lead back to the menu.
                StartMatch();
                WaitForFight();
                FinishMatch(win: false);
                break;
            case "PanelPause":
                StartMatch();
                WaitForFight();
                Pause.Pause();
                break;
        }
    }

    /// <summary>
    /// The first value is the screen Open must reach, the second picks the group of checks in the
    /// test.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "PanelMenu", "quit asked" },
        { "Panel Quit Game", "menu" },
        { "Panel Setting", "menu" },
        { "PanelIngame", "menu" },
        { "PanelPause", "playing" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Escape_acts_on_the_open_screen_by_the_name_of_its_panel(string panel, string after)
    {
        Open(panel);
        // Lets the opened screen settle for a frame, so the press is judged against it and not
        // against the screen before.
        Host.Step(1);

        Host.Script.Press(Key.Escape);
        Host.Step(2);

        switch (after)
        {
            case "quit asked":
                Assert.True(Exit.CheckIfPanelIsOpenning());
                Assert.False(Game.menuUI.outmenu!.activeSelf);
                break;
            case "menu":
                Assert.True(Game.menuUI.CheckIfPanelIsOpenning());
                Assert.False(Exit.CheckIfPanelIsOpenning());
                Assert.False(Options.CheckIfPanelIsOpenning());
                Assert.False(Ingame.CheckIfPanelIsOpenning());
                Assert.True(Game.menuUI.outmenu!.activeSelf);
                break;
            case "playing":
                Assert.False(Pause.CheckIfPanelIsOpenning());
                Assert.Equal(1f, Ragline.Engine.Core.Time.timeScale);
                Assert.True(Game.playerController.canControl);
                break;
        }
    }

    [Fact]
    public void Only_the_first_open_screen_is_handled_per_press()
    {
        // Both screens are opened in the same frame, and BackNow returns the name of the one it
        // closed. Options comes before the quit question, so two calls are needed to close both.
        Game.menuUI.ShowOptions();
        Exit.ShowConfirmExit();

        Assert.Equal(ScreensView.OptionsPanelName, Back.BackNow());

        Assert.False(Options.CheckIfPanelIsOpenning());
        Assert.True(Exit.CheckIfPanelIsOpenning());
        Assert.Equal(ScreensView.QuitPanelName, Back.BackNow());
        Assert.False(Exit.CheckIfPanelIsOpenning());
    }

    [Fact]
    public void In_a_fight_escape_and_pad_back_pause_and_resume_while_the_countdown_and_the_east_button_leave_it_alone()
    {
        StartMatch();
        // One second in, the countdown is still running, and Escape must neither pause the match
        // nor leave it.
        Host.RunFor(1f);
        Host.Script.Press(Key.Escape);
        Host.Step(2);
        Assert.True(Ingame.CheckIfPanelIsOpenning());
        Assert.False(Pause.CheckIfPanelIsOpenning());

        WaitForFight();
        Host.Script.Press(Key.Escape);
        Host.Step(2);
        Assert.True(Pause.CheckIfPanelIsOpenning());
        Assert.Equal(0f, Ragline.Engine.Core.Time.timeScale);
        Assert.False(Game.playerController.canControl);

        // Closes with the pad a pause opened from the keyboard, so either device can undo what the
        // other did.
        Host.Script.PressPad(PadButton.Back);
        Host.Step(2);
        Assert.False(Pause.CheckIfPanelIsOpenning());
        Assert.Equal(1f, Ragline.Engine.Core.Time.timeScale);
        Assert.True(Game.playerController.canControl);

        // the east button throws the weapon in a fight; it never pauses
        Host.Script.PressPad(PadButton.FaceRight);
        Host.Step(2);
        Assert.False(Pause.CheckIfPanelIsOpenning());
        Assert.True(Ingame.panelInplay.activeSelf);
        Assert.False(Game.menuUI.CheckIfPanelIsOpenning());
    }

    [Fact]
    public void The_pad_back_button_asks_to_quit_and_a_second_press_cancels_the_question()
    {
        Host.Script.PressPad(PadButton.Back);
        Host.Step(2);
        Assert.True(Exit.CheckIfPanelIsOpenning());
        // The question opened by Back is cancelled here with the east button, which acts as back
        // outside a fight.
        Host.Script.PressPad(PadButton.FaceRight);
        Host.Step(2);
        Assert.False(Exit.CheckIfPanelIsOpenning());
        Assert.False(Ragline.Engine.Hosting.Application.quitRequested);
    }
}
