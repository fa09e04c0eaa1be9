/*
 * Exercises the saw's spin, its damage to a stickman, its push on loose bodies and its hit sound.
 * Saws come from HazardBuilder as maps would build them, and the tests step the physics through
 * Host and read the outcome from the blade angle, health events, box velocity or audio log.
 * Placement matters: blade and target must overlap slightly at the start, or no contact happens.
 */
using System.Numerics;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Progress;
using Ragline.Session;
using Ragline.Templates;

namespace Ragline.Tests.Combat;

public sealed class HazardSawTests : HazardFixture
{
    /// <summary>
    /// A side of 1 or -1 fixes the spin direction; 0 leaves the saw to draw one.
    /// </summary>
    private Saw BuildSaw(float y, float z, int side, float radius = 0.9f)
    {
        var map = new GameObject("Map");
        var go = HazardBuilder.Build(new HazardDefinition("saw", "Test", y, z) { rotateSide = side, radius = radius }, map.transform);
        return go.GetComponent<Saw>()!;
    }

    [Fact]
    public void A_saw_left_to_chance_spins_one_way_or_the_other_never_not_at_all()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.Seed(seed);
            var saw = BuildSaw(0f, 0f, 0);
            Host.Step();
            seen.Add(saw.rotateSide);
        }
        // Sorting makes the order of the draws irrelevant. A stray 0 fails this just as a missing
        // direction does.
        Assert.Equal(new[] { -1, 1 }, seen.Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void The_blade_turns_its_way_at_its_speed(int side)
    {
        var saw = BuildSaw(0f, 0f, side);
        saw.rotateSpeed = 360f;
        Host.Step();
        float before = saw.angle;
        Host.RunFor(0.25f);
        // 360 degrees a second for 0.25 s is a quarter turn, 90 or -90. The tolerance of 1 degree
        // is less than one step's turn of 6.
        Assert.Equal(side * 90f, saw.angle - before, 1f);
    }

    [Fact]
    public void A_hand_on_the_blade_loses_15_and_then_at_most_15_every_tenth_of_a_second()
    {
        var victim = Stickman(0f, 0f);
        var hand = Part(victim, "Hand_R");
        hand.isKinematic = false;
        var health = victim.characterHealth;
        var losses = new List<float>();
        health.OnStickmanTakeDamage += (_, d) => losses.Add(d);
        // the blade's rim just reaches into the hand
        BuildSaw(hand.position.Y, hand.position.Z - 0.9f - 0.05f, 1);
        // Three steps last 0.05 s, less than the 0.1 s between cuts, so exactly one cut of 15 has
        // landed.
        Host.Step(3);
        Assert.Equal(85f, health.currentHealth, 3);

        Host.RunFor(1f);
        Assert.All(losses, d => Assert.Equal(Saw.DamagePerContact, d));
        // one counted cut per 0.1 s at most: the first, then at most ten more in the second that follows
        Assert.InRange(losses.Count, 2, 11);
        Assert.Equal(MathF.Max(0f, 100f - 15f * losses.Count), health.currentHealth, 3); // health stops at 0
    }

    [Theory]
    [InlineData(1, -1f)]
    [InlineData(-1, 1f)]
    public void A_loose_body_beside_the_blade_is_shoved_along_its_rim_and_takes_no_harm(int side, float expectedDirectionY)
    {
        // a box on the blade's +z side: the teeth there move down when the blade turns the +1 way
        var saw = BuildSaw(0f, 0f, side);
        // The centre is at z = 1.08, 0.02 short of the blade's radius plus 0.2, which makes them
        // touch from the first step.
        var box = Box(new Vector3(0f, 0f, 0.9f + 0.2f - 0.02f));
        Host.Step(5);
        Assert.Equal(expectedDirectionY, MathF.Sign(box.velocity.Y));
        // The sign alone would accept a tiny drift, so a real shove is required as well.
        Assert.True(MathF.Abs(box.velocity.Y) > 0.5f, $"box barely moved: {box.velocity}");
        _ = saw;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_blade_bites_audibly_only_with_sound_on(bool sound, bool heard)
    {
        // Set before the first step, since the blade can bite as soon as physics runs.
        PersistenData.Sound = sound;
        var box = Box(new Vector3(0f, 0f, 0.9f + 0.2f - 0.02f));
        BuildSaw(0f, 0f, 1);
        Host.Step(3);
        Assert.Equal(heard, Host.Audio.WasPlayed(HazardSounds.SawHit.name));
        _ = box;
    }
}
