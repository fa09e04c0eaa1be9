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
/// The canvas's pointer handling. It runs once per input frame (<see cref="HandleFrame"/>), as soon as the host has
/// handed the frame's devices to <see cref="Input.BeginFrame"/> — so before that frame's physics steps and updates — and turns the left mouse
/// button (touch on desktop maps to it) into press, release, click, hover, drag and wheel events on the topmost
/// object under the pointer whose widget has a box collider. While the pointer is over such an object, or a press
/// that began on one is still held, <see cref="Input.PointerOverUI"/> is true so world clicks can ignore it.
/// A click quicker than a frame (down and up between two frames) still presses, releases and clicks.
/// <para>
/// Fingers on a touch screen, where the platform reports them, are pointers of their own, handled after the
/// mouse: each presses, drags, releases and clicks the object it went down on, with <see cref="currentTouchId"/>
/// set to its id while its events are delivered, so several fingers can hold several controls at once. Hover and
/// the wheel stay the mouse's.
/// </para>
/// </summary>
public static class UIInput
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    private sealed class State
    {
        public readonly List<UITree.Hit> hits = new();
        public readonly List<Component> scratch = new();
        public bool hooked;
        public GameObject? hovered;
        public GameObject? pressed;
        public GameObject? dragTarget;
        public bool dragStarted;
        public Vector2 lastPosition;
        public float travelled;
        public UIClickNotification mouseClickRule = UIClickNotification.Always;
        public readonly List<Finger> fingers = new();
        public Finger? currentFinger;
        public float dragThreshold = 10f;
        public int currentTouchId;
        public Vector2 lastEventPosition;
        public GameObject? currentObject;
        public bool hitsFresh;
        public int deliveries;
        public int deliveriesAtHits;
    }

    private static State S => EngineContext.Current.Get<State>();

    private enum EventKind { Press, Click, Hover, DragStart, Drag, DragEnd, Scroll }


    /// <summary>One finger's press: what it went down on and how far it has moved since.</summary>
    private sealed class Finger
    {
        public int id;
        public GameObject? pressed;
        public GameObject? dragTarget;
        public bool dragStarted;
        public Vector2 last;
        public float travelled;
        public UIClickNotification clickRule = UIClickNotification.Always;
        public bool seen;
    }

    /// <summary>Added to a finger's platform id to make its <see cref="currentTouchId"/>, so no finger shares the mouse's 0.</summary>
    public const int FingerIdBase = 1;

    /// <summary>Canvas pixels the pointer must travel before a press turns into a drag that cancels clicks.</summary>
    public static float dragThreshold { get => S.dragThreshold; set => S.dragThreshold = value; }

    /// <summary>The id of the pointer whose event is being handled: the mouse is 0, a finger <see cref="FingerIdBase"/> + its platform id.</summary>
    public static int currentTouchId { get => S.currentTouchId; private set => S.currentTouchId = value; }

    /// <summary>Click rule of the current pointer's press; reset to <see cref="UIClickNotification.Always"/> on every new press.</summary>
    public static UIClickNotification clickNotification
    {
        get => S.currentFinger != null ? S.currentFinger.clickRule : S.mouseClickRule;
        set
        {
            if (S.currentFinger != null) S.currentFinger.clickRule = value;
            else S.mouseClickRule = value;
        }
    }

    /// <summary>Pointer position of the latest event, in canvas pixels (top-left origin, y down).</summary>
    public static Vector2 lastEventPosition { get => S.lastEventPosition; private set => S.lastEventPosition = value; }

    /// <summary>The object whose handlers are being called right now.</summary>
    public static GameObject? currentObject { get => S.currentObject; private set => S.currentObject = value; }

    public static GameObject? hoveredObject => S.hovered;

    /// <summary>The object the held pointer went down on, or null.</summary>
    public static GameObject? pressedObject => S.pressed;

    /// <summary>True while the held pointer has moved past <see cref="dragThreshold"/>.</summary>
    public static bool isDragging => S.pressed != null && S.travelled >= S.dragThreshold;

    /// <summary>Total pointer travel of the current press, in canvas pixels.</summary>
    public static float pressTravel => S.travelled;

    internal static void EnsureHooked()
    {
        if (S.hooked) return;
        S.hooked = true;
        Runtime.Resetting += ResetState;
        UINavigator.EnsureHooked();
    }

    /// <summary>
    /// The canvas's part of a frame, right after the input is taken and before any update: the pointer's events, then
    /// the keyboard and pad focus. Nothing to do until a canvas was made.
    /// </summary>
    public static void HandleFrame()
    {
        if (!S.hooked) return;
        S.hitsFresh = false;
        Process();
        UINavigator.Process();
        S.hitsFresh = false;
    }

    /// <summary>
    /// The pointer's hit walk of the input frame being handled, while no handler has run since it (a handler may
    /// move, open or close widgets); null otherwise. The focus keeper reads it instead of walking the canvas again.
    /// </summary>
    internal static List<UITree.Hit>? FreshHits => S.hitsFresh && S.deliveries == S.deliveriesAtHits ? S.hits : null;

    /// <summary>Delivers a click to <paramref name="go"/> as if the pointer had pressed and released it there (keyboard and pad presses).</summary>
    internal static void Click(GameObject go)
    {
        if (go == null || !go.activeInHierarchy) return;
        Deliver(go, EventKind.Click, S.lastEventPosition);
        S.currentObject = null;
    }

    /// <summary>The topmost object under <paramref name="canvasPoint"/> (canvas pixels, y down) that catches the pointer, or null.</summary>
    public static GameObject? Raycast(Vector2 canvasPoint)
    {
        UITree.CollectHits(S.hits);
        return TopmostHit(canvasPoint);
    }

    private static GameObject? TopmostHit(Vector2 p)
    {
        for (int i = S.hits.Count - 1; i >= 0; i--)
        {
            var h = S.hits[i];
            if (h.rect.Contains(p) && h.clip.Contains(p) && h.target != null) return h.target;
        }
        return null;
    }

    private static void ResetState()
    {
        S.hovered = S.pressed = S.dragTarget = null;
        S.dragStarted = false;
        S.travelled = 0f;
        S.currentObject = null;
        S.mouseClickRule = UIClickNotification.Always;
        S.fingers.Clear();
        S.currentFinger = null;
        S.currentTouchId = 0;
        S.hits.Clear();
        UIRoot.ResetAll();
    }

    /// <summary>Handles the pointer for the input frame just begun.</summary>
    internal static void Process()
    {
        if (UIRoot.list.Count == 0 && S.pressed is null && S.hovered is null && S.fingers.Count == 0 && Input.touchCount == 0) return;
        var pos = Input.mousePosition;
        S.currentTouchId = 0;
        UITree.CollectHits(S.hits);
        S.hitsFresh = true;
        S.deliveriesAtHits = S.deliveries;
        var hit = TopmostHit(pos);

        // a pressed object that vanished ends its press quietly
        if (S.pressed is not null && (S.pressed == null || !S.pressed.activeInHierarchy))
        {
            if (S.dragStarted && S.dragTarget != null && S.dragTarget.activeInHierarchy) Deliver(S.dragTarget, EventKind.DragEnd, pos);
            S.pressed = S.dragTarget = null;
            S.dragStarted = false;
        }
        if (S.hovered is not null && (S.hovered == null || !S.hovered.activeInHierarchy)) S.hovered = null;

        if (S.pressed == null && S.hovered != hit)
        {
            var old = S.hovered;
            S.hovered = hit;
            if (old != null) Deliver(old, EventKind.Hover, pos, flag: false);
            if (hit != null) Deliver(hit, EventKind.Hover, pos, flag: true);
        }

        if (Input.GetMouseButtonDown(0) && hit != null)
        {
            S.pressed = hit;
            S.dragTarget = FindUp<IUIDragHandler>(hit);
            S.dragStarted = false;
            S.travelled = 0f;
            S.lastPosition = pos;
            S.mouseClickRule = UIClickNotification.Always;
            Deliver(hit, EventKind.Press, pos, flag: true);
        }
        else if (S.pressed != null && Input.GetMouseButton(0) && pos != S.lastPosition)
        {
            var delta = new Vector2(pos.X - S.lastPosition.X, S.lastPosition.Y - pos.Y);
            S.travelled += delta.Length();
            S.lastPosition = pos;
            if (S.dragTarget != null)
            {
                if (!S.dragStarted)
                {
                    S.dragStarted = true;
                    Deliver(S.dragTarget, EventKind.DragStart, pos);
                }
                Deliver(S.dragTarget, EventKind.Drag, pos, delta: delta);
            }
        }

        if (S.pressed != null && !Input.GetMouseButton(0))
        {
            var wasPressed = S.pressed;
            var target = S.dragTarget;
            bool dragged = S.dragStarted;
            S.pressed = S.dragTarget = null;
            S.dragStarted = false;
            if (dragged && target != null) Deliver(target, EventKind.DragEnd, pos);
            Deliver(wasPressed, EventKind.Press, pos, flag: false);
            if (Clicks(S.mouseClickRule, S.travelled) && hit == wasPressed) Deliver(wasPressed, EventKind.Click, pos);
            if (S.hovered != hit)
            {
                var old = S.hovered;
                S.hovered = hit;
                if (old != null) Deliver(old, EventKind.Hover, pos, flag: false);
                if (hit != null) Deliver(hit, EventKind.Hover, pos, flag: true);
            }
        }

        if (Input.mouseWheel != 0f && hit != null)
        {
            var target = FindUp<IUIScrollHandler>(hit);
            if (target != null) Deliver(target, EventKind.Scroll, pos, amount: Input.mouseWheel);
        }

        if (hit != null || S.pressed != null) Input.PointerOverUI = true;
        S.currentObject = null;
        ProcessFingers();
    }

    private static bool Clicks(UIClickNotification rule, float travel) => rule switch
    {
        UIClickNotification.Always => true,
        UIClickNotification.BasedOnDelta => travel < S.dragThreshold,
        _ => false,
    };

    /// <summary>Every finger's press, drag and release for this frame; fingers no longer reported have been lifted.</summary>
    private static void ProcessFingers()
    {
        if (S.fingers.Count == 0 && Input.touchCount == 0) return;
        foreach (var f in S.fingers) f.seen = false;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var t = Input.GetTouch(i);
            Finger? f = null;
            foreach (var x in S.fingers)
            {
                if (x.id == t.id) f = x;
            }
            if (f == null)
            {
                f = new Finger { id = t.id, last = t.position };
                S.fingers.Add(f);
                var hit = TopmostHit(t.position);
                if (hit != null)
                {
                    f.pressed = hit;
                    f.dragTarget = FindUp<IUIDragHandler>(hit);
                    DeliverAs(f, hit, EventKind.Press, t.position, flag: true);
                }
            }
            else if (f.pressed is not null && (f.pressed == null || !f.pressed.activeInHierarchy))
            {
                // what it held vanished: the press ends quietly
                if (f.dragStarted && f.dragTarget != null && f.dragTarget.activeInHierarchy) DeliverAs(f, f.dragTarget, EventKind.DragEnd, t.position);
                f.pressed = f.dragTarget = null;
                f.dragStarted = false;
            }
            else if (f.pressed != null && t.position != f.last)
            {
                var delta = new Vector2(t.position.X - f.last.X, f.last.Y - t.position.Y);
                f.travelled += delta.Length();
                f.last = t.position;
                if (f.dragTarget != null)
                {
                    if (!f.dragStarted)
                    {
                        f.dragStarted = true;
                        DeliverAs(f, f.dragTarget, EventKind.DragStart, t.position);
                    }
                    DeliverAs(f, f.dragTarget, EventKind.Drag, t.position, delta: delta);
                }
            }
            f.last = t.position;
            f.seen = true;
            if (f.pressed != null) Input.PointerOverUI = true;
        }
        for (int i = S.fingers.Count - 1; i >= 0; i--)
        {
            var f = S.fingers[i];
            if (f.seen) continue;
            S.fingers.RemoveAt(i);
            var wasPressed = f.pressed;
            if (wasPressed == null || !wasPressed.activeInHierarchy) continue;
            if (f.dragStarted && f.dragTarget != null) DeliverAs(f, f.dragTarget, EventKind.DragEnd, f.last);
            DeliverAs(f, wasPressed, EventKind.Press, f.last, flag: false);
            if (Clicks(f.clickRule, f.travelled) && TopmostHit(f.last) == wasPressed) DeliverAs(f, wasPressed, EventKind.Click, f.last);
        }
        S.currentObject = null;
    }

    /// <summary>Delivers one of <paramref name="f"/>'s events with the toolkit's current touch set to that finger.</summary>
    private static void DeliverAs(Finger f, GameObject go, EventKind kind, Vector2 pos, bool flag = false, Vector2 delta = default)
    {
        S.currentFinger = f;
        S.currentTouchId = FingerIdBase + f.id;
        try
        {
            Deliver(go, kind, pos, flag, delta);
        }
        finally
        {
            S.currentFinger = null;
            S.currentTouchId = 0;
        }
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
        S.deliveries++;
        S.lastEventPosition = pos;
        S.currentObject = go;
        int start = S.scratch.Count;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) S.scratch.Add(comps[i]);
        try
        {
            for (int i = start; i < S.scratch.Count; i++)
            {
                var c = S.scratch[i];
                if (!IsLive(c)) continue;
                Call(c, kind, flag, delta, amount);
            }
        }
        finally
        {
            S.scratch.RemoveRange(start, S.scratch.Count - start);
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
