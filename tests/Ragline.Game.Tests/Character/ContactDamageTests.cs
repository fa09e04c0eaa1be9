/*
 * Checks what happens to a stickman through its separate bodies: hits aimed at one part, contact
 * with a kill edge and contact with a loose weapon. The tests set a scene with the arena's
 * helpers, step the simulation, then read health, velocities, effects and events. Those that deal
 * damage from code first run 0.6 seconds, because hits in the first half second after a spawn are
 * ignored. In the two tests where a touch must change nothing, a ContactCounter proves that the
 * touch took place.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Tests.Character;

/// <summary>Body parts: targeted hits and knock-back, the kill edges, weapon pickup on touch.</summary>
public sealed class ContactDamageTests : StickmanArena
{
    public ContactDamageTests() => SpawnWithBrains = false;

    /// <summary>
    /// Single throws when the name is missing or borne by two bodies, so a test can't quietly
    /// measure the wrong part.
    /// </summary>
    private static Rigidbody Body(CharacterInformation s, string name) =>
        s.rigidbodies.Single(rb => rb.gameObject.name == name);

    private static CharacterParticles Particles(CharacterInformation s) => s.GetComponent<CharacterParticles>()!;

    [Fact]
    public void Every_body_is_a_part_and_only_the_head_is_a_head()
    {
        Floor();
        var s = Spawn(0f);
        Frames(1);
        var parts = s.GetComponentsInChildren<CharacterPart>();
        Assert.Equal(14, parts.Count); // the thirteen bodies and the striking kneecap
        Assert.All(s.rigidbodies, rb => Assert.NotNull(rb.GetComponent<CharacterPart>()));
        // Single with a condition fails on no head as well as on two, and hands back the one match
        // for the comparison.
        Assert.Equal(s.headTransform, Assert.Single(parts, p => p.isHead).transform);
        Assert.All(parts, p => Assert.Same(s.characterHealth, p.health));
        Assert.All(parts, p => Assert.Equal(30f, p.rig.maxAngularVelocity));
    }

    /// <summary>
    /// The rows sit on both sides of the limit: forces of 0.8 and exactly 1 give no push, 4 does.
    /// The immortal row loses no health yet is still pushed, so the push doesn't hang on damage
    /// being taken. The head row loses 18 from a hit of 10, 1.8 times the damage.
    /// </summary>
    [Theory]
    // part, force along z, immortal, health left, knocked back (with the hit effect)
    [InlineData("Hand_L", 0.8f, false, 90f, false)]
    [InlineData("Hand_L", 4f, true, 100f, true)]
    [InlineData("Torso", 1500f, false, 90f, true)]
    [InlineData("Torso", 1f, false, 90f, false)]
    [InlineData("Head", 40f, false, 82f, true)]
    public void A_hit_knocks_the_part_back_by_half_its_force_only_when_the_force_is_longer_than_one(
        string partName, float forceZ, bool immortal, float left, bool knocked)
    {
        Floor();
        var s = Spawn(0f);
        RunFor(0.6f);
        s.characterHealth.CanTakeDamage = !immortal;
        var body = Body(s, partName);
        var part = body.GetComponent<CharacterPart>()!;
        // No frame runs between this reading and the checks, so gravity and joints add nothing and
        // the difference is the hit's impulse alone.
        var v0 = body.velocity;

        part.TakeDamage(10f, null, new Vector3(0f, 0f, forceZ));

        Assert.Equal(left, s.characterHealth.currentHealth, 3);
        // an impulse of half the force: a 1500 hit on the 28 kg torso is 750 along z, 26.8 units per second
        Assert.Equal(knocked ? forceZ * 0.5f / body.mass : 0f, body.velocity.Z - v0.Z, 2);
        var fx = Particles(s).takeDamageEffect;
        Assert.Equal(knocked, fx.isPlaying);
        if (knocked)
        {
            Assert.Equal(body.transform.position, fx.transform.position);
            Assert.True(Vector3.Dot(fx.transform.forward, Vector3.UnitZ) > 0.999f, $"the effect points {fx.transform.forward}");
        }
    }

    /// <summary>
    /// The angle is a turn about x applied to the z axis: 90 points the effect straight down from
    /// Top, -90 up from Bottom, 180 along -z from Left and 0 along +z from Right. NaN marks the
    /// name that kills without an effect.
    /// </summary>
    [Theory]
    [InlineData("Top", 90f)]
    [InlineData("Bottom", -90f)]
    [InlineData("Left", 180f)]
    [InlineData("Right", 0f)]
    [InlineData("Spikes", float.NaN)]
    public void Touching_a_kill_edge_kills_and_throws_the_fall_out_effect_back_into_the_arena(string edgeName, float eulerX)
    {
        // far enough down that the fall outlasts the spawn protection
        var s = Spawn(0f);
        // The block is the same in each row, with its top face at -5.5 + 0.5 = -5, so the name
        // alone decides the effect's direction.
        var edge = Block(edgeName, new Vector3(0f, -5.5f, 0f), new Vector3(4f, 1f, 10f), "KillOnTouch");
        edge.gameObject.layer = 13;
        int deaths = 0;
        s.characterHealth.OnStickmanDie += (_, _) => deaths++;

        Assert.True(RunUntil(() => !s.isAlive, 3f), "the stickman never reached the edge");
        // The extra frames give further contacts a chance to raise a second death before the count
        // is checked.
        Frames(30);

        Assert.Equal(1, deaths);
        Assert.True(s.characterHealth.currentHealth <= 0f);
        var fx = Particles(s).fallOutEffect;
        if (float.IsNaN(eulerX))
        {
            Assert.False(fx.isAlive);
            return;
        }
        Assert.True(fx.isAlive);
        var expected = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(eulerX, 0f, 0f));
        Assert.True(Vector3.Distance(expected, fx.transform.forward) < 1e-3f, $"forward {fx.transform.forward}, expected {expected}");
        Assert.InRange(fx.transform.position.Y, -5.3f, -4.7f); // on the edge's top face
    }

    [Fact]
    public void A_dead_stickman_touching_an_edge_gets_no_second_death_and_no_effect()
    {
        var s = Spawn(0f);
        var edge = Block("Top", new Vector3(0f, -6.5f, 0f), new Vector3(4f, 1f, 10f), "KillOnTouch");
        var probe = edge.gameObject.AddComponent<ContactCounter>();
        RunFor(0.6f);
        int deaths = 0;
        s.characterHealth.OnStickmanDie += (_, _) => deaths++;
        s.characterHealth.TakeDamage(1000f, null, false);
        Assert.True(RunUntil(() => probe.enters > 0, 3f), "the body never reached the edge");
        Frames(10);
        Assert.Equal(1, deaths);
        Assert.False(Particles(s).fallOutEffect.isAlive);
    }

    /// <summary>
    /// The time of the fall counts too: after 3.2 seconds the victim has 1.8 left to reach the edge
    /// within the five, while 5.5 is over the limit before the fall begins.
    /// </summary>
    [Theory]
    [InlineData(3.2f, true)]
    [InlineData(5.5f, false)]
    public void Falling_onto_an_edge_is_credited_to_whoever_hit_the_stickman_in_the_last_five_seconds(float waitBeforeFall, bool credited)
    {
        Floor(-20f);
        var b = Spawn(6f, -20f);
        var victim = Spawn(0f);
        Block("Bottom", new Vector3(0f, -1.5f, 0f), new Vector3(4f, 1f, 10f), "KillOnTouch");
        // Held in the air, the victim can wait out the chosen time without touching the edge
        // below.
        victim.Freeze(true);
        RunFor(0.6f);
        CharacterInformation? killer = null;
        victim.characterHealth.OnStickmanDie += (_, k) => killer = k;

        victim.characterHealth.TakeDamage(10f, b, false);
        RunFor(waitBeforeFall);
        victim.DeFreeze();
        Assert.True(RunUntil(() => !victim.isAlive, 2f));

        Assert.Equal(credited ? b : null, killer);
        Assert.Equal(credited ? 1 : 0, b.kills);
    }

    [Fact]
    public void A_free_weapon_landing_on_an_empty_handed_stickman_is_picked_up()
    {
        Floor();
        var s = Spawn(0f);
        RunFor(0.6f);
        var fighting = s.GetComponent<CharacterFighting>()!;
        var w = LooseWeapon(s.headTransform.position + new Vector3(0f, 1f, 0f));

        Assert.True(RunUntil(() => fighting.weapon != null, 2f), "the weapon was never picked up");
        Assert.Same(w, fighting.weapon);
        Assert.Same(s, w.holder);
    }

    [Fact]
    public void A_free_weapon_landing_on_an_armed_stickman_stays_free()
    {
        Floor();
        var s = Spawn(0f);
        RunFor(0.6f);
        var fighting = s.GetComponent<CharacterFighting>()!;
        var held = LooseWeapon(new Vector3(0f, 8f, 8f));
        // Kinematic, so it hangs where it was put instead of falling; assigning it to the fighter
        // directly arms the stickman without a pickup.
        held.GetComponent<Rigidbody>()!.isKinematic = true;
        fighting.weapon = held;
        var w = LooseWeapon(s.headTransform.position + new Vector3(0f, 1f, 0f));
        var probe = w.gameObject.AddComponent<ContactCounter>();

        RunFor(1.5f);

        Assert.True(probe.enters > 0, "the weapon never touched the stickman");
        Assert.Same(held, fighting.weapon);
        Assert.Null(w.holder);
    }

    /// <summary>Counts the contacts its object begins.</summary>
    private sealed class ContactCounter : MonoBehaviour
    {
        public int enters;

        protected override void OnCollisionEnter(Collision collision) => enters++;
    }
}
