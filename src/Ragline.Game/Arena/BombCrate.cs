using Ragline.Combat;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Arena;

/// <summary>
/// A crate full of explosives: it blows (75 damage, radius 6) when a round, a bouncing round or a grenade hits it,
/// when another blast reaches it, or by itself after <see cref="explodeAfter"/> seconds when <see cref="auto"/> is
/// set. Whoever set it off is credited with the blast's damage and kills. A blast that reaches other crates blows
/// them in turn, at once, crediting the same stickman. Projectiles and blasts find it through <see cref="IBlowable"/>.
/// </summary>
public sealed class BombCrate : MonoBehaviour, IBlowable
{
    public const float BlastDamage = 75f;
    public const float BlastRadius = 6f;

    /// <summary>
    /// Push of the blast at full mass. A stickman's torso and hip take about force ÷ 500 units/s (times the fall-off)
    /// whatever their mass, so 5000 throws a stickman standing a unit from the crate over two units (it flies on the
    /// light drag of a throw, see CharacterStanding.Fly); at 1200 it barely moved the torso while a hand flew off at
    /// the speed limit. Much more (8000) threw corpses out of the arena.
    /// </summary>
    public const float BlastForce = 5000f;

    public Explosion? explode;
    public float damage;
    public bool auto;
    public float explodeAfter;

    /// <summary>The shake the blast gives the camera (seconds, amplitude in world units).</summary>
    public float shakeDuration = 0.35f;
    public float shakeAmount = 0.3f;

    /// <summary>Set once the crate has gone off; a crate blows only once.</summary>
    public bool blown { get; private set; }

    protected override void Start()
    {
        damage = BlastDamage;
        explode = GetComponentInChildren<Explosion>(true);
        if (explode != null)
        {
            explode.radius = BlastRadius;
            explode.damage = BlastDamage;
        }
    }

    protected override void Update()
    {
        if (!auto || blown) return;
        explodeAfter -= Time.deltaTime;
        if (explodeAfter <= 0f) Blow(null);
    }

    /// <summary>Sets the crate off now on behalf of <paramref name="shooter"/> (may be null).</summary>
    public void Blow(CharacterInformation? shooter)
    {
        if (blown || IsDestroyed) return;
        blown = true;
        // a crate blown before it started (a chain in its first frame) still hits as hard
        if (damage <= 0f) Start();
        // the crate's own blast must not find the crate
        foreach (var col in GetComponentsInChildren<Collider>(true)) col.enabled = false;
        var blast = explode;
        if (blast != null && !blast.IsDestroyed)
        {
            blast.SetDamager(shooter, damage);
            blast.transform.SetParent(null, true);
            var shake = blast.gameObject.AddComponent<CameraShakeCaller>();
            shake.ProjectileShakeDuration = shakeDuration;
            shake.ProjectileShakeAmount = shakeAmount;
            blast.Explode();
            Destroy(blast.gameObject, 4f);
        }
        Destroy(gameObject);
    }
}
