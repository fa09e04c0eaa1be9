/*
 * Turns a weapon's look into a stack of flat coloured pieces and paints them through a 2D frame.
 * The first request for a look goes through a cache into the builder, which picks a silhouette by
 * shape name and appends pieces in paint order; the result then works out its own bounds and
 * colours. Drawing maps each piece from weapon units to canvas pixels, so the caller decides
 * place, size, turn and mirroring through the frame alone. The arena renderer supplies a frame
 * from the weapon's transform, while the icon path derives one from the bounds. Because results
 * are cached per look object, a look edited after its first drawing keeps its old art.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Ragline.Engine.Rendering;
using Ragline.Progress;

namespace Ragline.Templates;

/// <summary>
/// The procedural drawing of a weapon, from its catalogue look: a silhouette per <see cref="WeaponLook.shape"/>
/// made of convex pieces in the weapon's own frame (u along the barrel towards the muzzle, v up, in world units,
/// the weapon's centre at the origin), coloured with the look's body, accent and glow colours. The same pieces
/// draw the weapon in the arena and its icon in the shop.
/// </summary>
public static class WeaponArt
{
    /// <summary>
    /// Pieces name a role instead of a colour, so the builder needs no colours and the art resolves
    /// them later. Dark, Light and, without a usable "glow" entry, Glow are derived from the look's
    /// two main colours.
    /// </summary>
    public enum Tone
    {
        Body,
        Accent,
        Glow,
        Dark,
        Light,
    }

    /// <summary>One convex piece: a polygon, or a circle when <see cref="radius"/> is positive.</summary>
    public readonly record struct Piece(Vector2[] points, Tone tone, Vector2 centre = default, float radius = 0f);

    /// <summary>A weapon's pieces, back to front, with their bounds and the muzzle point.</summary>
    public sealed class Art
    {
        /// <summary>
        /// Bounds start inverted so that the first point replaces both ends. They are measured from
        /// the pieces, not taken from the look's length and height, since stocks, grips and
        /// magazines reach beyond those.
        /// </summary>
        public Art(WeaponLook look, List<Piece> pieces, Vector2 muzzle)
        {
            this.look = look;
            this.pieces = pieces.ToArray();
            this.muzzle = muzzle;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in this.pieces)
            {
                // Only circles use the centre; a polygon leaves it at the origin, which must not
                // count towards the bounds. A circle's point array is empty, so the loop below
                // adds nothing for it.
                if (p.radius > 0f)
                {
                    min = Vector2.Min(min, p.centre - new Vector2(p.radius));
                    max = Vector2.Max(max, p.centre + new Vector2(p.radius));
                }
                foreach (var q in p.points)
                {
                    min = Vector2.Min(min, q);
                    max = Vector2.Max(max, q);
                }
            }
            boundsMin = min;
            boundsMax = max;
            body = look.BodyColor32;
            accent = look.AccentColor32;
            // The "glow" entry is used only when it reads as a colour; otherwise the accent moved
            // 35% towards white stands in.
            glow = look.extra.TryGetValue("glow", out var g) && WeaponLook.IsColor(g) ? WeaponLook.ParseColor(g) : Brighten(accent, 0.35f);
            dark = SpriteDrawing.Shade(body, 0.62f);
            light = Brighten(body, 0.3f);
        }

        public WeaponLook look { get; }

        public Piece[] pieces { get; }

        /// <summary>Where the barrel ends, in the weapon's frame.</summary>
        public Vector2 muzzle { get; }

        public Vector2 boundsMin { get; }

        public Vector2 boundsMax { get; }

        internal Color32 body { get; }

        internal Color32 accent { get; }

        internal Color32 glow { get; }

        internal Color32 dark { get; }

        internal Color32 light { get; }

        /// <summary>
        /// Light has no arm of its own and falls to the default, so a new tone would silently come
        /// out light until it is given an arm.
        /// </summary>
        public Color32 ColorOf(Tone t) => t switch
        {
            Tone.Body => body,
            Tone.Accent => accent,
            Tone.Glow => glow,
            Tone.Dark => dark,
            _ => light,
        };
    }

    /// <summary>
    /// Where the weapon's frame lands on the canvas: canvas point = <see cref="origin"/> + u·<see cref="uAxis"/> +
    /// v·<see cref="vAxis"/>, the axes in canvas pixels per world unit.
    /// </summary>
    public readonly record struct Frame(Vector2 origin, Vector2 uAxis, Vector2 vAxis)
    {
        /// <summary>
        /// With origin (100, 50), uAxis (40, 0) and vAxis (0, -40), the point (0.5, 0.25) lands at
        /// (120, 40): half a unit right and a quarter up.
        /// </summary>
        public Vector2 Map(Vector2 p) => origin + uAxis * p.X + vAxis * p.Y;
    }

    /// <summary>
    /// Keyed by reference and weak: two equal looks get separate art, and an entry does not keep
    /// its look alive.
    /// </summary>
    private static readonly ConditionalWeakTable<WeaponLook, Art> Cache = new();

    /// <summary>The pieces of <paramref name="look"/> (built once per look).</summary>
    public static Art For(WeaponLook look) => Cache.GetValue(look, Build);

    /// <summary>Draws <paramref name="art"/> through <paramref name="frame"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public static void Draw(IGraphics g, Art art, in Frame frame, Color32 tint)
    {
        // A fully white tint would leave each channel unchanged, so the multiplication is skipped.
        bool plain = tint == new Color32(255, 255, 255, 255);
        // Circles have a single radius, so this relies on uAxis and vAxis having equal length, as
        // they do in the icon and arena frames.
        float pxPerUnit = frame.vAxis.Length();
        // Allocated once outside the loop, because stack memory is released only on return. Eight
        // slots hold the largest silhouette piece, the blaster body with seven points; points past
        // the eighth would not be drawn, so raise this along with any bigger piece.
        Span<Vector2> scratch = stackalloc Vector2[8];
        foreach (var piece in art.pieces)
        {
            var c = art.ColorOf(piece.tone);
            if (!plain) c = Multiply(c, tint);
            if (piece.radius > 0f)
            {
                g.Circle(frame.Map(piece.centre), piece.radius * pxPerUnit, c);
                continue;
            }
            int n = Math.Min(piece.points.Length, scratch.Length);
            for (int i = 0; i < n; i++) scratch[i] = frame.Map(piece.points[i]);
            if (n == 3) g.Triangle(scratch[0], scratch[1], scratch[2], c);
            else g.Polygon(scratch[..n], c);
        }
    }

    /// <summary>Draws the weapon fitted into <paramref name="rect"/> (as an icon), barrel to the right, turned clockwise by <paramref name="degrees"/>.</summary>
    public static void DrawIcon(IGraphics g, WeaponLook look, Rect rect, Color32 tint, float degrees)
    {
        var art = For(look);
        var size = art.boundsMax - art.boundsMin;
        if (size.X <= 0f || size.Y <= 0f) return;
        // The tighter side decides the scale, leaving 4% free at either end of it. Art of 2 by 0.5
        // units in a 100 by 50 rect gives min(46, 92) = 46, so it covers 92 by 23 pixels. The
        // bounds are those of the unturned weapon, so the angle does not change the scale.
        float k = MathF.Min(rect.width * 0.92f / size.X, rect.height * 0.92f / size.Y);
        var mid = (art.boundsMin + art.boundsMax) * 0.5f;
        float a = degrees * MathF.PI / 180f;
        // Canvas y grows downwards, hence the minus in v. At 0 degrees u is (k, 0) and v is (0,
        // -k); at 90 degrees u is (0, k), so the barrel points down.
        var u = new Vector2(MathF.Cos(a), MathF.Sin(a)) * k;
        var v = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * k;
        // Solves Map(mid) = rect.center for the origin, so the art stays centred and turns about
        // the middle of its bounds, not about the weapon's own origin.
        var origin = rect.center - u * mid.X - v * mid.Y;
        Draw(g, art, new Frame(origin, u, v), tint);
    }

    // ---------------------------------------------------------------- the silhouettes

    private static Art Build(WeaponLook look)
    {
        // The barrel is held to 90% of the length, so at least a tenth remains behind the breech.
        // Length must not be negative, or Math.Clamp throws. With length 1 and barrel 0.4, back is
        // -0.5, breech 0.1 and front 0.5.
        float L = look.length, H = look.height, B = Math.Clamp(look.barrelLength, 0f, look.length * 0.9f);
        float back = -L / 2f, front = L / 2f, breech = front - B;
        var p = new List<Piece>();
        float barrelY, barrelT;
        // A flag is on when its key is present with anything but exactly "0" or "false".
        bool Has(string key) => look.extra.TryGetValue(key, out var v) && v != "0" && v != "false";
        // A missing entry or one that is not a whole number gives the fallback; callers limit the
        // range themselves.
        int Count(string key, int fallback) =>
            look.extra.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : fallback;

        // Order of adding is order of painting, so a later piece covers an earlier one. Grips and
        // barrels go in before the body, which hides their joints. Each case must set barrelY, as
        // it becomes the muzzle height.
        switch (look.shape)
        {
            case "pistol":
                {
                    barrelY = H * 0.2f;
                    barrelT = H * 0.34f;
                    Grip(p, back + 0.04f * L, back + 0.34f * L, -H * 0.3f, H * 1.05f, 0.09f * L);
                    TriggerGuard(p, back + 0.36f * L, -H * 0.3f, H);
                    Box(p, breech - 0.02f, front, barrelY - barrelT / 2f, barrelY + barrelT / 2f, Tone.Dark);
                    // The slide runs over the first quarter of the barrel, so only the remaining
                    // three quarters show.
                    Box(p, back, breech + B * 0.25f, -H * 0.3f, H * 0.5f, Tone.Body);
                    Box(p, back, breech + B * 0.25f, H * 0.36f, H * 0.5f, Tone.Light);
                    // Spans -0.34 H to 0.5 H: level with the top of the body and bulging slightly
                    // below its underside.
                    if (Has("cylinder")) p.Add(new Piece(Array.Empty<Vector2>(), Tone.Accent, new Vector2(back + 0.5f * L, H * 0.08f), H * 0.42f));
                    float slideEnd = breech + B * 0.25f;
                    Box(p, slideEnd - 0.07f * L, slideEnd - 0.02f * L, H * 0.5f, H * 0.64f, Tone.Accent);
                    break;
                }
            case "smg":
                {
                    barrelY = H * 0.12f;
                    barrelT = H * 0.3f;
                    // Reaches 0.16 L behind the back, so the drawn weapon is 1.16 L long.
                    Box(p, back - 0.16f * L, back, -H * 0.05f, H * 0.32f, Tone.Accent);
                    Grip(p, back + 0.12f * L, back + 0.3f * L, -H * 0.35f, H * 0.95f, 0.07f * L);
                    Box(p, back + 0.48f * L, back + 0.62f * L, -H * 1.55f, -H * 0.3f, Tone.Accent);
                    TriggerGuard(p, back + 0.32f * L, -H * 0.35f, H);
                    Box(p, breech - 0.02f, front, barrelY - barrelT / 2f, barrelY + barrelT / 2f, Tone.Dark);
                    Box(p, back, breech, -H * 0.35f, H * 0.5f, Tone.Body);
                    Box(p, back, breech, H * 0.36f, H * 0.5f, Tone.Light);
                    Box(p, breech - 0.12f * L, breech - 0.04f * L, H * 0.5f, H * 0.7f, Tone.Accent);
                    break;
                }
            case "shotgun":
                {
                    barrelY = H * 0.15f;
                    barrelT = H * 0.42f;
                    Stock(p, back, back + 0.3f * L, H, Tone.Accent);
                    Grip(p, back + 0.3f * L, back + 0.42f * L, -H * 0.3f, H * 0.8f, 0.06f * L);
                    // Barrels share one fixed height, stacked in v. Two of them get 0.21 H each,
                    // and the 6% trimmed from both edges of a strip leaves a visible gap between
                    // neighbours.
                    int barrels = Math.Clamp(Count("barrels", 1), 1, 3);
                    float each = barrelT / barrels;
                    for (int i = 0; i < barrels; i++)
                    {
                        float y0 = barrelY - barrelT / 2f + i * each;
                        Box(p, breech - 0.05f, front, y0 + each * 0.06f, y0 + each * 0.94f, Tone.Dark);
                    }
                    Box(p, back + 0.28f * L, breech, -H * 0.3f, H * 0.5f, Tone.Body);
                    Box(p, back + 0.28f * L, breech, H * 0.36f, H * 0.5f, Tone.Light);
                    // Overlaps the barrel's lower edge by 0.02 H so that no seam shows between
                    // them.
                    Box(p, breech + B * 0.12f, breech + B * 0.62f, barrelY - barrelT / 2f - H * 0.3f, barrelY - barrelT / 2f + H * 0.02f, Tone.Accent);
                    break;
                }
            case "sniper":
                {
                    barrelY = H * 0.16f;
                    barrelT = H * 0.26f;
                    Stock(p, back, back + 0.24f * L, H, Tone.Dark);
                    Grip(p, back + 0.26f * L, back + 0.36f * L, -H * 0.3f, H * 0.85f, 0.05f * L);
                    Box(p, back + 0.42f * L, back + 0.5f * L, -H * 1.1f, -H * 0.3f, Tone.Accent);
                    Box(p, breech - 0.05f, front, barrelY - barrelT / 2f, barrelY + barrelT / 2f, Tone.Dark);
                    Box(p, front - 0.07f * L, front, barrelY - barrelT * 0.8f, barrelY + barrelT * 0.8f, Tone.Dark);
                    // Starts 0.02 L before the stock ends, covering the joint; the shotgun and
                    // rifle bodies do the same.
                    Box(p, back + 0.22f * L, breech, -H * 0.3f, H * 0.5f, Tone.Body);
                    // The lens sits at the tube's mid-height, H, on its front end. The scope lifts
                    // the top of the bounds from 0.5 H to 1.25 H, which can make the icon's scale
                    // smaller.
                    if (Has("scope"))
                    {
                        Box(p, back + 0.36f * L, back + 0.42f * L, H * 0.5f, H * 0.75f, Tone.Dark);
                        Box(p, back + 0.55f * L, back + 0.6f * L, H * 0.5f, H * 0.75f, Tone.Dark);
                        Box(p, back + 0.3f * L, back + 0.66f * L, H * 0.75f, H * 1.25f, Tone.Accent);
                        p.Add(new Piece(Array.Empty<Vector2>(), Tone.Glow, new Vector2(back + 0.66f * L, H), H * 0.22f));
                    }
                    break;
                }
            case "launcher":
                {
                    // The tube spans the whole length, so the look's barrel length has no effect
                    // here, and the muzzle lies on the centre line.
                    barrelY = 0f;
                    barrelT = H * 0.8f;
                    Grip(p, back + 0.3f * L, back + 0.42f * L, -H * 0.45f, H * 0.85f, 0.05f * L);
                    Grip(p, back + 0.62f * L, back + 0.7f * L, -H * 0.45f, H * 0.6f, 0.02f * L);
                    Box(p, back, front, -H * 0.5f, H * 0.5f, Tone.Body);
                    Box(p, back, front, H * 0.28f, H * 0.42f, Tone.Light);
                    Box(p, back, back + 0.07f * L, -H * 0.58f, H * 0.58f, Tone.Accent);
                    Box(p, front - 0.09f * L, front, -H * 0.6f, H * 0.6f, Tone.Accent);
                    Box(p, back + 0.4f * L, back + 0.52f * L, H * 0.5f, H * 0.75f, Tone.Dark);
                    // Only the key's presence matters here: with a value that is no colour the
                    // bands still appear, in the brightened accent.
                    if (look.extra.ContainsKey("glow"))
                    {
                        Box(p, back + 0.18f * L, back + 0.24f * L, -H * 0.5f, H * 0.5f, Tone.Glow);
                        Box(p, front - 0.2f * L, front - 0.14f * L, -H * 0.5f, H * 0.5f, Tone.Glow);
                    }
                    break;
                }
            case "blaster":
                {
                    barrelY = H * 0.08f;
                    barrelT = H * 0.34f;
                    Grip(p, back + 0.1f * L, back + 0.3f * L, -H * 0.3f, H * 0.9f, 0.1f * L);
                    Box(p, breech - 0.02f, front - 0.04f * L, barrelY - barrelT / 2f, barrelY + barrelT / 2f, Tone.Dark);
                    // Begins 0.01 L before the dark barrel ends, so the two meet without a gap.
                    Box(p, front - 0.05f * L, front, barrelY - barrelT * 0.75f, barrelY + barrelT * 0.75f, Tone.Glow);
                    p.Add(new Piece(new[]
                    {
                    new Vector2(back, -H * 0.3f), new Vector2(breech - 0.04f * L, -H * 0.3f), new Vector2(breech, -H * 0.05f),
                    new Vector2(breech, H * 0.3f), new Vector2(breech - 0.08f * L, H * 0.5f), new Vector2(back + 0.08f * L, H * 0.5f),
                    new Vector2(back, H * 0.3f),
                }, Tone.Body));
                    // Bars start at 0.30, 0.42 and 0.54 L from the back, whatever the barrel
                    // length. The light strip added next covers their top 0.04 H.
                    for (int i = 0; i < 3; i++)
                    {
                        float x = back + (0.3f + 0.12f * i) * L;
                        Box(p, x, x + 0.05f * L, -H * 0.22f, H * 0.42f, Tone.Glow);
                    }
                    Box(p, back + 0.08f * L, breech - 0.08f * L, H * 0.38f, H * 0.5f, Tone.Light);
                    break;
                }
            // Also catches any shape name not listed above, so an unknown look still draws.
            default: // rifle
                {
                    barrelY = H * 0.14f;
                    barrelT = H * 0.3f;
                    Stock(p, back, back + 0.26f * L, H, Tone.Accent);
                    Grip(p, back + 0.27f * L, back + 0.38f * L, -H * 0.3f, H * 0.85f, 0.05f * L);
                    float magX = back + 0.5f * L;
                    float magDrop = Has("magazine") ? H * 1.45f : H * 1.1f;
                    // The lower edge is shifted forward, giving the magazine its slant. With the
                    // "magazine" flag it ends at -1.75 H in the accent colour, otherwise at -1.4 H
                    // in dark.
                    p.Add(new Piece(new[]
                    {
                    new Vector2(magX, -H * 0.3f), new Vector2(magX + 0.11f * L, -H * 0.3f),
                    new Vector2(magX + 0.15f * L, -H * 0.3f - magDrop), new Vector2(magX + 0.05f * L, -H * 0.3f - magDrop),
                }, Has("magazine") ? Tone.Accent : Tone.Dark));
                    Box(p, breech - 0.05f, front, barrelY - barrelT / 2f, barrelY + barrelT / 2f, Tone.Dark);
                    Box(p, back + 0.24f * L, breech, -H * 0.3f, H * 0.5f, Tone.Body);
                    Box(p, back + 0.24f * L, breech, H * 0.36f, H * 0.5f, Tone.Light);
                    // Added after the barrel and taller than it on both sides, so it wraps the
                    // barrel from 10% to 55% of its length.
                    Box(p, breech + B * 0.1f, breech + B * 0.55f, barrelY - barrelT / 2f - H * 0.2f, barrelY + barrelT / 2f + H * 0.05f, Tone.Body);
                    Box(p, front - 0.06f * L, front - 0.02f * L, barrelY + barrelT / 2f, barrelY + barrelT / 2f + H * 0.25f, Tone.Accent);
                    Box(p, back + 0.42f * L, back + 0.62f * L, H * 0.5f, H * 0.66f, Tone.Dark);
                    break;
                }
        }
        return new Art(look, p, new Vector2(front, barrelY));
    }

    /// <summary>
    /// Takes both u limits first and then both v limits, not two corner points.
    /// </summary>
    private static void Box(List<Piece> p, float u0, float u1, float v0, float v1, Tone tone) =>
        p.Add(new Piece(new[] { new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1) }, tone));

    /// <summary>A grip hanging from the body's underside at <paramref name="top"/>, raked backwards by <paramref name="rake"/>.</summary>
    private static void Grip(List<Piece> p, float u0, float u1, float top, float length, float rake) =>
        p.Add(new Piece(new[] { new Vector2(u0, top), new Vector2(u1, top), new Vector2(u1 - rake, top - length), new Vector2(u0 - rake, top - length * 0.96f) }, Tone.Accent));

    /// <summary>
    /// Sized from the weapon's height alone, so it keeps its proportions on long weapons. Its three
    /// points send it down the triangle path when drawn.
    /// </summary>
    private static void TriggerGuard(List<Piece> p, float u, float top, float h) =>
        p.Add(new Piece(new[] { new Vector2(u, top), new Vector2(u + h * 0.7f, top), new Vector2(u + h * 0.35f, top - h * 0.5f) }, Tone.Dark));

    /// <summary>A shoulder stock from <paramref name="u0"/> (its butt) to <paramref name="u1"/> where it meets the body.</summary>
    private static void Stock(List<Piece> p, float u0, float u1, float h, Tone tone) =>
        p.Add(new Piece(new[] { new Vector2(u0, -h * 0.75f), new Vector2(u1, -h * 0.25f), new Vector2(u1, h * 0.42f), new Vector2(u0, h * 0.38f) }, tone));

    /// <summary>
    /// Moves each channel the fraction k of its way to 255 and drops the remainder: 100 at 0.3
    /// gives 146. Keep k within 0 to 1 so the byte cast cannot overflow; alpha is untouched.
    /// </summary>
    private static Color32 Brighten(Color32 c, float k) =>
        new((byte)(c.r + (255 - c.r) * k), (byte)(c.g + (255 - c.g) * k), (byte)(c.b + (255 - c.b) * k), c.a);

    /// <summary>
    /// Whole-number division rounds down: 200 tinted by 128 gives 100. Alpha is multiplied too, so
    /// a translucent tint fades the weapon.
    /// </summary>
    private static Color32 Multiply(Color32 c, Color32 t) =>
        new((byte)(c.r * t.r / 255), (byte)(c.g * t.g / 255), (byte)(c.b * t.b / 255), (byte)(c.a * t.a / 255));
}
