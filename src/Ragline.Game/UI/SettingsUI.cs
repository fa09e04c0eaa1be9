using System.Globalization;
using Ragline.Kit;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.UI;

/// <summary>
/// The settings screen, opened from the options: the three volumes, the display mode, vsync, the frame cap and the
/// comfort options. Every change is applied at once and saved in the settings file.
/// </summary>
public sealed class SettingsUI : GameUI
{
    /// <summary>How much one press of − or + moves a volume.</summary>
    public const float VolumeStep = 0.1f;

    public enum Volume { Master, Music, Effects }

    public OptionsUI? options;
    public TweenScale? tweener;

    /// <summary>The folder the settings are kept in; null keeps them in memory (tests).</summary>
    public string? dataFolder;

    public readonly UISprite?[] volumeFill = new UISprite?[3];
    public readonly UILabel?[] volumeValue = new UILabel?[3];
    public UILabel? lbDisplay, lbVSync, lbFrameCap, lbFocus, lbColourBlind, lbShake, lbUiScale;

    /// <summary>The width of a volume bar when full.</summary>
    public float barWidth = 200f;

    private static GameSettings S => GameSettings.Current;

    public void ClickShow()
    {
        Show();
        Refresh();
        if (tweener != null)
        {
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }

    public void ClickHide()
    {
        Hide();
        options?.ClickShow();
    }

    protected override void OnEnable() => Strings.Changed += Refresh;

    protected override void OnDisable() => Strings.Changed -= Refresh;

    public void StepVolume(Volume v, int direction)
    {
        float value = GetVolume(v) + direction * VolumeStep;
        // whole steps, so ten presses always reach the end
        SetVolume(v, MathF.Round(value / VolumeStep) * VolumeStep);
    }

    public static float GetVolume(Volume v) => v switch
    {
        Volume.Master => S.masterVolume,
        Volume.Music => S.musicVolume,
        _ => S.effectsVolume,
    };

    public void SetVolume(Volume v, float value)
    {
        switch (v)
        {
            case Volume.Master: S.masterVolume = value; break;
            case Volume.Music: S.musicVolume = value; break;
            default: S.effectsVolume = value; break;
        }
        Changed();
    }

    public void NextDisplayMode()
    {
        S.displayMode = S.displayMode switch
        {
            DisplayMode.Windowed => DisplayMode.Fullscreen,
            DisplayMode.Fullscreen => DisplayMode.Borderless,
            _ => DisplayMode.Windowed,
        };
        Changed();
    }

    public void ToggleVSync()
    {
        S.vSync = !S.vSync;
        Changed();
    }

    public void NextFrameCap()
    {
        int i = Array.IndexOf(GameSettings.FrameCaps, S.frameCap);
        S.frameCap = GameSettings.FrameCaps[(i + 1) % GameSettings.FrameCaps.Length];
        Changed();
    }

    public void ToggleFocusPause()
    {
        S.pauseOnFocusLoss = !S.pauseOnFocusLoss;
        Changed();
    }

    public void ToggleColourBlind()
    {
        S.colourBlind = !S.colourBlind;
        Changed();
    }

    /// <summary>Steps the UI scale through the offered sizes; from a hand-edited size it goes to the next offered one.</summary>
    public void StepUiScale(int direction)
    {
        var sizes = GameSettings.UiScales;
        int i = direction > 0 ? Array.FindIndex(sizes, v => v > S.uiScale + 0.001f) : Array.FindLastIndex(sizes, v => v < S.uiScale - 0.001f);
        // past either end it wraps, so pressing the row alone reaches every size
        if (i < 0) i = direction > 0 ? 0 : sizes.Length - 1;
        S.uiScale = sizes[i];
        Changed();
    }

    public void ToggleShake()
    {
        S.screenShake = !S.screenShake;
        Changed();
    }

    private void Changed()
    {
        S.Clamp();
        S.Apply();
        if (dataFolder != null) S.Save(dataFolder);
        Refresh();
    }

    public void Refresh()
    {
        for (int i = 0; i < 3; i++)
        {
            float v = GetVolume((Volume)i);
            if (volumeFill[i] is { } fill) fill.width = MathF.Max(1f, barWidth * v);
            if (volumeValue[i] is { } label) label.text = MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        }
        Set(lbDisplay, Strings.Get(S.displayMode switch
        {
            DisplayMode.Fullscreen => "settings.fullscreen",
            DisplayMode.Borderless => "settings.borderless",
            _ => "settings.windowed",
        }));
        Set(lbVSync, OnOff(S.vSync));
        Set(lbFrameCap, S.frameCap > 0 ? S.frameCap.ToString(CultureInfo.InvariantCulture) : Strings.Get("settings.unlimited"));
        Set(lbFocus, OnOff(S.pauseOnFocusLoss));
        Set(lbColourBlind, OnOff(S.colourBlind));
        Set(lbShake, OnOff(S.screenShake));
        Set(lbUiScale, MathF.Round(S.uiScale * 100f).ToString(CultureInfo.InvariantCulture) + "%");
    }

    private static string OnOff(bool on) => Strings.Get(on ? "settings.on" : "settings.off");

    private static void Set(UILabel? l, string text)
    {
        if (l != null) l.text = text;
    }
}
