using Ragline.Engine.Core;

namespace Ragline.Character;

/// <summary>Swings the legs and arms alternately while the stickman runs.</summary>
public sealed class CharacterStep : MonoBehaviour
{
    public CharacterInformation info = null!;
    public bool running;

    public void PlayRunAnimation() => running = true;

    public void StopRunAnimation() => running = false;
}
