using System.Numerics;
using System.Runtime.InteropServices;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

using Input = Ragline.Engine.Input.Input;

public enum UINavDirection { Up, Down, Left, Right }

/// <summary>
/// Keyboard and gamepad focus for the canvas. Once per input frame, right after the pointer is handled: the arrows,
/// the d-pad and the left stick move the focus to the nearest reachable <see cref="UIKeyNavigation"/> widget in
/// that direction (held, they repeat), Tab and Shift+Tab step through them in reading order (wrapping), and Enter
/// or the pad's south button clicks the focused one. A widget is reachable when it is enabled, on an active object,
/// not greyed out, on the canvas, and the pointer would hit it (or its scroll view) at its visible centre, so
/// whatever covers it (a dialog with a backdrop that catches the pointer) also keeps the focus from it.
/// <para>
/// The focus is never left on nothing while something is reachable: when a screen opens (or the focused widget
/// goes away) it moves to the widget marked <see cref="UIKeyNavigation.startsSelected"/>, or else the first in
/// reading order, so Enter alone presses a screen's main button. Only on the very frame the focus lands there does
/// a press merely show the ring, so a key pressed as a screen appears never presses a button by surprise. Left and
/// Right on a widget with <see cref="UIKeyNavigation.onValueStep"/> change its value instead of moving. Moving or
/// clicking the mouse hides the focus ring; the first arrow or Tab after that only shows it again, where it was
/// (Enter presses at once). A focused widget inside a scroll view is scrolled into view.
/// </para>
/// </summary>
public static class UINavigator
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<UITree.Hit> hits = new();
        public readonly List<UIKeyNavigation> reachable = new();
        public readonly List<Placed> sorting = new();
        public GameObject? focused;
        public bool ringVisible;
        public bool placedByDefault;
        public Vector2 lastMouse;
        public UINavDirection? heldDirection;
        public float heldTime;
        public float nextRepeat;
        public bool hooked;
        public float repeatDelay = 0.4f;
        public float repeatInterval = 0.14f;
        public Color focusColor = new(1f, 0.84f, 0.2f);
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Seconds a direction is held before it repeats.</summary>
    public static float repeatDelay { get => S.repeatDelay; set => S.repeatDelay = value; }

    /// <summary>Seconds between repeats of a held direction.</summary>
    public static float repeatInterval { get => S.repeatInterval; set => S.repeatInterval = value; }

    /// <summary>How far outside the focused widget its ring is drawn, in pixels.</summary>
    public const float FocusRingPad = 6f;

    /// <summary>Colour of the focus ring.</summary>
    public static Color focusColor { get => S.focusColor; set => S.focusColor = value; }

    /// <summary>The focused object (which may have become unreachable since), or null.</summary>
    public static GameObject? selected => S.focused == null ? null : S.focused;

    /// <summary>True while the focus ring shows (after a navigation key, until the mouse moves).</summary>
    public static bool focusVisible => S.ringVisible && S.focused != null && S.focused.activeInHierarchy;

    internal static void EnsureHooked()
    {
        if (S.hooked) return;
        S.hooked = true;
        Runtime.Resetting += ResetState;
    }

    /// <summary>Moves the focus to <paramref name="go"/> (null clears it), showing the ring when <paramref name="showRing"/>.</summary>
    public static void Select(GameObject? go, bool showRing = true)
    {
        S.focused = go;
        S.placedByDefault = false;
        S.ringVisible = go != null && showRing;
        if (go == null) return;
        var w = go.GetComponent<UIWidget>();
        var scroll = go.GetComponentInParent<UIScrollView>();
        if (w != null && scroll != null) scroll.ScrollIntoView(w);
    }

    /// <summary>The reachable navigation widgets, in reading order (top to bottom, then left to right).</summary>
    public static List<UIKeyNavigation> Reachable()
    {
        Collect();
        return new List<UIKeyNavigation>(S.reachable);
    }

    /// <summary>Moves the focus one step in <paramref name="dir"/>; false when there was nowhere to go.</summary>
    public static bool Move(UINavDirection dir)
    {
        Collect();
        if (S.reachable.Count == 0) return false;
        var current = CurrentReachable();
        if (current == null)
        {
            SelectDefault();
            return true;
        }
        if (current.onValueStep != null && dir is UINavDirection.Left or UINavDirection.Right)
        {
            S.ringVisible = true;
            current.onValueStep(dir == UINavDirection.Right ? 1 : -1);
            return true;
        }
        var from = CenterOf(current);
        UIKeyNavigation? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var k in S.reachable)
        {
            if (k == current) continue;
            var d = CenterOf(k) - from; // canvas pixels, y down
            float along = dir switch
            {
                UINavDirection.Right => d.X,
                UINavDirection.Left => -d.X,
                UINavDirection.Down => d.Y,
                _ => -d.Y,
            };
            float across = dir is UINavDirection.Left or UINavDirection.Right ? MathF.Abs(d.Y) : MathF.Abs(d.X);
            if (along <= 1f) continue;
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = k;
            }
        }
        if (best == null)
        {
            S.ringVisible = true;
            return false;
        }
        Select(best.gameObject);
        return true;
    }

    /// <summary>Steps the focus to the next (or previous) reachable widget in reading order, wrapping round.</summary>
    public static bool Next(bool backwards = false)
    {
        Collect();
        if (S.reachable.Count == 0) return false;
        var current = CurrentReachable();
        if (current == null)
        {
            SelectDefault();
            return true;
        }
        int i = S.reachable.IndexOf(current);
        int n = S.reachable.Count;
        Select(S.reachable[((backwards ? i - 1 : i + 1) % n + n) % n].gameObject);
        return true;
    }

    /// <summary>Clicks the focused widget when it is reachable (placing the focus first when it is not); false when nothing is reachable.</summary>
    public static bool Submit()
    {
        Collect();
        if (S.reachable.Count == 0) return false;
        var current = CurrentReachable();
        if (current == null)
        {
            SelectDefault();
            return true;
        }
        S.ringVisible = true;
        UIInput.Click(current.gameObject);
        return true;
    }

    /// <summary>Handles the navigation keys of the input frame just begun (called after the pointer).</summary>
    internal static void Process()
    {
        var mouse = Input.mousePosition;
        // a window reports the pointer at its corner until it first learns where the pointer is: that jump is no move
        if ((mouse != S.lastMouse && S.lastMouse != Vector2.Zero) || Input.GetMouseButtonDown(0)) S.ringVisible = false;
        S.lastMouse = mouse;
        if (S.focused is not null && S.focused == null) S.focused = null;
        if (UIKeyNavigation.list.Count == 0)
        {
            S.heldDirection = null;
            return;
        }
        bool justPlaced = KeepFocus();

        if (Input.GetActionDown(InputAction.MenuNext))
        {
            if (justPlaced || !S.ringVisible) ShowRing();
            else Next(Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift));
        }
        else if (Input.GetActionDown(InputAction.MenuPress))
        {
            if (justPlaced) ShowRing();
            else Submit();
        }

        var dir = HeldDirection();
        if (dir == null)
        {
            S.heldDirection = null;
            return;
        }
        float dt = Time.unscaledDeltaTime;
        if (dir != S.heldDirection)
        {
            S.heldDirection = dir;
            S.heldTime = 0f;
            S.nextRepeat = S.repeatDelay;
            if (justPlaced || !S.ringVisible) ShowRing();
            else Move(dir.Value);
            return;
        }
        S.heldTime += dt;
        if (S.heldTime >= S.nextRepeat)
        {
            S.nextRepeat += S.repeatInterval;
            Move(dir.Value);
        }
    }

    private static UINavDirection? HeldDirection()
    {
        foreach (var (action, dir) in Directions)
        {
            // a tap shorter than a frame still counts
            if (Input.GetAction(action) || Input.GetActionDown(action)) return dir;
        }
        return null;
    }

    private static readonly (InputAction action, UINavDirection dir)[] Directions =
    [
        (InputAction.MenuUp, UINavDirection.Up),
        (InputAction.MenuDown, UINavDirection.Down),
        (InputAction.MenuLeft, UINavDirection.Left),
        (InputAction.MenuRight, UINavDirection.Right),
    ];

    /// <summary>
    /// Puts the focus on the default widget when it rests on nothing reachable (a screen just opened, or the
    /// focused one went away); true when it moved this frame. The ring shows it until the mouse moves.
    /// </summary>
    private static bool KeepFocus()
    {
        // most frames change nothing on the canvas between the pointer's walk and this one: that walk will do
        Collect(UIInput.FreshHits);
        if (S.reachable.Count == 0) return false;
        var current = CurrentReachable();
        if (current != null)
        {
            // a screen whose parts slide in gets the focus on whatever arrived first; its main button takes it
            // over when it arrives, unless the player has moved the focus since
            if (!S.placedByDefault || current.startsSelected || FirstMarked() == null) return false;
        }
        SelectDefault();
        return true;
    }

    /// <summary>Shows where the focus is without moving it (the first key after the mouse was in use, or as a screen opens).</summary>
    private static void ShowRing()
    {
        if (CurrentReachable() != null) S.ringVisible = true;
        else if (S.reachable.Count > 0) SelectDefault();
    }

    private static UIKeyNavigation? FirstMarked()
    {
        foreach (var k in S.reachable)
        {
            if (k.startsSelected) return k;
        }
        return null;
    }

    private static void SelectDefault()
    {
        Select((FirstMarked() ?? S.reachable[0]).gameObject);
        S.placedByDefault = true;
    }

    private static UIKeyNavigation? CurrentReachable()
    {
        if (S.focused == null) return null;
        foreach (var k in S.reachable)
        {
            if (k.gameObject == S.focused) return k;
        }
        return null;
    }

    private static Vector2 CenterOf(UIKeyNavigation k)
    {
        var w = k.GetComponent<UIWidget>();
        return w != null ? w.canvasRect.center : Vector2.Zero;
    }

    /// <summary>Fills <see cref="reachable"/> in reading order, from <paramref name="hits"/> when given (a walk of the canvas as it is now).</summary>
    private static void Collect(List<UITree.Hit>? hits = null)
    {
        S.reachable.Clear();
        var all = UIKeyNavigation.list;
        if (all.Count == 0) return;
        if (hits == null)
        {
            UITree.CollectHits(S.hits);
            hits = S.hits;
        }
        for (int i = 0; i < all.Count; i++)
        {
            var k = all[i];
            if (IsReachable(k, hits)) S.reachable.Add(k);
        }
        SortReadingOrder(S.reachable);
    }

    /// <summary>
    /// Top to bottom, then left to right, with widgets less than <see cref="RowTolerance"/> apart in height counted
    /// as one row. Rows are cut from the top down, so the order depends only on where the widgets are, never on
    /// the order they were enabled in (a comparison with a tolerance on its own is not transitive, and the sort
    /// would then give different orders for the same screen). Each centre is worked out once, before the sort: the
    /// sort compares every widget many times, and a centre walks the widget's parents up to the canvas.
    /// </summary>
    private static void SortReadingOrder(List<UIKeyNavigation> list)
    {
        var placed = S.sorting;
        placed.Clear();
        for (int i = 0; i < list.Count; i++) placed.Add(new Placed(list[i], CenterOf(list[i])));
        var span = CollectionsMarshal.AsSpan(placed);
        // a span's sort takes the comparison as it is; a list's sort with a comparer makes a delegate of it each call
        span.Sort(CompareTopDown);
        int start = 0;
        while (start < span.Length)
        {
            float top = span[start].centre.Y;
            int end = start + 1;
            while (end < span.Length && span[end].centre.Y - top <= RowTolerance) end++;
            if (end - start > 1) span.Slice(start, end - start).Sort(CompareInRow);
            start = end;
        }
        for (int i = 0; i < span.Length; i++) list[i] = span[i].widget;
        placed.Clear();
    }

    /// <summary>A widget being sorted into reading order, with its centre on the canvas.</summary>
    internal readonly struct Placed
    {
        public readonly UIKeyNavigation widget;
        public readonly Vector2 centre;

        public Placed(UIKeyNavigation widget, Vector2 centre)
        {
            this.widget = widget;
            this.centre = centre;
        }
    }

    /// <summary>Height difference (canvas pixels) within which widgets read as one row.</summary>
    public const float RowTolerance = 12f;

    private static readonly Comparison<Placed> CompareTopDown = static (a, b) =>
    {
        int byY = a.centre.Y.CompareTo(b.centre.Y);
        return byY != 0 ? byY : a.centre.X.CompareTo(b.centre.X);
    };

    private static readonly Comparison<Placed> CompareInRow = static (a, b) => a.centre.X.CompareTo(b.centre.X);

    private static bool IsReachable(UIKeyNavigation k, List<UITree.Hit> hits)
    {
        if (k == null || !k.isActiveAndEnabled) return false;
        var w = k.GetComponent<UIWidget>();
        if (w == null || !w.enabled) return false;
        var b = k.GetComponent<UIButton>();
        if (b != null && (!b.enabled || !b.isEnabled)) return false;
        var rect = w.canvasRect;
        // off the canvas (a button still sliding in from below, say) nobody can see it
        var centre = rect.center;
        if (centre.X < 0f || centre.Y < 0f || centre.X > UIRoot.CanvasWidth || centre.Y > UIRoot.CanvasHeight) return false;
        var scroll = k.GetComponentInParent<UIScrollView>();
        Vector2 probe = rect.center;
        if (scroll != null && scroll.isActiveAndEnabled)
        {
            var view = scroll.canvasViewRect;
            var inside = UITree.Intersect(view, rect);
            probe = inside.width > 0f && inside.height > 0f ? inside.center : view.center;
        }
        var hit = TopmostHit(probe, hits);
        if (hit == null) return false;
        if (hit.transform.IsChildOf(k.transform)) return true;
        return scroll != null && hit.transform.IsChildOf(scroll.transform);
    }

    private static GameObject? TopmostHit(Vector2 p, List<UITree.Hit> hits)
    {
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.rect.Contains(p) && h.clip.Contains(p) && h.target != null) return h.target;
        }
        return null;
    }

    private static void ResetState()
    {
        S.focused = null;
        S.ringVisible = false;
        S.placedByDefault = false;
        S.lastMouse = Vector2.Zero;
        S.heldDirection = null;
        S.reachable.Clear();
        S.sorting.Clear();
        S.hits.Clear();
    }
}
