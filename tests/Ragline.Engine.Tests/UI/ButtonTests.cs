/*
 * Drives buttons and event triggers with scripted pointer frames and checks which events reach
 * them and in what order. Each test builds widgets under the inherited root, feeds pointer
 * positions with the button down or up, then compares the shared log, where a button writes its
 * name and the event. The log is compared whole in most tests, so an extra event fails them as
 * surely as a missing one. Positions are canvas units from the centre with y up, and a button
 * covers 100 × 50 of them.
 */
using System.Numerics;
using Ragline.Engine.UI;
using PointerInput = Ragline.Engine.Input.Input;

namespace Ragline.Engine.Tests.UI;

public sealed class ButtonTests : UITest
{
    /// <summary>
    /// Order matters as much as content: entries are added by the event callbacks as they fire.
    /// </summary>
    private readonly List<string> log = new();

    [Fact]
    public void Press_and_release_on_the_button_click_it_once()
    {
        var a = Button("A", Root.transform, Vector2.Zero, log);

        Pointer(At(10f, 5f), true);
        Assert.True(a.isPressed);
        Pointer(At(10f, 5f), false);
        // A second frame with the pointer up, to show that the click comes from the change and not
        // from the released state.
        Pointer(At(10f, 5f), false);

        Assert.Equal(new[] { "A:press", "A:release", "A:click" }, log);
        Assert.False(a.isPressed);
    }

    [Fact]
    public void A_press_outside_every_button_does_nothing_and_leaves_the_pointer_to_the_world()
    {
        Button("A", Root.transform, Vector2.Zero, log);

        // The button reaches only 25 units above the centre, so y = 100 is clear of it.
        Pointer(At(0f, 100f), true);
        Assert.False(PointerInput.PointerOverUI);
        Pointer(At(0f, 0f), false); // released over the button: still no click

        Assert.Empty(log);
    }

    [Fact]
    public void Pressing_one_button_and_releasing_on_another_clicks_neither()
    {
        var a = Button("A", Root.transform, new Vector2(-200f, 0f), log);
        Button("B", Root.transform, new Vector2(200f, 0f), log);

        Pointer(At(-200f, 0f), true);
        // Still held while crossing onto B, so the release below happens over a button that never
        // saw the press.
        Pointer(At(200f, 0f), true);
        Assert.True(a.isPressed); // the press stays with the button it began on
        Pointer(At(200f, 0f), false);

        Assert.Equal(new[] { "A:press", "A:release" }, log);
    }

    /// <summary>
    /// Ten further held frames must add nothing to the log, while both the pressed state and the
    /// claim on the pointer hold in each of them.
    /// </summary>
    [Fact]
    public void A_held_button_stays_pressed_every_frame_and_keeps_the_pointer_from_the_world()
    {
        var attack = Button("attack", Root.transform, Vector2.Zero, log);
        int heldFrames = 0;

        Pointer(At(0f, 0f), true);
        for (int i = 0; i < 10; i++)
        {
            Pointer(At(0f, 0f), true);
            if (attack.isPressed && PointerInput.PointerOverUI) heldFrames++;
        }

        Assert.Equal(10, heldFrames);
        Assert.Equal(new[] { "attack:press" }, log);
    }

    [Fact]
    public void A_disabled_button_ignores_the_pointer_but_still_covers_what_lies_beneath()
    {
        Button("under", Root.transform, Vector2.Zero, log, depth: 0);
        var over = Button("over", Root.transform, Vector2.Zero, log, depth: 1);
        over.isEnabled = false;

        Tap(At(0f, 0f));

        Assert.Empty(log);
        // The disabled button has the higher depth and so is drawn last, which makes the last
        // rectangle its own.
        var drawn = Draw().Of(SurfaceRecorder.Kind.Rect).Last();
        Assert.Equal(new Color32Check(128, 128, 128), new Color32Check(drawn.color.r, drawn.color.g, drawn.color.b));
    }

    [Fact]
    public void Disabling_a_held_button_releases_it()
    {
        var b = Button("B", Root.transform, Vector2.Zero, log);
        Pointer(At(0f, 0f), true);

        b.isEnabled = false;
        Pointer(At(0f, 0f), false);

        // One release and no click, although the pointer goes up over the button it was pressed
        // on.
        Assert.Equal(new[] { "B:press", "B:release" }, log);
        Assert.False(b.isPressed);
    }

    /// <summary>
    /// The two buttons overlap: bottom spans x -50..50 and top spans -30..70, so the tap at 10 is
    /// inside both and depth alone decides.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "top")]
    [InlineData(1, 0, "bottom")]
    public void The_topmost_button_under_the_pointer_wins(int bottomDepth, int topDepth, string expected)
    {
        Button("bottom", Root.transform, Vector2.Zero, log, bottomDepth);
        Button("top", Root.transform, new Vector2(20f, 0f), log, topDepth);

        Tap(At(10f, 0f));

        Assert.Equal(new[] { expected + ":press", expected + ":release", expected + ":click" }, log);
    }

    [Fact]
    public void A_child_covers_its_parent_and_a_later_canvas_covers_an_earlier_one()
    {
        // The depths are set against the hierarchy on purpose: the child wins with -5 against its
        // parent's 5, because depth does not lift a parent above its own child.
        var parent = Button("parent", Root.transform, Vector2.Zero, log, depth: 5);
        Button("child", parent.transform, Vector2.Zero, log, depth: -5);
        Tap(At(0f, 0f));
        Assert.Contains("child:click", log);
        Assert.DoesNotContain("parent:click", log);

        // Emptied because the next check compares the whole log, not just single entries.
        log.Clear();
        var popup = new Ragline.Engine.Core.GameObject("popup").AddComponent<UIRoot>();
        Button("dialog", popup.transform, Vector2.Zero, log);
        Tap(At(0f, 0f));
        Assert.Equal(new[] { "dialog:press", "dialog:release", "dialog:click" }, log);
    }

    [Fact]
    public void Hidden_faded_out_and_clipped_away_buttons_catch_nothing()
    {
        var inactive = Button("inactive", Root.transform, new Vector2(-300f, 0f), log);
        inactive.gameObject.SetActive(false);
        var faded = Button("faded", Root.transform, Vector2.Zero, log);
        faded.GetComponent<UISprite>()!.alpha = 0f;
        var panel = Add<UIPanel>("clip", Root.transform, new Vector2(300f, 0f));
        panel.clipping = true;
        panel.clipSize = new Vector2(100f, 100f);
        // Lands at (300, 200) on the canvas, spanning y 175..225, while the panel's clip covers
        // only y -50..50.
        Button("clipped", panel.transform, new Vector2(0f, 200f), log);

        Tap(At(-300f, 0f));
        Tap(At(0f, 0f));
        Tap(At(300f, 200f));

        Assert.Empty(log);
    }

    [Fact]
    public void A_scaled_parent_scales_the_area_that_catches_the_pointer()
    {
        var group = Add<UIWidget>("group", Root.transform);
        group.transform.localScale = new Vector3(2f, 2f, 1f);
        // Locally the button spans x 0..100; the group's factor of 2 doubles both its offset and
        // its width. Unscaled, the tap at 190 would miss.
        Button("B", group.transform, new Vector2(50f, 0f), log);

        Tap(At(190f, 0f)); // the button now spans x 0..200 on the canvas
        Tap(At(210f, 0f));

        Assert.Equal(new[] { "B:press", "B:release", "B:click" }, log);
    }

    [Fact]
    public void Drags_report_their_movement_with_y_up_and_are_bracketed_by_start_and_end()
    {
        var pad = Add<UIWidget>("pad", Root.transform);
        var trigger = pad.gameObject.AddComponent<UIEventTrigger>();
        var moves = new List<Vector2>();
        trigger.onPress.Add(() => log.Add("press"));
        trigger.onDragStart.Add(() => log.Add("start"));
        trigger.onDrag.Add(d => moves.Add(d));
        trigger.onDragEnd.Add(() => log.Add("end"));
        trigger.onRelease.Add(() => log.Add("release"));

        Pointer(At(0f, 0f), true);
        Pointer(At(10f, 5f), true);
        // A held frame without movement: it must add no entry, which is why only two moves are
        // expected from three held frames after the press.
        Pointer(At(10f, 5f), true);
        Pointer(At(30f, -5f), true);
        Pointer(At(30f, -5f), false);

        Assert.Equal(new[] { "press", "start", "end", "release" }, log);
        // Each entry is the step since the previous position, not the distance from the press:
        // (30, -5) minus (10, 5) gives (20, -10).
        Assert.Equal(new[] { new Vector2(10f, 5f), new Vector2(20f, -10f) }, moves);
    }

    [Fact]
    public void Asking_for_clicks_based_on_movement_drops_the_click_of_a_long_drag()
    {
        var b = Button("B", Root.transform, Vector2.Zero, log);
        // Set from the press callback, so it is in force before the pointer of that press starts
        // to move.
        b.onPress.Add(() => UIInput.clickNotification = UIClickNotification.BasedOnDelta);

        Pointer(At(-40f, 0f), true);
        Pointer(At(40f, 0f), true);
        // Back at the starting point and never off the button, so neither the net offset nor
        // leaving the button explains the missing click; the 80 units travelled do. The second
        // press moves 2 units and still clicks.
        Pointer(At(-40f, 0f), false);
        Pointer(At(0f, 0f), true);
        Pointer(At(2f, 0f), false);

        Assert.Equal(new[] { "B:press", "B:release", "B:press", "B:release", "B:click" }, log);
    }

    /// <summary>
    /// Compares colours by value on red, green and blue only, leaving alpha out of the check.
    /// </summary>
    private readonly record struct Color32Check(byte r, byte g, byte b);
}
