/*
 * Builds the coin counter, options, quit and pause screens in code and connects them to the menu
 * and match screens the game already holds. Build is the entry point: it makes the screens in
 * dependency order, hands them to the menu and the back navigator, then sets up the demo fight.
 * The three dialogs share one pattern: a holder carries the screen's component, a named panel
 * inside it is shown and hidden, and a box inside that pops in while the shade behind it stays
 * put. Each dialog's panel is left inactive, while the coin strip starts visible.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Session;
using Ragline.Kit;

namespace Ragline.UI;

/// <summary>
/// Builds the screens around the menu and the match that the session does not call directly — the coin counter,
/// options, the quit confirmation, the pause, the back key, the dim behind open screens — and the demo fight
/// behind the menu, then wires them to the session's menu and match screens.
/// </summary>
public static class ScreensView
{
    /// <summary>
    /// These three names are taken from BackNavigator so that the panels built here and the
    /// navigator cannot drift apart. The controls and settings panels carry names of their own,
    /// which is why Build registers handlers for them.
    /// </summary>
    public const string OptionsPanelName = BackNavigator.SettingPanel;
    public const string QuitPanelName = BackNavigator.QuitPanel;
    public const string PausePanelName = BackNavigator.PausePanel;

    /// <summary>
    /// Needs the game's menuUI, ingameUI, visualEffect, map list and player prefab to be set
    /// already, as they are used without a null check; the pause button and the damage display may
    /// be missing. Call it once: a second call would build another set of screens and add a second
    /// pause handler to the button.
    /// </summary>
    public static void Build(Transform ui, Game game)
    {
        UiSprites.RegisterAll();
        // Depth -100 puts the dim below the panels' own sprites, which start at depth 0. It stays
        // hidden until something activates game.blur.
        var dim = UiKit.Sprite(ui, "Blur", "square", Vector2.Zero, UIRoot.CanvasSize, UiTheme.Ink.WithAlpha(0.45f), -100);
        dim.gameObject.SetActive(false);
        game.blur = dim.gameObject;

        // The counter comes before the quit screen because BuildExit stores a reference to it.
        var coins = BuildCoins(ui);
        // the counter drops in from above the canvas's top edge with the menu's intro
        game.CoinTween = UiKit.SlideIn(coins.coinTopRight, new Vector2(0f, 120f), 0.45f);
        // Options must exist before controls and settings, which take it as an argument. The links
        // the other way are filled in afterwards, so each side can open the other: closing the
        // settings, for example, shows the options again.
        var options = BuildOptions(ui);
        var exit = BuildExit(ui, game, coins);
        var pause = BuildPause(ui, game);
        var controls = ControlsView.Build(ui, options);
        options.controls = controls;
        var settings = SettingsView.Build(ui, options);
        options.settings = settings;

        var menu = game.menuUI;
        menu.options = options;
        menu.exitUI = exit;
        menu.panelSetting = options.Panel;
        // These are the screens reached from the menu; pause is left out because it belongs to the
        // match.
        menu.subScreens = new GameUI[] { options, exit, controls, settings };
        if (game.ingameUI.pauseButton != null) game.ingameUI.pauseButton.onClick.Add(pause.Pause);
        if (game.damageDisplay != null) game.ingameUI.damageLayer = game.damageDisplay.gameObject.AddComponent<UIPanel>();

        var back = UiKit.Group(ui, "Back navigator").AddComponent<BackNavigator>();
        // Controls and settings open from the options and stand before them here, and the menu
        // stands last. Keep a screen ahead of the one it returns to when adding to this list.
        back.PanelsToNavigate = new GameUI[] { pause, controls, settings, options, game.ingameUI, exit, menu };
        // The handlers cast the screen they are given, so each name must belong to a panel of that
        // exact screen type or the cast throws. Using ClickHide rather than a plain Hide means
        // that going back from the settings lands on the options.
        BackNavigator.Register(ControlsView.PanelName, s => ((ControlsUI)s).ClickHide());
        BackNavigator.Register(SettingsView.PanelName, s => ((SettingsUI)s).ClickHide());

        // The demo is told about the four panels that can open over the menu, so they must have
        // been built by now.
        BuildDemo(game, new[] { options.Panel, exit.Panel, controls.Panel, settings.Panel });
    }

    /// <summary>
    /// The coin counter's strip along the top edge ends here (canvas y) at any UI scale, and the panels shown under the
    /// counter (missions, daily gift) grow no higher: at 150 % the counter would otherwise reach down over their titles.
    /// </summary>
    public const float CoinStripBottom = 286f;

    private static ShopCoinUI BuildCoins(Transform ui)
    {
        var holder = UiKit.Group(ui, "Coins");
        var coins = holder.AddComponent<ShopCoinUI>();
        coins.Panel = holder;
        // The strip is a group of its own, so ShowCoinTop and the slide-in act on it without
        // touching the holder that carries the component. Its pills are 46 high around y 322, from
        // 299 to 345. At 150 % they become 69 high, which still fits the 74 units between
        // CoinStripBottom and 360.
        var top = UiKit.Group(holder.transform, "Coin top right", new Vector2(0f, 322f));
        coins.coinTopRight = top;
        var t = top.transform;
        UiKit.Sprite(t, "Life back", "ui_pill", new Vector2(378f, 0f), new Vector2(112f, 46f), UiTheme.Panel.WithAlpha(0.9f), 0);
        UiKit.Sprite(t, "Life icon", "heart", new Vector2(346f, 0f), new Vector2(34f, 34f), Color.white, 1);
        // ShopCoinUI.Start overwrites this text and the coin text with the stored counts.
        coins.lbLife = UiKit.LabelLeft(t, "Life", "5", new Vector2(372f, 0f), UiTheme.Small, UiTheme.Text, 2);
        UiKit.Sprite(t, "Coin back", "ui_pill", new Vector2(530f, 0f), new Vector2(172f, 46f), UiTheme.Panel.WithAlpha(0.9f), 0);
        UiKit.Sprite(t, "Coin icon", "coin", new Vector2(468f, 0f), new Vector2(34f, 34f), Color.white, 1);
        coins.lbCoin = UiKit.LabelLeft(t, "Coins", "0", new Vector2(494f, 0f), UiTheme.Small, UiTheme.Gold, 2);
        // the right half of the top edge is the counter's; the left half holds the level or the shop's title. It keeps
        // to the strip above the missions and the daily gift, which show it over their panels
        UIAnchor.Pin(top, UIAnchorPoint.TopRight).Within(0f, CoinStripBottom, 640f, 360f);
        return coins;
    }

    private static OptionsUI BuildOptions(Transform ui)
    {
        var holder = UiKit.Group(ui, "Options");
        var options = holder.AddComponent<OptionsUI>();
        var panel = UiKit.Group(holder.transform, OptionsPanelName);
        options.Panel = panel;
        // A copy of the names taken at build time; languages added to the table later would not
        // appear in it.
        options.allLanguages = Strings.Table.LanguageNames.ToArray();
        UiKit.Blocker(panel.transform, "Options shade", 0.55f, 0);
        // The shade is a sibling of this box, not a child, so the pop-in scales the card and its
        // contents but not the shade.
        var box = UiKit.Group(panel.transform, "Options box");
        options.tweener = UiKit.PopIn(box);
        var b = box.transform;
        // Centred at -60 and 600 high, the card reaches from y 240 down to -360, which keeps the
        // version line at -350 just inside it.
        UiKit.Card(b, "Options card", new Vector2(0f, -60f), new Vector2(620f, 600f), 1);
        UiKit.Label(b, "Options title", "Options", new Vector2(0f, 184f), UiTheme.Heading, UiTheme.Text, 500f, 3);
        UiKit.Button(b, "Options close", "", new Vector2(262f, 192f), new Vector2(UiTheme.ButtonSmall, UiTheme.ButtonSmall), UiTheme.Neutral, options.ClickHide, icon: "icon_close", depth: 10);

        // Left and Right set a switch off and on (where its knob goes) and step the language back and forth
        var sound = Row(b, "Sound", "icon_sound", 90f, options.SoundButton, step => options.SetSound(step > 0));
        options.soundTransform = Switch(sound.transform, out options.soundTrack);
        var music = Row(b, "Music", "icon_music", 10f, options.MusicButton, step => options.SetMusic(step > 0));
        options.musicTransform = Switch(music.transform, out options.musicTrack);
        // Pressing the row goes forward like a Right step; a Left step is what goes back.
        var language = Row(b, "Language", "icon_language", -70f, options.NextLanguageButton, step =>
        {
            if (step > 0) options.NextLanguageButton();
            else options.PreviousLanguageButton();
        });
        options.lbLanguage = UiKit.LabelRight(language.transform, "Language value", "English", new Vector2(186f, 2f), UiTheme.Small, UiTheme.Gold, 25);
        // Both arrows are plain sprites without a handler; the row itself does the stepping. The
        // back arrow is smaller and fainter than the forward one, which matches what a press does.
        UiKit.Sprite(language.transform, "Language arrow back", "arrow_left", new Vector2(34f, 2f), new Vector2(28f, 28f), UiTheme.Gold.WithAlpha(0.7f), 25);
        UiKit.Sprite(language.transform, "Language arrow", "arrow_right", new Vector2(212f, 2f), new Vector2(34f, 34f), UiTheme.Gold, 25);
        var stick = Row(b, "Floating stick", "icon_play", -150f, options.MoveStickButton, step => options.SetMoveStick(step > 0));
        options.moveStickTransform = Switch(stick.transform, out options.moveStickTrack);

        UiKit.Button(b, "Options controls", "CONTROLS", new Vector2(-124f, -226f), new Vector2(236f, UiTheme.ButtonSmall), UiTheme.Secondary, options.ShowControls, depth: 10);
        UiKit.Button(b, "Options settings", "SETTINGS", new Vector2(124f, -226f), new Vector2(236f, UiTheme.ButtonSmall), UiTheme.Secondary, options.ShowSettings, depth: 10);
        var done = UiKit.Button(b, "Options done", "DONE", new Vector2(0f, -296f), new Vector2(240f, UiTheme.ButtonSmall + 8f), UiTheme.Primary, options.ClickHide, depth: 10);
        // The null-forgiving access relies on UiKit.Button having added a UIKeyNavigation; without
        // one, this throws while the screen is being built.
        done.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        UiKit.Label(b, "Options version", "Ragline " + BuildInfo.Describe(), new Vector2(0f, -350f), UiTheme.Tiny, UiTheme.TextMuted, 560f, 3);
        UIAnchor.Pin(box, UIAnchorPoint.Centre);
        // Hidden last, once the panel is complete. The holder stays active, so the component can
        // be called to show it.
        panel.SetActive(false);
        return options;
    }

    /// <summary>A whole-width option row: pressing anywhere on it changes the setting.</summary>
    private static UIButton Row(Transform parent, string name, string icon, float y, Action onClick, Action<int> onValueStep)
    {
        // The button's own text is empty because the caption is a separate label on the left. The
        // name serves both as object name and as caption, so changing it changes what the player
        // reads.
        var row = UiKit.Button(parent, name + " row", "", new Vector2(0f, y), new Vector2(500f, 68f), UiTheme.Ink.WithAlpha(0.9f), onClick, sprite: "ui_row", depth: 20);
        row.GetComponent<UIKeyNavigation>()!.onValueStep = onValueStep;
        row.hoverScale = 1.02f;
        UiKit.Sprite(row.transform, name + " icon", icon, new Vector2(-212f, 2f), new Vector2(40f, 40f), UiTheme.TextMuted, 22);
        UiKit.LabelLeft(row.transform, name + " caption", name, new Vector2(-180f, 2f), UiTheme.Body, UiTheme.Text, 23);
        return row;
    }

    /// <summary>An on/off switch at the right of a row; returns its knob (which the options move to ±45).</summary>
    private static Transform Switch(Transform row, out UISprite? track)
    {
        // The track is 132 wide and so reaches 66 to each side. A 38-wide knob at 45 ends at 64,
        // leaving 2 units of track beyond it.
        var group = UiKit.Group(row, "Switch", new Vector2(170f, 2f));
        track = UiKit.Sprite(group.transform, "Track", "toggle_track", Vector2.Zero, new Vector2(132f, 46f), UiTheme.Primary, 24);
        // Built in the on position with the track in the on colour; the returned knob and the
        // track are stored by the options, which set the real state.
        var knob = UiKit.Sprite(group.transform, "Knob", "toggle_knob", OptionsUI.KnobOn.AsVector2(), new Vector2(38f, 38f), Color.white, 25);
        return knob.transform;
    }

    private static ExitUI BuildExit(Transform ui, Game game, ShopCoinUI coins)
    {
        var holder = UiKit.Group(ui, "Quit");
        var exit = holder.AddComponent<ExitUI>();
        exit.game = game;
        exit.shopCoinUI = coins;
        var panel = UiKit.Group(holder.transform, QuitPanelName);
        exit.Panel = panel;
        UiKit.Blocker(panel.transform, "Quit shade", 0.6f, 0);
        var box = UiKit.Group(panel.transform, "Quit box");
        exit.tweener = UiKit.PopIn(box);
        var b = box.transform;
        UiKit.Card(b, "Quit card", Vector2.Zero, new Vector2(560f, 300f), 1);
        UiKit.Label(b, "Quit title", "Quit Ragline?", new Vector2(0f, 86f), UiTheme.Heading, UiTheme.Text, 500f, 3);
        UiKit.Label(b, "Quit text", "Your coins and levels are saved.", new Vector2(0f, 28f), UiTheme.Small, UiTheme.TextMuted, 500f, 3);
        UiKit.Button(b, "Quit yes", "QUIT", new Vector2(-130f, -76f), new Vector2(220f, UiTheme.ButtonMedium), UiTheme.Danger, exit.ExitGame, icon: "icon_exit", depth: 10);
        var cancel = UiKit.Button(b, "Quit no", "CANCEL", new Vector2(130f, -76f), new Vector2(220f, UiTheme.ButtonMedium), UiTheme.Neutral, exit.CancelExit, depth: 10);
        // The selection starts on CANCEL, so confirming straight after the dialog opens does not
        // quit.
        cancel.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        UIAnchor.Pin(box, UIAnchorPoint.Centre);
        panel.SetActive(false);
        return exit;
    }

    private static PauseUI BuildPause(Transform ui, Game game)
    {
        var holder = UiKit.Group(ui, "Pause");
        var pause = holder.AddComponent<PauseUI>();
        pause.game = game;
        var panel = UiKit.Group(holder.transform, PausePanelName);
        pause.Panel = panel;
        UiKit.Blocker(panel.transform, "Pause shade", 0.55f, 0);
        var box = UiKit.Group(panel.transform, "Pause box");
        pause.tweener = UiKit.PopIn(box);
        var b = box.transform;
        UiKit.Card(b, "Pause card", new Vector2(0f, -40f), new Vector2(460f, 420f), 1);
        UiKit.Label(b, "Pause title", "Paused", new Vector2(0f, 112f), UiTheme.Heading, UiTheme.Text, 400f, 3);
        var resume = UiKit.Button(b, "Resume", "RESUME", new Vector2(0f, 22f), new Vector2(300f, UiTheme.ButtonMedium), UiTheme.Primary, pause.Resume, icon: "icon_play", depth: 10);
        resume.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        UiKit.Button(b, "Pause watch replay", "Watch replay", new Vector2(0f, -58f), new Vector2(300f, UiTheme.ButtonSmall), UiTheme.Neutral, pause.WatchReplay, icon: "icon_play", depth: 10);
        UiKit.Button(b, "Pause menu", "MENU", new Vector2(0f, -142f), new Vector2(300f, UiTheme.ButtonMedium), UiTheme.Secondary, pause.ToMenu, icon: "icon_home", depth: 10);
        // Created empty because the binding hint below supplies the text from its format key and
        // the two actions.
        pause.lbHint = UiKit.LabelFit(b, "Pause hint", "", new Vector2(0f, -206f), UiTheme.Small, UiTheme.TextMuted, 400f, 3);
        // "P / Esc to resume", or the pad's Start and Back drawn
        BindingHint.AttachFormat(pause.lbHint, "pause.hint", null, [InputAction.Pause, InputAction.Back]);
        UIAnchor.Pin(box, UIAnchorPoint.Centre);
        panel.SetActive(false);
        return pause;
    }

    /// <summary>The demo fight: four computer stickmen that cannot be hurt, on a map of their own, all under one root the menu shows and hides.</summary>
    private static void BuildDemo(Game game, GameObject[] quietUnder)
    {
        var visual = game.visualEffect;
        var root = new GameObject("Menu Visual");
        visual.visualObject = root;
        visual.game = game;
        visual.playerColors = GameplayScene.PlayerColors;
        // These panels come from Build; the demo reads them through topPanel.
        visual.topPanel = quietUnder;
        // With no map prefabs, demoMap is left unset but the stickmen are still created.
        if (game.mapPrefabs.Length > 0)
        {
            var map = game.mapPrefabs[0].prefab.Instantiate<Map>(Vector3.Zero, Quaternion.Identity, root.transform);
            foreach (var sp in map.spawnPosition)
            {
                var p = sp.position;
                // Caps the height of a spawn point at 2.5 and keeps its x and z: a point at y 4
                // moves to 2.5, one at y 1 stays.
                if (p.Y > 2.5f) sp.position = new Vector3(p.X, 2.5f, p.Z);
            }
            visual.demoMap = map;
        }
        var players = new CharacterInformation[Session.MatchRules.Stickmen];
        for (int i = 0; i < players.Length; i++)
        {
            var go = game.playerPrefab.Instantiate(Vector3.Zero, Quaternion.Identity, root.transform);
            var info = go.GetComponent<CharacterInformation>()!;
            // Marked straight after instantiation, before the array is handed to the visual, so
            // the demo never receives a stickman that lacks its flag or its link back.
            info.isDemo = true;
            info.menuVisual = visual;
            go.name = "DemoPlayer" + i;
            players[i] = info;
        }
        visual.demoPlayers = players;
    }

    /// <summary>
    /// Drops z, for the knob position that the options keep as a Vector3.
    /// </summary>
    private static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
