using System.Numerics;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.Hosting;

/// <summary>
/// How the canvas sits in the window: scaled uniformly to fit, centred, with black bars on the two sides that are
/// left over.
/// </summary>
public readonly record struct Letterbox(float scale, Vector2 offset, Vector2 canvasSize)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float canvasWidth = Screen.width, float canvasHeight = Screen.height)
    {
        if (!(windowWidth > 0f) || !(windowHeight > 0f) || !(canvasWidth > 0f) || !(canvasHeight > 0f))
            return new Letterbox(0f, Vector2.Zero, new Vector2(canvasWidth, canvasHeight));
        float s = MathF.Min(windowWidth / canvasWidth, windowHeight / canvasHeight);
        return new Letterbox(s, new Vector2((windowWidth - canvasWidth * s) * 0.5f, (windowHeight - canvasHeight * s) * 0.5f), new Vector2(canvasWidth, canvasHeight));
    }

    /// <summary>Where the canvas is drawn in the window.</summary>
    public Rect destination => new(offset.X, offset.Y, canvasSize.X * scale, canvasSize.Y * scale);

    /// <summary>A window point (e.g. the mouse) in canvas pixels; points on the bars fall outside the canvas.</summary>
    public Vector2 ToCanvas(Vector2 windowPoint) => scale > 0f ? (windowPoint - offset) / scale : Vector2.Zero;

    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * scale + offset;
}
