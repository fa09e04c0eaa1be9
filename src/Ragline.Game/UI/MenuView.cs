using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Session;
using Ragline.Kit;

namespace Ragline.UI;

/// <summary>Builds the main menu: the title over the demo fight, the level, Play, and the options and quit buttons in the corners.</summary>
public static class MenuView
{
    public const string PanelName = BackNavigator.MenuPanel;

    public static MenuUI Build(Transform ui, Game game, out UILabel levelLabel, out TweenScale playTween)
    {
        UiSprites.RegisterAll();
        var panel = UiKit.Group(ui, PanelName);
        var menu = panel.AddComponent<MenuUI>();
        menu.Panel = panel;
        menu.game = game;
        UiKit.Sprite(panel.transform, "Menu vignette", "ui_vignette", Vector2.Zero, UIRoot.CanvasSize, Color.white, -5);

        var outmenu = UiKit.Group(panel.transform, "Main buttons");
        menu.outmenu = outmenu;
        var o = outmenu.transform;
        UiKit.Sprite(o, "Logo", "logo_stickman", new Vector2(-262f, 262f), new Vector2(110f, 110f), UiTheme.Gold, 1);
        var title = UiKit.Label(o, "Title", "RAGLINE", new Vector2(20f, 262f), UiTheme.Huge, UiTheme.Gold, 900f, 2);
        title.effectStyle = UILabelEffect.Outline;
        title.effectColor = UiTheme.Ink.WithAlpha(0.9f);
        title.effectDistance = new Vector2(3f, 3f);
        UiKit.Label(o, "Tagline", "ragdoll arena brawler", new Vector2(20f, 196f), UiTheme.Small, UiTheme.TextMuted, 900f, 2);

        // the level at the top left, across from the coins
        UiKit.Sprite(o, "Level back", "ui_pill", new Vector2(-640f + UiTheme.Margin + 80f, 322f), new Vector2(160f, 46f), UiTheme.Panel.WithAlpha(0.9f), 0);
        UiKit.Sprite(o, "Level icon", "icon_flag", new Vector2(-640f + UiTheme.Margin + 26f, 322f), new Vector2(30f, 30f), UiTheme.Gold, 1);
        levelLabel = UiKit.LabelLeft(o, "Level", "Level 1", new Vector2(-640f + UiTheme.Margin + 48f, 322f), UiTheme.Small, UiTheme.Text, 2);

        // one row along the bottom, below the fight: options, play, quit
        var play = UiKit.Button(o, "Play", "PLAY", new Vector2(0f, -262f), new Vector2(320f, 88f), UiTheme.Primary, menu.PlayGame, icon: "icon_play");
        play.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        playTween = play.gameObject.AddComponent<TweenScale>();
        playTween.from = new Vector3(0.6f, 0.6f, 1f);
        playTween.to = Vector3.One;
        playTween.duration = 0.3f;
        playTween.method = UITweenMethod.EaseOut;
        playTween.ignoreTimeScale = true;
        playTween.enabled = false;
        var side = new Vector2(210f, UiTheme.ButtonSmall + 8f);
        var optionsButton = UiKit.Button(o, "Options", "OPTIONS", new Vector2(-300f, -262f), side, UiTheme.Secondary, menu.ShowOptions, icon: "icon_gear");
        var quitButton = UiKit.Button(o, "Quit", "QUIT", new Vector2(300f, -262f), side, UiTheme.Danger, menu.ShowConfirmExitDialog, icon: "icon_exit");
        // the intro: the side buttons rise into place one after the other (the session sets their start and
        // timing each time the menu shows), then Play pops in
        game.MenuButtonTween = new[] { IntroSlide(optionsButton), IntroSlide(quitButton) };
        game.PlayButtonTween = playTween;
        var privacy = UiKit.Button(o, "Privacy", "PRIVACY", new Vector2(-640f + UiTheme.Margin + 250f, 322f), new Vector2(150f, 46f), UiTheme.Neutral, menu.OnCornfirmAds);
        menu.gdprButton = privacy.gameObject;
        var hint = UiKit.Label(o, "Hint", "", new Vector2(0f, -336f), UiTheme.Small, UiTheme.TextMuted, 1200f, 2);
        // the keys as bound, or the pad's buttons drawn once the pad was used last
        var h = BindingHint.AttachFormat(hint, "menu.hint", null,
            [InputAction.MenuUp, InputAction.MenuDown, InputAction.MenuLeft, InputAction.MenuRight], [InputAction.MenuPress], [InputAction.Back, InputAction.MenuBack]);
        h.padFormatKey = "menu.hint.pad";
        h.firstPadOnly = true;
        h.joiner = " ";
        h.Refresh();

        // each part grows out of its own edge: the title from the top, the level and privacy from the top-left corner
        // (their half of the top edge; the coins have the other), the button row and the hint from the bottom
        UIAnchor.PinTogether(UIAnchorPoint.Top, o.Find("Logo")!.gameObject, title.gameObject, o.Find("Tagline")!.gameObject);
        foreach (var go in new[] { o.Find("Level back")!.gameObject, o.Find("Level icon")!.gameObject, levelLabel.gameObject, privacy.gameObject })
            UIAnchor.Pin(go, UIAnchorPoint.TopLeft).Within(-640f, -360f, 0f, 360f);
        UIAnchor.PinTogether(UIAnchorPoint.Bottom, optionsButton.gameObject, play.gameObject, quitButton.gameObject, hint.gameObject);
        return menu;
    }

    /// <summary>A real-time slide of <paramref name="button"/> that ends where the button was built; it waits, disabled, for the intro to play it.</summary>
    public static TweenPosition IntroSlide(UIButton button) => UiKit.SlideIn(button.gameObject, new Vector2(0f, -200f), 0.5f);
}
