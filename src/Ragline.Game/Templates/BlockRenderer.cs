using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>Draws a box of the arena (a platform, a wall) as a flat rectangle in the play plane, with a lighter top edge.</summary>
public sealed class BlockRenderer : Renderer
{
    public Vector2 size = Vector2.One;
    public Color32 fill = new(80, 80, 90);

    private readonly Vector2[] corners = new Vector2[4];

    public override void Draw(IGraphics g, Camera cam)
    {
        var t = transform;
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        // local z is across, local y is up (the box's width runs along z)
        corners[0] = cam.WorldToCanvas(t.TransformPoint(new Vector3(0, -hh, -hw)));
        corners[1] = cam.WorldToCanvas(t.TransformPoint(new Vector3(0, -hh, hw)));
        corners[2] = cam.WorldToCanvas(t.TransformPoint(new Vector3(0, hh, hw)));
        corners[3] = cam.WorldToCanvas(t.TransformPoint(new Vector3(0, hh, -hw)));
        g.Polygon(corners, fill);
        var edge = SpriteDrawing.Shade(fill, 1.35f);
        g.Line(corners[2], corners[3], MathF.Max(2f, cam.PixelsPerUnit * 0.08f), edge);
        var dark = SpriteDrawing.Shade(fill, 0.6f);
        g.Line(corners[0], corners[1], 2f, dark);
    }
}
