/*
 * Checks MathUtil's angle, stepping and rotation helpers with fixed inputs and known results. Most
 * cases sit at awkward places: half turns, wrap-around, zero vectors and opposite directions. The
 * angle helpers under test work in degrees except PlaneAngle, whose radians are converted before
 * comparing.
 */
using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.Tests.Core;

public sealed class MathUtilTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(-90f)]
    [InlineData(135f)]
    [InlineData(-170f)]
    [InlineData(180f)]
    public void The_plane_angle_is_the_same_for_both_signs_of_a_rotation(float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
        var negated = new Quaternion(-q.X, -q.Y, -q.Z, -q.W); // the same rotation

        float a = MathUtil.PlaneAngle(q);
        float b = MathUtil.PlaneAngle(negated);

        Assert.InRange(a, -MathF.PI, MathF.PI);
        Assert.InRange(b, -MathF.PI, MathF.PI);
        // Compared through DeltaAngle because 180 and -180 are the same direction: a plain
        // difference would be 360, while the wrapped one is 0.
        Assert.Equal(0f, MathUtil.DeltaAngle(degrees, a * MathUtil.Rad2Deg), 3);
        Assert.Equal(0f, MathUtil.DeltaAngle(a * MathUtil.Rad2Deg, b * MathUtil.Rad2Deg), 3);
    }

    /// <summary>
    /// The difference is wrapped by whole turns into the range above -180 up to 180: from 350 to 10
    /// it is -340, plus 360 gives 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(10f, 0f, -10f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)] // the half turn is always +180
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 30f, 30f)]
    public void DeltaAngle_gives_the_shortest_signed_turn(float from, float to, float expected)
    {
        Assert.Equal(expected, MathUtil.DeltaAngle(from, to), 3);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f, 180f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)] // a zero vector has no angle
    public void Angle_is_unsigned_and_ignores_length(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, MathUtil.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    [Fact]
    public void SignedAngle_takes_its_sign_from_the_axis()
    {
        // Z cross Y is -X, so the turn counts as positive about -X and negative about X.
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX), 3);
        Assert.Equal(-90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX), 3);
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, -10f, 3f, -3f)]
    [InlineData(9f, 10f, 3f, 10f)] // never overshoots
    public void MoveTowards_steps_at_most_the_given_amount(float current, float target, float step, float expected)
    {
        // Compared exactly, without a tolerance: 9 plus 3 would pass 10, so the target itself must
        // come back.
        Assert.Equal(expected, MathUtil.MoveTowards(current, target, step));
    }

    [Fact]
    public void FromToRotation_turns_one_direction_onto_another_even_when_opposite()
    {
        // For the opposite pairs the cross product is zero and gives no rotation axis, so they
        // need a case of their own. The last pair is not of unit length, hence the normalizing
        // below.
        foreach (var (from, to) in new[] { (Vector3.UnitY, Vector3.UnitZ), (Vector3.UnitY, -Vector3.UnitY), (Vector3.UnitX, -Vector3.UnitX), (new Vector3(0f, 1f, 1f), new Vector3(0f, -2f, 1f)) })
        {
            var q = MathUtil.FromToRotation(from, to);
            var turned = Vector3.Transform(Vector3.Normalize(from), q);
            Assert.True(Vector3.Distance(Vector3.Normalize(to), turned) < 1e-4f, $"{from} -> {to} gave {turned}");
        }
    }
}
