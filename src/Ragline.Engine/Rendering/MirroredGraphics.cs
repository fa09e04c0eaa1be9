using System.Numerics;

namespace Ragline.Engine.Rendering;

/// <summary>
/// Draws through another surface mirrored about a point: horizontally (x ↦ 2·cx − x), vertically, or both.
/// Sprites are flipped with it, so every drawing routine gets flipping for free. Text keeps its glyphs readable:
/// only its box moves.
/// </summary>
public sealed class MirroredGraphics : IGraphics
{
    private IGraphics inner = null!;
    private Vector2 centre;
    private bool flipX;
    private bool flipY;

    public MirroredGraphics() { }

    public MirroredGraphics(IGraphics inner, Vector2 centre, bool flipX, bool flipY) => Set(inner, centre, flipX, flipY);

    /// <summary>Re-targets this instance (the sprite renderer reuses one to avoid allocating per draw).</summary>
    public MirroredGraphics Set(IGraphics target, Vector2 mirrorCentre, bool horizontal, bool vertical)
    {
        inner = target;
        centre = mirrorCentre;
        flipX = horizontal;
        flipY = vertical;
        return this;
    }

    public Vector2 Size => inner.Size;

    private Vector2 M(Vector2 p) => new(flipX ? 2f * centre.X - p.X : p.X, flipY ? 2f * centre.Y - p.Y : p.Y);

    private Rect M(Rect r) => new(
        flipX ? 2f * centre.X - r.x - r.width : r.x,
        flipY ? 2f * centre.Y - r.y - r.height : r.y,
        r.width,
        r.height);

    /// <summary>One mirror reverses the sense of rotation; two make a half turn, which keeps it.</summary>
    private float Deg(float degrees) => flipX != flipY ? -degrees : degrees;

    public void Line(Vector2 a, Vector2 b, float thickness, Color32 color) => inner.Line(M(a), M(b), thickness, color);

    public void Circle(Vector2 center, float radius, Color32 color) => inner.Circle(M(center), radius, color);

    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color32 color) => inner.Ring(M(center), innerRadius, outerRadius, color);

    public void Rect(Rect r, Color32 color) => inner.Rect(M(r), color);

    public void RectOutline(Rect r, float thickness, Color32 color) => inner.RectOutline(M(r), thickness, color);

    public void RoundedRect(Rect r, float roundness, Color32 color) => inner.RoundedRect(M(r), roundness, color);

    public void RoundedRectOutline(Rect r, float roundness, float thickness, Color32 color) => inner.RoundedRectOutline(M(r), roundness, thickness, color);

    public void RectRotated(Vector2 center, Vector2 size, float degrees, Color32 color) => inner.RectRotated(M(center), size, Deg(degrees), color);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => inner.Triangle(M(a), M(b), M(c), color);

    public void Polygon(ReadOnlySpan<Vector2> points, Color32 color)
    {
        Span<Vector2> buffer = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
        for (int i = 0; i < points.Length; i++) buffer[i] = M(points[i]);
        inner.Polygon(buffer, color);
    }

    public void GradientVertical(Rect r, Color32 top, Color32 bottom)
    {
        if (flipY) inner.GradientVertical(M(r), bottom, top);
        else inner.GradientVertical(M(r), top, bottom);
    }

    public void Sector(Vector2 center, float radius, float startDeg, float endDeg, Color32 color)
    {
        float s = startDeg, e = endDeg;
        // angles run clockwise from +x: a horizontal mirror maps a to 180 − a, a vertical one to −a
        if (flipX) (s, e) = (180f - e, 180f - s);
        if (flipY) (s, e) = (-e, -s);
        inner.Sector(M(center), radius, s, e, color);
    }

    public void Text(string text, Vector2 position, float fontSize, Color32 color)
    {
        if (!flipX && !flipY)
        {
            inner.Text(text, position, fontSize, color);
            return;
        }
        var size = inner.MeasureText(text, fontSize);
        var box = M(new Rect(position.X, position.Y, size.X, size.Y));
        inner.Text(text, new Vector2(box.x, box.y), fontSize, color);
    }

    public Vector2 MeasureText(string text, float fontSize) => inner.MeasureText(text, fontSize);

    public void PushClip(Rect r) => inner.PushClip(M(r));

    public void PopClip() => inner.PopClip();
}
