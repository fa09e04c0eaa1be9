using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>
/// A beam emitter's housing: a riveted metal block with a barrel towards its emitter point and a glowing lens.
/// The turret style is big and red; the small style (harmless beams) is a slim cyan box.
/// </summary>
public sealed class TurretRenderer : Renderer
{
    public Transform emitter = null!;
    public float bodySize = 0.7f;
    public Color32 lens = new(255, 60, 50);
    public Color32 metal = new(78, 82, 94);

    public override void Draw(IGraphics g, Camera cam)
    {
        float ppu = cam.PixelsPerUnit;
        var c = cam.WorldToCanvas(transform.position);
        var e = cam.WorldToCanvas(emitter.position);
        float s = bodySize * ppu;
        g.Line(c, e, s * 0.42f, SpriteDrawing.Shade(metal, 0.55f));
        g.Line(c, e, s * 0.3f, SpriteDrawing.Shade(metal, 1.25f));
        var box = Rect.FromCenter(c, new Vector2(s, s));
        g.RoundedRect(new Rect(box.x - 2f, box.y - 2f, box.width + 4f, box.height + 4f), 0.25f, new Color32(18, 18, 22));
        g.RoundedRect(box, 0.25f, metal);
        g.Rect(new Rect(box.x + s * 0.12f, box.y + s * 0.1f, s * 0.76f, s * 0.14f), SpriteDrawing.Shade(metal, 1.35f));
        float rivet = MathF.Max(1.5f, s * 0.06f);
        g.Circle(new Vector2(box.x + s * 0.18f, box.y + s * 0.78f), rivet, SpriteDrawing.Shade(metal, 0.5f));
        g.Circle(new Vector2(box.x + s * 0.82f, box.y + s * 0.78f), rivet, SpriteDrawing.Shade(metal, 0.5f));
        float pulse = 0.75f + 0.25f * MathF.Sin(Time.time * 9f);
        g.Circle(e, s * 0.26f, new Color32(lens.r, lens.g, lens.b, (byte)(90 * pulse)));
        g.Circle(e, s * 0.15f, lens);
        g.Circle(e, s * 0.06f, new Color32(255, 235, 225));
    }
}
