/*
 * Checks what widgets send to the drawing surface: rectangles, text, sectors and clips, with their
 * positions, colours and order. Each test builds a small hierarchy under the inherited root, calls
 * Draw, and reads the recorded calls back, filtered by kind or as the full sequence. Widgets are
 * placed in canvas units from the centre with y up, while recorded rectangles are in pixels from
 * the top left of a 1280 × 720 canvas, so expected values have y flipped. Some tests read layout
 * results straight from the widget without drawing.
 */
using System.Numerics;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.Engine.Tests.UI;

public sealed class DrawingTests : UITest
{
    /// <summary>
    /// Turns a centre in canvas units into the pixel rectangle a draw call should carry; the size
    /// needs no conversion, as one unit is one pixel.
    /// </summary>
    private static Rect Expected(float cx, float cy, float w, float h) => Rect.FromCenter(At(cx, cy), new Vector2(w, h));

    [Fact]
    public void Canvas_units_are_pixels_from_the_centre_with_y_up_and_the_pivot_at_the_transform()
    {
        Sprite("centred", Root.transform, new Vector2(100f, 50f), 40, 20);
        var corner = Sprite("bottom-left pivot", Root.transform, new Vector2(-640f, -360f), 30, 10);
        corner.pivot = Vector2.Zero;

        var rects = Draw().Of(SurfaceRecorder.Kind.Rect).Select(c => c.rect).ToList();

        // The centre (100, 50) becomes pixel (640 + 100, 360 - 50) = (740, 310); half of 40 × 20
        // is taken off to reach the top left corner.
        Assert.Equal(new Rect(720f, 300f, 40f, 20f), rects[0]);
        // With a zero pivot the transform marks the bottom left corner, pixel (0, 720), so the 10
        // high rectangle starts at y 710.
        Assert.Equal(new Rect(0f, 710f, 30f, 10f), rects[1]);
        Assert.Equal(rects[0], Root.transform.GetChild(0).GetComponent<UIWidget>()!.canvasRect);
    }

    /// <summary>
    /// The child keeps its own alpha at 1, so it shows the inherited product alone: 0.5 from the
    /// panel times 0.5 from the parent.
    /// </summary>
    [Fact]
    public void Alpha_multiplies_down_through_panels_and_enabled_widgets_only()
    {
        var panel = Add<UIPanel>("panel", Root.transform);
        panel.alpha = 0.5f;
        var parent = Sprite("parent", panel.transform, Vector2.Zero, 10, 10);
        parent.alpha = 0.5f;
        var child = Sprite("child", parent.transform, Vector2.Zero, 10, 10);
        var grandchild = Sprite("grandchild", child.transform, Vector2.Zero, 10, 10);
        grandchild.alpha = 0.5f;

        Assert.Equal(0.25f, child.finalAlpha, 4);
        Assert.Equal(0.125f, grandchild.finalAlpha, 4);
        var alphas = Draw().Of(SurfaceRecorder.Kind.Rect).Select(c => (int)c.color.a).ToList();
        // Alpha is rounded to a byte: 0.25 × 255 = 63.75 gives 64, and 0.125 × 255 = 31.875 gives
        // 32. The parent comes first, then child and grandchild.
        Assert.Equal(new[] { 64, 64, 32 }, alphas);

        // a switched-off widget neither draws nor dims its children
        parent.enabled = false;
        // Only the panel's 0.5 is left above the child; the parent's own 0.5 drops out although
        // its children stay visible.
        Assert.Equal(0.5f, child.finalAlpha, 4);
        alphas = Draw().Of(SurfaceRecorder.Kind.Rect).Select(c => (int)c.color.a).ToList();
        Assert.Equal(new[] { 128, 64 }, alphas);
    }

    [Fact]
    public void Siblings_draw_by_depth_then_in_hierarchy_order_and_parents_before_children()
    {
        // Maps each sprite's name to a unique red value, the only trace of a sprite's identity
        // that survives in a recorded call.
        var colours = new Dictionary<string, byte>();
        byte next = 1;
        UISprite Make(string name, Vector2 pos, int depth, UIWidget? parent = null)
        {
            var s = Sprite(name, parent?.transform ?? Root.transform, pos, 10, 10, depth);
            s.color = new Color32(next, 0, 0);
            colours[name] = next++;
            return s;
        }
        var top = Make("top", Vector2.Zero, 5);
        Make("a", Vector2.Zero, 0);
        Make("b", Vector2.Zero, 0);
        // Depth is compared among siblings only: -3 does not put this child below its parent, nor
        // below a and b.
        Make("under top", Vector2.Zero, -3, top);
        // Has the highest depth, so it would come last in the order if inactive objects were
        // drawn.
        var hidden = Make("hidden", Vector2.Zero, 9);
        hidden.gameObject.SetActive(false);

        var order = Draw().Of(SurfaceRecorder.Kind.Rect).Select(c => colours.First(kv => kv.Value == c.color.r).Key).ToList();

        Assert.Equal(new[] { "a", "b", "top", "under top" }, order);
    }

    /// <summary>
    /// NaN needs its own row because comparisons with it are false, so a clamp built on them alone
    /// could let it through; here it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Fill_amount_stays_within_0_and_1(float set, float expected)
    {
        var s = Sprite("bar", Root.transform, Vector2.Zero, 200, 20);
        s.fillAmount = set;
        Assert.Equal(expected, s.fillAmount);
    }

    /// <summary>
    /// The whole bar covers x 540..740 and y 350..370, and a quarter of it is 50 wide or 5 high.
    /// Horizontal fill starts at the left and vertical fill at the bottom, hence y 365; inverting
    /// starts from the opposite edge.
    /// </summary>
    [Theory]
    [InlineData(UIFillDirection.Horizontal, false, 540f, 350f, 50f, 20f)]
    [InlineData(UIFillDirection.Horizontal, true, 690f, 350f, 50f, 20f)]
    [InlineData(UIFillDirection.Vertical, false, 540f, 365f, 200f, 5f)]
    [InlineData(UIFillDirection.Vertical, true, 540f, 350f, 200f, 5f)]
    public void A_filled_bar_is_cut_to_its_fill(UIFillDirection direction, bool invert, float x, float y, float w, float h)
    {
        var s = Sprite("bar", Root.transform, Vector2.Zero, 200, 20);
        s.type = UISpriteType.Filled;
        s.fillDirection = direction;
        s.invert = invert;
        s.fillAmount = 0.25f;

        var calls = Draw().Calls;

        Assert.Equal(SurfaceRecorder.Kind.PushClip, calls[0].kind);
        Assert.Equal(new Rect(x, y, w, h), calls[0].rect);
        Assert.Equal(SurfaceRecorder.Kind.Rect, calls[1].kind);
        Assert.Equal(new Rect(540f, 350f, 200f, 20f), calls[1].rect); // the whole picture, cut by the clip
        Assert.Equal(SurfaceRecorder.Kind.PopClip, calls[2].kind);
    }

    [Fact]
    public void An_empty_or_full_fill_draws_nothing_or_everything_and_radial_sweeps_a_sector()
    {
        var s = Sprite("timer", Root.transform, Vector2.Zero, 100, 100);
        s.type = UISpriteType.Filled;
        s.fillAmount = 0f;
        Assert.Empty(Draw().Calls);

        s.fillAmount = 1f;
        Assert.Single(Draw().Of(SurfaceRecorder.Kind.Rect));
        // Looks at the recording of the draw just made: a full bar takes the plain path and needs
        // no clip.
        Assert.Empty(surface.Of(SurfaceRecorder.Kind.PushClip));

        s.fillDirection = UIFillDirection.Radial360;
        s.fillAmount = 0.25f;
        var sector = Draw().Of(SurfaceRecorder.Kind.Sector).Single();
        // A quarter fill sweeps 0.25 × 360 = 90 degrees, from -90 to 0.
        Assert.Equal((-90f, 0f), (sector.start, sector.end));
        Assert.Equal(new Vector2(640f, 360f), sector.rect.center);
    }

    [Fact]
    public void Label_markup_colours_each_stretch_times_the_label_colour()
    {
        var label = Add<UILabel>("ammo", Root.transform);
        label.fontSize = 20f;
        label.color = new Color(1f, 1f, 1f, 0.5f);
        label.text = "[FFFFFFFF]12[-] [FFEA00FF]+3[-]";

        var texts = Draw().Of(SurfaceRecorder.Kind.Text).ToList();

        // The space after the closing tag joins the first stretch, because white markup times the
        // label colour equals the label colour itself.
        Assert.Equal(new[] { "12 ", "+3" }, texts.Select(t => t.text));
        Assert.Equal(new Color32(255, 255, 255, 128), texts[0].color);
        // FFEA00 is (255, 234, 0); the markup is opaque, so the label's alpha of 0.5 alone gives
        // 128.
        Assert.Equal(new Color32(255, 234, 0, 128), texts[1].color);
        // stretches follow each other along the line, measured by the surface (10 px per character at size 20)
        Assert.Equal(texts[0].rect.x + 30f, texts[1].rect.x);
        // Five visible characters at 10 px each; the tags add no width.
        Assert.Equal(50f, label.width);
    }

    [Fact]
    public void Label_effects_draw_under_the_text_in_the_effect_colour()
    {
        var label = Add<UILabel>("title", Root.transform);
        label.text = "Fight!";
        label.effectStyle = UILabelEffect.Shadow;
        label.effectDistance = new Vector2(2f, -2f);

        var texts = Draw().Of(SurfaceRecorder.Kind.Text).ToList();

        Assert.Equal(2, texts.Count);
        Assert.Equal(new Color32(0, 0, 0, 255), texts[0].color);
        // The shadow is recorded first, so this is its offset from the text. The distance's y of
        // -2 points down on the canvas, which is +2 in pixels.
        Assert.Equal(new Vector2(2f, 2f), new Vector2(texts[0].rect.x - texts[1].rect.x, texts[0].rect.y - texts[1].rect.y));
    }

    /// <summary>
    /// Nothing is drawn in this test, so no surface takes part in measuring and the estimate of 11
    /// px per character at size 20 applies.
    /// </summary>
    [Fact]
    public void Without_a_surface_labels_measure_with_the_headless_estimate_and_wrap_or_shrink_to_their_box()
    {
        var wrap = Add<UILabel>("wrap", Root.transform);
        wrap.fontSize = 20f; // 11 px per character
        wrap.overflow = UILabelOverflow.ResizeHeight;
        wrap.width = 100f;
        wrap.text = "Last hit 3 enemies";
        // "Last hit" takes 88 px and adding " 3" would make 110, over the 100 allowed; "3 enemies"
        // fits with 99. Two lines of 20 give the height of 40.
        Assert.Equal(new[] { "Last hit", "3 enemies" }, wrap.printedLines);
        Assert.Equal(40f, wrap.height);

        var shrink = Add<UILabel>("shrink", Root.transform);
        shrink.fontSize = 40f;
        shrink.overflow = UILabelOverflow.ShrinkContent;
        shrink.multiLine = false;
        shrink.SetDimensions(110f, 40f);
        shrink.text = "0123456789";
        // At size 40 the ten characters need 220 px, twice the box, so the size halves to 20,
        // where 110 fits exactly.
        Assert.Equal(20f, shrink.finalFontSize);

        var clamp = Add<UILabel>("clamp", Root.transform);
        clamp.fontSize = 20f;
        clamp.overflow = UILabelOverflow.ClampContent;
        clamp.SetDimensions(100f, 30f);
        clamp.text = "one two three four five";
        // The text wraps to more than one line, but a box 30 high has room for only one line of
        // 20.
        Assert.Single(clamp.printedLines);
    }

    [Fact]
    public void Colour_markup_can_be_shown_as_typed()
    {
        var label = Add<UILabel>("raw", Root.transform);
        label.supportEncoding = false;
        label.text = "[FF0000FF]x[-]";

        Assert.Equal("[FF0000FF]x[-]", Draw().Of(SurfaceRecorder.Kind.Text).Single().text);
    }

    [Fact]
    public void A_clipping_panel_cuts_what_is_under_it()
    {
        var panel = Add<UIPanel>("clip", Root.transform);
        panel.clipping = true;
        panel.clipSize = new Vector2(100f, 100f);
        Sprite("inside", panel.transform, Vector2.Zero, 10, 10);
        Sprite("outside", panel.transform, new Vector2(0f, 300f), 10, 10);

        var calls = Draw().Calls;

        Assert.Equal(SurfaceRecorder.Kind.PushClip, calls[0].kind);
        Assert.Equal(Expected(0f, 0f, 100f, 100f), calls[0].rect);
        // Push first and pop last means that whatever the panel's children draw lies inside the
        // clip.
        Assert.Equal(SurfaceRecorder.Kind.PopClip, calls[^1].kind);
    }

    [Fact]
    public void Canvases_draw_by_depth_whatever_their_creation_order()
    {
        var front = new Ragline.Engine.Core.GameObject("front").AddComponent<UIRoot>();
        front.depth = 10;
        var back = new Ragline.Engine.Core.GameObject("back").AddComponent<UIRoot>();
        back.depth = -1;
        Sprite("f", front.transform, Vector2.Zero, 10, 10).color = Color.red;
        Sprite("b", back.transform, Vector2.Zero, 10, 10).color = Color.blue;
        Sprite("m", Root.transform, Vector2.Zero, 10, 10).color = Color.green;

        var order = Draw().Of(SurfaceRecorder.Kind.Rect).Select(c => c.color).ToList();

        // Root was created first yet lands in the middle, between depths -1 and 10; the lowest
        // depth is drawn first and so ends up at the back.
        Assert.Equal(new Color32[] { Color.blue, Color.green, Color.red }, order);
    }
}
