using Ragline.Engine.Rendering;

namespace Ragline.Engine.Tests.Rendering;

/// <summary>A renderer that notes each draw in a shared list and leaves a text mark on the surface.</summary>
public sealed class ProbeRenderer : Renderer
{
    // kept by the test's own game, so tests running side by side keep their records apart
    public static List<string> Drawn => Ragline.Engine.Core.EngineContext.Current.Get<DrawLog>().list;

    private sealed class DrawLog
    {
        public readonly List<string> list = new();
    }

    public override void Draw(IGraphics g, Camera cam)
    {
        Drawn.Add(name);
        g.Text(name, default, 10, new Color32(255, 255, 255));
    }
}
