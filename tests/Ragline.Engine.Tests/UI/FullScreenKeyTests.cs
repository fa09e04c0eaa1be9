/*
 * Plays scripted key sequences through a headless host and checks two results of each: whether the
 * focused button was clicked and whether full screen was switched on. Each case pairs a script
 * with its expected outcome; the test gives the button the focus first and only then runs the
 * script. The scripts step the host themselves, since the frame in which a key goes down or up is
 * what sets the cases apart.
 */
using System.Numerics;
using Ragline.Engine.Hosting;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.Engine.Tests.UI;

/// <summary>Alt+Enter toggles full screen and never also clicks the focused button, however the two keys arrive.</summary>
public sealed class FullScreenKeyTests : UITest
{
    private readonly List<string> log = new();

    // how the keys arrive, frame by frame, through the headless host's scripted input
    private static readonly Dictionary<string, (Action<HeadlessHost> Keys, bool Clicks, bool FullScreen)> Cases = new()
    {
        ["Alt held, then Enter"] = (h =>
        {
            h.Script.Hold(Key.LeftAlt);
            h.Step(2);
            h.Script.Press(Key.Enter);
            h.Step(2);
            h.Script.Release(Key.LeftAlt);
            h.Step(2);
        }, false, true),
        ["Alt let go while Enter is still down"] = (h =>
        {
            h.Script.Hold(Key.RightAlt);
            h.Step();
            h.Script.Hold(Key.Enter);
            h.Step(2);
            h.Script.Release(Key.RightAlt);
            // Enter stays down without Alt for three more frames, which must not pass for a plain
            // Enter.
            h.Step(3);
            h.Script.Release(Key.Enter);
            h.Step(2);
        }, false, true),
        ["Alt and Enter down in one frame"] = (h =>
        {
            h.Script.Hold(Key.LeftAlt, 3).Hold(Key.Enter, 3);
            h.Step(5);
        }, false, true),
        ["Alt and Enter pressed and let go between two frames"] = (h =>
        {
            // Both taps fall between two frames, so only their order tells this case from the one
            // with Enter first, which does click.
            h.Script.Tap(Key.LeftAlt).Tap(Key.Enter);
            h.Step(2);
        }, false, true),
        ["Enter alone"] = (h =>
        {
            h.Script.Press(Key.Enter);
            h.Step(2);
        }, true, false),
        ["Enter, then Alt inside one frame"] = (h =>
        {
            h.Script.Tap(Key.Enter).Tap(Key.LeftAlt);
            h.Step(2);
        }, true, false),
        ["Enter after Alt was let go"] = (h =>
        {
            h.Script.Press(Key.LeftAlt);
            h.Step(2);
            h.Script.Press(Key.Enter);
            h.Step(2);
        }, true, false),
        ["F11"] = (h =>
        {
            h.Script.Press(Key.F11);
            h.Step(2);
        }, false, true),
    };

    /// <summary>
    /// Only the names go to the test runner; the test looks up the script, a delegate, by its name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Enter_clicks_the_focused_button_only_without_Alt(string keys)
    {
        var (press, clicks, fullScreen) = Cases[keys];
        var play = Button("Play", Root.transform, Vector2.Zero, log);
        play.gameObject.AddComponent<UIKeyNavigation>().startsSelected = true;
        Screen.fullScreen = false;
        using var host = new HeadlessHost();
        try
        {
            // Keeps the mouse off the centred button, so a click in the log can come only from the
            // keys.
            host.Script.MoveMouse(new Vector2(5f, 5f));
            host.Step();
            // the first key only places the focus
            host.Script.Press(Key.Down);
            host.Step(2);
            // Without the focus in place, the cases that expect no click would pass for the wrong
            // reason.
            Assert.Equal("Play", UINavigator.selected?.name);

            press(host);

            Assert.Equal(clicks ? new[] { "Play:click" } : Array.Empty<string>(), log);
            Assert.Equal(fullScreen, Screen.fullScreen);
        }
        finally
        {
            // The setting is static and outlives the test, so it is put back even when an
            // assertion fails.
            Screen.fullScreen = false;
        }
    }
}
