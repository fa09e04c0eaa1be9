using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>The glow under a beam: a wide, faint copy of its line renderer's first segment and a hot spot where it ends.</summary>
public sealed class BeamGlowRenderer : Renderer
{
    public LineRenderer beam = null!;
    public float glowWidth = 0.3f;
    public Color32 glow = new(255, 40, 30, 70);

    /// <summary>The glow thins out to nothing along the beam (a searchlight into the sky) and has no hot spot at its end.</summary>
    public bool fadeOut;

    private const int FadeSegments = 8;

    public override void Draw(IGraphics g, Camera cam)
    {
        if (beam.positionCount < 2) return;
        var a = cam.WorldToCanvas(beam.GetPosition(0));
        var b = cam.WorldToCanvas(beam.GetPosition(1));
        float w = glowWidth * cam.PixelsPerUnit;
        if (fadeOut)
        {
            for (int i = 0; i < FadeSegments; i++)
            {
                var from = System.Numerics.Vector2.Lerp(a, b, i / (float)FadeSegments);
                var to = System.Numerics.Vector2.Lerp(a, b, (i + 1) / (float)FadeSegments);
                byte alpha = (byte)(glow.a * (1f - (i + 0.5f) / FadeSegments));
                g.Line(from, to, w, new Color32(glow.r, glow.g, glow.b, alpha));
            }
            return;
        }
        g.Line(a, b, w, glow);
        g.Circle(b, w * 0.9f, glow);
        g.Circle(b, w * 0.4f, new Color32(glow.r, glow.g, glow.b, (byte)Math.Min(255, glow.a * 3)));
    }
}
