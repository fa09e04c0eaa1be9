using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Kit;

namespace Ragline.UI;

/// <summary>
/// Builds the item shop: the tabs and the scrolling grid on the left, the detail panel on the right (one group per
/// kind of item, the buy group and the owned group at its foot), the free-coins video and the close button at the top.
/// </summary>
public static class ShopView
{
    public const string PanelName = BackNavigator.ShopPanel;

    /// <summary>Grid cells: four entries a row.</summary>
    public const float CellWidth = 150f;
    public const float CellHeight = 164f;
    public const int PerRow = 4;

    private static readonly Vector2 ListCentre = new(-282f, -66f);
    private static readonly Vector2 ListSize = new(CellWidth * PerRow + 12f, 476f);
    private const float DetailX = 352f;
    private static readonly Color DamageColor = new Color32(84, 170, 255, 255);
    private static readonly Color RateColor = new Color32(84, 214, 140, 255);
    private static readonly Color BarGain = new Color32(255, 202, 48, 255);

    public static ShopItemUI Build(Transform ui)
    {
        EconomySprites.RegisterAll();
        var holder = UiKit.Group(ui, "Shop");
        var shop = holder.AddComponent<ShopItemUI>();
        var panel = UiKit.Group(holder.transform, PanelName);
        shop.Panel = panel;
        var p = panel.transform;
        UiKit.Blocker(p, "Shop shade", 0.82f, 0);

        var top = UiKit.Group(p, "Shop top");
        UiKit.Button(top.transform, "Shop close", "", new Vector2(-640f + UiTheme.Margin + 28f, 322f), new Vector2(UiTheme.ButtonSmall, UiTheme.ButtonSmall), UiTheme.Neutral, shop.HideShop, icon: "icon_close", depth: 10);
        UiKit.LabelLeft(top.transform, "Shop title", "Shop", new Vector2(-640f + UiTheme.Margin + 76f, 322f), UiTheme.Heading, UiTheme.Gold, 3);
        var free = UiKit.Button(top.transform, "Free coins", "", new Vector2(196f, 322f), new Vector2(236f, 52f), UiTheme.Video, shop.WatchVideoGet250Coins, depth: 10);
        UiKit.Sprite(free.transform, "Free coins video", "icon_video", new Vector2(-88f, 2f), new Vector2(34f, 34f), Color.white, 12);
        shop.lbFreeCoins = UiKit.LabelLeft(free.transform, "Free coins caption", Strings.Format("shop.free_coins", ShopItemUI.FreeCoins), new Vector2(-64f, 2f), UiTheme.Small, Color.white, 12);
        UiKit.Sprite(free.transform, "Free coins coin", "coin", new Vector2(88f, 2f), new Vector2(28f, 28f), Color.white, 12);

        BuildTabs(p, shop);
        BuildList(p, shop);
        var detail = UiKit.Group(p, "Shop detail", new Vector2(DetailX, -40f));
        shop.tweeners = new UITweener[] { UiKit.PopIn(detail, 0.25f), UiKit.SlideIn(top, new Vector2(0f, 90f), 0.3f) };
        BuildDetail(detail.transform, shop);

        // the close button and title hold the top-left corner; the free coins grow out of the top-right one beside the
        // coin counter, so they stay left of it at any scale (short of the title's side); the body (tabs, list,
        // detail) is one block about the centre, as large as the canvas lets it be
        var tt = top.transform;
        UIAnchor.PinTogether(UIAnchorPoint.TopLeft, tt.Find("Shop close")!.gameObject, tt.Find("Shop title")!.gameObject);
        // above the tabs, which the body block keeps at their place
        foreach (var go in new[] { tt.Find("Shop close")!, tt.Find("Shop title")! }) go.GetComponent<UIAnchor>()!.Within(-640f, HeaderBottom, 0f, 360f);
        UIAnchor.Pin(free.gameObject, UIAnchorPoint.TopRight).Within(-200f, HeaderBottom, 640f, 360f);
        // measured with the outer tabs as wide as the chosen one draws, or choosing one pushes it off the edge
        var outer = new[] { shop.sprButtonWeapons, shop.sprButtonPowerUps };
        foreach (var tab in outer) tab.width = ShopItemUI.CurrentTabWidth;
        var body = new[] { p.Find("Shop tabs")!.gameObject, p.Find("Shop list card")!.gameObject, p.Find("Shop list")!.gameObject, detail };
        UIAnchor.PinTogether(UIAnchorPoint.Centre, body);
        // a margin at the sides: the chosen tab's focus ring is drawn outside it
        foreach (var go in body) go.GetComponent<UIAnchor>()!.Within(-640f + UiTheme.Margin, -360f, 640f - UiTheme.Margin, 360f);
        foreach (var tab in outer) tab.width = ShopItemUI.OtherTabWidth;
        panel.SetActive(false);
        return shop;
    }

    /// <summary>
    /// The header (close, title, free coins) grows down to this line (canvas y) and no further: the tabs' top edge
    /// stands at 270 when the body block has grown as far as it can, and the header keeps a few pixels above it.
    /// </summary>
    private const float HeaderBottom = 274f;

    private static void BuildTabs(Transform p, ShopItemUI shop)
    {
        var tabs = UiKit.Group(p, "Shop tabs", new Vector2(ListCentre.X + 6f, 236f));
        shop.sprButtonWeapons = Tab(tabs.transform, "Tab weapons", "WEAPONS", -230f, shop.ShowWeapons);
        shop.sprButtonOutfit = Tab(tabs.transform, "Tab outfits", "OUTFITS", 0f, shop.ShowOutfit);
        shop.sprButtonPowerUps = Tab(tabs.transform, "Tab power-ups", "POWER-UPS", 230f, shop.ShowPowerUps);
    }

    private static UISprite Tab(Transform parent, string name, string caption, float x, Action onClick)
    {
        var b = UiKit.Button(parent, name, caption, new Vector2(x, 0f), new Vector2(ShopItemUI.OtherTabWidth, 60f), Color.white, onClick, sprite: ShopItemUI.OtherTab, depth: 10);
        b.hoverScale = 1.03f;
        var caption_ = UiKit.Caption(b);
        if (caption_ != null) caption_.effectColor = UiTheme.Ink.WithAlpha(0.8f);
        return b.GetComponent<UISprite>()!;
    }

    private static void BuildList(Transform p, ShopItemUI shop)
    {
        UiKit.Card(p, "Shop list card", ListCentre, ListSize + new Vector2(20f, 20f), 0);
        var viewGo = UiKit.Group(p, "Shop list", ListCentre);
        var view = viewGo.AddComponent<UIScrollView>();
        view.movement = UIScrollMovement.Vertical;
        view.viewSize = ListSize;
        view.padding = new Vector2(0f, 12f);
        view.scrollWheelFactor = CellHeight / 2f;
        shop.scrollView = view;
        var gridGo = UiKit.Group(viewGo.transform, "Shop grid", new Vector2(-ListSize.X / 2f + 6f + CellWidth / 2f, ListSize.Y / 2f - 12f - CellHeight / 2f));
        var grid = gridGo.AddComponent<UIGrid>();
        grid.arrangement = UIGridArrangement.Horizontal;
        grid.cellWidth = CellWidth;
        grid.cellHeight = CellHeight;
        grid.maxPerLine = PerRow;
        shop.grid = grid;
        shop.shopItemPrefab = new Prefab("Shop entry", BuildEntry);
    }

    /// <summary>One grid entry: frame (its button), icon and name.</summary>
    private static GameObject BuildEntry()
    {
        var root = new GameObject("Shop entry");
        var entry = root.AddComponent<ShopItemPrefab>();
        var frame = UiKit.PressableCard(root, SelectWeaponPrefab.Frame, new Vector2(CellWidth - 12f, CellHeight - 12f), entry.ClickItem);
        entry.sprNen = frame;
        entry.sprIcon = UiKit.Sprite(root.transform, "Icon", "square", new Vector2(0f, 14f), new Vector2(96f, 96f), Color.white, 11);
        // as wide as the frame: "Grenade Launcher" needs it all
        entry.lbName = UiKit.LabelFit(root.transform, "Name", "", new Vector2(0f, -54f), UiTheme.Small, UiTheme.Text, CellWidth - 12f, 12);
        return root;
    }

    private static void BuildDetail(Transform d, ShopItemUI shop)
    {
        UiKit.Card(d, "Detail card", Vector2.Zero, new Vector2(540f, 560f), 0);
        shop.lbName = UiKit.LabelFit(d, "Item name", "", new Vector2(0f, 244f), UiTheme.Body, UiTheme.Text, 480f, 5);

        // weapons: icon, level, three bars (base and at the player's level), ammunition
        var weapon = UiKit.Group(d, "Group weapon");
        shop.groupWeapon = weapon;
        var w = weapon.transform;
        shop.weaponspricon = UiKit.Sprite(w, "Weapon icon", "square", new Vector2(0f, 158f), UiSprites.WeaponIconSize, Color.white, 5);
        UiKit.LabelLeft(w, "Level caption", "Level", new Vector2(-230f, 72f), UiTheme.Small, UiTheme.TextMuted, 5);
        shop.lbLevel = UiKit.LabelRight(w, "Level value", "", new Vector2(230f, 72f), UiTheme.Small, UiTheme.Gold, 5);
        (shop.sprDamage, shop.sprDamageUpgr) = StatBar(w, "Damage", 28f, DamageColor, BarGain, baseInFront: true);
        (shop.sprROF, shop.sprROFUpg) = StatBar(w, "Fire rate", -16f, RateColor, BarGain, baseInFront: true);
        (shop.sprRecoil, shop.sprRecoilUpg) = StatBar(w, "Recoil", -60f, ShopItemUI.RecoilGain, ShopItemUI.RecoilGain, baseInFront: false);
        UiKit.LabelLeft(w, "Ammo caption", "Ammo", new Vector2(-230f, -104f), UiTheme.Small, UiTheme.TextMuted, 5);
        shop.lbAmmoCount = UiKit.LabelRight(w, "Ammo value", "", new Vector2(230f, -104f), UiTheme.Small, Color.white, 5);

        // power-ups: icon, count, description
        var power = UiKit.Group(d, "Group power-up");
        shop.groupPowerUp = power;
        var pw = power.transform;
        shop.boosterspricon = UiKit.Sprite(pw, "Power-up icon", "square", new Vector2(0f, 128f), EconomySprites.IconSize, Color.white, 5);
        shop.lbAmount = UiKit.Label(pw, "Power-up count", "x3", new Vector2(0f, 18f), UiTheme.Heading, UiTheme.Gold, 300f, 5);
        shop.lbDesc = UiKit.Label(pw, "Power-up description", "", new Vector2(0f, -62f), UiTheme.Small, UiTheme.TextMuted, 460f, 5);
        shop.lbDesc.overflow = UILabelOverflow.ShrinkContent;
        shop.lbDesc.height = 90f;
        UiKit.Label(pw, "Power-up hint", "Keys 1, 2, 3 use them in a match", new Vector2(0f, -126f), UiTheme.Tiny, UiTheme.TextMuted, 460f, 5);

        // outfits: icon, health and speed
        var outfit = UiKit.Group(d, "Group outfit");
        shop.groupOutfit = outfit;
        var o = outfit.transform;
        shop.outfitspricon = UiKit.Sprite(o, "Outfit icon", "square", new Vector2(0f, 130f), EconomySprites.IconSize, Color.white, 5);
        shop.sprHealth = SingleBar(o, "Health", -4f, UiTheme.Health);
        shop.sprSpeed = SingleBar(o, "Speed", -52f, DamageColor);

        // the foot: buy (price) for what is not owned, upgrade or wear for what is
        var notUnlocked = UiKit.Group(d, "Group not unlocked", new Vector2(0f, -220f));
        shop.groupNotUnlocked = notUnlocked;
        var buyGridGo = UiKit.Group(notUnlocked.transform, "Buy grid");
        var buyGrid = buyGridGo.AddComponent<UIGrid>();
        buyGrid.cellWidth = 280f;
        buyGrid.cellHeight = 80f;
        buyGrid.pivot = new Vector2(0.5f, 0.5f);
        shop.gridBuy = buyGrid;
        var buy = PriceButton(buyGridGo.transform, "Buy", "BUY", "coin", UiTheme.Primary, shop.BuyWithCoin, out shop.lbCoin);
        shop.buttonCoin = buy.gameObject;

        var unlocked = UiKit.Group(d, "Group unlocked", new Vector2(0f, -220f));
        shop.groupUnlocked = unlocked;
        var upgrade = UiKit.Group(unlocked.transform, "Upgrade");
        shop.btnUpgrade = upgrade;
        PriceButton(upgrade.transform, "Upgrade coins", "UPGRADE", "coin", UiTheme.Secondary, shop.UpgradeWeapon, out shop.lbUpgradePrice);
        PriceButton(upgrade.transform, "Upgrade video", "UPGRADE", "icon_video", UiTheme.Video, shop.UpgradeWeapon, out var freeLabel);
        UILocalize.Attach(freeLabel, "FREE");
        var use = UiKit.Button(unlocked.transform, "Equip", "", Vector2.Zero, new Vector2(280f, UiTheme.ButtonMedium), UiTheme.Primary, shop.EquipOutfit, depth: 20);
        shop.btnUse = use.gameObject;
        shop.lbEquip = UiKit.Label(use.transform, "Equip caption", "Equip", new Vector2(0f, 2.5f), UiTheme.Body, Color.white, 260f, 22);
        notUnlocked.SetActive(false);
        unlocked.SetActive(false);
        power.SetActive(false);
        outfit.SetActive(false);
    }

    // the price button's face is 280 wide: the caption starts 18 in from its left edge, the icon and number take the right half
    private const float PriceCaptionX = -122f;
    private const float PriceIconX = 24f;
    private const float PriceIconSize = 30f;
    // a space's width between the caption's last letter and the icon, so they read as two things
    private const float PriceCaptionGap = 6f;

    /// <summary>A button with a caption on the left and an icon and a number on the right (a price, or "FREE").</summary>
    private static UIButton PriceButton(Transform parent, string name, string caption, string icon, Color color, Action onClick, out UILabel value)
    {
        var b = UiKit.Button(parent, name, "", Vector2.Zero, new Vector2(280f, UiTheme.ButtonMedium), color, onClick, depth: 20);
        // the caption has the face up to the icon: a longer translation ("VERBESSERN") shrinks there instead of running under it
        float captionWidth = PriceIconX - PriceIconSize / 2f - PriceCaptionGap - PriceCaptionX;
        UiKit.LabelLeft(b.transform, name + " caption", caption, new Vector2(PriceCaptionX, 2.5f), UiTheme.Small, Color.white, 22, captionWidth);
        UiKit.Sprite(b.transform, name + " icon", icon, new Vector2(PriceIconX, 2.5f), new Vector2(PriceIconSize, PriceIconSize), Color.white, 22);
        value = UiKit.LabelLeft(b.transform, name + " value", "", new Vector2(44f, 2.5f), UiTheme.Small, Color.white, 22);
        return b;
    }

    /// <summary>
    /// A stat row: caption and a bar with the level-0 value and the value at the player's level drawn over each other.
    /// For damage and fire rate the base bar lies in front (the gain shows as the part beyond it); for recoil, which
    /// shrinks, the shop moves them itself.
    /// </summary>
    private static (UISprite baseBar, UISprite levelBar) StatBar(Transform parent, string caption, float y, Color baseColor, Color levelColor, bool baseInFront)
    {
        UiKit.LabelLeft(parent, caption + " caption", caption, new Vector2(-230f, y), UiTheme.Small, UiTheme.TextMuted, 5);
        var pos = new Vector2(92f, y);
        var size = new Vector2(270f, 20f);
        UiKit.Sprite(parent, caption + " back", "bar_back", pos, size, Color.white, 9);
        var level = Filled(parent, caption + " level", pos, size - new Vector2(6f, 6f), levelColor, baseInFront ? 10 : 11);
        var bar = Filled(parent, caption + " base", pos, size - new Vector2(6f, 6f), baseColor, baseInFront ? 11 : 10);
        return (bar, level);
    }

    private static UISprite SingleBar(Transform parent, string caption, float y, Color color)
    {
        UiKit.LabelLeft(parent, caption + " caption", caption, new Vector2(-230f, y), UiTheme.Small, UiTheme.TextMuted, 5);
        var pos = new Vector2(92f, y);
        var size = new Vector2(270f, 20f);
        UiKit.Sprite(parent, caption + " back", "bar_back", pos, size, Color.white, 9);
        return Filled(parent, caption, pos, size - new Vector2(6f, 6f), color, 10);
    }

    private static UISprite Filled(Transform parent, string name, Vector2 pos, Vector2 size, Color color, int depth)
    {
        var s = UiKit.Sprite(parent, name, "bar_fill", pos, size, color, depth);
        s.type = UISpriteType.Filled;
        s.fillDirection = UIFillDirection.Horizontal;
        s.fillAmount = 0f;
        return s;
    }
}
