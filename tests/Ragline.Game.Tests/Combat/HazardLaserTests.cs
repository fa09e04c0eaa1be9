/*
 * Checks where laser beams end and whom they hurt, reading the two points of the drawn beam after
 * a Host.Step has updated it. Build makes either kind through HazardBuilder: a turret beam burns
 * the first body part it meets, while a plain laser is only stopped by it. Vector3Tolerance, at
 * the end, is the comparer for positions that physics or trigonometry leave slightly off.
 */
using System.Numerics;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Session;
using Ragline.Templates;

namespace Ragline.Tests.Combat;

public sealed class HazardLaserTests : HazardFixture
{
    /// <summary>
    /// The angle turns the beam in the y–z plane: 0 points along −z and 90 straight up.
    /// </summary>
    private static GameObject Build(string kind, float y, float z, float angle, float maxDistance = 30f) =>
        HazardBuilder.Build(new HazardDefinition(kind, "Test", y, z) { angle = angle, maxDistance = maxDistance }, new GameObject("Map").transform);

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(80f)]
    public void A_turret_beam_that_meets_nothing_ends_50_from_the_emitter_whatever_its_reach(float maxDistance)
    {
        var turret = Build("laserTurret", 0f, 0f, 0f, maxDistance).GetComponent<LaserTurret>()!;
        Host.Step();
        var from = turret.laserbeam.GetPosition(0);
        var to = turret.laserbeam.GetPosition(1);
        Assert.Equal(turret.startRaycastPoint.position, from);
        // The same length is expected for reaches of 10, 30 and 80, so maxDistance must not
        // shorten or stretch an open turret beam.
        Assert.Equal(LaserTurret.OpenBeamLength, Vector3.Distance(from, to), 3);
        Assert.True(to.Z < from.Z, "an angle of 0 aims at screen right (world -z)");
    }

    [Fact]
    public void A_turret_beam_stops_at_the_first_thing_in_its_way()
    {
        var turret = Build("laserTurret", 0f, 0f, 90f).GetComponent<LaserTurret>()!;
        Box(new Vector3(0f, 5f, 0f), size: 1f);
        Host.Step();
        // The box is 1 high and centred at y = 5, so the beam meets its lower face at 4.5.
        Assert.Equal(new Vector3(0f, 4.5f, 0f), turret.laserbeam.GetPosition(1), new Vector3Tolerance(1e-3f));
    }

    [Theory]
    [InlineData("Head", 5.4f)]
    [InlineData("Torso", 3f)]
    public void The_first_body_part_in_the_beam_burns_for_3_a_frame_with_head_shots_counting_extra(string part, float firstLoss)
    {
        var victim = Stickman(0f, 0f);
        // The emitter is set at the part's own height, so the level beam from z = 5 meets that
        // part first; 5.4 for the head is 1.8 times the torso's 3.
        float y = Part(victim, part).position.Y;
        Build("laserTurret", y, 5f, 0f);
        var health = victim.characterHealth;
        var hits = new List<float>();
        health.OnStickmanTakeDamage += (_, d) => hits.Add(d);
        Host.Step();
        Assert.Equal(100f - firstLoss, health.currentHealth, 3);

        Host.RunFor(1f);
        Assert.All(hits, d => Assert.Equal(firstLoss, d, 3));
        // the health's cooldown: a frame's burn counts at most every 0.1 s
        Assert.InRange(hits.Count, 8, 11);
        // Ties the events to the health: ten torso hits would leave 70, ten head hits 46, and no
        // loss may go unreported.
        Assert.Equal(100f - firstLoss * hits.Count, health.currentHealth, 2);
    }

    [Fact]
    public void A_plain_laser_draws_to_the_first_obstacle_or_its_full_length_and_hurts_nobody()
    {
        var go = Build("laser", 0f, 0f, 0f, 12f);
        var laser = go.GetComponent<Laser>()!;
        Host.Step();
        var from = laser.laserbeam.GetPosition(0);
        Assert.Equal(from + new Vector3(0f, 0f, -12f), laser.laserbeam.GetPosition(1), new Vector3Tolerance(1e-3f));

        // Placed only after the open length was measured, because it stands at z = −6, halfway
        // along the 12-unit beam.
        var victim = Stickman(0f, -6f);
        Host.RunFor(0.5f);
        Assert.True(laser.laserbeam.GetPosition(1).Z > -6.5f, "the beam should stop at the stickman");
        Assert.Equal(100f, victim.characterHealth.currentHealth);
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
public sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Values within tolerance must not differ in hash, and no rounding could guarantee that, so
    /// one constant leaves the decision to Equals.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
