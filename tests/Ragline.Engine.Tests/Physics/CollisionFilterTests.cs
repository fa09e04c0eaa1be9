/*
 * Steps small physics scenes and checks which pairs of bodies are allowed to collide, judging
 * mostly by where the boxes end up. The filters covered are layers, collision groups, joints,
 * triggers and the rule for bodies created inside each other. Floor, Box, FreeBody and Step come
 * from the PhysicsScene base class. Boxes are one unit high and the floor's top is at zero, so a
 * box resting on it has its centre near 0.5, one resting on another box near 1.5, and one that
 * fell through is below zero.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Phys = Ragline.Engine.Physics.Physics;

namespace Ragline.Engine.Tests.Physics;

public sealed class CollisionFilterTests : PhysicsScene
{
    /// <summary>
    /// Two free unit boxes, the second <paramref name="overlap"/> deep in the first and moving at
    /// <paramref name="speed"/> towards it (a negative overlap is a gap it closes first). Boxes made inside each other
    /// must not be shoved apart; a shallow overlap and a collision made by motion, however deep its first step lands,
    /// push as before.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, false)]
    [InlineData(0.2f, 0f, false)]
    [InlineData(0.1f, 0.5f, false)]
    [InlineData(0.045f, 0f, true)]
    [InlineData(-0.3f, 40f, true)]
    [InlineData(-0.02f, 3f, true)]
    public void Bodies_made_inside_each_other_pass_through_until_apart_while_bodies_that_met_by_moving_collide(float overlap, float speed, bool pushed)
    {
        var a = FreeBody(position: Vector3.Zero);
        // The boxes are one unit long, so the distance between centres is 1 - overlap: 0.5 gives
        // 0.5, half a box deep, and -0.3 gives 1.3, a gap of 0.3. Going by the rows, an overlap of
        // 0.045 still pushes and one of 0.1 does not.
        var b = FreeBody(position: new Vector3(0f, 0f, 1f - overlap));
        b.velocity = new Vector3(0f, 0f, -speed);
        Step(10);
        float moved = MathF.Abs(a.position.Z);
        if (pushed)
        {
            Assert.True(moved > 0.005f, $"the first box moved {moved:F4}: it was not pushed");
        }
        else
        {
            // Position and velocity are both checked, since a shove in the last step could show in
            // the velocity before the box has moved far.
            Assert.True(moved < 0.001f && a.velocity.Length() < 0.01f, $"the first box was shoved {moved:F3} to {a.velocity.Length():F2} units/s");
        }
    }

    [Fact]
    public void A_pair_let_through_collides_again_once_apart()
    {
        var a = FreeBody(position: Vector3.Zero);
        var b = FreeBody(position: new Vector3(0f, 0f, 0.5f));
        Step(5);
        // Moving the second box away and stepping twice lets the simulation see the pair apart,
        // which ends the exemption. Only then is it sent back, with a gap of 3 - 1 = 2 units to
        // close.
        b.position = new Vector3(0f, 0f, 3f);
        Step(2);
        b.velocity = new Vector3(0f, 0f, -3f);
        Step(90);
        // A hit sets the first box moving too, so the test compares the two positions instead of
        // using fixed ones.
        Assert.True(b.position.Z > a.position.Z + 0.9f, $"the boxes passed through each other: {a.position.Z:F2} / {b.position.Z:F2}");
    }

    [Fact]
    public void A_box_on_a_layer_masked_against_the_floor_falls_through_while_its_neighbour_rests()
    {
        Floor(layer: 10);
        var masked = Box(new Vector3(0f, 1f, 0f), layer: 8);
        var normal = Box(new Vector3(0f, 1f, 3f), layer: 9);
        Phys.IgnoreLayerCollision(8, 10);
        // The layers are passed in the opposite order to the call above, because the matrix must
        // be symmetric.
        Assert.True(Phys.GetIgnoreLayerCollision(10, 8));
        Assert.False(Phys.GetIgnoreLayerCollision(9, 10));
        Step(90);
        Assert.True(masked.position.Y < -2f, $"masked box at {masked.position.Y}");
        Assert.InRange(normal.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Ignoring_layers_at_runtime_drops_a_resting_box_and_restoring_them_catches_the_next()
    {
        Floor(layer: 3);
        var box = Box(new Vector3(0f, 0.6f, 0f), layer: 4);
        var rec = box.gameObject.AddComponent<ContactRecorder>();
        // The box is left to fall asleep first. A sleeping body is not simulated, so changing the
        // matrix has to wake it, or it would hang in the air with its old contact.
        Step(200);
        Assert.True(box.IsSleeping());
        Phys.IgnoreLayerCollision(3, 4);
        Step(60);
        Assert.True(box.position.Y < -2f);
        Assert.Equal(1, rec.Count("exit"));

        // Passing false turns the collision back on. The first box is already below the floor, so
        // a second one shows that the pair collides again.
        Phys.IgnoreLayerCollision(3, 4, false);
        var second = Box(new Vector3(0f, 1f, 2f), layer: 4);
        Step(60);
        Assert.InRange(second.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Changing_the_game_object_layer_refilters_its_colliders()
    {
        Floor(layer: 0);
        Phys.IgnoreLayerCollision(0, 12);
        var box = Box(new Vector3(0f, 0.6f, 0f), layer: 0);
        Step(200);
        Assert.True(box.IsSleeping());
        // The layer is set on the game object, not on the collider, and must reach the collider of
        // a sleeping box and wake it.
        box.gameObject.layer = 12;
        Step(60);
        Assert.True(box.position.Y < -2f);
    }

    [Fact]
    public void A_layer_that_ignores_itself_lets_its_own_bodies_pass_through_each_other()
    {
        Floor();
        Phys.IgnoreLayerCollision(7, 7);
        var lower = Box(new Vector3(0f, 0.5f, 0f), layer: 7);
        var upper = Box(new Vector3(0f, 1.5f, 0f), layer: 7);
        Step(90);
        // Both boxes end at the same height in the same place, which is possible only if layer 7
        // ignores itself while still colliding with the floor.
        Assert.InRange(upper.position.Y, 0.45f, 0.55f); // sank into the lower box and rests on the floor
        Assert.InRange(lower.position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Group 0 means no group, so two bodies that both have 0 still collide. The upper box starts
    /// 0.1 above the lower one and ends near 1.5 if they collide, or near 0.5 if it passes through.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 6, false)]
    [InlineData(0, 0, false)]
    public void Bodies_of_one_collision_group_never_collide(int groupA, int groupB, bool passThrough)
    {
        Floor();
        var lower = Box(new Vector3(0f, 0.5f, 0f));
        var upper = Box(new Vector3(0f, 1.6f, 0f));
        lower.collisionGroup = groupA;
        upper.collisionGroup = groupB;
        Step(90);
        if (passThrough) Assert.InRange(upper.position.Y, 0.45f, 0.55f);
        else Assert.InRange(upper.position.Y, 1.4f, 1.6f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Bodies_joined_by_a_joint_collide_only_when_the_joint_allows_it(bool enableCollision, int expectedEnters)
    {
        var a = FreeBody(position: new Vector3(0f, 0f, 0f));
        // overlapping a little: bodies made deep inside each other pass through each other whatever the joint says
        var b = FreeBody(position: new Vector3(0f, 0f, 0.97f));
        var rec = a.gameObject.AddComponent<ContactRecorder>();
        var joint = b.gameObject.AddComponent<HingeJoint>();
        joint.connectedBody = a;
        joint.enableCollision = enableCollision;
        Step(10);
        // The boxes stay in touch for all ten steps, yet a lasting contact reports a single enter.
        Assert.Equal(expectedEnters, rec.Count("enter"));
    }

    [Fact]
    public void A_trigger_collider_pushes_nothing_and_is_still_found_by_queries()
    {
        var zone = Floor();
        zone.isTrigger = true;
        var box = Box(new Vector3(0f, 1f, 0f));
        Step(60);
        Assert.True(box.position.Y < -1f);
        // The ray goes down at z = 3, clear of the box that fell at z = 0, so only the trigger
        // zone can be hit.
        Assert.True(Phys.Raycast(new Vector3(0f, 5f, 3f), -Vector3.UnitY, out var hit));
        Assert.Same(zone, hit.collider);
        Phys.queriesHitTriggers = false;
        Assert.False(Phys.Raycast(new Vector3(0f, 5f, 3f), -Vector3.UnitY, out _));
    }

    [Fact]
    public void Layer_masks_and_names()
    {
        Assert.Equal((1 << 3) | (1 << 9), LayerMask.GetMask(3, 9));
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        LayerMask.SetLayerName(20, "Stickman0");
        Assert.Equal(20, LayerMask.NameToLayer("Stickman0"));
        // An unknown name adds nothing to the mask. Were its -1 used as a shift, C# would take it
        // modulo 32 and set bit 31.
        Assert.Equal(1 << 20, LayerMask.GetMask("Stickman0", "NoSuchLayer"));
        LayerMask m = 1 << 20;
        Assert.True(m.Contains(20));
        Assert.False(m.Contains(21));
        // Layers index the bits of a 32-bit mask, so 31 is the highest and 32 is rejected.
        Assert.Throws<ArgumentOutOfRangeException>(() => Phys.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void The_layer_matrix_is_a_clean_slate_after_a_runtime_reset()
    {
        Phys.IgnoreLayerCollision(1, 2);
        Phys.gravity = Vector3.Zero;
        // The matrix and gravity are static, so without this reset one test's settings would reach
        // the next.
        Runtime.Reset();
        Assert.False(Phys.GetIgnoreLayerCollision(1, 2));
        Assert.Equal(Phys.DefaultGravity, Phys.gravity);
    }
}
