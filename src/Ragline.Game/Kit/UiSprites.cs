/*
 * Draws the user interface's pictures with vector shapes and registers each drawing under a sprite
 * name. One run of RegisterAll hands the library a lambda per name, and the shapes are drawn when
 * a lambda is later called with a graphics target, a rectangle and a tint. The lambdas share small
 * helpers: A fades a colour by the tint's alpha, Round turns a pixel radius into a roundness
 * fraction, Square fits an icon into any rectangle, and Arc, Star and Burst build curves and
 * spikes from lines and triangles. RegisterWeaponIconSizes is a separate step that needs Storage
 * to be loaded.
 */
using System.Numerics;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.Kit;

/// <summary>
/// The procedural art of the screens, registered by sprite name: panels, buttons, cards, icons, the coin, the
/// logo and the loading bar. Every picture honours the tint's alpha so it fades with its screen; icons are drawn in
/// the tint so a caller colours them.
/// </summary>
public static class UiSprites
{
    /// <summary>
    /// Set by the first RegisterAll call and not cleared here, so later calls return before
    /// registering anything.
    /// </summary>
    private static bool registered;

    /// <summary>Natural size of the weapon icons (the starting-weapon cards make them pixel-perfect, then scale them).</summary>
    public static readonly Vector2 WeaponIconSize = new(180f, 90f);

    /// <summary>
    /// In each lambda g is the target, r the rectangle to fill and t the tint. Shapes are painted
    /// in call order, so shadows and bases come first and highlights or cut-out details last;
    /// swapping them hides the detail.
    /// </summary>
    public static void RegisterAll()
    {
        if (registered) return;
        registered = true;

        Register("ui_panel", (g, r, t) =>
        {
            // Round converts pixels to a fraction because RoundedRect takes roundness, not a
            // radius. A radius of 14 on a 200 by 56 rectangle gives 2 * 14 / 56 = 0.5, and one of
            // 28 or more gives 1, a full half-circle end.
            float rd = Round(r, UiTheme.Corner);
            g.RoundedRect(new Rect(r.x, r.y + 6, r.width, r.height), rd, A(new Color32(0, 0, 0, 90), t));
            g.RoundedRect(r, rd, t);
            // The sheen along the top is a fifth of the panel's height, capped at 30 pixels, a cap
            // reached at a height of 150. Its roundness is worked out for the full 30 pixels, so
            // on shorter panels the corners shrink with the strip.
            g.RoundedRect(new Rect(r.x + 6, r.y + 5, r.width - 12, MathF.Min(30f, r.height * 0.2f)), Round(new Rect(0, 0, r.width - 12, 30), 12f), A(new Color32(255, 255, 255, 9), t));
            g.RoundedRectOutline(r, rd, 2f, A(UiTheme.PanelLine, t));
        });
        Register("ui_button", (g, r, t) =>
        {
            float rd = Round(r, UiTheme.Corner * 0.8f);
            // The face is 5 pixels shorter than the rectangle and the darker copy sits 5 pixels
            // lower, so together they fill it exactly and a 5 pixel lip shows below the face.
            var face = new Rect(r.x, r.y, r.width, r.height - 5f);
            g.RoundedRect(new Rect(r.x, r.y + 5f, r.width, r.height - 5f), rd, SpriteDrawing.Shade(t, 0.55f));
            g.RoundedRect(face, rd, t);
            g.RoundedRect(new Rect(face.x + 5, face.y + 4, face.width - 10, face.height * 0.42f), Round(new Rect(0, 0, face.width - 10, face.height * 0.42f), 10f), A(new Color32(255, 255, 255, 38), t));
        });
        Register("ui_row", (g, r, t) =>
        {
            float rd = Round(r, 14f);
            g.RoundedRect(r, rd, t);
            // The extra factor of 0.7 makes this outline fainter than the one on ui_panel.
            g.RoundedRectOutline(r, rd, 2f, A(UiTheme.PanelLine, t, 0.7f));
        });
        Register("ui_shade", (g, r, t) => g.GradientVertical(r, A(new Color32(14, 17, 32, 200), t), A(new Color32(6, 8, 16, 235), t)));
        Register("ui_vignette", (g, r, t) =>
        {
            // The top and bottom bands take 30% of the height each, leaving the middle 40%
            // untouched. Both gradients end in the same blue with alpha 0, so only the opacity
            // changes and not the hue.
            float band = r.height * 0.3f;
            g.GradientVertical(new Rect(r.x, r.y, r.width, band), A(new Color32(8, 10, 22, 210), t), A(new Color32(8, 10, 22, 0), t));
            g.GradientVertical(new Rect(r.x, r.y + r.height - band, r.width, band), A(new Color32(8, 10, 22, 0), t), A(new Color32(8, 10, 22, 220), t));
        });
        Register("ui_glow", (g, r, t) =>
        {
            float rad = MathF.Min(r.width, r.height) * 0.5f;
            // Six discs, from the full radius down to a sixth of it, each at 12% of the tint's
            // alpha. They overlap towards the middle, so with ordinary alpha blending an opaque
            // tint builds up to a little over half opacity at the centre and fades outwards in
            // steps.
            for (int i = 6; i >= 1; i--) g.Circle(r.center, rad * i / 6f, A(t, 0.12f));
        });
        Register("ui_divider", (g, r, t) => g.Rect(new Rect(r.x, r.center.Y - 1f, r.width, 2f), A(t, 0.6f)));
        // A roundness of 1 makes both ends half circles at any size, so no pixel radius is needed.
        Register("ui_pill", (g, r, t) => g.RoundedRect(r, 1f, t));
        Register("ui_ribbon", (g, r, t) =>
        {
            // The folded tails are drawn before the band, which starts half a notch in and so
            // covers their inner points. With a height of 40 the notch is 20 and the band is inset
            // by 10 on each side.
            float notch = r.height * 0.5f;
            var dark = SpriteDrawing.Shade(t, 0.6f);
            g.Triangle(new Vector2(r.x, r.y + 10), new Vector2(r.x + notch, r.center.Y + 5), new Vector2(r.x, r.y + r.height + 10), dark);
            g.Triangle(new Vector2(r.x + r.width, r.y + 10), new Vector2(r.x + r.width, r.y + r.height + 10), new Vector2(r.x + r.width - notch, r.center.Y + 5), dark);
            g.Rect(new Rect(r.x + notch * 0.5f, r.y, r.width - notch, r.height), t);
            g.Rect(new Rect(r.x + notch * 0.5f, r.y + 4, r.width - notch, 3), A(new Color32(255, 255, 255, 60), t));
        });

        // cards of the starting-weapon list and the backpack
        Register("khung_nho", (g, r, t) =>
        {
            float rd = Round(r, 14f);
            // Only the tint's alpha is used on this card; its fill and outline keep their own
            // colours whatever tint is passed.
            g.RoundedRect(r, rd, A(new Color32(24, 29, 52, 240), t));
            g.RoundedRectOutline(r, rd, 2f, A(UiTheme.PanelLine, t));
        });
        Register("khung_nho_chon", (g, r, t) =>
        {
            float rd = Round(r, 14f);
            g.RoundedRect(r, rd, A(new Color32(58, 50, 30, 245), t));
            g.RoundedRectOutline(r, rd, 4f, A(UiTheme.Gold, t));
            // The tick badge is placed in fixed pixels from the top right corner, so it keeps its
            // size on any card. It covers 7 to 29 pixels in from the right edge, and the three
            // tick points below are measured from the same corner.
            g.Circle(new Vector2(r.x + r.width - 18, r.y + 18), 11f, A(UiTheme.Gold, t));
            g.Line(new Vector2(r.x + r.width - 24, r.y + 18), new Vector2(r.x + r.width - 19, r.y + 23), 3f, A(UiTheme.Ink, t));
            g.Line(new Vector2(r.x + r.width - 19, r.y + 23), new Vector2(r.x + r.width - 12, r.y + 13), 3f, A(UiTheme.Ink, t));
        });
        Register("no_weapon_sprite", (g, r, t) => Fist(g, r, t));

        Register("coin", (g, r, t) =>
        {
            var c = r.center;
            float rad = MathF.Min(r.width, r.height) * 0.5f;
            // The darker disc sits a tenth of the radius lower and shows as a rim under the face.
            // It therefore reaches slightly below the square that the face fits in. The coin has
            // its own colours and takes only alpha from the tint.
            g.Circle(c + new Vector2(0, rad * 0.1f), rad, A(new Color32(176, 112, 10, 255), t));
            g.Circle(c, rad, A(new Color32(255, 196, 40, 255), t));
            g.Ring(c, rad * 0.62f, rad * 0.76f, A(new Color32(214, 146, 18, 255), t));
            g.Rect(new Rect(c.X - rad * 0.1f, c.Y - rad * 0.38f, rad * 0.2f, rad * 0.76f), A(new Color32(214, 146, 18, 255), t));
            g.Circle(c + new Vector2(-rad * 0.45f, -rad * 0.45f), rad * 0.16f, A(new Color32(255, 246, 190, 200), t));
        });
        Register("heart", (g, r, t) => Heart(g, r, t));

        Register("icon_video", (g, r, t) =>
        {
            var s = Square(r, 0.8f);
            g.RoundedRect(new Rect(s.x, s.y + s.height * 0.18f, s.width, s.height * 0.64f), 0.35f, t);
            var c = s.center;
            float k = s.width * 0.16f;
            // The play mark is painted over the body in the theme's ink colour, faded with the
            // tint, instead of being cut out of it.
            g.Triangle(c + new Vector2(-k * 0.8f, -k), c + new Vector2(-k * 0.8f, k), c + new Vector2(k * 1.1f, 0), A(UiTheme.Ink, t));
        });
        Register("icon_gear", (g, r, t) =>
        {
            var c = r.center;
            float rad = MathF.Min(r.width, r.height) * 0.36f;
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                // The angle is in radians for Cos and Sin but passed on in degrees. Teeth stand
                // every 45 degrees, and a square turned by such a step looks the same whichever
                // way the rotation runs.
                g.RectRotated(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad, new Vector2(rad * 0.45f, rad * 0.45f), a * 180f / MathF.PI, t);
            }
            // Drawn last, the ring joins the inner parts of the teeth and leaves the hole inside
            // 0.4 of the radius open.
            g.Ring(c, rad * 0.4f, rad * 0.95f, t);
        });
        Register("icon_exit", (g, r, t) =>
        {
            var s = Square(r, 0.7f);
            // The lower limit keeps thin strokes visible on small icons: a 40 pixel rectangle
            // gives a 28 pixel square, whose 8% is 2.24, so 3 is used. The other icons' stroke
            // widths follow the same pattern.
            g.RectOutline(new Rect(s.x, s.y, s.width * 0.55f, s.height), MathF.Max(3f, s.width * 0.08f), t);
            var y = s.center.Y;
            // The shaft stops at 0.92 of the width, short of the arrow tip at 1.0, so that its
            // blunt end stays hidden inside the head.
            g.Line(new Vector2(s.x + s.width * 0.3f, y), new Vector2(s.x + s.width * 0.92f, y), MathF.Max(3f, s.width * 0.09f), t);
            g.Triangle(new Vector2(s.x + s.width, y), new Vector2(s.x + s.width * 0.75f, y - s.height * 0.2f), new Vector2(s.x + s.width * 0.75f, y + s.height * 0.2f), t);
        });
        Register("icon_share", (g, r, t) =>
        {
            var s = Square(r, 0.7f);
            var a = new Vector2(s.x + s.width * 0.18f, s.center.Y);
            var b = new Vector2(s.x + s.width * 0.8f, s.y + s.height * 0.18f);
            var c = new Vector2(s.x + s.width * 0.8f, s.y + s.height * 0.82f);
            float w = MathF.Max(2.5f, s.width * 0.07f);
            g.Line(a, b, w, t);
            g.Line(a, c, w, t);
            g.Circle(a, s.width * 0.15f, t);
            g.Circle(b, s.width * 0.15f, t);
            g.Circle(c, s.width * 0.15f, t);
        });
        Register("icon_pause", (g, r, t) =>
        {
            var s = Square(r, 0.5f);
            g.RoundedRect(new Rect(s.x + s.width * 0.1f, s.y, s.width * 0.28f, s.height), 0.4f, t);
            g.RoundedRect(new Rect(s.x + s.width * 0.62f, s.y, s.width * 0.28f, s.height), 0.4f, t);
        });
        Register("icon_play", (g, r, t) =>
        {
            var s = Square(r, 0.55f);
            g.Triangle(new Vector2(s.x + s.width * 0.15f, s.y), new Vector2(s.x + s.width * 0.15f, s.y + s.height), new Vector2(s.x + s.width, s.center.Y), t);
        });
        Register("icon_home", (g, r, t) =>
        {
            var s = Square(r, 0.66f);
            g.Triangle(new Vector2(s.center.X, s.y), new Vector2(s.x - s.width * 0.05f, s.y + s.height * 0.48f), new Vector2(s.x + s.width * 1.05f, s.y + s.height * 0.48f), t);
            // The walls start at 0.46 of the height while the roof ends at 0.48, and this small
            // overlap prevents a seam between them.
            g.Rect(new Rect(s.x + s.width * 0.14f, s.y + s.height * 0.46f, s.width * 0.72f, s.height * 0.54f), t);
            g.Rect(new Rect(s.center.X - s.width * 0.1f, s.y + s.height * 0.68f, s.width * 0.2f, s.height * 0.32f), A(UiTheme.Ink, t));
        });
        Register("icon_replay", (g, r, t) =>
        {
            var c = r.center;
            float rad = MathF.Min(r.width, r.height) * 0.28f;
            float w = MathF.Max(3f, rad * 0.28f);
            // The arc runs anticlockwise from 40 to 320 degrees, which leaves an 80 degree gap on
            // the right for the arrow.
            Arc(g, c, rad, 40f, 320f, w, t);
            // Must match the start angle of the arc above, and the minus on Sin must match the one
            // in Arc, or the arrowhead leaves the end of the stroke.
            float a = 40f * MathF.PI / 180f;
            var tip = c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * rad;
            g.Triangle(tip + new Vector2(-rad * 0.5f, -rad * 0.05f), tip + new Vector2(rad * 0.35f, -rad * 0.45f), tip + new Vector2(rad * 0.25f, rad * 0.4f), t);
        });
        Register("icon_next", (g, r, t) =>
        {
            var s = Square(r, 0.5f);
            for (int i = 0; i < 2; i++)
            {
                // The first arrow covers 0 to 0.55 of the width and the second 0.45 to 1.0, so
                // they overlap by a tenth and fill the square exactly.
                float x = s.x + i * s.width * 0.45f;
                g.Triangle(new Vector2(x, s.y), new Vector2(x, s.y + s.height), new Vector2(x + s.width * 0.55f, s.center.Y), t);
            }
        });
        Register("icon_backpack", (g, r, t) =>
        {
            var s = Square(r, 0.7f);
            // The handle is drawn before the bag, whose body hides the lower part of the ring and
            // leaves a loop on top.
            g.Ring(new Vector2(s.center.X, s.y + s.height * 0.2f), s.width * 0.14f, s.width * 0.22f, t);
            g.RoundedRect(new Rect(s.x + s.width * 0.08f, s.y + s.height * 0.22f, s.width * 0.84f, s.height * 0.78f), 0.45f, t);
            g.RoundedRect(new Rect(s.x + s.width * 0.26f, s.y + s.height * 0.55f, s.width * 0.48f, s.height * 0.28f), 0.4f, A(UiTheme.Ink, t, 0.45f));
        });
        Register("icon_star", (g, r, t) => Star(g, r.center, MathF.Min(r.width, r.height) * 0.46f, t));
        Register("icon_sound", (g, r, t) =>
        {
            var s = Square(r, 0.66f);
            g.Rect(new Rect(s.x, s.y + s.height * 0.34f, s.width * 0.22f, s.height * 0.32f), t);
            g.Triangle(new Vector2(s.x + s.width * 0.12f, s.center.Y), new Vector2(s.x + s.width * 0.5f, s.y + s.height * 0.08f), new Vector2(s.x + s.width * 0.5f, s.y + s.height * 0.92f), t);
            float w = MathF.Max(2.5f, s.width * 0.07f);
            // Both waves are centred on the wide end of the speaker cone. The outer one reaches
            // 0.5 + 0.42 = 0.92 of the width, so it stays inside the square.
            Arc(g, new Vector2(s.x + s.width * 0.5f, s.center.Y), s.width * 0.22f, -45f, 45f, w, t);
            Arc(g, new Vector2(s.x + s.width * 0.5f, s.center.Y), s.width * 0.42f, -45f, 45f, w, t);
        });
        Register("icon_music", (g, r, t) =>
        {
            var s = Square(r, 0.66f);
            float w = MathF.Max(3f, s.width * 0.09f);
            var a = new Vector2(s.x + s.width * 0.36f, s.y + s.height * 0.12f);
            var b = new Vector2(s.x + s.width * 0.9f, s.y);
            g.Line(a, new Vector2(a.X, s.y + s.height * 0.8f), w, t);
            g.Line(b, new Vector2(b.X, s.y + s.height * 0.68f), w, t);
            g.Line(a, b, w * 1.6f, t);
            g.Circle(new Vector2(a.X - s.width * 0.14f, s.y + s.height * 0.82f), s.width * 0.16f, t);
            g.Circle(new Vector2(b.X - s.width * 0.14f, s.y + s.height * 0.7f), s.width * 0.16f, t);
        });
        Register("icon_language", (g, r, t) =>
        {
            var c = r.center;
            float rad = MathF.Min(r.width, r.height) * 0.34f;
            float w = MathF.Max(2.5f, rad * 0.14f);
            g.Ring(c, rad - w, rad, t);
            g.Line(c + new Vector2(-rad, 0), c + new Vector2(rad, 0), w, t);
            g.Line(c + new Vector2(0, -rad), c + new Vector2(0, rad), w, t);
            // The left meridian belongs to a circle centred on the right: its nearest point lies
            // at 0.9 - 1.1 = -0.2 of the radius from the middle. The next line mirrors it, so the
            // offset and the angles have to change in pairs.
            Arc(g, c + new Vector2(rad * 0.9f, 0), rad * 1.1f, 140f, 220f, w, t);
            Arc(g, c - new Vector2(rad * 0.9f, 0), rad * 1.1f, -40f, 40f, w, t);
        });
        Register("icon_close", (g, r, t) =>
        {
            var s = Square(r, 0.46f);
            float w = MathF.Max(3f, s.width * 0.18f);
            g.Line(new Vector2(s.x, s.y), new Vector2(s.x + s.width, s.y + s.height), w, t);
            g.Line(new Vector2(s.x + s.width, s.y), new Vector2(s.x, s.y + s.height), w, t);
        });
        Register("icon_wifi_off", (g, r, t) =>
        {
            var s = Square(r, 0.8f);
            var c = new Vector2(s.center.X, s.y + s.height * 0.85f);
            float w = MathF.Max(3f, s.width * 0.07f);
            // Three quarter arcs with radii of 0.22, 0.44 and 0.66 of the width open upwards from
            // the dot near the bottom of the square.
            for (int i = 1; i <= 3; i++) Arc(g, c, s.width * 0.22f * i, 45f, 135f, w, t);
            g.Circle(c, w * 1.1f, t);
            // The slash goes on last, over the arcs, and keeps the theme's danger colour; the tint
            // only fades it.
            g.Line(new Vector2(s.x, s.y), new Vector2(s.x + s.width, s.y + s.height), w * 1.3f, A(UiTheme.Danger, t));
        });
        Register("icon_kill", (g, r, t) =>
        {
            // a fallen stickman
            var s = Square(r, 0.78f);
            float w = MathF.Max(2.5f, s.width * 0.08f);
            // The trunk, legs and arm all hang from hip and neck, so moving either point moves the
            // limbs attached to it.
            var hip = new Vector2(s.x + s.width * 0.55f, s.y + s.height * 0.78f);
            var neck = new Vector2(s.x + s.width * 0.22f, s.y + s.height * 0.62f);
            g.Line(hip, neck, w, t);
            g.Circle(neck + new Vector2(-s.width * 0.1f, -s.height * 0.06f), s.width * 0.12f, t);
            g.Line(hip, new Vector2(s.x + s.width, s.y + s.height * 0.7f), w, t);
            g.Line(hip, new Vector2(s.x + s.width * 0.9f, s.y + s.height * 0.95f), w, t);
            g.Line(neck + new Vector2(s.width * 0.1f, s.height * 0.04f), new Vector2(s.x + s.width * 0.4f, s.y + s.height * 0.35f), w, t);
        });
        Register("icon_damage", (g, r, t) =>
        {
            var c = r.center;
            float rad = MathF.Min(r.width, r.height) * 0.44f;
            // Eight spikes, with the valleys at half the outer radius.
            Burst(g, c, rad, rad * 0.5f, 8, t);
        });
        Register("icon_headshot", (g, r, t) =>
        {
            var c = r.center;
            float rad = MathF.Min(r.width, r.height) * 0.34f;
            float w = MathF.Max(2.5f, rad * 0.14f);
            g.Ring(c, rad - w, rad, t);
            g.Circle(c, rad * 0.22f, t);
            // Each hair runs from 1.3 to 0.5 of the radius, crossing the ring but stopping short
            // of the centre dot. The outer end is 1.3 * 0.34 = 0.442 of the shorter side from the
            // centre, so it stays within the rectangle.
            g.Line(c + new Vector2(0, -rad * 1.3f), c + new Vector2(0, -rad * 0.5f), w, t);
            g.Line(c + new Vector2(0, rad * 1.3f), c + new Vector2(0, rad * 0.5f), w, t);
            g.Line(c + new Vector2(-rad * 1.3f, 0), c + new Vector2(-rad * 0.5f, 0), w, t);
            g.Line(c + new Vector2(rad * 1.3f, 0), c + new Vector2(rad * 0.5f, 0), w, t);
        });
        Register("icon_flag", (g, r, t) =>
        {
            var s = Square(r, 0.7f);
            float w = MathF.Max(3f, s.width * 0.08f);
            g.Line(new Vector2(s.x + s.width * 0.15f, s.y), new Vector2(s.x + s.width * 0.15f, s.y + s.height), w, t);
            // The points live on the stack, so building the pennant allocates no array each time
            // it is drawn.
            Span<Vector2> flag = stackalloc Vector2[] { new(s.x + s.width * 0.15f, s.y), new(s.x + s.width, s.y + s.height * 0.25f), new(s.x + s.width * 0.15f, s.y + s.height * 0.5f) };
            g.Polygon(flag, t);
        });

        // options toggles
        Register("toggle_track", (g, r, t) =>
        {
            // The shadow lies 3 pixels lower and is drawn first, so it shows only along the bottom
            // edge of an opaque track.
            g.RoundedRect(new Rect(r.x, r.y + 3, r.width, r.height), 1f, A(new Color32(0, 0, 0, 90), t));
            g.RoundedRect(r, 1f, t);
        });
        Register("toggle_knob", (g, r, t) =>
        {
            float rad = MathF.Min(r.width, r.height) * 0.5f;
            g.Circle(r.center + new Vector2(0, 3), rad, A(new Color32(0, 0, 0, 80), t));
            g.Circle(r.center, rad, t);
            g.Circle(r.center + new Vector2(-rad * 0.3f, -rad * 0.3f), rad * 0.3f, A(new Color32(255, 255, 255, 120), t));
        });

        // the splash and the loader
        Register("logo_stickman", (g, r, t) => Stickman(g, r, t));
        Register("loader_frame", (g, r, t) =>
        {
            g.RoundedRect(r, 1f, A(new Color32(0, 0, 0, 140), t));
            g.RoundedRectOutline(r, 1f, 2f, A(UiTheme.PanelLine, t));
        });
        Register("loader_fill", (g, r, t) =>
        {
            // An empty or nearly empty bar draws nothing, not even a sliver of its rounded ends.
            if (r.width < 1f) return;
            g.RoundedRect(r, 1f, t);
            // The sheen is inset by 4 pixels on each side. A 5 pixel fill would give it a width of
            // -3, which Max turns into 0.
            g.RoundedRect(new Rect(r.x + 4, r.y + 3, MathF.Max(0f, r.width - 8), r.height * 0.35f), 1f, A(new Color32(255, 255, 255, 70), t));
        });
    }

    /// <summary>Gives every catalogue weapon's icon a natural size (for pixel-perfect cards).</summary>
    public static void RegisterWeaponIconSizes()
    {
        // Returns without a trace when the catalogue is not loaded. There is no flag as in
        // RegisterAll, so the method can be called again once loading is done.
        if (!Storage.IsLoaded) return;
        foreach (var w in Storage.instance.weapons)
        {
            // Weapons without a sprite name are skipped, and a size that is already registered is
            // kept, so repeated calls or weapons sharing a sprite do not overwrite it.
            if (string.IsNullOrEmpty(w.sprName) || UISprite.TryGetNativeSize(w.sprName, out _)) continue;
            UISprite.RegisterNativeSize(w.sprName, WeaponIconSize);
        }
    }

    /// <summary>
    /// Adapts the three-argument drawings to the library's callback, whose fourth argument none of
    /// them use.
    /// </summary>
    private static void Register(string name, Action<IGraphics, Rect, Color32> draw) =>
        SpriteLibrary.Register(name, (g, r, t, _) => draw(g, r, t));

    /// <summary><paramref name="c"/> with its alpha multiplied by the tint's (and by <paramref name="k"/>).</summary>
    private static Color32 A(Color32 c, Color32 tint, float k = 1f) => c with { a = (byte)Math.Clamp(c.a * tint.a / 255f * k, 0f, 255f) };

    /// <summary>
    /// Scales a colour's own alpha, for shapes painted in the tint itself. With a tint alpha of 128
    /// and k of 0.6 this gives 76; passing the tint as both colour and tint to the other overload
    /// would apply its alpha twice and give 38.
    /// </summary>
    private static Color32 A(Color32 c, float k) => c with { a = (byte)Math.Clamp(c.a * k, 0f, 255f) };

    /// <summary>
    /// Converts a Color to Color32 first, so theme colours of that type go through the same alpha
    /// arithmetic.
    /// </summary>
    private static Color32 A(Color c, Color32 tint, float k = 1f) => A((Color32)c, tint, k);

    /// <summary>The roundness that gives <paramref name="r"/> corners of <paramref name="radius"/> pixels.</summary>
    private static float Round(Rect r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.width, r.height)), 0f, 1f);

    /// <summary>The centred square of <paramref name="k"/> × the shorter side.</summary>
    private static Rect Square(Rect r, float k)
    {
        // Using the shorter side keeps icons undistorted in wide or tall rectangles: 200 by 100
        // with k of 0.7 gives a centred 70 pixel square.
        float s = MathF.Min(r.width, r.height) * k;
        return Rect.FromCenter(r.center, new Vector2(s, s));
    }

    /// <summary>An arc of a circle as a thick polyline; angles in degrees, anticlockwise from the right, as seen on screen.</summary>
    private static void Arc(IGraphics g, Vector2 c, float radius, float fromDeg, float toDeg, float width, Color32 t)
    {
        // One segment for about every 12 degrees, and at least four: 280 degrees gives 23 and 90
        // gives 7. The minimum also keeps the division by steps below from being by zero.
        int steps = Math.Max(4, (int)(MathF.Abs(toDeg - fromDeg) / 12f));
        Vector2 prev = default;
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            // Screen y grows downwards, so Sin is negated to make larger angles turn
            // anticlockwise.
            var p = c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * radius;
            // The first pass only stores the starting point, so the default value of prev is never
            // drawn.
            if (i > 0) g.Line(prev, p, width, t);
            prev = p;
        }
    }

    /// <summary>
    /// Draws a five-pointed star as ten triangles around the centre, since its outline is concave.
    /// </summary>
    private static void Star(IGraphics g, Vector2 c, float outer, Color32 t)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, straight up on screen, and moves 36 degrees a step. Even
            // points are tips at the full radius and odd ones valleys at 0.45 of it.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rad = i % 2 == 0 ? outer : outer * 0.45f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rad;
        }
        // The remainder joins point 9 back to point 0 and closes the outline.
        for (int i = 0; i < 10; i++) g.Triangle(c, pts[(i + 1) % 10], pts[i], t);
    }

    /// <summary>
    /// Same fan as Star, but with a chosen number of spikes and inner radius.
    /// </summary>
    private static void Burst(IGraphics g, Vector2 c, float outer, float inner, int points, Color32 t)
    {
        int n = points * 2;
        // Room for 32 points, two per spike, so points must not exceed 16. The damage icon passes
        // 8 and uses 16 of them.
        Span<Vector2> pts = stackalloc Vector2[32];
        for (int i = 0; i < n; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        for (int i = 0; i < n; i++) g.Triangle(c, pts[(i + 1) % n], pts[i], t);
    }

    /// <summary>
    /// Builds the heart from two discs, a downward triangle and a filler, all in one fixed red that
    /// takes only alpha from the tint.
    /// </summary>
    private static void Heart(IGraphics g, Rect r, Color32 t)
    {
        var s = Square(r, 0.8f);
        float rad = s.width * 0.27f;
        var l = new Vector2(s.x + s.width * 0.28f, s.y + s.height * 0.32f);
        var rr = new Vector2(s.x + s.width * 0.72f, s.y + s.height * 0.32f);
        var color = A(new Color32(240, 70, 90, 255), t);
        g.Circle(l, rad, color);
        g.Circle(rr, rad, color);
        g.Triangle(new Vector2(s.x + s.width * 0.02f, s.y + s.height * 0.42f), new Vector2(s.center.X, s.y + s.height * 0.98f), new Vector2(s.x + s.width * 0.98f, s.y + s.height * 0.42f), color);
        // Fills the area between the centres of the two discs, where they and the triangle would
        // otherwise leave a gap near the cleft.
        g.Rect(new Rect(l.X, s.y + s.height * 0.3f, rr.X - l.X, s.height * 0.2f), color);
        g.Circle(l + new Vector2(-rad * 0.3f, -rad * 0.35f), rad * 0.25f, A(new Color32(255, 220, 225, 170), t));
    }

    /// <summary>
    /// Picture for having no weapon: palm, thumb and wrist in fixed skin tones, with only the alpha
    /// coming from the tint.
    /// </summary>
    private static void Fist(IGraphics g, Rect r, Color32 t)
    {
        var s = Square(r, 0.62f);
        var skin = A(new Color32(236, 214, 190, 255), t);
        var line = A(new Color32(60, 50, 46, 255), t);
        var palm = new Rect(s.x + s.width * 0.12f, s.y + s.height * 0.22f, s.width * 0.76f, s.height * 0.6f);
        g.RoundedRect(palm, 0.5f, skin);
        // Three lines at a quarter, half and three quarters of the palm's width mark off four
        // fingers.
        for (int i = 1; i < 4; i++)
        {
            float x = palm.x + palm.width * i / 4f;
            g.Line(new Vector2(x, palm.y + 3), new Vector2(x, palm.y + palm.height * 0.42f), 2.5f, line);
        }
        g.RoundedRect(new Rect(s.x, s.y + s.height * 0.5f, s.width * 0.36f, s.height * 0.22f), 0.8f, skin);
        g.Rect(new Rect(palm.x + palm.width * 0.2f, palm.y + palm.height, palm.width * 0.6f, s.height * 0.2f), skin);
    }

    private static void Stickman(IGraphics g, Rect r, Color32 t)
    {
        // mid-jump kick: drawn in unit space of the rect's shorter side
        float u = MathF.Min(r.width, r.height);
        // Top left corner of the centred square. P scales unit coordinates from here, so in a 200
        // pixel square (0.45, 0.58) lands 90 right and 116 down, and the stroke w is 11 pixels
        // wide.
        var o = new Vector2(r.center.X - u * 0.5f, r.center.Y - u * 0.5f);
        Vector2 P(float x, float y) => o + new Vector2(x, y) * u;
        float w = u * 0.055f;
        var hip = P(0.45f, 0.58f);
        var neck = P(0.56f, 0.3f);
        g.Line(hip, neck, w, t);
        g.Circle(P(0.6f, 0.17f), u * 0.095f, t);
        g.Line(neck, P(0.78f, 0.36f), w, t);
        g.Line(P(0.78f, 0.36f), P(0.92f, 0.24f), w, t);
        g.Line(neck, P(0.36f, 0.38f), w, t);
        g.Line(P(0.36f, 0.38f), P(0.24f, 0.28f), w, t);
        g.Line(hip, P(0.72f, 0.72f), w, t);
        g.Line(P(0.72f, 0.72f), P(0.95f, 0.66f), w, t);
        g.Line(hip, P(0.34f, 0.8f), w, t);
        g.Line(P(0.34f, 0.8f), P(0.18f, 0.95f), w, t);
        // Discs as wide as the stroke round off the places where limbs meet or bend, which would
        // otherwise show notches between the straight lines. The points repeat the coordinates
        // used above, so a moved elbow or knee has to be changed here too.
        Span<Vector2> joints = stackalloc Vector2[] { hip, neck, P(0.78f, 0.36f), P(0.36f, 0.38f), P(0.72f, 0.72f), P(0.34f, 0.8f) };
        foreach (var p in joints) g.Circle(p, w * 0.5f, t);
    }
}
