using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Tests.Behavior;

/// <summary>Ragdolls of different stickmen lying in each other end as a heap, never as a blast.</summary>
public sealed class TangledRagdollTests : LocomotionArena
{
    /// <summary>
    /// Where along the floor the pair is made. Which way the first pushes go between two bodies made in one spot
    /// hangs on rounding in their positions, so one spot says little: when such a pair was pushed apart, it stayed
    /// knotted and churning at 2–5 units/s at 15 of these 16 spots, and wandered up to 13 units off at four of them.
    /// </summary>
    public static TheoryData<float> Spots => new() { 0f, 0.1f, 0.37f, 1f, 2f, 2.5f, 3f, 5f, 7f, 11f, 13f, 23.5f, -1.3f, -3f, -7.25f, -40f };

    [Theory]
    [MemberData(nameof(Spots))]
    public void Two_dead_stickmen_made_in_the_same_spot_come_to_rest_where_they_were_made(float z)
    {
        // every limb of one inside the same limb of the other: many of their contacts point across the plane,
        // where neither can move (before contacts were kept in the plane, a hip flew 67 units away)
        var a = Spawn(z);
        var b = Spawn(z);
        a.characterHealth.Die(null);
        b.characterHealth.Die(null);
        float fastest = 0f;
        int frame = 0;
        Run(6f, () =>
        {
            if (++frame <= 5 * 60) return;
            foreach (var s in new[] { a, b })
            {
                foreach (var rb in s.rigidbodies) fastest = MathF.Max(fastest, rb.velocity.Length());
            }
        });
        float far = 0f;
        foreach (var s in new[] { a, b })
        {
            foreach (var rb in s.rigidbodies)
            {
                far = MathF.Max(far, MathF.Abs(rb.position.Z - z));
                Assert.True(rb.position.Y > -0.2f && rb.position.Y < 3f, $"{rb.name} ended at {rb.position}");
            }
        }
        Assert.True(far < 3f, $"a part ended {far:F2} units from where the pair was made");
        Assert.True(fastest < 0.5f, $"a part still moved at {fastest:F2} units/s in the sixth second");
    }
}
