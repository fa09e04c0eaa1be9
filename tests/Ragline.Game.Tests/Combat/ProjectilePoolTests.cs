using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Progress;

namespace Ragline.Tests.Combat;

public sealed class ProjectilePoolTests : CombatFixture
{
    public ProjectilePoolTests() => NoGravity();

    /// <summary>What the first round went through before the pool hands a round out again.</summary>
    public enum Past
    {
        /// <summary>Nothing: the round handed out is a new one, the reference the others must match.</summary>
        None,
        /// <summary>Hit a crate, credited to a shooter on another layer, and its hit effect played.</summary>
        Hit,
        /// <summary>Met nothing and ran out its lifetime.</summary>
        Expired,
        /// <summary>Flew through a lying weapon, then hit a wall.</summary>
        PassedThroughWeapon,
        /// <summary>Its shooter was removed while it flew, then it hit a wall.</summary>
        ShooterRemoved,
        /// <summary>Reached an arena edge, which removes it without a hit effect.</summary>
        ArenaEdge,
        /// <summary>Destroyed by something else mid-flight: it must never be handed out.</summary>
        DestroyedMidFlight,
    }

    private static Quaternion Towards(Vector3 forward) => MathUtil.LookRotation(forward, Vector3.UnitY);

    // the past plays out on the +z side at y = 10, the trial on the −z side at y = 2, so neither meets the other's scenery
    private static readonly Vector3 PastStart = new(0f, 10f, 0f);

    private Bullet Live(Past past, Prefab template)
    {
        var r = ProjectilePool.Take(template, PastStart, Towards(Vector3.UnitZ));
        switch (past)
        {
            case Past.Hit:
                {
                    var crate = Crate(new Vector3(0f, 10f, 4f), size: 0.8f);
                    crate.useGravity = false;
                    crate.gameObject.AddComponent<BlowProbe>();
                    r.SetBullet(30f, Stickman(new Vector3(0f, 0f, -30f), frozen: true, layer: 9));
                    Host.Step(6);
                    break;
                }
            case Past.Expired:
                r.SetBullet(5f, null);
                Host.RunFor(r.lifetime + 0.1f);
                break;
            case Past.PassedThroughWeapon:
                FloatingWeapon(Data(), new Vector3(0f, 10f, 3f));
                Wall(8f);
                r.SetBullet(5f, null);
                Host.Step(8);
                break;
            case Past.ShooterRemoved:
                {
                    var shooter = Stickman(new Vector3(0f, 0f, -30f), frozen: true);
                    Wall(8f);
                    r.SetBullet(5f, shooter);
                    Host.Step(2);
                    EngineObject.Destroy(shooter.gameObject);
                    Host.Step(6);
                    break;
                }
            case Past.ArenaEdge:
                Wall(5f, name: "Right").gameObject.tag = "KillOnTouch";
                r.SetBullet(5f, null);
                Host.Step(6);
                break;
            case Past.DestroyedMidFlight:
                r.SetBullet(5f, null);
                Host.Step(2);
                EngineObject.Destroy(r.gameObject);
                break;
        }
        // past its hit effect
        Host.RunFor(0.3f);
        return r;
    }

    [Theory]
    [InlineData(Past.None)]
    [InlineData(Past.Hit)]
    [InlineData(Past.Expired)]
    [InlineData(Past.PassedThroughWeapon)]
    [InlineData(Past.ShooterRemoved)]
    [InlineData(Past.ArenaEdge)]
    [InlineData(Past.DestroyedMidFlight)]
    public void A_round_handed_out_again_flies_hits_and_expires_as_a_new_one(Past past)
    {
        var w = FloatingWeapon(Data(), new Vector3(0f, 30f, 0f));
        var template = w.bulletPrefab!;
        var built = template.Instantiate();
        int builtLayer = built.layer;
        EngineObject.DestroyImmediate(built);
        var first = past == Past.None ? null : Live(past, template);

        var crate = Crate(new Vector3(0f, 2f, -4f), size: 0.8f);
        crate.useGravity = false;
        var probe = crate.gameObject.AddComponent<BlowProbe>();
        var r = ProjectilePool.Take(template, new Vector3(0f, 2f, 0f), Towards(-Vector3.UnitZ));
        if (past is not (Past.None or Past.DestroyedMidFlight)) Assert.Same(first, r);
        else Assert.NotSame(first, r);
        Assert.False(r.IsDestroyed);
        r.SetBullet(12f, null);
        var hit = r.hitpar;

        // flies: active, in the plane, at its speed along its aim, on the template's layer and the loose group
        Assert.True(r.isActiveAndEnabled);
        Assert.Equal(builtLayer, r.gameObject.layer);
        Assert.Equal(Bullet.LooseGroup, r.body.collisionGroup);
        Host.Step();
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -100f), r.body.velocity) < 1e-3f, $"velocity {r.body.velocity}");
        Assert.Equal(2f, r.transform.position.Y, 3);

        // hits: the crate is set off by nobody, the hit effect plays where the round landed, the round is put away
        Host.Step(5);
        Assert.Equal(new CharacterInformation?[] { null }, probe.blownBy);
        Assert.False(r.isActiveAndEnabled);
        Assert.True(hit != null && hit.isPlaying, "the round has its hit effect again and plays it");
        Assert.Null(hit.transform.parent);
        Assert.InRange(hit.transform.position.Z, -3.75f, -3.4f);
        Assert.InRange(hit.transform.position.Y, 1.95f, 2.05f);

        // expires: its whole lifetime again, counted from this launch
        Host.RunFor(0.3f);
        var again = ProjectilePool.Take(template, new Vector3(0f, 2f, 0f), Towards(Vector3.UnitY));
        Assert.Same(r, again);
        again.SetBullet(12f, null);
        Host.RunFor(again.lifetime - 0.1f);
        Assert.True(again.isActiveAndEnabled, "alive until its lifetime is up");
        Host.RunFor(0.2f);
        Assert.False(again.isActiveAndEnabled, "put away when its lifetime is up");
    }

    [Fact]
    public void A_bouncing_round_handed_out_again_has_all_its_bounces()
    {
        var w = FloatingWeapon(Data(Weapon_Attack_Type.Bounce, bounce: 3), new Vector3(0f, 30f, 0f));
        var template = w.bulletPrefab!;
        Wall(-4f);
        Wall(4f);
        int Bounces(Bullet r)
        {
            r.SetBullet(5f, null);
            int frames = 0;
            while (r.isActiveAndEnabled && frames < 120)
            {
                Host.Step();
                frames++;
            }
            // the two steps the pool waits before it hands a round out again
            Host.Step(2);
            return frames;
        }

        var first = ProjectilePool.Take(template, new Vector3(0f, 2f, 0f), Towards(-Vector3.UnitZ));
        int fresh = Bounces(first);
        var second = ProjectilePool.Take(template, new Vector3(0f, 2f, 0f), Towards(-Vector3.UnitZ));

        Assert.Same(first, second);
        Assert.InRange(fresh, 6, 119);
        Assert.Equal(fresh, Bounces(second));
    }

    [Fact]
    public void The_pool_never_hands_out_a_round_in_flight_spent_this_frame_or_whose_hit_effect_still_plays()
    {
        var w = FloatingWeapon(Data(), new Vector3(0f, 30f, 0f));
        var template = w.bulletPrefab!;
        Wall(-4f);
        var taken = new HashSet<Bullet>();
        for (int i = 0; i < 5; i++)
        {
            var r = ProjectilePool.Take(template, new Vector3(0f, 2f + i, 0f), Towards(-Vector3.UnitZ));
            r.SetBullet(1f, null);
            Assert.True(taken.Add(r), "a round in flight was handed out again");
        }

        // they hit the wall within this frame's steps: spent, but their hit effects play
        Host.Step(6);
        Assert.All(taken, r => Assert.False(r.isActiveAndEnabled));
        Assert.Equal(5, ProjectilePool.Shelved(template));
        var whilePlaying = ProjectilePool.Take(template, new Vector3(0f, 20f, 0f), Towards(Vector3.UnitY));
        Assert.DoesNotContain(whilePlaying, taken);

        // once the effects are over, the shelved rounds come back, oldest first
        Host.RunFor(0.3f);
        var next = ProjectilePool.Take(template, new Vector3(0f, 2f, 0f), Towards(-Vector3.UnitZ));
        Assert.Contains(next, taken);
    }

    public static TheoryData<string> GrenadeLives => new() { "went off on a stickman", "its fuse burnt down", "an edge swallowed it", "set off a crate, then its fuse burnt down" };

    [Theory]
    [MemberData(nameof(GrenadeLives))]
    public void A_grenade_handed_out_again_goes_off_on_its_target_and_credits_its_new_thrower(string life)
    {
        var template = FloatingWeapon(Data(Weapon_Attack_Type.Grenade, bounce: 5), new Vector3(0f, 30f, 0f)).grenadePrefab!;
        var first = (Grenade)ProjectilePool.Take(template, PastStart, Towards(Vector3.UnitZ));
        var blast = first.explode;
        int built = first.bounceCount;
        var oldThrower = Stickman(new Vector3(0f, 0f, 30f), frozen: true, layer: 9);
        switch (life)
        {
            case "went off on a stickman": Stickman(new Vector3(0f, 8.6f, 4f), frozen: true); break;
            case "an edge swallowed it": Wall(3f, name: "Bottom").gameObject.tag = "KillOnTouch"; break;
            case "set off a crate, then its fuse burnt down":
                var crate = Crate(new Vector3(0f, 10f, 3f), 0.8f);
                crate.isKinematic = true;
                crate.gameObject.AddComponent<BlowProbe>();
                break;
        }
        PastSpawnProtection();
        first.SetBullet(40f, oldThrower);
        first.body.velocity = life == "its fuse burnt down" ? Vector3.Zero : new Vector3(0f, 0f, 15f);
        Host.RunFor(first.lifetime + 0.1f);
        Assert.False(first.isActiveAndEnabled, "the first life is over");
        int blastsBefore = blast.particle.playCount;
        Host.RunFor(2f); // the blast's flash and sound are over

        var thrower = Stickman(new Vector3(0f, 0f, 8f), frozen: true);
        var enemy = Stickman(new Vector3(0f, 0f, -3f), frozen: true);
        PastSpawnProtection();
        var again = (Grenade)ProjectilePool.Take(template, new Vector3(0f, 1.4f, 0f), Towards(-Vector3.UnitZ));
        Assert.Same(first, again);
        Assert.Equal(built, again.bounceCount);
        Assert.Same(again.transform, blast.transform.parent);
        again.SetBullet(40f, thrower);
        again.body.velocity = new Vector3(0f, 0f, -15f);
        Host.Step(30);

        Assert.False(again.isActiveAndEnabled, "it went off");
        Assert.Equal(blastsBefore + 1, blast.particle.playCount);
        Assert.True(enemy.characterHealth.currentHealth < 100f, "the blast hurt the stickman it hit");
        Assert.Equal(thrower, enemy.characterHealth.lastEnemyAttack);
        Assert.True(thrower.damage > 0f);
        Assert.InRange(blast.transform.position.Z, -3.5f, 0f);
    }

    [Fact]
    public void A_grenade_is_not_handed_out_again_while_its_blast_still_shows()
    {
        var template = FloatingWeapon(Data(Weapon_Attack_Type.Grenade, bounce: 5), new Vector3(0f, 30f, 0f)).grenadePrefab!;
        var first = (Grenade)ProjectilePool.Take(template, PastStart, Towards(Vector3.UnitZ));
        first.SetBullet(40f, null);
        first.Boom();
        Host.Step(4);
        Assert.True(first.explode.particle.isPlaying);

        var other = ProjectilePool.Take(template, PastStart, Towards(Vector3.UnitZ));
        Assert.NotSame(first, other);
    }
}
