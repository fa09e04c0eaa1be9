using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Session;

namespace Ragline.Combat;

/// <summary>Creates weapons for the session. Weapons cannot be built yet, so nothing is created.</summary>
public static class WeaponSpawner
{
    public static Weapon? Spawn(Game game, int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level)
    {
        Log.Info($"weapon {weaponID} (level {level}) requested; weapons are not available in this build yet");
        return null;
    }
}
