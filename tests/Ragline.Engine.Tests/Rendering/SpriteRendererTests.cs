/*
 * Checks where a SpriteRenderer puts its sprite on the canvas and how size, pivot, scale, rotation
 * and mirroring combine. Each test makes a sprite with Make, draws it straight to the recording
 * surface and compares the recorded shape with pixels worked out by hand. The built-in "square"
 * shows position and extent, while two line sprites registered here show direction, which a plain
 * rectangle could not. The camera is at the origin with 48 px per unit, centred on canvas point
 * (640, 360).
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.Tests.Rendering;

public sealed class SpriteRendererTests
{
    private readonly Camera cam;
    private readonly RecordingGraphics g = new();

    /// <summary>
    /// Runs once, before the first test of the class, while the reset in the instance constructor
    /// runs for each test, so the registered sprites have to outlast a reset.
    /// </summary>
    static SpriteRendererTests()
    {
        // an arrow from the sprite's centre to the middle of its right edge, drawn rotated with the sprite
        SpriteLibrary.Register("test-arrow", static (gr, r, tint, deg) =>
            gr.Line(SpriteDrawing.At(r, 0.5f, 0.5f, deg), SpriteDrawing.At(r, 1f, 0.5f, deg), 1f, tint));
        // a line up the middle of the sprite, to its top edge
        SpriteLibrary.Register("test-up", static (gr, r, tint, deg) =>
            gr.Line(SpriteDrawing.At(r, 0.5f, 0.5f, deg), SpriteDrawing.At(r, 0.5f, 0f, deg), 1f, tint));
    }

    public SpriteRendererTests()
    {
        Runtime.Reset();
        cam = new GameObject("Camera").AddComponent<Camera>();
    }

    private static SpriteRenderer Make(string sprite, Vector3 position, Vector2 size)
    {
        var sr = new GameObject("sprite", position).AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.size = size;
        return sr;
    }

    [Fact]
    public void The_sprite_covers_its_world_size_centred_on_the_transform()
    {
        var sr = Make("square", new Vector3(0, 1, -2), new Vector2(2, 1));
        sr.color = new Color(0, 1, 0);
        sr.Draw(g, cam);
        var call = Assert.Single(g.Calls);
        Assert.Equal(DrawKind.Rect, call.kind);
        // The recorded corner is the top left one: the centre is at (736, 312), less half of the
        // 96 × 48 px size gives (688, 288).
        Assert.Equal(new Vector2(640 + 96 - 48, 360 - 48 - 24), call.a);
        Assert.Equal(new Vector2(96, 48), call.b);
        Assert.Equal(new Color32(0, 255, 0), call.color);
    }

    [Fact]
    public void A_pivot_on_the_left_edge_grows_the_sprite_to_the_right_only()
    {
        var sr = Make("square", Vector3.Zero, new Vector2(1, 1));
        sr.pivot = new Vector2(0f, 0.5f);
        // Scale x stretches the sprite's width and scale y its height, although the width runs
        // along world z on screen.
        sr.transform.localScale = new Vector3(1.9f, 0.3f, 1f);
        sr.Draw(g, cam);
        var call = Assert.Single(g.Calls);
        // With the pivot at x = 0 the left edge stays on the transform, at 640, whatever the
        // width.
        Assert.Equal(640f, call.a.X, 3);
        Assert.Equal(1.9f * 48f, call.b.X, 3);
        // The pivot is still centred vertically, so half of the 0.3 unit height lies above 360.
        Assert.Equal(360f - 0.15f * 48f, call.a.Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-75f)]
    [InlineData(160f)]
    public void A_rotation_about_x_turns_the_sprite_the_way_its_up_axis_is_seen(float degreesAboutX)
    {
        // A height of 2 puts the top edge exactly one unit from the centre, which the expected
        // point below relies on.
        var sr = Make("test-up", new Vector3(0, 1, 1), new Vector2(1, 2));
        sr.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degreesAboutX * MathF.PI / 180f);
        sr.Draw(g, cam);
        var line = Assert.Single(g.Calls);
        // the sprite's top edge lies one unit along the transform's up axis, wherever the camera sees that
        var expectedTop = cam.WorldToCanvas(sr.transform.position + sr.transform.up * 1f);
        Assert.True(Vector2.Distance(expectedTop, line.b) < 0.01f, $"top drawn at {line.b}, expected {expectedTop}");
        Assert.True(Vector2.Distance(cam.WorldToCanvas(sr.transform.position), line.a) < 0.01f);
    }

    [Fact]
    public void A_positive_turn_about_x_leans_the_sprite_to_the_left_of_the_screen()
    {
        float deg = SpriteRenderer.ScreenRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        // The turn tips the up axis towards +z, which is screen left. Screen degrees count
        // clockwise as positive, so 0.5 rad comes out as about −28.6°.
        Assert.Equal(-0.5f * 180f / MathF.PI, deg, 3);
    }

    /// <summary>
    /// The two mirrors cancel out when both apply, so the arrow points left only if exactly one of
    /// them is set.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, false)]
    [InlineData(true, 1f, true)]
    [InlineData(false, -1f, true)]
    [InlineData(true, -1f, false)]
    public void FlipX_and_a_negative_x_scale_each_mirror_the_sprite(bool flipX, float scaleX, bool pointsLeft)
    {
        var sr = Make("test-arrow", new Vector3(0, 0, 0), new Vector2(2, 1));
        sr.flipX = flipX;
        sr.transform.localScale = new Vector3(scaleX, 1, 1);
        sr.Draw(g, cam);
        var arrow = Assert.Single(g.Calls);
        Assert.Equal(new Vector2(640, 360), arrow.a);
        // The arrow is half the 2 unit width, so its tip is 48 px to one side of the centre.
        Assert.Equal(pointsLeft ? 640f - 48f : 640f + 48f, arrow.b.X, 3);
        Assert.Equal(360f, arrow.b.Y, 3);
    }

    [Fact]
    public void A_mirrored_sprite_keeps_its_screen_rotation()
    {
        // turned 90° clockwise on screen, the arrow points down; mirrored, it must point up (a mirror of a turned
        // sprite, not a turned mirror)
        var sr = Make("test-arrow", Vector3.Zero, new Vector2(2, 1));
        sr.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        sr.Draw(g, cam);
        // The arrow's tip starts 48 px right of the centre, and the quarter turn takes it 48 px
        // below.
        Assert.Equal(360f + 48f, g.Calls[0].b.Y, 3);

        g.Clear();
        sr.flipX = true;
        sr.Draw(g, cam);
        // Flipped, the arrow points left within the sprite, and the same clockwise quarter turn
        // takes left to up; negating the angle as well would send it down again.
        Assert.Equal(360f - 48f, g.Calls[0].b.Y, 3);
        Assert.Equal(640f, g.Calls[0].b.X, 3);
    }

    [Fact]
    public void An_unknown_sprite_draws_a_magenta_placeholder_and_is_logged_once()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        Log.Written += OnLog;
        try
        {
            var sr = Make("no-such-sprite", Vector3.Zero, Vector2.One);
            sr.Draw(g, cam);
            // The repeated draw must show the placeholder again without adding a second warning.
            sr.Draw(g, cam);
            Assert.NotEmpty(g.Calls);
            // Checks the colour of every call, since the placeholder may be made of several
            // shapes.
            Assert.All(g.Calls, c => Assert.Equal(SpriteLibrary.PlaceholderColor, c.color));
            Assert.Single(warnings, w => w.Contains("no-such-sprite"));
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void No_sprite_name_draws_nothing()
    {
        var sr = Make("", Vector3.Zero, Vector2.One);
        sr.Draw(g, cam);
        sr.sprite = null;
        sr.Draw(g, cam);
        // Read once after both draws, so a single call from either of them would fail the test.
        Assert.Equal(0, g.DrawCount);
    }
}
