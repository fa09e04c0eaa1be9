/*
 * Launches bouncing rounds and grenades straight from the prefabs of test weapons, so no weapon's
 * aim or cooldown takes part. Both kinds carry a bounceCount that contacts use up, and the tests
 * choose its starting value and the obstacle to tell which contact ends the flight and with what
 * effect. A destroyed projectile compares equal to null, so whatever is needed after the flight,
 * such as a grenade's blast, is fetched before the host is stepped.
 */
using System.Numerics;
using Ragline.Progress;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Tests.Combat;

public sealed class BounceAndGrenadeTests : CombatFixture
{
    private static T Launch<T>(Prefab template, Vector3 position, Vector3 forward, float damage = 20f, CharacterInformation? shooter = null) where T : Bullet
    {
        var b = template.Instantiate<T>(position, MathUtil.LookRotation(forward, Vector3.UnitY));
        b.SetBullet(damage, shooter);
        return b;
    }

    /// <summary>
    /// The weapon only serves to supply its prefab and is parked at y 40, z 30, clear of the flight
    /// paths.
    /// </summary>
    private static Prefab BounceTemplate(int bounces) => FreeWeapon(Data(Weapon_Attack_Type.Bounce, bounce: bounces), new Vector3(0f, 40f, 30f)).bulletPrefab!;

    /// <summary>
    /// A corridor between a floor (y = 0) and a ceiling (y = 4); a round leaving (y 2, z 0) at 45° up along −z
    /// meets the ceiling at z −2, the floor at z −6, and climbs through torso height at z −7.5.
    /// </summary>
    private CharacterInformation Corridor()
    {
        // Without gravity the legs between contacts stay straight, which the corridor's contact
        // points rely on.
        NoGravity();
        Floor();
        var ceiling = new GameObject("Ceiling", new Vector3(0f, 4.5f, 0f));
        ceiling.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 60f);
        var enemy = Stickman(new Vector3(0f, 0f, -7.5f - 0.0f), frozen: true);
        PastSpawnProtection();
        return enemy;
    }

    private static Vector3 Diagonal => Vector3.Normalize(new Vector3(0f, 1f, -1f));

    [Fact]
    public void A_bouncing_round_bounces_off_scenery_keeping_its_speed_and_vanishes_at_its_last_contact_even_on_an_enemy()
    {
        var enemy = Corridor();
        // Three contacts are used up by ceiling, floor and enemy in that order, so the round
        // reaches the enemy on its last one and vanishes without doing damage.
        var b = Launch<BounceBullet>(BounceTemplate(3), new Vector3(0f, 2f, 0f), Diagonal);
        var speeds = new List<float>();
        float speed = b.speed;

        for (int i = 0; i < 30 && b != null; i++)
        {
            Host.Step();
            // The step just run may have destroyed the round, so it is checked again before its
            // body is read.
            if (b != null) speeds.Add(b.body.velocity.Length());
        }

        Assert.True(b == null, "spent at its third contact");
        Assert.Equal(100f, enemy.characterHealth.currentHealth);
        Assert.True(speeds.Count > 4, "it bounced twice before reaching the enemy");
        Assert.All(speeds, s => Assert.Equal(speed, s, 1));
    }

    [Fact]
    public void A_bouncing_round_hurts_the_first_body_part_it_reaches_with_contacts_left()
    {
        var enemy = Corridor();
        // Same path as with three contacts, but the enemy is again the third, now with contacts to
        // spare, so the hit does damage.
        var b = Launch<BounceBullet>(BounceTemplate(6), new Vector3(0f, 2f, 0f), Diagonal, damage: 20f);

        Host.RunFor(0.5f);

        Assert.True(b == null);
        Assert.True(enemy.characterHealth.currentHealth < 100f, "the enemy was hurt");
    }

    [Fact]
    public void A_bouncing_round_sets_off_a_crate_and_flies_on()
    {
        NoGravity();
        var crate = Crate(new Vector3(0f, 2f, -4f), 0.8f);
        // Kinematic, so the impact cannot push the crate away and the round meets a fixed
        // obstacle.
        crate.isKinematic = true;
        var probe = crate.gameObject.AddComponent<BlowProbe>();
        var b = Launch<BounceBullet>(BounceTemplate(3), new Vector3(0f, 2f, 0f), -Vector3.UnitZ);

        Host.Step(8);

        Assert.Single(probe.blownBy);
        // The count runs down from 3, so 2 left means the crate cost one contact.
        Assert.True(b != null && b.bounceCount == 2, "one contact used, still flying");
    }

    private static Prefab GrenadeTemplate(int bounces) => FreeWeapon(Data(Weapon_Attack_Type.Grenade, bounce: bounces), new Vector3(0f, 40f, 30f)).grenadePrefab!;

    private static Grenade Throw(Prefab template, Vector3 position, Vector3 velocity, CharacterInformation? shooter = null)
    {
        var g = Launch<Grenade>(template, position, Vector3.UnitZ, 50f, shooter);
        // Set after the launch, so the grenade starts with exactly this velocity rather than one
        // derived from its facing.
        g.body.velocity = velocity;
        return g;
    }

    [Fact]
    public void A_grenade_bounces_once_off_the_floor_and_explodes_on_its_second_floor_contact()
    {
        Floor();
        var g = Throw(GrenadeTemplate(2), new Vector3(0f, 3f, 0f), new Vector3(0f, -2f, -3f));
        // The blast leaves its parent when it goes off, so this reference outlives the grenade.
        var blast = g.explode;
        int bounced = 0;
        float lastVy = -1f;

        for (int i = 0; i < 300 && g != null; i++)
        {
            Host.Step();
            if (g == null) break;
            float vy = g.body.velocity.Y;
            // A bounce is a flip from clearly falling to clearly rising between two frames; the
            // 0.5 margins keep small jitter around zero from counting.
            if (lastVy < -0.5f && vy > 0.5f) bounced++;
            lastVy = vy;
        }

        Assert.True(g == null, "it exploded");
        Assert.Equal(1, bounced);
        Assert.True(blast != null && blast.particle.isPlaying, "its blast went off");
        Assert.Null(blast.transform.parent);
        Assert.InRange(blast.transform.position.Y, 0f, 0.5f);
    }

    [Fact]
    public void A_grenade_rolling_along_the_floor_goes_off_when_its_fuse_burns_down()
    {
        Floor();
        var g = Throw(GrenadeTemplate(2), new Vector3(0f, 0.13f, 0f), new Vector3(0f, 0f, -2f));
        var blast = g.explode;

        // Stops 0.2 s short of the fuse; the later 0.4 s carries the run 0.2 s past it, so the
        // explosion must fall between the two checks.
        Host.RunFor(g.lifetime - 0.2f);
        Assert.True(g != null, "rolling, its contact with the floor never ended");
        Assert.Equal(1, g.bounceCount);
        Host.RunFor(0.4f);

        Assert.True(g == null);
        Assert.Equal(1, blast.particle.playCount);
    }

    [Fact]
    public void A_grenade_thrown_at_an_enemy_explodes_on_contact_and_credits_the_thrower()
    {
        NoGravity();
        var thrower = Stickman(new Vector3(0f, 0f, 8f), frozen: true);
        var enemy = Stickman(new Vector3(0f, 0f, -3f), frozen: true);
        PastSpawnProtection();
        // With five contacts allowed, running out of bounces cannot be what sets it off; the enemy
        // must. At 15 units a second the 3 units take about 12 of the 30 steps.
        var g = Throw(GrenadeTemplate(5), new Vector3(0f, 1.4f, 0f), new Vector3(0f, 0f, -15f), thrower);

        Host.Step(30);

        Assert.True(g == null);
        Assert.True(enemy.characterHealth.currentHealth < 100f);
        Assert.Equal(thrower, enemy.characterHealth.lastEnemyAttack);
        Assert.True(thrower.damage > 0f);
    }

    [Fact]
    public void A_grenade_sets_off_a_crate_and_keeps_flying()
    {
        NoGravity();
        var crate = Crate(new Vector3(0f, 2f, -3f), 0.8f);
        crate.isKinematic = true;
        var probe = crate.gameObject.AddComponent<BlowProbe>();
        var g = Throw(GrenadeTemplate(2), new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, -15f));

        Host.Step(20);

        Assert.Single(probe.blownBy);
        Assert.True(g != null, "a crate does not set the grenade off");
        // The crate used one of the two contacts, as scenery would.
        Assert.Equal(1, g.bounceCount);
    }

    [Fact]
    public void An_arena_edge_swallows_a_grenade_without_a_blast()
    {
        NoGravity();
        Wall(-3f, name: "Bottom").gameObject.tag = "KillOnTouch";
        // With a single contact left, an ordinary wall would make it explode here; only the tag
        // makes the difference.
        var g = Throw(GrenadeTemplate(1), new Vector3(0f, 2f, 0f), new Vector3(0f, 0f, -15f));
        var blast = g.explode;

        Host.Step(20);

        Assert.True(g == null);
        Assert.Equal(0, blast.particle.playCount);
    }
}
