using System.Numerics;

namespace Ragline.Engine.Rendering;

/// <summary>A rectangle in canvas pixels (origin top-left, y down).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 center => new(x + width / 2f, y + height / 2f);

    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;

    public static Rect FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2f, c.Y - size.Y / 2f, size.X, size.Y);
}

/// <summary>
/// The drawing surface of one frame, in pixels of the 1280x720 virtual canvas (origin top-left, y down).
/// The window host implements it on raylib; tests and the headless host use a recording or no-op version.
/// </summary>
public interface IGraphics
{
    /// <summary>Canvas size in pixels (1280x720).</summary>
    Vector2 Size { get; }

    void Line(Vector2 a, Vector2 b, float thickness, Color32 color);

    void Circle(Vector2 center, float radius, Color32 color);

    void Ring(Vector2 center, float innerRadius, float outerRadius, Color32 color);

    void Rect(Rect r, Color32 color);

    void RectOutline(Rect r, float thickness, Color32 color);

    void RoundedRect(Rect r, float roundness, Color32 color);

    void RoundedRectOutline(Rect r, float roundness, float thickness, Color32 color);

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="center"/>, rotated clockwise by <paramref name="degrees"/>.</summary>
    void RectRotated(Vector2 center, Vector2 size, float degrees, Color32 color);

    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color32 color);

    /// <summary>A convex polygon, drawn as a fan from its first point.</summary>
    void Polygon(ReadOnlySpan<Vector2> points, Color32 color);

    void GradientVertical(Rect r, Color32 top, Color32 bottom);

    /// <summary>A pie sector from <paramref name="startDeg"/> to <paramref name="endDeg"/> (0 = right, clockwise).</summary>
    void Sector(Vector2 center, float radius, float startDeg, float endDeg, Color32 color);

    /// <summary>Plain text (no markup) with its top-left corner at <paramref name="position"/>.</summary>
    void Text(string text, Vector2 position, float fontSize, Color32 color);

    /// <summary>Size in pixels of <paramref name="text"/> at <paramref name="fontSize"/>.</summary>
    Vector2 MeasureText(string text, float fontSize);

    /// <summary>Restricts drawing to <paramref name="r"/> until <see cref="PopClip"/>.</summary>
    void PushClip(Rect r);

    void PopClip();
}
