using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.UI;

/// <summary>One entry of the shop's grid: a weapon, a power-up or an outfit of the catalogue, with its icon, name and frame.</summary>
public sealed class ShopItemPrefab : MonoBehaviour
{
    public const float WeaponIconScale = 0.7f;
    public const float PowerUpIconScale = 0.5f;
    public const float OutfitIconScale = 0.65f;

    /// <summary>The grid icon of a weapon or outfit the player does not own.</summary>
    public static readonly Color NotOwnedIcon = new Color32(0, 0, 0, 120);

    /// <summary>The grid label of the outfit being worn.</summary>
    public static readonly Color EquippedLabel = new Color32(255, 234, 0, 255);

    public ShopItemUI shopItemUI = null!;
    public UISprite sprIcon = null!;
    public UISprite sprNen = null!;
    public UILabel lbName = null!;
    public ShopItemType showType;
    public WeaponData? weaponData;
    public PowerUp? powerUpData;
    public OutfitData? outfitData;

    public void SetItem(ShopItemUI shop, WeaponData weapon)
    {
        Fill(shop, ShopItemType.Weapon, CatalogueText.Name(weapon), weapon.sprName, WeaponIconScale);
        weaponData = weapon;
        Finish();
    }

    public void SetItem(ShopItemUI shop, PowerUp powerUp)
    {
        Fill(shop, ShopItemType.PowerUp, CatalogueText.Name(powerUp), powerUp.sprName, PowerUpIconScale);
        powerUpData = powerUp;
        Finish();
    }

    public void SetItem(ShopItemUI shop, OutfitData outfit)
    {
        Fill(shop, ShopItemType.Outfit, CatalogueText.Name(outfit), outfit.spriteName, OutfitIconScale);
        outfitData = outfit;
        Finish();
    }

    private void Fill(ShopItemUI shop, ShopItemType type, string name, string sprite, float iconScale)
    {
        shopItemUI = shop;
        showType = type;
        weaponData = null;
        powerUpData = null;
        outfitData = null;
        lbName.text = name;
        sprIcon.spriteName = sprite;
        sprIcon.MakePixelPerfect();
        sprIcon.transform.localScale = new Vector3(iconScale, iconScale, 1f);
    }

    private void Finish()
    {
        UpdateShowItem();
        transform.localScale = Vector3.One;
    }

    /// <summary>Colours the entry by ownership: a weapon or outfit not owned shows a dark silhouette; the worn outfit's name is yellow.</summary>
    public void UpdateShowItem()
    {
        switch (showType)
        {
            case ShopItemType.Weapon when weaponData != null:
                lbName.color = Color.white;
                sprIcon.color = PersistenData.GetWeaponLevel(weaponData.id) >= 0 ? Color.white : NotOwnedIcon;
                break;
            case ShopItemType.PowerUp:
                lbName.color = Color.white;
                sprIcon.color = Color.white;
                break;
            case ShopItemType.Outfit when outfitData != null:
                lbName.color = outfitData.id == PersistenData.UsingOutfit ? EquippedLabel : Color.white;
                sprIcon.color = PersistenData.GetOutfitLevel(outfitData.id) >= 0 ? Color.white : NotOwnedIcon;
                break;
        }
    }

    /// <summary>The entry's button: shows its record in the detail panel and moves the highlight to it.</summary>
    public void ClickItem()
    {
        switch (showType)
        {
            case ShopItemType.Weapon when weaponData != null:
                shopItemUI.ShowItemData(weaponData);
                break;
            case ShopItemType.PowerUp when powerUpData != null:
                shopItemUI.ShowItemData(powerUpData);
                break;
            case ShopItemType.Outfit when outfitData != null:
                shopItemUI.ShowItemData(outfitData);
                break;
        }
        if (shopItemUI.showingItemPrefab != null) shopItemUI.showingItemPrefab.Show(false);
        shopItemUI.showingItemPrefab = this;
        Show(true);
    }

    public void Show(bool flag) => sprNen.spriteName = flag ? SelectWeaponPrefab.ChosenFrame : SelectWeaponPrefab.Frame;
}
