namespace Ragline.UI;

/// <summary>The settings screen, opened from the options: volumes, the display and the comfort options.</summary>
public sealed class SettingsUI : GameUI
{
    public OptionsUI? options;

    public void ClickShow() => Show();

    public void ClickHide()
    {
        Hide();
        options?.ClickShow();
    }
}
