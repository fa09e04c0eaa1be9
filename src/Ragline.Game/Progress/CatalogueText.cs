using Ragline.Engine.UI;

namespace Ragline.Progress;

/// <summary>
/// What the player reads of the catalogue's items, in the current language. The catalogue keeps its English names as
/// data; the strings table has a text per item id ("item.weapon.3", "item.outfit.2", "item.powerup.Heal"). A text is
/// used only while the table's English for that id is the catalogue's own name: an item renamed or added in another
/// catalogue (--content) is not the one the table describes, and shows its catalogue name.
/// </summary>
public static class CatalogueText
{
    public static string Name(WeaponData w) => Text("item.weapon." + w.id, w.itemName);

    public static string Name(OutfitData o) => Text("item.outfit." + o.id, o.name);

    public static string Name(PowerUp p) => Text("item.powerup." + p.type, p.itemName);

    public static string Description(PowerUp p) => Text("item.powerup." + p.type + ".desc", p.desc);

    private static string Text(string key, string catalogue) =>
        Strings.Table.Lookup(StringTable.EnglishCode, key) == catalogue ? Strings.Get(key) : catalogue;
}
