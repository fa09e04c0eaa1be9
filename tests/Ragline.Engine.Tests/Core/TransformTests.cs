/*
 * Checks the transform hierarchy and the rotation maths beneath it. Poses are stored relative to
 * the parent; world values are composed from them through every ancestor and cached, so a change
 * high in the tree must also refresh the descendants. Most hierarchy tests turn objects about the
 * x axis only, which lets angles simply add up and positions be worked out by hand. Later tests
 * cover Euler angles and look rotations, where different numbers can describe one rotation, so
 * those compare the rotation itself or the vectors it turns.
 */
using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.Tests.Core;

public sealed class TransformTests : RuntimeTest
{
    /// <summary>
    /// Default tolerance for positions and rotations; tests whose rounding errors grow larger pass
    /// their own.
    /// </summary>
    private const float Eps = 1e-4f;

    /// <summary>
    /// Positive angles take +y towards +z and +z towards −y: at 90°, (0, 1, 0) becomes (0, 0, 1)
    /// and (0, 0, 1) becomes (0, −1, 0). The hand-worked positions below rest on this.
    /// </summary>
    private static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);

    /// <summary>
    /// The comparison is strict, so a distance of NaN fails as well.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>Same rotation (q and −q are the same rotation).</summary>
    private static void SameRotation(Quaternion expected, Quaternion actual, float eps = Eps) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - eps, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_its_parent_position_rotation_and_scale()
    {
        var parent = new GameObject("parent", new Vector3(0f, 1f, 2f));
        parent.transform.rotation = AboutX(90f);
        parent.transform.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new Vector3(0f, 0f, 1f);
        child.transform.localRotation = AboutX(30f);

        // +z turned 90° about x points down (−y), doubled by the scale
        Near(new Vector3(0f, -1f, 2f), child.transform.position);
        SameRotation(AboutX(120f), child.transform.rotation);
        Near(new Vector3(2f, 2f, 2f), child.transform.lossyScale);

        parent.transform.position = new Vector3(0f, 5f, 5f);
        Near(new Vector3(0f, 3f, 5f), child.transform.position); // cached world values follow a moved parent

        child.transform.position = Vector3.Zero; // a world position is stored in the parent's frame
        // Worked backwards: the offset from the parent is (0, −5, −5), undoing its 90° turn gives
        // (0, −5, 5), and halving for its scale of 2 gives (0, −2.5, 2.5).
        Near(new Vector3(0f, -2.5f, 2.5f), child.transform.localPosition);
        Near(Vector3.Zero, child.transform.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetPositionAndRotation_lands_at_the_world_pose_and_moves_the_children_that_cached_theirs(bool parented)
    {
        var root = new GameObject("root", new Vector3(0f, 1f, 2f));
        root.transform.rotation = AboutX(90f);
        root.transform.localScale = new Vector3(2f, 2f, 2f);
        var part = parented ? new GameObject("part", root.transform) : new GameObject("part");
        var sprite = new GameObject("sprite", part.transform);
        sprite.transform.localPosition = new Vector3(0f, 0f, 1f);
        // Reading the position fills the cache. Without this read the test could pass even if the
        // move below failed to mark the children as out of date.
        _ = sprite.transform.position; // cached before the move

        var pos = new Vector3(0f, 3f, -1f);
        var rot = AboutX(-40f);
        // Both values are in world space, so in the parented case the root's turn, scale and
        // position must be taken out before they are stored.
        part.transform.SetPositionAndRotation(pos, rot);

        Near(pos, part.transform.position);
        SameRotation(rot, part.transform.rotation);
        // The part's own scale is 1, but under the root it inherits 2, which doubles the sprite's
        // distance from it.
        var scale = parented ? 2f : 1f;
        Near(pos + Vector3.Transform(new Vector3(0f, 0f, scale), rot), sprite.transform.position);
    }

    [Fact]
    public void Grandchildren_compose_through_every_level()
    {
        var a = new GameObject("a", new Vector3(0f, 0f, 1f));
        var b = new GameObject("b", a.transform);
        var c = new GameObject("c", b.transform);
        // In steps: b lands at (0, 0, 1) + (0, 1, 0) = (0, 1, 1), and c's local +y, turned to +z
        // by b, adds (0, 0, 1).
        b.transform.localPosition = new Vector3(0f, 1f, 0f);
        b.transform.localRotation = AboutX(90f);
        c.transform.localPosition = new Vector3(0f, 1f, 0f);

        // b's +y turned 90° about x is +z
        Near(new Vector3(0f, 1f, 2f), c.transform.position);

        // turning the root −90° about x swings the (0,1,1) offset to (0,1,−1)
        a.transform.rotation = AboutX(-90f);
        Near(new Vector3(0f, 1f, 0f), c.transform.position);
        // The root's −90° and b's +90° cancel, which leaves c without rotation.
        SameRotation(Quaternion.Identity, c.transform.rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_pose(bool worldPositionStays)
    {
        var parent = new GameObject("parent", new Vector3(0f, 3f, -2f));
        parent.transform.rotation = AboutX(45f);
        var child = new GameObject("child", new Vector3(0f, 1f, 1f));
        child.transform.rotation = AboutX(10f);

        // Keeping the world pose means rewriting the local one to suit the new parent. Keeping the
        // local pose makes the child jump: its 10° adds to the parent's 45°, giving 55° in the
        // world.
        child.transform.SetParent(parent.transform, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(0f, 1f, 1f), child.transform.position);
            SameRotation(AboutX(10f), child.transform.rotation);
        }
        else
        {
            Near(new Vector3(0f, 1f, 1f), child.transform.localPosition);
            SameRotation(AboutX(10f), child.transform.localRotation);
            Near(parent.transform.TransformPoint(new Vector3(0f, 1f, 1f)), child.transform.position);
            SameRotation(AboutX(55f), child.transform.rotation);
        }
        Assert.Same(parent.transform, child.transform.parent);
        Assert.Equal(1, parent.transform.childCount);

        // A null parent makes the child a root again, and the old parent's child count must drop
        // with it.
        child.transform.SetParent(null, true);
        Assert.Equal(0, parent.transform.childCount);
        Assert.Null(child.transform.parent);
    }

    public static TheoryData<Vector3> Points => new()
    {
        Vector3.Zero,
        new Vector3(1f, 2f, 3f),
        new Vector3(-4f, 0.5f, -7f),
        new Vector3(0f, -10f, 100f),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void TransformPoint_and_InverseTransformPoint_undo_each_other(Vector3 point)
    {
        var root = new GameObject("root", new Vector3(1f, -2f, 3f));
        root.transform.rotation = MathUtil.Euler(20f, 70f, -35f);
        // The scale differs per axis, so the order of scaling and turning matters: the inverse has
        // to undo the steps in reverse, at each level of the tree. The tolerance is wider below
        // because a point 100 units away magnifies rounding.
        root.transform.localScale = new Vector3(2f, 0.5f, 3f);
        var leaf = new GameObject("leaf", root.transform);
        leaf.transform.localPosition = new Vector3(0.5f, 1f, -1f);
        leaf.transform.localRotation = MathUtil.Euler(-60f, 10f, 5f);

        foreach (var t in new[] { root.transform, leaf.transform })
        {
            Near(point, t.InverseTransformPoint(t.TransformPoint(point)), 1e-3f);
            Near(point, t.TransformPoint(t.InverseTransformPoint(point)), 1e-3f);
        }
        // A local position is a point in the parent's space, so TransformPoint on the parent must
        // give the child's world position.
        Near(leaf.transform.position, root.transform.TransformPoint(leaf.transform.localPosition), 1e-4f);
    }

    [Fact]
    public void Parenting_cycles_are_rejected_and_leave_the_tree_as_it_was()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.transform);
        var c = new GameObject("c", b.transform);

        // An object can't go under itself, its child or a deeper descendant, whether through
        // SetParent or the parent property. The check must come before any link changes, or the
        // tree would be left half altered, which the assertions below would show.
        Assert.Throws<ArgumentException>(() => a.transform.SetParent(a.transform));
        Assert.Throws<ArgumentException>(() => a.transform.SetParent(b.transform));
        Assert.Throws<ArgumentException>(() => a.transform.parent = c.transform);

        Assert.Null(a.transform.parent);
        Assert.Same(a.transform, b.transform.parent);
        Assert.Same(b.transform, c.transform.parent);
        Assert.Same(a.transform, c.transform.root);
        Assert.True(c.transform.IsChildOf(a.transform));
        Assert.False(a.transform.IsChildOf(c.transform));
    }

    /// <summary>
    /// Every angle lies from 0 up to 360 and no pitch is at or past straight up or down, so the
    /// same numbers must come back: 330 returns as 330, not as −30.
    /// </summary>
    public static TheoryData<Vector3> EulerAngles => new()
    {
        new Vector3(0f, 0f, 0f),
        new Vector3(30f, 0f, 0f),
        new Vector3(0f, 45f, 0f),
        new Vector3(0f, 0f, 60f),
        new Vector3(10f, 20f, 30f),
        new Vector3(330f, 200f, 15f),
        new Vector3(80f, 300f, 350f),
    };

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void Euler_angles_survive_a_round_trip(Vector3 angles)
    {
        var go = new GameObject("a");

        go.transform.eulerAngles = angles;
        var back = go.transform.eulerAngles;

        Near(angles, back, 1e-2f);
        SameRotation(MathUtil.FromEulerDegrees(angles), MathUtil.FromEulerDegrees(back));
    }

    [Fact]
    public void Euler_angles_apply_roll_then_pitch_then_yaw()
    {
        // The order shows in the forward vector. Pitching first sends +z to −y, which the yaw
        // leaves alone; yawing first would send it to +x, which the pitch would leave there.
        var q = MathUtil.Euler(90f, 90f, 0f);

        // pitch 90 points forward down; the yaw then swings the right vector round to −z
        Near(new Vector3(0f, -1f, 0f), Vector3.Transform(Vector3.UnitZ, q));
        Near(new Vector3(0f, 0f, -1f), Vector3.Transform(Vector3.UnitX, q));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, 90f, 0f)));
        Near(new Vector3(-1f, 0f, 0f), Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0f, 0f, 180f)));
    }

    /// <summary>
    /// The numbers may change here, so only rotations are compared. (120, 10, 0) is the same turn
    /// as (60, 190, 180), and at a pitch of 90 only yaw minus roll counts, so (90, 30, 0) equals
    /// (90, 0, −30).
    /// </summary>
    [Theory]
    [InlineData(120f, 10f, 0f)]
    [InlineData(90f, 30f, 0f)] // pitch straight down: yaw and roll share one axis
    [InlineData(90f, 0f, 45f)]
    [InlineData(-90f, 20f, 70f)]
    [InlineData(89.9f, 40f, 10f)]
    public void Angles_beyond_or_at_the_pitch_limit_come_back_as_an_equal_rotation(float x, float y, float z)
    {
        var go = new GameObject("a");
        var angles = new Vector3(x, y, z);

        go.transform.eulerAngles = angles;

        SameRotation(MathUtil.FromEulerDegrees(angles), MathUtil.FromEulerDegrees(go.transform.eulerAngles));
    }

    public static TheoryData<Vector3> Directions => new()
    {
        Vector3.UnitZ,
        -Vector3.UnitZ,
        Vector3.UnitX,
        new Vector3(0f, 1f, -1f),
        new Vector3(3f, -2f, 1f),
        Vector3.UnitY, // parallel to up
        -Vector3.UnitY,
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void LookRotation_turns_forward_onto_the_direction(Vector3 direction)
    {
        var q = MathUtil.LookRotation(direction, Vector3.UnitY);
        var go = new GameObject("a");
        go.transform.forward = direction;

        // Some directions are longer than 1, such as (3, −2, 1), but a turned unit vector keeps
        // its length, so the expected value is normalised.
        var expected = Vector3.Normalize(direction);
        Near(expected, Vector3.Transform(Vector3.UnitZ, q));
        Near(expected, go.transform.forward);
        Assert.Equal(1f, q.Length(), 4);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(MathF.Abs(Vector3.Dot(up, expected)) < 1e-4f, "up stays square to forward");
        // Looking almost straight up or down leaves up nearly level, with no meaningful side, so
        // the sign is checked only for the other directions.
        if (MathF.Abs(expected.Y) < 0.99f) Assert.True(up.Y > 0f, "up stays on the side of world up");
    }

    [Fact]
    public void Looking_along_zero_gives_no_rotation()
    {
        // Zero has no direction and can't be normalised; the answer must be exactly the identity
        // instead of a quaternion full of NaN.
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void A_new_object_given_a_position_and_a_parent_sits_at_that_world_position()
    {
        var parent = new GameObject("parent", new Vector3(0f, 2f, 0f));
        // The position counts as a world position even though a parent is given: 1 in the world
        // under a parent at 2 is stored as a local −1.
        var child = new GameObject("child", new Vector3(0f, 1f, 0f), parent.transform);

        Near(new Vector3(0f, 1f, 0f), child.transform.position);
        Near(new Vector3(0f, -1f, 0f), child.transform.localPosition);
        Assert.Same(parent.transform, child.transform.parent);
    }
}
