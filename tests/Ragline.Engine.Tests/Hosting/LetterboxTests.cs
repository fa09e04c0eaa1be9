/*
 * Checks how Letterbox.Fit places a fixed-size canvas in a window of another shape, and how points
 * convert between window and canvas, down to a window with no area.
 */
using System.Numerics;
using Ragline.Engine.Hosting;

namespace Ragline.Engine.Tests.Hosting;

public sealed class LetterboxTests
{
    /// <summary>
    /// The rows follow from a 1280 by 720 canvas and the smaller of the two side ratios: 1000 by
    /// 800 gives min(0.78125, 1.11) = 0.78125, so the canvas is 562.5 high and each bar takes (800
    /// - 562.5) / 2 = 118.75.
    /// </summary>
    [Theory]
    // window size → scale, bar offsets
    [InlineData(1280f, 720f, 1f, 0f, 0f)]
    [InlineData(1000f, 800f, 0.78125f, 0f, 118.75f)]
    [InlineData(1920f, 720f, 1f, 320f, 0f)]
    [InlineData(640f, 360f, 0.5f, 0f, 0f)]
    [InlineData(2560f, 1600f, 2f, 0f, 80f)]
    public void The_canvas_is_scaled_to_fit_and_centred_between_bars(float w, float h, float scale, float barX, float barY)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.scale, 5);
        Assert.Equal(barX, box.offset.X, 3);
        Assert.Equal(barY, box.offset.Y, 3);
        var dst = box.destination;
        Assert.Equal(w, dst.x * 2 + dst.width, 2);
        Assert.Equal(h, dst.y * 2 + dst.height, 2);
    }

    [Fact]
    public void Window_points_map_to_canvas_pixels_and_back()
    {
        var box = Letterbox.Fit(1000, 800);
        Assert.Equal(new Vector2(640, 360), box.ToCanvas(new Vector2(500, 400)));
        Assert.Equal(new Vector2(0, 0), box.ToCanvas(new Vector2(0, 118.75f)));
        Assert.True(box.ToCanvas(new Vector2(500, 50)).Y < 0, "a point on the top bar lies above the canvas");
        var p = new Vector2(123.4f, 567.8f);
        Assert.True(Vector2.Distance(p, box.ToCanvas(box.ToWindow(p))) < 1e-3f);
    }

    [Fact]
    public void A_window_with_no_area_maps_everything_to_the_origin()
    {
        // The scale is zero here, so ToCanvas has to return the origin instead of dividing by it.
        var box = Letterbox.Fit(0, 0);
        Assert.Equal(0f, box.scale);
        Assert.Equal(Vector2.Zero, box.ToCanvas(new Vector2(10, 10)));
    }
}
