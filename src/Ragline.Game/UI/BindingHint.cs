using Ragline.Kit;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.UI;

namespace Ragline.UI;

/// <summary>
/// A label that names the keys bound to some actions, with an optional caption before them ("Jump  W / Space / ↑"),
/// or draws the pad's buttons (<see cref="PadGlyphs"/>) once the pad was the device used last. A format from the
/// strings table can hold the bindings instead ("{0} to resume"), each placeholder with its own actions. It follows
/// rebinding, the language and the device as they change; a pill behind it keeps the text's width.
/// </summary>
public sealed class BindingHint : MonoBehaviour
{
    public UILabel label = null!;

    /// <summary>The actions of each placeholder of <see cref="formatKey"/>: {0} the first group, {1} the second.</summary>
    public InputAction[][] groups = Array.Empty<InputAction[]>();

    /// <summary>The strings-table key of the caption before the keys, or null for the keys alone.</summary>
    public string? captionKey;

    /// <summary>The strings-table key of a format holding the bindings; when null, the caption then {0}.</summary>
    public string? formatKey;

    /// <summary>The format used while the pad's buttons are drawn, when it differs (null: <see cref="formatKey"/>).</summary>
    public string? padFormatKey;

    /// <summary>Draw only each action's first pad binding (a menu hint: the d-pad, not also the stick).</summary>
    public bool firstPadOnly;

    /// <summary>Always name the pad's buttons (true) or the keys (false); null follows the device used last.</summary>
    public bool? pad;

    /// <summary>Put between the actions' bindings.</summary>
    public string joiner = " / ";

    /// <summary>Grown or shrunk to the text, with this much room on either side.</summary>
    public UISprite? pill;
    public float pillPadding = 18f;

    private HintLine? glyphs;
    private (bool pad, ActionMap map, int version, int language)? shown;

    public static BindingHint Attach(UILabel label, string? captionKey, bool? pad, params InputAction[] actions) =>
        AttachFormat(label, null, pad, actions).WithCaption(captionKey);

    /// <summary>A hint whose text is the format <paramref name="formatKey"/> with each group's bindings in its placeholder.</summary>
    public static BindingHint AttachFormat(UILabel label, string? formatKey, bool? pad, params InputAction[][] groups)
    {
        var h = label.gameObject.AddComponent<BindingHint>();
        h.label = label;
        h.formatKey = formatKey;
        h.pad = pad;
        h.groups = groups;
        // the label's own text is the hint's, not a translation of the text it was built with
        if (label.GetComponent<UILocalize>() is { } loc) loc.enabled = false;
        h.Refresh();
        return h;
    }

    private BindingHint WithCaption(string? key)
    {
        captionKey = key;
        Refresh();
        return this;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update()
    {
        if (shown != State()) Refresh();
    }

    private (bool pad, ActionMap map, int version, int language) State()
    {
        bool usePad = pad ?? Input.padUsedLast;
        return (usePad, Input.actions, Input.actions.Version, Strings.Table.Current);
    }

    private string Format(bool usePad) =>
        usePad && padFormatKey != null ? Strings.Get(padFormatKey)
        : formatKey != null ? Strings.Get(formatKey)
        : captionKey != null ? Strings.Get(captionKey) + "  {0}" : "{0}";

    /// <summary>True while the pad's buttons are drawn instead of the label's text.</summary>
    public bool ShowsGlyphs => glyphs != null && glyphs.enabled;

    public void Refresh()
    {
        if (label == null) return;
        var state = State();
        shown = state;
        string format = Format(state.pad);
        if (state.pad)
        {
            glyphs ??= HintLine.Over(label);
            glyphs.parts.Clear();
            glyphs.parts.AddRange(Parts(format, state.map));
            glyphs.enabled = true;
            label.text = "";
            label.enabled = false;
        }
        else
        {
            if (glyphs != null) glyphs.enabled = false;
            label.enabled = true;
            var keys = groups.Select(g => Keys(g, state.map)).ToArray<object>();
            label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, keys);
        }
        if (pill != null) pill.width = (state.pad ? glyphs!.NaturalWidth : UIText.Measure(label.text, label.fontSize).X) + 2f * pillPadding;
    }

    /// <summary>The key names of a group's actions; an action with no key (a pad-only one) is left out.</summary>
    private string Keys(InputAction[] group, ActionMap map)
    {
        var named = group.Where(a => map[a].Any(b => !b.IsPad)).Select(a => map.Describe(a, false)).ToList();
        return named.Count > 0 ? string.Join(joiner, named) : "\u2014";
    }

    /// <summary>The format cut at its placeholders, each filled with the glyphs of its group's pad bindings.</summary>
    private IEnumerable<HintPart> Parts(string format, ActionMap map)
    {
        int at = 0;
        while (at < format.Length)
        {
            int open = format.IndexOf('{', at);
            int close = open < 0 ? -1 : format.IndexOf('}', open);
            if (open < 0 || close < 0 || !int.TryParse(format.AsSpan(open + 1, close - open - 1), out int index))
            {
                yield return HintPart.Text(format[at..]);
                yield break;
            }
            if (open > at && format[at..open].Trim().Length > 0) yield return HintPart.Text(format[at..open].Trim());
            bool first = true;
            foreach (var a in index < groups.Length ? groups[index] : Array.Empty<InputAction>())
            {
                foreach (var b in map[a])
                {
                    if (!b.IsPad) continue;
                    if (!first && joiner.Trim().Length > 0) yield return HintPart.Text(joiner.Trim());
                    first = false;
                    yield return HintPart.Glyph(b);
                    if (firstPadOnly) break;
                }
            }
            if (first) yield return HintPart.Text("\u2014");
            at = close + 1;
        }
    }
}
