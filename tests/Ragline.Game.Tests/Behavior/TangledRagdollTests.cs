using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Tests.Behavior;

/// <summary>Ragdolls of different stickmen lying in each other end as a heap, never as a blast.</summary>
public sealed class TangledRagdollTests : LocomotionArena
{
    [Fact]
    public void Two_dead_stickmen_made_in_the_same_spot_push_apart_and_stay_near()
    {
        // every limb of one inside the same limb of the other: many of their contacts point across the plane,
        // where neither can move (before contacts were kept in the plane, a hip flew 67 units away)
        var a = Spawn(0f);
        var b = Spawn(0f);
        a.characterHealth.Die(null);
        b.characterHealth.Die(null);
        Run(6f);
        foreach (var s in new[] { a, b })
        {
            foreach (var rb in s.rigidbodies)
                Assert.True(MathF.Abs(rb.position.Z) < 5f && rb.position.Y > -0.2f && rb.position.Y < 3f, $"{rb.name} ended at {rb.position}");
        }
    }
}
