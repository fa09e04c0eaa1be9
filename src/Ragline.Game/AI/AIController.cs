using Ragline.Character;
using Ragline.Engine.Core;

namespace Ragline.AI;

/// <summary>The computer fighter of an opponent stickman. It stands idle until the fighter's rules are built.</summary>
public sealed class AIController : MonoBehaviour
{
    public CharacterInformation info = null!;
    public CharacterInformation?[] enemies = Array.Empty<CharacterInformation?>();

    public void RegisterEnemies(CharacterInformation?[] all) => enemies = all;

    public void ResetDelay()
    {
    }

    public void ResetTarget()
    {
    }
}
