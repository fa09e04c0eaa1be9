using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.Rendering;

/// <summary>
/// Procedural art by name: each sprite name maps to a routine that draws it into a canvas rect, tinted and rotated
/// clockwise by some degrees about the rect's centre. The engine registers a few basic shapes ("square", "circle",
/// "rounded", "gradient", "ring", "triangle"); the game registers its own. An unknown name draws a magenta outline
/// box and is logged once.
/// </summary>
public static class SpriteLibrary
{
    // one library for every game in the process (the art is the same), so any thread may read it while another registers
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Action<IGraphics, Rect, Color32, float>> routines = new(StringComparer.Ordinal);
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, bool> reportedMissing = new(StringComparer.Ordinal);

    public static readonly Color32 PlaceholderColor = new(255, 0, 255);

    static SpriteLibrary()
    {
        RegisterBuiltIns();
    }

    public static IEnumerable<string> Names => routines.Keys;

    /// <summary>Adds or replaces the routine for <paramref name="name"/>.</summary>
    public static void Register(string name, Action<IGraphics, Rect, Color32, float> routine)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(routine);
        routines[name] = routine;
        reportedMissing.TryRemove(name, out _);
    }

    public static bool Has(string? name) => name != null && routines.ContainsKey(name);

    public static void Draw(string? name, IGraphics g, Rect rect, Color32 tint, float rotationDeg = 0f)
    {
        if (name != null && routines.TryGetValue(name, out var routine))
        {
            routine(g, rect, tint, rotationDeg);
            return;
        }
        string key = name ?? "(null)";
        if (reportedMissing.TryAdd(key, true)) Log.Warning($"Unknown sprite '{key}'; drawing a placeholder");
        DrawPlaceholder(g, rect, rotationDeg);
    }

    /// <summary>The magenta box with a cross that stands in for a missing sprite.</summary>
    public static void DrawPlaceholder(IGraphics g, Rect rect, float rotationDeg = 0f)
    {
        float t = MathF.Max(1f, MathF.Min(rect.width, rect.height) * 0.06f);
        var a = SpriteDrawing.At(rect, 0, 0, rotationDeg);
        var b = SpriteDrawing.At(rect, 1, 0, rotationDeg);
        var c = SpriteDrawing.At(rect, 1, 1, rotationDeg);
        var d = SpriteDrawing.At(rect, 0, 1, rotationDeg);
        g.Line(a, b, t, PlaceholderColor);
        g.Line(b, c, t, PlaceholderColor);
        g.Line(c, d, t, PlaceholderColor);
        g.Line(d, a, t, PlaceholderColor);
        g.Line(a, c, t, PlaceholderColor);
        g.Line(b, d, t, PlaceholderColor);
    }

    private static void RegisterBuiltIns()
    {
        Register("square", static (g, r, tint, deg) =>
        {
            if (deg == 0f) g.Rect(r, tint);
            else g.RectRotated(r.center, new Vector2(r.width, r.height), deg, tint);
        });
        Register("circle", static (g, r, tint, deg) => SpriteDrawing.Ellipse(g, r, tint, deg));
        Register("rounded", static (g, r, tint, deg) => SpriteDrawing.RoundedRect(g, r, 0.35f, tint, deg));
        Register("gradient", static (g, r, tint, deg) => SpriteDrawing.Gradient(g, r, tint, SpriteDrawing.Shade(tint, 0.45f), deg));
        Register("ring", static (g, r, tint, _) =>
        {
            float outer = MathF.Min(r.width, r.height) * 0.5f;
            g.Ring(r.center, outer * 0.72f, outer, tint);
        });
        Register("triangle", static (g, r, tint, deg) =>
            g.Triangle(SpriteDrawing.At(r, 0.5f, 0f, deg), SpriteDrawing.At(r, 1f, 1f, deg), SpriteDrawing.At(r, 0f, 1f, deg), tint));
    }
}
