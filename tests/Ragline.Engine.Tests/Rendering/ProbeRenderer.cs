using Ragline.Engine.Rendering;

namespace Ragline.Engine.Tests.Rendering;

/// <summary>A renderer that notes each draw in a shared list and leaves a text mark on the surface.</summary>
public sealed class ProbeRenderer : Renderer
{
    public static readonly List<string> Drawn = new();

    public override void Draw(IGraphics g, Camera cam)
    {
        Drawn.Add(name);
        g.Text(name, default, 10, new Color32(255, 255, 255));
    }
}
