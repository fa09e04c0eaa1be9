using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Tests.Character;

/// <summary>
/// A punching limb's contact rules. The attacker is a bare fist: a weightless-feeling ball (no gravity, no drag)
/// flying at an exact speed under a root with the hub, the fighting component and an aim along −z; the target is a
/// real stickman.
/// </summary>
public sealed class PunchTests : StickmanArena
{
    private readonly CharacterInformation victim;
    private CharacterInformation attacker = null!;
    private CharacterFighting fighting = null!;
    private CharacterPunch punch = null!;
    private Rigidbody fist = null!;

    public PunchTests()
    {
        SpawnWithBrains = false;
        Floor();
        victim = Spawn(0f);
        RunFor(0.6f);
    }

    /// <summary>The fist starts <paramref name="seconds"/> of flight at <paramref name="speed"/> in front of the victim's head, flying at it along −z.</summary>
    private void FistAtHead(float speed, float seconds, float punchTime = 0.5f, bool isSwinging = false, bool isSetPunch = true, float forceMultiplier = 1f) =>
        Fist(victim.headTransform.position + new Vector3(0f, 0f, 0.2f + 0.07f + speed * seconds), speed, punchTime, isSwinging, isSetPunch, forceMultiplier);

    private void Fist(Vector3 start, float speed, float punchTime = 0.5f, bool isSwinging = false, bool isSetPunch = true, float forceMultiplier = 1f)
    {
        var root = new GameObject("Attacker");
        attacker = root.AddComponent<CharacterInformation>();
        fighting = root.AddComponent<CharacterFighting>();
        fighting.info = attacker;
        fighting.punchTime = punchTime;
        fighting.isSwinging = isSwinging;
        var aimGo = new GameObject("Aim", root.transform);
        var aim = aimGo.AddComponent<AimHelper>();
        aim.aimTarget = new GameObject("Target", new Vector3(0f, 1.46f, -10f), root.transform).transform;
        aimGo.transform.position = new Vector3(0f, 1.46f, 5f);

        var fistGo = new GameObject("Fist", start, root.transform);
        fistGo.layer = 20;
        fistGo.AddComponent<SphereCollider>().radius = 0.07f;
        fist = fistGo.AddComponent<Rigidbody>();
        fist.useGravity = false;
        fist.mass = 0.5f;
        punch = fistGo.AddComponent<CharacterPunch>();
        punch.aimHelper = aim;
        punch.isSetPunch = isSetPunch;
        punch.forceMultiplier = forceMultiplier;
        attacker.isAlive = true;
        fist.velocity = new Vector3(0f, 0f, -speed);
        fighting.sincePunch = 0f;
    }

    [Theory]
    // speed, seconds until contact, punch time, swinging, this limb driven, damage dealt
    [InlineData(4.9f, 0.1f, 0.5f, false, true, false)]
    [InlineData(5.0f, 0.1f, 0.5f, false, true, true)]
    [InlineData(6f, 0.3f, 0.5f, false, true, false)] // a short punch counts only in its first 0.2 s
    [InlineData(6f, 0.3f, 1.5f, false, true, false)] // a long swing counts only while swinging
    [InlineData(6f, 0.3f, 1.5f, true, true, true)]
    [InlineData(6f, 0.3f, 1.0f, false, true, true)] // a punch time of exactly 1 is bound by neither window
    [InlineData(6f, 0.1f, 0.5f, false, false, false)] // another limb is punching
    public void A_punch_hurts_only_fast_enough_within_its_window_and_from_the_driven_limb(
        float speed, float seconds, float punchTime, bool swinging, bool driven, bool hurts)
    {
        victim.Freeze(true); // held still, so the closing speed is the fist's own
        FistAtHead(speed, seconds, punchTime, swinging, driven);

        RunFor(seconds + 0.25f);

        Assert.True(fist.velocity.Z > -speed + 0.01f, "the fist never reached the victim");
        // without a session a punch deals 20, a head shot here
        Assert.Equal(hurts ? 100f - 20f * 1.8f : 100f, victim.characterHealth.currentHealth, 3);
        if (hurts)
        {
            Assert.Same(attacker, victim.characterHealth.lastEnemyAttack);
            Assert.Equal(20f, attacker.damage);
            Assert.Equal(1, attacker.headShots);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_knock_back_follows_the_aim_with_1125_times_the_multiplier(float multiplier)
    {
        FistAtHead(8f, 0.1f, forceMultiplier: multiplier);
        var head = victim.headTransform.GetComponent<Rigidbody>()!;
        Assert.True(RunUntil(() => victim.characterHealth.currentHealth < 100f, 1f), "the punch never landed");

        // an impulse of 562.5 × multiplier along the aim (−z) on the 5 kg head, plus the little the fist itself pushes,
        // held at once to the stickman's speed limit (game code never reads a body faster than that)
        float expected = MathF.Max(-1125f * multiplier * 0.5f / head.mass, -head.maxLinearVelocity);
        Assert.InRange(head.velocity.Z, expected - 2f, expected + 1f);
        var fx = victim.GetComponent<CharacterParticles>()!.takeDamageEffect;
        Assert.True(Vector3.Dot(fx.transform.forward, -Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void A_punch_into_scenery_ends_the_punch()
    {
        // a wall between the fist and the victim
        Block("Wall", new Vector3(0f, 1.5f, 2f), new Vector3(4f, 3f, 1f));
        Fist(new Vector3(0f, 1.5f, 2.5f + 0.07f + 0.6f), 6f);

        Assert.True(RunUntil(() => fighting.stopHit, 0.5f), "the wall did not stop the punch");
        Assert.True(fighting.sincePunch < 0.05f);
        Assert.Equal(100f, victim.characterHealth.currentHealth);
    }

    [Fact]
    public void A_dead_puncher_deals_nothing()
    {
        victim.Freeze(true);
        FistAtHead(6f, 0.1f);
        attacker.isAlive = false;
        RunFor(0.4f);
        Assert.Equal(100f, victim.characterHealth.currentHealth);
    }
}
