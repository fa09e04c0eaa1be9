using Ragline.Engine.Core;

namespace Ragline.Character;

/// <summary>Which way the stickman faces.</summary>
public sealed class CharacterRotation : MonoBehaviour
{
    public bool lookingRight;
}
