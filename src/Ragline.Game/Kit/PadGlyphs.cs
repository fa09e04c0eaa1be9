using System.Numerics;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;

namespace Ragline.Kit;

/// <summary>
/// The pad's buttons drawn the game's way, for hints: face buttons as coloured discs with their letter, bumpers and
/// triggers as rounded tabs, the d-pad as a cross with the pressed arm lit, sticks as a ring with the push shown,
/// Start and Back as small pills. Sizes are in canvas pixels; <c>size</c> is the glyph's height.
/// </summary>
public static class PadGlyphs
{
    // the face colours most pads print, in the theme's shades so they sit with the rest of the game
    private static readonly Color FaceSouth = UiTheme.Primary;
    private static readonly Color FaceEast = UiTheme.Danger;
    private static readonly Color FaceWest = UiTheme.Secondary;
    private static readonly Color FaceNorth = UiTheme.Gold;
    private static readonly Color Body = new Color32(72, 80, 116, 255);
    private static readonly Color Lit = UiTheme.Gold;

    private enum Shape { Face, Bumper, Trigger, Dpad, Stick, Pill }

    private static Shape ShapeOf(InputBinding b)
    {
        if (b.kind == BindingKind.PadAxis)
            return (PadAxis)b.code is PadAxis.LeftTrigger or PadAxis.RightTrigger ? Shape.Trigger : Shape.Stick;
        return (PadButton)b.code switch
        {
            PadButton.FaceDown or PadButton.FaceRight or PadButton.FaceLeft or PadButton.FaceUp => Shape.Face,
            PadButton.LeftBumper or PadButton.RightBumper => Shape.Bumper,
            PadButton.LeftTrigger or PadButton.RightTrigger => Shape.Trigger,
            PadButton.DpadLeft or PadButton.DpadRight or PadButton.DpadUp or PadButton.DpadDown => Shape.Dpad,
            PadButton.LeftStick or PadButton.RightStick => Shape.Stick,
            _ => Shape.Pill,
        };
    }

    /// <summary>How wide the glyph of <paramref name="b"/> is at height <paramref name="size"/>.</summary>
    public static float Width(InputBinding b, float size) => ShapeOf(b) switch
    {
        Shape.Bumper => size * 1.7f,
        Shape.Trigger => size * 1.4f,
        Shape.Pill => size * 1.5f,
        _ => size,
    };

    /// <summary>Draws the glyph of <paramref name="b"/> with its left edge at <paramref name="left"/>, centred on <paramref name="middleY"/>.</summary>
    public static void Draw(IGraphics g, InputBinding b, float left, float middleY, float size, float alpha)
    {
        float w = Width(b, size);
        var c = new Vector2(left + w / 2f, middleY);
        Color32 Tint(Color col) => col.WithAlpha(col.a * alpha);
        var shadow = Tint(new Color(0f, 0f, 0f, 0.45f));
        switch (ShapeOf(b))
        {
            case Shape.Face:
                {
                    var (fill, letter) = (PadButton)b.code switch
                    {
                        PadButton.FaceDown => (FaceSouth, "A"),
                        PadButton.FaceRight => (FaceEast, "B"),
                        PadButton.FaceLeft => (FaceWest, "X"),
                        _ => (FaceNorth, "Y"),
                    };
                    float r = size / 2f;
                    g.Circle(c + new Vector2(0f, size * 0.06f), r, shadow);
                    g.Circle(c, r, Tint(fill));
                    g.Ring(c, r - size * 0.08f, r, Tint(Color.white.WithAlpha(0.35f)));
                    // the yellow disc takes dark ink; white on it would barely read
                    Label(g, letter, c, size * 0.62f, Tint((PadButton)b.code == PadButton.FaceUp ? UiTheme.Ink : Color.white));
                    break;
                }
            case Shape.Bumper:
            case Shape.Trigger:
                {
                    bool trigger = ShapeOf(b) == Shape.Trigger;
                    float h = trigger ? size : size * 0.7f;
                    var r = Rect.FromCenter(c, new Vector2(w, h));
                    g.RoundedRect(r with { y = r.y + size * 0.06f }, trigger ? 0.7f : 0.9f, shadow);
                    g.RoundedRect(r, trigger ? 0.7f : 0.9f, Tint(Body));
                    g.RoundedRectOutline(r, trigger ? 0.7f : 0.9f, MathF.Max(1f, size * 0.06f), Tint(Color.white.WithAlpha(0.35f)));
                    Label(g, TabName(b), c, size * (trigger ? 0.5f : 0.46f), Tint(Color.white));
                    break;
                }
            case Shape.Dpad:
                {
                    float arm = size * 0.36f;
                    var across = Rect.FromCenter(c, new Vector2(size, arm));
                    var down = Rect.FromCenter(c, new Vector2(arm, size));
                    g.Rect(across with { y = across.y + size * 0.06f }, shadow);
                    g.Rect(down with { y = down.y + size * 0.06f }, shadow);
                    g.Rect(across, Tint(Body));
                    g.Rect(down, Tint(Body));
                    float half = size / 2f;
                    var lit = (PadButton)b.code switch
                    {
                        PadButton.DpadLeft => new Rect(c.X - half, c.Y - arm / 2f, half - arm / 2f, arm),
                        PadButton.DpadRight => new Rect(c.X + arm / 2f, c.Y - arm / 2f, half - arm / 2f, arm),
                        PadButton.DpadUp => new Rect(c.X - arm / 2f, c.Y - half, arm, half - arm / 2f),
                        _ => new Rect(c.X - arm / 2f, c.Y + arm / 2f, arm, half - arm / 2f),
                    };
                    g.Rect(lit, Tint(Lit));
                    break;
                }
            case Shape.Stick:
                {
                    float r = size / 2f;
                    g.Circle(c + new Vector2(0f, size * 0.06f), r, shadow);
                    g.Circle(c, r, Tint(Body));
                    g.Ring(c, r - size * 0.1f, r, Tint(Color.white.WithAlpha(0.55f)));
                    var push = StickPush(b);
                    float cap = size * 0.22f;
                    // a push shows as the cap moved that way and lit; a click (L3, R3) as the cap lit in the middle
                    g.Circle(c + push * (r - cap - size * 0.1f), cap, Tint(Lit));
                    if (push == Vector2.Zero) Label(g, IsLeft(b) ? "L" : "R", c, size * 0.34f, Tint(UiTheme.Ink));
                    break;
                }
            default:
                {
                    var r = Rect.FromCenter(c, new Vector2(w, size * 0.62f));
                    g.RoundedRect(r with { y = r.y + size * 0.06f }, 1f, shadow);
                    g.RoundedRect(r, 1f, Tint(Body));
                    if ((PadButton)b.code == PadButton.Start)
                    {
                        // three short lines, as the menu button is printed on most pads
                        for (int i = -1; i <= 1; i++)
                            g.Rect(Rect.FromCenter(c + new Vector2(0f, i * size * 0.11f), new Vector2(size * 0.42f, size * 0.06f)), Tint(Color.white));
                    }
                    else
                    {
                        g.Triangle(c + new Vector2(-size * 0.24f, 0f), c + new Vector2(size * 0.16f, size * 0.16f), c + new Vector2(size * 0.16f, -size * 0.16f), Tint(Color.white));
                    }
                    break;
                }
        }
    }

    private static string TabName(InputBinding b) => b.kind == BindingKind.PadAxis
        ? ((PadAxis)b.code == PadAxis.LeftTrigger ? "LT" : "RT")
        : InputBinding.PadName((PadButton)b.code);

    private static bool IsLeft(InputBinding b) => b.kind == BindingKind.PadAxis
        ? (PadAxis)b.code is PadAxis.LeftX or PadAxis.LeftY
        : (PadButton)b.code == PadButton.LeftStick;

    /// <summary>Which way the binding pushes its stick, on the canvas (y down); zero for a click.</summary>
    private static Vector2 StickPush(InputBinding b)
    {
        if (b.kind != BindingKind.PadAxis) return Vector2.Zero;
        return (PadAxis)b.code switch
        {
            PadAxis.LeftX or PadAxis.RightX => new Vector2(b.sign, 0f),
            // up on the stick is positive, up on the canvas is negative y
            _ => new Vector2(0f, -b.sign),
        };
    }

    private static void Label(IGraphics g, string text, Vector2 centre, float fontSize, Color32 color)
    {
        var size = g.MeasureText(text, fontSize);
        g.Text(text, centre - size / 2f, fontSize, color);
    }
}
