using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Character;

/// <summary>The stickman's particle effects (heal, immortality, jump, freeze, blood).</summary>
public sealed class CharacterParticles : MonoBehaviour
{
    public Color startColor = Color.white;
    public bool immortalEffectOn;

    public void SetParticleColors(Color c) => startColor = c;

    public void PlayHealthEffect(Vector3 position)
    {
    }

    public void PlayImmoEffect() => immortalEffectOn = true;

    public void StopImmoEffect() => immortalEffectOn = false;

    public void PlayJumpEffect(Vector3 position)
    {
    }

    public void PlayFreezeEffect(Vector3 position)
    {
    }
}
