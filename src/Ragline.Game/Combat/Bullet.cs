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
/// Weapons are the exception the other way: before each step the round looks along the stretch it is about to fly
/// and stops colliding with any weapon there, so it flies through guns without a bump.
/// </para>
/// <para>
/// Rounds fired by weapons come from the game's <see cref="ProjectilePool"/>: when spent or expired they are put away
/// inactive and fired again later, so everything a flight changes is put back in <see cref="Rearm"/>.
/// </para>
/// </summary>
public class Bullet : MonoBehaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly RaycastHit[] Ahead = new RaycastHit[16];
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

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

    /// <summary>Collision group of projectiles nobody fired: they never touch each other (a fan of pellets leaves one point).</summary>
    public const int LooseGroup = -1;

    /// <summary>Force of a hit on a body part per unit of flight direction.</summary>
    public const float HitForce = 1500f;

    /// <summary>Set once the round is used up, so further contacts of the same step do nothing.</summary>
    protected bool spent;

    private readonly List<Rigidbody> passedThrough = new();
    private readonly List<FixedJoint> passLinks = new();
    private Quaternion flightRotation = Quaternion.Identity;

    /// <summary>The template this round was taken from when it goes back to the <see cref="ProjectilePool"/> after use; null for one made directly.</summary>
    internal Prefab? pooledFrom;

    // what a round is built with and a flight changes, put back when the pool hands it out again
    private FlashEffect? ownEffect;
    private Vector3 effectLocalPosition;
    private Quaternion effectLocalRotation = Quaternion.Identity;
    private int builtLayer;
    private int shelvedFrame;
    private float shelvedFixedTime;
    private float expiresAt;

    /// <summary>The projectile's own rigid body.</summary>
    public Rigidbody body => GetComponent<Rigidbody>()!;

    /// <summary>Whether the pool may keep this kind of projectile for reuse.</summary>
    protected internal virtual bool Reusable => true;

    protected override void Awake()
    {
        builtLayer = gameObject.layer;
        ownEffect = hitpar;
        if (hitpar != null)
        {
            effectLocalPosition = hitpar.transform.localPosition;
            effectLocalRotation = hitpar.transform.localRotation;
        }
    }

    // the lifetime counts from each activation, so a round taken back from the pool gets its full time again
    protected override void OnEnable() => expiresAt = Time.time + lifetime;

    protected override void Update()
    {
        // a hair early, as delayed calls are, so a lifetime of whole frames ends on its last frame and not one later
        if (!spent && lifetime > 0f && Time.time + 1e-4f >= expiresAt) Expire();
    }

    /// <summary>The lifetime ran out without a hit: the round just goes.</summary>
    protected virtual void Expire()
    {
        spent = true;
        Retire();
    }

    protected override void OnDestroy()
    {
        // a round destroyed while its hit effect plays elsewhere takes the effect with it
        if (pooledFrom != null && ownEffect != null && ownEffect.transform.parent != transform) Destroy(ownEffect.gameObject);
    }

    /// <summary>
    /// Done with and back on its shelf for a frame and two whole physics steps, and its hit effect no longer plays.
    /// The frame lets the removal of its pass-through links happen. The steps let the physics library finish putting
    /// its body away: the first step after the one it was spent in makes the body static and drops its contacts,
    /// the library sends it to sleep in the next, and a body woken before that sleeps through its first step of
    /// flight. Contacts are handled before the step's clock moves on, hence 2.5 steps from the time it was put away.
    /// </summary>
    internal bool ReadyForReuse =>
        Time.frameCount > shelvedFrame && Time.fixedTime >= shelvedFixedTime + 2.5f * Time.fixedDeltaTime && (ownEffect == null || !ownEffect.isPlaying) && !StillBusy;

    /// <summary>What else a subclass leaves behind that must be done before the round flies again (a grenade's blast).</summary>
    protected virtual bool StillBusy => false;

    /// <summary>
    /// Makes a shelved round as it was built, at the given pose, and activates it: not spent, no weapons passed
    /// through, its hit effect back on it and stopped, its built layer, no speed. <see cref="SetBullet"/> then
    /// launches it as any new round.
    /// </summary>
    internal void Rearm(Vector3 position, Quaternion rotation)
    {
        transform.SetPositionAndRotation(position, rotation);
        if (ownEffect != null && !ownEffect.IsDestroyed)
        {
            var et = ownEffect.transform;
            et.SetParent(transform, false);
            et.localPosition = effectLocalPosition;
            et.localRotation = effectLocalRotation;
            ownEffect.Stop();
            hitpar = ownEffect;
        }
        spent = false;
        passedThrough.Clear();
        flightRotation = Quaternion.Identity;
        shooter = null;
        damage = 0f;
        moveDirection = Vector3.Zero;
        gameObject.layer = builtLayer;
        OnRearm();
        gameObject.SetActive(true);
        var rb = body;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }

    /// <summary>Puts back what a subclass's flight changes (bounces left and the like); called while still inactive.</summary>
    protected virtual void OnRearm()
    {
    }

    /// <summary>
    /// The round is done: back to the pool it came from, deactivated at once so it neither touches nor pushes
    /// anything in the steps left this frame, or destroyed when it was made directly or the pool is full.
    /// </summary>
    protected void Retire()
    {
        for (int i = 0; i < passLinks.Count; i++) Destroy(passLinks[i]);
        passLinks.Clear();
        if (pooledFrom != null && ProjectilePool.Put(this, pooledFrom))
        {
            shelvedFrame = Time.frameCount;
            shelvedFixedTime = Time.fixedTime;
            gameObject.SetActive(false);
            return;
        }
        Destroy(gameObject);
    }

    /// <summary>
    /// Launch: joins the shooter's physics layer and its collision group (so a stickman's own rounds never touch its
    /// body or each other; rounds nobody fired share <see cref="LooseGroup"/>), moves into the arena plane, turns its forward axis into the plane and sets off at <see cref="speed"/>.
    /// </summary>
    public void SetBullet(float damage, CharacterInformation? shooter)
    {
        var rb = body;
        if (shooter != null)
        {
            gameObject.layer = shooter.mainRig.gameObject.layer;
            rb.collisionGroup = shooter.collisionGroup;
        }
        else
        {
            rb.collisionGroup = LooseGroup;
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
        flightRotation = transform.rotation;
        rb.angularVelocity = Vector3.Zero;
        var v = transform.forward * speed;
        rb.velocity = v;
        PassThroughWeaponsAhead(rb, v);
    }

    /// <summary>Stops colliding with every weapon on the stretch the round flies this step (and a little beyond).</summary>
    private void PassThroughWeaponsAhead(Rigidbody rb, Vector3 velocity)
    {
        float reach = velocity.Length() * Time.fixedDeltaTime * 1.5f + 0.5f;
        if (!(reach > 0.5f)) return;
        int mask = Physics.GetLayerCollisionMask(gameObject.layer);
        int n = Physics.RaycastNonAlloc(rb.position, velocity, S.Ahead, reach, mask);
        for (int i = 0; i < n; i++)
        {
            var other = S.Ahead[i].collider.attachedRigidbody;
            if (other != null && other.GetComponent<Weapon>() != null) IgnoreCollisionsWith(other);
            S.Ahead[i] = default;
        }
    }

    /// <summary>
    /// This round and <paramref name="other"/> no longer collide: a switched-off joint between them, which holds
    /// nothing but keeps its two bodies from touching (it goes with the round).
    /// </summary>
    protected void IgnoreCollisionsWith(Rigidbody other)
    {
        if (passedThrough.Contains(other)) return;
        passedThrough.Add(other);
        var link = gameObject.AddComponent<FixedJoint>();
        link.connectedBody = other;
        link.enabled = false;
        passLinks.Add(link);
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
        if (other != null && other.GetComponent<Weapon>() != null)
        {
            // a weapon the look-ahead missed (it moved into the path): fly on as if it was not there
            IgnoreCollisionsWith(other);
            transform.rotation = flightRotation;
            return;
        }
        if (other != null)
        {
            var part = other.GetComponent<CharacterPart>();
            if (part != null) part.TakeDamage(damage, shooter, moveDirection * HitForce, DamageCause.Weapon);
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
        // a pooled round takes its effect back when it is handed out again
        if (pooledFrom == null) Destroy(hitpar.gameObject, 1.1f);
        hitpar = null;
    }

    /// <summary>The round is used up (see <see cref="Retire"/>).</summary>
    protected void Spend()
    {
        spent = true;
        Retire();
    }
}
