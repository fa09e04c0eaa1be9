using System.Numerics;
using Ragline.Engine.UI;

namespace Ragline.Engine.Tests.UI;

/// <summary>The UI scale about the canvas's corners, edges and centre: where pinned groups end up, and that the pointer follows them.</summary>
public sealed class AnchorTests : UITest
{
    private readonly List<string> log = new();

    /// <summary>A 100 × 50 button 24 px in from <paramref name="point"/>'s corner or edge, inside a pinned group at the origin.</summary>
    private UIButton Pinned(UIAnchorPoint point, out Vector2 builtAt)
    {
        var a = UIAnchor.PointOnCanvas(point);
        // inward from the anchor point by the margin plus half the button
        builtAt = new Vector2(a.X - MathF.Sign(a.X) * (24f + 50f), a.Y - MathF.Sign(a.Y) * (24f + 25f));
        var group = new Engine.Core.GameObject("Group " + point, Root.transform);
        var b = Button(point.ToString(), group.transform, builtAt, log);
        UIAnchor.Pin(group, point);
        return b;
    }

    public static TheoryData<UIAnchorPoint, float> PointsAndScales()
    {
        var data = new TheoryData<UIAnchorPoint, float>();
        foreach (var p in Enum.GetValues<UIAnchorPoint>())
        {
            foreach (float s in new[] { 0.75f, 1f, 1.5f }) data.Add(p, s);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(PointsAndScales))]
    public void A_pinned_button_keeps_its_distance_to_its_anchor_in_proportion_and_a_click_on_it_as_drawn_presses_it(UIAnchorPoint point, float scale)
    {
        UIAnchor.uiScale = scale;
        var b = Pinned(point, out var builtAt);
        var widget = b.GetComponent<UIWidget>()!;
        var a = UIAnchor.PointOnCanvas(point);

        var r = widget.canvasRect;
        Assert.Equal(100f * scale, r.width, 3);
        Assert.Equal(50f * scale, r.height, 3);
        // the centre moved along the line from the anchor point, by the scale
        var expected = UIRoot.CanvasToScreen(a + (builtAt - a) * scale);
        Assert.Equal(expected.X, r.x + r.width / 2f, 3);
        Assert.Equal(expected.Y, r.y + r.height / 2f, 3);
        Assert.True(r.x >= 0f && r.y >= 0f && r.x + r.width <= UIRoot.CanvasWidth && r.y + r.height <= UIRoot.CanvasHeight, $"{point} at {scale} leaves the canvas: {r}");

        // the drawn rectangle is where the pointer finds it: a tap near its far edge (outside the button as built
        // when it grew) clicks it
        var far = new Vector2(r.x + r.width * 0.9f, r.y + r.height * 0.9f);
        Tap(far);
        Frames(1);
        Assert.Equal(new[] { point + ":press", point + ":release", point + ":click" }, log);
        // and it is drawn there
        Assert.Contains(Draw().Calls, c => MathF.Abs(c.rect.x - r.x) < 0.01f && MathF.Abs(c.rect.y - r.y) < 0.01f && MathF.Abs(c.rect.width - r.width) < 0.01f);
    }

    [Fact]
    public void A_click_where_the_button_was_built_misses_it_once_it_has_grown_away_from_there()
    {
        UIAnchor.uiScale = 1.5f;
        Pinned(UIAnchorPoint.TopLeft, out var builtAt);
        // the button's outer corner as built: the margin to the canvas corner grew from 24 to 36 px, so it is off the button now
        Tap(At(builtAt.X - 49f, builtAt.Y + 24f));
        Frames(1);
        Assert.Empty(log);
    }

    public static TheoryData<UIAnchorPoint, float, float, float> FitCases() => new()
    {
        // point, panel width, panel height, the scale it is drawn at when 1.5 is asked for
        { UIAnchorPoint.Centre, 600f, 400f, 1.5f },
        { UIAnchorPoint.Centre, 620f, 600f, 720f / 600f }, // the options card: stops at the canvas height
        { UIAnchorPoint.Centre, 1200f, 300f, 1280f / 1200f },
        { UIAnchorPoint.Centre, 1400f, 300f, 1f }, // wider than the canvas as built: not shrunk
        { UIAnchorPoint.TopLeft, 700f, 100f, 1280f / 700f > 1.5f ? 1.5f : 1280f / 700f },
        { UIAnchorPoint.Bottom, 1000f, 100f, 1.28f },
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void A_panel_grows_only_as_far_as_the_canvas_has_room(UIAnchorPoint point, float w, float h, float drawnAt)
    {
        UIAnchor.uiScale = 1.5f;
        var a = UIAnchor.PointOnCanvas(point);
        var centre = new Vector2(a.X - MathF.Sign(a.X) * w / 2f, a.Y - MathF.Sign(a.Y) * h / 2f);
        var group = new Engine.Core.GameObject("Panel", Root.transform);
        var s = Sprite("Card", group.transform, centre, w, h);
        UIAnchor.Pin(group, point);

        var r = s.canvasRect;
        Assert.Equal(w * drawnAt, r.width, 2);
        if (drawnAt > 1f)
            Assert.True(r.x >= -0.01f && r.y >= -0.01f && r.x + r.width <= UIRoot.CanvasWidth + 0.01f && r.y + r.height <= UIRoot.CanvasHeight + 0.01f, r.ToString());
    }

    [Fact]
    public void Groups_pinned_together_grow_by_one_factor_and_keep_their_gaps_in_proportion()
    {
        UIAnchor.uiScale = 1.5f;
        var header = Sprite("Header", Root.transform, new Vector2(0f, 260f), 600f, 90f);
        var card = Sprite("Card", Root.transform, new Vector2(0f, 0f), 600f, 300f);
        var buttons = Sprite("Buttons", Root.transform, new Vector2(0f, -260f), 600f, 80f);
        UIAnchor.PinTogether(UIAnchorPoint.Centre, header.gameObject, card.gameObject, buttons.gameObject);

        var rh = header.canvasRect;
        var rc = card.canvasRect;
        var rb = buttons.canvasRect;
        // alone, the card could grow to 1.5; as one block with the header and buttons it stops where they meet the canvas edges
        Assert.Equal(rh.width, rc.width, 3);
        Assert.Equal(rc.width, rb.width, 3);
        Assert.True(rh.y >= -0.01f && rb.y + rb.height <= UIRoot.CanvasHeight + 0.01f);
        Assert.True(rh.y + rh.height <= rc.y && rc.y + rc.height <= rb.y, "the block's parts overlap");
    }

    [Fact]
    public void A_region_keeps_two_corner_clusters_from_running_into_each_other()
    {
        UIAnchor.uiScale = 1.5f;
        var left = Sprite("Left", Root.transform, new Vector2(-460f, 320f), 340f, 60f);
        var right = Sprite("Right", Root.transform, new Vector2(358f, 326f), 560f, 60f);
        UIAnchor.Pin(left.gameObject, UIAnchorPoint.TopLeft).Within(-640f, -360f, -40f, 360f);
        UIAnchor.Pin(right.gameObject, UIAnchorPoint.TopRight).Within(40f, -360f, 640f, 360f);

        var rl = left.canvasRect;
        var rr = right.canvasRect;
        Assert.True(rl.x + rl.width <= UIRoot.CanvasWidth / 2f - 40f + 0.01f, rl.ToString());
        Assert.True(rr.x >= UIRoot.CanvasWidth / 2f + 40f - 0.01f, rr.ToString());
        Assert.Equal(340f * 1.5f, rl.width, 2); // the smaller cluster still gets the whole scale
    }
}
