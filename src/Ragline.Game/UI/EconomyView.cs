/*
 * Creates the shop, missions and daily-gift screens in code and ties them to the menu, in two
 * stages. Build runs first: it registers sprites, then makes the panels and stores the shop and
 * missions screens on the menu. Wire comes later, because it reads those two references back and
 * extends lists owned by the menu, the back key and the demo. The missions and gift screens each
 * sit on a holder object with a separate panel under it, and that panel starts inactive until the
 * screen shows it.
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
/// Builds the screens where coins are spent and earned — the shop, the daily missions, the daily gift — and the
/// menu's shop and missions buttons (with the marker of a mission reward waiting), then hooks them into the menu,
/// the back key and the demo fight once the other screens exist. Built before the coin counter, so the counter
/// stays drawn over them and shows every purchase count down.
/// </summary>
public static class EconomyView
{
    /// <summary>
    /// Both panel names are taken from BackNavigator's constants, so the objects built here carry
    /// the same names that class declares.
    /// </summary>
    public const string MissionsPanelName = BackNavigator.DailyMissionPanel;
    public const string RewardPanelName = BackNavigator.DailyRewardPanel;

    /// <summary>Rows on the missions screen, and so missions a day.</summary>
    public const int MissionsPerDay = 3;

    /// <summary>
    /// Opaque dark blue used as the face of each mission row's collect button.
    /// </summary>
    private static readonly Color CollectFace = new Color32(44, 72, 150, 255);

    /// <summary>
    /// Needs game.menuUI, game.dailyMission and game.clock to be set already. Storage should be
    /// loaded too: without it the outfit sprites are skipped and the gift calendar is built empty,
    /// with no exception raised.
    /// </summary>
    public static void Build(Transform ui, Game game)
    {
        // Sprites are registered before any view is built, since the views below refer to them by
        // name.
        EconomySprites.RegisterAll();
        if (Storage.IsLoaded) EconomySprites.RegisterOutfits(Storage.instance.outfits);
        UiSprites.RegisterWeaponIconSizes();
        var menu = game.menuUI;
        var missions = game.dailyMission;
        missions.clock = game.clock;
        // Sized by the same constant as the rows in BuildMissions, so mission slot i and row i
        // stay paired.
        missions.todayMissions = new Mission[MissionsPerDay];

        menu.shopItem = ShopView.Build(ui);
        menu.achievements = BuildMissions(ui, missions);
        BuildReward(ui, game.clock);
        BuildMenuButtons(menu, missions);
    }

    /// <summary>Adds the screens to the menu's sub-screens, the back key's list (in its priority order) and the demo's quiet list.</summary>
    public static void Wire(Game game)
    {
        // The null-forgiving reads below rely on Build having stored both screens. Run this once
        // per game: a second call would add the same screens to the lists again.
        var menu = game.menuUI;
        var shop = menu.shopItem!;
        var missions = menu.achievements!;
        var reward = EngineObject.FindObjectOfType<DailyRewardUI>(true);
        // The gift screen is not added here; it joins only the back key's order and the demo's
        // list.
        menu.subScreens = [.. menu.subScreens, shop, missions];

        var back = EngineObject.FindObjectOfType<BackNavigator>(true);
        if (back != null)
        {
            // Works on a copy and assigns the finished array at the end. For example, [A, Options,
            // B] becomes [A, gift, shop, Options, missions, B]. With no options screen, gift and
            // shop go to the front and missions to the end.
            var order = new List<GameUI>(back.PanelsToNavigate);
            int options = order.FindIndex(s => s is OptionsUI);
            int at = options >= 0 ? options : 0;
            // the gift above everything of the menu, the shop before the options, the missions after them
            order.Insert(at, shop);
            // Inserting at the same index as the shop pushes the shop down one place, which puts
            // the gift ahead of it.
            if (reward != null) order.Insert(at, reward);
            // The index is looked up again because the inserts above have moved the options
            // screen.
            int afterOptions = order.FindIndex(s => s is OptionsUI);
            order.Insert(afterOptions >= 0 ? afterOptions + 1 : order.Count, missions);
            back.PanelsToNavigate = order.ToArray();
        }

        var demo = game.visualEffect;
        var quiet = new List<GameObject>(demo.topPanel) { shop.Panel, missions.Panel };
        if (reward != null) quiet.Add(reward.Panel);
        demo.topPanel = quiet.ToArray();
    }

    /// <summary>
    /// Builds the missions screen and returns it hidden. The texts that vary per mission are left
    /// empty here; the rows only receive their slot number and widget references.
    /// </summary>
    private static DailyMissionUI BuildMissions(Transform ui, DailyMissionController controller)
    {
        var holder = UiKit.Group(ui, "Daily missions");
        var screen = holder.AddComponent<DailyMissionUI>();
        screen.controller = controller;
        var panel = UiKit.Group(holder.transform, MissionsPanelName);
        screen.Panel = panel;
        UiKit.Blocker(panel.transform, "Missions shade", 0.6f, 0);
        var box = UiKit.Group(panel.transform, "Missions box");
        screen.tweener = UiKit.PopIn(box);
        var b = box.transform;
        UiKit.Card(b, "Missions card", new Vector2(0f, -10f), new Vector2(900f, 540f), 1);
        UiKit.Label(b, "Missions title", "Daily Missions", new Vector2(0f, 212f), UiTheme.Heading, UiTheme.Text, 700f, 3);
        UiKit.Label(b, "Missions subtitle", "New missions every day", new Vector2(0f, 166f), UiTheme.Small, UiTheme.TextMuted, 700f, 3);
        UiKit.Button(b, "Missions close", "", new Vector2(400f, 220f), new Vector2(UiTheme.ButtonSmall, UiTheme.ButtonSmall), UiTheme.Neutral, screen.HidePanel, icon: "icon_close", depth: 10);
        var rows = new DailyMissionPrefab[MissionsPerDay];
        // Row centres fall at 82, -44 and -170: a pitch of 126 for rows 110 high leaves a gap of
        // 16.
        for (int i = 0; i < rows.Length; i++) rows[i] = MissionRow(b, i, 82f - i * 126f);
        screen.items = rows;
        UIAnchor.Pin(box, UIAnchorPoint.Centre).Within(-640f, -360f, 640f, ScreensView.CoinStripBottom);
        panel.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds one row and hands its widgets to the DailyMissionPrefab on the row's own object. The
    /// slot is stored in misionOrder, which tells the row which mission it stands for.
    /// </summary>
    private static DailyMissionPrefab MissionRow(Transform parent, int slot, float y)
    {
        var row = UiKit.Sprite(parent, "Mission " + slot, "ui_row", new Vector2(0f, y), new Vector2(840f, 110f), UiTheme.Ink.WithAlpha(0.9f), 5);
        var r = row.transform;
        var item = row.gameObject.AddComponent<DailyMissionPrefab>();
        item.misionOrder = slot;
        item.sprMission = UiKit.Sprite(r, "Mission icon", EconomySprites.MissionIcon(0), new Vector2(-362f, 0f), EconomySprites.MissionIconSize, Color.white, 7);
        item.missionDesc = UiKit.LabelLeft(r, "Mission text", "", new Vector2(-306f, 18f), UiTheme.Body, UiTheme.Text, 8);
        UiKit.Sprite(r, "Mission coin", "coin", new Vector2(-292f, -24f), new Vector2(26f, 26f), Color.white, 8);
        item.missionReward = UiKit.LabelLeft(r, "Mission reward", "", new Vector2(-272f, -24f), UiTheme.Small, UiTheme.Gold, 8);
        // a dark face, so the yellow "Collect Reward" on it reads well
        var button = UiKit.Button(r, "Mission collect", "", new Vector2(270f, 0f), new Vector2(260f, 64f), CollectFace, item.CollectPrize, depth: 20);
        item.sprButton = button.GetComponent<UISprite>()!;
        // Depth 24 puts the progress text above the collect button, which is at depth 20 and
        // shares its position.
        item.missionProgress = UiKit.Label(r, "Mission progress", "", new Vector2(270f, 2f), UiTheme.Small, Color.white, 250f, 24);
        return item;
    }

    /// <summary>
    /// Builds the gift screen with one tile per calendar day. Nothing is returned; Wire finds the
    /// screen by its type.
    /// </summary>
    private static void BuildReward(Transform ui, CalendarClock clock)
    {
        var holder = UiKit.Group(ui, "Daily reward");
        var screen = holder.AddComponent<DailyRewardUI>();
        screen.clock = clock;
        var panel = UiKit.Group(holder.transform, RewardPanelName);
        screen.Panel = panel;
        UiKit.Blocker(panel.transform, "Reward shade", 0.9f, 0);
        var b = UiKit.Group(panel.transform, "Reward box").transform;
        UiKit.Card(b, "Reward card", new Vector2(0f, -20f), new Vector2(1200f, 600f), 0);
        UiKit.Label(b, "Reward title", "Daily Reward", new Vector2(0f, 242f), UiTheme.Title, UiTheme.Gold, 900f, 3);
        UiKit.Label(b, "Reward subtitle", "Come back every day for a bigger gift", new Vector2(0f, 192f), UiTheme.Small, UiTheme.TextMuted, 900f, 3);

        // Read once, at build time, so the number of tiles is fixed from here on. An empty
        // calendar still yields a screen, with empty arrays.
        int[] amounts = Storage.IsLoaded ? Storage.instance.dailyRewards.ToArray() : Array.Empty<int>();
        screen.rewards = amounts;
        int days = amounts.Length;
        if (days == 0) Log.Info("The catalogue has no daily-gift calendar (\"dailyRewards\"); no daily gift is offered");
        // Tiles sit 160 apart until the row would exceed 1180, then shrink to fit the 1200-wide
        // card. Seven days keep 160 (1180 / 7 is about 168), while ten days get 118 and tiles 104
        // wide.
        float step = days > 0 ? MathF.Min(160f, 1180f / days) : 160f;
        var tiles = new DailyRewardPrefab[days];
        var tileTweens = new TweenPosition[days];
        for (int i = 0; i < days; i++)
        {
            // Centres the row on x = 0: seven days run from -480 to 480, with day four in the
            // middle.
            float x = (i - (days - 1) / 2f) * step;
            var frame = UiKit.Sprite(b, "Reward day " + (i + 1), DailyRewardPrefab.DayFrame, new Vector2(x, 20f), new Vector2(step - 14f, 200f), Color.white, 5);
            var tile = frame.gameObject.AddComponent<DailyRewardPrefab>();
            tile.spriteBG = frame;
            tile.lbDay = UiKit.LabelFit(frame.transform, "Day", "", new Vector2(0f, 70f), UiTheme.Small, Color.white, step - 26f, 7);
            tile.sprCoin = UiKit.Sprite(frame.transform, "Coin", "coin", new Vector2(0f, 6f), new Vector2(64f, 64f), Color.white, 7);
            tile.lbAmount = UiKit.LabelFit(frame.transform, "Amount", "", new Vector2(0f, -66f), UiTheme.Small, Color.white, step - 26f, 7);
            tiles[i] = tile;
            tileTweens[i] = frame.gameObject.AddComponent<TweenPosition>();
            // Added disabled, so the tween does not run until something enables it. Tile, tween
            // and amount share the index i.
            tileTweens[i].enabled = false;
        }
        screen.rewardItems = tiles;
        screen.DayTweener = tileTweens;

        var take = UiKit.Button(b, "Reward collect", "COLLECT", new Vector2(-170f, -200f), new Vector2(300f, UiTheme.ButtonMedium), UiTheme.Primary, screen.Collect, icon: "coin");
        // Keyboard selection starts on the single gift, not on the video offer.
        take.GetComponent<UIKeyNavigation>()!.startsSelected = true;
        var twice = UiKit.Button(b, "Reward collect x2", "COLLECT x2", new Vector2(170f, -200f), new Vector2(300f, UiTheme.ButtonMedium), UiTheme.Video, screen.CollectX2, icon: "icon_video");
        var takeTween = take.gameObject.AddComponent<TweenPosition>();
        takeTween.enabled = false;
        var twiceTween = twice.gameObject.AddComponent<TweenPosition>();
        twiceTween.enabled = false;
        // Order matters to whoever indexes this array: the single claim is first, the doubled one
        // second.
        screen.ClaimButtonTweener = new[] { takeTween, twiceTween };
        UiKit.Label(b, "Reward hint", "Watch a video to double it  ·  Esc takes the single gift", new Vector2(0f, -270f), UiTheme.Tiny, UiTheme.TextMuted, 900f, 3);
        UIAnchor.Pin(b.gameObject, UIAnchorPoint.Centre).Within(-640f, -360f, 640f, ScreensView.CoinStripBottom);
        panel.SetActive(false);
    }

    /// <summary>The shop and missions buttons on the right of the menu, the missions one with its pulsing marker.</summary>
    private static void BuildMenuButtons(MenuUI menu, DailyMissionController missions)
    {
        // Without an outmenu object neither button is made, and missions.tweener is left
        // unassigned.
        if (menu.outmenu == null) return;
        var o = menu.outmenu.transform;
        var size = new Vector2(210f, UiTheme.ButtonSmall + 8f);
        var shop = UiKit.Button(o, "Shop button", "SHOP", new Vector2(520f, 70f), size, UiTheme.Secondary, menu.OpenShop, icon: "coin");
        var mission = UiKit.Button(o, "Missions button", "MISSIONS", new Vector2(520f, -20f), size, UiTheme.Secondary, menu.ShowDailyMission, icon: "icon_star");
        // they rise into place with the menu's other buttons
        menu.game.MenuButtonTween = menu.game.MenuButtonTween.Append(MenuView.IntroSlide(shop)).Append(MenuView.IntroSlide(mission)).ToArray();
        var marker = UiKit.Sprite(mission.transform, "Missions marker", "circle", new Vector2(96f, 26f), new Vector2(30f, 30f), UiTheme.Danger, 30);
        UiKit.Label(marker.transform, "Missions marker text", "!", new Vector2(0f, 1f), UiTheme.Small, Color.white, 30f, 31);
        // Swells the marker to 1.25 times its size and back, half a second each way, ignoring the
        // time scale. Marker and tween both start off, and the mission controller gets the tween
        // as its handle to them.
        var pulse = marker.gameObject.AddComponent<TweenScale>();
        pulse.from = Vector3.One;
        pulse.to = new Vector3(1.25f, 1.25f, 1f);
        pulse.duration = 0.5f;
        pulse.style = UITweenStyle.PingPong;
        pulse.ignoreTimeScale = true;
        pulse.enabled = false;
        marker.gameObject.SetActive(false);
        missions.tweener = pulse;
        UIAnchor.PinTogether(UIAnchorPoint.Right, shop.gameObject, mission.gameObject);
    }
}
