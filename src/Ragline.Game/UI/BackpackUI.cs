using Ragline.Engine.Core;

namespace Ragline.UI;

/// <summary>The in-match backpack of owned weapons.</summary>
public sealed class BackpackUI : MonoBehaviour
{
    public List<int> ownedWeapons = new();

    public void InitBackPack(List<int> weaponIds) => ownedWeapons = new List<int>(weaponIds);
}
