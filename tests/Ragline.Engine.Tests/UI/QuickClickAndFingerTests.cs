/*
 * Checks pointer input at its edges: clicks that begin and end within one frame, and several
 * touches holding separate buttons. Each test changes one InputFrame and passes it through Run,
 * which feeds the input, lets the UI handle it and advances the runtime. The order of events in
 * the log then shows what each button received.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.UI;

namespace Ragline.Engine.Tests.UI;

/// <summary>Clicks quicker than a frame, and fingers that each hold their own control.</summary>
public sealed class QuickClickAndFingerTests : UITest
{
    /// <summary>
    /// Reused for every frame of a test, so a held button, click flag or finger stays reported
    /// until the test clears it.
    /// </summary>
    private readonly InputFrame frame = new();

    private void Run()
    {
        Ragline.Engine.Input.Input.BeginFrame(frame);
        Ragline.Engine.UI.UIInput.HandleFrame();
        Runtime.Frame(1f / 60f);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_presses_releases_and_clicks_the_button()
    {
        var log = new List<string>();
        Button("ok", Root.transform, new Vector2(0f, 0f), log);
        Frames(1);

        frame.MousePosition = At(0f, 0f);
        // MouseDown stays false: the click flag alone has to produce both the down and the up
        // edge, with the button not held afterwards.
        frame.MouseClicked[0] = true;
        // The steps of Run are written out so that the edges can be read before the runtime
        // advances.
        Ragline.Engine.Input.Input.BeginFrame(frame);
        Ragline.Engine.UI.UIInput.HandleFrame();
        Assert.True(Ragline.Engine.Input.Input.GetMouseButtonDown(0));
        Assert.True(Ragline.Engine.Input.Input.GetMouseButtonUp(0));
        Assert.False(Ragline.Engine.Input.Input.GetMouseButton(0));
        Runtime.Frame(1f / 60f);

        Assert.Equal(new[] { "ok:press", "ok:release", "ok:click" }, log);
        frame.MouseClicked[0] = false;
        // With the flag cleared, another frame must add nothing to the three entries.
        Run();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void A_quick_click_reported_while_the_button_was_already_held_is_not_a_second_press()
    {
        var log = new List<string>();
        Button("ok", Root.transform, new Vector2(0f, 0f), log);
        Frames(1);
        frame.MousePosition = At(0f, 0f);
        frame.MouseDown[0] = true;
        Run();
        // released this frame: the platform also reports a release edge, which must not count twice
        frame.MouseDown[0] = false;
        frame.MouseClicked[0] = true;
        Run();
        Assert.Equal(new[] { "ok:press", "ok:release", "ok:click" }, log);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once_and_each_lifting_releases_only_its_own()
    {
        var log = new List<string>();
        var left = Button("left", Root.transform, new Vector2(-200f, 0f), log);
        var right = Button("right", Root.transform, new Vector2(200f, 0f), log);
        var ids = new List<int>();
        // currentTouchId is read inside the callback, while the press of that finger is being
        // handled.
        left.onPress.Add(() => ids.Add(UIInput.currentTouchId));
        right.onPress.Add(() => ids.Add(UIInput.currentTouchId));
        Frames(1);

        frame.Touches.Add(new TouchPoint(4, At(-200f, 0f)));
        Run();
        frame.Touches.Add(new TouchPoint(7, At(200f, 0f)));
        Run();
        Assert.True(left.isPressed);
        Assert.True(right.isPressed);
        // A finger's id is offset by FingerIdBase, so finger 4 reports FingerIdBase + 4.
        Assert.Equal(new[] { UIInput.FingerIdBase + 4, UIInput.FingerIdBase + 7 }, ids);
        Assert.True(Ragline.Engine.Input.Input.PointerOverUI);

        // Lifts finger 4. Finger 7 moves to index 0 of the list, yet its button must stay pressed,
        // so holds are tied to the finger id and not to the list position.
        frame.Touches.RemoveAt(0);
        Run();
        Assert.False(left.isPressed);
        Assert.True(right.isPressed);
        Assert.Equal(new[] { "left:press", "right:press", "left:release", "left:click" }, log);

        // a finger that slides off before lifting releases without a click
        frame.Touches[0] = new TouchPoint(7, At(500f, 300f));
        Run();
        frame.Touches.Clear();
        Run();
        Assert.Equal("right:release", log[^1]);
        Assert.DoesNotContain("right:click", log);
    }
}
