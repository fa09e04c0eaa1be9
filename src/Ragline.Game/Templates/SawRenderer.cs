using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>Draws a saw blade facing the camera: a steel disc with leaning teeth, slots and a hub, turning with its transform.</summary>
public sealed class SawRenderer : Renderer
{
    public float radius = 0.9f;
    public int teeth = 14;
    public Color32 steel = new(196, 200, 210);
    public Color32 edge = new(236, 238, 244);

    private readonly Vector2[] ring = new Vector2[3];

    public override void Draw(IGraphics g, Camera cam)
    {
        var t = transform;
        var c = cam.WorldToCanvas(t.position);
        float ppu = cam.PixelsPerUnit;
        float r = radius * ppu;
        float step = MathF.Tau / teeth;
        // the teeth, each a triangle leaning the way the blade turns
        for (int i = 0; i < teeth; i++)
        {
            float a = i * step;
            ring[0] = cam.WorldToCanvas(t.TransformPoint(Rim(a, radius * 0.8f)));
            ring[1] = cam.WorldToCanvas(t.TransformPoint(Rim(a + step * 0.85f, radius * 0.8f)));
            ring[2] = cam.WorldToCanvas(t.TransformPoint(Rim(a + step * 0.05f, radius * 1.04f)));
            g.Triangle(ring[0], ring[1], ring[2], edge);
        }
        g.Circle(c, r * 0.84f, SpriteDrawing.Shade(steel, 0.55f));
        g.Circle(c, r * 0.8f, steel);
        g.Ring(c, r * 0.62f, r * 0.66f, SpriteDrawing.Shade(steel, 0.8f));
        // three slots that show the spin
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var p0 = cam.WorldToCanvas(t.TransformPoint(Rim(a, radius * 0.3f)));
            var p1 = cam.WorldToCanvas(t.TransformPoint(Rim(a, radius * 0.56f)));
            g.Line(p0, p1, MathF.Max(2f, r * 0.09f), SpriteDrawing.Shade(steel, 0.45f));
        }
        g.Circle(c, r * 0.22f, new Color32(60, 62, 70));
        g.Circle(c, r * 0.09f, new Color32(230, 180, 40));
    }

    /// <summary>A point of the blade's rim in its own frame: the blade lies in the play plane and turns about x.</summary>
    private static Vector3 Rim(float angle, float r) => new(0f, MathF.Cos(angle) * r, MathF.Sin(angle) * r);
}
