/*
 * Rebinds actions the way a player does, by clicking a row of the controls screen and pressing a
 * key, then reads the result from the shared Input.actions. OpenControls goes through the options
 * screen, and Bind needs the controls screen open already. Other cases follow a new key into a
 * fight, cancel a capture, settle a conflict and read the saved file back. Since the action map is
 * static, it is replaced before and after each test.
 */
using Ragline.Kit;
using Ragline.Engine.Input;
using Ragline.Engine.UI;
using Ragline.UI;

namespace Ragline.Tests.UI;

using Input = Ragline.Engine.Input.Input;

/// <summary>The controls screen: rebinding through it, conflicts, reset, and the fight taking the new key.</summary>
public sealed class ControlsScreenTests : ScreenFixture, IDisposable
{
    private ControlsUI Controls => Find<ControlsUI>();

    public ControlsScreenTests() => Input.actions = new ActionMap();

    public new void Dispose()
    {
        Input.actions = new ActionMap();
        // The mute flag is static too, so a test that ended in the middle of a capture would
        // otherwise leave the next one with dead controls.
        Input.actionsMuted = false;
        base.Dispose();
    }

    private void OpenControls()
    {
        Game.menuUI.ShowOptions();
        Click(Named("Options controls"));
        Assert.True(Controls.CheckIfPanelIsOpenning());
    }

    /// <summary>
    /// Checks that the row is waiting before the key is pressed; otherwise the press would go to
    /// the screen as ordinary input. The three frames let the capture take the key and end.
    /// </summary>
    private void Bind(InputAction action, Key key)
    {
        Click(Named("Bind " + action));
        Assert.Equal(action, Controls.capturing);
        Host.Script.Press(key);
        Host.Step(3);
    }

    [Fact]
    public void Attack_rebound_to_K_on_the_screen_attacks_with_K_in_the_fight_and_J_does_nothing()
    {
        Controls.dataFolder = null;
        OpenControls();
        Bind(InputAction.Attack, Key.K);
        Assert.Null(Controls.capturing);
        Assert.Contains(InputBinding.Of(Key.K), Input.actions[InputAction.Attack]);
        Assert.DoesNotContain(InputBinding.Of(Key.J), Input.actions[InputAction.Attack]);
        // Each screen returns to the one that opened it, so both have to be closed before a match
        // can start from the menu.
        Click(Named("Controls done"));
        Assert.True(Find<OptionsUI>().CheckIfPanelIsOpenning());

        Click(Named("Options done"));
        StartMatch();
        WaitForFight();
        var controller = Game.playerController;
        // J is tried alone first, then let go as K goes down, so the attack seen at the end can
        // only come from K.
        Host.Script.Hold(Key.J);
        Host.Step(2);
        Assert.False(controller.holdAttack);
        Host.Script.Release(Key.J).Hold(Key.K);
        Host.Step(2);
        Assert.True(controller.holdAttack);
    }

    [Fact]
    public void A_click_quicker_than_a_frame_on_a_row_is_not_taken_for_the_binding()
    {
        Controls.dataFolder = null;
        OpenControls();
        var row = Named("Bind Attack").GetComponent<UIWidget>()!;
        // The left mouse button is itself a default binding of Attack, so the click that starts
        // the capture could be caught as its answer. The row must still be waiting afterwards,
        // with its bindings unchanged.
        Host.Script.QuickClick(row.canvasRect.center);
        Host.Step(2);
        Assert.Equal(InputAction.Attack, Controls.capturing);
        Assert.Equal(ActionMap.DefaultsOf(InputAction.Attack), Input.actions[InputAction.Attack]);
        Host.Script.Press(Key.K);
        Host.Step(3);
        Assert.Contains(InputBinding.Of(Key.K), Input.actions[InputAction.Attack]);
        // Binding a key replaces the action's key only; its mouse button stays.
        Assert.Contains(InputBinding.Mouse(0), Input.actions[InputAction.Attack]);
    }

    [Fact]
    public void The_key_being_bound_presses_nothing_else_and_Esc_gives_up()
    {
        Controls.dataFolder = null;
        OpenControls();
        Click(Named("Bind Jump"));
        Host.Script.Press(Key.Escape);
        Host.Step(3);
        Assert.Null(Controls.capturing);
        Assert.True(Controls.CheckIfPanelIsOpenning(), "the Esc that cancelled also closed the screen");
        Assert.Equal(ActionMap.DefaultsOf(InputAction.Jump), Input.actions[InputAction.Jump]);
    }

    [Fact]
    public void A_conflict_is_shown_resolved_with_its_button_and_reset_restores_the_defaults()
    {
        Controls.dataFolder = null;
        OpenControls();
        // Space belongs to Jump by default, so giving it to Attack makes the conflict. Jump's row
        // is marked, and resolving takes Space away from Jump.
        Bind(InputAction.Attack, Key.Space);
        Assert.True(Named("Controls resolve").activeInHierarchy);
        Assert.Contains("Jump", Controls.lbStatus.text);
        Assert.Equal(UiTheme.Danger.WithAlpha(0.85f), Controls.rows.First(r => r.action == InputAction.Jump).back.color);

        Click(Named("Controls resolve"));
        Assert.DoesNotContain(InputBinding.Of(Key.Space), Input.actions[InputAction.Jump]);
        Assert.False(Controls.resolveButton.gameObject.activeSelf);

        Click(Named("Controls reset"));
        // Attack and Jump have both changed by now, and the loop also covers the actions that were
        // never touched.
        foreach (var a in ActionMap.Actions) Assert.Equal(ActionMap.DefaultsOf(a), Input.actions[a]);
    }

    [Fact]
    public void Bindings_are_saved_in_their_own_file_beside_the_saves()
    {
        // A fresh name for each run keeps runs at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "ragline-controls-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Controls.dataFolder = dir;
            OpenControls();
            Bind(InputAction.Throw, Key.G);
            Assert.True(File.Exists(Path.Combine(dir, ActionMap.FileName)));
            // Loaded again from the folder, so the check is on what was written and not on the map
            // in memory.
            Assert.Contains(InputBinding.Of(Key.G), ActionMap.Load(dir)[InputAction.Throw]);
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
