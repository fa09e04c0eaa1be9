/*
 * Plays through the item shop with real clicks and compares three things after each action: the
 * stored progress in PersistenData, the widgets of the detail panel and the entries of the grid. A
 * test usually sets coins, levels or the worn outfit first, then opens the shop through
 * OpenFromMenu, so the panel is filled from those values. Tab and OpenFromMenu step extra frames
 * because entries are laid out over time, and Click itself already takes two frames. Levels are
 * stored from 0, with -1 for an item not owned, while the label shows the level plus one.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The item shop in the real scene: tabs, the detail panel, buying, upgrading, wearing, videos, the back key.</summary>
public sealed class ShopTests : ScreenFixture
{
    private ShopItemUI Shop => Game.menuUI.shopItem!;

    private static WeaponData Weapon(int id) => Storage.instance.weapons[id];

    private static OutfitData Outfit(int id) => Storage.instance.outfits[id];

    /// <summary>
    /// Looked up afresh on each call, because changing tabs replaces the listing and an entry kept
    /// from before would belong to the old one.
    /// </summary>
    private ShopItemPrefab EntryOf(int index) => Shop.currentListing![index];

    /// <summary>Opens the shop from the menu's own button and lets the grid settle.</summary>
    private void OpenFromMenu()
    {
        Click(Named("Shop button"));
        Host.Step(3);
    }

    /// <summary>Presses a tab and waits until its new entries are laid out.</summary>
    private void Tab(string name)
    {
        Click(Named(name));
        Host.Step(3);
    }

    /// <summary>
    /// The upgrade button carries two faces told apart only by child order: the first child is the
    /// coin price, the second the video offer. Reordering them in the scene breaks both properties.
    /// </summary>
    private bool CoinFace => Shop.btnUpgrade.transform.GetChild(0).gameObject.activeSelf;

    private bool VideoFace => Shop.btnUpgrade.transform.GetChild(1).gameObject.activeSelf;

    [Fact]
    public void The_menu_button_opens_the_weapon_tab_on_the_first_weapon_and_reopening_keeps_it()
    {
        OpenFromMenu();
        Assert.True(Shop.CheckIfPanelIsOpenning());
        Assert.False(Game.menuUI.outmenu!.activeSelf);
        Assert.Equal(ShopItemType.Weapon, Shop.showType);
        Assert.Equal(Storage.instance.weapons.Count, Shop.currentListing!.Count);
        Assert.Same(Weapon(0), Shop.showingWeapon);
        // The sprite names read the other way round from their use: the open tab wears \"bt\" at
        // width 250, and a closed one wears \"bt_select\" at width 200.
        Assert.Equal("bt", Shop.sprButtonWeapons.spriteName);
        Assert.Equal(250f, Shop.sprButtonWeapons.width);
        Assert.Equal("khung_nho_chon", EntryOf(0).sprNen.spriteName);

        Click(EntryOf(2));
        var listing = Shop.currentListing[2];
        Click(Named("Shop close"));
        Assert.False(Shop.CheckIfPanelIsOpenning());
        Host.Step(2);
        Assert.True(Game.menuUI.outmenu.activeSelf);

        OpenFromMenu();
        // The same entry object must come back, so reopening reuses the listing rather than
        // rebuilding it, and the selection survives with it.
        Assert.Same(listing, Shop.currentListing[2]);
        Assert.Same(Weapon(2), Shop.showingWeapon);
        Assert.Equal(("khung_nho", "khung_nho_chon"), (EntryOf(0).sprNen.spriteName, EntryOf(2).sprNen.spriteName));
    }

    [Fact]
    public void Tabs_swap_the_listing_and_the_tab_faces()
    {
        OpenFromMenu();
        Tab("Tab power-ups");
        Assert.Equal(3, Shop.currentListing!.Count);
        Assert.Same(Storage.instance.powerUps[0], Shop.showingPowerUp);
        Assert.Equal(("bt", 250f), (Shop.sprButtonPowerUps.spriteName, Shop.sprButtonPowerUps.width));
        Assert.Equal(("bt_select", 200f), (Shop.sprButtonWeapons.spriteName, Shop.sprButtonWeapons.width));
        Assert.True(Shop.groupPowerUp.activeSelf);
        Assert.False(Shop.groupWeapon.activeSelf || Shop.groupOutfit.activeSelf);
        // the old entries are gone once the frame ends
        Assert.Equal(3, Shop.grid.transform.childCount);
    }

    /// <summary>
    /// The price is 300, so the rows sit exactly on it, one above and one below; a balance equal to
    /// the price is enough.
    /// </summary>
    [Theory]
    [InlineData(300, true)]
    [InlineData(301, true)]
    [InlineData(299, false)]
    public void A_weapon_is_bought_with_enough_coins_and_nothing_changes_without(int coins, bool bought)
    {
        var pistol = Weapon(0);
        Assert.Equal(300, pistol.priceCoin);
        PersistenData.Coin = coins;
        OpenFromMenu();
        Assert.Equal("Not Unlocked", Shop.lbLevel.text);
        Assert.Equal(ShopItemPrefab.NotOwnedIcon, EntryOf(0).sprIcon.color);

        Click(Named("Buy"));

        Assert.Equal(bought ? coins - 300 : coins, PersistenData.Coin);
        // A purchase moves the stored level from -1 to 0, which the label shows as \"1\".
        Assert.Equal(bought ? 0 : -1, PersistenData.GetWeaponLevel(pistol.id));
        Assert.Equal(bought ? "1" : "Not Unlocked", Shop.lbLevel.text);
        Assert.Equal(bought ? Color.white : ShopItemPrefab.NotOwnedIcon, EntryOf(0).sprIcon.color);
        Assert.Equal(bought, Shop.groupUnlocked.activeSelf);
        Assert.Equal(!bought, Shop.groupNotUnlocked.activeSelf);
    }

    [Fact]
    public void A_bought_weapon_is_offered_in_the_backpack_and_the_starting_weapon_choice()
    {
        PersistenData.Coin = 1000;
        OpenFromMenu();
        Click(Named("Buy"));
        Click(Named("Shop close"));

        StartMatch();
        Host.Step(3);
        Assert.Contains(0, Game.backpackUI.backPackWeapons);
        Assert.Contains(Ingame.grid!.GetChildList(), t => t.GetComponent<SelectWeaponPrefab>()?.connectWeaponID == 0);
    }

    /// <summary>Coin upgrades up to the video level of a 300-coin weapon: 300 × 1.25^level, halves to even.</summary>
    [Theory]
    [InlineData(0, 300)]
    [InlineData(1, 375)]
    [InlineData(2, 469)]
    [InlineData(3, 586)]
    [InlineData(5, 916)]
    [InlineData(15, 8527)]
    public void A_coin_upgrade_charges_the_shown_price_and_raises_the_level_by_one(int level, int price)
    {
        // The balance is set to exactly the expected price, so ending on zero proves the amount
        // charged. At level 2 that is 300 × 1.5625 = 468.75, rounded to 469.
        PersistenData.SetWeaponLevel(0, level);
        PersistenData.Coin = price;
        OpenFromMenu();
        Assert.True(CoinFace);
        Assert.Equal(price.ToString(), Shop.lbUpgradePrice.text);

        Click(Named("Upgrade coins"));

        Assert.Equal(0, PersistenData.Coin);
        Assert.Equal(level + 1, PersistenData.GetWeaponLevel(0));
        Assert.Equal((level + 2).ToString(), Shop.lbLevel.text);

        // one coin short of the next price: nothing happens
        PersistenData.Coin = WeaponStats.UpgradePrice(300, level + 1) - 1;
        // Starting from level 3 the upgrade lands on level 4, where the button shows its video
        // face; the coin button is then hidden and Named would throw, so the press is skipped.
        if (CoinFace) Click(Named("Upgrade coins"));
        Assert.Equal(level + 1, PersistenData.GetWeaponLevel(0));
    }

    /// <summary>
    /// These are the levels one short of a multiple of five, which is why the coin test above
    /// leaves them out.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(9)]
    [InlineData(14)]
    public void At_the_video_levels_the_upgrade_is_a_video_and_costs_nothing(int level)
    {
        PersistenData.SetWeaponLevel(0, level);
        // Plenty of coins, so an unchanged balance shows that the video upgrade is free and not
        // that the player could not pay.
        PersistenData.Coin = 100000;
        OpenFromMenu();
        Assert.True(VideoFace);
        Assert.False(CoinFace);

        // With no video available the press must leave the level alone; the same press is repeated
        // below with one on offer.
        SetRewardedVideo(false);
        Click(Named("Upgrade video"));
        Host.Step(2);
        Assert.Equal(level, PersistenData.GetWeaponLevel(0));

        SetRewardedVideo(true);
        Click(Named("Upgrade video"));
        Host.Step(2);
        Assert.Equal(level + 1, PersistenData.GetWeaponLevel(0));
        Assert.Equal(100000, PersistenData.Coin);
        Assert.True(CoinFace);
    }

    [Fact]
    public void The_weapon_detail_shows_the_values_the_weapon_fires_with()
    {
        PersistenData.SetWeaponLevel(2, 3);
        OpenFromMenu();
        Click(EntryOf(2));
        var data = Weapon(2);
        var stats = WeaponStats.At(data, 3);
        // Bars are filled as fractions of fixed scales: damage out of 100, recoil out of 500, and
        // rate of fire as one minus the cooldown, so a shorter cooldown gives a longer bar. The
        // values for level 3 come from WeaponStats.At, which keeps the panel tied to the weapon's
        // own numbers.
        Assert.Equal(data.damage / 100f, Shop.sprDamage.fillAmount, 5);
        Assert.Equal(Math.Clamp(stats.Damage / 100f, 0f, 1f), Shop.sprDamageUpgr.fillAmount, 5);
        Assert.Equal(Math.Clamp(1f - stats.ShootCooldown, 0f, 1f), Shop.sprROFUpg.fillAmount, 5);
        Assert.Equal(stats.RecoilForce / 500f, Shop.sprRecoilUpg.fillAmount, 5);
        Assert.Equal(ShopItemUI.AmmoText(data, 3), Shop.lbAmmoCount.text);
        Assert.Equal(stats.PriceUpgrade.ToString(), Shop.lbUpgradePrice.text);
    }

    /// <summary>
    /// Neither an unowned weapon (-1) nor level 0 has extra rounds, so the yellow part is left out
    /// entirely; at level 2 it is 2 × 5 = 10.
    /// </summary>
    [Theory]
    [InlineData(30, 5, 0, "[FFFFFFFF]30[-]")]
    [InlineData(30, 5, -1, "[FFFFFFFF]30[-]")]
    [InlineData(30, 5, 2, "[FFFFFFFF]30[-] [FFEA00FF]+10[-]")]
    public void The_ammunition_text_adds_the_upgrades_rounds_in_yellow(int baseAmmo, int upgradeAmmo, int level, string expected) =>
        Assert.Equal(expected, ShopItemUI.AmmoText(new WeaponData { baseAmmo = baseAmmo, upgradeAmmo = upgradeAmmo }, level));

    /// <summary>
    /// Level 0 is the odd one out: there the base bar has the higher depth and full alpha. Unowned
    /// and level 1 share the opposite order with a base alpha of 113.
    /// </summary>
    [Theory]
    [InlineData(-1, 10, 11, 113)]
    [InlineData(0, 11, 10, 255)]
    [InlineData(1, 10, 11, 113)]
    public void The_recoil_bars_swap_places_after_the_first_level(int level, int baseDepth, int levelDepth, int baseAlpha)
    {
        // For -1 nothing is written, since a weapon with no purchase already reads as -1.
        if (level >= 0) PersistenData.SetWeaponLevel(0, level);
        OpenFromMenu();
        Assert.Equal((baseDepth, levelDepth), (Shop.sprRecoil.depth, Shop.sprRecoilUpg.depth));
        Assert.Equal(baseAlpha, ((Color32)Shop.sprRecoil.color).a);
        Assert.Equal(ShopItemUI.RecoilGain, Shop.sprRecoilUpg.color);
    }

    [Fact]
    public void A_power_up_bought_goes_from_three_to_four()
    {
        PersistenData.Coin = 150;
        OpenFromMenu();
        Tab("Tab power-ups");
        Assert.Equal("x3", Shop.lbAmount.text);

        Click(Named("Buy"));

        Assert.Equal(0, PersistenData.Coin);
        Assert.Equal(4, Storage.instance.powerUps[0].Amount);
        Assert.Equal("x4", Shop.lbAmount.text);
        // Unlike a weapon, a power-up keeps its buy group after a purchase, because it is a stock
        // that can be added to again.
        Assert.True(Shop.groupNotUnlocked.activeSelf);
    }

    [Fact]
    public void A_bought_outfit_is_worn_at_once_and_pressing_equip_again_returns_to_outfit_0()
    {
        PersistenData.Coin = 800;
        OpenFromMenu();
        Tab("Tab outfits");
        Click(EntryOf(1));
        Click(Named("Buy"));
        Assert.Equal(0, PersistenData.Coin);
        Assert.Equal(0, PersistenData.GetOutfitLevel(1));
        Assert.Equal(1, PersistenData.UsingOutfit);
        Assert.Equal(("Equipping", ShopItemUI.EquipingColor), (Shop.lbEquip.text, Shop.lbEquip.color));
        Assert.Equal(ShopItemPrefab.EquippedLabel, EntryOf(1).lbName.color);

        // Equip works as a toggle on the worn outfit: pressing it falls back to outfit 0, so the
        // player is never left without one, and the highlighted name moves to that entry.
        Click(Named("Equip"));
        Assert.Equal(0, PersistenData.UsingOutfit);
        Assert.Equal(("Equip", Color.white), (Shop.lbEquip.text, Shop.lbEquip.color));
        Assert.Equal(Color.white, EntryOf(1).lbName.color);
        Assert.Equal(ShopItemPrefab.EquippedLabel, EntryOf(0).lbName.color);

        // on outfit 0 while it is worn the button keeps it
        Click(EntryOf(0));
        Click(Named("Equip"));
        Assert.Equal(0, PersistenData.UsingOutfit);
    }

    [Fact]
    public void With_an_outfit_on_the_outfit_tab_opens_on_the_second_entry_and_an_unpriced_item_has_no_buy_button()
    {
        PersistenData.SetOutfitLevel(3, 0);
        PersistenData.UsingOutfit = 3;
        OpenFromMenu();
        Tab("Tab outfits");
        // Outfit 3 is worn, yet the tab selects the entry at index 1; the opening selection does
        // not follow the worn id.
        Assert.Same(Outfit(1), Shop.showingOutfit);

        Click(EntryOf(0));
        Assert.Equal(0, Outfit(0).price);
        // A price of zero hides the coin button, so outfit 0 cannot be bought for nothing.
        Assert.False(Shop.buttonCoin.activeSelf);
    }

    [Fact]
    public void The_worn_outfit_dresses_the_players_stickman_in_the_next_match()
    {
        // Ownership and choice are stored before StartMatch, so the player's character is dressed
        // from them when the match begins.
        PersistenData.SetOutfitLevel(4, 0);
        PersistenData.UsingOutfit = 4;
        StartMatch();
        Host.Step(3);
        Assert.Equal(4, Player.activeOutfit.id);
        Assert.True(Player.OutfitSet[4].activeSelf);
        Assert.Equal(Outfit(4).name, Ingame.lbOutfit.text);
    }

    [Theory]
    [InlineData(true, 250)]
    [InlineData(false, 0)]
    public void The_free_coins_video_pays_250_when_one_is_watched(bool available, int gained)
    {
        PersistenData.Coin = 40;
        SetRewardedVideo(available);
        OpenFromMenu();
        Click(Named("Free coins"));
        // Gives the scripted video time to report back; the coins are paid on its result, not on
        // the press.
        Host.Step(2);
        Assert.Equal(40 + gained, PersistenData.Coin);
    }

    [Fact]
    public void Escape_closes_the_shop_back_to_the_menu_and_the_coin_counter_counts_down_a_purchase()
    {
        PersistenData.Coin = 1000;
        // Lets the counter reach 1000 before the purchase. At a fifteenth of the change a frame,
        // the slowest case is a change of 29 coins at one coin a frame, so 30 frames cover any
        // starting balance.
        Host.Step(30);
        OpenFromMenu();
        Click(Named("Buy"));
        var counter = ShopCoinUI.instance!;
        // One frame of counting has passed: the click spends its first frame pressing and buys on
        // the release in the second, where the counter already takes its first step of 300 / 15 =
        // 20, giving 980.
        Assert.Equal(1000 - (1000 - 700) / 15, counter.currentCoinShow);
        Host.Step(30);
        Assert.Equal("700", counter.lbCoin.text);

        Host.Script.Press(Key.Escape);
        Host.Step(2);
        Assert.False(Shop.CheckIfPanelIsOpenning());
        Assert.True(Game.menuUI.CheckIfPanelIsOpenning());
    }
}
