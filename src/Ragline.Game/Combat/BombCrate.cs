using Ragline.Character;
using Ragline.Engine.Core;

namespace Ragline.Combat;

/// <summary>
/// A crate that explodes when a round, a grenade or another blast reaches it. Projectiles and blasts find it
/// through <see cref="IBlowable"/>.
/// </summary>
public sealed class BombCrate : MonoBehaviour, IBlowable
{
    /// <summary>Sets the crate off on behalf of <paramref name="shooter"/> (may be null).</summary>
    public void Blow(CharacterInformation? shooter)
    {
        // the crate's own blast arrives with the arena hazards
    }
}
