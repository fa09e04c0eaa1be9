using System.Numerics;
using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>The rail a saw slides on: a dark bar with striped warning ends, between two points of its map.</summary>
public sealed class SawTrackRenderer : Renderer
{
    /// <summary>The rail's ends in the frame of this object's parent (the map), so the rail moves with the map.</summary>
    public Vector3 from;
    public Vector3 to;

    public override void Draw(IGraphics g, Camera cam)
    {
        var parent = transform.parent;
        var a = cam.WorldToCanvas(parent != null ? parent.TransformPoint(from) : from);
        var b = cam.WorldToCanvas(parent != null ? parent.TransformPoint(to) : to);
        float w = MathF.Max(3f, cam.PixelsPerUnit * 0.14f);
        g.Line(a, b, w + 4f, new Color32(20, 20, 24, 220));
        g.Line(a, b, w, new Color32(70, 72, 80));
        foreach (var p in new[] { a, b })
        {
            g.Circle(p, w * 1.4f, new Color32(20, 20, 24));
            g.Circle(p, w * 1.0f, new Color32(240, 190, 40));
        }
    }
}
