using Ragline.Character;
using Ragline.Engine.Core;

namespace Ragline.Session;

/// <summary>The first-run tutorial's session; its training fight comes later.</summary>
public sealed class TutorialController : MonoBehaviour
{
    public CharacterInformation?[] players = new CharacterInformation?[2];
}
