using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Physics;

namespace Ragline.Combat;

/// <summary>
/// A round that bounces off whatever it touches and keeps its speed. It may make <see cref="bounceCount"/>
/// contacts; the last one spends it whatever it touched. The first body part it reaches before that is hurt and spends it.
/// <para>
/// The bounce is a mirror reflection about the contact's normal, worked out here: the round's continuous collision
/// detection (which keeps it from passing through thin walls) stops it against a surface without any rebound.
/// </para>
/// </summary>
public class BounceBullet : Bullet
{
    /// <summary>Contacts it may make before it is spent.</summary>
    public int bounceCount = 3;

    public BounceBullet()
    {
        speed = 100f;
    }

    private Vector3 approach;
    private int builtBounceCount;

    protected override void Awake()
    {
        base.Awake();
        builtBounceCount = bounceCount;
    }

    protected override void OnRearm()
    {
        bounceCount = builtBounceCount;
        approach = Vector3.Zero;
    }

    /// <summary>Bounces steer it: no forced flight (only the velocity it meets the next surface with is noted).</summary>
    protected override void FixedUpdate()
    {
        approach = body.velocity;
    }

    /// <summary>After each frame the speed goes back to <see cref="Bullet.speed"/>; only the direction changes.</summary>
    protected override void LateUpdate()
    {
        if (spent) return;
        var rb = body;
        var v = rb.velocity;
        if (v.LengthSquared() > 1e-12f) rb.velocity = Vector3.Normalize(v) * speed;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (spent) return;
        bounceCount -= 1;
        if (bounceCount < 1)
        {
            Spend();
            return;
        }
        var other = collision.rigidbody;
        if (other == null)
        {
            Rebound(collision);
            return;
        }
        var part = other.GetComponent<CharacterPart>();
        if (part != null)
        {
            part.TakeDamage(damage, shooter, transform.forward * HitForce, DamageCause.Weapon);
            PlayHitEffect();
            Spend();
            return;
        }
        Rebound(collision);
        other.GetComponent<IBlowable>()?.Blow(shooter);
    }

    /// <summary>Leaves the surface at the angle it came in, at full speed, facing its new way.</summary>
    private void Rebound(Collision collision)
    {
        var v = approach.LengthSquared() > 1e-8f ? approach : body.velocity;
        if (collision.contactCount == 0 || v.LengthSquared() < 1e-8f) return;
        var n = collision.GetContact(0).normal;
        float into = Vector3.Dot(v, n);
        if (into >= 0f) return;
        var r = v - 2f * into * n;
        r.X = 0f;
        if (r.LengthSquared() < 1e-8f) return;
        r = Vector3.Normalize(r);
        body.velocity = r * speed;
        approach = body.velocity;
        transform.rotation = Engine.Core.MathUtil.LookRotation(r, Vector3.UnitY);
    }
}
