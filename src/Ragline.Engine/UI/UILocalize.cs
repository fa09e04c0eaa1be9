using Ragline.Engine.Core;

namespace Ragline.Engine.UI;

/// <summary>
/// Keeps a label's text in the current language: sets it from <see cref="key"/> when enabled and again whenever the
/// language changes, so a switch shows at once on every open screen. A label whose text is set from code each time
/// it changes (a score, a count) needs none of this.
/// </summary>
public sealed class UILocalize : MonoBehaviour
{
    public string key = "";

    protected internal override void OnEnable()
    {
        Strings.Changed += Apply;
        Apply();
    }

    protected internal override void OnDisable() => Strings.Changed -= Apply;

    public void Apply()
    {
        var label = GetComponent<UILabel>();
        if (label != null && key.Length > 0) label.text = Strings.Get(key);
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
