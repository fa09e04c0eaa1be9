using System.Numerics;
using Ragline.Combat;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.Templates;

/// <summary>Creates catalogue weapons for the session: in a stickman's hands, or lying free and spinning at a point.</summary>
public static class WeaponSpawner
{
    /// <summary>Spin given to a weapon dropped into the arena (about the world's right axis, independent of mass).</summary>
    public const float DropSpin = 1_000_000f;

    /// <summary>
    /// Creates the catalogue weapon <paramref name="weaponID"/> at <paramref name="position"/>, turned a quarter
    /// about the vertical, at <paramref name="level"/>. Without a holder it spins; with one the holder takes it at
    /// once. It is recorded in the session's <see cref="Game.weaponCreated"/>. Null when no catalogue weapon has that id.
    /// </summary>
    public static Weapon? Spawn(Game game, int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        var weapon = Create(weaponID, holder, position, forcePick, level);
        if (weapon != null) game.weaponCreated.Add(weapon);
        return weapon;
    }

    /// <summary>The same, recorded nowhere (the tutorial and the menu showcase keep their own).</summary>
    public static Weapon? Create(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        if (!Storage.IsLoaded) return null;
        WeaponData? data = null;
        foreach (var w in Storage.instance.weapons)
        {
            if (w.id == weaponID)
            {
                data = w;
                break;
            }
        }
        if (data == null) return null;
        var weapon = WeaponTemplate.For(data).Instantiate<Weapon>(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        weapon.SetLevel(level);
        if (holder == null)
        {
            weapon.body.AddTorque(Vector3.UnitX * DropSpin, ForceMode.Acceleration);
        }
        else
        {
            var fighting = holder.GetComponent<CharacterFighting>();
            if (fighting != null) fighting.PickupWeapon(weapon, forcePick);
            else weapon.owner = holder;
        }
        return weapon;
    }
}
