using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

/// <summary>
/// Marks a widget (usually a button) as reachable by the keyboard and the gamepad: <see cref="UINavigator"/> moves
/// the focus between the marked widgets that can be seen and pressed, and presses the focused one. Widgets without
/// this component are left to the mouse (the in-match controls, for instance, so the arrows keep walking).
/// </summary>
public sealed class UIKeyNavigation : MonoBehaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<UIKeyNavigation> live = new();
        public bool hooked;
    }

    private static State S => EngineContext.Current.Get<State>();


    /// <summary>The widget the focus goes to first when nothing reachable has it (else the first in reading order).</summary>
    public bool startsSelected;

    /// <summary>
    /// Set on a row that holds a value (a switch, a choice from a list): Left and Right call it with −1 or +1 to
    /// change the value, and the focus stays on the row. Up, Down and Tab still move on.
    /// </summary>
    public Action<int>? onValueStep;

    /// <summary>The enabled markers on active objects, in no particular order.</summary>
    internal static IReadOnlyList<UIKeyNavigation> list => S.live;

    protected internal override void OnEnable()
    {
        if (!S.hooked)
        {
            S.hooked = true;
            Runtime.Resetting += S.live.Clear;
        }
        if (!S.live.Contains(this)) S.live.Add(this);
    }

    protected internal override void OnDisable() => S.live.Remove(this);

    protected internal override void OnDestroy() => S.live.Remove(this);
}
