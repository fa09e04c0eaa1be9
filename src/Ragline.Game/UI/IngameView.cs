/*
 * Assembles the match screen once as a tree of UI objects and hands it back as an IngameUI whose
 * fields point at the pieces that change during play. Build creates that component first, then the
 * pre-game, HUD and result builders each hang their part under the shared panel and store
 * references and click handlers on it. The backpack is the exception: it is built from inside the
 * HUD, and its references go to the BackpackUI component found on the game. Text, colours and fill
 * amounts given here are starting values, and most tweens are only prepared, so play is driven
 * through the stored references. Within each part, pieces are created before they are pinned to a
 * screen edge.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Session;
using Ragline.Kit;

namespace Ragline.UI;

/// <summary>
/// Builds the match screen: the pre-game weapon choice, the HUD (a thin strip along the top edge, so the fight
/// stays clear), the backpack and the result screen.
/// </summary>
public static class IngameView
{
    /// <summary>
    /// Taken from BackNavigator instead of being spelled out again, so the panel built here and the
    /// name that class uses cannot drift apart.
    /// </summary>
    public const string PanelName = BackNavigator.IngamePanel;

    /// <summary>Centre height of the HUD's two rows.</summary>
    public const float RowTop = 334f, RowBottom = 302f;

    /// <summary>
    /// Creates the IngameUI before calling the builders, because they write into its fields and
    /// bind its methods (StartPlayGame, ToMenu, Replay and others) as button handlers. On return
    /// the pre-game and result groups are inactive, while the HUD group has not been switched off.
    /// </summary>
    public static IngameUI Build(Transform ui, Game game)
    {
        // The builders below ask for sprites by name, such as "ui_pill" or "coin", so the
        // registration comes before them. MenuView.Build makes the same call, so it runs again
        // when both screens are built.
        UiSprites.RegisterAll();
        UiSprites.RegisterWeaponIconSizes();
        var panel = UiKit.Group(ui, PanelName);
        var screen = panel.AddComponent<IngameUI>();
        screen.Panel = panel;
        screen.game = game;

        BuildPregame(panel.transform, screen);
        BuildHud(panel.transform, screen, game);
        BuildResult(panel.transform, screen);
        return screen;
    }

    // ---------------------------------------------------------------- pre-game

    private static void BuildPregame(Transform parent, IngameUI screen)
    {
        // Two nested groups: the outer one is the on/off switch for the whole phase, and the inner
        // one is what pops in and is pinned to the bottom edge. Keeping them apart lets the phase
        // be hidden without touching the animated object.
        var pre = UiKit.Group(parent, "Pregame");
        screen.panelPregame = pre;
        var choice = UiKit.Group(pre.transform, "Select weapon", new Vector2(0f, 20f));
        screen.panelSelectWeapon = choice;
        screen.selectWeaponTweener = UiKit.PopIn(choice);
        UiKit.Card(choice.transform, "Select weapon card", Vector2.Zero, new Vector2(960f, 440f), 0);
        UiKit.Label(choice.transform, "Select weapon title", "Choose your starting weapon", new Vector2(0f, 182f), UiTheme.Body, UiTheme.Text, 900f, 5);

        var viewGo = UiKit.Group(choice.transform, "Weapon list", new Vector2(0f, 38f));
        var view = viewGo.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Horizontal;
        view.viewSize = new Vector2(900f, 224f);
        view.padding = new Vector2(14f, 0f);
        view.scrollWheelFactor = 90f;
        screen.scrView = view;
        // The view is 900 wide and centred, so its left edge is at -450 and the grid's origin lies
        // 100 inside it, at -350. A 164-wide card centred there starts at -432, which leaves 18
        // units before the edge.
        var gridGo = UiKit.Group(viewGo.transform, "Weapon grid", new Vector2(-450f + 100f, 0f));
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGridArrangement.Horizontal;
        // Cells are larger than the 164 by 190 cards from BuildRow, which gives 16 units between
        // neighbours. Widening the card means widening the cell too, or the cards touch.
        grid.cellWidth = 180f;
        grid.cellHeight = 200f;
        grid.pivot = new Vector2(0f, 0.5f);
        screen.grid = grid;
        // BuildRow is passed as a method for the prefab to use. No card is added to the grid here,
        // so the list holds no weapons until rows are made from this prefab.
        screen.selectWeaponPrefab = new Prefab("Select weapon row", BuildRow);

        var start = UiKit.Button(choice.transform, "Start", "START", new Vector2(0f, -132f), new Vector2(300f, UiTheme.ButtonMedium), UiTheme.Primary, screen.StartPlayGame, icon: "icon_play");
        // Relies on UiKit.Button having attached a UIKeyNavigation; without that component this
        // line would throw. Setting the flag on Start lets the keyboard begin there.
        start.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        UiKit.Label(choice.transform, "Pregame hint", "Click a card or use the arrows, then Start", new Vector2(0f, -186f), UiTheme.Small, UiTheme.TextMuted, 900f, 5);
        // grows up from the bottom edge: the on-screen buttons grow out of the bottom corners too, so the card rises
        // with them and keeps its corners above theirs, as large as the canvas's top edge lets it be
        UIAnchor.Pin(choice, UIAnchorPoint.Bottom);
        pre.SetActive(false);
    }

    /// <summary>One starting-weapon card: frame, icon, name and level.</summary>
    private static GameObject BuildRow()
    {
        // The root gets no parent, since the row is a template to be placed in the grid later. The
        // icon starts as NoWeaponSprite and both labels are empty, so a row has to be filled in
        // through its SelectWeaponPrefab fields before it shows a weapon.
        var root = new GameObject("Weapon row");
        var row = root.AddComponent<SelectWeaponPrefab>();
        var frame = UiKit.PressableCard(root, SelectWeaponPrefab.Frame, new Vector2(164f, 190f), row.ClickItem);
        row.sprNen = frame;
        row.sprIcon = UiKit.Sprite(root.transform, "Icon", SelectWeaponPrefab.NoWeaponSprite, new Vector2(0f, 30f), new Vector2(96f, 96f), Color.white, 11);
        row.lbName = UiKit.LabelFit(root.transform, "Name", "", new Vector2(0f, -42f), UiTheme.Small, UiTheme.Text, 148f, 12);
        var levelGroup = UiKit.Group(root.transform, "Level group", new Vector2(0f, -72f));
        row.lbLevel = UiKit.Label(levelGroup.transform, "Level", "", Vector2.Zero, UiTheme.Small, UiTheme.Gold, 148f, 12);
        return root;
    }

    // ---------------------------------------------------------------- HUD

    private static void BuildHud(Transform parent, IngameUI screen, Game game)
    {
        // Unlike the pre-game and result groups, this one is not deactivated at the end of its
        // builder, so its visibility is up to whoever holds panelInplay.
        var hud = UiKit.Group(parent, "Inplay");
        screen.panelInplay = hud;
        // three clusters along the top edge, each growing out of its own place; the corners share the edge at the
        // pause button, so at the largest scale they meet it instead of running under it
        var topLeft = UiKit.Group(hud.transform, "HUD top left");
        // This cluster carries the backpack as well as the health bars, so both move and grow
        // together.
        var topRight = UiKit.Group(hud.transform, "HUD top right");
        // The variable h is the current parent and is reassigned twice below: first the left
        // cluster, then the right one, then the whole HUD. A widget's place in this method
        // therefore decides which anchor moves it.
        var h = topLeft.transform;
        // Coordinates are measured from the canvas centre, and -640 is its left edge, so this is
        // the left edge plus the theme's margin.
        const float left = -640f + UiTheme.Margin;

        // top-left: level, its progress and the next level; the player's health and outfit below
        UiKit.Sprite(h, "HUD backing", "ui_pill", new Vector2(-460f, 318f), new Vector2(340f, 80f), UiTheme.Ink.WithAlpha(0.45f), -1);
        screen.lbCLevel = UiKit.LabelLeft(h, "Level", "Level 1", new Vector2(left, RowTop), UiTheme.Small, UiTheme.Text);
        // The bar covers -510 to -330 and the next-level badge starts at -325, so only 5 units
        // separate them. Lengthening the bar would push it under the badge.
        screen.sprLevelProgress = UiKit.FilledBar(h, "Level progress", new Vector2(-420f, RowTop), new Vector2(180f, 16f), UiTheme.Gold);
        screen.sprLevelProgress.fillAmount = 0f;
        UiKit.Sprite(h, "Next level badge", "circle", new Vector2(-306f, RowTop), new Vector2(38f, 38f), UiTheme.Gold, 2);
        screen.lbNLevel = UiKit.Label(h, "Next level", "2", new Vector2(-306f, RowTop + 1f), UiTheme.Small, UiTheme.Ink, 44f, 3);
        // This number is dark ink on a gold badge, so it goes without the label effect.
        screen.lbNLevel.effectStyle = UILabelEffect.None;
        UiKit.Sprite(h, "Health icon", "heart", new Vector2(left + 12f, RowBottom), new Vector2(28f, 28f), Color.white, 2);
        screen.sprHealth = UiKit.FilledBar(h, "Health", new Vector2(-485f, RowBottom), new Vector2(200f, 18f), UiTheme.Health);
        // The 88-unit limit is what remains on the row: the health bar ends at -385 and the
        // backing pill at -290, so a name centred at -334 spans -378 to -290. LabelFit is used
        // because outfit names differ in length.
        screen.lbOutfit = UiKit.LabelFit(h, "Outfit", "Player", new Vector2(-334f, RowBottom), UiTheme.Small, UiTheme.TextMuted, 88f);

        // top-right: every stickman's name and health
        h = topRight.transform;
        UiKit.Sprite(h, "Bars backing", "ui_pill", new Vector2(358f, 326f), new Vector2(560f, 62f), UiTheme.Ink.WithAlpha(0.45f), -1);
        // Both arrays share one index per stickman. Slot 0 is the player and takes the "you" text;
        // the others are numbered i + 1, so the enemies appear as 2, 3 and 4.
        var bars = new UISprite[4];
        var names = new UILabel[4];
        for (int i = 0; i < 4; i++)
        {
            // Gives centres at 160, 292, 424 and 556. With a 132 step, the 116-wide bars stand 16
            // apart and the names, at most 126 wide, keep 6 between them.
            float x = 160f + i * 132f;
            // the names take the stickmen's colours, so a dark outline keeps them readable on any background,
            // and at the smallest window (half the canvas) they are still 12 pixels tall
            names[i] = UiKit.LabelFit(h, "Name " + i, i == 0 ? Strings.Get("hud.you") : Strings.Format("hud.enemy", i + 1), new Vector2(x, 340f), UiTheme.Small, Color.white, 126f);
            names[i].effectStyle = UILabelEffect.Outline;
            names[i].effectColor = UiTheme.Ink.WithAlpha(0.9f);
            names[i].effectDistance = new Vector2(1.5f, 1.5f);
            UiKit.Sprite(h, "Bar back " + i, "bar_back", new Vector2(x, 314f), new Vector2(116f, 14f), Color.white, 0);
            // The fill is 4 units smaller than its back in both directions, so a 2-unit rim stays
            // visible around it. The filled, horizontal type lets fillAmount shorten the bar
            // without resizing the sprite.
            var bar = UiKit.Sprite(h, "Bar " + i, "bar_fill", new Vector2(x, 314f), new Vector2(112f, 10f), Color.white, 1);
            bar.type = UISpriteType.Filled;
            bar.fillDirection = UIFillDirection.Horizontal;
            bars[i] = bar;
        }
        screen.sprHealthBar = bars;
        screen.lbName = names;

        // the pause button between them
        h = hud.transform;
        // No click handler is passed, so the action has to be attached through screen.pauseButton.
        // The button hangs directly under the HUD because it is pinned on its own. Its width of 52
        // is repeated as a half, 26, in pauseHalf below, so the two must change together.
        screen.pauseButton = UiKit.Button(h, "Pause button", "", new Vector2(0f, 320f), new Vector2(52f, 52f), UiTheme.Neutral.WithAlpha(0.85f), null, icon: "icon_pause", keyboard: false);

        // the centre announcement: countdown, cheers, the end of a level
        // white with a heavy dark outline, so it reads on the brightest backdrop as on the darkest
        screen.lbTime = UiKit.Label(h, "Announcement", "", new Vector2(0f, 150f), UiTheme.Huge, Color.white, 1100f, 40);
        screen.lbTime.effectStyle = UILabelEffect.Outline;
        screen.lbTime.effectColor = UiTheme.Ink;
        screen.lbTime.effectDistance = new Vector2(4f, 4f);
        // Each announcement can shrink from 1.6 times its size to normal while a second tween
        // fades it. Both start disabled, so nothing moves until they are played, and both follow
        // the game's time scale, so slowed or stopped time slows or holds them too.
        screen.lbTimeScaleTween = screen.lbTime.gameObject.AddComponent<TweenScale>();
        screen.lbTimeScaleTween.from = new Vector3(1.6f, 1.6f, 1f);
        screen.lbTimeScaleTween.to = Vector3.One;
        screen.lbTimeScaleTween.duration = 0.25f;
        screen.lbTimeScaleTween.ignoreTimeScale = false;
        screen.lbTimeScaleTween.enabled = false;
        screen.lbTimeFadeTween = screen.lbTime.gameObject.AddComponent<TweenAlpha>();
        screen.lbTimeFadeTween.from = 1f;
        screen.lbTimeFadeTween.to = 0f;
        // Linear timing leaves the shape of the fade to the curve assigned next; an easing method
        // would bend that curve a second time. No duration is set here, unlike for the scale
        // tween.
        screen.lbTimeFadeTween.method = UITweenMethod.Linear;
        // each line stays at full strength for most of its time and fades only at the end: a digit fading all
        // along turns a see-through grey against a bright sky
        screen.lbTimeFadeTween.animationCurve = IngameUI.AnnouncementFade;
        screen.lbTimeFadeTween.ignoreTimeScale = false;
        screen.lbTimeFadeTween.enabled = false;

        // Hung under the right cluster before that cluster is pinned, so the bag stays below the
        // health bars at every interface scale.
        BuildBackpack(topRight.transform, game);

        // Half the pause button plus an 8-unit gap, 34 in all, multiplied below by the last entry
        // of UiScales. This counts on that list ending with its largest scale. If that is 1.5, the
        // reserve is 51, so the left cluster must stay within -640 to -51 and the right one within
        // 51 to 640.
        const float pauseHalf = 26f + 8f;
        UIAnchor.Pin(topLeft, UIAnchorPoint.TopLeft).Within(-640f, -360f, -pauseHalf * GameSettings.UiScales[^1], 360f);
        UIAnchor.Pin(topRight, UIAnchorPoint.TopRight).Within(pauseHalf * GameSettings.UiScales[^1], -360f, 640f, 360f);
        UIAnchor.Pin(screen.pauseButton!.gameObject, UIAnchorPoint.Top);
        UIAnchor.Pin(screen.lbTime.gameObject, UIAnchorPoint.Centre);
    }

    /// <summary>The backpack under the stickmen's bars on the right: a bag button and a fading grid of weapon cards.</summary>
    private static void BuildBackpack(Transform hud, Game game)
    {
        // The component belongs to the game object, not to this screen. Without it no bag is built
        // and the method returns quietly, leaving the rest of the HUD intact.
        var backpack = game.GetComponent<BackpackUI>();
        if (backpack == null) return;
        backpack.game = game;
        var group = UiKit.Group(hud, "Backpack", new Vector2(584f, 236f));
        backpack.backPackGroup = group;
        var bag = UiKit.Button(group.transform, "Backpack button", "", Vector2.Zero, new Vector2(64f, 64f), UiTheme.Secondary, backpack.ClickBackPack, icon: "icon_backpack", keyboard: false);
        UiKit.Label(bag.transform, "Backpack key", "E", new Vector2(22f, -22f), UiTheme.Small, UiTheme.Gold, 30f, 25);

        // Only what hangs under this panel fades. The bag button is its sibling, so it remains
        // visible while the cards are at alpha 0. The tween is disabled and runs from 0 to 1, so
        // playing it forwards reveals the cards.
        var panelGo = UiKit.Group(group.transform, "Backpack panel");
        var fade = panelGo.AddComponent<UIPanel>();
        fade.alpha = 0f;
        var tween = panelGo.AddComponent<TweenAlpha>();
        tween.from = 0f;
        tween.to = 1f;
        tween.duration = 0.2f;
        tween.enabled = false;
        backpack.backpackTweener = tween;
        backpack.lbGuide = UiKit.LabelRight(panelGo.transform, "Backpack guide", "Take a weapon: click it, or Tab then Enter", new Vector2(-44f, 48f), UiTheme.Small, UiTheme.Text);
        backpack.lbGuide.gameObject.SetActive(false);

        // The bag's left edge is at -32, and a 96-wide card centred on this origin ends at -50, so
        // the nearest card clears the button by 18 units. The top-right pivot ties the grid to
        // that corner, and four cards fill a line: six weapons make lines of four and two.
        var gridGo = UiKit.Group(panelGo.transform, "Backpack grid", new Vector2(-98f, 0f));
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGridArrangement.Horizontal;
        grid.cellWidth = 104f;
        grid.cellHeight = 70f;
        grid.maxPerLine = 4;
        grid.pivot = new Vector2(1f, 1f);
        backpack.backpackGrid = grid;

        var items = new List<BackPackItemPrefab>();
        // If storage is not loaded yet, no cards are made and listItems becomes an empty array,
        // not null. Cards are not added later by this method, so storage should be loaded before
        // Build when the backpack is needed.
        if (Storage.IsLoaded)
        {
            // Makes one card per stored weapon in storage order, so listItems[i] belongs to
            // weapons[i]. Each card also carries the weapon's id and the backpack reference for
            // its click handler.
            foreach (var w in Storage.instance.weapons)
            {
                var card = UiKit.Sprite(gridGo.transform, "Backpack " + w.itemName, SelectWeaponPrefab.Frame, Vector2.Zero, new Vector2(96f, 62f), Color.white, 30);
                // The card is a plain sprite and not a UiKit button, so its collider and UIButton
                // are added by hand to let it take clicks.
                card.boxCollider = true;
                var item = card.gameObject.AddComponent<BackPackItemPrefab>();
                item.id = w.id;
                item.backpack = backpack;
                var b = card.gameObject.AddComponent<UIButton>();
                b.hoverScale = 1.06f;
                b.pressedScale = 0.94f;
                b.onClick.Add(item.ClickThisItem);
                UiKit.Sprite(card.transform, "Icon", w.sprName, new Vector2(0f, 4f), new Vector2(84f, 42f), Color.white, 31);
                items.Add(item);
            }
        }
        backpack.listItems = items.ToArray();
        group.SetActive(false);
    }

    // ---------------------------------------------------------------- result screen

    private static void BuildResult(Transform parent, IngameUI screen)
    {
        // The pieces below are separate groups because they slide in from different sides, yet all
        // share this parent so one switch hides the whole screen.
        var post = UiKit.Group(parent, "Postgame");
        screen.panelPostGame = post;
        var p = post.transform;
        UiKit.Blocker(p, "Result shade", 0.7f, -2);

        // 0: the header
        var header = UiKit.Group(p, "Result header", new Vector2(0f, 258f));
        // no wider than leaves the coin counter its top-right corner when both have grown at 150 %
        screen.resultRibbon = UiKit.Sprite(header.transform, "Result ribbon", "ui_ribbon", Vector2.Zero, new Vector2(460f, 96f), UiTheme.WinRibbon, 2);
        screen.lbWinOrLose = UiKit.Label(header.transform, "Result", "You Win", new Vector2(0f, 2f), UiTheme.Title, UiTheme.WinText, 420f, 5);
        screen.lbWinOrLose.effectStyle = UILabelEffect.Outline;
        screen.lbWinOrLose.effectColor = UiTheme.Ink.WithAlpha(0.9f);
        screen.lbWinOrLose.effectDistance = new Vector2(3f, 3f);

        // the back of the screen: the rewards card
        var card = UiKit.Group(p, "Rewards", new Vector2(0f, 38f));
        UiKit.Card(card.transform, "Rewards card", Vector2.Zero, new Vector2(660f, 300f), 1);
        var c = card.transform;
        // Row order is fixed here: level, kills, damage, headshots. The desc and coins arrays use
        // the same index and are handed to named fields after the loop, so reordering the icons
        // means reordering those assignments as well.
        string[] icons = { "icon_flag", "icon_kill", "icon_damage", "icon_headshot" };
        var desc = new UILabel[4];
        var coins = new UILabel[4];
        for (int i = 0; i < 4; i++)
        {
            // Rows lie at 104, 54, 4 and -46, which leaves the last one above the divider at -82.
            // The strike line below repeats the first value, 104, to cross the level row.
            float y = 104f - i * 50f;
            var icon = UiKit.Sprite(c, "Row icon " + i, icons[i], new Vector2(-290f, y), new Vector2(34f, 34f), UiTheme.TextMuted, 3);
            if (i == 0) screen.levelRowIcon = icon;
            desc[i] = UiKit.LabelLeft(c, "Row text " + i, "", new Vector2(-260f, y), UiTheme.Small, UiTheme.Text, 4);
            coins[i] = UiKit.LabelRight(c, "Row coins " + i, "0", new Vector2(258f, y), UiTheme.Small, UiTheme.Gold, 4);
            UiKit.Sprite(c, "Row coin " + i, "coin", new Vector2(286f, y), new Vector2(26f, 26f), Color.white, 3);
        }
        screen.lbMissionLevel = desc[0];
        // a loss strikes the level row through: the level was not completed
        var strike = UiKit.Sprite(c, "Level row strike", "square", new Vector2(-266f, 104f), new Vector2(200f, 3f), UiTheme.TextMuted.WithAlpha(0.8f), 5);
        // With the pivot on the left edge, the line starts at -266, just before the text at -260,
        // and a change of width extends it to the right only. It can then be matched to the length
        // of the level text.
        strike.pivot = new Vector2(0f, 0.5f);
        strike.gameObject.SetActive(false);
        screen.levelRowStrike = strike;
        screen.lbMissionKill = desc[1];
        screen.lbMissionDamage = desc[2];
        screen.lbMissionHeadshot = desc[3];
        screen.lbLevelCoin = coins[0];
        screen.lbKillCoin = coins[1];
        screen.lbDamageCoin = coins[2];
        screen.lbHeadShotCoin = coins[3];
        UiKit.Sprite(c, "Divider", "ui_divider", new Vector2(0f, -82f), new Vector2(600f, 4f), UiTheme.PanelLine, 3);
        UiKit.LabelLeft(c, "Total caption", "Total", new Vector2(-290f, -116f), UiTheme.Body, UiTheme.Text, 4);
        screen.lbTotalCoin = UiKit.LabelRight(c, "Total coins", "+0", new Vector2(250f, -116f), UiTheme.Heading, UiTheme.Gold, 4);
        UiKit.Sprite(c, "Total coin", "coin", new Vector2(284f, -116f), new Vector2(40f, 40f), Color.white, 3);

        // the interstitial's countdown and waiting lines sit where the card is while it is away
        screen.lbShowAds = UiKit.Label(p, "Ads countdown", "Ads in 3", new Vector2(0f, 40f), UiTheme.Heading, UiTheme.Text, 800f, 6);
        screen.lbWait = UiKit.Label(p, "Ads wait", "Ads showing...Please wait", new Vector2(0f, 40f), UiTheme.Body, UiTheme.TextMuted, 800f, 6);
        // Both ad lines occupy the same spot and would overprint each other, so they start hidden
        // and should be shown one at a time.
        screen.lbShowAds.gameObject.SetActive(false);
        screen.lbWait.gameObject.SetActive(false);

        // 1: the buttons, laid out by the grid as they come and go
        var buttons = UiKit.Group(p, "Result buttons", new Vector2(0f, -178f));
        var gridGo = UiKit.Group(buttons.transform, "Result grid");
        // The grid sets the positions, which is why its buttons are created at zero. The centre
        // pivot keeps the row centred for any number of buttons: at 250 per cell and 232 per
        // button, four span 982 units and three span 732.
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGridArrangement.Horizontal;
        grid.cellWidth = 250f;
        grid.cellHeight = 90f;
        grid.pivot = new Vector2(0.5f, 0.5f);
        screen.gridBtn = grid;
        var size = new Vector2(232f, UiTheme.ButtonMedium);
        UiKit.Button(gridGo.transform, "Menu", "MENU", Vector2.Zero, size, UiTheme.Secondary, screen.ToMenu, icon: "icon_home", depth: 10);
        // The click runs screen.Replay, whatever the caption says. The object, its caption and its
        // face are all stored, so the screen can hide, reword or restyle this one button.
        var next = UiKit.Button(gridGo.transform, "Next level", "NEXT LEVEL", Vector2.Zero, size, UiTheme.Primary, screen.Replay, icon: "icon_next", depth: 10);
        next.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        screen.nextLevelButton = next.gameObject;
        screen.lbNextCaption = UiKit.Caption(next);
        screen.nextLevelFace = next;
        screen.shareButton = UiKit.Button(gridGo.transform, "Share", "SHARE", Vector2.Zero, size, UiTheme.Neutral, screen.ShareGame, icon: "icon_share", depth: 10).gameObject;
        // Created without a caption because it shows an icon and two stacked lines instead. These
        // are placed by hand at depths 11 and 12, above the button's own 10.
        var x2 = UiKit.Button(gridGo.transform, "More coins", "", Vector2.Zero, size, UiTheme.Video, screen.GetMoreCoinEndgame, depth: 10);
        UiKit.Sprite(x2.transform, "Video icon", "icon_video", new Vector2(-84f, 3f), new Vector2(44f, 44f), Color.white, 11);
        screen.lbGetMulti = UiKit.LabelLeft(x2.transform, "Multiplier", "Get x4 coins", new Vector2(-56f, 16f), UiTheme.Small, UiTheme.Text, 12);
        screen.lbCoinVideo = UiKit.LabelLeft(x2.transform, "Video coins", "+0", new Vector2(-56f, -13f), UiTheme.Small, UiTheme.Gold, 12);
        screen.x2CoinButton = x2.gameObject;

        // Stands outside the grid, so it keeps its place as the other buttons come and go. The
        // object name is also a lookup key: the pinning at the end finds it by "Watch replay" and
        // would fail after a rename.
        UiKit.Button(p, "Watch replay", "Watch replay", new Vector2(0f, -262f), new Vector2(260f, UiTheme.ButtonSmall), UiTheme.Neutral, screen.WatchReplay, icon: "icon_play", depth: 10);

        // 2: the rate prompt
        var rateGroup = UiKit.Group(p, "Rate group", new Vector2(0f, -278f));
        // The outer group is what slides and is pinned; this inner one is stored as RateDialog, so
        // the prompt can be dismissed without disturbing the slide.
        var rate = UiKit.Group(rateGroup.transform, "Rate dialog");
        UiKit.Sprite(rate.transform, "Rate back", "ui_pill", Vector2.Zero, new Vector2(720f, 70f), UiTheme.Panel.WithAlpha(0.95f), 2);
        // Decoration only, with no click handlers. The stars sit at -330 to -210 in steps of 30,
        // clear of the text that starts at -175.
        for (int i = 0; i < 5; i++) UiKit.Sprite(rate.transform, "Star " + i, "icon_star", new Vector2(-330f + i * 30f, 0f), new Vector2(28f, 28f), UiTheme.Gold, 3);
        UiKit.LabelLeft(rate.transform, "Rate text", "Enjoying Ragline?", new Vector2(-175f, 0f), UiTheme.Small, UiTheme.Text, 4);
        UiKit.Button(rate.transform, "Rate now", "RATE", new Vector2(150f, 0f), new Vector2(140f, 52f), new Color32(222, 158, 28, 255), screen.RateNow, icon: "icon_star", depth: 10);
        UiKit.Button(rate.transform, "Rate later", "LATER", new Vector2(290f, 0f), new Vector2(120f, 52f), UiTheme.Neutral, screen.RateLater, depth: 10);
        screen.RateDialog = rate;

        screen.lbToast = UiKit.Label(p, "Toast", "", new Vector2(0f, -334f), UiTheme.Small, UiTheme.TextMuted, 900f, 8);

        // Positions in this array match the numbers in the section comments above: 0 header, 1
        // buttons, 2 rate prompt. The header comes from above, the buttons from the right and the
        // prompt from the left. The rewards card rises from below and is kept apart in tweenBack.
        screen.tweenItems = new UITweener[]
        {
            UiKit.SlideIn(header, new Vector2(0f, 220f), 0.35f),
            UiKit.SlideIn(buttons, new Vector2(1400f, 0f), 0.4f, 0.12f),
            UiKit.SlideIn(rateGroup, new Vector2(-1400f, 0f), 0.4f, 0.2f),
        };
        screen.tweenBack = UiKit.SlideIn(card, new Vector2(0f, -760f), 0.4f, 0.05f);

        // fireworks burst on a win over the shaded arena, behind the ribbon, the rewards and the buttons, so no text is hidden
        var fireworksRoot = new GameObject("Fireworks");
        // The particle systems live under a root of their own, outside the result group, so hiding
        // that group does not deactivate them. The overlay below belongs to the group and is given
        // the same systems.
        screen.particles = FireworksView.CreateSystems(fireworksRoot.transform, 4);
        var overlay = UiKit.Group(p, "Fireworks overlay").AddComponent<FireworksView>();
        // Lies between the shade at -2 and the rewards card at 1; a higher value would bring the
        // bursts in front of the text.
        overlay.depth = -1;
        overlay.systems = screen.particles;

        // the result screen fills the canvas's height already, so it grows as one block and only as far as it fits
        UIAnchor.PinTogether(UIAnchorPoint.Centre, header, card, screen.lbShowAds.gameObject, screen.lbWait.gameObject, buttons,
            p.Find("Watch replay")!.gameObject, rateGroup, screen.lbToast.gameObject);
        // Hidden only after everything is built and pinned. The shade and the fireworks overlay
        // are left out of the block pinned above, so they do not grow with it.
        post.SetActive(false);
    }
}
