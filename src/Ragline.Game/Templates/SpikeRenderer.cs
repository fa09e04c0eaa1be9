/*
 * Draws the strip in its own frame, centred on the transform, and passes each corner through P to
 * the canvas, so the strip turns with its object.
 */
using System.Numerics;
using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>A strip of spikes: a dark base with a row of steel teeth with red tips along its top, turned with its transform.</summary>
public sealed class SpikeRenderer : Renderer
{
    public Vector2 size = new(2f, 0.4f);

    private readonly Vector2[] quad = new Vector2[4];

    public override void Draw(IGraphics g, Camera cam)
    {
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        float baseTop = -hh + size.Y * 0.3f;
        quad[0] = P(cam, -hh, -hw);
        quad[1] = P(cam, -hh, hw);
        quad[2] = P(cam, baseTop, hw);
        quad[3] = P(cam, baseTop, -hw);
        g.Polygon(quad, new Color32(40, 40, 46));
        // About one tooth per 0.3 units, at least two: a width of 2 gives 7 teeth of about 0.286.
        int n = Math.Max(2, (int)MathF.Round(size.X / 0.3f));
        float step = size.X / n;
        for (int i = 0; i < n; i++)
        {
            float z0 = -hw + i * step, z1 = z0 + step, zm = (z0 + z1) * 0.5f;
            g.Triangle(P(cam, baseTop, z0), P(cam, baseTop, z1), P(cam, hh, zm), new Color32(200, 204, 214));
            // At 62% of its height a tooth is 38% of its full width, half of which is 0.19, so the
            // red tip fits the tooth's edges.
            g.Triangle(P(cam, baseTop + (hh - baseTop) * 0.62f, zm - step * 0.19f), P(cam, baseTop + (hh - baseTop) * 0.62f, zm + step * 0.19f), P(cam, hh, zm), new Color32(210, 40, 40));
        }
    }

    private Vector2 P(Camera cam, float y, float z) => cam.WorldToCanvas(transform.TransformPoint(new Vector3(0f, y, z)));
}
