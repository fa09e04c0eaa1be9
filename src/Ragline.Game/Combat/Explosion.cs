using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.Combat;

/// <summary>
/// A blast, carried by grenades and bomb crates: pushes every body within <see cref="radius"/> away (heavier bodies
/// harder, up to the full <see cref="force"/> at 500 mass units), hurts body parts with a linear fall-off from
/// <see cref="damage"/> at the centre to nothing at the rim, and sets off crates in range, all credited to
/// <see cref="damager"/>.
/// </summary>
public sealed class Explosion : MonoBehaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly Collider[] Overlaps = new Collider[256];

        /// <summary>One copy of the overlaps per blast running at once: a blast sets off crates whose blasts run inside its loop.</summary>
        public readonly List<Collider[]> ByDepth = new();

        public int depth;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();


    /// <summary>Who is credited with the damage; may be null.</summary>
    public CharacterInformation? damager;

    public FlashEffect particle = null!;

    public AudioSource source = null!;

    public float radius = 4f;

    /// <summary>Push strength at full mass.</summary>
    public float force = 1000f;

    /// <summary>Damage at the centre; set by whoever detonates it.</summary>
    public float damage;

    public float screenShakeForce;

    /// <summary>Mass at and above which a body gets the full push.</summary>
    public const float FullPushMass = 500f;

    private bool exploded;

    /// <summary>
    /// Set by a pooled grenade before it detonates: the blast then stays where it went off once done, and the
    /// grenade takes it back (<see cref="Rearm"/>) for its next throw, instead of the blast removing itself.
    /// </summary>
    internal bool keptByGrenade;

    /// <summary>Gone off and done: the flash is over and the sound has ended.</summary>
    internal bool Finished => !particle.isPlaying && (source == null || !source.isPlaying);

    /// <summary>Ready to go off again, as built: not exploded, credited to nobody, no damage, the flash stopped.</summary>
    internal void Rearm()
    {
        exploded = false;
        damager = null;
        damage = 0f;
        particle.Stop();
    }

    public void SetDamager(CharacterInformation? info, float damage)
    {
        damager = info;
        this.damage = damage;
    }

    /// <summary>The push a body of <paramref name="mass"/> gets: clamp(mass / 500, 0.01, 1) × <see cref="force"/>.</summary>
    public float PushStrength(float mass) => Math.Clamp(mass / FullPushMass, 0.01f, 1f) * force;

    /// <summary>Blasts now, once: sound, effect, push, damage, chain reaction, camera shake.</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        if (PersistenData.Sound && source.clip != null) source.Play();
        transform.SetParent(null, true);
        if (!keptByGrenade) Destroy(gameObject, 5f);
        particle.Play();

        var centre = transform.position;
        var s = S;
        int n = Physics.OverlapSphereNonAlloc(centre, radius, s.Overlaps);
        // copy out: a chain reaction inside the loop runs blasts that reuse the query buffer
        if (s.ByDepth.Count == s.depth) s.ByDepth.Add(new Collider[s.Overlaps.Length]);
        var hits = s.ByDepth[s.depth];
        Array.Copy(s.Overlaps, hits, n);
        Array.Clear(s.Overlaps, 0, n);
        s.depth++;
        try
        {
            Blast(hits, n, centre);
        }
        finally
        {
            s.depth--;
            Array.Clear(hits, 0, n);
        }
        CameraShakeController.instance?.AddShake(Vector3.UnitY);
    }

    private void Blast(Collider[] hits, int n, Vector3 centre)
    {
        for (int i = 0; i < n; i++)
        {
            var col = hits[i];
            if (col == null) continue;
            var go = col.gameObject;
            var rb = go.GetComponent<Rigidbody>();
            if (rb != null) rb.AddExplosionForce(PushStrength(rb.mass), centre, radius, 1f, ForceMode.Impulse);
            var part = go.GetComponent<CharacterPart>();
            // a blast throws a stickman: it flies on light drag until it lands, or the drag of its stance eats the push
            if (part != null && rb != null) part.health.info.characterMovement.standing.Fly();
            if (part != null && damage > 0f)
            {
                float d = Vector3.Distance(centre, part.transform.position);
                part.TakeDamage(damage * (radius - d) / radius, damager, Vector3.Zero, DamageCause.Explosion);
            }
            go.GetComponent<IBlowable>()?.Blow(damager);
        }
    }
}
