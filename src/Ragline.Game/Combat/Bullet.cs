using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Combat;

/// <summary>
/// A round: flies straight in the arena plane at <see cref="speed"/> and is spent on its first contact, hurting
/// the body part it hit. Weapons it touches do not stop it. It carries the stickman who fired it, so damage,
/// head shots and kills are credited. <see cref="BounceBullet"/> and <see cref="Grenade"/> build on it.
/// <para>
/// A round never passes through a thin wall, a crate or a body between two physics steps: its body uses
/// continuous collision detection, which stops it against the first surface its step would sweep through.
/// </para>
/// </summary>
public class Bullet : MonoBehaviour
{
    /// <summary>Flight speed (units per second).</summary>
    public float speed = 100f;

    /// <summary>The flight direction fixed at launch.</summary>
    public Vector3 moveDirection;

    /// <summary>Damage per hit, set at launch.</summary>
    public float damage;

    /// <summary>Who fired it; null when nobody is credited.</summary>
    public CharacterInformation? shooter;

    /// <summary>Hit effect, left behind where the round lands; may be absent.</summary>
    public FlashEffect? hitpar;

    /// <summary>Seconds after which a round that met nothing removes itself (0 = never).</summary>
    public float lifetime = 5f;

    /// <summary>Force of a hit on a body part per unit of flight direction.</summary>
    public const float HitForce = 1500f;

    /// <summary>Set once the round is used up, so further contacts of the same step do nothing.</summary>
    protected bool spent;

    /// <summary>The projectile's own rigid body.</summary>
    public Rigidbody body => GetComponent<Rigidbody>()!;

    protected override void Start()
    {
        if (lifetime > 0f) Destroy(gameObject, lifetime);
    }

    /// <summary>
    /// Launch: joins the shooter's physics layer (and its collision group, so a stickman's own rounds never touch
    /// its body), moves into the arena plane, turns its forward axis into the plane and sets off at <see cref="speed"/>.
    /// </summary>
    public void SetBullet(float damage, CharacterInformation? shooter)
    {
        var rb = body;
        if (shooter != null)
        {
            gameObject.layer = shooter.mainRig.gameObject.layer;
            rb.collisionGroup = shooter.collisionGroup;
        }
        this.shooter = shooter;
        var tr = transform;
        var p = tr.position;
        p.X = 0f;
        tr.position = p;
        var f = tr.forward;
        var look = new Vector3(0f, p.Y + 5f * f.Y, p.Z + 5f * f.Z);
        tr.rotation = MathUtil.LookRotation(look - p, Vector3.UnitY);
        this.damage = damage;
        moveDirection = tr.forward;
        rb.velocity = tr.forward * speed;
    }

    /// <summary>Each physics step the round flies on along its forward axis at full speed, whatever pushed it.</summary>
    protected override void FixedUpdate()
    {
        var rb = body;
        rb.angularVelocity = Vector3.Zero;
        rb.velocity = transform.forward * speed;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (spent) return;
        if (collision.gameObject.CompareTag("KillOnTouch"))
        {
            Spend();
            return;
        }
        var other = collision.rigidbody;
        if (other != null && other.GetComponent<Weapon>() != null) return;
        if (other != null)
        {
            var part = other.GetComponent<CharacterPart>();
            if (part != null) part.TakeDamage(damage, shooter, moveDirection * HitForce);
            else other.GetComponent<IBlowable>()?.Blow(shooter);
        }
        PlayHitEffect();
        Spend();
    }

    /// <summary>Leaves the hit effect behind where the round is and plays it.</summary>
    protected void PlayHitEffect()
    {
        if (hitpar == null) return;
        hitpar.transform.SetParent(null, true);
        hitpar.Play();
        Destroy(hitpar.gameObject, 1.1f);
        hitpar = null;
    }

    /// <summary>The round is used up: it goes at the end of the step.</summary>
    protected void Spend()
    {
        spent = true;
        Destroy(gameObject);
    }
}
