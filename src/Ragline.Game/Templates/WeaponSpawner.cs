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
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var weapon = TakeShelved(data, position, rotation) ?? WeaponTemplate.For(data).Instantiate<Weapon>(position, rotation);
        weapon.SetLevel(level);
        if (holder == null)
        {
            weapon.body.AddTorque(Vector3.UnitX * DropSpin, ForceMode.Acceleration);
        }
        else
        {
            var fighting = holder.GetComponent<CharacterFighting>();
            if (fighting != null) fighting.PickupWeapon(weapon, forcePick);
            else
            {
                weapon.owner = holder;
                weapon.everHeld = true;
            }
        }
        return weapon;
    }

    /// <summary>What one game keeps of this; held by its <see cref="EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly Dictionary<WeaponData, List<Weapon>> shelves = new();
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>
    /// Drops kept per catalogue weapon. A drop puts one weapon at each of the map's few drop points and takes the
    /// unclaimed ones of the last drop away; more of one kind than this are destroyed as before.
    /// </summary>
    public const int MaxKept = 6;

    /// <summary>
    /// Takes <paramref name="weapon"/> out of the arena. A drop nobody ever held is shelved, and a later weapon of its
    /// kind is that object made ready again: the drops of a long fight then build no new object, body or collider.
    /// Any other weapon is destroyed, at once when <paramref name="immediately"/>.
    /// </summary>
    public static void Remove(Weapon weapon, bool immediately = false)
    {
        if (weapon == null || weapon.IsDestroyed) return;
        if (!weapon.everHeld && weapon.owner == null && weapon.data != null && Shelve(weapon)) return;
        if (immediately) EngineObject.DestroyImmediate(weapon.gameObject);
        else EngineObject.Destroy(weapon.gameObject);
    }

    private static bool Shelve(Weapon weapon)
    {
        var shelves = S.shelves;
        if (!shelves.TryGetValue(weapon.data, out var shelf))
        {
            shelf = new List<Weapon>(MaxKept);
            shelves.Add(weapon.data, shelf);
        }
        if (shelf.Contains(weapon)) return true;
        if (shelf.Count >= MaxKept) return false;
        weapon.Shelve();
        shelf.Add(weapon);
        return true;
    }

    /// <summary>
    /// Drops of each catalogue weapon <see cref="Prepare"/> keeps shelved. A drop draws a kind for each of its three
    /// points, and the unclaimed ones it clears cannot serve it in the same step, so two of a kind cover nearly every
    /// draw; a weapon somebody took is not kept, and an emptied one is destroyed, so a later draw may still build one.
    /// </summary>
    public const int ReadyPerKind = 2;

    // where weapons built for the shelf are made, for the moment before they are put away: far below the arena
    private static readonly Vector3 Workshop = new(0f, -200f, 0f);

    /// <summary>
    /// Builds and shelves drops until every catalogue weapon has <paramref name="perKind"/> on its shelf. The session
    /// calls it while a match loads, so the fight's drops build nothing.
    /// </summary>
    public static void Prepare(int perKind)
    {
        if (!Storage.IsLoaded) return;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        foreach (var data in Storage.instance.weapons)
        {
            int have = 0;
            if (S.shelves.TryGetValue(data, out var shelf))
            {
                shelf.RemoveAll(static w => w.IsDestroyed || w.gameObject.IsDestroyed);
                have = shelf.Count;
            }
            for (; have < perKind; have++)
            {
                var w = WeaponTemplate.For(data).Instantiate<Weapon>(Workshop, rotation);
                if (!Shelve(w))
                {
                    EngineObject.DestroyImmediate(w.gameObject);
                    break;
                }
            }
        }
    }

    // oldest first, so two runs of a seed reuse the same weapons in the same order
    private static Weapon? TakeShelved(WeaponData data, Vector3 position, Quaternion rotation)
    {
        if (!S.shelves.TryGetValue(data, out var shelf)) return null;
        for (int i = 0; i < shelf.Count; i++)
        {
            var w = shelf[i];
            if (w.IsDestroyed || w.gameObject.IsDestroyed)
            {
                // gone with its scene: forget it
                shelf.RemoveAt(i--);
                continue;
            }
            if (!w.ReadyForReuse) continue;
            shelf.RemoveAt(i);
            w.Rearm(position, rotation);
            return w;
        }
        return null;
    }

    /// <summary>How many drops of <paramref name="data"/> are shelved (ready or not).</summary>
    public static int Shelved(WeaponData data) => S.shelves.TryGetValue(data, out var s) ? s.Count : 0;
}
