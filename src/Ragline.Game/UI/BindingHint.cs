using Ragline.Kit;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.UI;

namespace Ragline.UI;

/// <summary>
/// A label that names the keys (or pad buttons) bound to some actions, with an optional caption before them:
/// "Jump  W / Space / ↑", or "Jump  A" once the pad was the device used last. It follows rebinding, the language and
/// the device as they change; a pill behind it keeps the text's width.
/// </summary>
public sealed class BindingHint : MonoBehaviour
{
    public UILabel label = null!;
    public InputAction[] actions = Array.Empty<InputAction>();

    /// <summary>The strings-table key of the caption before the keys, or null for the keys alone.</summary>
    public string? captionKey;

    /// <summary>Always name the pad's buttons (true) or the keys (false); null follows the device used last.</summary>
    public bool? pad;

    /// <summary>Put between the actions' bindings.</summary>
    public string joiner = " / ";

    /// <summary>Grown or shrunk to the text, with this much room on either side.</summary>
    public UISprite? pill;
    public float pillPadding = 18f;

    private (bool pad, ActionMap map, int version, int language)? shown;

    public static BindingHint Attach(UILabel label, string? captionKey, bool? pad, params InputAction[] actions)
    {
        var h = label.gameObject.AddComponent<BindingHint>();
        h.label = label;
        h.captionKey = captionKey;
        h.pad = pad;
        h.actions = actions;
        // the label's own text is the hint's, not a translation of the text it was built with
        if (label.GetComponent<UILocalize>() is { } loc) loc.enabled = false;
        h.Refresh();
        return h;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (shown != State()) Refresh();
    }

    private (bool pad, ActionMap map, int version, int language) State()
    {
        bool usePad = pad ?? (Input.lastDevice == InputDevice.Buttons && Input.gamepadConnected);
        return (usePad, Input.actions, Input.actions.Version, Strings.Table.Current);
    }

    public void Refresh()
    {
        if (label == null) return;
        var state = State();
        shown = state;
        var keys = string.Join(joiner, actions.Select(a => state.map.Describe(a, state.pad)));
        label.text = captionKey != null ? Strings.Get(captionKey) + "  " + keys : keys;
        if (pill != null) pill.width = UIText.Measure(label.text, label.fontSize).X + 2f * pillPadding;
    }
}
