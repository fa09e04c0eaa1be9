using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

/// <summary>
/// Groups a subtree of the canvas: its <see cref="alpha"/> multiplies the alpha of everything under it, and with
/// <see cref="clipping"/> on, nothing under it draws (or catches the pointer) outside its clip rectangle.
/// </summary>
public sealed class UIPanel : MonoBehaviour
{
    private float alphaValue = 1f;

    /// <summary>Draw order among siblings when the object carries no widget.</summary>
    public int depth;

    public bool clipping;

    /// <summary>Size of the clip rectangle in local units.</summary>
    public Vector2 clipSize = new(UIRoot.CanvasWidth, UIRoot.CanvasHeight);

    /// <summary>Centre of the clip rectangle in local units.</summary>
    public Vector2 clipOffset;

    public float alpha
    {
        get => alphaValue;
        set => alphaValue = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The clip rectangle in canvas pixels (top-left origin, y down).</summary>
    public Rect clipRect => ClipRect(UISpace.Of(transform));

    internal Rect ClipRect(in UISpace space) => UITree.LocalBoxToScreen(space, clipOffset - clipSize / 2f, clipOffset + clipSize / 2f);
}
