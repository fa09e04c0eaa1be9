/*
 * Checks what a LineRenderer sends to the drawing surface: segments, widths, colours, and the
 * discs at corners and ends. Each test sets up a line with MakeLine, calls Draw directly with the
 * shared camera and reads the calls back from the recording surface, without running the render
 * pipeline. The camera sits at the origin with 48 px per unit, so world (0, y, z) lands on canvas
 * (640 − 48z, 360 − 48y).
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.Tests.Rendering;

public sealed class LineRendererTests
{
    private readonly Camera cam;
    /// <summary>
    /// Calls pile up here across draws, so a test that draws more than once clears it in between.
    /// </summary>
    private readonly RecordingGraphics g = new();

    public LineRendererTests()
    {
        Runtime.Reset();
        cam = new GameObject("Camera").AddComponent<Camera>();
    }

    private static LineRenderer MakeLine(params Vector3[] points)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(points);
        return line;
    }

    [Fact]
    public void A_uniform_line_is_one_segment_per_pair_of_points_in_canvas_pixels()
    {
        var line = MakeLine(new Vector3(0, 0, 0), new Vector3(0, 1, -1), new Vector3(0, 1, -2));
        line.width = 0.25f;
        line.color = new Color(1, 0, 0);
        line.Draw(g, cam);

        var segs = g.Of(DrawKind.Line).ToList();
        Assert.Equal(2, segs.Count);
        Assert.Equal(new Vector2(640, 360), segs[0].a);
        Assert.Equal(new Vector2(688, 312), segs[0].b);
        Assert.Equal(new Vector2(736, 312), segs[1].b);
        // The width is given in world units: 0.25 × 48 = 12 px.
        Assert.All(segs, s => Assert.Equal(12f, s.size, 3));
        Assert.All(segs, s => Assert.Equal(new Color32(255, 0, 0), s.color));
    }

    [Fact]
    public void Local_points_follow_the_transform()
    {
        var line = MakeLine(new Vector3(0, 0, 0), new Vector3(0, 0, -1));
        line.useWorldSpace = false;
        line.transform.position = new Vector3(0, 2, 0);
        line.transform.localScale = new Vector3(1, 1, 2);
        line.Draw(g, cam);

        var seg = Assert.Single(g.Of(DrawKind.Line));
        Assert.Equal(new Vector2(640, 264), seg.a);
        Assert.Equal(new Vector2(736, 264), seg.b);
    }

    [Fact]
    public void Colour_and_width_run_from_start_to_end_along_the_length()
    {
        var line = MakeLine(new Vector3(0, 0, 5), new Vector3(0, 0, -5));
        line.startColor = new Color(1, 0, 0);
        line.endColor = new Color(0, 0, 1);
        line.startWidth = 0.5f;
        line.endWidth = 0.1f;
        line.Draw(g, cam);

        var pieces = g.Of(DrawKind.Line).ToList();
        Assert.True(pieces.Count > 4, "a changing line is drawn in pieces");
        Assert.Equal(pieces[0].a, cam.WorldToCanvas(new Vector3(0, 0, 5)));
        Assert.Equal(pieces[^1].b, cam.WorldToCanvas(new Vector3(0, 0, -5)));
        Assert.True(pieces[0].color.r > 230 && pieces[0].color.b < 25);
        Assert.True(pieces[^1].color.b > 230 && pieces[^1].color.r < 25);
        var mid = pieces[pieces.Count / 2];
        // Halfway, red should be near 127; the wide range allows for the number of pieces the line
        // is cut into.
        Assert.InRange(mid.color.r, 90, 165);
        for (int i = 1; i < pieces.Count; i++) Assert.True(pieces[i].size < pieces[i - 1].size);
        // The first piece is a little thinner than the 24 px start width, since it already covers
        // a stretch of the taper.
        Assert.InRange(pieces[0].size, 0.45f * 48f, 0.5f * 48f);
    }

    [Fact]
    public void Round_corners_and_caps_add_discs_at_joints_and_ends()
    {
        var line = MakeLine(new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 1, -1), new Vector3(0, 0, -1));
        line.width = 0.5f;
        line.numCornerVertices = 4;
        line.Draw(g, cam);
        var joints = g.Of(DrawKind.Circle).ToList();
        // Only the two inner points are joints here; the first and last are ends and get a disc
        // only once caps are on.
        Assert.Equal(2, joints.Count);
        Assert.Equal(cam.WorldToCanvas(new Vector3(0, 1, 0)), joints[0].a);
        // A disc's size is its radius: half of 0.5 × 48 = 24 px.
        Assert.Equal(12f, joints[0].size, 3);

        g.Clear();
        line.numCapVertices = 4;
        line.Draw(g, cam);
        Assert.Equal(4, g.Count(DrawKind.Circle));

        g.Clear();
        line.loop = true;
        line.Draw(g, cam);
        // Four points give three segments when open; the loop adds a fourth from the last point
        // back to the first.
        Assert.Equal(4, g.Count(DrawKind.Line));
        Assert.Equal(4, g.Count(DrawKind.Circle)); // every point is a joint of a loop, and a loop has no ends
    }

    [Fact]
    public void Points_are_kept_when_the_count_grows_and_checked_on_access()
    {
        var line = MakeLine(new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        line.positionCount = 5;
        Assert.Equal(new Vector3(4, 5, 6), line.GetPosition(1));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        // Shrinking drops the points past the new count, so growing back gives zero instead of the
        // old (4, 5, 6).
        line.positionCount = 1;
        line.positionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);

        // A single point makes no segment, so nothing at all is drawn.
        line.positionCount = 1;
        g.Clear();
        line.Draw(g, cam);
        Assert.Equal(0, g.DrawCount);
    }
}
