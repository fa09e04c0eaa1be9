/*
 * Checks that body poses and object transforms stay in step in both directions. After a step the
 * simulated pose is written to the transform, and a transform changed by game code, directly or
 * through a parent, moves the body or scenery collider. The two must not be confused, since a
 * write-back mistaken for a move would keep waking the body. Other tests cover scaling,
 * deactivation, the order in which components are added, and objects created from a prefab.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Phys = Ragline.Engine.Physics.Physics;

namespace Ragline.Engine.Tests.Physics;

public sealed class TransformSyncTests : PhysicsScene
{
    [Fact]
    public void The_body_pose_is_written_back_to_the_transform_after_each_step()
    {
        var rb = Ball(new Vector3(0f, 5f, 0f));
        // Gives the body some spin, as the rotation comparison would say little if both sides
        // stayed at identity.
        rb.angularVelocity = new Vector3(2f, 0f, 0f);
        Step(10);
        Assert.Equal(rb.position, rb.transform.position);
        Assert.Equal(rb.rotation, rb.transform.rotation);
        Assert.True(rb.transform.position.Y < 5f);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body_and_keeps_its_velocity()
    {
        var rb = FreeBody();
        rb.velocity = new Vector3(0f, 0f, 1f);
        Step();
        rb.transform.position = new Vector3(0f, 3f, -4f);
        Assert.Equal(new Vector3(0f, 3f, -4f), rb.position); // read straight after the move
        Step();
        Assert.Equal(3f, rb.position.Y, 5);
        // The step starts from the new place with the old velocity, so the body moves on by 1 / 60
        // to about −3.983.
        Assert.Equal(-4f + H, rb.position.Z, 4);
        Assert.Equal(1f, rb.velocity.Z, 5);
        Assert.Equal(rb.position, rb.transform.position);
    }

    [Fact]
    public void Moving_a_parent_object_teleports_the_bodies_under_it()
    {
        var root = new GameObject("Stickman");
        var a = FreeBody(position: new Vector3(0f, 1f, 0f));
        var b = FreeBody(position: new Vector3(0f, 2f, 0f));
        a.transform.SetParent(root.transform);
        // Puts one body under another, so the root's move reaches b through a. It must count once:
        // 2 + 10 = 12 in y, the same shift that a gets.
        b.transform.SetParent(a.transform);
        Step();
        root.transform.position = new Vector3(0f, 10f, 5f);
        Step();
        Assert.Equal(new Vector3(0f, 11f, 5f), a.position);
        Assert.Equal(new Vector3(0f, 12f, 5f), b.position);
    }

    [Fact]
    public void Nested_bodies_end_up_at_their_own_poses_in_world_space()
    {
        Floor();
        var parent = Box(new Vector3(0f, 3f, 0f), size: 0.5f, name: "Parent");
        var child = Box(new Vector3(0f, 5f, 2f), size: 0.5f, name: "Child");
        // Writing the parent's pose also moves the child's transform, so the child's own pose has
        // to win in the end, whatever the parent does.
        child.transform.SetParent(parent.transform);
        parent.velocity = new Vector3(0f, 0f, 1f);
        child.angularVelocity = new Vector3(3f, 0f, 0f);
        Step(40);
        Assert.True(Vector3.Distance(parent.position, parent.transform.position) < 1e-4f);
        Assert.True(Vector3.Distance(child.position, child.transform.position) < 1e-4f);
        // The absolute value is needed because a quaternion and its negative stand for the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(child.rotation, child.transform.rotation)) > 0.99999f);
    }

    [Fact]
    public void A_box_resting_under_an_odd_parent_transform_goes_to_sleep()
    {
        // rounding through the parent must not look like a teleport (a teleport wakes the body every step)
        var root = new GameObject("Map", new Vector3(0.1f, 3.3333f, 7.77f));
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        root.transform.localScale = new Vector3(1.1f, 0.9f, 1.3f);
        var floor = Floor();
        floor.transform.position = new Vector3(0f, -0.5f, 7.77f);
        var box = Box(new Vector3(0f, 0.6f, 7.77f));
        // The box's world pose now passes through a rotated, unevenly scaled parent and back,
        // which does not return exactly the same numbers.
        box.transform.SetParent(root.transform);
        // Four seconds, enough to drop the last 0.1 onto the floor, settle and fall asleep if
        // nothing keeps waking the box.
        Step(240);
        Assert.True(box.IsSleeping());
    }

    [Fact]
    public void Scenery_follows_its_transform()
    {
        var floor = Floor();
        var box = Box(new Vector3(0f, 0.6f, 0f));
        Step(30);
        floor.transform.position = new Vector3(0f, -3.5f, 0f); // floor top now at −3
        Step(60);
        // The box has to fall the 3 units the floor moved down and rest half its height above the
        // new top, at −2.5.
        Assert.InRange(box.position.Y, -2.55f, -2.45f);
        // Cast at z = 5, clear of the box, so it meets the floor and shows that queries use the
        // moved collider too.
        Assert.True(Phys.Raycast(new Vector3(0f, 0f, 5f), -Vector3.UnitY, out var hit));
        Assert.Equal(-3f, hit.point.Y, 3);
    }

    [Fact]
    public void Scaling_the_transform_scales_the_collider()
    {
        var floor = Floor();
        var box = Box(new Vector3(0f, 2f, 0f));
        box.transform.localScale = new Vector3(2f, 2f, 2f);
        Step(90);
        // Doubled in size, the unit box has a half height of 1 and rests with its centre there; a
        // collider left unscaled would settle at 0.5.
        Assert.InRange(box.position.Y, 0.95f, 1.05f);
        Assert.Equal(2f, box.GetComponent<Collider>()!.bounds.size.Y, 2);
        Assert.NotNull(floor);
    }

    [Fact]
    public void Deactivating_an_object_takes_its_body_out_and_reactivating_puts_it_back_where_its_transform_is()
    {
        Floor();
        var box = Box(new Vector3(0f, 3f, 0f));
        var other = Box(new Vector3(0f, 0.6f, 0f), name: "Other");
        Step(5);
        box.gameObject.SetActive(false);
        Step(120);
        // The five steps before took it down by only about 0.04, so a body that was still
        // simulated over the next 120 steps would be far below this range.
        Assert.InRange(box.position.Y, 2.9f, 3f); // frozen in place
        // The ray may well hit the other box or the floor; only a hit on the deactivated box
        // fails.
        Assert.False(Phys.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit) && hit.collider.gameObject == box.gameObject);
        // Moved while inactive, so on reactivation the body must start from the transform and not
        // from the pose it had when it was taken out.
        box.transform.position = new Vector3(0f, 5f, 0f);
        box.gameObject.SetActive(true);
        Step();
        Assert.InRange(box.position.Y, 4.9f, 5f);
        Step(120);
        // The other box rests on the floor with its top at y = 1, which puts this one's centre at
        // 1.5.
        Assert.InRange(box.position.Y, 1.45f, 1.6f); // landed on the other box
        Assert.NotNull(other);
    }

    [Fact]
    public void A_collider_added_before_or_after_the_body_belongs_to_it()
    {
        var a = new GameObject("A", new Vector3(0f, 5f, 0f));
        a.AddComponent<SphereCollider>();
        var ra = a.AddComponent<Rigidbody>();
        var b = new GameObject("B", new Vector3(0f, 5f, 3f));
        var rbB = b.AddComponent<Rigidbody>();
        var cb = b.AddComponent<SphereCollider>();
        Assert.Same(ra, a.GetComponent<Collider>()!.attachedRigidbody);
        Assert.Same(rbB, cb.attachedRigidbody);
        Assert.Single(rbB.attachedColliders);

        // Removes the body and leaves the collider on its object, which has to stay in the world
        // as static scenery and still answer rays.
        EngineObject.DestroyImmediate(rbB);
        Step();
        Assert.Null(cb.attachedRigidbody); // scenery now
        Assert.True(Phys.Raycast(new Vector3(0f, 10f, 3f), -Vector3.UnitY, out var hit));
        Assert.Same(cb, hit.collider);
    }

    [Fact]
    public void A_template_built_at_the_origin_and_then_placed_simulates_where_it_was_placed()
    {
        // The factory builds the crate at the origin, body included, and the placement comes
        // afterwards, so the body must follow the object to its new position.
        var prefab = new Prefab("Crate", () =>
        {
            var go = new GameObject("Crate");
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().mass = 5f;
            return go;
        });
        Floor();
        var crate = prefab.Instantiate(new Vector3(0f, 4f, 2f), Quaternion.Identity);
        var rb = crate.GetComponent<Rigidbody>()!;
        // Read before any step, so the body must already report the placed position and not the
        // origin it was built at.
        Assert.Equal(4f, rb.position.Y);
        Step(120);
        Assert.InRange(rb.position.Y, 0.45f, 0.55f);
        Assert.Equal(2f, rb.position.Z, 3);
    }
}
