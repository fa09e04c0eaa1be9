using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

using Input = Ragline.Engine.Input.Input;

/// <summary>When a press followed by a release on the same object counts as a click.</summary>
public enum UIClickNotification
{
    /// <summary>Never for this press.</summary>
    None,

    /// <summary>Whenever the release happens over the pressed object.</summary>
    Always,

    /// <summary>Only when the pointer also moved less than <see cref="UIInput.dragThreshold"/> in all.</summary>
    BasedOnDelta,
}

/// <summary>
/// The canvas's pointer handling. It runs once per input frame, as soon as the host hands the frame's devices to
/// <see cref="Input.BeginFrame"/> — so before that frame's physics steps and updates — and turns the left mouse
/// button (touch on desktop maps to it) into press, release, click, hover, drag and wheel events on the topmost
/// object under the pointer whose widget has a box collider. While the pointer is over such an object, or a press
/// that began on one is still held, <see cref="Input.PointerOverUI"/> is true so world clicks can ignore it.
/// </summary>
public static class UIInput
{
    private enum EventKind { Press, Click, Hover, DragStart, Drag, DragEnd, Scroll }

    private static readonly List<UITree.Hit> hits = new();
    private static readonly List<Component> scratch = new();
    private static bool hooked;
    private static GameObject? hovered;
    private static GameObject? pressed;
    private static GameObject? dragTarget;
    private static bool dragStarted;
    private static Vector2 lastPosition;
    private static float travelled;

    /// <summary>Canvas pixels the pointer must travel before a press turns into a drag that cancels clicks.</summary>
    public static float dragThreshold { get; set; } = 10f;

    /// <summary>The id of the pointer whose event is being handled (the mouse is 0).</summary>
    public static int currentTouchId { get; private set; }

    /// <summary>Click rule of the current press; reset to <see cref="UIClickNotification.Always"/> on every new press.</summary>
    public static UIClickNotification clickNotification { get; set; } = UIClickNotification.Always;

    /// <summary>Pointer position of the latest event, in canvas pixels (top-left origin, y down).</summary>
    public static Vector2 lastEventPosition { get; private set; }

    /// <summary>The object whose handlers are being called right now.</summary>
    public static GameObject? currentObject { get; private set; }

    public static GameObject? hoveredObject => hovered;

    /// <summary>The object the held pointer went down on, or null.</summary>
    public static GameObject? pressedObject => pressed;

    /// <summary>True while the held pointer has moved past <see cref="dragThreshold"/>.</summary>
    public static bool isDragging => pressed != null && travelled >= dragThreshold;

    /// <summary>Total pointer travel of the current press, in canvas pixels.</summary>
    public static float pressTravel => travelled;

    internal static void EnsureHooked()
    {
        if (hooked) return;
        hooked = true;
        Input.FrameBegun += Process;
        Input.FrameBegun += UINavigator.Process;
        Runtime.Resetting += ResetState;
        UINavigator.EnsureHooked();
    }

    /// <summary>Delivers a click to <paramref name="go"/> as if the pointer had pressed and released it there (keyboard and pad presses).</summary>
    internal static void Click(GameObject go)
    {
        if (go == null || !go.activeInHierarchy) return;
        Deliver(go, EventKind.Click, lastEventPosition);
        currentObject = null;
    }

    /// <summary>The topmost object under <paramref name="canvasPoint"/> (canvas pixels, y down) that catches the pointer, or null.</summary>
    public static GameObject? Raycast(Vector2 canvasPoint)
    {
        UITree.CollectHits(hits);
        return TopmostHit(canvasPoint);
    }

    private static GameObject? TopmostHit(Vector2 p)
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
        hovered = pressed = dragTarget = null;
        dragStarted = false;
        travelled = 0f;
        currentObject = null;
        clickNotification = UIClickNotification.Always;
        hits.Clear();
        UIRoot.ResetAll();
    }

    /// <summary>Handles the pointer for the input frame just begun.</summary>
    internal static void Process()
    {
        if (UIRoot.list.Count == 0 && pressed is null && hovered is null) return;
        var pos = Input.mousePosition;
        currentTouchId = 0;
        UITree.CollectHits(hits);
        var hit = TopmostHit(pos);

        // a pressed object that vanished ends its press quietly
        if (pressed is not null && (pressed == null || !pressed.activeInHierarchy))
        {
            if (dragStarted && dragTarget != null && dragTarget.activeInHierarchy) Deliver(dragTarget, EventKind.DragEnd, pos);
            pressed = dragTarget = null;
            dragStarted = false;
        }
        if (hovered is not null && (hovered == null || !hovered.activeInHierarchy)) hovered = null;

        if (pressed == null && hovered != hit)
        {
            var old = hovered;
            hovered = hit;
            if (old != null) Deliver(old, EventKind.Hover, pos, flag: false);
            if (hit != null) Deliver(hit, EventKind.Hover, pos, flag: true);
        }

        if (Input.GetMouseButtonDown(0) && hit != null)
        {
            pressed = hit;
            dragTarget = FindUp<IUIDragHandler>(hit);
            dragStarted = false;
            travelled = 0f;
            lastPosition = pos;
            clickNotification = UIClickNotification.Always;
            Deliver(hit, EventKind.Press, pos, flag: true);
        }
        else if (pressed != null && Input.GetMouseButton(0) && pos != lastPosition)
        {
            var delta = new Vector2(pos.X - lastPosition.X, lastPosition.Y - pos.Y);
            travelled += delta.Length();
            lastPosition = pos;
            if (dragTarget != null)
            {
                if (!dragStarted)
                {
                    dragStarted = true;
                    Deliver(dragTarget, EventKind.DragStart, pos);
                }
                Deliver(dragTarget, EventKind.Drag, pos, delta: delta);
            }
        }

        if (pressed != null && !Input.GetMouseButton(0))
        {
            var wasPressed = pressed;
            var target = dragTarget;
            bool dragged = dragStarted;
            pressed = dragTarget = null;
            dragStarted = false;
            if (dragged && target != null) Deliver(target, EventKind.DragEnd, pos);
            Deliver(wasPressed, EventKind.Press, pos, flag: false);
            bool click = clickNotification switch
            {
                UIClickNotification.Always => true,
                UIClickNotification.BasedOnDelta => travelled < dragThreshold,
                _ => false,
            };
            if (click && hit == wasPressed) Deliver(wasPressed, EventKind.Click, pos);
            if (hovered != hit)
            {
                var old = hovered;
                hovered = hit;
                if (old != null) Deliver(old, EventKind.Hover, pos, flag: false);
                if (hit != null) Deliver(hit, EventKind.Hover, pos, flag: true);
            }
        }

        if (Input.mouseWheel != 0f && hit != null)
        {
            var target = FindUp<IUIScrollHandler>(hit);
            if (target != null) Deliver(target, EventKind.Scroll, pos, amount: Input.mouseWheel);
        }

        if (hit != null || pressed != null) Input.PointerOverUI = true;
        currentObject = null;
    }

    /// <summary>The object itself or the nearest ancestor (up to its canvas root) with an enabled handler of type T.</summary>
    private static GameObject? FindUp<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var o = t.gameObject;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not T || !IsLive(c)) continue;
                // a trigger without drag or wheel listeners lets those events go on to its ancestors
                if (c is UIEventTrigger trig && (typeof(T) == typeof(IUIDragHandler) ? !trig.handlesDrag : !trig.handlesScroll)) continue;
                return o;
            }
            if (o.GetComponent<UIRoot>() != null) break;
        }
        return null;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    private static void Deliver(GameObject go, EventKind kind, Vector2 pos, bool flag = false, Vector2 delta = default, float amount = 0f)
    {
        if (go == null) return;
        lastEventPosition = pos;
        currentObject = go;
        int start = scratch.Count;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) scratch.Add(comps[i]);
        try
        {
            for (int i = start; i < scratch.Count; i++)
            {
                var c = scratch[i];
                if (!IsLive(c)) continue;
                Call(c, kind, flag, delta, amount);
            }
        }
        finally
        {
            scratch.RemoveRange(start, scratch.Count - start);
        }
    }

    private static void Call(Component c, EventKind kind, bool flag, Vector2 delta, float amount)
    {
        try
        {
            switch (kind)
            {
                case EventKind.Press when c is IUIPressHandler h: h.OnPress(flag); break;
                case EventKind.Click when c is IUIClickHandler h: h.OnClick(); break;
                case EventKind.Hover when c is IUIHoverHandler h: h.OnHover(flag); break;
                case EventKind.DragStart when c is IUIDragHandler h: h.OnDragStart(); break;
                case EventKind.Drag when c is IUIDragHandler h: h.OnDrag(delta); break;
                case EventKind.DragEnd when c is IUIDragHandler h: h.OnDragEnd(); break;
                case EventKind.Scroll when c is IUIScrollHandler h: h.OnScroll(amount); break;
            }
        }
        catch (Exception e) when (!Runtime.RethrowExceptions)
        {
            Log.Exception(e, $"{c.GetType().Name}.{kind} on '{c.name}'");
        }
    }
}
