using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

public enum UIGridArrangement { Horizontal, Vertical }

public enum UIGridSorting { None, Alphabetic, Custom }

/// <summary>
/// Lays its children out in cells of <see cref="cellWidth"/> × <see cref="cellHeight"/>: along rows (horizontal:
/// left to right, then the next row below) or columns (vertical: top to bottom, then the next column to the
/// right), starting a new line after <see cref="maxPerLine"/> cells (0: never). The first cell's centre is the
/// grid's origin; <see cref="pivot"/> moves the whole block instead ((0, 1): first cell at the origin; (0.5, 0.5):
/// the block centred on it). Inactive children and children being destroyed take no cell unless
/// <see cref="hideInactive"/> is off. Lays out at start, on <see cref="Reposition"/>, and at the end of a frame in
/// which <see cref="repositionNow"/> was set.
/// </summary>
public sealed class UIGrid : MonoBehaviour
{
    private readonly List<Transform> scratch = new();

    public UIGridArrangement arrangement;

    public float cellWidth = 200f;

    public float cellHeight = 200f;

    public int maxPerLine;

    public UIGridSorting sorting;

    /// <summary>Order used with <see cref="UIGridSorting.Custom"/>.</summary>
    public Comparison<Transform>? onCustomSort;

    public bool hideInactive = true;

    public Vector2 pivot = new(0f, 1f);

    public bool repositionNow;

    /// <summary>Called after each layout.</summary>
    public readonly List<Action> onReposition = new();

    protected internal override void Start() => Reposition();

    protected internal override void LateUpdate()
    {
        if (!repositionNow) return;
        repositionNow = false;
        Reposition();
    }

    /// <summary>The children that take a cell, in layout order.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>();
        Collect(list);
        return list;
    }

    /// <summary>Places the children in their cells now.</summary>
    public void Reposition()
    {
        repositionNow = false;
        Collect(scratch);
        int count = scratch.Count;
        int perLine = maxPerLine > 0 ? maxPerLine : Math.Max(1, count);
        int lineCount = count == 0 ? 0 : (count + perLine - 1) / perLine;
        int along = Math.Min(perLine, count);
        int cols = arrangement == UIGridArrangement.Horizontal ? along : lineCount;
        int rows = arrangement == UIGridArrangement.Horizontal ? lineCount : along;
        float shiftX = -Math.Max(0, cols - 1) * cellWidth * pivot.X;
        float shiftY = Math.Max(0, rows - 1) * cellHeight * (1f - pivot.Y);
        for (int i = 0; i < count; i++)
        {
            int a = i % perLine, line = i / perLine;
            int col = arrangement == UIGridArrangement.Horizontal ? a : line;
            int row = arrangement == UIGridArrangement.Horizontal ? line : a;
            var t = scratch[i];
            float z = t.localPosition.Z;
            t.localPosition = new Vector3(col * cellWidth + shiftX, -row * cellHeight + shiftY, z);
        }
        scratch.Clear();
        UICallbacks.Invoke(onReposition, this, "onReposition");
    }

    private void Collect(List<Transform> into)
    {
        into.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            var go = c.gameObject;
            if (go.IsDestroyed || go.IsPendingDestroy) continue;
            if (hideInactive && !go.activeSelf) continue;
            into.Add(c);
        }
        switch (sorting)
        {
            case UIGridSorting.Alphabetic:
                StableSort(into, static (a, b) => string.CompareOrdinal(a.gameObject.name, b.gameObject.name));
                break;
            case UIGridSorting.Custom when onCustomSort != null:
                StableSort(into, onCustomSort);
                break;
        }
    }

    private static void StableSort(List<Transform> list, Comparison<Transform> cmp)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && cmp(list[j], x) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }
}
