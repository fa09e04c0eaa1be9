/*
 * Checks ray casts and sphere overlaps against a small scene that the constructor builds. xUnit
 * makes a new instance of the class for each test case, so a test may move, disable or deactivate
 * these objects without disturbing the next one. Most queries run without a step first, which
 * means they must pick up colliders and transform changes made since the last step or query.
 * Expected distances follow from two surfaces on the −z axis, the box face 2 units from the origin
 * and the sphere 5.5 units away.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Phys = Ragline.Engine.Physics.Physics;

namespace Ragline.Engine.Tests.Physics;

public sealed class QueryTests : PhysicsScene
{
    /// <summary>
    /// Has no Rigidbody, so a hit on it reports a null rigidbody and the collider's own transform.
    /// </summary>
    private readonly BoxCollider near;
    private readonly Rigidbody farBody;
    private readonly SphereCollider far;

    /// <summary>
    /// The two objects sit on different layers, 3 and 4, so a mask such as 1 &lt;&lt; 4 can pick
    /// out the sphere although the box stands in front of it.
    /// </summary>
    public QueryTests()
    {
        // along −z from the origin: a static box face at z = −2, a dynamic sphere surface at z = −5.5
        var a = new GameObject("Near", new Vector3(0f, 0f, -2.5f)) { layer = 3 };
        near = a.AddComponent<BoxCollider>();
        var b = new GameObject("Far", new Vector3(0f, 0f, -6f)) { layer = 4 };
        far = b.AddComponent<SphereCollider>();
        farBody = b.AddComponent<Rigidbody>();
        // Without this the sphere would fall during the tests that step, and the expected centre
        // at z = −6 would no longer hold.
        farBody.useGravity = false;
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_with_point_normal_and_distance()
    {
        Assert.True(Phys.Raycast(Vector3.Zero, new Vector3(0f, 0f, -3f), out var hit)); // direction need not be unit
        Assert.Same(near, hit.collider);
        Assert.Equal(2f, hit.distance, 4);
        Assert.Equal(-2f, hit.point.Z, 4);
        Assert.Equal(1f, hit.normal.Z, 4);
        Assert.Null(hit.rigidbody);
        Assert.Same(near.transform, hit.transform);
    }

    /// <summary>
    /// The distances bracket the two surfaces: 1.9 stops short of the box at 2, while 5 stops short
    /// of the sphere at 5.5 and 5.6 reaches it. The rows for the sphere use mask 1 &lt;&lt; 4,
    /// since otherwise the box would answer first.
    /// </summary>
    public static TheoryData<string, float, int, string?> Cases => new()
    {
        { "nearest", 100f, Phys.AllLayers, "Near" },
        { "mask skips the nearest", 100f, 1 << 4, "Far" },
        { "mask excludes both", 100f, 1 << 7, null },
        { "too short for the far one", 5f, 1 << 4, null },
        { "just reaches the far one", 5.6f, 1 << 4, "Far" },
        { "too short for anything", 1.9f, Phys.AllLayers, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Layer_mask_and_max_distance_decide_what_a_ray_hits(string because, float maxDistance, int mask, string? expected)
    {
        bool ok = Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, maxDistance, mask);
        // Compares hit or miss with whether a name is expected, and passes the row's text as the
        // failure message. It must come before the name check, which reads hit.collider and so
        // needs a hit.
        Assert.True(ok == (expected != null), because);
        if (expected != null) Assert.Equal(expected, hit.collider.name);
    }

    [Fact]
    public void A_ray_skips_disabled_colliders_and_colliders_it_starts_in()
    {
        near.enabled = false;
        Assert.True(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Same(far, hit.collider);
        Assert.Same(farBody, hit.rigidbody);
        Assert.Same(farBody.transform, hit.transform);
        // Near has to be enabled again here, or the next ray would pass it for being disabled and
        // prove nothing about starting inside a collider.
        near.enabled = true;
        Assert.True(Phys.Raycast(new Vector3(0f, 0f, -2.5f), -Vector3.UnitZ, out hit)); // starts inside Near
        Assert.Same(far, hit.collider);
        // From z = −2.5 to the sphere surface at z = −5.5 is 3 units, measured from the ray's
        // start and not from the box's far face.
        Assert.Equal(3f, hit.distance, 3);
    }

    [Fact]
    public void Ray_all_reports_every_hit_nearest_first()
    {
        var hits = Phys.RaycastAll(Vector3.Zero, -Vector3.UnitZ);
        Assert.Equal(new[] { "Near", "Far" }, hits.Select(h => h.collider.name));
        Assert.Equal(2f, hits[0].distance, 3);
        Assert.Equal(5.5f, hits[1].distance, 3);
        var one = new RaycastHit[1];
        // Two colliders lie on the ray but the buffer holds one, so the count stops at the
        // buffer's length and the slot must go to the nearest hit.
        Assert.Equal(1, Phys.RaycastNonAlloc(Vector3.Zero, -Vector3.UnitZ, one));
        Assert.Same(near, one[0].collider);
        Assert.Empty(Phys.RaycastAll(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void A_ray_sees_a_body_moved_this_frame_and_where_the_body_moved_to()
    {
        // Moves the body through its transform to the other side of the origin and casts without a
        // step, so the hit at 6 − 0.5 = 5.5 shows that the query itself took in the new pose.
        farBody.transform.position = new Vector3(0f, 0f, 6f);
        Assert.True(Phys.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(far, hit.collider);
        Assert.Equal(5.5f, hit.distance, 3);
    }

    // each change comes between two rays of the same frame, with no step between: the second ray must see it
    public static TheoryData<string, string?> ChangesBetweenRays => new()
    {
        { "the scenery deactivated", "Far" },
        { "the scenery's parent deactivated", "Far" },
        { "the scenery put under an inactive object", "Far" },
        { "the scenery's parent moved off the ray", "Far" },
        { "the body's object deactivated behind deactivated scenery", null },
        { "the scenery's inactive parent reactivated", "Near" },
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenRays))]
    public void A_ray_sees_what_game_code_changed_since_the_last_ray(string change, string? expected)
    {
        var holder = new GameObject("Holder");
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        // The holder is at the origin with no rotation or scale, so Near stays where it was and
        // changes to the holder reach it only through the hierarchy.
        near.transform.SetParent(holder.transform);
        // This case has to begin inactive before the first ray, so that Near is absent from that
        // query and must come back for the second.
        if (change == "the scenery's inactive parent reactivated") holder.SetActive(false);
        // The result is discarded. The ray is there so that the world has already answered once
        // with the old state, which makes a stale answer possible in the second ray.
        Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out _);

        switch (change)
        {
            case "the scenery deactivated": near.gameObject.SetActive(false); break;
            case "the scenery's parent deactivated": holder.SetActive(false); break;
            case "the scenery put under an inactive object": near.transform.SetParent(shelf.transform); break;
            // Carries Near up by 5, so its box spans y from 4.5 to 5.5 and the ray along y = 0
            // passes below it.
            case "the scenery's parent moved off the ray": holder.transform.position = new Vector3(0f, 5f, 0f); break;
            // Near must go too, because it would otherwise still be hit and the missing sphere
            // would not show.
            case "the body's object deactivated behind deactivated scenery":
                near.gameObject.SetActive(false);
                farBody.gameObject.SetActive(false);
                break;
            case "the scenery's inactive parent reactivated": holder.SetActive(true); break;
        }

        bool any = Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit);
        // A miss is turned into null, so one comparison covers both the rows that name a collider
        // and the row that expects none.
        Assert.Equal(expected, any ? hit.collider!.name : null);
    }

    [Fact]
    public void Degenerate_rays_hit_nothing()
    {
        // Three inputs that must give a plain miss and no exception: a zero direction that cannot
        // be normalized, a NaN origin, and a negative maximum distance. The last two point at
        // Near, which a valid ray would hit.
        Assert.False(Phys.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Phys.Raycast(new Vector3(float.NaN, 0f, 0f), -Vector3.UnitZ, out _));
        Assert.False(Phys.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, -1f));
    }

    [Fact]
    public void Sphere_overlap_finds_exactly_the_colliders_it_touches()
    {
        var corner = new GameObject("Corner", new Vector3(0f, 2.1f, 2.1f));
        corner.AddComponent<SphereCollider>().radius = 0.5f; // 2.47 away: the bounding boxes overlap, the shapes do not
        var inside = new GameObject("Inside", new Vector3(0f, 0.5f, 0.5f));
        inside.AddComponent<BoxCollider>().size = new Vector3(0.2f);
        var touching = new GameObject("Touching", new Vector3(0f, 0f, 1.9f)) { layer = 5 };
        touching.AddComponent<CapsuleCollider>().radius = 0.3f; // surface at z = 1.6
        var off = new GameObject("Off", new Vector3(0f, 0f, 1.5f));
        off.AddComponent<SphereCollider>().radius = 0.2f;
        off.GetComponent<Collider>()!.enabled = false;

        var found = Phys.OverlapSphere(Vector3.Zero, 2.2f).Select(c => c.name).OrderBy(n => n).ToArray();
        // Near counts because its face at z = −2 is within 2.2, and Inside counts though it lies
        // wholly within the sphere. Off would reach to 1.3 but is disabled. Names are sorted
        // first, as this test is about membership and not order.
        Assert.Equal(new[] { "Inside", "Near", "Touching" }, found);
        Assert.Equal(new[] { "Touching" }, Phys.OverlapSphere(Vector3.Zero, 2.2f, 1 << 5).Select(c => c.name));

        var buffer = new Collider[2];
        // Three colliders match and the buffer holds two, so the returned count is capped at 2.
        Assert.Equal(2, Phys.OverlapSphereNonAlloc(Vector3.Zero, 2.2f, buffer));
        Assert.True(Phys.CheckSphere(new Vector3(0f, 0f, -6f), 0.1f));
        Assert.False(Phys.CheckSphere(new Vector3(0f, 5f, 5f), 0.1f));
    }

    [Fact]
    public void Overlaps_and_ray_hits_come_in_one_order_whatever_shape_the_tree_has()
    {
        // a ring of colliders around the origin, and two boxes sharing the face a ray meets at z = 3
        for (int i = 0; i < 12; i++)
        {
            // Spaces the twelve spheres 30 degrees apart in the x = 0 plane; i = 3, for example,
            // gives a quarter turn and the position (0, 1.5, 0).
            float a = i * MathF.Tau / 12f;
            var go = new GameObject($"Ring {i}", new Vector3(0f, MathF.Sin(a), MathF.Cos(a)) * 1.5f);
            go.AddComponent<SphereCollider>().radius = 0.2f;
        }
        foreach (string name in new[] { "Twin A", "Twin B" })
        {
            var go = new GameObject(name, new Vector3(0f, 0f, 3.5f));
            go.AddComponent<BoxCollider>();
        }
        // Joins the names from four queries into one string without sorting, so a change of order
        // alone makes the strings differ. The four-slot buffer is smaller than the number of
        // overlaps, which also tests that the same colliders are kept when the result is cut
        // short.
        string Answers()
        {
            var overlap = Phys.OverlapSphere(Vector3.Zero, 2f).Select(c => c.name);
            var few = new Collider[4];
            int n = Phys.OverlapSphereNonAlloc(Vector3.Zero, 2f, few);
            // The ray first meets Ring 0 at about z = 1.33 and then both twins at exactly 3, so
            // distance alone cannot decide which twin comes first.
            var rays = Phys.RaycastAll(new Vector3(0f, 0.1f, 0f), Vector3.UnitZ).Select(h => h.collider.name);
            var nearest = new RaycastHit[1];
            Phys.RaycastNonAlloc(new Vector3(0f, 0.1f, 0f), Vector3.UnitZ, nearest);
            return string.Join(",", overlap) + " | " + string.Join(",", few.Take(n).Select(c => c.name))
                + " | " + string.Join(",", rays) + " | " + nearest[0].collider.name;
        }

        Step();
        string first = Answers();
        Assert.Contains("Twin A,Twin B", first);
        for (int seed = 1; seed <= 6; seed++)
        {
            var shuffle = new Random(seed);
            // Reshapes the broad-phase tree from a seeded random source while the colliders stay
            // put, so the answers must not depend on the order in which the tree is walked.
            PhysicsWorld.Current.Jitter.DynamicTree.Optimize(shuffle.NextDouble, 1, 1f, false);
            Assert.Equal(first, Answers());
        }
    }

    [Fact]
    public void Overlap_and_bounds_follow_a_sleeping_body()
    {
        // With gravity off the body is idle and falls asleep within 150 steps; the assertion
        // guards that precondition for the queries below.
        Step(150);
        Assert.True(farBody.IsSleeping());
        var hits = Phys.OverlapSphere(new Vector3(0f, 0f, -6f), 0.1f);
        Assert.Equal(new[] { far }, hits);
        var b = far.bounds;
        Assert.Equal(new Vector3(0f, 0f, -6f), b.center);
        // The sphere's radius is 0.5, so its bounds are 1 wide.
        Assert.Equal(1f, b.size.Z, 4);
    }

    [Fact]
    public void A_single_collider_can_be_ray_cast()
    {
        // Near lies on this ray at distance 2, yet the answer is 5.5, because the cast is made
        // against this one collider only.
        Assert.True(far.Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out var hit, 10f));
        Assert.Equal(5.5f, hit.distance, 3);
        Assert.False(far.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 10f));
    }
}
