/*
 * Checks how keyboard and pad focus moves between UI buttons, from the first selection to dialogs,
 * sliding screens, value rows and scroll views. Tests lay out buttons with Nav, which adds key
 * navigation to the logging button of the base class, then script frames through Keys, Press or
 * Pad. Each scripted frame feeds input, lets the UI handle it and then advances the runtime, in
 * that order. Results are read from UINavigator by button name, from the shared log of button
 * events or from recorded drawing calls. A frame has to run after the layout before the focus is
 * asked for.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using PointerInput = Ragline.Engine.Input.Input;

namespace Ragline.Engine.Tests.UI;

public sealed class NavigationTests : UITest
{
    private readonly List<string> log = new();
    /// <summary>
    /// Every scripted frame reports this position until a test changes it, so key and pad frames do
    /// not look like mouse movement, which would hide the focus ring.
    /// </summary>
    private Vector2 mouse = new(5f, 5f);

    /// <summary>
    /// With no parent given the button goes directly under the canvas root. The name matters: it
    /// prefixes the log entries and is what Focused and the Reachable checks compare.
    /// </summary>
    private UIButton Nav(string name, Vector2 pos, bool first = false, Transform? parent = null, int depth = 0)
    {
        var b = Button(name, parent ?? Root.transform, pos, log, depth);
        b.gameObject.AddComponent<UIKeyNavigation>().startsSelected = first;
        return b;
    }

    /// <summary>One frame with these keys held (a key held on consecutive frames is one press).</summary>
    private void Keys(params Key[] held)
    {
        // A new frame is built on each call, so a key missing from the arguments counts as
        // released.
        var f = new InputFrame { MousePosition = mouse };
        foreach (var k in held) f.KeysDown.Add(k);
        // HandleFrame takes no arguments and works on what BeginFrame has just stored, so swapping
        // these calls would make the UI react to the previous frame's input.
        PointerInput.BeginFrame(f);
        Ragline.Engine.UI.UIInput.HandleFrame();
        Runtime.Frame(1f / 60f);
    }

    /// <summary>
    /// The empty second frame releases the key. Without it, two presses of the same key in a row
    /// would be one long hold and count once.
    /// </summary>
    private void Press(Key k)
    {
        Keys(k);
        Keys();
    }

    private void Pad(float stickX = 0f, params PadButton[] held)
    {
        // No keys are put in this frame, so it also releases whatever a preceding Keys call held.
        var f = new InputFrame { MousePosition = mouse, PadConnected = true };
        foreach (var b in held) f.PadDown.Add(b);
        // Axes are stored by enum index, and only the horizontal left stick is scripted; zero
        // means centred.
        f.PadAxes[(int)PadAxis.LeftX] = stickX;
        PointerInput.BeginFrame(f);
        Ragline.Engine.UI.UIInput.HandleFrame();
        Runtime.Frame(1f / 60f);
    }

    /// <summary>
    /// Null when nothing is selected, which lets a test assert that no button has the focus.
    /// </summary>
    private static string? Focused => UINavigator.selected?.name;

    [Fact]
    public void A_screen_focuses_its_main_button_at_once_and_enter_clicks_it_but_not_on_the_frame_it_appears()
    {
        // Created before Play, so focus landing on Play cannot come from creation order.
        Nav("Options", new Vector2(0f, -100f));
        Nav("Play", new Vector2(0f, 0f), first: true);
        Keys(Key.Enter); // the screen appears under a key already going down
        Assert.Equal("Play", Focused);
        Assert.True(UINavigator.focusVisible);
        Assert.Empty(log);
        // Enter is let go here, so the next Press is a new key press and not the tail of the one
        // held while the screen appeared.
        Keys();

        // The key gives only the click entry, without the press and release entries that a pointer
        // click logs.
        Press(Key.Enter);
        Assert.Equal(new[] { "Play:click" }, log);

        // a dialog over it takes the focus to its own main button; closing it gives Play the focus back
        var dialog = new GameObject("Dialog", Root.transform);
        // The shade fills the 1280 x 720 canvas at depth 10, over Play and Options at depth 0 and
        // under the dialog's own buttons at depth 11. Its collider is what cuts off the buttons
        // below.
        Sprite("Shade", dialog.transform, Vector2.Zero, 1280f, 720f, depth: 10).boxCollider = true;
        // Cancel stands to the right of Yes, so plain reading order would pick Yes; focus on
        // Cancel shows that the startsSelected flag decides.
        Nav("Cancel", new Vector2(100f, 0f), first: true, parent: dialog.transform, depth: 11);
        Nav("Yes", new Vector2(-100f, 0f), parent: dialog.transform, depth: 11);
        Keys();
        Assert.Equal("Cancel", Focused);
        dialog.SetActive(false);
        Keys();
        Assert.Equal("Play", Focused);
    }

    [Fact]
    public void The_main_button_of_a_screen_sliding_in_takes_the_focus_when_it_arrives_unless_the_player_moved_it()
    {
        Nav("Menu", new Vector2(-150f, 0f));
        // The canvas reaches x = 640 and the button is 100 wide, so at x = 900 its left edge is at
        // 850, wholly outside. Menu is the only candidate until it moves in.
        var next = Nav("Next", new Vector2(900f, 0f), first: true);
        Nav("Share", new Vector2(1200f, 0f));
        Keys();
        Assert.Equal("Menu", Focused);
        next.transform.localPosition = new Vector3(100f, 0f, 0f);
        Keys();
        Assert.Equal("Next", Focused);

        Press(Key.Left);
        Assert.Equal("Menu", Focused);
        // Next still carries its flag and is still reachable, so this extra frame shows that the
        // flag does not pull the focus back once the player has moved it.
        Keys();
        Assert.Equal("Menu", Focused);
    }

    /// <summary>
    /// Each array is one test case: a permutation of indices into specs, giving the order in which
    /// the buttons are switched on.
    /// </summary>
    public static TheoryData<int[]> EnableOrders => new() { new[] { 0, 1, 2, 3 }, new[] { 3, 2, 1, 0 }, new[] { 2, 0, 3, 1 }, new[] { 1, 3, 0, 2 } };

    [Theory]
    [MemberData(nameof(EnableOrders))]
    public void The_reading_order_depends_on_where_the_buttons_are_not_on_when_they_were_shown(int[] order)
    {
        // heights 0, 9 and 18 px apart: each near the next but the first and last not, a chain a tolerance alone gets wrong
        var specs = new (string name, Vector2 pos)[] { ("A", new(200f, 100f)), ("B", new(0f, 91f)), ("C", new(-200f, 82f)), ("D", new(0f, -100f)) };
        // ToArray creates the buttons once. Left lazy, each pass over the query would call Nav
        // again and add another set.
        var buttons = specs.Select(sp => Nav(sp.name, sp.pos)).ToArray();
        foreach (var b in buttons) b.gameObject.SetActive(false);
        foreach (int i in order) buttons[i].gameObject.SetActive(true);
        Keys();
        // A is highest and starts the row, which takes B (9 px lower) but not C (18 px lower, though within 12 px of B)
        Assert.Equal(new[] { "B", "A", "C", "D" }, UINavigator.Reachable().Select(k => k.name));
    }

    [Fact]
    public void Left_and_right_on_a_value_row_change_its_value_and_keep_the_focus()
    {
        var steps = new List<int>();
        var row = Nav("Language", new Vector2(0f, 0f), first: true);
        // With this callback set, left and right report -1 and +1 instead of moving the focus; up
        // and down still move it.
        row.GetComponent<UIKeyNavigation>()!.onValueStep = steps.Add;
        // Lies directly to the right, so it would take the focus if Right were treated as
        // movement.
        Nav("Beside", new Vector2(300f, 0f));
        Nav("Below", new Vector2(0f, -150f));
        Keys();

        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Left);
        Assert.Equal(new[] { 1, 1, -1 }, steps);
        Assert.Equal("Language", Focused);

        Press(Key.Down);
        Assert.Equal("Below", Focused);
        Press(Key.Up);
        // Up has brought the focus back to the row, so the d-pad adds one more -1 through the same
        // callback.
        Pad(0f, PadButton.DpadLeft);
        Pad(0f);
        Assert.Equal(new[] { 1, 1, -1, -1 }, steps);
    }

    [Fact]
    public void A_button_off_the_canvas_cannot_take_the_focus()
    {
        Nav("Play", Vector2.Zero);
        // The canvas ends at y = -360 and the button is 50 high, so its top edge at -435 is still
        // below the canvas.
        var sliding = Nav("Rising", new Vector2(0f, -460f), first: true);
        Keys();
        Assert.Equal(new[] { "Play" }, UINavigator.Reachable().Select(k => k.name));
        Assert.Equal("Play", Focused);
        sliding.transform.localPosition = new Vector3(-300f, 0f, 0f);
        // No frame runs after the move: Reachable works from the current positions when called.
        // Rising comes first because it is on the same row at the smaller x.
        Assert.Equal(new[] { "Rising", "Play" }, UINavigator.Reachable().Select(k => k.name));
    }

    [Fact]
    public void Arrows_go_to_the_nearest_button_that_way_and_stop_at_the_edge_while_tab_wraps_round()
    {
        // a 2 x 2 block plus one far to the right on the top row
        Nav("TL", new Vector2(-150f, 100f), first: true);
        Nav("TR", new Vector2(0f, 100f));
        Nav("BL", new Vector2(-150f, -50f));
        Nav("BR", new Vector2(0f, -50f));
        Nav("Far", new Vector2(400f, 110f));
        Keys();
        Assert.Equal("TL", Focused);

        var path = new List<string?>();
        // The second Left finds nothing beyond BL and stays there, as does the last Right at Far.
        // Far is 10 px higher than TR but still counts as being to its right.
        foreach (var k in new[] { Key.Right, Key.Down, Key.Left, Key.Left, Key.Up, Key.Right, Key.Right, Key.Right })
        {
            Press(k);
            path.Add(Focused);
        }
        Assert.Equal(new[] { "TR", "BR", "BL", "BL", "TL", "TR", "Far", "Far" }, path);

        // reading order: TL, TR, Far (same row within a few pixels), BL, BR; Tab wraps, Shift+Tab goes back
        Press(Key.Tab);
        Assert.Equal("BL", Focused);
        // From BL these two go to BR and then wrap to TL.
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("TL", Focused);
        // Shift goes down a frame earlier, so Tab is the only new key in the next one. Going back
        // from TL, the first button, wraps to BR, the last.
        Keys(Key.LeftShift);
        Keys(Key.LeftShift, Key.Tab);
        Keys();
        Assert.Equal("BR", Focused);
    }

    [Fact]
    public void A_dialog_with_a_backdrop_keeps_the_focus_to_itself_and_disabled_buttons_are_skipped()
    {
        Nav("Menu play", new Vector2(0f, 200f), first: true);
        var dialog = new GameObject("Dialog", Root.transform);
        var shade = Sprite("Shade", dialog.transform, Vector2.Zero, 1280f, 720f, depth: 10);
        shade.boxCollider = true;
        var yes = Nav("Yes", new Vector2(-100f, 0f), parent: dialog.transform, depth: 11);
        var no = Nav("No", new Vector2(100f, 0f), parent: dialog.transform, depth: 11);
        Keys();

        Assert.Equal(new[] { "Yes", "No" }, UINavigator.Reachable().Select(k => k.name));
        no.isEnabled = false;
        // The disabled button drops out at once, with no frame between the change and the query.
        Assert.Equal(new[] { "Yes" }, UINavigator.Reachable().Select(k => k.name));

        dialog.SetActive(false);
        Keys();
        Assert.Equal("Menu play", Focused);
        Assert.NotNull(yes);
    }

    [Fact]
    public void A_dialog_the_pointer_opens_takes_the_focus_in_the_same_frame()
    {
        Nav("Play", new Vector2(0f, 0f), first: true);
        var dialog = new GameObject("Dialog", Root.transform);
        Sprite("Shade", dialog.transform, Vector2.Zero, 1280f, 720f, depth: 10).boxCollider = true;
        Nav("Close", new Vector2(0f, -100f), first: true, parent: dialog.transform, depth: 11);
        dialog.SetActive(false);
        // Has a collider for hovering but no key navigation, so it can open the dialog without
        // being a focus candidate itself.
        var help = Sprite("Help", Root.transform, new Vector2(400f, 200f), 100f, 50f);
        help.boxCollider = true;
        help.gameObject.AddComponent<UIEventTrigger>().onHoverOver.Add(() => dialog.SetActive(true));
        Keys();
        Assert.Equal("Play", Focused);

        // the hover opens the dialog after the pointer's walk of the canvas: the focus must not stay under the shade
        mouse = At(400f, 200f);
        // Exactly one frame runs, so a focus that followed the dialog a frame late would fail
        // below.
        Keys();
        Assert.True(dialog.activeSelf);
        Assert.Equal("Close", Focused);
    }

    [Fact]
    public void With_nothing_reachable_the_keys_are_left_alone()
    {
        // Neither button qualifies: this one has no key navigation, and the next has it but is
        // inactive.
        Button("Mouse only", Root.transform, Vector2.Zero, log);
        var hidden = Nav("Hidden", new Vector2(0f, 100f));
        hidden.gameObject.SetActive(false);
        Keys();

        Press(Key.Right);
        Press(Key.Enter);
        Press(Key.Tab);

        Assert.Null(Focused);
        Assert.Empty(log);
    }

    [Fact]
    public void The_pad_moves_with_the_dpad_and_the_stick_repeats_while_held_and_south_presses()
    {
        // Five buttons in a row at x = -400, -200, 0, 200 and 400, so each step to the right
        // raises the number in the name by one.
        for (int i = 0; i < 5; i++) Nav("B" + i, new Vector2(-400f + i * 200f, 0f), first: i == 0);
        Keys();
        Assert.Equal("B0", Focused);
        Pad(0f, PadButton.DpadRight);
        Pad(0f);
        Assert.Equal("B1", Focused);

        // held stick: one step at once, the next after the repeat delay, then one per interval
        Pad(0.9f);
        Assert.Equal("B2", Focused);
        // Turns the delay from seconds into 60 Hz frames, rounded up with one to spare; a delay of
        // 0.5 s would give 30 + 1 = 31. That must cover the first repeat but stop short of the
        // second, since B3 and not B4 is expected.
        int frames = (int)MathF.Ceiling(UINavigator.repeatDelay * 60f) + 1;
        for (int i = 0; i < frames; i++) Pad(0.9f);
        Assert.Equal("B3", Focused);
        Pad(0f);

        Pad(0f, PadButton.FaceDown);
        Pad(0f);
        Assert.Equal(new[] { "B3:click" }, log);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_and_the_ring_is_drawn_round_the_focused_button_only_while_shown()
    {
        Nav("A", Vector2.Zero, first: true);
        Keys();
        Assert.True(UINavigator.focusVisible);
        Color32 ring = UINavigator.focusColor;
        // The button is 100 px wide and the ring goes round it, so colour together with a width
        // above 100 picks out the ring.
        Assert.Contains(Draw().Calls, c => c.color.Equals(ring) && c.rect.width > 100f);

        mouse = new Vector2(300f, 300f);
        Keys();
        Assert.False(UINavigator.focusVisible);
        // Only the ring goes away; the selection itself survives the mouse movement.
        Assert.Equal("A", Focused);
        Assert.DoesNotContain(Draw().Calls, c => c.color.Equals(ring) && c.rect.width > 100f);

        // with a second button beside it, the first arrow after the mouse only shows where the focus is
        Nav("B", new Vector2(300f, 0f));
        Press(Key.Right);
        Assert.True(UINavigator.focusVisible);
        Assert.Equal("A", Focused);
        Press(Key.Right);
        Assert.Equal("B", Focused);
    }

    [Fact]
    public void Focusing_a_row_outside_a_scroll_view_scrolls_it_into_view()
    {
        var viewGo = new GameObject("View", Root.transform);
        var view = viewGo.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Horizontal;
        // The view is 400 wide, while the six cards, 100 wide and 120 apart, have their centres
        // from x = -150 to 450.
        view.viewSize = new Vector2(400f, 100f);
        var content = new GameObject("Content", viewGo.transform);
        for (int i = 0; i < 6; i++) Nav("Card" + i, new Vector2(-150f + i * 120f, 0f), first: i == 0, parent: content.transform);
        Keys();

        // cards 4 and 5 start beyond the right edge but can still be reached
        Assert.Equal(6, UINavigator.Reachable().Count);
        // One step per card from Card0 ends on Card5, whose left edge was at x = 400 before any
        // scrolling.
        for (int i = 0; i < 5; i++) Press(Key.Right);
        Assert.Equal("Card5", Focused);

        var card = UINavigator.selected!.GetComponent<UIWidget>()!.canvasRect;
        var v = view.canvasViewRect;
        // Both edges must lie inside the view, since scrolling too far would push the card out on
        // the left. The 0.01 absorbs float rounding.
        Assert.True(card.x >= v.x - 0.01f && card.x + card.width <= v.x + v.width + 0.01f, $"card {card} outside view {v}");
    }
}
