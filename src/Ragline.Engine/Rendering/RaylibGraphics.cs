using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ragline.Engine.Rendering;

/// <summary>
/// <see cref="IGraphics"/> on raylib, drawing into whatever target is active (the window host's 1280x720 canvas).
/// Only usable while a window exists: raylib's drawing calls crash the process without one. Rounded rectangles take
/// raylib's roundness (0..1 of half the shorter side). Triangles and polygons may be wound either way: they are
/// handed to raylib counter-clockwise, and the window host also keeps back-face culling off for the canvas pass.
/// </summary>
public sealed class RaylibGraphics : IGraphics
{
    private readonly List<Rect> clips = new();

    public RaylibGraphics(FontSet fonts) => Fonts = fonts;

    public FontSet Fonts { get; }

    public Vector2 Size => new(Screen.width, Screen.height);

    private static RColor C(Color32 c) => new(c.r, c.g, c.b, c.a);

    private static Rectangle R(Rect r) => new(r.x, r.y, r.width, r.height);

    public void Line(Vector2 a, Vector2 b, float thickness, Color32 color) => Raylib.DrawLineEx(a, b, MathF.Max(thickness, 0.5f), C(color));

    public void Circle(Vector2 center, float radius, Color32 color)
    {
        if (radius <= 0f) return;
        Raylib.DrawCircleSector(center, radius, 0f, 360f, Segments(radius), C(color));
    }

    public void Ring(Vector2 center, float innerRadius, float outerRadius, Color32 color)
    {
        if (outerRadius <= 0f) return;
        Raylib.DrawRing(center, MathF.Max(0f, innerRadius), outerRadius, 0f, 360f, Segments(outerRadius), C(color));
    }

    public void Rect(Rect r, Color32 color) => Raylib.DrawRectangleRec(R(r), C(color));

    public void RectOutline(Rect r, float thickness, Color32 color) => Raylib.DrawRectangleLinesEx(R(r), thickness, C(color));

    public void RoundedRect(Rect r, float roundness, Color32 color) => Raylib.DrawRectangleRounded(R(r), Math.Clamp(roundness, 0f, 1f), 8, C(color));

    public void RoundedRectOutline(Rect r, float roundness, float thickness, Color32 color) =>
        Raylib.DrawRectangleRoundedLinesEx(R(r), Math.Clamp(roundness, 0f, 1f), 8, thickness, C(color));

    public void RectRotated(Vector2 center, Vector2 size, float degrees, Color32 color) =>
        Raylib.DrawRectanglePro(new Rectangle(center.X, center.Y, size.X, size.Y), size * 0.5f, degrees, C(color));

    // raylib culls clockwise triangles when the batch is flushed (after the host has switched culling back on),
    // so every shape is handed over counter-clockwise as seen on screen
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color32 color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, C(color));
    }

    public unsafe void Polygon(ReadOnlySpan<Vector2> points, Color32 color)
    {
        if (points.Length < 3) return;
        float area = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var p0 = points[i];
            var p1 = points[(i + 1) % points.Length];
            area += p0.X * p1.Y - p1.X * p0.Y;
        }
        if (area > 0f)
        {
            Span<Vector2> reversed = points.Length <= 64 ? stackalloc Vector2[points.Length] : new Vector2[points.Length];
            for (int i = 0; i < points.Length; i++) reversed[i] = points[points.Length - 1 - i];
            fixed (Vector2* p = reversed) Raylib.DrawTriangleFan(p, reversed.Length, C(color));
            return;
        }
        fixed (Vector2* p = points) Raylib.DrawTriangleFan(p, points.Length, C(color));
    }

    public void GradientVertical(Rect r, Color32 top, Color32 bottom)
    {
        var t = C(top);
        var b = C(bottom);
        Raylib.DrawRectangleGradientEx(R(r), t, b, b, t);
    }

    public void Sector(Vector2 center, float radius, float startDeg, float endDeg, Color32 color)
    {
        if (radius <= 0f || endDeg == startDeg) return;
        Raylib.DrawCircleSector(center, radius, startDeg, endDeg, Segments(radius), C(color));
    }

    public void Text(string text, Vector2 position, float fontSize, Color32 color)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return;
        var (font, spacing) = Fonts.Pick(fontSize);
        Raylib.DrawTextEx(font, text, position, fontSize, spacing, C(color));
    }

    public Vector2 MeasureText(string text, float fontSize) => Fonts.Measure(text, fontSize);

    public void PushClip(Rect r)
    {
        if (clips.Count > 0) r = Intersect(clips[^1], r);
        clips.Add(r);
        ApplyClip(r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0) Raylib.EndScissorMode();
        else ApplyClip(clips[^1]);
    }

    /// <summary>Drops clips left open by a frame so the next one starts unclipped.</summary>
    public void EndFrame()
    {
        if (clips.Count == 0) return;
        clips.Clear();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Starts drawing a frame into <paramref name="canvas"/>: cleared to black, blended so the canvas keeps its own
    /// alpha (plain alpha blending would lower it and wash the canvas out against the black window), culling off
    /// for mirrored sprites. Pair with <see cref="EndCanvas"/> in a finally.
    /// </summary>
    public static void BeginCanvas(RenderTexture2D canvas)
    {
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(RColor.Black);
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Ends a frame begun with <see cref="BeginCanvas"/>: open clips dropped, the queued batch drawn, the state put back.</summary>
    public void EndCanvas()
    {
        EndFrame();
        // culling applies when the batch is drawn, so draw what is queued before switching it back on
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    private static void ApplyClip(Rect r)
    {
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.x + r.width), y1 = (int)MathF.Ceiling(r.y + r.height);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.x + a.width, b.x + b.width), y1 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.75f), 16, 128);
}
