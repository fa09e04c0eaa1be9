using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Progress;

namespace Ragline.Combat;

/// <summary>A weapon in the arena, built from its catalogue entry.</summary>
public sealed class Weapon : MonoBehaviour
{
    public WeaponData data = null!;
    public int id;
    public int level;
    public CharacterInformation? holder;
}
