using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

/// <summary>
/// Draws every active canvas (<see cref="UIRoot"/>) into a drawing surface, after the world. The first root
/// installs it as the render pipeline's overlay, so hosts need nothing more than to run the pipeline.
/// </summary>
public static class UIRenderer
{
    private static readonly Action<IGraphics> DrawAction = Draw;

    /// <summary>Hooks <see cref="Draw"/> into <see cref="RenderPipeline.DrawOverlay"/> once.</summary>
    public static void Install()
    {
        RenderPipeline.DrawOverlay -= DrawAction;
        RenderPipeline.DrawOverlay += DrawAction;
    }

    /// <summary>Draws all active canvases in order; labels measure their text with <paramref name="g"/> from now on.</summary>
    public static void Draw(IGraphics g)
    {
        UIText.measureGraphics = g;
        UITree.Draw(g);
    }
}
