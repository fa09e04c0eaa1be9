using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

/// <summary>
/// The root of a canvas tree: one per scene, or one kept across scenes. Everything under it is laid out in canvas
/// pixels of the 1280x720 virtual canvas, origin at the canvas centre, y up; the root's own transform does not
/// move the canvas. Active roots are drawn (by <see cref="depth"/>, then in creation order) by
/// <see cref="UIRenderer"/> and take the pointer through <see cref="UIInput"/>.
/// </summary>
public sealed class UIRoot : MonoBehaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<UIRoot> active = new();
        public int nextOrder;
        public float uiScale = 1f;
    }

    private static State S => EngineContext.Current.Get<State>();

    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    private int order;

    /// <summary>Draw order of whole canvases; higher draws on top and takes the pointer first.</summary>
    public int depth;

    public static Vector2 CanvasSize => new(CanvasWidth, CanvasHeight);

    /// <summary>The enabled roots in draw order.</summary>
    public static IReadOnlyList<UIRoot> list => S.active;

    /// <summary>Canvas point (centre origin, y up) to drawing-surface pixels (top-left origin, y down).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint) => new(canvasPoint.X + CanvasWidth / 2f, CanvasHeight / 2f - canvasPoint.Y);

    /// <summary>Drawing-surface pixels (top-left origin, y down, as the pointer reports them) to a canvas point (centre origin, y up).</summary>
    public static Vector2 ScreenToCanvas(Vector2 screenPoint) => new(screenPoint.X - CanvasWidth / 2f, CanvasHeight / 2f - screenPoint.Y);

    /// <summary>A pointer position (canvas pixels, y down) in the local space of <paramref name="t"/> (canvas units, y up).</summary>
    public static Vector2 ScreenToLocal(Transform t, Vector2 screenPoint) => UISpace.Of(t).Inverse(ScreenToCanvas(screenPoint));

    /// <summary>A local point of <paramref name="t"/> as drawing-surface pixels (top-left origin, y down).</summary>
    public static Vector2 LocalToScreen(Transform t, Vector2 local) => CanvasToScreen(UISpace.Of(t).Apply(local));

    protected internal override void Awake()
    {
        UIInput.EnsureHooked();
        UIRenderer.Install();
    }

    protected internal override void OnEnable()
    {
        if (IsNestedRoot()) return;
        order = S.nextOrder++;
        S.active.Add(this);
        Sort();
    }

    protected internal override void OnDisable() => S.active.Remove(this);

    internal static void ResetAll()
    {
        S.active.Clear();
        S.nextOrder = 0;
    }

    internal static void Sort()
    {
        // insertion sort: stable, no allocation, few roots
        for (int i = 1; i < S.active.Count; i++)
        {
            var r = S.active[i];
            int j = i - 1;
            while (j >= 0 && Compare(S.active[j], r) > 0)
            {
                S.active[j + 1] = S.active[j];
                j--;
            }
            S.active[j + 1] = r;
        }
    }

    private static int Compare(UIRoot a, UIRoot b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.order.CompareTo(b.order);

    private bool IsNestedRoot()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<UIRoot>() != null) return true;
        }
        return false;
    }
}
