using System.Collections;
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;
using Ragline.Progress;

namespace Ragline.Combat;

/// <summary>
/// A firearm lying in the arena or held by a stickman, built from its catalogue entry (<see cref="data"/>) by the
/// weapon template. Its level scales ammunition, damage, cooldown, recoil and upgrade price. Each shot spawns
/// projectiles at <see cref="muzzleTransform"/>, kicks the weapon and the holder's hand back and uses ammunition;
/// the shot that empties it drops it from the hand and removes it one second later.
/// <para>
/// Held upright: the arena is a plane, but a gun aimed to the other side must turn about its barrel to stay right
/// side up, which a body locked to the plane cannot do. So the weapon's body keeps its position in the plane
/// (x = 0, exactly) but turns freely about every axis (<see cref="KeepInPlane"/>), and while it is held each physics
/// step a torque rolls it upright for the side its holder aims to. Its renderer draws it from its axes projected
/// onto the plane, so a gun rolled about its barrel shows upright or mirrored, never squashed.
/// </para>
/// </summary>
public sealed class Weapon : MonoBehaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<Weapon> awake = new();
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    /// <summary>The catalogue entry it was built from.</summary>
    public WeaponData data = null!;

    public int id;
    public string itemName = "";

    /// <summary>Coin price in the shop; 0 means not sold for coins.</summary>
    public int priceCoin;

    public int baseAmmo;
    public int upgradeAmmo;
    public string sprName = "";

    /// <summary>Upgrade level of this weapon; 0 unless set.</summary>
    public int Level;

    /// <summary>Base damage per projectile.</summary>
    public float damage;

    /// <summary>Base seconds between shots.</summary>
    public float shootCooldown;

    /// <summary>Base recoil on the holder.</summary>
    public float recoilForce;

    /// <summary>Degrees of random aim deviation of single shots.</summary>
    public float spread;

    /// <summary>Seconds since the last shot.</summary>
    public float sinceShoot;

    public Weapon_Attack_Type attackType;

    /// <summary>The cooldown has elapsed; recomputed every frame.</summary>
    public bool canShoot;

    /// <summary>Where projectiles appear; its forward axis is the way they fly.</summary>
    public Transform muzzleTransform = null!;

    /// <summary>Projectile of single, multiple, burst and bouncing shots.</summary>
    public Prefab? bulletPrefab;

    /// <summary>Projectile of grenade shots.</summary>
    public Prefab? grenadePrefab;

    /// <summary>The stickman holding the weapon; null while it lies free.</summary>
    public CharacterInformation? owner;

    /// <summary>Shots left.</summary>
    public int currentAmmo;

    /// <summary>Played on every shot.</summary>
    public FlashEffect muzzleFlash = null!;

    /// <summary>Pellets per multiple shot.</summary>
    public int multipleShotCount = 1;

    /// <summary>Rounds per burst.</summary>
    public int burstShotCount = 1;

    public AudioSource source = null!;
    public AudioClip? shootSound;

    /// <summary>Every collider of the weapon, collected at creation.</summary>
    public Collider[] cols = Array.Empty<Collider>();

    /// <summary>Scale of a weapon lying free; a held one is drawn at scale 1.</summary>
    public const float FreeScale = 1.25f;

    /// <summary>Strength of the torque that rolls a held weapon upright, per degree off.</summary>
    public const float UprightStrength = 500f;

    // ---------------------------------------------------------------- derived values

    /// <summary>Same as <see cref="owner"/>.</summary>
    public CharacterInformation? holder
    {
        get => owner;
        set => owner = value;
    }

    /// <summary>Same as <see cref="Level"/>.</summary>
    public int level
    {
        get => Level;
        set => Level = value;
    }

    /// <summary>This weapon's values at its level, from the same calculation the shop shows.</summary>
    public WeaponStats Stats => WeaponStats.At(baseAmmo, upgradeAmmo, damage, shootCooldown, recoilForce, priceCoin, Level);

    public int MaxAmmo => Stats.MaxAmmo;

    public float WeaponBaseDamage => damage;

    public float WeaponDamage => Stats.Damage;

    public float WeaponBaseShootCooldown => shootCooldown;

    public float WeaponShootCooldown => Stats.ShootCooldown;

    public float WeaponBaseRecoilForce => recoilForce;

    public float WeaponRecoilForce => Stats.RecoilForce;

    /// <summary>The upgrade price at this level: <see cref="priceCoin"/> × 1.25^level, halves to the even neighbour.</summary>
    public int PriceUpgrade => Stats.PriceUpgrade;

    public bool CanBuyWithCoin => priceCoin > 0;

    /// <summary>The weapon's own rigid body.</summary>
    public Rigidbody body => GetComponent<Rigidbody>()!;

    // ---------------------------------------------------------------- lifecycle


    /// <summary>
    /// Every weapon that woke and was not destroyed since, in the order their game objects were made (the order the
    /// scene's object search would give); may hold inactive ones. Lets a per-frame look for weapons skip the search.
    /// </summary>
    public static IReadOnlyList<Weapon> AllAwake => S.awake;

    protected override void Awake()
    {
        // in the scene's object order: by game object, oldest first
        int id = gameObject.InstanceId;
        int at = S.awake.Count;
        while (at > 0 && S.awake[at - 1].gameObject.InstanceId > id) at--;
        S.awake.Insert(at, this);
        source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = false;
        cols = GetComponentsInChildren<Collider>(true).ToArray();
        var look = GetComponentInChildren<Renderer>(true);
        if (look != null)
        {
            look.sortingLayerName = SortingLayers.Top;
            look.sortingOrder = 100;
        }
    }

    protected override void OnDestroy() => S.awake.Remove(this);

    // ---------------------------------------------------------------- reuse as a drop

    /// <summary>True once a stickman took it: only a drop nobody ever held goes back on the drop shelf (see <see cref="Templates.WeaponSpawner"/>).</summary>
    internal bool everHeld;

    private int shelvedFrame;
    private float shelvedFixedTime;

    /// <summary>
    /// Put away a frame and two whole physics steps ago: the deferred removal of its contacts has happened, and the
    /// physics library will not put the body, woken right after it was switched off, to sleep for its first step.
    /// </summary>
    internal bool ReadyForReuse => Time.frameCount > shelvedFrame && Time.fixedTime >= shelvedFixedTime + 2.5f * Time.fixedDeltaTime;

    /// <summary>Takes a drop nobody held out of the arena, to be made ready again by <see cref="Rearm"/>.</summary>
    internal void Shelve()
    {
        shelvedFrame = Time.frameCount;
        shelvedFixedTime = Time.fixedTime;
        gameObject.SetActive(false);
    }

    /// <summary>
    /// A shelved drop as its template built it, at the given pose and active: free scale, no speed, no spin, the
    /// cooldown from the start. It was never held, so layer, group, grip, drag and ammunition are its built ones;
    /// the spawner then sets the level and the drop's spin as for a new weapon.
    /// </summary>
    internal void Rearm(Vector3 position, Quaternion rotation)
    {
        var tr = transform;
        tr.SetPositionAndRotation(position, rotation);
        tr.localScale = new Vector3(FreeScale);
        sinceShoot = 0f;
        canShoot = false;
        gameObject.SetActive(true);
        var rb = body;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }

    protected override void Start()
    {
        body.maxAngularVelocity = 15f;
        currentAmmo = MaxAmmo;
    }

    protected override void Update()
    {
        sinceShoot += Time.deltaTime;
        canShoot = WeaponShootCooldown < sinceShoot;
    }

    /// <summary>Keeps the weapon on the plane; while held, rolls it upright for the side its holder aims to.</summary>
    protected override void FixedUpdate()
    {
        var p = transform.position;
        // the body's motion keeps x = 0; a push applied straight into the velocity could still move it off
        if (MathF.Abs(p.X) > 1e-4f) transform.position = p with { X = 0f };
        var o = owner;
        if (o == null) return;
        float s = AimSide(o);
        var tr = transform;
        var right = tr.right;
        var up = tr.up;
        var r = right * -s;
        var desired = Vector3.Cross(r, -Vector3.UnitX);
        if (desired.LengthSquared() < 1e-8f) return;
        float a = MathUtil.Angle(up, desired);
        var axis = Vector3.Cross(up, desired);
        // exactly upside down the two axes are opposite and their cross product vanishes: roll about the barrel
        if (axis.LengthSquared() < 1e-8f)
        {
            if (a < 90f) return;
            axis = right;
        }
        body.AddTorque(axis * a * UprightStrength, ForceMode.Acceleration);
    }

    /// <summary>+1 when the holder's aim target lies on the local +z side of where it aims from (or level with it), −1 otherwise.</summary>
    private float AimSide(CharacterInformation o)
    {
        var target = o.aimHelper != null ? o.aimHelper.aimTarget : null;
        float z = target != null ? target.localPosition.Z : o.transform.InverseTransformDirection(transform.right).Z;
        return z < 0f ? -1f : 1f;
    }

    // ---------------------------------------------------------------- interface

    /// <summary>Sets the level and fills the weapon with that level's ammunition.</summary>
    public void SetLevel(int lv)
    {
        Level = lv;
        currentAmmo = MaxAmmo;
    }

    /// <summary>
    /// Fires once if the cooldown has elapsed and ammunition is left; true when a shot was fired. The direction
    /// comes from <see cref="muzzleTransform"/>, which the holder keeps pointed at the target.
    /// </summary>
    public bool Shoot(Vector3 target)
    {
        if (!canShoot || currentAmmo < 1) return false;
        if (PersistenData.Sound && shootSound != null) source.PlayOneShot(shootSound);
        muzzleFlash.Play();
        switch (attackType)
        {
            case Weapon_Attack_Type.Single:
                currentAmmo -= 1;
                SingleShoot();
                break;
            case Weapon_Attack_Type.Multiple:
                currentAmmo -= 1;
                MultipleShoot(multipleShotCount);
                break;
            case Weapon_Attack_Type.Burst:
                currentAmmo -= burstShotCount;
                BurstShoot(burstShotCount);
                break;
            case Weapon_Attack_Type.Grenade:
                currentAmmo -= 1;
                GrenadeShoot();
                break;
            case Weapon_Attack_Type.Bounce:
                currentAmmo -= 1;
                BounceShoot();
                break;
            default:
                Log.Warning("Why here?");
                break;
        }
        sinceShoot = 0f;
        if (currentAmmo <= 0) DropAndDestroy();
        return true;
    }

    /// <summary>The holder lets go of the weapon, which is removed one second later.</summary>
    public void DropAndDestroy()
    {
        var o = owner;
        if (o != null)
        {
            var fighting = o.GetComponent<CharacterFighting>();
            if (fighting != null && fighting.weapon == this) fighting.DropWeapon();
            else owner = null;
        }
        Destroy(gameObject, 1f);
    }

    // ---------------------------------------------------------------- fire modes

    public void SingleShoot()
    {
        var b = Spawn(bulletPrefab);
        if (spread != 0f)
        {
            var e = b.transform.localEulerAngles;
            e.X += GameRandom.Range(-spread, spread);
            b.transform.localEulerAngles = e;
        }
        b.SetBullet(WeaponDamage, owner);
        RecoilForce();
    }

    /// <summary>A fan of <paramref name="count"/> pellets 10 degrees apart about the muzzle's direction, and a kick on the holder's body.</summary>
    public void MultipleShoot(int count)
    {
        RecoilForce();
        for (int i = 0; i < count; i++)
        {
            var b = Spawn(bulletPrefab);
            b.SetBullet(WeaponDamage, owner);
            b.transform.Rotate(new Vector3(-10f * (count / 2) + 10f * i, 0f, 0f));
        }
        owner?.mainRig.AddForce(muzzleTransform.forward * (WeaponRecoilForce * -20f), ForceMode.Impulse);
    }

    /// <summary>Starts a burst of <paramref name="count"/> rounds (the shot itself starts the burst on its own).</summary>
    public void BurstShoot(int count)
    {
        BurstSequence? free = null;
        foreach (var b in bursts)
        {
            if (b.handle == null || b.handle.IsDone)
            {
                free = b;
                break;
            }
        }
        if (free == null)
        {
            free = new BurstSequence(this);
            bursts.Add(free);
        }
        free.Begin(count);
        free.handle = StartCoroutine(free, free.handle);
    }

    private static readonly WaitForSeconds BurstGap = new(0.05f);

    // bursts reuse their sequences and handles: one per burst that can run at the same time (usually one), so a
    // shot allocates nothing of its own
    private readonly List<BurstSequence> bursts = new();

    /// <summary>
    /// One burst, written out as the steps of a timed sequence so that one object serves burst after burst:
    /// <code>
    /// recoil
    /// count times: kick the weapon back, fire a round, wait BurstGap
    /// </code>
    /// </summary>
    private sealed class BurstSequence(Weapon weapon) : IEnumerator
    {
        public Coroutine? handle;
        private int left;
        private bool started;

        public object? Current { get; private set; }

        public void Begin(int count)
        {
            left = count;
            started = false;
            Current = null;
        }

        public bool MoveNext()
        {
            var w = weapon;
            if (!started)
            {
                started = true;
                w.RecoilForce();
            }
            if (left <= 0)
            {
                Current = null;
                return false;
            }
            left--;
            w.body.AddForce(w.muzzleTransform.forward * -30f, ForceMode.Impulse);
            var b = w.Spawn(w.bulletPrefab);
            b.SetBullet(w.WeaponDamage, w.owner);
            Current = BurstGap;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>A grenade lobbed along the muzzle's direction under gravity.</summary>
    public void GrenadeShoot()
    {
        var g = Spawn(grenadePrefab);
        g.SetBullet(WeaponDamage, owner);
        RecoilForce();
        var rb = g.body;
        rb.useGravity = true;
        rb.AddForce(g.transform.forward * 15f, ForceMode.Impulse);
    }

    public void BounceShoot()
    {
        var b = Spawn(bulletPrefab);
        b.SetBullet(WeaponDamage, owner);
        RecoilForce();
    }

    /// <summary>Kicks the weapon back along the muzzle, and the holder's hand by the level's recoil.</summary>
    public void RecoilForce()
    {
        var f = muzzleTransform.forward;
        body.AddForce(f * -20f, ForceMode.Impulse);
        owner?.holderRig.AddForce(-f * WeaponRecoilForce, ForceMode.Impulse);
    }

    private Bullet Spawn(Prefab? template)
    {
        if (template == null) throw new InvalidOperationException($"weapon '{itemName}' has no projectile template for {attackType} shots");
        return ProjectilePool.Take(template, muzzleTransform.position, muzzleTransform.rotation);
    }

    // ---------------------------------------------------------------- the body

    /// <summary>
    /// Lets a weapon body turn about every axis while its position stays in the arena plane (x = 0, exactly): a held
    /// gun rolls about its barrel to stay right side up on either side. Set once, when the weapon is built; the body
    /// keeps this freedom whether held or free, so its motion rules never change while it lies among other bodies.
    /// </summary>
    public static void KeepInPlane(Rigidbody rb)
    {
        rb.planeLocked = false;
        if (rb.jitterBody is { } jb) jb.AllowedMotion = Jitter2.Dynamics.MotionAxes.LinearY | Jitter2.Dynamics.MotionAxes.LinearZ | Jitter2.Dynamics.MotionAxes.Angular;
    }
}
