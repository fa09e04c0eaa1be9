/*
 * Plays whole rounds through the real screens and checks which panels, players and saves each step
 * leaves behind. Both tests go from the menu through the countdown to a cleared wave, its result
 * screen, the next level and back to the menu. One clicks widgets, the other moves the focus with
 * a pad. They share the helper that wins a wave with the developer key, and they wait for player
 * control before using it.
 */
using Ragline.Engine.Input;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Tests.UI;

namespace Ragline.Tests.Session;

/// <summary>The whole loop of the gameplay scene driven the way a player does it: the mouse, then the gamepad alone.</summary>
public sealed class SceneScreensTests : ScreenFixture
{
    /// <summary>
    /// Needs a match whose countdown is over. The key must fell every opponent within two frames;
    /// the result screen follows later, so it is waited for, up to 4 s.
    /// </summary>
    private void ClearWaveWithDeveloperKey()
    {
        Game.developerKeys = true;
        Host.Script.Tap(Key.H);
        Host.Step(2);
        Assert.All(Opponents, o => Assert.False(o.isAlive));
        Assert.True(Host.RunUntil(() => Ingame.panelPostGame.activeSelf, 4f), "the result screen never came");
        Host.RunFor(0.8f); // the result screen's parts slide in
    }

    [Fact]
    public void Play_countdown_clear_the_wave_result_replay_and_menu_by_mouse()
    {
        Assert.True(Game.menuUI.CheckIfPanelIsOpenning());
        Click(Named("Play"));
        Assert.True(Ingame.CheckIfPanelIsOpenning());
        Assert.Equal("Level 1", Ingame.lbCLevel.text);

        Assert.True(Host.RunUntil(() => Game.playerController.canControl, 4f), "the countdown never ended");
        ClearWaveWithDeveloperKey();
        Assert.Equal("You Win", Ingame.lbWinOrLose.text);
        int afterFirst = PersistenData.Coin;
        Assert.True(afterFirst > 0);

        // Kept to show that the next level does not reuse the old player: the variable still holds
        // a reference, so comparing equal to null means the object was destroyed.
        var firstPlayer = Player;
        Click(Ingame.nextLevelButton);
        Host.Step(1);
        Assert.True(firstPlayer == null);
        Assert.False(Ingame.panelPostGame.activeSelf);
        Assert.Equal("Level 2", Ingame.lbCLevel.text);

        Assert.True(Host.RunUntil(() => Game.playerController.canControl, 4f));
        ClearWaveWithDeveloperKey();
        // The second win must pay too, on top of the coins saved after the first.
        Assert.True(PersistenData.Coin > afterFirst);

        Click(Named("Menu"));
        Host.Step(1);
        Assert.True(Game.menuUI.CheckIfPanelIsOpenning());
        Assert.True(Game.menuUI.outmenu!.activeSelf);
        Assert.False(Ingame.CheckIfPanelIsOpenning());
        Assert.All(Game.players, Assert.Null);
        Assert.True(Game.visualEffect.visualObject!.activeSelf);
        Assert.False(Game.playerController.gameObject.activeSelf);
        // Two wins have moved the saved level from 1 to 3, and the menu shows it.
        Assert.Equal("Level 3", Game.lbLevelOutMenu!.text);
    }

    [Fact]
    public void The_same_loop_with_the_gamepad_alone()
    {
        Host.Script.ConnectPad();
        // Presses a button and runs two frames so that the screen has reacted before the next
        // check.
        void Pad(PadButton b)
        {
            Host.Script.PressPad(b);
            Host.Step(2);
        }

        Assert.Equal("Play", UINavigator.selected?.name); // the menu's main button has the focus from the start
        Pad(PadButton.FaceDown);
        Assert.True(Ingame.CheckIfPanelIsOpenning());

        Assert.True(Host.RunUntil(() => Game.playerController.canControl, 4f));
        ClearWaveWithDeveloperKey();

        Assert.Equal("Next level", UINavigator.selected?.name); // the result screen's main button has it as it comes up
        Pad(PadButton.FaceDown);
        Assert.False(Ingame.panelPostGame.activeSelf);

        Assert.True(Host.RunUntil(() => Game.playerController.canControl, 4f));
        // Start pauses; the pause panel's Menu button leads home
        Pad(PadButton.Start);
        // Game time stands still here, so the steps that follow count frames; the pause panel must
        // still take input.
        Assert.Equal(0f, Ragline.Engine.Core.Time.timeScale);
        Pad(PadButton.DpadDown);
        Pad(PadButton.DpadDown);
        Assert.Equal("Pause menu", UINavigator.selected?.name);
        Pad(PadButton.FaceDown);

        Assert.True(Game.menuUI.CheckIfPanelIsOpenning());
        // Leaving from the pause must set time running again, or the next match would stay frozen.
        Assert.Equal(1f, Ragline.Engine.Core.Time.timeScale);
        Assert.All(Game.players, Assert.Null);
    }
}
