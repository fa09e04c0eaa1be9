using System.Numerics;

namespace Ragline.Engine.Rendering;

/// <summary>Small helpers for procedural sprite routines: rotation about a sprite's centre and a few rotated shapes.</summary>
public static class SpriteDrawing
{
    /// <summary>Rotates <paramref name="p"/> clockwise (on the y-down canvas) by <paramref name="degrees"/> about <paramref name="centre"/>.</summary>
    public static Vector2 Rotate(Vector2 p, Vector2 centre, float degrees)
    {
        if (degrees == 0f) return p;
        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        var d = p - centre;
        return centre + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    /// <summary>
    /// A point of the sprite given in unit coordinates of its rect (0,0 top-left, 1,1 bottom-right), rotated with
    /// the sprite. Routines place their details with it.
    /// </summary>
    public static Vector2 At(Rect r, float u, float v, float degrees) => Rotate(new Vector2(r.x + u * r.width, r.y + v * r.height), r.center, degrees);

    /// <summary>A filled ellipse inscribed in <paramref name="r"/>, rotated about its centre.</summary>
    public static void Ellipse(IGraphics g, Rect r, Color32 color, float degrees)
    {
        if (MathF.Abs(r.width - r.height) < 0.5f)
        {
            g.Circle(r.center, r.width * 0.5f, color);
            return;
        }
        const int n = 32;
        Span<Vector2> pts = stackalloc Vector2[n];
        var c = r.center;
        for (int i = 0; i < n; i++)
        {
            float a = i * (MathF.Tau / n);
            pts[i] = Rotate(c + new Vector2(MathF.Cos(a) * r.width * 0.5f, MathF.Sin(a) * r.height * 0.5f), c, degrees);
        }
        g.Polygon(pts, color);
    }

    /// <summary>A filled rounded rectangle (corner radius = <paramref name="roundness"/> × half the shorter side), rotated about its centre.</summary>
    public static void RoundedRect(IGraphics g, Rect r, float roundness, Color32 color, float degrees)
    {
        if (degrees == 0f)
        {
            g.RoundedRect(r, roundness, color);
            return;
        }
        float rad = Math.Clamp(roundness, 0f, 1f) * MathF.Min(r.width, r.height) * 0.5f;
        const int perCorner = 6;
        Span<Vector2> pts = stackalloc Vector2[4 * (perCorner + 1)];
        var c = r.center;
        // corner centres, clockwise from top-right, with the start angle of each quarter arc
        Span<Vector2> centres = stackalloc Vector2[]
        {
            new(r.x + r.width - rad, r.y + rad), new(r.x + r.width - rad, r.y + r.height - rad),
            new(r.x + rad, r.y + r.height - rad), new(r.x + rad, r.y + rad),
        };
        int k = 0;
        for (int corner = 0; corner < 4; corner++)
        {
            float a0 = -90f + corner * 90f;
            for (int i = 0; i <= perCorner; i++)
            {
                float a = (a0 + 90f * i / perCorner) * (MathF.PI / 180f);
                pts[k++] = Rotate(centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad, c, degrees);
            }
        }
        g.Polygon(pts, color);
    }

    /// <summary>A vertical gradient over <paramref name="r"/>, rotated about its centre (drawn in bands when rotated).</summary>
    public static void Gradient(IGraphics g, Rect r, Color32 top, Color32 bottom, float degrees)
    {
        if (degrees == 0f)
        {
            g.GradientVertical(r, top, bottom);
            return;
        }
        const int bands = 12;
        float h = r.height / bands;
        for (int i = 0; i < bands; i++)
        {
            var centre = At(r, 0.5f, (i + 0.5f) / bands, degrees);
            // a hair of overlap hides the seams between bands
            g.RectRotated(centre, new Vector2(r.width, h + 0.6f), degrees, Color.Lerp(top, bottom, (i + 0.5f) / bands));
        }
    }

    /// <summary>The colour multiplied channel by channel (alpha kept).</summary>
    public static Color32 Shade(Color32 c, float factor) => new(
        (byte)Math.Clamp((int)(c.r * factor), 0, 255),
        (byte)Math.Clamp((int)(c.g * factor), 0, 255),
        (byte)Math.Clamp((int)(c.b * factor), 0, 255),
        c.a);
}
