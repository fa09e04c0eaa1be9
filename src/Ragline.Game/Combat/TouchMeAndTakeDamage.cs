using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Combat;

/// <summary>
/// Hurts body parts that touch it: <see cref="damage"/> on the first touch, then 2 × <see cref="damage"/> × the step
/// time on every step the touch lasts (amounts below 1 are ignored by the health, so only a damage of 30 or more
/// keeps hurting at the 1/60 s step).
/// </summary>
public sealed class TouchMeAndTakeDamage : MonoBehaviour
{
    public float damage = 10f;

    /// <summary>What a death by it counts as.</summary>
    public DamageCause cause = DamageCause.Spikes;

    protected override void OnCollisionEnter(Collision collision) =>
        collision.gameObject.GetComponent<CharacterPart>()?.TakeDamage(damage, null, Vector3.Zero, cause);

    protected override void OnCollisionStay(Collision collision) =>
        collision.gameObject.GetComponent<CharacterPart>()?.TakeDamage(2f * damage * Time.deltaTime, null, Vector3.Zero, cause);
}
