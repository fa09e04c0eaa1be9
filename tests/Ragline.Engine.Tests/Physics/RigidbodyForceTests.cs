/*
 * Checks how forces, torques, explosions, speed limits, drag and kinematic moves change a body's
 * velocity and pose. Bodies come from the scene helpers, and a test then applies its input,
 * usually advances the world with Step, and compares the result with a value worked out by hand. H
 * is the step length of 1/60 s. The main distinction is timing: Force and Acceleration act during
 * the next step, whereas Impulse and VelocityChange alter the velocity as soon as they are called,
 * so several tests read it without stepping.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Phys = Ragline.Engine.Physics.Physics;

namespace Ragline.Engine.Tests.Physics;

public sealed class RigidbodyForceTests : PhysicsScene
{
    // mass 2, vector (0, 0, 10): what the z velocity must be after one 1/60 s step
    public static TheoryData<ForceMode, float> OneStepVelocity => new()
    {
        { ForceMode.Force, 10f / 2f * H },
        { ForceMode.Acceleration, 10f * H },
        { ForceMode.Impulse, 10f / 2f },
        { ForceMode.VelocityChange, 10f },
    };

    [Theory]
    [MemberData(nameof(OneStepVelocity))]
    public void Each_force_mode_gives_its_velocity_after_one_step_and_no_more(ForceMode mode, float expected)
    {
        var rb = FreeBody(mass: 2f);
        rb.AddForce(new Vector3(0f, 0f, 10f), mode);
        Step();
        Assert.Equal(expected, rb.velocity.Z);
        Assert.Equal(0f, rb.velocity.Y);
        // Nothing is added before this second step, so an unchanged velocity shows that the force
        // was used up and also that a body has no drag unless it is set.
        Step();
        Assert.Equal(expected, rb.velocity.Z); // continuous forces last one step only
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Immediate_modes_change_the_velocity_at_once(ForceMode mode, float expected)
    {
        var rb = FreeBody(mass: 2f);
        rb.AddForce(new Vector3(0f, 0f, 10f), mode);
        // Read with no step between, so the change must come from the call itself; the impulse of
        // 10 on mass 2 gives 5.
        Assert.Equal(expected, rb.velocity.Z);
    }

    [Fact]
    public void Forces_added_over_several_frames_before_a_step_add_up()
    {
        var rb = FreeBody(mass: 2f);
        rb.AddForce(new Vector3(0f, 0f, 4f), ForceMode.Acceleration);
        // The second call must add to the first and not replace it: (4 + 6) / 60 is about 0.167,
        // while the last call alone would give 0.1.
        rb.AddForce(new Vector3(0f, 0f, 6f), ForceMode.Acceleration);
        Step();
        Assert.Equal(10f * H, rb.velocity.Z, 6);
    }

    [Fact]
    public void A_sleeping_body_wakes_for_a_continuous_force()
    {
        var rb = FreeBody();
        Step(150);
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(0f, 0f, 3f), ForceMode.Acceleration);
        Step();
        Assert.False(rb.IsSleeping());
        // The value is that of a full step, 3 / 60 = 0.05, so the step in which the body wakes
        // must already apply the force.
        Assert.Equal(3f * H, rb.velocity.Z, 6);
    }

    [Fact]
    public void Gravity_pulls_unless_switched_off()
    {
        var falling = Ball(new Vector3(0f, 10f, 0f));
        var floating = Ball(new Vector3(0f, 10f, 3f));
        floating.useGravity = false;
        Step(60);
        // Sixty steps make one second, so the speed should be near 9.81. The window, about −10.0
        // to −9.5, leaves room for the way the step integrates.
        Assert.InRange(falling.velocity.Y, -9.81f * 1.02f, -9.81f * 0.97f);
        Assert.Equal(Vector3.Zero, floating.velocity);
        Assert.Equal(10f, floating.position.Y);
    }

    [Fact]
    public void Changing_gravity_acts_on_the_running_world()
    {
        var rb = Ball(new Vector3(0f, 10f, 0f));
        // Set after the body exists, so the new value must reach a world that is already set up.
        // After one second at 2 units/s² the z velocity is close to −2.
        Phys.gravity = new Vector3(0f, 0f, -2f);
        Step(60);
        Assert.Equal(0f, rb.velocity.Y, 5);
        Assert.InRange(rb.velocity.Z, -2.05f, -1.9f);
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Acceleration)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void A_kinematic_body_ignores_forces_and_torques(ForceMode mode)
    {
        var rb = FreeBody();
        rb.isKinematic = true;
        rb.AddForce(new Vector3(0f, 5f, 5f), mode);
        rb.AddTorque(new Vector3(5f, 0f, 0f), mode);
        rb.AddExplosionForce(100f, rb.position + Vector3.UnitZ, 5f, 0f, mode);
        // Stepping matters for Force and Acceleration, which have no effect before a step and
        // would pass trivially without one.
        Step(3);
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.Equal(Vector3.Zero, rb.position);
    }

    [Fact]
    public void Torque_turns_a_box_by_its_inertia_and_acceleration_ignores_it()
    {
        // unit box of mass 2: I = m (1 + 1) / 12 = 1/3 about x
        var a = FreeBody(mass: 2f);
        // Placed 5 units away so that the two unit boxes cannot touch and disturb each other's
        // spin.
        var b = FreeBody(mass: 2f, position: new Vector3(0f, 0f, 5f));
        a.AddTorque(new Vector3(1f, 0f, 0f));
        b.AddTorque(new Vector3(1f, 0f, 0f), ForceMode.Acceleration);
        Step();
        // A torque of 1 over an inertia of 1/3 gives 3 rad/s², so 0.05 rad/s after a step. In
        // Acceleration mode the vector is already the angular acceleration, which leaves 1/60 for
        // the other box.
        Assert.Equal(3f * H, a.angularVelocity.X, 4);
        Assert.Equal(1f * H, b.angularVelocity.X, 5);
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(20f)]
    public void Angular_speed_is_clamped_to_the_maximum(float max)
    {
        var rb = FreeBody();
        rb.maxAngularVelocity = max;
        // Over one step this would give more than 16,000 rad/s, far above either limit. The later
        // VelocityChange covers the other route, where the spin is changed at once and not during
        // the step.
        rb.AddTorque(new Vector3(1_000_000f, 0f, 0f), ForceMode.Acceleration);
        Step();
        Assert.Equal(max, rb.angularVelocity.Length(), 3);
        rb.AddTorque(new Vector3(500f, 0f, 0f), ForceMode.VelocityChange);
        Step();
        Assert.Equal(max, rb.angularVelocity.Length(), 3);
    }

    [Theory]
    [InlineData(false)] // made after the world has stepped
    [InlineData(true)] // asleep in the steps before
    public void The_angular_speed_limit_holds_inside_the_step_also_for_a_body_that_just_joined_the_awake_ones(bool sleptFirst)
    {
        var other = FreeBody(position: new Vector3(0f, 0f, 5f));
        other.AddTorque(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange); // keeps an awake body in every step
        Step();
        var rb = FreeBody();
        // Both rows bring the body among the awake ones after the world has been running, once as
        // a new body and once by waking it.
        if (sleptFirst)
        {
            Step(150);
            Assert.True(rb.IsSleeping());
        }

        rb.AddTorque(new Vector3(1_000_000f, 0f, 0f), ForceMode.Acceleration);
        Step();

        // clamped in every substep it turns at most max · h; clamped only after the step it spins far past that
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(rb.rotation.W), 0f, 1f));
        // W is the cosine of half the angle, so twice its arc cosine is the angle turned. With the
        // default limit of 7 that may be at most 7 / 60, about 0.117 rad, plus 1 % slack. The
        // final speed alone would not show an overshoot within the step.
        Assert.InRange(turned, 0f, rb.maxAngularVelocity * H * 1.01f);
    }

    [Fact]
    public void A_linear_speed_limit_caps_impulses_and_is_off_by_default()
    {
        var free = FreeBody();
        Assert.True(float.IsPositiveInfinity(free.maxLinearVelocity));
        var rb = FreeBody();
        rb.useGravity = false;
        rb.maxLinearVelocity = 5f;
        // On a body of mass 1 this asks for 100 units/s, and the limit must cut it to 5 by the end
        // of the step.
        rb.AddForce(new Vector3(0f, 0f, 100f), ForceMode.Impulse);
        Step();
        Assert.Equal(5f, rb.velocity.Length(), 3);
        Assert.Equal(0f, rb.velocity.X);
    }

    [Fact]
    public void The_default_angular_speed_limit_is_seven()
    {
        Assert.Equal(7f, FreeBody().maxAngularVelocity);
    }

    [Fact]
    public void Drag_divides_the_velocity_by_one_plus_drag_times_step()
    {
        var rb = FreeBody();
        rb.drag = 3f;
        rb.AddForce(new Vector3(0f, 0f, 10f), ForceMode.VelocityChange);
        Step();
        // With drag 3 the divisor is 1 + 3 / 60 = 1.05, so 10 drops to about 9.524 in one step.
        Assert.Equal(10f / (1f + 3f * H), rb.velocity.Z, 4);
    }

    [Fact]
    public void A_force_off_the_centre_also_turns_the_body()
    {
        var rb = FreeBody();
        // The impulse acts one unit above the centre. The linear velocity still changes by the
        // full impulse over the mass, and the lever arm adds spin on top.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), rb.position + Vector3.UnitY, ForceMode.Impulse);
        Assert.Equal(1f, rb.velocity.Z, 5);
        Assert.True(rb.angularVelocity.X > 0.5f, $"spin {rb.angularVelocity}"); // (0,1,0) × (0,0,1) = +x
    }

    [Fact]
    public void A_relative_force_follows_the_body_rotation()
    {
        var rb = FreeBody();
        rb.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // local +z now points to world −y
        rb.AddRelativeForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        // VelocityChange lets the direction be read without a step, before any motion could alter
        // the rotation.
        Assert.Equal(-1f, rb.velocity.Y, 5);
        Assert.Equal(0f, rb.velocity.Z, 5);
    }

    [Fact]
    public void Plane_locked_bodies_stay_exactly_in_the_plane_under_out_of_plane_pushes()
    {
        Floor();
        var locked = Box(new Vector3(0f, 2f, 0f));
        var free = Box(new Vector3(0f, 2f, 6f));
        // Boxes from the helper are plane-locked by default, so the lock is lifted on this one to
        // serve as a control that gets the same pushes.
        free.planeLocked = false;
        foreach (var rb in new[] { locked, free })
        {
            rb.AddForce(new Vector3(3f, 1f, 1f), ForceMode.Impulse);
            rb.AddTorque(new Vector3(2f, 4f, -3f), ForceMode.VelocityChange);
        }
        for (int i = 0; i < 120; i++)
        {
            foreach (var rb in new[] { locked, free })
            {
                rb.AddForceAtPosition(new Vector3(5f, 0f, 1f), rb.position + new Vector3(0.3f, 0.4f, 0.2f));
                rb.AddExplosionForce(20f, rb.position + new Vector3(0.5f, -0.5f, 0.3f), 3f, 1f);
            }
            Step();
            // Compared with exactly zero and after each step, because a tolerance or a single
            // check at the end could hide a slow drift out of the plane. Zero Y and Z in the
            // rotation mean the box has turned about x alone.
            Assert.Equal(0f, locked.position.X);
            Assert.Equal(0f, locked.transform.position.X);
            Assert.Equal(0f, locked.velocity.X);
            Assert.Equal(0f, locked.rotation.Y);
            Assert.Equal(0f, locked.rotation.Z);
        }
        // Without this check the test would also pass if the pushes had no sideways effect on any
        // box.
        Assert.True(MathF.Abs(free.position.X) > 0.5f, $"the unlocked box should have left the plane: {free.position}");
    }

    [Fact]
    public void Explosion_pushes_away_from_the_centre_with_linear_fall_off()
    {
        var near = FreeBody(position: new Vector3(0f, 0f, 1f));
        var mid = FreeBody(position: new Vector3(0f, 2f, 0f));
        var far = FreeBody(position: new Vector3(0f, 0f, -4f));
        // The strength falls linearly to zero at radius 3: 20 at distance 1, 10 at distance 2, and
        // nothing for the body at distance 4. No step is needed, as the mode is Impulse.
        foreach (var rb in new[] { near, mid, far }) rb.AddExplosionForce(30f, Vector3.Zero, 3f, 0f, ForceMode.Impulse);
        Assert.Equal(new Vector3(0f, 0f, 30f * (1f - 1f / 3f)), near.velocity);
        Assert.Equal(30f * (1f - 2f / 3f), mid.velocity.Y, 5);
        Assert.Equal(0f, mid.velocity.Z, 5);
        Assert.Equal(Vector3.Zero, far.velocity);
    }

    [Fact]
    public void Explosion_upward_modifier_lifts_and_radius_zero_means_no_fall_off()
    {
        var lifted = FreeBody(position: new Vector3(0f, 0f, 2f));
        // The upward modifier of 1 lowers the point the push comes from, which tilts the direction
        // upwards, but it does not enter the fall-off.
        lifted.AddExplosionForce(10f, Vector3.Zero, 4f, 1f, ForceMode.VelocityChange);
        var v = lifted.velocity;
        Assert.Equal(10f * 0.5f, v.Length(), 4);             // fall-off by the true distance (2 of 4)
        Assert.Equal(0.5f, v.Y / v.Z, 4);                      // direction from (0, −1, 0) to (0, 0, 2)

        var anywhere = FreeBody(position: new Vector3(0f, 0f, 50f));
        // At 50 units the body still gets the full 10, so a zero radius must be handled before any
        // division by it.
        anywhere.AddExplosionForce(10f, Vector3.Zero, 0f, 0f, ForceMode.VelocityChange);
        Assert.Equal(10f, anywhere.velocity.Z, 4);
    }

    [Fact]
    public void Non_finite_input_is_ignored_and_nothing_becomes_NaN()
    {
        Floor();
        var rb = Box(new Vector3(0f, 1f, 0f));
        // Each bad vector has one non-finite component, and in the torque the other two are
        // finite, so checking a single component would not be enough.
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.AddForce(new Vector3(0f, float.PositiveInfinity, 0f), ForceMode.Impulse);
        rb.AddTorque(new Vector3(float.NaN, 1f, 1f), ForceMode.VelocityChange);
        rb.velocity = new Vector3(0f, float.NaN, 0f);
        rb.mass = 0f; // clamped to a tiny positive mass
        // Long enough for the box to drop half a unit and meet the floor, so the contact solver
        // also runs with the tiny mass.
        Step(30);
        Assert.True(MathUtil.IsFinite(rb.position) && MathUtil.IsFinite(rb.velocity) && MathUtil.IsFinite(rb.angularVelocity));
    }

    [Fact]
    public void Point_velocity_includes_the_spin()
    {
        var rb = FreeBody();
        rb.angularVelocity = new Vector3(2f, 0f, 0f);
        rb.velocity = new Vector3(0f, 0f, 1f);
        // ω × r = (2,0,0) × (0,1,0) = (0,0,2)
        Assert.Equal(new Vector3(0f, 0f, 3f), rb.GetPointVelocity(rb.position + Vector3.UnitY));
        Assert.Equal(rb.position, rb.worldCenterOfMass);
    }

    [Fact]
    public void Kinematic_move_position_carries_the_body_there_in_one_step_then_stops()
    {
        var rb = FreeBody();
        rb.isKinematic = true;
        rb.MovePosition(new Vector3(0f, 1f, 2f));
        Step();
        Assert.Equal(1f, rb.position.Y, 4);
        Assert.Equal(2f, rb.position.Z, 4);
        // No new target is given, so the body must stay put with zero velocity and not coast on at
        // the speed that carried it there.
        Step();
        Assert.Equal(2f, rb.position.Z, 4);
        Assert.Equal(Vector3.Zero, rb.velocity);

        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        Step();
        Assert.Equal(0.5f, MathUtil.PlaneAngle(rb.rotation), 3);
    }

    [Fact]
    public void A_kinematic_platform_moved_by_move_position_carries_a_box()
    {
        var plat = new GameObject("Platform", new Vector3(0f, 0f, 0f));
        plat.AddComponent<BoxCollider>().size = new Vector3(2f, 0.5f, 4f);
        var prb = plat.AddComponent<Rigidbody>();
        prb.isKinematic = true;
        var box = Box(new Vector3(0f, 0.75f, 0f), size: 0.5f);
        box.GetComponent<BoxCollider>()!.friction = 1f;
        // Lets the box drop onto the platform, whose top is at y = 0.25, and settle at 0.5 before
        // the platform starts to move.
        Step(30);
        for (int i = 1; i <= 60; i++)
        {
            // Targets 0.02 apart amount to 1.2 units/s and end at z = 1.2. Friction can drag the
            // box along only if the move gives the platform a velocity; a plain teleport would
            // slide out from under it.
            prb.MovePosition(new Vector3(0f, 0f, i * 0.02f));
            Step();
        }
        Assert.Equal(1.2f, prb.position.Z, 3);
        Assert.InRange(box.position.Z - prb.position.Z, -0.1f, 0.1f);
        Assert.InRange(box.position.Y, 0.45f, 0.55f);
    }
}
