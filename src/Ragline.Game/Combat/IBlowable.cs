using Ragline.Character;

namespace Ragline.Combat;

/// <summary>Something a round, a grenade or a blast sets off (a bomb crate), crediting whoever caused it.</summary>
public interface IBlowable
{
    void Blow(CharacterInformation? shooter);
}
