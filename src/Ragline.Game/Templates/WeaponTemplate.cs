/*
 * Turns a weapon's catalogue entry into a prefab and assembles the objects that prefab stands for.
 * For looks the entry up in a cache and falls back to Create, which picks one projectile prefab by
 * attack type and closes over it in the weapon's own factory. Build then assembles the weapon and
 * hands it that projectile prefab, while the three projectile builders start from the shared
 * Projectile body and adjust it. Templates and sounds are cached in static fields, so weapons
 * built from the same entry share them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;
using Ragline.Progress;

namespace Ragline.Templates;

/// <summary>
/// Builds a weapon from its catalogue entry: a rigid body with a box collider the size of the gun's body, the
/// <see cref="Weapon"/> with the entry's values, its drawn look in front of the stickmen, the muzzle point with its
/// flash, the synthesised shot sound, and the projectile templates its fire mode spawns (rounds, bouncing rounds
/// or grenades with their blast). A fresh weapon lies free, at the larger free scale.
/// </summary>
public static class WeaponTemplate
{
    /// <summary>Thickness of a weapon's collider across the arena plane.</summary>
    public const float Depth = 0.2f;

    /// <summary>
    /// Keyed by the entry object itself, not its values: two equal entries get two templates. The
    /// table does not keep an entry alive, even though the cached prefab's factories capture it.
    /// </summary>
    private static readonly ConditionalWeakTable<WeaponData, Prefab> Templates = new();
    /// <summary>
    /// Entries that hold the same WeaponSound object share one clip. A clip is synthesised on first
    /// use, so changing the sound's values afterwards does not alter it.
    /// </summary>
    private static readonly ConditionalWeakTable<WeaponSound, AudioClip> ShotSounds = new();
    private static AudioClip? blastSound;

    /// <summary>The template of <paramref name="data"/> (made once per catalogue entry).</summary>
    public static Prefab For(WeaponData data) => Templates.GetValue(data, Create);

    /// <summary>A new template of <paramref name="data"/>.</summary>
    public static Prefab Create(WeaponData data)
    {
        // Checked here because the factories below only read the entry when they run, where a null
        // would surface far from its cause.
        ArgumentNullException.ThrowIfNull(data);
        Prefab? bullet = null, grenade = null;
        // Exactly one of the two prefabs is set, and the other stays null on the weapon.
        switch (data.attackType)
        {
            case Weapon_Attack_Type.Grenade:
                grenade = new Prefab(data.itemName + " grenade", () => BuildGrenade(data));
                break;
            case Weapon_Attack_Type.Bounce:
                bullet = new Prefab(data.itemName + " bouncing round", () => BuildBounceBullet(data));
                break;
            // Any attack type without its own case fires plain rounds, so a new type that needs
            // another projectile must get a case here.
            default:
                bullet = new Prefab(data.itemName + " round", () => BuildBullet(data));
                break;
        }
        // The projectile prefab is made once, outside this factory, so all weapons built from this
        // template spawn from the same one.
        return new Prefab(data.itemName, () => Build(data, bullet, grenade));
    }

    /// <summary>Mass of a weapon of this look: longer guns are heavier and kick less.</summary>
    public static float MassOf(WeaponLook look) => 2f + 2.5f * look.length;

    /// <summary>The shot sound of <paramref name="sound"/>: a swept wave with noise and a sharp decay.</summary>
    public static AudioClip ShotSound(WeaponSound sound) => ShotSounds.GetValue(sound, s =>
    {
        // An unknown wave name gives noise instead of failing.
        var wave = AudioSynth.TryParseWaveform(s.wave, out var w) ? w : Waveform.Noise;
        return AudioSynth.Sweep("shot-" + s.wave, wave, s.pitch, s.pitchEnd, s.duration, s.volume, s.noise, Envelope.Percussive(0.002f));
    });

    /// <summary>The blast of grenades: a low boom under a burst of darkened noise.</summary>
    public static AudioClip BlastSound() => blastSound ??= AudioSynth.Mix("blast",
        (AudioSynth.Noise("blast-noise", 0.7f, 0.9f, Envelope.Percussive(0.003f), 700f, 13), 0f, 1f),
        (AudioSynth.Sweep("blast-boom", Waveform.Sine, 110f, 35f, 0.6f, 0.8f, envelope: Envelope.Percussive(0.003f)), 0f, 1f));

    // ---------------------------------------------------------------- the weapon

    private static GameObject Build(WeaponData data, Prefab? bullet, Prefab? grenade)
    {
        var look = data.look;
        var art = WeaponArt.For(look);
        var root = new GameObject(data.itemName);
        root.transform.localScale = new Vector3(Weapon.FreeScale);

        var rb = root.AddComponent<Rigidbody>();
        // Uses the unscaled look length: a length of 0.8 gives 2 + 2.5 * 0.8 = 4.
        rb.mass = MassOf(look);
        rb.drag = 0.1f;
        rb.angularDrag = 0f;
        Weapon.KeepInPlane(rb);
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(look.length, look.height, Depth);
        box.friction = 0.6f;
        box.bounciness = 0.1f;

        var drawn = root.AddComponent<WeaponRenderer>();
        drawn.look = look;
        // tidies a free weapon back onto the plane; the holder switches it off while the weapon is in hand
        root.AddComponent<CharacterStayInDimension>().type = CharacterStayInDimension.Type.position;

        var muzzle = new GameObject("Muzzle", root.transform);
        // Starts from the art's muzzle point and moves 0.06 further along the barrel, so the flash
        // and shots begin just beyond the drawn tip.
        muzzle.transform.localPosition = new Vector3(art.muzzle.X + 0.06f, art.muzzle.Y, 0f);
        // the muzzle's forward axis runs along the barrel (the weapon's right axis)
        muzzle.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var flash = muzzle.AddComponent<FlashEffect>();
        flash.kind = FlashEffect.Kind.Muzzle;
        // The flash grows with the gun's height but never falls below 0.25: a height of 0.2 gives
        // 0.44, while 0.1 would give 0.22 and is raised to 0.25.
        flash.size = MathF.Max(0.25f, look.height * 2.2f);
        flash.duration = 0.06f;
        flash.color = new Color32(255, 200, 80);
        flash.sortingLayerName = SortingLayers.Top;
        // Within the top layer, flashes come at 101, projectiles at 110, hit sparks at 111 and
        // blasts at 120. Keep that order when changing one of them.
        flash.sortingOrder = 101;

        var w = root.AddComponent<Weapon>();
        // The weapon keeps the entry and also takes its numbers into its own fields, so those
        // fields must be set again if the entry changes after the weapon is built.
        w.data = data;
        w.id = data.id;
        w.itemName = data.itemName;
        w.priceCoin = data.priceCoin;
        w.baseAmmo = data.baseAmmo;
        w.upgradeAmmo = data.upgradeAmmo;
        w.sprName = data.sprName;
        w.damage = data.damage;
        w.shootCooldown = data.shootCooldown;
        w.recoilForce = data.recoilForce;
        w.spread = data.spread;
        w.attackType = data.attackType;
        w.multipleShotCount = data.multipleShotCount;
        w.burstShotCount = data.burstShotCount;
        w.muzzleTransform = muzzle.transform;
        w.muzzleFlash = flash;
        w.bulletPrefab = bullet;
        w.grenadePrefab = grenade;
        w.shootSound = ShotSound(data.sound);
        // Starts with the base ammunition only; upgradeAmmo is passed on above but not added here.
        w.currentAmmo = data.baseAmmo;
        return root;
    }

    // ---------------------------------------------------------------- projectiles

    private static Color32 TracerColor(WeaponData data) =>
        data.look.extra.TryGetValue("glow", out var g) && WeaponLook.IsColor(g) ? WeaponLook.ParseColor(g) : new Color32(255, 226, 120);

    /// <summary>
    /// Common body of the projectiles, without drag or friction so that contact and flight do not
    /// slow it. Callers overwrite what differs, as the grenade does.
    /// </summary>
    private static (GameObject go, Rigidbody rb, SphereCollider col) Projectile(string name, float radius, float mass, bool gravity)
    {
        var go = new GameObject(name);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = gravity;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        // A small, fast body can cross a thin collider between two physics steps; continuous
        // collision catches that.
        rb.continuousCollision = true;
        var col = go.AddComponent<SphereCollider>();
        col.radius = radius;
        col.friction = 0f;
        return (go, rb, col);
    }

    /// <summary>
    /// The spark is a child of its projectile, and takes the tracer's colour so that hit and shot
    /// match.
    /// </summary>
    private static FlashEffect HitEffect(GameObject parent, Color32 color)
    {
        var go = new GameObject("Hit", parent.transform);
        var fx = go.AddComponent<FlashEffect>();
        fx.kind = FlashEffect.Kind.Spark;
        fx.size = 0.45f;
        fx.duration = 0.2f;
        fx.color = color;
        fx.sortingLayerName = SortingLayers.Top;
        fx.sortingOrder = 111;
        return fx;
    }

    private static GameObject BuildBullet(WeaponData data)
    {
        var (go, rb, _) = Projectile("Round", 0.05f, 0.05f, false);
        // Stops a glancing contact from setting the round spinning.
        rb.maxAngularVelocity = 0f;
        var b = go.AddComponent<Bullet>();
        b.speed = data.bulletSpeed;
        b.lifetime = 4f;
        var color = TracerColor(data);
        var r = go.AddComponent<ProjectileRenderer>();
        r.style = ProjectileRenderer.Style.Tracer;
        r.color = color;
        r.radius = 0.08f;
        // Faster rounds draw longer streaks, up to 1.4: a speed of 100 gives 0.9, and the cap is
        // reached at about 156.
        r.length = MathF.Min(1.4f, data.bulletSpeed * 0.009f);
        r.sortingLayerName = SortingLayers.Top;
        r.sortingOrder = 110;
        b.hitpar = HitEffect(go, color);
        return go;
    }

    private static GameObject BuildBounceBullet(WeaponData data)
    {
        var (go, rb, col) = Projectile("Bouncing round", 0.09f, 0.05f, false);
        // Full bounciness, with the zero friction from Projectile, lets the round keep its speed
        // off a wall.
        col.bounciness = 1f;
        var b = go.AddComponent<BounceBullet>();
        b.speed = data.bulletSpeed;
        // An entry with a zero or negative count still gets one bounce.
        b.bounceCount = Math.Max(1, data.bounceCount);
        b.lifetime = 6f;
        var color = TracerColor(data);
        var r = go.AddComponent<ProjectileRenderer>();
        r.style = ProjectileRenderer.Style.Orb;
        r.color = color;
        r.radius = 0.1f;
        r.sortingLayerName = SortingLayers.Top;
        r.sortingOrder = 110;
        b.hitpar = HitEffect(go, color);
        _ = rb;
        return go;
    }

    private static GameObject BuildGrenade(WeaponData data)
    {
        var (go, rb, col) = Projectile("Grenade", 0.12f, 0.8f, true);
        // Undoes the setting made by Projectile; the values after it replace the frictionless
        // defaults, so a grenade loses speed as it bounces and rolls.
        rb.continuousCollision = false;
        col.bounciness = 0.45f;
        col.friction = 0.4f;
        rb.angularDrag = 0.5f;
        var g = go.AddComponent<Grenade>();
        g.speed = 0f;
        g.bounceCount = Math.Max(1, data.bounceCount);
        g.lifetime = 3f;
        var r = go.AddComponent<ProjectileRenderer>();
        r.style = ProjectileRenderer.Style.Grenade;
        r.color = data.look.BodyColor32;
        r.radius = 0.16f;
        r.sortingLayerName = SortingLayers.Top;
        r.sortingOrder = 110;

        // An entry without a blast gets radius 3 and force 800, with WeaponBlast's own default for
        // the screen shake.
        var blast = data.blast ?? new WeaponBlast { radius = 3f, force = 800f };
        var bo = new GameObject("Blast", go.transform);
        var fx = bo.AddComponent<FlashEffect>();
        fx.kind = FlashEffect.Kind.Blast;
        // Scales with the blast radius: the default 3 gives 1.65.
        fx.size = blast.radius * 0.55f;
        fx.duration = 0.45f;
        fx.color = new Color32(255, 130, 40, 230);
        fx.sortingLayerName = SortingLayers.Top;
        fx.sortingOrder = 120;
        var source = bo.AddComponent<AudioSource>();
        // The source is built along with the grenade, so it must stay silent until the explosion
        // plays it.
        source.playOnAwake = false;
        source.loop = false;
        source.clip = BlastSound();
        var ex = bo.AddComponent<Explosion>();
        ex.radius = blast.radius;
        ex.force = blast.force;
        ex.screenShakeForce = blast.screenShakeForce;
        ex.particle = fx;
        ex.source = source;
        g.explode = ex;
        return go;
    }
}
