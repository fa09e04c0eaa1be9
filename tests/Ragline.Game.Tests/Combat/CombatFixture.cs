using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Physics;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Templates;
using Phys = Ragline.Engine.Physics.Physics;

namespace Ragline.Tests.Combat;

/// <summary>
/// A bare arena for weapon tests, run headless through the engine's loop: the shipped catalogue, fresh saved data,
/// builders for floors, walls, crates, stickmen and weapons, and probes that record what projectiles and blasts did.
/// Behaviour exceptions surface as test failures.
/// </summary>
public abstract class CombatFixture : IDisposable
{
    private static readonly Lazy<SoundBank> Sounds = new(SoundBank.CreateDefault);

    protected CombatFixture()
    {
        Host = Ragline.Tests.Shared.TestGame.Start(1);
        Runtime.RethrowExceptions = true;
        Storage.Load(CatalogueLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "catalogue.json")));
        Log.Written += OnLog;
    }

    protected HeadlessHost Host { get; }

    protected List<string> Warnings { get; } = new();

    protected static IReadOnlyList<WeaponData> Catalogue => Storage.instance.weapons;

    protected static WeaponData CatalogueWeapon(Weapon_Attack_Type type) => Catalogue.First(w => w.attackType == type);

    public virtual void Dispose()
    {
        Log.Written -= OnLog;
        Host.Dispose();
        Runtime.RethrowExceptions = false;
        GC.SuppressFinalize(this);
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Warning) Warnings.Add(text);
    }

    // ---------------------------------------------------------------- scenery

    /// <summary>A static floor whose top is at y = <paramref name="top"/>.</summary>
    protected static BoxCollider Floor(float top = 0f, float width = 60f)
    {
        var go = new GameObject("Floor", new Vector3(0f, top - 0.5f, 0f));
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1f, width);
        return box;
    }

    /// <summary>A static wall <paramref name="thickness"/> thick whose centre is at z = <paramref name="z"/>.</summary>
    protected static BoxCollider Wall(float z, float thickness = 0.5f, float height = 40f, float y = 0f, string name = "Wall")
    {
        var go = new GameObject(name, new Vector3(0f, y, z));
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, height, thickness);
        return box;
    }

    /// <summary>A free-standing dynamic crate, <paramref name="size"/> across.</summary>
    protected static Rigidbody Crate(Vector3 position, float size = 0.5f, float mass = 5f)
    {
        var go = new GameObject("Crate", position);
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    // ---------------------------------------------------------------- stickmen and weapons

    /// <summary>A live stickman with its feet at <paramref name="feet"/>; frozen stickmen keep still where they stand.</summary>
    protected static CharacterInformation Stickman(Vector3 feet, bool frozen = false, int layer = 0)
    {
        var go = StickmanTemplate.Create(Sounds.Value).Instantiate(feet, Quaternion.Identity);
        if (layer != 0) go.VisitHierarchy(o => o.layer = layer);
        var info = go.GetComponent<CharacterInformation>()!;
        info.SetOutFit(Storage.instance.outfits[0]);
        info.characterHealth.Respawn(100f);
        if (frozen) info.Freeze(true);
        else info.DeFreeze();
        return info;
    }

    /// <summary>Runs past the spawn protection so hits count.</summary>
    protected void PastSpawnProtection() => Host.RunFor(0.6f);

    /// <summary>A weapon of <paramref name="data"/> lying at <paramref name="position"/>, barrel towards screen right (−z).</summary>
    protected static Weapon FreeWeapon(WeaponData data, Vector3 position, int level = 0)
    {
        var w = WeaponTemplate.For(data).Instantiate<Weapon>(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        w.SetLevel(level);
        return w;
    }

    /// <summary>A weapon held in the air: no gravity, so it stays where the test points it.</summary>
    protected static Weapon FloatingWeapon(WeaponData data, Vector3 position, int level = 0)
    {
        var w = FreeWeapon(data, position, level);
        w.body.useGravity = false;
        return w;
    }

    /// <summary>Turns <paramref name="weapon"/> so its barrel points along <paramref name="direction"/> (in the plane), upright.</summary>
    protected static void Aim(Weapon weapon, Vector3 direction)
    {
        var r = Vector3.Normalize(new Vector3(0f, direction.Y, direction.Z));
        var up = new Vector3(0f, -r.Z, r.Y);
        if (up.Y < 0f) up = -up;
        var f = Vector3.Cross(r, up);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, up.X, up.Y, up.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        weapon.transform.rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        weapon.body.angularVelocity = Vector3.Zero;
        weapon.body.velocity = Vector3.Zero;
    }

    /// <summary>Lets the weapon fire now: the cooldown has passed this frame.</summary>
    protected static void Ready(Weapon weapon)
    {
        weapon.sinceShoot = 100f;
        weapon.canShoot = true;
    }

    protected static List<Bullet> Projectiles() => Engine.Core.EngineObject.FindObjectsOfType<Bullet>();

    /// <summary>A plain data entry for a weapon with the given values (everything else as a rifle of the catalogue).</summary>
    protected static WeaponData Data(Weapon_Attack_Type type = Weapon_Attack_Type.Single, float damage = 10f, float cooldown = 0.5f, float recoil = 4f,
        int baseAmmo = 10, int upgradeAmmo = 2, int price = 100, float spread = 0f, int multiple = 1, int burst = 1, int bounce = 0, WeaponBlast? blast = null)
    {
        var rifle = Catalogue.First(w => w.look.shape == "rifle");
        return new WeaponData
        {
            id = 100,
            itemName = "Test " + type,
            priceCoin = price,
            baseAmmo = baseAmmo,
            upgradeAmmo = upgradeAmmo,
            sprName = "weapon_test",
            damage = damage,
            shootCooldown = cooldown,
            recoilForce = recoil,
            spread = spread,
            attackType = type,
            multipleShotCount = multiple,
            burstShotCount = burst,
            bounceCount = bounce,
            blast = blast ?? (type == Weapon_Attack_Type.Grenade ? new WeaponBlast { radius = 3f, force = 900f } : null),
            look = rifle.look,
            sound = rifle.sound,
        };
    }

    protected static void NoGravity() => Phys.gravity = Vector3.Zero;
}

/// <summary>Stands in for a bomb crate: remembers who set it off.</summary>
public sealed class BlowProbe : MonoBehaviour, IBlowable
{
    public List<CharacterInformation?> blownBy { get; } = new();

    public void Blow(CharacterInformation? shooter) => blownBy.Add(shooter);
}

/// <summary>Compares floats up to <paramref name="epsilon"/>.</summary>
public sealed class Tolerance(float epsilon) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= epsilon;

    public int GetHashCode(float obj) => 0;
}
