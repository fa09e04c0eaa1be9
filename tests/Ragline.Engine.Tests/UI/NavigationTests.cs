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
    private Vector2 mouse = new(5f, 5f);

    private UIButton Nav(string name, Vector2 pos, bool first = false, Transform? parent = null, int depth = 0)
    {
        var b = Button(name, parent ?? Root.transform, pos, log, depth);
        b.gameObject.AddComponent<UIKeyNavigation>().startsSelected = first;
        return b;
    }

    /// <summary>One frame with these keys held (a key held on consecutive frames is one press).</summary>
    private void Keys(params Key[] held)
    {
        var f = new InputFrame { MousePosition = mouse };
        foreach (var k in held) f.KeysDown.Add(k);
        PointerInput.BeginFrame(f);
        Ragline.Engine.UI.UIInput.HandleFrame();
        Runtime.Frame(1f / 60f);
    }

    private void Press(Key k)
    {
        Keys(k);
        Keys();
    }

    private void Pad(float stickX = 0f, params PadButton[] held)
    {
        var f = new InputFrame { MousePosition = mouse, PadConnected = true };
        foreach (var b in held) f.PadDown.Add(b);
        f.PadAxes[(int)PadAxis.LeftX] = stickX;
        PointerInput.BeginFrame(f);
        Ragline.Engine.UI.UIInput.HandleFrame();
        Runtime.Frame(1f / 60f);
    }

    private static string? Focused => UINavigator.selected?.name;

    [Fact]
    public void The_first_key_only_places_the_focus_and_enter_then_clicks_the_focused_button()
    {
        Nav("Options", new Vector2(0f, -100f));
        Nav("Play", new Vector2(0f, 0f), first: true);
        Keys();

        Press(Key.Enter);
        Assert.Equal("Play", Focused);
        Assert.Empty(log);

        Press(Key.Enter);
        Assert.Equal(new[] { "Play:click" }, log);
        Assert.True(UINavigator.focusVisible);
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
        Press(Key.Right); // places the focus
        Assert.Equal("TL", Focused);

        var path = new List<string?>();
        foreach (var k in new[] { Key.Right, Key.Down, Key.Left, Key.Left, Key.Up, Key.Right, Key.Right, Key.Right })
        {
            Press(k);
            path.Add(Focused);
        }
        Assert.Equal(new[] { "TR", "BR", "BL", "BL", "TL", "TR", "Far", "Far" }, path);

        // reading order: TL, TR, Far (same row within a few pixels), BL, BR; Tab wraps, Shift+Tab goes back
        Press(Key.Tab);
        Assert.Equal("BL", Focused);
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Equal("TL", Focused);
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
        Assert.Equal(new[] { "Yes" }, UINavigator.Reachable().Select(k => k.name));

        dialog.SetActive(false);
        Press(Key.Down);
        Assert.Equal("Menu play", Focused);
        Assert.NotNull(yes);
    }

    [Fact]
    public void With_nothing_reachable_the_keys_are_left_alone()
    {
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
        for (int i = 0; i < 5; i++) Nav("B" + i, new Vector2(-400f + i * 200f, 0f), first: i == 0);
        Keys();
        Pad(0f, PadButton.DpadRight); // places the focus
        Pad(0f);
        Assert.Equal("B0", Focused);
        Pad(0f, PadButton.DpadRight);
        Pad(0f);
        Assert.Equal("B1", Focused);

        // held stick: one step at once, the next after the repeat delay, then one per interval
        Pad(0.9f);
        Assert.Equal("B2", Focused);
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
        Press(Key.Down);
        Assert.True(UINavigator.focusVisible);
        Color32 ring = UINavigator.focusColor;
        Assert.Contains(Draw().Calls, c => c.color.Equals(ring) && c.rect.width > 100f);

        mouse = new Vector2(300f, 300f);
        Keys();
        Assert.False(UINavigator.focusVisible);
        Assert.Equal("A", Focused);
        Assert.DoesNotContain(Draw().Calls, c => c.color.Equals(ring) && c.rect.width > 100f);
    }

    [Fact]
    public void Focusing_a_row_outside_a_scroll_view_scrolls_it_into_view()
    {
        var viewGo = new GameObject("View", Root.transform);
        var view = viewGo.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Horizontal;
        view.viewSize = new Vector2(400f, 100f);
        var content = new GameObject("Content", viewGo.transform);
        for (int i = 0; i < 6; i++) Nav("Card" + i, new Vector2(-150f + i * 120f, 0f), first: i == 0, parent: content.transform);
        Keys();

        // cards 4 and 5 start beyond the right edge but can still be reached
        Assert.Equal(6, UINavigator.Reachable().Count);
        Press(Key.Right);
        for (int i = 0; i < 5; i++) Press(Key.Right);
        Assert.Equal("Card5", Focused);

        var card = UINavigator.selected!.GetComponent<UIWidget>()!.canvasRect;
        var v = view.canvasViewRect;
        Assert.True(card.x >= v.x - 0.01f && card.x + card.width <= v.x + v.width + 0.01f, $"card {card} outside view {v}");
    }
}
