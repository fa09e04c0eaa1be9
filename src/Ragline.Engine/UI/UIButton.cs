using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.UI;

/// <summary>
/// A button: the widget on the same object is its collider (the button switches the widget's box collider on).
/// It reports the pointer going down on it (<see cref="onPress"/>), coming up again after such a press wherever it
/// is (<see cref="onRelease"/>) and a press and release both on it (<see cref="onClick"/>), and stays
/// <see cref="isPressed"/> in between, for buttons that act while held. Feedback is drawn, not written into the
/// widgets: everything under the button is tinted (hover, pressed, disabled) and may be scaled while pressed.
/// </summary>
public class UIButton : MonoBehaviour, IUIPressHandler, IUIClickHandler, IUIHoverHandler
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public UIButton? current;
    }

    private static State S => EngineContext.Current.Get<State>();

    private bool enabledForInput = true;

    /// <summary>Called when the button is clicked (pressed and released on it).</summary>
    public readonly List<Action> onClick = new();

    /// <summary>Called when the pointer goes down on the button.</summary>
    public readonly List<Action> onPress = new();

    /// <summary>Called when a press that began on the button ends (released anywhere, or the button disabled).</summary>
    public readonly List<Action> onRelease = new();

    public Color hoverColor = Color.white;

    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>Scale of the button's subtree while pressed (1 = no change).</summary>
    public float pressedScale = 1f;

    /// <summary>Scale of the button's subtree while the pointer hovers over it (1 = no change).</summary>
    public float hoverScale = 1f;

    /// <summary>The button whose listeners are running right now.</summary>
    public static UIButton? current { get => S.current; private set => S.current = value; }

    public bool isPressed { get; private set; }

    public bool isHovered { get; private set; }

    /// <summary>A disabled button ignores the pointer (it still hides what lies beneath) and is drawn greyed.</summary>
    public bool isEnabled
    {
        get => enabledForInput;
        set
        {
            if (enabledForInput == value) return;
            enabledForInput = value;
            if (!value && isPressed)
            {
                isPressed = false;
                Fire(onRelease, "onRelease");
            }
        }
    }

    /// <summary>True while the keyboard or pad focus rests on the button with its ring showing; it then looks hovered.</summary>
    public bool isFocused => UINavigator.focusVisible && ReferenceEquals(UINavigator.selected, gameObject);

    internal Color feedbackTint => !enabledForInput ? disabledColor : isPressed ? pressedColor : isHovered || isFocused ? hoverColor : Color.white;

    internal float feedbackScale => !enabledForInput ? 1f : isPressed ? pressedScale : isHovered || isFocused ? hoverScale : 1f;

    /// <summary>Adds a click listener (the usual wiring of a button).</summary>
    public void AddClick(Action a) => onClick.Add(a);

    protected internal override void Awake() => EnableCollider();

    protected internal override void OnEnable() => EnableCollider();

    protected internal override void Start()
    {
        if (!EnableCollider()) Log.Warning($"UIButton on '{name}' has no widget to catch the pointer");
    }

    protected internal override void OnDisable()
    {
        isPressed = false;
        isHovered = false;
    }

    public void OnPress(bool pressed)
    {
        if (pressed)
        {
            if (!enabledForInput) return;
            isPressed = true;
            Fire(onPress, "onPress");
        }
        else
        {
            if (!isPressed) return;
            isPressed = false;
            Fire(onRelease, "onRelease");
        }
    }

    public void OnClick()
    {
        if (!enabledForInput) return;
        Fire(onClick, "onClick");
    }

    public void OnHover(bool over) => isHovered = over;

    private bool EnableCollider()
    {
        var w = GetComponent<UIWidget>();
        if (w == null) return false;
        w.boxCollider = true;
        return true;
    }

    private void Fire(List<Action> list, string what)
    {
        var previous = S.current;
        S.current = this;
        try
        {
            UICallbacks.Invoke(list, this, what);
        }
        finally
        {
            S.current = previous;
        }
    }
}
