using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

/// <summary>The nine points of the canvas an element can hold on to.</summary>
public enum UIAnchorPoint { TopLeft, Top, TopRight, Left, Centre, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Holds a node (and everything under it) to one of the canvas's corners, edges or its centre when the UI scale is
/// not 1: the node is scaled about that point, so a corner button grows out of its corner and a centred panel grows
/// about the centre. Drawing and the pointer both go through the node's <see cref="UISpace"/>, so what is hit is
/// what is seen. A node that would leave the canvas at the chosen scale grows only as far as it fits (a tall panel
/// stops at the canvas height). Anchors do not nest: pin groups, not the widgets inside a pinned group.
/// </summary>
/// <remarks>
/// The tweens move and scale the node's own transform and keep working: the anchor scales the result. The extent
/// that limits the growth is measured once, as the subtree stands when <see cref="Measure"/> runs (the builders call
/// it when a screen is built, before any intro moves it); call it again after rebuilding the subtree.
/// </remarks>
public sealed class UIAnchor : MonoBehaviour
{
    public UIAnchorPoint point = UIAnchorPoint.Centre;

    /// <summary>The subtree's extent at scale 1 in canvas units (centre origin, y up): min corner, max corner; null until measured.</summary>
    public (Vector2 min, Vector2 max)? extent;

    /// <summary>The UI scale of this game (1 is the layout as built), the settings' UI scale.</summary>
    public static float uiScale
    {
        get => EngineContext.Current.Get<UIRoot.State>().uiScale;
        set => EngineContext.Current.Get<UIRoot.State>().uiScale = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    /// <summary>
    /// Where the node may grow to (canvas units, centre origin, y up); the whole canvas unless set. Clusters along one
    /// edge get a share of it each, so at the largest scale they meet instead of overlapping.
    /// </summary>
    public (Vector2 min, Vector2 max) region = (-UIRoot.CanvasSize / 2f, UIRoot.CanvasSize / 2f);

    /// <summary>Pins <paramref name="go"/> to <paramref name="point"/> and measures its extent as it stands.</summary>
    public static UIAnchor Pin(GameObject go, UIAnchorPoint point)
    {
        var a = go.GetComponent<UIAnchor>() ?? go.AddComponent<UIAnchor>();
        a.point = point;
        a.Measure();
        return a;
    }

    /// <summary>
    /// Pins <paramref name="gos"/> to one point as one block: they share the extent of all of them, so they grow by the
    /// same factor and keep their places to each other (a screen's header, card and buttons).
    /// </summary>
    public static void PinTogether(UIAnchorPoint point, params GameObject[] gos)
    {
        var anchors = gos.Select(g => Pin(g, point)).ToArray();
        (Vector2 min, Vector2 max)? all = null;
        foreach (var a in anchors)
        {
            if (a.extent is not { } e) continue;
            all = all is { } u ? (Vector2.Min(u.min, e.min), Vector2.Max(u.max, e.max)) : e;
        }
        foreach (var a in anchors) a.extent = all;
    }

    /// <summary>
    /// Pins <paramref name="go"/> to grow exactly as <paramref name="like"/> does (the same point, extent and region, so
    /// the same factor): a mark laid over a pinned button in another part of the tree stays over it at any scale.
    /// </summary>
    public static UIAnchor PinLike(GameObject go, UIAnchor like)
    {
        var a = go.GetComponent<UIAnchor>() ?? go.AddComponent<UIAnchor>();
        a.point = like.point;
        a.extent = like.extent;
        a.region = like.region;
        return a;
    }

    /// <summary>Limits where this node may grow to (canvas units, centre origin, y up); returns this.</summary>
    public UIAnchor Within(float left, float bottom, float right, float top)
    {
        region = (new Vector2(left, bottom), new Vector2(right, top));
        return this;
    }

    /// <summary>The anchor point on the canvas (centre origin, y up).</summary>
    public static Vector2 PointOnCanvas(UIAnchorPoint p)
    {
        int i = (int)p;
        float x = (i % 3 - 1) * UIRoot.CanvasWidth / 2f;
        float y = (1 - i / 3) * UIRoot.CanvasHeight / 2f;
        return new Vector2(x, y);
    }

    /// <summary>
    /// Measures the subtree's widgets, hidden ones too (they may show later), at scale 1 and with the node's own scale
    /// left out: a pop-in built at scale 0 is measured at the size it grows to.
    /// </summary>
    public void Measure()
    {
        var space = UISpace.AtRest(transform);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Grow(transform, space, ref min, ref max);
        extent = min.X <= max.X ? (min, max) : null;
    }

    private static void Grow(Transform t, in UISpace space, ref Vector2 min, ref Vector2 max)
    {
        var w = t.gameObject.GetComponent<UIWidget>();
        if (w != null)
        {
            w.BeforePlacement();
            var r = w.localRect;
            // a label counts by its text, not its box: a caption beside an icon has a box as wide as the button,
            // shifted, and poking out of it where no letter is
            if (w is UILabel l && l.printedSize.X < r.width)
            {
                float tw = l.printedSize.X;
                float x = l.alignment switch
                {
                    UILabelAlignment.Left => r.x,
                    UILabelAlignment.Right => r.x + r.width - tw,
                    _ => r.x + (r.width - tw) / 2f,
                };
                r = new Rect(x, r.y, tw, r.height);
            }
            var a = space.Apply(new Vector2(r.x, r.y));
            var b = space.Apply(new Vector2(r.x + r.width, r.y + r.height));
            min = Vector2.Min(min, Vector2.Min(a, b));
            max = Vector2.Max(max, Vector2.Max(a, b));
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            Grow(c, space.ChildUnanchored(c), ref min, ref max);
        }
    }

    /// <summary>The scale this node is drawn at for a UI scale of <paramref name="wanted"/>: that, or less when the node would leave the canvas.</summary>
    public float ScaleFor(float wanted)
    {
        if (wanted <= 1f || extent is not { } e) return wanted;
        var a = PointOnCanvas(point);
        float k = wanted;
        k = MathF.Min(k, Limit(a.X, e.min.X, e.max.X, region.min.X, region.max.X));
        k = MathF.Min(k, Limit(a.Y, e.min.Y, e.max.Y, region.min.Y, region.max.Y));
        // a layout already wider than the canvas at 1 is not shrunk below what it was built as
        return MathF.Max(1f, k);
    }

    /// <summary>The largest factor about <paramref name="a"/> that keeps [lo, hi] inside [from, to] on one axis.</summary>
    private static float Limit(float a, float lo, float hi, float from, float to)
    {
        float k = float.MaxValue;
        if (hi > a) k = MathF.Min(k, (to - a) / (hi - a));
        if (lo < a) k = MathF.Min(k, (a - from) / (a - lo));
        return k;
    }

    /// <summary>The node's space with the UI scale applied about its anchor point.</summary>
    internal UISpace Place(in UISpace plain)
    {
        float k = ScaleFor(uiScale);
        if (k == 1f) return plain;
        var a = PointOnCanvas(point);
        return new UISpace(a + (plain.position - a) * k, plain.scale * k, plain.rotation);
    }
}
