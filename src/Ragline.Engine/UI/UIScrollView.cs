using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

public enum UIScrollMovement { Horizontal, Vertical, Unrestricted }

/// <summary>
/// A window onto content larger than it: the view is a rectangle of <see cref="viewSize"/> local units centred on
/// <see cref="viewOffset"/>; everything under the scroll view is cut to it, and the view catches the pointer
/// beneath its content. Dragging (once past <see cref="UIInput.dragThreshold"/>, which also cancels the click
/// of a button under the finger) and the mouse wheel move the scroll view's children; the content's bounds are
/// those of every widget under it, and with <see cref="restrictWithinBounds"/> the content never leaves a gap at
/// its start or end.
/// </summary>
public sealed class UIScrollView : MonoBehaviour, IUIDragHandler, IUIScrollHandler
{
    public UIScrollMovement movement = UIScrollMovement.Vertical;

    public Vector2 viewSize = new(400f, 300f);

    public Vector2 viewOffset;

    /// <summary>Local units moved per mouse-wheel step.</summary>
    public float scrollWheelFactor = 40f;

    public bool restrictWithinBounds = true;

    /// <summary>Space kept between the content and the view's edges (each side), so frames and hover growth are not cut.</summary>
    public Vector2 padding;

    /// <summary>Called after the content moved.</summary>
    public readonly List<Action> onMoved = new();

    public bool isDragging { get; private set; }

    /// <summary>The view in local units: x, y of the bottom-left corner, then size.</summary>
    public Rect viewRect => new(viewOffset.X - viewSize.X / 2f, viewOffset.Y - viewSize.Y / 2f, viewSize.X, viewSize.Y);

    /// <summary>The view in canvas pixels (top-left origin, y down).</summary>
    public Rect canvasViewRect => ViewRect(UISpace.Of(transform));

    internal Rect ViewRect(in UISpace space) => UITree.LocalBoxToScreen(space, viewOffset - viewSize / 2f, viewOffset + viewSize / 2f);

    /// <summary>
    /// The bounds of all content in local units (x, y of the bottom-left corner, then size), grown by
    /// <see cref="padding"/>; false when there is no visible widget under the view.
    /// </summary>
    public bool TryGetContentBounds(out Rect bounds)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var self = transform;
        for (int i = 0; i < self.childCount; i++) Accumulate(self.GetChild(i), UISpace.Relative(self.GetChild(i), self), ref min, ref max);
        if (min.X > max.X)
        {
            bounds = default;
            return false;
        }
        min -= padding;
        max += padding;
        bounds = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        return true;
    }

    /// <summary>Moves the content by <paramref name="delta"/> local units (only along the allowed axes).</summary>
    public void MoveRelative(Vector2 delta)
    {
        delta = Mask(delta);
        if (delta == Vector2.Zero) return;
        var self = transform;
        for (int i = 0; i < self.childCount; i++)
        {
            var c = self.GetChild(i);
            c.localPosition += new Vector3(delta.X, delta.Y, 0f);
        }
        UICallbacks.Invoke(onMoved, this, "onMoved");
    }

    /// <summary>Brings the start of the content (its top, or its left for horizontal views) to the start of the view.</summary>
    public void ResetPosition()
    {
        if (!TryGetContentBounds(out var b)) return;
        var v = viewRect;
        float dx = v.x - b.x;
        float dy = (v.y + v.height) - (b.y + b.height);
        MoveRelative(new Vector2(dx, dy));
    }

    /// <summary>Moves the content the least needed for <paramref name="w"/> (a widget under the view) to lie inside the view, with a small margin.</summary>
    public void ScrollIntoView(UIWidget w, float margin = 8f)
    {
        if (w == null || !w.transform.IsChildOf(transform) || w.transform == transform) return;
        var space = UISpace.Relative(w.transform, transform);
        var r = w.localRect;
        var a = space.Apply(new Vector2(r.x, r.y));
        var b = space.Apply(new Vector2(r.x + r.width, r.y + r.height));
        var min = Vector2.Min(a, b) - new Vector2(margin);
        var max = Vector2.Max(a, b) + new Vector2(margin);
        var v = viewRect;
        float dx = 0f, dy = 0f;
        if (max.X - min.X >= v.width || min.X < v.x) dx = v.x - min.X;
        else if (max.X > v.x + v.width) dx = v.x + v.width - max.X;
        if (max.Y - min.Y >= v.height || max.Y > v.y + v.height) dy = v.y + v.height - max.Y;
        else if (min.Y < v.y) dy = v.y - min.Y;
        MoveRelative(new Vector2(dx, dy));
        if (restrictWithinBounds) RestrictWithinBounds();
    }

    /// <summary>Pulls the content back so it leaves no gap inside the view (content smaller than the view sits at its start).</summary>
    public void RestrictWithinBounds()
    {
        if (!TryGetContentBounds(out var b)) return;
        var v = viewRect;
        float dx = 0f, dy = 0f;
        if (b.width <= v.width) dx = v.x - b.x;
        else if (b.x > v.x) dx = v.x - b.x;
        else if (b.x + b.width < v.x + v.width) dx = v.x + v.width - (b.x + b.width);
        float top = b.y + b.height, vTop = v.y + v.height;
        if (b.height <= v.height) dy = vTop - top;
        else if (top < vTop) dy = vTop - top;
        else if (b.y > v.y) dy = v.y - b.y;
        MoveRelative(new Vector2(dx, dy));
    }

    /// <summary>Scrolls by mouse-wheel steps: positive shows what lies above (or to the left).</summary>
    public void Scroll(float steps)
    {
        float d = steps * scrollWheelFactor;
        MoveRelative(movement == UIScrollMovement.Horizontal ? new Vector2(d, 0f) : new Vector2(0f, -d));
        if (restrictWithinBounds) RestrictWithinBounds();
    }

    public void OnDragStart() => isDragging = false;

    public void OnDrag(Vector2 delta)
    {
        if (UIInput.pressTravel < UIInput.dragThreshold) return;
        if (!isDragging)
        {
            isDragging = true;
            // a drag that scrolls never clicks what it started on
            UIInput.clickNotification = UIClickNotification.BasedOnDelta;
        }
        var s = UISpace.Of(transform).scale;
        MoveRelative(new Vector2(s.X == 0f ? 0f : delta.X / s.X, s.Y == 0f ? 0f : delta.Y / s.Y));
        if (restrictWithinBounds) RestrictWithinBounds();
    }

    public void OnDragEnd() => isDragging = false;

    public void OnScroll(float delta) => Scroll(delta);

    private Vector2 Mask(Vector2 d) => movement switch
    {
        UIScrollMovement.Horizontal => new Vector2(d.X, 0f),
        UIScrollMovement.Vertical => new Vector2(0f, d.Y),
        _ => d,
    };

    private static void Accumulate(Transform t, UISpace space, ref Vector2 min, ref Vector2 max)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed || go.IsPendingDestroy) return;
        var w = go.GetComponent<UIWidget>();
        if (w != null && w.enabled)
        {
            w.BeforePlacement();
            var r = w.localRect;
            Include(space.Apply(new Vector2(r.x, r.y)), ref min, ref max);
            Include(space.Apply(new Vector2(r.x + r.width, r.y)), ref min, ref max);
            Include(space.Apply(new Vector2(r.x, r.y + r.height)), ref min, ref max);
            Include(space.Apply(new Vector2(r.x + r.width, r.y + r.height)), ref min, ref max);
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            Accumulate(c, space.Child(c), ref min, ref max);
        }
    }

    private static void Include(Vector2 p, ref Vector2 min, ref Vector2 max)
    {
        min = Vector2.Min(min, p);
        max = Vector2.Max(max, p);
    }
}
