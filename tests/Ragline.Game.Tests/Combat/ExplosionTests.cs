using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Tests.Combat;

public sealed class ExplosionTests : CombatFixture
{
    public ExplosionTests() => NoGravity();

    private static Explosion Blast(Vector3 at, float radius, float force, float damage, CharacterInformation? damager = null)
    {
        var go = new GameObject("Blast", at);
        var ex = go.AddComponent<Explosion>();
        ex.particle = go.AddComponent<FlashEffect>();
        ex.source = go.AddComponent<AudioSourceStub>().source;
        ex.radius = radius;
        ex.force = force;
        ex.SetDamager(damager, damage);
        return ex;
    }

    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(3f, 10f)]
    [InlineData(4f, 0f)]
    public void Blast_damage_falls_off_linearly_to_nothing_at_the_rim(float distance, float dealt)
    {
        var victim = Stickman(new Vector3(0f, 0f, 0f), frozen: true);
        var attacker = Stickman(new Vector3(0f, 0f, 20f), frozen: true);
        PastSpawnProtection();
        // only the torso can be reached, so the one counted hit is the torso's
        foreach (var rb in victim.rigidbodies)
        {
            if (rb != victim.mainRig) foreach (var c in rb.attachedColliders) c.enabled = false;
        }
        var torso = victim.mainRig.position;

        Blast(torso + new Vector3(0f, 0f, distance - 0.01f), 4f, 1000f, 40f, attacker).Explode();

        Assert.Equal(100f - dealt, victim.characterHealth.currentHealth, 0);
        if (dealt > 0f)
        {
            Assert.Equal(attacker, victim.characterHealth.lastEnemyAttack);
            Assert.Equal(dealt, attacker.damage, 0);
        }
    }

    [Fact]
    public void A_blast_hurts_a_stickman_alike_whatever_shape_the_physics_tree_has()
    {
        // the library rebuilds its tree in an order that follows the process's hash seed, so two runs of one match
        // hold the same bodies in differently shaped trees; here each stickman gets its blast after a different
        // reshuffle, and the first part a blast reaches is the one its hit cooldown lets through
        var victims = new List<CharacterInformation>();
        for (int i = 0; i < 5; i++)
        {
            var victim = Stickman(new Vector3(0f, 0f, 20f * i), frozen: true);
            // the head comes out of a small tree first whatever its shape; without it the order is the tree's to pick
            foreach (var c in victim.headTransform.GetComponentsInChildren<Collider>()) c.enabled = false;
            victims.Add(victim);
        }
        PastSpawnProtection();
        var dealt = new List<float>();
        for (int i = 0; i < victims.Count; i++)
        {
            if (i > 0)
            {
                var shuffle = new Random(i);
                PhysicsWorld.Current.Jitter.DynamicTree.Optimize(shuffle.NextDouble, 1, 1f, false);
            }
            float before = victims[i].characterHealth.currentHealth;
            Blast(victims[i].mainRig.position + new Vector3(0f, 1f, 0.5f), 4f, 0f, 40f).Explode();
            dealt.Add(before - victims[i].characterHealth.currentHealth);
        }
        Assert.True(dealt[0] > 0f);
        foreach (float d in dealt) Assert.Equal(dealt[0], d, 3);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(250f, 500f)]
    [InlineData(800f, 1000f)]
    public void Heavier_bodies_are_pushed_harder_up_to_the_full_force(float mass, float strength)
    {
        var crate = Crate(new Vector3(0f, 0f, -2f), mass: mass);
        crate.useGravity = false;
        var ex = Blast(Vector3.Zero, 4f, 1000f, 0f);
        Host.Step();

        Assert.Equal(strength, ex.PushStrength(mass), 3);
        ex.Explode();

        // pushed from 1 unit below the centre (the upward modifier), with the linear fall-off of its distance
        var dir = Vector3.Normalize(new Vector3(0f, 1f, -2f));
        float expected = strength * (1f - 2f / 4f) / mass;
        Assert.True(Vector3.Distance(dir * expected, crate.velocity) < expected * 1e-3f, $"{crate.velocity} vs {dir * expected}");
    }

    [Fact]
    public void A_blast_sets_off_crates_in_range_credited_to_its_damager_and_leaves_far_ones_alone()
    {
        var damager = Stickman(new Vector3(0f, 0f, 20f), frozen: true);
        var near = Crate(new Vector3(0f, 1f, 2f)).gameObject.AddComponent<BlowProbe>();
        var far = Crate(new Vector3(0f, 1f, 9f)).gameObject.AddComponent<BlowProbe>();
        var ex = Blast(new Vector3(0f, 1f, 0f), 4f, 500f, 0f, damager);
        Host.Step();

        ex.Explode();

        Assert.Equal(new CharacterInformation?[] { damager }, near.blownBy);
        Assert.Empty(far.blownBy);
    }

    [Fact]
    public void A_blast_without_damage_pushes_but_hurts_nobody_and_is_cleared_after_it_played()
    {
        var victim = Stickman(Vector3.Zero, frozen: true);
        PastSpawnProtection();
        var parent = new GameObject("Carrier", new Vector3(0f, 1.4f, 0.5f));
        var ex = Blast(new Vector3(0f, 1.4f, 0.5f), 4f, 500f, 0f);
        ex.transform.SetParent(parent.transform, true);

        ex.Explode();

        Assert.Equal(100f, victim.characterHealth.currentHealth);
        Assert.Null(ex.transform.parent);
        Assert.True(ex.particle.isPlaying);
        Host.RunFor(5.1f);
        Assert.True(ex == null);
    }
}

/// <summary>Gives a blast built in a test its audio source.</summary>
public sealed class AudioSourceStub : MonoBehaviour
{
    public Engine.Audio.AudioSource source => GetComponent<Engine.Audio.AudioSource>() ?? gameObject.AddComponent<Engine.Audio.AudioSource>();
}
