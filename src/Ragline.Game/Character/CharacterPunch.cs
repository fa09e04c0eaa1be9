using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Session;

namespace Ragline.Character;

/// <summary>
/// On a punching limb (the hands and the left knee): while the punch sequence drives this limb, a fast contact
/// with another stickman's body part deals hand damage to it, and a contact with scenery ends the punch.
/// </summary>
public sealed class CharacterPunch : MonoBehaviour
{
    /// <summary>Slowest closing speed (units per second) of a contact that counts.</summary>
    public const float MinimumSpeed = 5f;

    /// <summary>A short punch (under a second) counts only this long after it began.</summary>
    public const float ShortPunchWindow = 0.2f;

    /// <summary>Knock-back of a punch along the aim, before <see cref="forceMultiplier"/>.</summary>
    public const float KnockBack = 15f * 75f;

    /// <summary>Hand damage when no match is running (tutorial, menu).</summary>
    public const float DefaultHandDamage = 20f;

    public AimHelper aimHelper = null!;
    public CharacterFighting fighting = null!;
    public CharacterInformation info = null!;
    public float forceMultiplier = 1f;

    /// <summary>This limb is the one the running punch drives (set and cleared by the punch sequence).</summary>
    public bool isSetPunch;

    protected override void Awake()
    {
        fighting = GetComponentInParent<CharacterFighting>()!;
        info = GetComponentInParent<CharacterInformation>()!;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.relativeVelocity.Length() < MinimumSpeed) return;
        var f = fighting;
        if (f.sincePunch > ShortPunchWindow && f.punchTime < 1f) return;
        if (f.punchTime > 1f && !f.isSwinging) return;
        if (!isSetPunch) return;

        var body = collision.rigidbody;
        if (body == null)
        {
            // a punch into scenery ends the punch and briefly keeps the stickman from walking
            f.stopHit = true;
            f.sincePunch = 0f;
            return;
        }
        if (!info.isAlive) return;
        var part = body.GetComponent<CharacterPart>();
        if (part == null) return;

        var force = aimHelper.Value * (forceMultiplier * KnockBack);
        var game = Game.instance;
        float damage = game != null ? game.StickmanHandDamage : DefaultHandDamage;
        part.TakeDamage(damage, info, force, DamageCause.Punch);
    }
}
