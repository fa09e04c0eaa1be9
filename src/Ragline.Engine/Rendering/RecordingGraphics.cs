using System.Numerics;

namespace Ragline.Engine.Rendering;

public enum DrawKind { Line, Circle, Ring, Rect, RectOutline, RoundedRect, RoundedRectOutline, RectRotated, Triangle, Polygon, GradientVertical, Sector, Text, PushClip, PopClip }

/// <summary>
/// One captured draw call. <see cref="a"/>/<see cref="b"/> are the main points (line ends; centre; rect position and
/// size; first two triangle corners), <see cref="size"/> the thickness, radius, font size or angle, and
/// <see cref="color"/> the colour (the top colour of a gradient).
/// </summary>
public readonly record struct DrawCall(DrawKind kind, Vector2 a, Vector2 b, float size, Color32 color, string? text = null, Vector2[]? points = null);

/// <summary>
/// A drawing surface that draws nothing and remembers what it was asked to draw: for tests and the headless host.
/// Counting is always on; keeping each call is on while <see cref="Capture"/> is true. Text is measured with
/// <see cref="Measure"/>, by default <see cref="ApproximateTextSize"/> (0.55 em per character, one em per line),
/// which is deterministic on every machine; a host can plug in <see cref="FontSet.Measure"/> for real metrics.
/// </summary>
public sealed class RecordingGraphics : IGraphics
{
    private readonly int[] counts = new int[Enum.GetValues<DrawKind>().Length];
    private int clipDepth;

    public List<DrawCall> Calls { get; } = new();

    public bool Capture { get; set; } = true;

    public Func<string, float, Vector2> Measure { get; set; } = ApproximateTextSize;

    public Vector2 Size => new(Screen.width, Screen.height);

    /// <summary>Every draw call since the last <see cref="Clear"/> (clip pushes and pops left out).</summary>
    public int DrawCount { get; private set; }

    public int ClipDepth => clipDepth;

    public int Count(DrawKind kind) => counts[(int)kind];

    /// <summary>The texts drawn, in order.</summary>
    public IEnumerable<string> Texts => Calls.Where(c => c.kind == DrawKind.Text).Select(c => c.text!);

    public IEnumerable<DrawCall> Of(DrawKind kind) => Calls.Where(c => c.kind == kind);

    public void Clear()
    {
        Calls.Clear();
        Array.Clear(counts);
        DrawCount = 0;
        clipDepth = 0;
    }

    public static Vector2 ApproximateTextSize(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        int lines = 1, longest = 0, run = 0;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                run = 0;
                continue;
            }
            run++;
            longest = Math.Max(longest, run);
        }
        return new Vector2(longest * fontSize * 0.55f, lines * fontSize);
    }

    private void Add(DrawKind kind, Vector2 a, Vector2 b, float size, Color32 color, string? text = null, Vector2[]? points = null)
    {
        counts[(int)kind]++;
        if (kind is not DrawKind.PushClip and not DrawKind.PopClip) DrawCount++;
        if (Capture) Calls.Add(new DrawCall(kind, a, b, size, color, text, points));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color32 color) => Add(DrawKind.Line, a, b, thickness, color);

    public void Circle(Vector2 center, float radius, Color32 color) => Add(DrawKind.Circle, center, default, radius, color);

    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color32 color) => Add(DrawKind.Ring, center, new Vector2(innerRadius, outerRadius), outerRadius, color);

    public void Rect(Rect r, Color32 color) => Add(DrawKind.Rect, new Vector2(r.x, r.y), new Vector2(r.width, r.height), 0, color);

    public void RectOutline(Rect r, float thickness, Color32 color) => Add(DrawKind.RectOutline, new Vector2(r.x, r.y), new Vector2(r.width, r.height), thickness, color);

    public void RoundedRect(Rect r, float roundness, Color32 color) => Add(DrawKind.RoundedRect, new Vector2(r.x, r.y), new Vector2(r.width, r.height), roundness, color);

    public void RoundedRectOutline(Rect r, float roundness, float thickness, Color32 color) => Add(DrawKind.RoundedRectOutline, new Vector2(r.x, r.y), new Vector2(r.width, r.height), thickness, color);

    public void RectRotated(Vector2 center, Vector2 size, float degrees, Color32 color) => Add(DrawKind.RectRotated, center, size, degrees, color);

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => Add(DrawKind.Triangle, a, b, 0, color, null, Capture ? new[] { a, b, c } : null);

    public void Polygon(ReadOnlySpan<Vector2> points, Color32 color) =>
        Add(DrawKind.Polygon, points.Length > 0 ? points[0] : default, default, points.Length, color, null, Capture ? points.ToArray() : null);

    public void GradientVertical(Rect r, Color32 top, Color32 bottom) => Add(DrawKind.GradientVertical, new Vector2(r.x, r.y), new Vector2(r.width, r.height), 0, top);

    public void Sector(Vector2 center, float radius, float startDeg, float endDeg, Color32 color) => Add(DrawKind.Sector, center, new Vector2(startDeg, endDeg), radius, color);

    public void Text(string text, Vector2 position, float fontSize, Color32 color) => Add(DrawKind.Text, position, Capture ? Measure(text, fontSize) : default, fontSize, color, text);

    public Vector2 MeasureText(string text, float fontSize) => Measure(text, fontSize);

    public void PushClip(Rect r)
    {
        clipDepth++;
        Add(DrawKind.PushClip, new Vector2(r.x, r.y), new Vector2(r.width, r.height), 0, default);
    }

    public void PopClip()
    {
        if (clipDepth > 0) clipDepth--;
        Add(DrawKind.PopClip, default, default, 0, default);
    }
}
