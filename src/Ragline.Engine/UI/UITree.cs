/*
 * Draw and CollectHits each set the mode in the per-context State, then run WalkRoots, which sorts
 * the roots and lets Visit recurse through each tree. A non-null graphics means drawing; with it
 * null, Visit records hits instead. Space, alpha and tint travel down as arguments, while the clip
 * stack is shared and must be balanced by each node. Both entry points undo their state in a
 * finally block, so a throwing walk leaves no clip or target behind.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

/// <summary>
/// Walks the canvas trees in draw order, either drawing them or collecting the areas that catch the pointer.
/// Both passes share one walk so what is hit is exactly what is seen on top.
/// </summary>
internal static class UITree
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    private sealed class State
    {
        /// <summary>
        /// One scratch list per tree level: a parent is still iterating its list while its children
        /// fill theirs, so levels cannot share one.
        /// </summary>
        public readonly List<List<Child>> childLists = new();
        public readonly List<Rect> clipStack = new();
        public IGraphics? graphics;
        public List<Hit>? hitList;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>
    /// The rectangle is stored uncut, with the clip in force beside it, so a pointer test needs
    /// both.
    /// </summary>
    internal struct Hit
    {
        public GameObject target;
        public Rect rect;
        public Rect clip;
    }

    private readonly struct Child
    {
        public readonly Transform transform;
        public readonly int key;

        public Child(Transform transform, int key)
        {
            this.transform = transform;
            this.key = key;
        }
    }


    /// <summary>
    /// Spans -1e6 to 1e6 on both axes. It is finite because Intersect adds position and width, and
    /// minus infinity plus infinity would give NaN.
    /// </summary>
    private static readonly Rect Everything = new(-1e6f, -1e6f, 2e6f, 2e6f);

    /// <summary>The clip in force while drawing (canvas pixels, y down).</summary>
    internal static Rect CurrentClip => ClipOf(S);

    /// <summary>
    /// Entries are intersected when pushed, so the top one alone already accounts for those below
    /// it.
    /// </summary>
    private static Rect ClipOf(State st) => st.clipStack.Count > 0 ? st.clipStack[^1] : Everything;

    public static void Draw(IGraphics g)
    {
        S.graphics = g;
        S.hitList = null;
        try
        {
            WalkRoots();
        }
        finally
        {
            while (S.clipStack.Count > 0) PopClip();
            // Cleared only after the pops, because PopClip reaches the surface through this field.
            S.graphics = null;
        }
    }

    /// <summary>
    /// Replaces the list's contents with hits in draw order, so later entries lie on top.
    /// </summary>
    public static void CollectHits(List<Hit> into)
    {
        into.Clear();
        S.graphics = null;
        S.hitList = into;
        try
        {
            WalkRoots();
        }
        finally
        {
            // With no surface attached there are no pops to forward, so the stack is simply
            // emptied.
            S.clipStack.Clear();
            S.hitList = null;
        }
    }

    /// <summary>Restricts drawing to <paramref name="r"/> intersected with the clip already in force.</summary>
    internal static void PushClip(Rect r) => PushClip(S, r);

    private static void PushClip(State st, Rect r)
    {
        var c = Intersect(ClipOf(st), r);
        st.clipStack.Add(c);
        st.graphics?.PushClip(c);
    }

    internal static void PopClip() => PopClip(S);

    private static void PopClip(State st)
    {
        // An extra pop is ignored and is not passed on to the surface either.
        if (st.clipStack.Count == 0) return;
        st.clipStack.RemoveAt(st.clipStack.Count - 1);
        st.graphics?.PopClip();
    }

    /// <summary>
    /// Rectangles that don't overlap give size 0, not a negative one: x spans 0..100 and 150..200
    /// yield x1 = 150, x2 = 100, width 0. Visit relies on this to skip fully clipped content.
    /// </summary>
    internal static Rect Intersect(Rect a, Rect b)
    {
        float x1 = MathF.Max(a.x, b.x), y1 = MathF.Max(a.y, b.y);
        float x2 = MathF.Min(a.x + a.width, b.x + b.width), y2 = MathF.Min(a.y + a.height, b.y + b.height);
        return new Rect(x1, y1, MathF.Max(0f, x2 - x1), MathF.Max(0f, y2 - y1));
    }

    /// <summary>An axis-aligned box given by local corners (y up) as a canvas rectangle (y down).</summary>
    internal static Rect LocalBoxToScreen(in UISpace space, Vector2 min, Vector2 max)
    {
        var a = space.Apply(min);
        var b = space.Apply(max);
        // A negative scale can swap the two corners, so they are ordered again here.
        float left = MathF.Min(a.X, b.X), right = MathF.Max(a.X, b.X);
        float bottom = MathF.Min(a.Y, b.Y), top = MathF.Max(a.Y, b.Y);
        var tl = UIRoot.CanvasToScreen(new Vector2(left, top));
        return new Rect(tl.X, tl.Y, right - left, top - bottom);
    }

    /// <summary>
    /// A widget's depth wins over a panel's on the same object, and neither gives 0. Enabled state
    /// is not checked, so a disabled widget still orders its subtree.
    /// </summary>
    internal static int SortKey(GameObject go)
    {
        var w = go.GetComponent<UIWidget>();
        if (w != null) return w.depth;
        var p = go.GetComponent<UIPanel>();
        return p != null ? p.depth : 0;
    }

    private static void WalkRoots()
    {
        UIRoot.Sort();
        // the walk reads its state at every node: fetched once here, not from the context each time
        var st = S;
        var roots = UIRoot.list;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root == null || !root.isActiveAndEnabled) continue;
            Visit(root.transform, st, UISpace.Identity, 1f, Color.white, 0);
        }
    }

    private static void Visit(Transform t, State st, UISpace space, float alpha, Color tint, int level)
    {
        var go = t.gameObject;
        int clipsPushed = 0;

        var panel = go.GetComponent<UIPanel>();
        if (panel != null && panel.enabled)
        {
            alpha *= panel.alpha;
            if (panel.clipping)
            {
                PushClip(st, panel.ClipRect(space));
                clipsPushed++;
            }
        }

        var button = go.GetComponent<UIButton>();
        if (button != null && button.enabled)
        {
            var bt = button.feedbackTint;
            // Only the colour channels are multiplied; opacity travels separately in alpha.
            tint = new Color(tint.r * bt.r, tint.g * bt.g, tint.b * bt.b, tint.a);
            // Scaling before the widget is placed makes the button's own picture and hit area
            // follow the feedback, as its children do.
            space = space.Scaled(button.feedbackScale);
        }

        var widget = go.GetComponent<UIWidget>();
        if (widget != null && widget.enabled)
        {
            alpha *= widget.alpha;
            if (ClipOf(st).width > 0f && ClipOf(st).height > 0f)
            {
                // Must run before ScreenRect, since it may change the widget's size.
                widget.BeforePlacement();
                if (st.graphics != null) DrawWidget(widget, space, alpha, tint);
                else if (widget.boxCollider && alpha > 0.001f) AddHit(st, go, widget.ScreenRect(space));
            }
        }

        var scroll = go.GetComponent<UIScrollView>();
        if (scroll != null && scroll.enabled)
        {
            var view = scroll.ViewRect(space);
            // Added before the view's clip is pushed and before the children, so it carries the
            // outer clip and the content lies above it.
            if (st.graphics == null) AddHit(st, go, view);
            PushClip(st, view);
            clipsPushed++;
        }

        int n = t.childCount;
        if (n > 0 && ClipOf(st).width > 0f && ClipOf(st).height > 0f)
        {
            var children = ChildList(st, level);
            for (int i = 0; i < n; i++)
            {
                var c = t.GetChild(i);
                var cgo = c.gameObject;
                if (!cgo.activeSelf || cgo.IsDestroyed) continue;
                var entry = new Child(c, SortKey(cgo));
                // stable insertion by key
                int j = children.Count;
                // Adding first opens a slot, then larger keys shift right. Keys 0, 5, 0 become 0,
                // 0, 5: the strict comparison keeps equal depths in hierarchy order.
                children.Add(entry);
                while (j > 0 && children[j - 1].key > entry.key)
                {
                    children[j] = children[j - 1];
                    j--;
                }
                children[j] = entry;
            }
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i].transform;
                Visit(c, st, space.Child(c), alpha, tint, level + 1);
            }
            // The next subtree to reach this level must start with an empty list.
            children.Clear();
        }

        // Drawn before this node's clips are popped, so they cut the ring too.
        if (st.graphics != null && widget != null && widget.enabled && UINavigator.focusVisible && ReferenceEquals(UINavigator.selected, go))
            DrawFocusRing(widget.ScreenRect(space), alpha);

        while (clipsPushed-- > 0) PopClip(st);
    }

    private static List<Child> ChildList(State st, int level)
    {
        while (st.childLists.Count <= level) st.childLists.Add(new List<Child>(8));
        return st.childLists[level];
    }

    private static void AddHit(State st, GameObject go, Rect r)
    {
        var clip = ClipOf(st);
        st.hitList?.Add(new Hit { target = go, rect = r, clip = clip });
    }

    /// <summary>The keyboard and pad focus: a rounded outline just outside the focused widget, drawn over its children.</summary>
    private static void DrawFocusRing(Rect r, float alpha)
    {
        const float pad = UINavigator.FocusRingPad;
        var ring = new Rect(r.x - pad, r.y - pad, r.width + 2f * pad, r.height + 2f * pad);
        // A shorter side of 96 gives 24 / 96 = 0.25; one of 24 or less gives the full 1.
        float roundness = MathF.Min(1f, 24f / MathF.Max(1f, MathF.Min(ring.width, ring.height)));
        var c = UINavigator.focusColor;
        S.graphics!.RoundedRectOutline(ring, roundness, 4f, new Color(c.r, c.g, c.b, c.a * alpha));
    }

    private static void DrawWidget(UIWidget w, in UISpace space, float alpha, Color tint)
    {
        var c = w.color;
        // The passed alpha already includes the widget's own, so using c.a here would apply it
        // twice.
        var color = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, alpha);
        var args = new UIDrawArgs(S.graphics!, w.ScreenRect(space), space.scale, -space.rotation, color, UIRoot.CanvasToScreen(space.position));
        if (Runtime.RethrowExceptions)
        {
            w.OnDraw(args);
            return;
        }
        try
        {
            w.OnDraw(args);
        }
        catch (Exception e)
        {
            // Logging instead of throwing lets the rest of the canvas draw when one widget fails.
            Log.Exception(e, $"{w.GetType().Name}.OnDraw on '{w.name}'");
        }
    }
}
