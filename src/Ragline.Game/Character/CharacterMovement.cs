using Ragline.Engine.Core;

namespace Ragline.Character;

/// <summary>Walking, jumping and sitting by forces on the ragdoll's bodies.</summary>
public sealed class CharacterMovement : MonoBehaviour
{
    public CharacterInformation info = null!;
}
