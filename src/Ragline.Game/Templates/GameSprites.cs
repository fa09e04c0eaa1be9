/*
 * Gives SpriteLibrary a drawing callback under each name listed here, so this art is painted by
 * code into whatever rectangle and tint the caller passes. RegisterAll must run before these names
 * are looked up; it sends each callback through Register, which adapts it to the library's
 * signature. Backgrounds ignore the tint, while the coloured icons and outfits keep fixed colours
 * and use only its alpha. Canvas y grows downwards, so a smaller y is higher on screen.
 */
using System.Numerics;
using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>The game's procedural art, registered by sprite name: backgrounds, the stickman's head, outfits, UI frames and icons.</summary>
public static class GameSprites
{
    private static bool registered;

    public static void RegisterAll()
    {
        // The flag goes up before the work, so a second call returns at once and the library gets
        // each name from here only once.
        if (registered) return;
        registered = true;

        Register("bg0", (g, r, t) => Backgrounds.Factory(g, r));
        Register("bg1", (g, r, t) => Backgrounds.Hills(g, r));
        Register("bg2", (g, r, t) => Backgrounds.City(g, r));
        Register("bg3", (g, r, t) => Backgrounds.Desert(g, r));
        Register("bg4", (g, r, t) => Backgrounds.Ruins(g, r));
        Register("bg5", (g, r, t) => Backgrounds.Menu(g, r));

        Register("stick_head", (g, r, t) => g.Circle(r.center, MathF.Min(r.width, r.height) * 0.5f, t));
        Register("square", (g, r, t) => g.Rect(r, t));
        // the opponents' mark in the colour-blind mode: a square stood on its corner
        Register("diamond", (g, r, t) => g.RectRotated(r.center, new Vector2(r.width, r.height) * 0.7071f, 45f, t));
        // The tint colours only the outline; the fill is a fixed dark blue that takes nine tenths
        // of the tint's alpha, so 255 becomes 229 after truncation.
        Register("panel", (g, r, t) =>
        {
            g.RoundedRect(r, 0.18f, new Color32(20, 22, 34, (byte)(t.a * 0.9f)));
            g.RoundedRectOutline(r, 0.18f, 3f, t);
        });
        // The dark slab goes first, 4 lower, and the face ends 2 short of the rectangle, so 6
        // units of slab show along the bottom edge and 4 of them lie outside the rectangle.
        Register("button", (g, r, t) =>
        {
            g.RoundedRect(new Rect(r.x, r.y + 4, r.width, r.height), 0.35f, SpriteDrawing.Shade(t, 0.55f));
            g.RoundedRect(new Rect(r.x, r.y, r.width, r.height - 2), 0.35f, t);
        });
        Register("round_button", (g, r, t) =>
        {
            float rad = MathF.Min(r.width, r.height) * 0.5f;
            g.Circle(r.center + new Vector2(0, 3), rad, SpriteDrawing.Shade(t, 0.5f));
            g.Circle(r.center, rad, t);
        });
        Register("bar_back", (g, r, t) => g.RoundedRect(r, 0.5f, new Color32(0, 0, 0, (byte)(t.a * 0.6f))));
        Register("bar_fill", (g, r, t) => g.RoundedRect(r, 0.5f, t));
        Register("arrow_left", (g, r, t) => Arrow(g, r, t, -1));
        Register("arrow_right", (g, r, t) => Arrow(g, r, t, 1));
        Register("icon_jump", (g, r, t) =>
        {
            var c = r.center;
            float s = MathF.Min(r.width, r.height) * 0.3f;
            g.Triangle(c + new Vector2(0, -s), c + new Vector2(-s, s * 0.3f), c + new Vector2(s, s * 0.3f), t);
            g.Rect(new Rect(c.X - s * 0.3f, c.Y + s * 0.3f, s * 0.6f, s * 0.7f), t);
        });
        Register("icon_fist", (g, r, t) =>
        {
            var c = r.center;
            float s = MathF.Min(r.width, r.height) * 0.28f;
            g.RoundedRect(new Rect(c.X - s, c.Y - s * 0.8f, s * 2f, s * 1.6f), 0.5f, t);
            g.Rect(new Rect(c.X - s * 0.4f, c.Y + s * 0.8f, s * 0.8f, s * 0.6f), t);
        });
        Register("icon_throw", (g, r, t) =>
        {
            var c = r.center;
            float s = MathF.Min(r.width, r.height) * 0.3f;
            g.Line(c + new Vector2(-s, s), c + new Vector2(s, -s), 6f, t);
            g.Triangle(c + new Vector2(s, -s), c + new Vector2(s * 0.1f, -s), c + new Vector2(s, -s * 0.1f), t);
        });
        Register("icon_heal", (g, r, t) =>
        {
            var c = r.center;
            float s = MathF.Min(r.width, r.height) * 0.3f;
            var red = new Color32(230, 60, 70, t.a);
            g.Rect(new Rect(c.X - s * 0.35f, c.Y - s, s * 0.7f, s * 2f), red);
            g.Rect(new Rect(c.X - s, c.Y - s * 0.35f, s * 2f, s * 0.7f), red);
        });
        Register("icon_immortal", (g, r, t) =>
        {
            var c = r.center;
            float s = MathF.Min(r.width, r.height) * 0.32f;
            var gold = new Color32(255, 210, 60, t.a);
            // The points run round the outline in order, since the polygon joins neighbours;
            // stackalloc keeps this per-draw array off the heap.
            Span<Vector2> shield = stackalloc Vector2[] { c + new Vector2(-s, -s), c + new Vector2(s, -s), c + new Vector2(s * 0.8f, s * 0.4f), c + new Vector2(0, s * 1.1f), c + new Vector2(-s * 0.8f, s * 0.4f) };
            g.Polygon(shield, gold);
        });
        Register("icon_freeze", (g, r, t) =>
        {
            var c = r.center;
            float s = MathF.Min(r.width, r.height) * 0.34f;
            var ice = new Color32(140, 220, 255, t.a);
            // Each line runs through the centre to both sides, so three lines at 0, 60 and 120
            // degrees make six arms.
            for (int i = 0; i < 3; i++)
            {
                float a = i * MathF.PI / 3f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s;
                g.Line(c - d, c + d, 4f, ice);
            }
        });

        // outfits: small decorations drawn on the head
        Register("outfit0", (g, r, t) => { });
        Register("outfit1", (g, r, t) => g.RoundedRect(new Rect(r.x, r.y + r.height * 0.45f, r.width, r.height * 0.4f), 0.4f, new Color32(200, 40, 40, t.a)));
        // The crown reaches down to 75% of the height and the brim starts at 70%, so they overlap
        // and leave no gap.
        Register("outfit2", (g, r, t) =>
        {
            g.Rect(new Rect(r.x + r.width * 0.2f, r.y, r.width * 0.6f, r.height * 0.75f), new Color32(30, 30, 30, t.a));
            g.Rect(new Rect(r.x, r.y + r.height * 0.7f, r.width, r.height * 0.15f), new Color32(30, 30, 30, t.a));
        });
        // Each spike is 0.4 of the width and starts 0.3 after the one before, so neighbours
        // overlap by a tenth and the third ends exactly at the right edge.
        Register("outfit3", (g, r, t) =>
        {
            var gold = new Color32(250, 200, 40, t.a);
            g.Triangle(new Vector2(r.x, r.y + r.height), new Vector2(r.x + r.width * 0.2f, r.y), new Vector2(r.x + r.width * 0.4f, r.y + r.height), gold);
            g.Triangle(new Vector2(r.x + r.width * 0.3f, r.y + r.height), new Vector2(r.x + r.width * 0.5f, r.y), new Vector2(r.x + r.width * 0.7f, r.y + r.height), gold);
            g.Triangle(new Vector2(r.x + r.width * 0.6f, r.y + r.height), new Vector2(r.x + r.width * 0.8f, r.y), new Vector2(r.x + r.width, r.y + r.height), gold);
        });
        // The tip rises 0.6 of the height above the rectangle, so this outfit needs free room over
        // it.
        Register("outfit4", (g, r, t) => g.Triangle(new Vector2(r.x + r.width * 0.1f, r.y + r.height), new Vector2(r.center.X, r.y - r.height * 0.6f), new Vector2(r.x + r.width * 0.9f, r.y + r.height), new Color32(60, 60, 200, t.a)));
        Register("outfit5", (g, r, t) => g.Rect(new Rect(r.x - r.width * 0.1f, r.y + r.height * 0.55f, r.width * 1.2f, r.height * 0.25f), new Color32(240, 240, 240, t.a)));
        Register("outfit6", (g, r, t) => g.Ring(new Vector2(r.center.X, r.y), r.width * 0.35f, r.width * 0.45f, new Color32(255, 230, 90, t.a)));
    }

    /// <summary>
    /// Drops the rotation the library passes, so these sprites are drawn unturned whatever angle
    /// the caller asks for.
    /// </summary>
    private static void Register(string name, Action<IGraphics, Rect, Color32> draw) =>
        SpriteLibrary.Register(name, (g, r, t, rot) => draw(g, r, t));

    /// <summary>
    /// dir is 1 for right and -1 for left and only mirrors x. In a 100 by 100 rectangle s is 30, so
    /// the right arrow has its tip 30 right of the centre and its base 18 left of it.
    /// </summary>
    private static void Arrow(IGraphics g, Rect r, Color32 t, int dir)
    {
        var c = r.center;
        float s = MathF.Min(r.width, r.height) * 0.3f;
        g.Triangle(c + new Vector2(dir * s, 0), c + new Vector2(-dir * s * 0.6f, -s), c + new Vector2(-dir * s * 0.6f, s), t);
    }
}
