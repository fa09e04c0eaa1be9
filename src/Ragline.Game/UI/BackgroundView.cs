using Ragline.Engine.Rendering;

namespace Ragline.UI;

/// <summary>The picture behind the arena: a procedural sprite that fills the canvas, drawn before everything else.</summary>
public sealed class BackgroundView : Renderer
{
    public string spriteName = "bg5";

    public BackgroundView() => sortingOrder = -10000;

    public override void Draw(IGraphics g, Camera cam) => SpriteLibrary.Draw(spriteName, g, new Rect(0, 0, g.Size.X, g.Size.Y), new Color32(255, 255, 255));
}
