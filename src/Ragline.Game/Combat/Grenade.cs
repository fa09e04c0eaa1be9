using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Combat;

/// <summary>
/// A lobbed projectile that flies under gravity from the weapon's throw and explodes (<see cref="Boom"/>) when it
/// touches a stickman or after <see cref="bounceCount"/> contacts. Crates it touches are set off and it flies on.
/// An arena edge removes it without a blast. A grenade that comes to rest rolling (its contact never ends, so no
/// new contact counts) goes off when its fuse of <see cref="Bullet.lifetime"/> seconds burns down.
/// </summary>
public class Grenade : Bullet
{
    /// <summary>Contacts before it explodes by itself on scenery.</summary>
    public int bounceCount = 2;

    /// <summary>Its blast, a child object.</summary>
    public Explosion explode = null!;

    /// <summary>The fuse: the grenade goes off at the end of its lifetime rather than vanishing.</summary>
    protected override void Expire() => Boom();

    /// <summary>Its blast leaves it and removes itself, so a grenade is never reused.</summary>
    protected internal override bool Reusable => false;

    /// <summary>Gravity and the throw steer it.</summary>
    protected override void FixedUpdate()
    {
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (spent) return;
        if (collision.gameObject.CompareTag("KillOnTouch"))
        {
            Spend();
            return;
        }
        bounceCount -= 1;
        var other = collision.rigidbody;
        if (other == null)
        {
            if (bounceCount <= 0) Boom();
            return;
        }
        if (other.GetComponent<CharacterPart>() != null)
        {
            Boom();
            return;
        }
        other.GetComponent<IBlowable>()?.Blow(shooter);
    }

    /// <summary>Detonates now: the blast leaves the grenade, credited to the shooter with the grenade's damage.</summary>
    public void Boom()
    {
        if (spent) return;
        explode.damager = shooter;
        explode.damage = damage;
        explode.transform.SetParent(null, true);
        explode.Explode();
        Destroy(explode.gameObject, 4f);
        Spend();
    }
}
