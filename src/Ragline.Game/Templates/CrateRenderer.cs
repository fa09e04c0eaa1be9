using System.Numerics;
using Ragline.Arena;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>
/// A bomb crate: a wooden box with dark edges, cross braces and a red warning diamond, turning with its body. A
/// crate on a timer carries a lamp that blinks faster as it runs out.
/// </summary>
public sealed class CrateRenderer : Renderer
{
    public float size = 1f;
    public BombCrate crate = null!;

    private readonly Vector2[] quad = new Vector2[4];

    public override void Draw(IGraphics g, Camera cam)
    {
        float h = size * 0.5f;
        float ppu = cam.PixelsPerUnit;
        Quad(cam, -h, h, -h, h);
        g.Polygon(quad, new Color32(40, 24, 12));
        Quad(cam, -h * 0.9f, h * 0.9f, -h * 0.9f, h * 0.9f);
        g.Polygon(quad, new Color32(176, 112, 52));
        float brace = MathF.Max(2f, size * ppu * 0.09f);
        var wood = new Color32(128, 78, 34);
        g.Line(P(cam, -h * 0.85f, -h * 0.85f), P(cam, h * 0.85f, h * 0.85f), brace, wood);
        g.Line(P(cam, -h * 0.85f, h * 0.85f), P(cam, h * 0.85f, -h * 0.85f), brace, wood);
        // the warning diamond
        float d = h * 0.5f;
        quad[0] = P(cam, d, 0f);
        quad[1] = P(cam, 0f, d);
        quad[2] = P(cam, -d, 0f);
        quad[3] = P(cam, 0f, -d);
        g.Polygon(quad, new Color32(20, 20, 20));
        d *= 0.78f;
        quad[0] = P(cam, d, 0f);
        quad[1] = P(cam, 0f, d);
        quad[2] = P(cam, -d, 0f);
        quad[3] = P(cam, 0f, -d);
        g.Polygon(quad, new Color32(226, 44, 36));
        g.Line(P(cam, d * 0.55f, 0f), P(cam, -d * 0.05f, 0f), MathF.Max(2f, size * ppu * 0.07f), new Color32(255, 230, 200));
        g.Circle(P(cam, -d * 0.35f, 0f), MathF.Max(1.5f, size * ppu * 0.045f), new Color32(255, 230, 200));
        if (crate != null && crate.auto && !crate.blown)
        {
            float left = MathF.Max(0f, crate.explodeAfter);
            float rate = left < 1f ? 12f : left < 3f ? 6f : 2.5f;
            bool on = MathF.Sin(Time.time * rate * MathF.Tau) > 0f;
            var lamp = P(cam, h * 1.08f, 0f);
            g.Circle(lamp, size * ppu * 0.12f, new Color32(30, 30, 30));
            g.Circle(lamp, size * ppu * 0.08f, on ? new Color32(255, 70, 50) : new Color32(110, 30, 25));
        }
    }

    /// <summary>A point of the crate's face in its own frame (y up, z across).</summary>
    private Vector2 P(Camera cam, float y, float z) => cam.WorldToCanvas(transform.TransformPoint(new Vector3(0f, y, z)));

    private void Quad(Camera cam, float y0, float y1, float z0, float z1)
    {
        quad[0] = P(cam, y0, z0);
        quad[1] = P(cam, y0, z1);
        quad[2] = P(cam, y1, z1);
        quad[3] = P(cam, y1, z0);
    }
}
