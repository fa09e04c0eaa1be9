using System.Globalization;
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.UI;

/// <summary>One card of the pre-match starting-weapon list: a weapon the player owns, or "No Weapon".</summary>
public sealed class SelectWeaponPrefab : MonoBehaviour
{
    public const string NoWeaponSprite = "no_weapon_sprite";
    public const string ChosenFrame = "khung_nho_chon";
    public const string Frame = "khung_nho";

    /// <summary>Scale of a weapon icon after it was made pixel-perfect.</summary>
    public const float IconScale = 0.65f;

    public int connectWeaponID = -1;
    public UISprite sprIcon = null!;
    public UISprite sprNen = null!;
    public UILabel lbName = null!;
    public UILabel lbLevel = null!;
    public IngameUI? ingameUI;

    /// <summary>Fills the card from <paramref name="weaponData"/>, or makes it the "No Weapon" card when null.</summary>
    public void SetItem(WeaponData? weaponData, IngameUI? ingame)
    {
        ingameUI = ingame;
        var levelGroup = lbLevel.transform.parent!.gameObject;
        if (weaponData == null)
        {
            connectWeaponID = -1;
            lbName.text = Strings.Get("pregame.no_weapon");
            sprIcon.spriteName = NoWeaponSprite;
            sprIcon.transform.localScale = Vector3.One;
            levelGroup.SetActive(false);
        }
        else
        {
            connectWeaponID = weaponData.id;
            lbName.text = CatalogueText.Name(weaponData);
            sprIcon.spriteName = weaponData.sprName;
            sprIcon.MakePixelPerfect();
            sprIcon.transform.localScale = new Vector3(IconScale, IconScale, 1f);
            levelGroup.SetActive(true);
            lbLevel.text = Strings.Format("hud.level", (PersistenData.GetWeaponLevel(weaponData.id) + 1).ToString(CultureInfo.InvariantCulture));
        }
        transform.localScale = Vector3.One;
        ShowUsing();
    }

    /// <summary>Highlights the card when it is the chosen starting weapon.</summary>
    public void ShowUsing() => sprNen.spriteName = connectWeaponID == PersistenData.UsingWeapon ? ChosenFrame : Frame;

    public void ClickItem() => ingameUI?.UseWeapon(connectWeaponID);
}
