/*
 * Checks when collision callbacks fire and what they carry, by running small scenes with the
 * inherited builders and reading the log a ContactRecorder keeps. A test builds bodies, attaches
 * recorders before the first contact can form, calls Step to run fixed steps of 1/60 s, then
 * asserts on the recorded events. Step drives the physics, the physics calls the recorder, and the
 * recorder can pass the callback on to a test's own handler. Starting heights and step counts
 * belong together: too few steps and a box has not landed, settled or fallen clear when the
 * assertion runs.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Engine.Tests.Physics;

public sealed class ContactCallbackTests : PhysicsScene
{
    [Fact]
    public void A_resting_box_gets_enter_once_then_stay_every_step_then_exit_when_lifted()
    {
        // The box is 1 m high and centred at 0.6, so it starts 0.1 m above the floor and lands
        // after roughly 9 of the 40 steps.
        var floor = Floor();
        var box = Box(new Vector3(0f, 0.6f, 0f));
        box.jitterBody!.DeactivationTime = TimeSpan.MaxValue; // keep it awake so every step is a stay
        var rec = box.gameObject.AddComponent<ContactRecorder>();
        Step(40);
        Assert.Equal(1, rec.Count("enter", "Floor"));
        var enter = rec.Events.First(e => e.Kind == "enter");
        int stays = rec.Events.Count(e => e.Kind == "stay");
        // One stay is due for each step after the enter: an enter at step 10 with the count at 40
        // means exactly 30 stays.
        Assert.Equal(PhysicsWorld.Current.StepCount - enter.Step, stays);
        // Skipping the leading enter leaves only stays, which rules out a flicker of exit and
        // enter while the box settles.
        Assert.True(rec.Events.SkipWhile(e => e.Kind == "enter").All(e => e.Kind == "stay"));

        // The jump puts the box's underside at 4.5 m, and two steps of falling cover under a
        // centimetre, so no new contact can follow the exit.
        box.transform.position = new Vector3(0f, 5f, 0f);
        Step(2);
        Assert.Equal(1, rec.Count("exit", "Floor"));
        Assert.Equal("exit", rec.Events.Last().Kind);
        Assert.Equal(0, PhysicsWorld.Current.ContactPairCount);
        Assert.NotNull(floor);
    }

    [Fact]
    public void Stay_stops_once_both_sides_sleep_and_no_exit_is_sent()
    {
        Floor();
        var box = Box(new Vector3(0f, 0.6f, 0f));
        var rec = box.gameObject.AddComponent<ContactRecorder>();
        // About 3.3 s, long enough for the box to land and fall asleep, which the next assertion
        // confirms before the stays are counted.
        Step(200);
        Assert.True(box.IsSleeping());
        int stays = rec.Count("stay");
        Step(20);
        Assert.Equal(stays, rec.Count("stay"));
        Assert.Equal(0, rec.Count("exit"));
        // The pair outlives the sleep, so waking resumes with a stay and not with a second enter.
        box.WakeUp();
        Step();
        Assert.Equal(stays + 1, rec.Count("stay"));
    }

    [Fact]
    public void A_dropped_box_reports_contact_points_normals_and_impact_velocity_from_both_sides()
    {
        var floor = Floor();
        var floorRec = floor.gameObject.AddComponent<ContactRecorder>();
        // The underside starts 2 m up and needs about 0.64 s, or 38 steps, to land; the rest of
        // the 90 steps let it settle for the impulse check.
        var box = Box(new Vector3(0f, 2.5f, 0f), mass: 3f);
        var rec = box.gameObject.AddComponent<ContactRecorder>();
        Step(90);

        var e = rec.Events.First(x => x.Kind == "enter");
        Assert.Same(floor, e.OtherCollider);
        // The floor has a collider but no Rigidbody, so the other side can only be identified by
        // its collider and object.
        Assert.Null(e.OtherBody);
        Assert.Equal("Floor", e.OtherObject);
        Assert.Same(box.GetComponent<Collider>(), e.ThisCollider);
        Assert.InRange(e.Points.Length, 1, 4);
        foreach (var p in e.Points)
        {
            Assert.Equal(1f, p.normal.Y, 3);              // from the floor toward the box
            Assert.InRange(p.point.Y, -0.1f, 0.1f);         // on the floor's top face
            Assert.InRange(MathF.Abs(p.point.Z), 0f, 0.51f); // under the box
            Assert.InRange(p.separation, -0.1f, 0.05f);
            Assert.Same(floor, p.otherCollider);
        }
        // fell about 2 m: impact speed √(2 g h) ≈ 6.3 m/s; the floor moves up relative to the box
        Assert.InRange(e.RelativeVelocity.Y, 5.5f, 7f);
        Assert.InRange(MathF.Abs(e.RelativeVelocity.Z), 0f, 0.01f);

        // The floor's recorder sees the same contact mirrored: the other side is now the box, and
        // both normal and relative velocity change sign.
        var f = floorRec.Events.First(x => x.Kind == "enter");
        Assert.Same(box, f.OtherBody);
        Assert.Equal("Box", f.OtherObject);
        Assert.All(f.Points, p => Assert.Equal(-1f, p.normal.Y, 3));
        Assert.Equal(-e.RelativeVelocity.Y, f.RelativeVelocity.Y, 3);

        // resting: the floor's impulse per step carries the weight, m·g·h
        var rest = rec.Events.Last(x => x.Kind == "stay");
        // 3 kg × 9.81 / 60 is about 0.49 N·s per step, with 20 % allowed either way. The last stay
        // is used because the landing itself carries a much larger impulse.
        Assert.InRange(rest.Impulse.Y, 3f * 9.81f * H * 0.8f, 3f * 9.81f * H * 1.2f);
    }

    [Fact]
    public void Disabling_the_floor_drops_the_resting_box_with_an_exit()
    {
        var floor = Floor();
        var box = Box(new Vector3(0f, 0.6f, 0f));
        var rec = box.gameObject.AddComponent<ContactRecorder>();
        Step(200);
        Assert.True(box.IsSleeping());
        float restY = box.position.Y;

        // The box is asleep here, so it falls only if losing its support wakes it. In the next 30
        // steps it drops about 1.2 m, well past the 0.5 m asked for.
        floor.enabled = false;
        Step(30);
        Assert.Equal(1, rec.Count("exit", "Floor"));
        Assert.True(box.position.Y < restY - 0.5f, $"box should fall: {box.position.Y}");

        // After a full second the box is nearly 5 m down, while the floor's underside is at -1, so
        // enabling the floor again must not produce a second enter.
        Step(30);
        floor.enabled = true; // the box has fallen clear of the floor by now
        Step(5);
        Assert.Equal(1, rec.Count("enter", "Floor"));
        Assert.Equal(1, rec.Count("exit", "Floor"));
    }

    [Fact]
    public void Disabling_the_box_collider_or_its_object_also_ends_the_contact()
    {
        Floor();
        var a = Box(new Vector3(0f, 0.6f, 0f), name: "A");
        var b = Box(new Vector3(0f, 0.6f, 3f), name: "B");
        var recA = a.gameObject.AddComponent<ContactRecorder>();
        var recB = b.gameObject.AddComponent<ContactRecorder>();
        Step(60);
        // A loses its collider component, while B keeps its collider and has collision detection
        // turned off on the body. Half a second of falling takes both from 0.5 to about -0.7.
        a.GetComponent<Collider>()!.enabled = false;
        b.detectCollisions = false;
        Step(30);
        Assert.Equal(1, recA.Count("exit"));
        Assert.Equal(1, recB.Count("exit"));
        Assert.True(a.position.Y < -0.5f && b.position.Y < -0.5f);
    }

    [Fact]
    public void A_compound_body_tells_behaviours_on_the_collider_object_and_on_the_body_object()
    {
        Floor();
        var root = new GameObject("Body", new Vector3(0f, 2f, 0f));
        var rb = root.AddComponent<Rigidbody>();
        // Foot has a collider but no Rigidbody of its own, so its collider attaches to the one on
        // Body, and one contact has to reach recorders on two objects.
        var foot = new GameObject("Foot", root.transform);
        foot.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        foot.AddComponent<SphereCollider>().radius = 0.2f;
        var onBody = root.AddComponent<ContactRecorder>();
        var onFoot = foot.AddComponent<ContactRecorder>();
        Step(90);
        Assert.Same(rb, foot.GetComponent<Collider>()!.attachedRigidbody);
        Assert.Equal(1, onBody.Count("enter", "Floor"));
        Assert.Equal(1, onFoot.Count("enter", "Floor"));
        Assert.InRange(rb.position.Y, 0.65f, 0.75f); // sphere of 0.2 under a pivot 0.5 above it
    }

    [Fact]
    public void Two_bodies_hear_each_other_with_their_rigid_bodies()
    {
        // Without gravity the unit boxes start with a 2 m gap, which B closes at 5 m/s in 0.4 s,
        // or 24 steps.
        var a = FreeBody(position: new Vector3(0f, 0f, 0f));
        a.gameObject.name = "A";
        var b = FreeBody(position: new Vector3(0f, 0f, 3f));
        b.gameObject.name = "B";
        var recA = a.gameObject.AddComponent<ContactRecorder>();
        var recB = b.gameObject.AddComponent<ContactRecorder>();
        b.velocity = new Vector3(0f, 0f, -5f);
        Step(60);
        var ea = recA.Events.First(e => e.Kind == "enter");
        var eb = recB.Events.First(e => e.Kind == "enter");
        Assert.Same(b, ea.OtherBody);
        Assert.Same(a, eb.OtherBody);
        // Relative velocity is the other body's minus one's own: A sees -5 - 0 = -5 and B sees 0 -
        // (-5) = 5.
        Assert.Equal(-5f, ea.RelativeVelocity.Z, 2); // B comes at A along −z
        Assert.Equal(5f, eb.RelativeVelocity.Z, 2);
        Assert.Equal(-1f, ea.Points[0].normal.Z, 3); // seen from A: away from B (at +z) toward A
        Assert.Equal(1f, eb.Points[0].normal.Z, 3);
    }

    [Fact]
    public void Destroying_and_creating_things_inside_callbacks_is_safe()
    {
        Floor();
        var bullet = Ball(new Vector3(0f, 3f, 0f), name: "Bullet");
        var target = Box(new Vector3(0f, 0.6f, 0f), name: "Target");
        var targetRec = target.gameObject.AddComponent<ContactRecorder>();
        var rec = bullet.gameObject.AddComponent<ContactRecorder>();
        Rigidbody? spawned = null;
        rec.OnContact = (c, kind) =>
        {
            // Only the hit on Target triggers the changes below, which destroy, create, join and
            // push bodies while callbacks are still being delivered.
            if (kind != "enter" || c.gameObject.name != "Target") return;
            EngineObject.DestroyImmediate(bullet.gameObject);
            spawned = Box(new Vector3(0f, 4f, 0f), name: "Spawned");
            var j = spawned.gameObject.AddComponent<HingeJoint>();
            j.connectedBody = c.rigidbody;
            c.rigidbody!.AddExplosionForce(5f, Vector3.Zero, 3f, 1f, ForceMode.Impulse);
        };
        targetRec.OnContact = (c, kind) =>
        {
            if (kind == "enter" && c.gameObject.name == "Floor") c.collider.friction = 0.9f;
        };
        Step(120);
        // The local still holds its reference, so this passes only because a destroyed engine
        // object compares equal to null.
        Assert.True(bullet == null);
        Assert.NotNull(spawned);
        Assert.True(MathUtil.IsFinite(spawned!.position) && MathUtil.IsFinite(target.position));
        Assert.Equal(1, targetRec.Count("exit", "Bullet")); // the destroyed side's partner still hears it end
    }

    [Fact]
    public void Destroying_the_other_body_from_its_own_callback_and_reusing_pairs_stays_consistent()
    {
        Floor();
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            // Boxes 1 m high at a spacing of 1.1 m start with 0.1 m gaps, so the stack closes up
            // and forms several contacts before B1 goes.
            var b = Box(new Vector3(0f, 0.6f + i * 1.1f, 0f), name: $"B{i}");
            var rec = b.gameObject.AddComponent<ContactRecorder>();
            rec.OnContact = (c, kind) =>
            {
                // B0 and B2 can both touch B1, so its destruction may be requested more than once.
                // The null check skips contacts with the floor, which has no body.
                if (kind == "stay" && c.rigidbody != null && c.rigidbody.name == "B1") EngineObject.Destroy(c.rigidbody.gameObject);
            };
            boxes.Add(b);
        }
        Step(240);
        Assert.True(boxes[1] == null);
        Assert.All(boxes.Where(b => b != null), b => Assert.True(MathUtil.IsFinite(b.position)));
        // The top box starts at 6.1 m, so a height above 7 would mean the stack was thrown apart,
        // and one below 0 that a box sank through the floor.
        Assert.All(boxes.Where(b => b != null), b => Assert.InRange(b.position.Y, 0f, 7f));
    }

    [Fact]
    public void Freezing_a_resting_box_ends_its_floor_contact_and_another_pair_reusing_the_arbiter_is_not_confused_with_it()
    {
        Floor();
        var frozen = Box(new Vector3(0f, 0.6f, 0f), name: "Frozen");
        var recFrozen = frozen.gameObject.AddComponent<ContactRecorder>();
        Step(30);
        // Falling is created only now so that its contact begins after Frozen's has been dropped,
        // which is when an arbiter could be reused.
        var falling = Box(new Vector3(0f, 0.6f, 3f), name: "Falling");
        var recFalling = falling.gameObject.AddComponent<ContactRecorder>();
        frozen.isKinematic = true; // the world drops the kinematic-static contact without an end event
        Step(30);
        Assert.Equal(1, recFrozen.Count("exit", "Floor"));
        Assert.Equal("exit", recFrozen.Events.Last().Kind);
        Assert.Equal(1, recFalling.Count("enter", "Floor"));
        // Falling's own contact points lie around z 2.5 to 3.5 and Frozen's around -0.5 to 0.5, so
        // mixed-up pairs would show here.
        Assert.All(recFalling.Events, e => Assert.InRange(e.Points[0].point.Z, 2.4f, 3.6f));

        frozen.isKinematic = false;
        Step(30);
        Assert.Equal(2, recFrozen.Count("enter", "Floor"));
        Assert.InRange(frozen.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Contacts_that_begin_in_the_same_step_are_reported_in_a_fixed_order()
    {
        // a slab lands on a row of balls at once: whatever order the world found them in, the enters come in the
        // order the colliders were made, so a seeded match replays the same hits
        var slab = Box(new Vector3(0f, 0.9f, 0f), size: 1f, mass: 5f, name: "Slab");
        // The slab becomes 0.2 m thick and 12 m long, with its underside at 0.8, 0.3 m above the
        // tops of the balls.
        slab.transform.localScale = new Vector3(1f, 0.2f, 12f);
        var rec = slab.gameObject.AddComponent<ContactRecorder>();
        var names = new List<string>();
        // The scrambled sequence makes creation order differ from order along z, so sorting by
        // position could not pass the test.
        foreach (int i in new[] { 3, 0, 5, 1, 4, 2 })
        {
            var ball = Ball(new Vector3(0f, 0.25f, -5f + 2f * i), name: "Ball " + i);
            ball.isKinematic = true;
            names.Add(ball.name);
        }
        Step(60);
        var enters = rec.Events.Where(e => e.Kind == "enter").ToList();
        Assert.Equal(6, enters.Count);
        // The order means something only if all six enters fall in the same step, so that is
        // checked first.
        Assert.Single(enters.Select(e => e.Step).Distinct());
        Assert.Equal(names, enters.Select(e => e.Other));
    }
}
