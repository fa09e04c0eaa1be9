using System.Globalization;
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>
/// The item shop: three tabs (weapons, outfits, power-ups) over the catalogue in a scrolling grid, and a detail
/// panel for the entry picked, from which the player buys a weapon or an outfit for good, buys one more power-up,
/// upgrades an owned weapon one level (every fifth upgrade — from the levels <see cref="VideoLevels"/> — by
/// watching a video instead of paying), wears an owned outfit, or watches a video for <see cref="FreeCoins"/> coins.
/// <para>
/// Too few coins is silent: nothing changes. Every purchase is written to the disk at once (not at the preference
/// store's next batched save), so a crash a moment later neither loses the item nor keeps the coins.
/// </para>
/// </summary>
public sealed class ShopItemUI : GameUI
{
    public const string CurrentTab = "bt";
    public const string OtherTab = "bt_select";
    public const float CurrentTabWidth = 250f;
    public const float OtherTabWidth = 200f;

    /// <summary>Coins a watched video gives.</summary>
    public const int FreeCoins = 250;

    /// <summary>Stored weapon levels whose next upgrade is earned by a video rather than coins.</summary>
    public static readonly int[] VideoLevels = { 4, 9, 14 };

    public static readonly Color EquipingColor = new Color32(171, 255, 69, 255);
    public static readonly Color RecoilGain = new Color32(255, 146, 40, 255);
    public static readonly Color RecoilBaseBehind = new Color32(255, 0, 0, 113);

    /// <summary>Seconds (scaled) after a tab change before the grid is laid out and scrolled back, once the old entries are gone.</summary>
    public const float ResetDelay = 0.02f;

    public UIGrid grid = null!;
    public UIScrollView scrollView = null!;
    public Prefab shopItemPrefab = null!;
    public List<ShopItemPrefab>? currentListing;
    public UISprite? sprShowing;
    public UISprite sprButtonOutfit = null!;
    public UISprite sprButtonWeapons = null!;
    public UISprite sprButtonPowerUps = null!;
    public UILabel? lbFreeCoins;
    public UILabel lbName = null!;
    public UILabel lbCoin = null!;
    public UIGrid gridBuy = null!;
    public GameObject groupWeapon = null!;
    public GameObject groupPowerUp = null!;
    public GameObject groupOutfit = null!;
    public GameObject buttonCoin = null!;
    public GameObject btnUpgrade = null!;
    public GameObject btnUse = null!;
    public GameObject groupNotUnlocked = null!;
    public GameObject groupUnlocked = null!;
    public UITweener[] tweeners = Array.Empty<UITweener>();
    public ShopItemType showType = ShopItemType.Outfit;
    public WeaponData? showingWeapon;
    public PowerUp? showingPowerUp;
    public OutfitData? showingOutfit;
    public ShopItemPrefab? showingItemPrefab;
    public UISprite weaponspricon = null!;
    public UISprite sprDamage = null!;
    public UISprite sprDamageUpgr = null!;
    public UISprite sprROF = null!;
    public UISprite sprROFUpg = null!;
    public UISprite sprRecoil = null!;
    public UISprite sprRecoilUpg = null!;
    public UILabel lbAmmoCount = null!;
    public UILabel lbUpgradePrice = null!;
    public UILabel lbLevel = null!;
    public UISprite boosterspricon = null!;
    public UILabel lbAmount = null!;
    public UILabel lbDesc = null!;
    public UISprite outfitspricon = null!;
    public UISprite sprHealth = null!;
    public UISprite sprSpeed = null!;
    public UILabel lbEquip = null!;

    // ---------------------------------------------------------------- opening and closing

    public void ShowShop()
    {
        Show();
        // built once, shown many times: the language may have changed in between
        if (lbFreeCoins != null) lbFreeCoins.text = Strings.Format("shop.free_coins", FreeCoins);
        Show(ShopItemType.Weapon);
        foreach (var tw in tweeners)
        {
            tw.ResetToBeginning();
            tw.PlayForward();
        }
    }

    public void HideShop()
    {
        Hide();
        Game.instance?.LoadMenu(false);
    }

    // ---------------------------------------------------------------- tabs

    public void ShowWeapons() => Show(ShopItemType.Weapon);

    public void ShowOutfit() => Show(ShopItemType.Outfit);

    public void ShowPowerUps() => Show(ShopItemType.PowerUp);

    /// <summary>There are no bundles in this shop; kept for the button a layout may give it.</summary>
    public void ShowSpecialPacks() => Show(ShopItemType.SpecialBundle);

    public void Show(ShopItemType type)
    {
        if (type == showType) return;
        currentListing ??= new List<ShopItemPrefab>();
        if (sprShowing != null)
        {
            sprShowing.width = OtherTabWidth;
            sprShowing.spriteName = OtherTab;
        }
        showType = type;
        var storage = Storage.instance;
        switch (type)
        {
            case ShopItemType.PowerUp:
                sprShowing = sprButtonPowerUps;
                clearGrid();
                foreach (var p in storage.powerUps) NewEntry().SetItem(this, p);
                break;
            case ShopItemType.Weapon:
                sprShowing = sprButtonWeapons;
                clearGrid();
                foreach (var w in storage.weapons) NewEntry().SetItem(this, w);
                break;
            case ShopItemType.Outfit:
                sprShowing = sprButtonOutfit;
                clearGrid();
                foreach (var o in storage.outfits) NewEntry().SetItem(this, o);
                break;
        }
        if (sprShowing != null)
        {
            sprShowing.width = CurrentTabWidth;
            sprShowing.spriteName = CurrentTab;
        }
        if (currentListing.Count > 0)
        {
            // with an outfit on, the outfit tab opens on the second entry (the first one is the default outfit)
            int pick = showType == ShopItemType.Outfit && PersistenData.UsingOutfit != 0 && currentListing.Count > 1 ? 1 : 0;
            currentListing[pick].ClickItem();
        }
        Invoke(resetPosition, ResetDelay);
    }

    private ShopItemPrefab NewEntry()
    {
        var entry = shopItemPrefab.Instantiate<ShopItemPrefab>(Vector3.Zero, Quaternion.Identity, grid.transform);
        currentListing!.Add(entry);
        return entry;
    }

    public void clearGrid()
    {
        var g = grid.transform;
        for (int i = g.childCount - 1; i >= 0; i--) Destroy(g.GetChild(i).gameObject);
        currentListing?.Clear();
        showingItemPrefab = null;
    }

    public void resetPosition()
    {
        grid.Reposition();
        if (scrollView.gameObject.activeInHierarchy) scrollView.ResetPosition();
    }

    // ---------------------------------------------------------------- the detail panel

    public void ShowItemData(WeaponData weapon)
    {
        showType = ShopItemType.Weapon;
        ShowGroup(groupWeapon);
        int level = PersistenData.GetWeaponLevel(weapon.id);
        var stats = WeaponStats.At(weapon, level);
        showingWeapon = weapon;

        lbName.text = CatalogueText.Name(weapon);
        weaponspricon.spriteName = weapon.sprName;
        weaponspricon.MakePixelPerfect();

        sprDamage.fillAmount = weapon.damage / 100f;
        sprDamageUpgr.fillAmount = stats.Damage / 100f;
        sprROF.fillAmount = 1f - weapon.shootCooldown;
        sprROFUpg.fillAmount = 1f - stats.ShootCooldown;
        sprRecoil.fillAmount = weapon.recoilForce / 500f;
        sprRecoilUpg.fillAmount = stats.RecoilForce / 500f;

        // recoil shrinks with the level: at level 0 the base bar is the one seen; above it the base shows faintly behind
        if (level == 0)
        {
            sprRecoil.depth = 11;
            sprRecoil.color = RecoilGain;
            sprRecoilUpg.depth = 10;
        }
        else
        {
            sprRecoil.depth = 10;
            sprRecoil.color = RecoilBaseBehind;
            sprRecoilUpg.depth = 11;
        }
        sprRecoilUpg.color = RecoilGain;

        lbAmmoCount.text = AmmoText(weapon, level);
        lbUpgradePrice.text = stats.PriceUpgrade.ToString(CultureInfo.InvariantCulture);
        ShowPrices(weapon.priceCoin);

        btnUse.SetActive(false);
        btnUpgrade.SetActive(true);
        bool video = IsVideoLevel(level);
        btnUpgrade.transform.GetChild(0).gameObject.SetActive(!video);
        btnUpgrade.transform.GetChild(1).gameObject.SetActive(video);
        lbLevel.text = level < 0 ? Strings.Get("shop.not_unlocked") : (level + 1).ToString(CultureInfo.InvariantCulture);
        CheckShowItemUnlocked(level >= 0);
    }

    public void ShowItemData(PowerUp powerUp)
    {
        showType = ShopItemType.PowerUp;
        ShowGroup(groupPowerUp);
        showingPowerUp = powerUp;
        lbName.text = CatalogueText.Name(powerUp);
        boosterspricon.spriteName = powerUp.sprName;
        boosterspricon.MakePixelPerfect();
        lbDesc.text = CatalogueText.Description(powerUp);
        ShowNumberPowerUp();
        ShowPrices(powerUp.price);
    }

    public void ShowItemData(OutfitData outfit)
    {
        showType = ShopItemType.Outfit;
        ShowGroup(groupOutfit);
        showingOutfit = outfit;
        lbName.text = CatalogueText.Name(outfit);
        outfitspricon.spriteName = outfit.spriteName;
        outfitspricon.MakePixelPerfect();
        outfitspricon.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
        sprHealth.fillAmount = outfit.hpModifier / 250f + 0.25f;
        sprSpeed.fillAmount = outfit.speedModifier / 25f + 0.25f;
        ShowPrices(outfit.price);
        btnUse.SetActive(true);
        btnUpgrade.SetActive(false);
        CheckShowItemUnlocked(PersistenData.GetOutfitLevel(outfit.id) >= 0);
        CheckOutfit();
    }

    /// <summary>The ammunition line: the base rounds in white, and from level 1 the rounds the upgrades add in yellow.</summary>
    public static string AmmoText(WeaponData weapon, int level)
    {
        string text = "[FFFFFFFF]" + weapon.baseAmmo.ToString(CultureInfo.InvariantCulture) + "[-]";
        if (level >= 1) text += " [FFEA00FF]+" + (weapon.upgradeAmmo * level).ToString(CultureInfo.InvariantCulture) + "[-]";
        return text;
    }

    /// <summary>Whether the upgrade from stored level <paramref name="level"/> is earned by watching a video.</summary>
    public static bool IsVideoLevel(int level) => Array.IndexOf(VideoLevels, level) >= 0;

    private void ShowGroup(GameObject active)
    {
        groupWeapon.SetActive(active == groupWeapon);
        groupPowerUp.SetActive(active == groupPowerUp);
        groupOutfit.SetActive(active == groupOutfit);
    }

    /// <summary>The buy button shows only for an item with a coin price.</summary>
    public void ShowPrices(int coin)
    {
        buttonCoin.SetActive(coin > 0);
        lbCoin.text = coin.ToString(CultureInfo.InvariantCulture);
        gridBuy.Reposition();
    }

    public void CheckShowItemUnlocked(bool unlocked)
    {
        if (currentListing != null)
        {
            foreach (var e in currentListing) e.UpdateShowItem();
        }
        groupNotUnlocked.SetActive(!unlocked);
        groupUnlocked.SetActive(unlocked);
    }

    public void ShowNumberPowerUp()
    {
        groupNotUnlocked.SetActive(true);
        groupUnlocked.SetActive(false);
        int amount = showingPowerUp?.Amount ?? PowerUp.DefaultAmount;
        lbAmount.text = "x" + amount.ToString(CultureInfo.InvariantCulture);
    }

    public void CheckOutfit()
    {
        bool wearing = showingOutfit != null && showingOutfit.id == PersistenData.UsingOutfit;
        lbEquip.text = Strings.Get(wearing ? "shop.equipping" : "shop.equip");
        lbEquip.color = wearing ? EquipingColor : Color.white;
    }

    // ---------------------------------------------------------------- buying, upgrading, wearing

    public void BuyWithCoin()
    {
        int price;
        switch (showType)
        {
            case ShopItemType.Weapon when showingWeapon != null:
                price = showingWeapon.priceCoin;
                break;
            case ShopItemType.PowerUp when showingPowerUp != null:
                price = showingPowerUp.price;
                break;
            case ShopItemType.Outfit when showingOutfit != null:
                price = showingOutfit.price;
                break;
            default:
                return;
        }
        int coin = PersistenData.Coin;
        if (coin < price) return;
        PersistenData.Coin = coin - price;
        UnlockProcess();
        PersistenData.SaveNow("a purchase");
    }

    public void UnlockProcess()
    {
        switch (showType)
        {
            case ShopItemType.Weapon when showingWeapon != null:
                PersistenData.SetWeaponLevel(showingWeapon.id, 0);
                CheckShowItemUnlocked(true);
                ShowItemData(showingWeapon);
                break;
            case ShopItemType.PowerUp when showingPowerUp != null:
                showingPowerUp.Amount += 1;
                ShowNumberPowerUp();
                break;
            case ShopItemType.Outfit when showingOutfit != null:
                PersistenData.SetOutfitLevel(showingOutfit.id, 0);
                CheckShowItemUnlocked(true);
                ShowItemData(showingOutfit);
                EquipOutfit();
                break;
        }
    }

    public void UpgradeWeapon()
    {
        if (showingWeapon == null) return;
        if (btnUpgrade.transform.GetChild(0).gameObject.activeSelf)
        {
            if (PersistenData.Coin >= WeaponStats.UpgradePrice(showingWeapon.priceCoin, PersistenData.GetWeaponLevel(showingWeapon.id)))
                ProccessUpgradeWeapon(true);
            return;
        }
        IronSourceBridge.instance.ShowRewarAdsIron(() => ProccessUpgradeWeapon(false), null);
    }

    /// <summary>
    /// Raises the shown weapon one level, paying its upgrade price when <paramref name="pay"/> (the caller checked the
    /// balance). A weapon not owned is left alone: a video that ends after the panel moved on cannot give one away.
    /// </summary>
    public void ProccessUpgradeWeapon(bool pay)
    {
        if (showingWeapon == null) return;
        int level = PersistenData.GetWeaponLevel(showingWeapon.id);
        if (level < 0) return;
        if (pay) PersistenData.Coin -= WeaponStats.UpgradePrice(showingWeapon.priceCoin, level);
        PersistenData.SetWeaponLevel(showingWeapon.id, level + 1);
        PersistenData.SaveNow("an upgrade");
        ShowItemData(showingWeapon);
    }

    /// <summary>Wears the shown outfit; pressed on the outfit already worn (other than the default), goes back to outfit 0.</summary>
    public void EquipOutfit()
    {
        if (showingOutfit == null) return;
        PersistenData.UsingOutfit = showingOutfit.id == PersistenData.UsingOutfit && showingOutfit.id != 0 ? 0 : showingOutfit.id;
        PersistenData.SaveNow("the outfit worn");
        CheckOutfit();
        if (currentListing != null)
        {
            foreach (var e in currentListing) e.UpdateShowItem();
        }
        groupNotUnlocked.SetActive(false);
        groupUnlocked.SetActive(true);
    }

    public void WatchVideoGet250Coins() => IronSourceBridge.instance.ShowRewarAdsIron(() =>
    {
        PersistenData.AddCoins(FreeCoins);
        PersistenData.SaveNow("free coins");
    }, null);
}
