using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Character;

/// <summary>
/// The stickman's particle effects: falling out of the arena, jumping, punching, being hit, healing, immortality
/// and the freeze it suffers. Each effect is a particle system of the template; playing one moves (and, where it
/// has a direction, turns) it and plays it with its child effects.
/// </summary>
public sealed class CharacterParticles : MonoBehaviour
{
    /// <summary>How far ahead a take-damage effect looks along the hit's direction.</summary>
    public const float LookAhead = 5f;

    public ParticleSystem fallOutEffect = null!;
    public ParticleSystem footEffect = null!;
    public ParticleSystem jumpEffect = null!;
    public ParticleSystem punchEffect = null!;
    public ParticleSystem takeDamageEffect = null!;
    public ParticleSystem healEffect = null!;
    public ParticleSystem immoEffect = null!;
    public ParticleSystem freezeEffect = null!;

    /// <summary>The fall-out effect takes the stickman's colour; the others keep their own.</summary>
    public void SetParticleColors(Color c) => fallOutEffect.startColor = c;

    public void PlayHealthEffect(Vector3 position) => PlayAt(healEffect, position);

    public void PlayJumpEffect(Vector3 position) => PlayAt(jumpEffect, position);

    public void PlayFreezeEffect(Vector3 position) => PlayAt(freezeEffect, position);

    /// <summary>Plays the fall-out effect at <paramref name="position"/> turned by <paramref name="euler"/> (degrees).</summary>
    public void PlayFalloutEffect(Vector3 position, Vector3 euler)
    {
        fallOutEffect.transform.SetPositionAndRotation(position, MathUtil.FromEulerDegrees(euler));
        fallOutEffect.Play();
    }

    /// <summary>Plays the hit effect at <paramref name="position"/>, pointing along <paramref name="direction"/>.</summary>
    public void PlayTakeDamageEffect(Vector3 position, Vector3 direction) =>
        PlayLookingAt(takeDamageEffect, position, position + LookAhead * MathUtil.SafeNormalize(direction));

    /// <summary>Plays the punch effect at <paramref name="position"/>, pointing at <paramref name="target"/>.</summary>
    public void PlayPunchEffect(Vector3 position, Vector3 target) => PlayLookingAt(punchEffect, position, target);

    /// <summary>Starts the immortality aura where it is (it rides on the stickman).</summary>
    public void PlayImmoEffect() => immoEffect.Play();

    /// <summary>Stops the immortality aura and its children and removes their particles.</summary>
    public void StopImmoEffect() => immoEffect.Stop(true, ParticleSystem.StopBehavior.StopEmittingAndClear);

    private static void PlayAt(ParticleSystem effect, Vector3 position)
    {
        effect.transform.position = position;
        effect.Play();
    }

    private static void PlayLookingAt(ParticleSystem effect, Vector3 position, Vector3 target)
    {
        var forward = target - position;
        var rotation = forward.LengthSquared() > 1e-10f ? MathUtil.LookRotation(forward, Vector3.UnitY) : effect.transform.rotation;
        effect.transform.SetPositionAndRotation(position, rotation);
        effect.Play();
    }
}
