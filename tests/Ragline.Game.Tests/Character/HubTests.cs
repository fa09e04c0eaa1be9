/*
 * Drives one spawned stickman through its CharacterInformation hub and reads the results from the
 * health, particles, bodies, colliders and audio requests behind it. The constructor lays a floor,
 * spawns the stickman without a brain and simulates 0.6 s, so each test begins with a figure that
 * has already been running. The tests then call hub methods directly and, where duration matters,
 * advance time with RunFor before asserting.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Physics;
using Ragline.Progress;

namespace Ragline.Tests.Character;

/// <summary>The hub's whole-stickman operations: immortality, freezing, outfits and sounds.</summary>
public sealed class HubTests : StickmanArena
{
    private readonly CharacterInformation stickman;

    public HubTests()
    {
        SpawnWithBrains = false;
        Floor();
        stickman = Spawn(0f);
        RunFor(0.6f);
    }

    private CharacterParticles Particles => stickman.GetComponent<CharacterParticles>()!;

    /// <summary>
    /// The second call moves the end from 5 to 3 + 5 = 8; the durations do not add up to 10. Checks
    /// at 5.5, 7.9 and 8.1 bracket that end, and the 30-point hits test the gate itself: health
    /// stays 100 during immortality and drops to 70 after it.
    /// </summary>
    [Fact]
    public void A_second_immortality_extends_the_first_and_the_aura_stops_once_at_the_end()
    {
        var health = stickman.characterHealth;
        stickman.Immortal(5f);
        Assert.True(Particles.immoEffect.isPlaying);
        RunFor(3f);
        stickman.Immortal(5f);

        RunFor(2.5f); // t = 5.5: the first run would have ended here
        Assert.False(health.CanTakeDamage);
        Assert.True(Particles.immoEffect.isPlaying);
        Assert.True(Particles.immoEffect.particleCount > 0);
        health.TakeDamage(30f, null, false);
        Assert.Equal(100f, health.currentHealth);

        RunFor(2.4f); // t = 7.9
        Assert.False(health.CanTakeDamage);
        RunFor(0.2f); // t = 8.1
        Assert.True(health.CanTakeDamage);
        Assert.False(Particles.immoEffect.isPlaying);
        Assert.Equal(0, Particles.immoEffect.particleCount);
        health.TakeDamage(30f, null, false);
        Assert.Equal(70f, health.currentHealth);
    }

    [Fact]
    public void Thawing_enables_every_collider_even_those_off_before_the_freeze()
    {
        var head = stickman.headTransform.GetComponent<Collider>()!;
        // Switching one collider off beforehand shows that DeFreeze restores no earlier state:
        // this collider must come back on with the rest.
        head.enabled = false;

        stickman.Freeze(false);
        Assert.True(stickman.freeze);
        Assert.All(stickman.rigidbodies, rb => Assert.True(rb.isKinematic));
        Assert.All(stickman.rigidbodies, rb => Assert.All(rb.GetComponents<Collider>(), c => Assert.False(c.enabled)));

        stickman.DeFreeze();
        Assert.False(stickman.freeze);
        Assert.All(stickman.rigidbodies, rb => Assert.False(rb.isKinematic));
        Assert.All(stickman.rigidbodies, rb => Assert.All(rb.GetComponents<Collider>(), c => Assert.True(c.enabled)));
    }

    [Fact]
    public void A_frozen_stickman_stays_where_it_is_even_if_it_was_flying()
    {
        foreach (var rb in stickman.rigidbodies) rb.velocity = new Vector3(0f, 3f, 2f);
        var before = stickman.mainRig.position;
        // With true the colliders stay enabled, unlike Freeze(false), yet the velocity set above
        // must no longer move the body.
        stickman.Freeze(true);
        RunFor(1f);
        Assert.Equal(before, stickman.mainRig.position);
        Assert.All(stickman.rigidbodies, rb => Assert.All(rb.GetComponents<Collider>(), c => Assert.True(c.enabled)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(99)]
    [InlineData(-1)]
    public void SetOutFit_shows_only_the_outfit_of_that_id(int id)
    {
        var outfit = new OutfitData { id = id };
        stickman.SetOutFit(outfit);
        Assert.Same(outfit, stickman.activeOutfit);
        // The id is compared with the array index, so -1 matches nothing and must leave every
        // entry inactive, although activeOutfit still takes the object.
        for (int i = 0; i < stickman.OutfitSet.Length; i++) Assert.Equal(i == id, stickman.OutfitSet[i].activeSelf);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 0)]
    public void The_five_sounds_follow_the_sound_setting(bool soundOn, int played)
    {
        PersistenData.Sound = soundOn;
        // The host's list may already hold requests from the constructor's run, so the test
        // compares the difference.
        int before = Host.Audio.Requests.Count;
        stickman.PlayGetHit();
        stickman.PlayDie();
        stickman.PlayJump();
        stickman.PlayPickup();
        stickman.PlaySwing();
        Assert.Equal(played, Host.Audio.Requests.Count - before);
    }

    [Fact]
    public void Heal_fills_the_health_and_plays_its_effect_at_the_body()
    {
        stickman.characterHealth.TakeDamage(40f, null, false);
        // Health can't be reported as -1 here, so reading 100 later proves that Heal raised the
        // event, taking health from 60 to 100.
        float reported = -1f;
        stickman.characterHealth.OnHealthChange += (c, _) => reported = c;

        stickman.Heal();

        Assert.Equal(100f, stickman.characterHealth.currentHealth);
        Assert.Equal(100f, reported);
        Assert.True(Particles.healEffect.isPlaying);
        Assert.Equal(stickman.mainRig.position, Particles.healEffect.transform.position);
    }
}
