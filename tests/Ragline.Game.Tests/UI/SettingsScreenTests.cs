/*
 * Drives the settings panel and the settings object in a headless scene and checks that the engine
 * follows: mixer volume, display mode, pausing, camera shake and team marks. Tests either click
 * named rows through OpenSettings or write to GameSettings.Current and then raise the engine event
 * that reads it. The settings, mixer and display mode are static state shared with other tests, so
 * a fresh settings object goes in before the scene is built and Dispose puts the static state
 * back.
 */
using Ragline.Kit;
using Ragline.Arena;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The settings screen changes the running game at once; the comfort options do what they say in a fight.</summary>
public sealed class SettingsScreenTests : ScreenFixture, IDisposable
{
    /// <summary>
    /// Field initializers run before the base constructor, so the scene is already built against
    /// fresh settings; Use hands back the replaced object, kept here for Dispose.
    /// </summary>
    private readonly GameSettings previous = GameSettings.Use(new GameSettings());

    private SettingsUI Settings => Find<SettingsUI>();

    /// <summary>
    /// Listing IDisposable again on the class makes a call through the interface land here rather
    /// than in the base, so the static state is restored before the scene is torn down.
    /// </summary>
    public new void Dispose()
    {
        GameSettings.Use(previous);
        new GameSettings().Apply();
        AudioMixer.Reset();
        Screen.displayMode = DisplayMode.Windowed;
        base.Dispose();
    }

    private void OpenSettings()
    {
        Game.menuUI.ShowOptions();
        Click(Named("Options settings"));
        Assert.True(Settings.CheckIfPanelIsOpenning());
    }

    [Fact]
    public void The_volume_buttons_step_the_volume_and_stop_at_the_ends()
    {
        OpenSettings();
        Click(Named("Music volume down"));
        Click(Named("Music volume down"));
        Assert.Equal(0.8f, GameSettings.Current.musicVolume, 3);
        Assert.Equal(0.8f, AudioMixer.GetVolume(AudioChannel.Music), 3);
        Assert.Equal("80%", Settings.volumeValue[1]!.text);
        // Twelve presses are more than 0.8 needs at 0.1 a press: eight reach zero and the rest
        // push against the end, hence the exact comparison.
        for (int i = 0; i < 12; i++) Click(Named("Music volume down"));
        Assert.Equal(0f, GameSettings.Current.musicVolume);
        Click(Named("Master volume up"));
        Assert.Equal(1f, GameSettings.Current.masterVolume);
    }

    [Fact]
    public void The_display_row_cycles_window_full_screen_and_borderless_and_the_window_follows()
    {
        OpenSettings();
        Click(Named("Display row"));
        Assert.Equal(DisplayMode.Fullscreen, Screen.displayMode);
        Click(Named("Display row"));
        Assert.Equal(DisplayMode.Borderless, Screen.displayMode);
        Click(Named("Display row"));
        Assert.Equal(DisplayMode.Windowed, Screen.displayMode);
        Click(Named("Frame cap row"));
        Assert.Equal(120, GameSettings.Current.frameCap);
    }

    [Fact]
    public void Losing_focus_pauses_a_fight_unless_turned_off()
    {
        StartMatch();
        WaitForFight();
        var pause = Find<PauseUI>();
        Runtime.ApplicationPause(true);
        Runtime.ApplicationPause(false);
        Assert.True(pause.CheckIfPanelIsOpenning());
        // The panel stays open when focus returns, so it has to be closed here or the second half
        // would find it still showing.
        pause.Resume();

        GameSettings.Current.pauseOnFocusLoss = false;
        Runtime.ApplicationPause(true);
        Runtime.ApplicationPause(false);
        Assert.False(pause.CheckIfPanelIsOpenning());
    }

    [Fact]
    public void With_screen_shake_off_the_camera_stays_put_through_a_shake()
    {
        var cam = EngineObject.FindObjectOfType<CameraShake>()!;
        var rest = cam.transform.localPosition;
        GameSettings.Current.screenShake = false;
        // Half a second outlasts the five frames stepped below, so a camera at rest means the
        // shake was suppressed, not finished.
        CameraShake.shakeDuration = 0.5f;
        CameraShake.shakeAmount = 0.5f;
        Host.Step(5);
        Assert.Equal(rest, cam.transform.localPosition);
    }

    [Fact]
    public void The_colour_blind_mode_marks_friend_and_foe_by_shape_at_once()
    {
        StartMatch();
        WaitForFight();
        var mine = Player.characterHealth.teamMark!;
        var theirs = Opponents.First().characterHealth.teamMark!;
        Assert.False(mine.mark.enabled);

        // the switch of the settings screen, thrown in the middle of a fight
        Settings.ToggleColourBlind();
        Assert.True(mine.mark.enabled && theirs.mark.enabled);
        Assert.True(mine.outline.enabled);
        // Both sides get a mark, but only the friendly one has an outline, and the sprites differ
        // too, so telling them apart does not rest on colour.
        Assert.False(theirs.outline.enabled);
        Assert.NotEqual(mine.mark.sprite, theirs.mark.sprite);
    }
}
