/*
 * Checks how a curve of keyed values is evaluated inside a segment, at its keys and beyond both
 * ends. The expected values are worked out by hand from the keys, with a tolerance where
 * interpolation is involved. The last cases cover what a curve accepts: no keys, keys out of
 * order, keys added later and non-finite ones.
 */
using Ragline.Engine.Core;

namespace Ragline.Engine.Tests.Core;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// The slopes are 10 per unit up and then 30 per unit down, so 3.25 gives 30 − 0.25 × 30 =
    /// 22.5.
    /// </summary>
    private static readonly AnimationCurve Ramp = AnimationCurve.Linear((1f, 10f), (3f, 30f), (4f, 0f));

    [Theory]
    [InlineData(-5f, 10f)] // clamped before the first key
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]
    [InlineData(2f, 20f)]
    [InlineData(3f, 30f)]
    [InlineData(3.25f, 22.5f)] // the second segment falls
    [InlineData(4f, 0f)]
    [InlineData(100f, 0f)] // clamped after the last key
    public void A_linear_curve_is_straight_between_keys_and_flat_beyond_them(float t, float expected)
    {
        Assert.Equal(expected, Ramp.Evaluate(t), 4);
    }

    /// <summary>
    /// The expected values follow 3t² − 2t³: at 0.25 that is 0.1875 − 0.03125 = 0.15625, below the
    /// straight line, and 0.75 mirrors it above.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void Keys_without_tangents_ease_with_a_smooth_step(float t, float expected)
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void Tangents_shape_the_segment()
    {
        // leaving the first key with slope 4 overshoots the straight line early on
        var steep = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 0f, 0f));

        Assert.True(steep.Evaluate(0.25f) > 0.5f, $"got {steep.Evaluate(0.25f)}");
        Assert.Equal(1f, steep.Evaluate(1f), 5);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_by_time()
    {
        var curve = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f), new Keyframe(1f, 10f));

        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(k => k.time));
        // Left unsorted, the last key would be (1, 10) and clamping would give 10 here.
        Assert.Equal(20f, curve.Evaluate(5f));
        Assert.Equal(0f, curve.Evaluate(-1f));
    }

    [Fact]
    public void Degenerate_curves_are_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(3f));
        // NaN compares false with every key time, so it needs a defined answer: the first key's
        // value, 10.
        Assert.Equal(10f, Ramp.Evaluate(float.NaN));
    }

    [Fact]
    public void An_added_key_takes_its_place_in_time()
    {
        var curve = AnimationCurve.Linear((0f, 0f), (2f, 2f));

        int index = curve.AddKey(new Keyframe(1f, 5f, 0f, 0f));

        Assert.Equal(1, index);
        Assert.Equal(3, curve.length);
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Non_finite_keys_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(0f, float.NaN)));
        Assert.Throws<ArgumentException>(() => AnimationCurve.Linear((float.PositiveInfinity, 1f)));
    }
}
