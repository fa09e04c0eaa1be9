namespace Ragline.UI;

/// <summary>The shop's tabs. <see cref="SpecialBundle"/> has no listing of its own.</summary>
public enum ShopItemType
{
    Outfit = 0,
    Weapon = 1,
    PowerUp = 2,
    SpecialBundle = 3,
}
