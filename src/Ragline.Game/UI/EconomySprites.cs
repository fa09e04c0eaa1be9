/*
 * Draws the economy screens' sprites from shapes and registers them by name in SpriteLibrary.
 * RegisterAll covers the fixed names, and RegisterOutfits adds one bust per outfit that has a
 * sprite name. The power-up and mission icons share a badge routine that paints the plate and then
 * calls a Glyph for the symbol. Colours pass through M, which applies the caller's tint, and
 * Tinted does the same for outfit decorations drawn by other routines. Shapes are sized from the
 * rectangle given at draw time, with y growing downwards.
 */
using System.Numerics;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.UI;

/// <summary>
/// The procedural art of the shop, the daily missions and the daily gift: the tab faces "bt" (current) and
/// "bt_select", the power-up and outfit icons the catalogue names, the mission icons "mission0" … "mission6" (by
/// mission type) and the day frame "khung-1". Icons are coloured art multiplied by the tint, so the shop's dark
/// tint of an item not owned gives a silhouette.
/// </summary>
public static class EconomySprites
{
    /// <summary>Natural size of the power-up and outfit icons (the shop makes them pixel-perfect, then scales them).</summary>
    public static readonly Vector2 IconSize = new(160f, 160f);

    /// <summary>Natural size of the mission icons.</summary>
    public static readonly Vector2 MissionIconSize = new(72f, 72f);

    /// <summary>Registers (or registers again: the routines are replaced by the same ones) every sprite of these screens.</summary>
    public static void RegisterAll()
    {
        // The dark plate starts 4 units lower than the face and both are 4 units shorter than r,
        // so together they fill r and a 4-unit lip shows under the face. The order matters: lip,
        // face, then the faint gloss on the upper part.
        Register("bt", (g, r, t) =>
        {
            float rd = Round(r, 14f);
            g.RoundedRect(new Rect(r.x, r.y + 4f, r.width, r.height - 4f), rd, M(new Color32(150, 100, 10, 255), t));
            g.RoundedRect(new Rect(r.x, r.y, r.width, r.height - 4f), rd, M(new Color32(255, 202, 48, 255), t));
            g.RoundedRect(new Rect(r.x + 5f, r.y + 4f, r.width - 10f, r.height * 0.38f), rd, M(new Color32(255, 255, 255, 60), t));
        });
        // Same lip and face geometry as "bt", so a tab keeps its shape when its sprite is swapped;
        // an outline takes the place of the gloss.
        Register("bt_select", (g, r, t) =>
        {
            float rd = Round(r, 14f);
            g.RoundedRect(new Rect(r.x, r.y + 4f, r.width, r.height - 4f), rd, M(new Color32(20, 24, 44, 255), t));
            g.RoundedRect(new Rect(r.x, r.y, r.width, r.height - 4f), rd, M(new Color32(62, 72, 112, 255), t));
            g.RoundedRectOutline(new Rect(r.x, r.y, r.width, r.height - 4f), rd, 2f, M(new Color32(96, 110, 168, 255), t));
        });
        // A frame already registered under this name is kept, unlike the other sprites here, which
        // are registered without a check.
        if (!SpriteLibrary.Has("khung-1"))
        {
            Register("khung-1", (g, r, t) =>
            {
                float rd = Round(r, 16f);
                g.RoundedRect(r, rd, M(new Color32(28, 34, 60, 245), t));
                g.RoundedRectOutline(r, rd, 2f, M(new Color32(70, 82, 134, 255), t));
            });
        }

        // The inner lambda is static and captures nothing: surface, centre, size and tint all come
        // from PowerUpBadge, with s already reduced to fit inside the disc.
        Register("powerup_heal", (g, r, t) => PowerUpBadge(g, r, t, new Color32(214, 52, 70, 255), static (g, c, s, t) =>
        {
            // White times the tint is the tint itself, so the cross takes exactly the colour of t.
            var white = M(new Color32(255, 255, 255, 255), t);
            g.RoundedRect(new Rect(c.X - s * 0.2f, c.Y - s * 0.62f, s * 0.4f, s * 1.24f), 0.3f, white);
            g.RoundedRect(new Rect(c.X - s * 0.62f, c.Y - s * 0.2f, s * 1.24f, s * 0.4f), 0.3f, white);
        }));
        Register("powerup_immortal", (g, r, t) => PowerUpBadge(g, r, t, new Color32(232, 170, 30, 255), static (g, c, s, t) =>
        {
            // The corners run round the outline in order: top left, top right, lower right, bottom
            // tip, lower left. Keep that order when changing them, or the edges would cross.
            Span<Vector2> shield = stackalloc Vector2[]
            {
                c + new Vector2(-s * 0.58f, -s * 0.62f), c + new Vector2(s * 0.58f, -s * 0.62f), c + new Vector2(s * 0.5f, s * 0.15f),
                c + new Vector2(0f, s * 0.72f), c + new Vector2(-s * 0.5f, s * 0.15f),
            };
            g.Polygon(shield, M(new Color32(255, 246, 200, 255), t));
            g.Line(c + new Vector2(0f, -s * 0.5f), c + new Vector2(0f, s * 0.55f), s * 0.12f, M(new Color32(214, 140, 20, 255), t));
        }));
        Register("powerup_freeze", (g, r, t) => PowerUpBadge(g, r, t, new Color32(48, 140, 226, 255), static (g, c, s, t) =>
        {
            var ice = M(new Color32(220, 244, 255, 255), t);
            for (int i = 0; i < 3; i++)
            {
                // Gives 90, 150 and 210 degrees. Each line runs through the centre to both sides,
                // so three lines make six arms.
                float a = i * MathF.PI / 3f + MathF.PI / 2f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.7f;
                g.Line(c - d, c + d, s * 0.12f, ice);
                // The value of e picks one end of the line, and d * e points outwards there. Each
                // barb starts at 0.7 of the arm and ends at 0.9 of it, moved sideways by n, once
                // to each side.
                for (int e = -1; e <= 1; e += 2)
                {
                    var tip = c + d * e;
                    var n = new Vector2(-d.Y, d.X) * 0.28f;
                    g.Line(tip - d * e * 0.3f, tip - d * e * 0.3f + n + d * e * 0.2f, s * 0.08f, ice);
                    g.Line(tip - d * e * 0.3f, tip - d * e * 0.3f - n + d * e * 0.2f, s * 0.08f, ice);
                }
            }
        }));
        // These names must match the ones registered above; a new power-up icon needs an entry
        // here too to get IconSize.
        foreach (string name in new[] { "powerup_heal", "powerup_immortal", "powerup_freeze" }) UISprite.RegisterNativeSize(name, IconSize);

        // The number in the name is the mission type that MissionIcon appends, so renumbering
        // these sprites would change which icon a mission shows.
        Register("mission0", (g, r, t) => MissionBadge(g, r, t, new Color32(200, 60, 60, 255), static (g, c, s, t) =>
        {
            // a crossed-out stickman: kills
            var w = M(new Color32(255, 255, 255, 255), t);
            g.Circle(c + new Vector2(0f, -s * 0.42f), s * 0.2f, w);
            g.Line(c + new Vector2(0f, -s * 0.2f), c + new Vector2(0f, s * 0.25f), s * 0.1f, w);
            g.Line(c + new Vector2(0f, s * 0.25f), c + new Vector2(-s * 0.3f, s * 0.62f), s * 0.1f, w);
            g.Line(c + new Vector2(0f, s * 0.25f), c + new Vector2(s * 0.3f, s * 0.62f), s * 0.1f, w);
            g.Line(c + new Vector2(-s * 0.35f, -s * 0.05f), c + new Vector2(s * 0.35f, -s * 0.05f), s * 0.1f, w);
            // The stroke comes last so that it lies over the figure.
            var x = M(new Color32(255, 210, 60, 255), t);
            g.Line(c + new Vector2(-s * 0.62f, -s * 0.62f), c + new Vector2(s * 0.62f, s * 0.62f), s * 0.12f, x);
        }));
        Register("mission1", (g, r, t) => MissionBadge(g, r, t, new Color32(70, 110, 200, 255), static (g, c, s, t) =>
        {
            // three bullets: shots fired
            for (int i = -1; i <= 1; i++)
            {
                // Centres are 0.42 s apart and a body is 0.26 s wide, which leaves 0.16 s between
                // neighbours, or 0.12 s between the wider rims.
                var b = c + new Vector2(i * s * 0.42f, 0f);
                g.Rect(new Rect(b.X - s * 0.13f, b.Y - s * 0.2f, s * 0.26f, s * 0.62f), M(new Color32(214, 160, 60, 255), t));
                g.Circle(b + new Vector2(0f, -s * 0.2f), s * 0.13f, M(new Color32(240, 210, 150, 255), t));
                g.Rect(new Rect(b.X - s * 0.15f, b.Y + s * 0.34f, s * 0.3f, s * 0.1f), M(new Color32(150, 100, 40, 255), t));
            }
        }));
        Register("mission2", (g, r, t) => MissionBadge(g, r, t, new Color32(60, 160, 90, 255), static (g, c, s, t) =>
        {
            // a cup: levels won
            var gold = M(new Color32(255, 210, 60, 255), t);
            // The parts overlap or touch so that the cup reads as one shape: the bowl reaches 0.15
            // s below the centre, the stem runs from 0.1 s to 0.4 s, and the foot starts at 0.4 s.
            g.Sector(c + new Vector2(0f, -s * 0.35f), s * 0.5f, 0f, 180f, gold);
            g.Rect(new Rect(c.X - s * 0.5f, c.Y - s * 0.55f, s, s * 0.22f), gold);
            g.Rect(new Rect(c.X - s * 0.08f, c.Y + s * 0.1f, s * 0.16f, s * 0.3f), gold);
            g.Rect(new Rect(c.X - s * 0.34f, c.Y + s * 0.4f, s * 0.68f, s * 0.16f), gold);
            g.Ring(c + new Vector2(-s * 0.5f, -s * 0.3f), s * 0.12f, s * 0.2f, gold);
            g.Ring(c + new Vector2(s * 0.5f, -s * 0.3f), s * 0.12f, s * 0.2f, gold);
        }));
        Register("mission3", (g, r, t) => MissionBadge(g, r, t, new Color32(220, 110, 40, 255), static (g, c, s, t) =>
        {
            // a burst: damage dealt
            Span<Vector2> star = stackalloc Vector2[3];
            var col = M(new Color32(255, 236, 120, 255), t);
            for (int i = 0; i < 8; i++)
            {
                // Eight points 45 degrees apart, each with base corners 22.5 degrees to either
                // side. Neighbours share a corner at 0.28 s, and the 0.32 s circle drawn
                // afterwards covers those corners and closes the middle.
                float a0 = i * MathF.PI / 4f, a1 = a0 + MathF.PI / 8f, a2 = a0 - MathF.PI / 8f;
                star[0] = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * s * 0.7f;
                star[1] = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * s * 0.28f;
                star[2] = c + new Vector2(MathF.Cos(a2), MathF.Sin(a2)) * s * 0.28f;
                g.Triangle(star[0], star[1], star[2], col);
            }
            g.Circle(c, s * 0.32f, col);
        }));
        Register("mission4", (g, r, t) => MissionBadge(g, r, t, new Color32(40, 150, 170, 255), static (g, c, s, t) =>
        {
            // speed chevrons: distance moved
            var w = M(new Color32(255, 255, 255, 255), t);
            for (int i = 0; i < 3; i++)
            {
                // The chevrons start at -0.5 s, -0.08 s and 0.34 s from the centre; each is 0.3 s
                // wide, so the last point is at 0.64 s.
                float x = c.X - s * 0.5f + i * s * 0.42f;
                g.Line(new Vector2(x, c.Y - s * 0.45f), new Vector2(x + s * 0.3f, c.Y), s * 0.14f, w);
                g.Line(new Vector2(x + s * 0.3f, c.Y), new Vector2(x, c.Y + s * 0.45f), s * 0.14f, w);
            }
        }));
        Register("mission5", (g, r, t) => MissionBadge(g, r, t, new Color32(120, 90, 200, 255), static (g, c, s, t) =>
        {
            // a gun and an upward arrow: weapons picked up
            var metal = M(new Color32(220, 226, 236, 255), t);
            g.Rect(new Rect(c.X - s * 0.6f, c.Y + s * 0.05f, s * 0.95f, s * 0.22f), metal);
            g.Rect(new Rect(c.X - s * 0.55f, c.Y + s * 0.2f, s * 0.22f, s * 0.38f), metal);
            var gold = M(new Color32(255, 210, 60, 255), t);
            g.Triangle(c + new Vector2(s * 0.45f, -s * 0.7f), c + new Vector2(s * 0.15f, -s * 0.32f), c + new Vector2(s * 0.75f, -s * 0.32f), gold);
            // The shaft is centred under the arrow's tip at 0.45 s and starts 0.02 s above the
            // base of the head, so no seam shows between them.
            g.Rect(new Rect(c.X + s * 0.35f, c.Y - s * 0.34f, s * 0.2f, s * 0.6f), gold);
        }));
        Register("mission6", (g, r, t) => MissionBadge(g, r, t, new Color32(170, 50, 110, 255), static (g, c, s, t) =>
        {
            // a head in the crosshair: head shots
            var w = M(new Color32(255, 255, 255, 255), t);
            g.Circle(c, s * 0.3f, w);
            var red = M(new Color32(255, 80, 80, 255), t);
            g.Ring(c, s * 0.5f, s * 0.6f, red);
            // The four hairs run from 0.75 s to 0.32 s, crossing the ring and stopping just short
            // of the head, whose radius is 0.3 s.
            g.Line(c + new Vector2(-s * 0.75f, 0f), c + new Vector2(-s * 0.32f, 0f), s * 0.1f, red);
            g.Line(c + new Vector2(s * 0.32f, 0f), c + new Vector2(s * 0.75f, 0f), s * 0.1f, red);
            g.Line(c + new Vector2(0f, -s * 0.75f), c + new Vector2(0f, -s * 0.32f), s * 0.1f, red);
            g.Line(c + new Vector2(0f, s * 0.32f), c + new Vector2(0f, s * 0.75f), s * 0.1f, red);
        }));
        // The upper bound must follow the highest mission number registered above.
        for (int i = 0; i <= 6; i++) UISprite.RegisterNativeSize(MissionIcon(i), MissionIconSize);
    }

    /// <summary>The icon of a mission type: "mission" followed by the type's number.</summary>
    public static string MissionIcon(int type) => "mission" + type.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers each catalogue outfit's shop icon (its <see cref="OutfitData.spriteName"/>): a stickman bust wearing it.</summary>
    public static void RegisterOutfits(IEnumerable<OutfitData> outfits)
    {
        foreach (var o in outfits)
        {
            // An outfit with no sprite name has no key to register under, so it is passed over.
            if (string.IsNullOrEmpty(o.spriteName)) continue;
            // The id and the decoration name are worked out once here, and the drawing routine
            // captures them instead of building the string at each draw.
            int id = o.id;
            string decoration = "outfit" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Register(o.spriteName, (g, r, t) => OutfitBust(g, r, t, id, decoration));
            UISprite.RegisterNativeSize(o.spriteName, IconSize);
        }
    }

    private static readonly Color32[] OutfitBacks =
    {
        new(62, 118, 226, 255), new(200, 70, 60, 255), new(40, 160, 120, 255), new(150, 150, 170, 255),
        new(70, 60, 150, 255), new(110, 120, 70, 255), new(220, 160, 40, 255),
    };

    private static void OutfitBust(IGraphics g, Rect r, Color32 t, int id, string decoration)
    {
        var sq = Square(r, 0.92f);
        var c = sq.center;
        float s = sq.width * 0.5f;
        // Backgrounds repeat after seven ids: id 8 gets the same colour as id 1. Ids must not be
        // negative, since the remainder would then be a negative index.
        g.Circle(c, s, M(OutfitBacks[id % OutfitBacks.Length], t));
        g.Circle(c, s * 0.86f, M(new Color32(255, 255, 255, 40), t));
        var ink = M(new Color32(24, 26, 40, 255), t);
        var headCentre = c + new Vector2(0f, -s * 0.22f);
        float head = s * 0.3f;
        // body, shoulders and arms as the fight draws them: flat lines under a round head
        g.Line(headCentre + new Vector2(0f, head), c + new Vector2(0f, s * 0.7f), s * 0.13f, ink);
        g.Line(c + new Vector2(-s * 0.5f, s * 0.62f), c + new Vector2(0f, s * 0.28f), s * 0.12f, ink);
        g.Line(c + new Vector2(s * 0.5f, s * 0.62f), c + new Vector2(0f, s * 0.28f), s * 0.12f, ink);
        g.Circle(headCentre, head, ink);
        // The decoration is given the square that just encloses the head, so changing the head's
        // size or place moves the hat with it.
        var hat = new Rect(headCentre.X - head, headCentre.Y - head, head * 2f, head * 2f);
        // The tint is applied by Tinted, so the colour argument stays white. Passing t there as
        // well could apply it twice: a channel of 128 would fall to 64.
        SpriteLibrary.Draw(decoration, new Tinted(g, t), hat, new Color32(255, 255, 255, 255));
    }

    /// <summary>
    /// Draws a symbol around centre, with size as the unit for its offsets. The badge does not tint
    /// the result, so a glyph must pass its own colours through M.
    /// </summary>
    private delegate void Glyph(IGraphics g, Vector2 centre, float size, Color32 tint);

    /// <summary>
    /// Paints from back to front: shaded disc, face, highlight, glyph. In a 160-unit square s is
    /// 73.6, and the shaded disc, set 0.06 s lower, ends 78 units below the centre, still inside
    /// the 80 available.
    /// </summary>
    private static void PowerUpBadge(IGraphics g, Rect r, Color32 t, Color32 colour, Glyph glyph)
    {
        var sq = Square(r, 0.92f);
        var c = sq.center;
        float s = sq.width * 0.5f;
        g.Circle(c + new Vector2(0f, s * 0.06f), s, M(SpriteDrawing.Shade(colour, 0.55f), t));
        g.Circle(c, s, M(colour, t));
        g.Circle(c + new Vector2(-s * 0.1f, -s * 0.12f), s * 0.8f, M(new Color32(255, 255, 255, 36), t));
        glyph(g, c, s * 0.82f, t);
    }

    /// <summary>
    /// Both plates have the same size and so share one roundness. A 72-unit icon gives a plate of
    /// 69.12 units and a glyph size of about 29.
    /// </summary>
    private static void MissionBadge(IGraphics g, Rect r, Color32 t, Color32 colour, Glyph glyph)
    {
        var sq = Square(r, 0.96f);
        float rd = Round(sq, 12f);
        g.RoundedRect(new Rect(sq.x, sq.y + 3f, sq.width, sq.height), rd, M(SpriteDrawing.Shade(colour, 0.5f), t));
        g.RoundedRect(sq, rd, M(colour, t));
        glyph(g, sq.center, sq.width * 0.42f, t);
    }

    /// <summary>
    /// Adapts the three-argument routines used here to the library's callback, whose fourth
    /// argument is ignored.
    /// </summary>
    private static void Register(string name, Action<IGraphics, Rect, Color32> draw) =>
        SpriteLibrary.Register(name, (g, r, t, _) => draw(g, r, t));

    /// <summary><paramref name="c"/> multiplied by the tint, channel by channel.</summary>
    private static Color32 M(Color32 c, Color32 t) => new(
        (byte)(c.r * t.r / 255), (byte)(c.g * t.g / 255), (byte)(c.b * t.b / 255), (byte)(c.a * t.a / 255));

    /// <summary>
    /// Turns a corner radius in units into a share of half the shorter side: 14 on a side of 56
    /// gives 0.5. Large radii stop at 1, and the floor of 1 avoids dividing by zero on an empty
    /// rectangle.
    /// </summary>
    private static float Round(Rect r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.width, r.height)), 0f, 1f);

    /// <summary>
    /// The largest centred square, scaled by k: a 200 by 100 rectangle with 0.9 gives a square of
    /// 90.
    /// </summary>
    private static Rect Square(Rect r, float k)
    {
        float s = MathF.Min(r.width, r.height) * k;
        return new Rect(r.center.X - s / 2f, r.center.Y - s / 2f, s, s);
    }

    /// <summary>Draws through to another surface with every colour multiplied by a tint (the outfit decorations know only their own colours).</summary>
    private sealed class Tinted : IGraphics
    {
        private readonly IGraphics g;
        private readonly Color32 t;

        public Tinted(IGraphics g, Color32 t)
        {
            this.g = g;
            this.t = t;
        }

        /// <summary>
        /// Members that take no colour go straight to the wrapped surface, so sizes and text
        /// measurements are the same with or without the tint.
        /// </summary>
        public Vector2 Size => g.Size;

        public void Line(Vector2 a, Vector2 b, float thickness, Color32 color) => g.Line(a, b, thickness, M(color, t));

        public void Circle(Vector2 center, float radius, Color32 color) => g.Circle(center, radius, M(color, t));

        public void Ring(Vector2 center, float innerRadius, float outerRadius, Color32 color) => g.Ring(center, innerRadius, outerRadius, M(color, t));

        public void Rect(Rect r, Color32 color) => g.Rect(r, M(color, t));

        public void RectOutline(Rect r, float thickness, Color32 color) => g.RectOutline(r, thickness, M(color, t));

        public void RoundedRect(Rect r, float roundness, Color32 color) => g.RoundedRect(r, roundness, M(color, t));

        public void RoundedRectOutline(Rect r, float roundness, float thickness, Color32 color) => g.RoundedRectOutline(r, roundness, thickness, M(color, t));

        public void RectRotated(Vector2 center, Vector2 size, float degrees, Color32 color) => g.RectRotated(center, size, degrees, M(color, t));

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color32 color) => g.Triangle(a, b, c, M(color, t));

        public void Polygon(ReadOnlySpan<Vector2> points, Color32 color) => g.Polygon(points, M(color, t));

        /// <summary>
        /// Both ends are tinted separately, so the blend between them is tinted as well.
        /// </summary>
        public void GradientVertical(Rect r, Color32 top, Color32 bottom) => g.GradientVertical(r, M(top, t), M(bottom, t));

        public void Sector(Vector2 center, float radius, float startDeg, float endDeg, Color32 color) => g.Sector(center, radius, startDeg, endDeg, M(color, t));

        public void Text(string text, Vector2 position, float fontSize, Color32 color) => g.Text(text, position, fontSize, M(color, t));

        public Vector2 MeasureText(string text, float fontSize) => g.MeasureText(text, fontSize);

        /// <summary>
        /// The clip is set on the wrapped surface itself, so a decoration must pop what it pushes
        /// or later drawing on that surface stays clipped.
        /// </summary>
        public void PushClip(Rect r) => g.PushClip(r);

        public void PopClip() => g.PopClip();
    }
}
