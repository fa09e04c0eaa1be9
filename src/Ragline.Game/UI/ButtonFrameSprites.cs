using System.Numerics;
using Ragline.Engine.Rendering;

namespace Ragline.UI;

/// <summary>
/// Button faces and frames the screens choose by name: "bt_free_video" (a button that is not open yet, a quiet
/// slate face with a small clock), "back" (the open go-on button, green) and "khung-1" (a plain day tile of the
/// reward calendar), and the thin "hint_ring" the tutorial circles the on-screen controls with. Each honours the
/// tint's alpha so it fades with its screen.
/// </summary>
public static class ButtonFrameSprites
{
    public static readonly string[] Names = { "bt_free_video", "back", "khung-1" };

    private static readonly Color32 LockedFace = new(72, 80, 112, 255);
    private static readonly Color32 OpenFace = new(44, 190, 104, 255);

    public static void RegisterAll()
    {
        Register("bt_free_video", (g, r, t) =>
        {
            Face(g, r, Tint(LockedFace, t));
            // a small clock at the left end: the button opens after a wait
            float rad = MathF.Min(r.height * 0.24f, 18f);
            var c = new Vector2(r.x + rad + 16f, r.y + (r.height - 5f) * 0.5f);
            var ink = Tint(new Color32(210, 216, 236, 255), t);
            g.Ring(c, rad - 3f, rad, ink);
            g.Line(c, c + new Vector2(0f, -rad * 0.65f), 2.5f, ink);
            g.Line(c, c + new Vector2(rad * 0.5f, 0f), 2.5f, ink);
        });
        Register("back", (g, r, t) => Face(g, r, Tint(OpenFace, t)));
        Register("hint_ring", (g, r, t) =>
        {
            float outer = MathF.Min(r.width, r.height) * 0.5f;
            g.Ring(r.center, outer - 6f, outer, t);
            g.Ring(r.center, outer - 10f, outer - 6f, Tint(new Color32(255, 255, 255, 70), t));
        });
        Register("khung-1", (g, r, t) =>
        {
            float rd = Roundness(r, 14f);
            g.RoundedRect(r, rd, Tint(new Color32(30, 36, 62, 240), t));
            g.RoundedRectOutline(r, rd, 2f, Tint(new Color32(70, 82, 134, 255), t));
        });
    }

    /// <summary>A raised rounded face: a darker lip below, the face, a soft highlight on its upper part.</summary>
    private static void Face(IGraphics g, Rect r, Color32 face)
    {
        var top = new Rect(r.x, r.y, r.width, r.height - 5f);
        float rd = Roundness(top, 14f);
        g.RoundedRect(new Rect(r.x, r.y + 5f, r.width, r.height - 5f), rd, SpriteDrawing.Shade(face, 0.55f));
        g.RoundedRect(top, rd, face);
        var shine = new Rect(top.x + 5f, top.y + 4f, top.width - 10f, top.height * 0.42f);
        g.RoundedRect(shine, Roundness(shine, 10f), new Color32(255, 255, 255, (byte)(38 * face.a / 255)));
    }

    /// <summary>The colour multiplied by the tint, channel by channel.</summary>
    private static Color32 Tint(Color32 c, Color32 t) =>
        new((byte)(c.r * t.r / 255), (byte)(c.g * t.g / 255), (byte)(c.b * t.b / 255), (byte)(c.a * t.a / 255));

    /// <summary>The roundness that gives <paramref name="r"/> corners of about <paramref name="radius"/> pixels.</summary>
    private static float Roundness(Rect r, float radius)
    {
        float shorter = MathF.Min(r.width, r.height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static void Register(string name, Action<IGraphics, Rect, Color32> draw) =>
        SpriteLibrary.Register(name, (g, r, t, _) => draw(g, r, t));
}
