using Jitter2.Dynamics;
using Ragline.Bench;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Progress;
using Ragline.Tests.Shared;

namespace Ragline.Tests.Session;

/// <summary>
/// The benchmark's floor is only a floor if it is the same world: every body with its mass, shapes and settings,
/// every joint's constraints with their anchors and limits. Stepped by the bare library from the same state, the
/// copy must move as the game's own world does when the library steps it alone.
/// </summary>
public sealed class FloorCopyTests : IDisposable
{
    public void Dispose()
    {
        Runtime.Reset();
        Storage.Reset();
    }

    [Fact]
    public void The_copy_has_every_body_and_constraint_and_moves_as_the_original_does()
    {
        using var host = TestGame.Start(7);
        FighterArena.Build(2);
        host.RunFor(1f);
        var game = PhysicsWorld.Current;
        using var floor = Floor.CopyOf(game);

        int constraints = game.AllJoints.Sum(j => j.jitterConstraints.Count(c => c.IsValid));
        Assert.Equal(game.Jitter.RigidBodies.Count(b => b != game.Jitter.NullBody), floor.Bodies);
        Assert.Equal(constraints, floor.Constraints);
        Assert.True(constraints > 20, $"only {constraints} constraints: the stickmen were not built");
        foreach (var (original, copy) in floor.Pairs)
        {
            Assert.Equal(original.MotionType, copy.MotionType);
            Assert.Equal(original.Mass, copy.Mass, 4);
            Assert.Equal(original.Shapes.Count, copy.Shapes.Count);
            Assert.Equal(original.AllowedMotion, copy.AllowedMotion);
            Assert.Equal(original.EnableCcd, copy.EnableCcd);
        }

        // both stepped by the library alone. Not to the bit: the copy starts without the original's contact memory (its
        // first solves are not warm-started) and the game's world still clamps angular speeds between substeps, so the
        // two part by under 2 cm in five steps; a joint anchor left uncopied puts them over 20 cm apart
        const int Steps = 5;
        const float H = Time.DefaultFixedDeltaTime;
        for (int i = 0; i < Steps; i++) game.Jitter.Step(H, false);
        floor.Step(Steps, H);
        float worst = 0f;
        foreach (var (original, copy) in floor.Pairs)
        {
            if (original.MotionType != MotionType.Dynamic) continue;
            worst = MathF.Max(worst, (original.Position - copy.Position).Length());
        }
        Assert.True(worst < 0.05f, $"a copied body ended {worst:0.000} units from its original after {Steps} steps");
    }
}
