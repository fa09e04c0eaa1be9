using Ragline.Engine.Core;

namespace Ragline.UI;

/// <summary>One weapon button of the in-match backpack.</summary>
public sealed class BackPackItemPrefab : MonoBehaviour
{
    /// <summary>The catalogue weapon this button offers.</summary>
    public int id;

    public BackpackUI backpack = null!;

    public void ClickThisItem() => backpack.EquipWeapon(id);
}
