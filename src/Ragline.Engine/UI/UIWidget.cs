using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

/// <summary>
/// Base of everything drawn on the canvas. A widget is a rectangle of <see cref="width"/> × <see cref="height"/>
/// canvas pixels placed at its transform with its <see cref="pivot"/> there. Local units are canvas pixels with
/// y up; the transform's scale scales the widget and everything under it. A plain widget draws nothing and is
/// used as a group, a spacer or (with <see cref="boxCollider"/>) an invisible area that catches the pointer.
/// </summary>
/// <remarks>
/// Drawing order: siblings draw by <see cref="depth"/> (lower first), equal depths in hierarchy order, and a
/// node always draws before its children. The alpha a widget is drawn with is its own multiplied by the alpha of
/// every enabled ancestor widget and <see cref="UIPanel"/>. A disabled widget draws nothing and catches nothing,
/// but its children still draw.
/// </remarks>
public class UIWidget : MonoBehaviour
{
    private Color col = Color.white;

    public float width = 100f;

    public float height = 100f;

    /// <summary>Which point of the rectangle sits at the transform: (0, 0) bottom-left, (0.5, 0.5) centre, (1, 1) top-right.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Draw order among siblings; higher draws on top.</summary>
    public int depth;

    /// <summary>When set, the widget's rectangle catches the pointer (presses, clicks, drags, hover, wheel).</summary>
    public bool boxCollider;

    public Color color
    {
        get => col;
        set => col = value;
    }

    /// <summary>The widget's own alpha (the alpha channel of <see cref="color"/>).</summary>
    public float alpha
    {
        get => col.a;
        set => col = col with { a = value };
    }

    public Vector2 localSize
    {
        get => new(width, height);
        set { width = value.X; height = value.Y; }
    }

    public void SetDimensions(float w, float h)
    {
        width = w;
        height = h;
    }

    /// <summary>The alpha the widget is drawn with: its own times that of every enabled ancestor widget and panel.</summary>
    public float finalAlpha
    {
        get
        {
            float a = col.a;
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var go = t.gameObject;
                var w = go.GetComponent<UIWidget>();
                if (w != null && w.enabled) a *= w.col.a;
                var p = go.GetComponent<UIPanel>();
                if (p != null && p.enabled) a *= p.alpha;
                if (go.GetComponent<UIRoot>() != null) break;
            }
            return a;
        }
    }

    /// <summary>The rectangle in local units (y up) relative to the transform: x, y of the bottom-left corner, then size.</summary>
    public Rect localRect => new(-pivot.X * width, -pivot.Y * height, width, height);

    /// <summary>The centre of the rectangle in local units.</summary>
    public Vector2 localCenter => new((0.5f - pivot.X) * width, (0.5f - pivot.Y) * height);

    /// <summary>The widget's rectangle in canvas pixels (top-left origin, y down), with the scale of every ancestor applied.</summary>
    public Rect canvasRect
    {
        get
        {
            BeforePlacement();
            return ScreenRect(UISpace.Of(transform));
        }
    }

    /// <summary>True when <paramref name="canvasPoint"/> (canvas pixels, y down, as the pointer reports it) lies on the widget.</summary>
    public bool Contains(Vector2 canvasPoint) => canvasRect.Contains(canvasPoint);

    protected internal override void Awake()
    {
        if (GetComponent<UIButton>() != null || GetComponent<UIEventTrigger>() != null) boxCollider = true;
    }

    /// <summary>Sets the size to the natural size of what the widget shows (sprites: the picture's own size).</summary>
    public virtual void MakePixelPerfect() { }

    /// <summary>Brings the size up to date before the widget is placed (labels lay out their text here).</summary>
    internal virtual void BeforePlacement() { }

    /// <summary>Draws the widget. Called by the canvas renderer in draw order.</summary>
    protected internal virtual void OnDraw(in UIDrawArgs args) { }

    internal Rect ScreenRect(in UISpace space)
    {
        var r = localRect;
        float x1 = space.position.X + r.x * space.scale.X;
        float x2 = space.position.X + (r.x + r.width) * space.scale.X;
        float y1 = space.position.Y + r.y * space.scale.Y;
        float y2 = space.position.Y + (r.y + r.height) * space.scale.Y;
        float left = MathF.Min(x1, x2), right = MathF.Max(x1, x2);
        float bottom = MathF.Min(y1, y2), top = MathF.Max(y1, y2);
        var topLeft = UIRoot.CanvasToScreen(new Vector2(left, top));
        return new Rect(topLeft.X, topLeft.Y, right - left, top - bottom);
    }
}
