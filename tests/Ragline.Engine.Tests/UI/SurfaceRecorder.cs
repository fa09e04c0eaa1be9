/*
 * Records drawing calls as plain values so that tests can check what was drawn and in what order.
 * Each IGraphics method appends one Call, and tests filter the list by kind, colour or rectangle.
 * Shapes without a kind of their own are stored as Other, some with only their colour.
 */
using System.Numerics;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.Tests.UI;

/// <summary>A drawing surface that keeps every call. Text measures 0.5 × size per character, unlike the headless estimate.</summary>
internal sealed class SurfaceRecorder : IGraphics
{
    public enum Kind { Rect, Text, Sector, PushClip, PopClip, Other }

    /// <summary>
    /// Fields are shared between kinds: size holds the font size for text but the angle in degrees
    /// for a rotated rectangle, while start and end are filled only for sectors.
    /// </summary>
    public readonly record struct Call(Kind kind, Rect rect, Color32 color, string? text = null, float size = 0f, float start = 0f, float end = 0f);

    public readonly List<Call> Calls = new();

    public Vector2 Size => new(1280, 720);

    /// <summary>
    /// Evaluated lazily over the live list, so read the result before the list is cleared or drawn
    /// into again.
    /// </summary>
    public IEnumerable<Call> Of(Kind k) => Calls.Where(c => c.kind == k);

    public void Line(Vector2 a, Vector2 b, float thickness, Color32 color) => Calls.Add(new Call(Kind.Other, default, color));

    public void Circle(Vector2 center, float radius, Color32 color) => Calls.Add(new Call(Kind.Other, default, color));

    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color32 color) => Calls.Add(new Call(Kind.Other, default, color));

    public void Rect(Rect r, Color32 color) => Calls.Add(new Call(Kind.Rect, r, color));

    public void RectOutline(Rect r, float thickness, Color32 color) => Calls.Add(new Call(Kind.Other, r, color));

    public void RoundedRect(Rect r, float roundness, Color32 color) => Calls.Add(new Call(Kind.Other, r, color));

    public void RoundedRectOutline(Rect r, float roundness, float thickness, Color32 color) => Calls.Add(new Call(Kind.Other, r, color));

    /// <summary>
    /// Keeps the rectangle as it was before rotation. The type is written in full because plain
    /// Rect in this expression would find the method of that name.
    /// </summary>
    public void RectRotated(Vector2 center, Vector2 size, float degrees, Color32 color) =>
        Calls.Add(new Call(Kind.Rect, Ragline.Engine.Rendering.Rect.FromCenter(center, size), color, size: degrees));

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => Calls.Add(new Call(Kind.Other, default, color));

    public void Polygon(ReadOnlySpan<Vector2> points, Color32 color) => Calls.Add(new Call(Kind.Other, default, color));

    /// <summary>
    /// Only the top colour is kept; the bottom one cannot be checked from the record.
    /// </summary>
    public void GradientVertical(Rect r, Color32 top, Color32 bottom) => Calls.Add(new Call(Kind.Other, r, top));

    /// <summary>
    /// The rectangle is the square around the full circle, whatever the angles are.
    /// </summary>
    public void Sector(Vector2 center, float radius, float startDeg, float endDeg, Color32 color) =>
        Calls.Add(new Call(Kind.Sector, new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color, start: startDeg, end: endDeg));

    public void Text(string text, Vector2 position, float fontSize, Color32 color)
    {
        var m = MeasureText(text, fontSize);
        Calls.Add(new Call(Kind.Text, new Rect(position.X, position.Y, m.X, m.Y), color, text, fontSize));
    }

    /// <summary>
    /// Two characters at size 20 measure 2 x 20 x 0.5 = 10 per character, so 20 wide and 20 high.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

    public void PushClip(Rect r) => Calls.Add(new Call(Kind.PushClip, r, default));

    public void PopClip() => Calls.Add(new Call(Kind.PopClip, default, default));
}
