using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Session;
using Ragline.Kit;

namespace Ragline.UI;

/// <summary>The options screen: sound and music switches and the language, cycled through the list.</summary>
public sealed class OptionsUI : GameUI
{
    public static readonly Vector3 KnobOn = new(45f, 0f, 0f);
    public static readonly Vector3 KnobOff = new(-45f, 0f, 0f);

    public Transform soundTransform = null!;
    public Transform musicTransform = null!;
    public UILabel lbLanguage = null!;
    public string[] allLanguages = Array.Empty<string>();
    public TweenScale? tweener;

    /// <summary>The switches' tracks, coloured by their state.</summary>
    public UISprite? soundTrack;
    public UISprite? musicTrack;

    /// <summary>The switch of walking with the floating stick in place of the walk buttons.</summary>
    public Transform? moveStickTransform;
    public UISprite? moveStickTrack;

    /// <summary>The controls and settings screens the options open.</summary>
    public ControlsUI? controls;
    public SettingsUI? settings;

    public void ShowControls()
    {
        if (controls == null) return;
        Hide();
        controls.ClickShow();
    }

    public void ShowSettings()
    {
        if (settings == null) return;
        Hide();
        settings.ClickShow();
    }

    protected override void Start()
    {
        checkShowSound();
        checkShowMusic();
        checkShowMoveStick();
        ShowLanguage();
    }

    public void ClickShow()
    {
        Show();
        checkShowSound();
        checkShowMusic();
        checkShowMoveStick();
        ShowLanguage();
        if (tweener != null)
        {
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }

    public void ClickHide()
    {
        Game.instance?.LoadMenu(false);
        Hide();
    }

    public void SoundButton()
    {
        PersistenData.Sound = !PersistenData.Sound;
        checkShowSound();
    }

    public void MusicButton()
    {
        PersistenData.Music = !PersistenData.Music;
        checkShowMusic();
    }

    /// <summary>Sets the sound on or off (the keyboard's Left and Right on its row); setting what it already is stores nothing.</summary>
    public void SetSound(bool on)
    {
        if (PersistenData.Sound != on) SoundButton();
    }

    public void SetMusic(bool on)
    {
        if (PersistenData.Music != on) MusicButton();
    }

    /// <summary>The language before the current one, the last after the first (the keyboard's Left on its row).</summary>
    public void PreviousLanguageButton()
    {
        int count = allLanguages.Length;
        int current = PersistenData.Language;
        PersistenData.Language = count == 0 ? 0 : current <= 0 || current >= count ? count - 1 : current - 1;
        Strings.Select(PersistenData.Language);
        ShowLanguage();
    }

    public void SetMoveStick(bool on)
    {
        if (Control.MoveStick.Enabled != on) MoveStickButton();
    }

    public void MoveStickButton()
    {
        Control.MoveStick.Enabled = !Control.MoveStick.Enabled;
        checkShowMoveStick();
    }

    public void checkShowMoveStick()
    {
        if (moveStickTransform != null) ShowSwitch(moveStickTransform, moveStickTrack, Control.MoveStick.Enabled);
    }

    public void NextLanguageButton()
    {
        PersistenData.Language = NextLanguage(PersistenData.Language, allLanguages.Length);
        Strings.Select(PersistenData.Language);
        ShowLanguage();
    }

    /// <summary>The language after <paramref name="current"/> in a list of <paramref name="count"/>, back to 0 after the last.</summary>
    public static int NextLanguage(int current, int count)
    {
        int next = current + 1;
        return next >= count ? 0 : next;
    }

    public void checkShowSound() => ShowSwitch(soundTransform, soundTrack, PersistenData.Sound);

    public void checkShowMusic() => ShowSwitch(musicTransform, musicTrack, PersistenData.Music);

    private void ShowLanguage()
    {
        int i = PersistenData.Language;
        lbLanguage.text = i >= 0 && i < allLanguages.Length ? allLanguages[i] : allLanguages.Length > 0 ? allLanguages[0] : "";
    }

    private static void ShowSwitch(Transform knob, UISprite? track, bool on)
    {
        knob.localPosition = on ? KnobOn : KnobOff;
        if (track != null) track.color = on ? UiTheme.Primary : UiTheme.Neutral;
    }
}
