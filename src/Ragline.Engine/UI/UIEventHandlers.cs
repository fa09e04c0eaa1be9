using System.Numerics;

namespace Ragline.Engine.UI;

// Components on an object whose widget has a box collider receive the pointer through these. Press, click
// and hover go to the object that was hit; drag and wheel events go to the nearest object, the hit one or an
// ancestor, that has a handler (so dragging a button inside a scroll view scrolls the view).

/// <summary>Receives the pointer going down (true) on the object and coming up again (false), wherever it is then.</summary>
public interface IUIPressHandler
{
    void OnPress(bool pressed);
}

/// <summary>Receives a click: a press and a release on the same object.</summary>
public interface IUIClickHandler
{
    void OnClick();
}

/// <summary>Receives the pointer entering (true) and leaving (false) the object.</summary>
public interface IUIHoverHandler
{
    void OnHover(bool over);
}

/// <summary>Receives the moves of a pointer that went down on the object or one of its descendants.</summary>
public interface IUIDragHandler
{
    void OnDragStart();

    /// <summary>Movement since the last call, in canvas pixels, y up.</summary>
    void OnDrag(Vector2 delta);

    void OnDragEnd();
}

/// <summary>Receives mouse-wheel steps while the pointer is over the object or one of its descendants (positive = away from the user).</summary>
public interface IUIScrollHandler
{
    void OnScroll(float delta);
}
