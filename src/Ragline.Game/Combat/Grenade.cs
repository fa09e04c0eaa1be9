using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Combat;

/// <summary>
/// A lobbed projectile that flies under gravity from the weapon's throw and explodes (<see cref="Boom"/>) when it
/// touches a stickman or after <see cref="bounceCount"/> contacts. Crates it touches are set off and it flies on.
/// An arena edge removes it without a blast. A grenade that comes to rest rolling (its contact never ends, so no
/// new contact counts) goes off when its fuse of <see cref="Bullet.lifetime"/> seconds burns down.
/// A grenade from the <see cref="ProjectilePool"/> is reused as a round is, with its blast taken back once done.
/// </summary>
public class Grenade : Bullet
{
    /// <summary>Contacts before it explodes by itself on scenery.</summary>
    public int bounceCount = 2;

    /// <summary>Its blast, a child object.</summary>
    public Explosion explode = null!;

    /// <summary>The fuse: the grenade goes off at the end of its lifetime rather than vanishing.</summary>
    protected override void Expire() => Boom();

    // what a throw changes, put back when the pool hands the grenade out again
    private int builtBounces;
    private Vector3 blastLocalPosition;
    private Quaternion blastLocalRotation = Quaternion.Identity;

    protected override void Awake()
    {
        base.Awake();
        builtBounces = bounceCount;
        if (explode == null) return;
        blastLocalPosition = explode.transform.localPosition;
        blastLocalRotation = explode.transform.localRotation;
    }

    /// <summary>A blast left where it went off is taken back only once its flash and sound are over.</summary>
    protected override bool StillBusy => explode == null || explode.IsDestroyed || !explode.Finished;

    /// <summary>Its bounces back, and its blast back on it, ready to go off again.</summary>
    protected override void OnRearm()
    {
        bounceCount = builtBounces;
        var et = explode.transform;
        et.SetParent(transform, false);
        et.localPosition = blastLocalPosition;
        et.localRotation = blastLocalRotation;
        explode.Rearm();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // a pooled grenade destroyed while its blast waits elsewhere takes the blast with it
        if (explode != null && !explode.IsDestroyed && explode.keptByGrenade && explode.transform.parent != transform) Destroy(explode.gameObject);
    }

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
        // a pooled grenade takes its blast back for its next throw; any other leaves it to remove itself
        explode.keptByGrenade = pooledFrom != null;
        explode.transform.SetParent(null, true);
        explode.Explode();
        if (!explode.keptByGrenade) Destroy(explode.gameObject, 4f);
        Spend();
    }
}
