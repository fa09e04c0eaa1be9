using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>Builds the main menu: the title over the demo fight, the level, Play, and the options and quit buttons in the corners.</summary>
public static class MenuView
{
    public const string PanelName = "PanelMenu";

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

        levelLabel = UiKit.Label(o, "Level", "Level 1", new Vector2(0f, -118f), UiTheme.Body, UiTheme.Text, 600f, 2);
        var play = UiKit.Button(o, "Play", "PLAY", new Vector2(0f, -200f), new Vector2(340f, UiTheme.ButtonLarge), UiTheme.Primary, menu.PlayGame, icon: "icon_play");
        play.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        playTween = play.gameObject.AddComponent<TweenScale>();
        playTween.from = new Vector3(0.6f, 0.6f, 1f);
        playTween.to = Vector3.One;
        playTween.duration = 0.3f;
        playTween.method = UITweenMethod.EaseOut;
        playTween.ignoreTimeScale = true;
        playTween.enabled = false;

        // options and quit sit under Play, clear of where the match's on-screen controls appear
        var small = new Vector2(200f, UiTheme.ButtonSmall);
        UiKit.Button(o, "Options", "OPTIONS", new Vector2(-112f, -292f), small, UiTheme.Secondary, menu.ShowOptions, icon: "icon_gear");
        UiKit.Button(o, "Quit", "QUIT", new Vector2(112f, -292f), small, UiTheme.Danger, menu.ShowConfirmExitDialog, icon: "icon_exit");
        var privacy = UiKit.Button(o, "Privacy", "PRIVACY", new Vector2(-640f + UiTheme.Margin + 85f, 322f), new Vector2(170f, 48f), UiTheme.Neutral, menu.OnCornfirmAds);
        menu.gdprButton = privacy.gameObject;
        UiKit.Label(o, "Hint", "Mouse, or arrows / Tab and Enter, or a gamepad  ·  Esc back  ·  F11 full screen", new Vector2(0f, -342f), UiTheme.Tiny, UiTheme.TextMuted, 1100f, 2);
        return menu;
    }
}
