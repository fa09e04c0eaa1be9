using Ragline.Character;
using Ragline.Engine.Core;

namespace Ragline.Combat;

/// <summary>A stickman's fighting actions: holding, dropping and using weapons, punching.</summary>
public sealed class CharacterFighting : MonoBehaviour
{
    public CharacterInformation info = null!;
    public Weapon? weapon;

    public event Action<Weapon?>? OnWeaponChange;

    public void DropWeapon()
    {
        if (weapon == null) return;
        weapon.holder = null;
        weapon = null;
        OnWeaponChange?.Invoke(null);
    }

    public void PickupWeapon(Weapon w, bool forcePick)
    {
        if (weapon != null && !forcePick) return;
        DropWeapon();
        weapon = w;
        w.holder = info;
        OnWeaponChange?.Invoke(w);
    }
}
