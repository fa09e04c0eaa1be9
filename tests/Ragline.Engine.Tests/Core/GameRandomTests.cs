/*
 * Tests the seeded random source: the bounds of its integer and float ranges, its unit value, its
 * repeatability and its points in sphere and circle. Float bounds are checked in two ways:
 * exactly, by feeding chosen steps through UnitFromStep and MapUnit, and by sampling many draws.
 */
using Ragline.Engine.Core;

namespace Ragline.Engine.Tests.Core;

public sealed class GameRandomTests
{
    /// <summary>
    /// xunit builds a new instance for each test case, so each one starts from the same seed and
    /// the sampling checks do not depend on what ran before.
    /// </summary>
    public GameRandomTests() => GameRandom.Seed(2024);

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(0, 4)]
    [InlineData(7, 8)]
    public void Integer_ranges_cover_every_value_but_never_the_upper_bound(int min, int max)
    {
        // The widest range here has six values, so 2000 draws leave practically no chance of
        // missing one.
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(GameRandom.Range(min, max));

        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)] // an empty range gives its lower bound
    public void An_empty_integer_range_gives_its_lower_bound(int min, int max)
    {
        for (int i = 0; i < 20; i++) Assert.Equal(min, GameRandom.Range(min, max));
    }

    [Fact]
    public void The_unit_value_spans_zero_to_one_inclusive()
    {
        Assert.Equal(0f, GameRandom.UnitFromStep(0));
        Assert.Equal(1f, GameRandom.UnitFromStep(GameRandom.FloatSteps));
        Assert.Equal(0.5f, GameRandom.UnitFromStep(GameRandom.FloatSteps / 2));

        // Both start at the opposite end, so the first draw already replaces them.
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 20000; i++)
        {
            float v = GameRandom.value;
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        Assert.InRange(lo, 0f, 0.01f);
        Assert.InRange(hi, 0.99f, 1f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, -0.8f)] // min + (max − min) overshoots max in float arithmetic
    [InlineData(-3f, 0.7f)]
    [InlineData(-3f, -0.9f)] // …and falls short here
    [InlineData(0.1f, 0.7f)]
    [InlineData(-1e8f, 1f)]
    [InlineData(2f, -1f)] // reversed bounds
    [InlineData(4f, 4f)]
    public void Float_ranges_reach_both_ends_exactly_and_never_leave_them(float min, float max)
    {
        // Compared without tolerance, since a result one rounding step beyond a bound already
        // breaks the range.
        Assert.Equal(min, GameRandom.MapUnit(min, max, 0f));
        Assert.Equal(max, GameRandom.MapUnit(min, max, 1f));

        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        // The topmost 65 steps are where rounding could carry a result past the bound, and random
        // draws would rarely land there.
        for (int step = GameRandom.FloatSteps - 64; step <= GameRandom.FloatSteps; step++)
            Assert.InRange(GameRandom.MapUnit(min, max, GameRandom.UnitFromStep(step)), lo, hi);
        for (int i = 0; i < 2000; i++) Assert.InRange(GameRandom.Range(min, max), lo, hi);
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        // Mixes three kinds of draw, so a kind that the seed did not govern would break the
        // equality below.
        static List<float> Draw()
        {
            var list = new List<float>();
            for (int i = 0; i < 50; i++)
            {
                list.Add(GameRandom.Range(0, 1000));
                list.Add(GameRandom.Range(-5f, 5f));
                list.Add(GameRandom.insideUnitSphere.X);
            }
            return list;
        }

        GameRandom.Seed(77);
        var first = Draw();
        GameRandom.Seed(77);
        var second = Draw();
        GameRandom.Seed(78);
        var other = Draw();

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        Assert.Equal(78, GameRandom.CurrentSeed);
    }

    [Fact]
    public void Points_inside_the_unit_sphere_and_circle_stay_inside()
    {
        for (int i = 0; i < 1000; i++)
        {
            // Comparing the squared length with 1 gives the same answer as comparing the length,
            // without a root.
            Assert.True(GameRandom.insideUnitSphere.LengthSquared() <= 1f);
            Assert.True(GameRandom.insideUnitCircle.LengthSquared() <= 1f);
        }
    }
}
