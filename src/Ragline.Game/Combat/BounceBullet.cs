using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Physics;

namespace Ragline.Combat;

/// <summary>
/// A round that lets the physics bounce it off scenery and keeps its speed. It may make <see cref="bounceCount"/>
/// contacts; the last one spends it whatever it touched. The first body part it reaches before that is hurt and spends it.
/// </summary>
public class BounceBullet : Bullet
{
    /// <summary>Contacts it may make before it is spent.</summary>
    public int bounceCount = 3;

    public BounceBullet()
    {
        speed = 100f;
    }

    /// <summary>Bounces steer it: no forced flight.</summary>
    protected override void FixedUpdate()
    {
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
        if (other == null) return;
        var part = other.GetComponent<CharacterPart>();
        if (part != null)
        {
            part.TakeDamage(damage, shooter, transform.forward * HitForce);
            PlayHitEffect();
            Spend();
            return;
        }
        other.GetComponent<IBlowable>()?.Blow(shooter);
    }
}
