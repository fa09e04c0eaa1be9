using System.Numerics;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Character;

/// <summary>
/// A body part that can be hit. Every targeted hit (bullets, explosions, hazards, punches) arrives through
/// <see cref="TakeDamage"/>, which hands the damage to the stickman's health with this part's head-shot flag and
/// knocks the part back. On its own contacts the part dies on the arena's kill edges and picks up free weapons.
/// </summary>
public sealed class CharacterPart : MonoBehaviour
{
    /// <summary>Tag of the arena's deadly edges.</summary>
    public const string KillTag = "KillOnTouch";

    /// <summary>Damage of a kill edge: enough for anybody.</summary>
    public const float KillDamage = 1000f;

    public CharacterFighting fighting = null!;
    public Rigidbody rig = null!;
    public CharacterHealth health = null!;

    /// <summary>Hits on this part are head shots (template; the head only).</summary>
    public bool isHead;

    private CharacterParticles? particles;

    protected override void Awake() => FindParts();

    protected override void Start()
    {
        FindParts();
        rig.maxAngularVelocity = 30f;
    }

    private void FindParts()
    {
        fighting = GetComponentInParent<CharacterFighting>()!;
        health = GetComponentInParent<CharacterHealth>()!;
        rig = GetComponent<Rigidbody>()!;
        particles = GetComponentInParent<CharacterParticles>();
    }

    /// <summary>
    /// Deals <paramref name="damage"/> to this part's stickman on behalf of <paramref name="attacker"/> (may be null)
    /// and, when <paramref name="force"/> is longer than 1, pushes the part with half of it as an impulse and shows
    /// the hit effect. The push happens even when the health ignores the damage.
    /// </summary>
    public void TakeDamage(float damage, CharacterInformation? attacker, Vector3 force, DamageCause cause = DamageCause.Other)
    {
        health.TakeDamage(damage, attacker, isHead, cause);
        if (force.Length() <= 1f) return;
        rig.AddForce(force * 0.5f, ForceMode.Impulse);
        particles?.PlayTakeDamageEffect(transform.position, force);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var info = health.info ?? health.GetComponent<CharacterInformation>()!;
        if (!info.isAlive) return;

        var edge = collision.collider.gameObject;
        if (!edge.CompareTag(KillTag)) edge = collision.gameObject;
        if (edge.CompareTag(KillTag))
        {
            // the kill goes to whoever hit this stickman last
            health.TakeDamage(KillDamage, null, false, DamageCause.Fall);
            if (EdgeEffectAngles(edge.name) is { } euler) particles?.PlayFalloutEffect(collision.GetContact(0).point, euler);
            return;
        }

        var body = collision.rigidbody;
        if (body == null) return;
        var weapon = body.GetComponent<Weapon>();
        if (weapon != null && !fighting.hasWeapon && weapon.holder == null) fighting.PickupWeapon(weapon, false);
    }

    /// <summary>Euler angles (degrees) of the fall-out effect for the edge of that name, pointing back into the arena; null for other names.</summary>
    public static Vector3? EdgeEffectAngles(string edgeName) => edgeName switch
    {
        "Left" => new Vector3(180f, 0f, 0f),
        "Right" => Vector3.Zero,
        "Top" => new Vector3(90f, 0f, 0f),
        "Bottom" => new Vector3(-90f, 0f, 0f),
        _ => null,
    };
}
