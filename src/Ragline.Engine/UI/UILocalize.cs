using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

/// <summary>
/// Keeps a label's text in the current language: sets it from <see cref="key"/> when enabled and again whenever the
/// language changes, so a switch shows at once on every open screen. A label the code gives another text of the
/// table follows that text's key from then on; one given anything else (a score, a count) is left alone.
/// </summary>
public sealed class UILocalize : MonoBehaviour
{
    public string key = "";

    // the text this component last showed; a label the code has given another text since follows that text's key
    private string? shown;

    protected internal override void OnEnable()
    {
        Strings.Changed += Apply;
        Apply();
    }

    protected internal override void OnDisable() => Strings.Changed -= Apply;

    public void Apply()
    {
        var label = GetComponent<UILabel>();
        if (label == null || key.Length == 0) return;
        if (shown != null && label.text != shown)
        {
            if (Strings.Table.KeyOf(label.text) is not { } k) return;
            key = k;
        }
        shown = Strings.Get(key);
        label.text = shown;
    }

    /// <summary>
    /// Makes <paramref name="label"/> follow the language when its English text is one of the table's: adds the
    /// component and shows the current language's text. Returns whether it did.
    /// </summary>
    public static bool Attach(UILabel label, string english)
    {
        if (english.Length == 0 || Strings.Table.KeyOfEnglish(english) is not { } k) return false;
        var loc = label.GetComponent<UILocalize>() ?? label.gameObject.AddComponent<UILocalize>();
        loc.key = k;
        loc.Apply();
        return true;
    }
}
