using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

/// <summary>
/// Listener lists for every pointer event of the object; the widget on the same object is the collider. It takes
/// drags only while it has drag listeners, so a trigger used for clicks inside a scroll view leaves dragging to
/// the view.
/// </summary>
public sealed class UIEventTrigger : MonoBehaviour, IUIPressHandler, IUIClickHandler, IUIHoverHandler, IUIDragHandler, IUIScrollHandler
{
    public readonly List<Action> onPress = new();
    public readonly List<Action> onRelease = new();
    public readonly List<Action> onClick = new();
    public readonly List<Action> onHoverOver = new();
    public readonly List<Action> onHoverOut = new();
    public readonly List<Action> onDragStart = new();

    /// <summary>Movement since the last call, in canvas pixels, y up.</summary>
    public readonly List<Action<Vector2>> onDrag = new();

    public readonly List<Action> onDragEnd = new();
    public readonly List<Action<float>> onScroll = new();

    internal bool handlesDrag => onDragStart.Count + onDrag.Count + onDragEnd.Count > 0;

    internal bool handlesScroll => onScroll.Count > 0;

    protected internal override void Awake() => EnableCollider();

    protected internal override void OnEnable() => EnableCollider();

    protected internal override void Start() => EnableCollider();

    public void OnPress(bool pressed) => UICallbacks.Invoke(pressed ? onPress : onRelease, this, pressed ? "onPress" : "onRelease");

    public void OnClick() => UICallbacks.Invoke(onClick, this, "onClick");

    public void OnHover(bool over) => UICallbacks.Invoke(over ? onHoverOver : onHoverOut, this, "onHover");

    public void OnDragStart() => UICallbacks.Invoke(onDragStart, this, "onDragStart");

    public void OnDrag(Vector2 delta) => UICallbacks.Invoke(onDrag, delta, this, "onDrag");

    public void OnDragEnd() => UICallbacks.Invoke(onDragEnd, this, "onDragEnd");

    public void OnScroll(float delta) => UICallbacks.Invoke(onScroll, delta, this, "onScroll");

    private void EnableCollider()
    {
        var w = GetComponent<UIWidget>();
        if (w != null) w.boxCollider = true;
    }
}
