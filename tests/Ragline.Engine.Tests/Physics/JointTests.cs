/*
 * Tests hinge, character, fixed, configurable and ball joints, and the constant force component,
 * by stepping small scenes and reading angles, positions and forces. A test creates bodies, adds
 * and configures joints, runs Step so the joint takes part in the simulation, then disturbs the
 * bodies and compares the result with a value worked out by hand. Many scenes turn gravity off or
 * use FreeBody so that only the joint and the applied push matter. A joint with no connected body
 * holds its body to the world.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Phys = Ragline.Engine.Physics.Physics;

namespace Ragline.Engine.Tests.Physics;

public sealed class JointTests : PhysicsScene
{
    /// <summary>Links of 0.8 m hanging from a world hinge at (0, 5, 0), each hinged to the one above at its top.</summary>
    private static List<HingeJoint> HingeChain(int links, bool useLimits, float limit = 30f)
    {
        var joints = new List<HingeJoint>();
        Rigidbody? above = null;
        for (int i = 0; i < links; i++)
        {
            // Link i is centred at 4.6 - 0.8i, so its top is at 5 - 0.8i: 5 for the first and 4.2
            // for the second, which is the bottom of the first.
            var go = new GameObject($"Link{i}", new Vector3(0f, 5f - 0.4f - i * 0.8f, 0f));
            go.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.8f, 0.2f);
            var rb = go.AddComponent<Rigidbody>();
            rb.collisionGroup = 1;
            var j = go.AddComponent<HingeJoint>();
            j.anchor = new Vector3(0f, 0.4f, 0f);
            // This is null for the first link, which therefore hangs from the world; later links
            // hang from the one made just before.
            j.connectedBody = above;
            j.useLimits = useLimits;
            j.limits = new JointLimits(-limit, limit);
            joints.Add(j);
            above = rb;
        }
        return joints;
    }

    [Fact]
    public void A_hinge_chain_swinging_under_gravity_keeps_its_limits_and_its_links_together()
    {
        var chain = HingeChain(4, useLimits: true);
        var last = chain[^1].GetComponent<Rigidbody>()!;
        Step();
        // A sideways kick of 10 m/s on the lowest link, strong enough to drive the hinges into
        // their 30° limits.
        last.AddForce(new Vector3(0f, 0f, 10f), ForceMode.VelocityChange);
        float worst = 0f;
        float gap = 0f;
        for (int s = 0; s < 240; s++)
        {
            Step();
            foreach (var j in chain) worst = MathF.Max(worst, MathF.Abs(j.angle));
            // Starts at 1 because link 0 has no link above it. The top of each link and the bottom
            // of the one above are the same hinge point, so their distance is the joint's error.
            for (int i = 1; i < chain.Count; i++)
            {
                var top = chain[i].transform.TransformPoint(new Vector3(0f, 0.4f, 0f));
                var bottomAbove = chain[i - 1].transform.TransformPoint(new Vector3(0f, -0.4f, 0f));
                gap = MathF.Max(gap, Vector3.Distance(top, bottomAbove));
            }
        }
        // The lower bound guards against a chain that hardly moved, which would meet the limit
        // without testing it.
        Assert.InRange(worst, 15f, 33f); // it swung and the limits held (they are a little soft)
        Assert.True(gap < 0.02f, $"links drifted apart by {gap}");
        // Compared without tolerance: the swing is in the YZ plane and must not leak into X at
        // all.
        Assert.Equal(0f, last.position.X);
        Assert.True(chain.All(j => MathUtil.IsFinite(j.transform.position)));
    }

    [Fact]
    public void Without_limits_the_same_push_bends_the_chain_further()
    {
        var chain = HingeChain(4, useLimits: false);
        var last = chain[^1].GetComponent<Rigidbody>()!;
        Step();
        last.AddForce(new Vector3(0f, 0f, 10f), ForceMode.VelocityChange);
        float worst = 0f;
        for (int s = 0; s < 240; s++)
        {
            Step();
            foreach (var j in chain) worst = MathF.Max(worst, MathF.Abs(j.angle));
        }
        // Well beyond the 33° allowed with limits, which shows that the limits and not the push
        // held the bend back in that case.
        Assert.True(worst > 45f, $"largest bend {worst}");
    }

    [Fact]
    public void Hinge_angle_and_velocity_grow_when_the_body_turns_positively_about_the_axis()
    {
        Phys.gravity = Vector3.Zero;
        var rb = FreeBody();
        var hinge = rb.gameObject.AddComponent<HingeJoint>();
        Step();
        rb.angularVelocity = new Vector3(1f, 0f, 0f);
        // At 1 rad/s, 18 steps turn the body 0.3 rad, about 17.2°, and the speed reads about 57.3°
        // per second. Both are compared in whole degrees, and FreeBody's zero angular drag keeps
        // the speed constant.
        Step(18); // 0.3 s
        Assert.Equal(0.3f * 180f / MathF.PI, hinge.angle, 0);
        Assert.Equal(180f / MathF.PI, hinge.velocity, 0);
        Assert.Equal(Vector3.Zero, hinge.connectedAnchor);
    }

    [Fact]
    public void A_hinge_motor_drives_toward_its_target_speed_and_a_spring_toward_its_target_angle()
    {
        Phys.gravity = Vector3.Zero;
        var motorBody = FreeBody();
        var motorHinge = motorBody.gameObject.AddComponent<HingeJoint>();
        motorHinge.useMotor = true;
        motorHinge.motor = new JointMotor(90f, 50f);
        // Placed 3 m away so that the two unit boxes cannot touch and disturb each other.
        var springBody = FreeBody(position: new Vector3(0f, 0f, 3f));
        var springHinge = springBody.gameObject.AddComponent<HingeJoint>();
        springHinge.useSpring = true;
        springHinge.spring = new JointSpring(20f, 2f, 30f);
        Step(120);
        Assert.Equal(90f, motorHinge.velocity, 0);
        Assert.InRange(springHinge.angle, 28f, 32f);

        // Changing the target on a live joint must take effect: the body has to swing about 50°
        // back, from 30 to -20.
        springHinge.spring = new JointSpring(20f, 2f, -20f);
        Step(180);
        Assert.InRange(springHinge.angle, -22f, -18f);
    }

    // constant torque 10 N·m against a ±10° limit: the soft limit gives way by τ / k radians
    [Theory]
    [InlineData(100f)]
    [InlineData(400f)]
    public void A_character_joint_twist_spring_lets_the_limit_give_way_by_torque_over_stiffness(float k)
    {
        Phys.gravity = Vector3.Zero;
        var rb = FreeBody();
        var joint = rb.gameObject.AddComponent<CharacterJoint>();
        joint.lowTwistLimit = new SoftJointLimit(-10f);
        joint.highTwistLimit = new SoftJointLimit(10f);
        joint.twistLimitSpring = new SoftJointLimitSpring(k, 5f);
        rb.gameObject.AddComponent<ConstantForce>().torque = new Vector3(10f, 0f, 0f);
        Step(300);
        // At rest the spring balances the torque. With k = 100 the limit gives 10 / 100 = 0.1 rad,
        // about 5.7°, so the angle is 15.7°; with k = 400 it gives 1.4°, so the angle is 11.4°.
        Assert.Equal(10f + 10f / k * 180f / MathF.PI, joint.twistAngle, 0);
    }

    [Fact]
    public void Changing_the_twist_spring_at_runtime_takes_effect()
    {
        Phys.gravity = Vector3.Zero;
        var rb = FreeBody();
        var joint = rb.gameObject.AddComponent<CharacterJoint>();
        joint.lowTwistLimit = new SoftJointLimit(-10f);
        joint.highTwistLimit = new SoftJointLimit(10f);
        joint.twistLimitSpring = new SoftJointLimitSpring(4f, 1f); // loose
        var push = rb.gameObject.AddComponent<ConstantForce>();
        push.torque = new Vector3(0.5f, 0f, 0f);
        Step(300);
        // Each angle is read before the next spring is set, because twistAngle follows the live
        // joint.
        float loose = joint.twistAngle;
        joint.twistLimitSpring = new SoftJointLimitSpring(40f, 5f); // stiff
        Step(300);
        float stiff = joint.twistAngle;
        // A default spring, with all its values zero, makes the limit a hard stop rather than one
        // without stiffness.
        joint.twistLimitSpring = default; // hard
        Step(120);
        // The loose spring yields 0.5 / 4 = 0.125 rad, about 7.2°, for 17.2° in all; the stiff one
        // yields a tenth of that, for about 10.7°.
        Assert.Equal(10f + 0.5f / 4f * 180f / MathF.PI, loose, 0);
        Assert.Equal(10f + 0.5f / 40f * 180f / MathF.PI, stiff, 0);
        Assert.InRange(joint.twistAngle, 9.5f, 10.3f);
    }

    /// <summary>
    /// Plane-lock changes made to the shin of a knee after it was built. A joint between two plane-locked bodies may
    /// leave its axis to the plane lock, so once either body can leave the plane the joint must be rebuilt to hold the
    /// axis itself, and back in the plane its limit must still hold.
    /// </summary>
    public static TheoryData<bool, bool[]> PlaneLockChanges => new()
    {
        { true, new[] { false } },
        { true, new[] { false, true } },
        { false, new[] { true } },
        { false, new[] { true, false } },
        { true, new[] { false, true, false } },
    };

    /// <summary>
    /// Each row gives the lock state the joint is built with and the changes made afterwards. The
    /// last change decides how the shin is loaded: the row true, then false, ends free to leave the
    /// plane, while true, then false and true, ends locked again.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlaneLockChanges))]
    public void A_character_joint_keeps_its_axis_and_limit_through_plane_lock_changes(bool builtLocked, bool[] changes)
    {
        Phys.gravity = Vector3.Zero;
        var thighGo = new GameObject("Thigh", new Vector3(0f, 1f, 0f));
        thighGo.AddComponent<CapsuleCollider>().height = 0.5f;
        var thigh = thighGo.AddComponent<Rigidbody>();
        thigh.isKinematic = true;
        var shinGo = new GameObject("Shin", new Vector3(0f, 0.5f, 0f));
        shinGo.AddComponent<CapsuleCollider>().height = 0.5f;
        var shin = shinGo.AddComponent<Rigidbody>();
        shin.planeLocked = builtLocked;
        var knee = shinGo.AddComponent<CharacterJoint>();
        knee.connectedBody = thigh;
        // The knee sits at y = 0.5 + 0.25 = 0.75, midway between the centres of thigh and shin.
        knee.anchor = new Vector3(0f, 0.25f, 0f);
        knee.lowTwistLimit = new SoftJointLimit(0f);
        knee.highTwistLimit = new SoftJointLimit(60f);
        knee.hardStopMargin = 0f;
        Step(2);
        // Stepping after each change lets the world act on every state in turn; without it only
        // the final one would be seen.
        foreach (bool locked in changes)
        {
            shin.planeLocked = locked;
            Step(2);
        }
        // bend the knee hard into its limit while (when free to) twisting it out of the plane
        for (int i = 0; i < 60; i++)
        {
            // The X part bends the knee towards its 60° limit, while the Y and Z parts try to tip
            // its axis over.
            shin.AddTorque(new Vector3(200f, 150f, 150f), ForceMode.Acceleration);
            Step();
        }
        // The shin's right vector starts along world X and is the hinge axis, so any angle between
        // the two is twist the joint failed to hold.
        float offAxis = MathUtil.Angle(shin.transform.right, Vector3.UnitX);
        Assert.True(offAxis < 5f, $"the knee's axis turned {offAxis:F1}° out of line");
        Assert.InRange(knee.twistAngle, 50f, 66f);
    }

    [Fact]
    public void A_knee_like_character_joint_bends_one_way_only()
    {
        var thighGo = new GameObject("Thigh", new Vector3(0f, 1f, 0f));
        thighGo.AddComponent<CapsuleCollider>().height = 0.5f;
        var thigh = thighGo.AddComponent<Rigidbody>();
        // The thigh is kinematic, so it stays put and the knee angle comes from the shin's
        // movement alone.
        thigh.isKinematic = true;
        var shinGo = new GameObject("Shin", new Vector3(0f, 0.5f, 0f));
        var cap = shinGo.AddComponent<CapsuleCollider>();
        cap.radius = 0.1f;
        cap.height = 0.5f;
        var shin = shinGo.AddComponent<Rigidbody>();
        var knee = shinGo.AddComponent<CharacterJoint>();
        knee.connectedBody = thigh;
        knee.anchor = new Vector3(0f, 0.25f, 0f);
        knee.lowTwistLimit = new SoftJointLimit(0f);
        knee.highTwistLimit = new SoftJointLimit(140f);
        Step();
        // Unresisted, 5 rad/s would bend the knee back almost 5° in a single step, so staying
        // above -2° shows the lower limit at 0 stopping it.
        shin.AddTorque(new Vector3(-5f, 0f, 0f), ForceMode.VelocityChange); // try to bend backwards
        float lowest = 0f;
        for (int i = 0; i < 60; i++)
        {
            Step();
            lowest = MathF.Min(lowest, knee.twistAngle);
        }
        Assert.True(lowest > -2f, $"bent to {lowest}");
        for (int i = 0; i < 30; i++)
        {
            shin.AddTorque(new Vector3(300f, 0f, 0f), ForceMode.Acceleration);
            Step();
        }
        // The same joint must still bend freely the other way: at least 30°, and no more than 2°
        // past its upper limit of 140.
        Assert.InRange(knee.twistAngle, 30f, 142f);
    }

    [Fact]
    public void A_fixed_joint_holds_a_body_in_place_under_gravity()
    {
        var rb = Box(new Vector3(0f, 3f, 0f));
        // The tilt is set before the joint is added, so the joint has to hold this pose and not an
        // upright one.
        rb.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
        rb.gameObject.AddComponent<FixedJoint>();
        rb.AddForce(new Vector3(0f, 0f, 2f), ForceMode.Impulse);
        Step(120);
        // The impulse gives the 1 kg box 2 m/s, which would carry a free box 4 m in these two
        // seconds, before counting gravity.
        Assert.True(Vector3.Distance(rb.position, new Vector3(0f, 3f, 0f)) < 0.01f, $"{rb.position}");
        Assert.Equal(0.4f, MathUtil.PlaneAngle(rb.rotation), 2);
    }

    [Fact]
    public void A_weapon_held_by_a_configurable_joint_follows_the_hand_and_turns_freely()
    {
        var handGo = new GameObject("Hand", new Vector3(0f, 2f, 0f));
        handGo.AddComponent<SphereCollider>().radius = 0.1f;
        var hand = handGo.AddComponent<Rigidbody>();
        hand.isKinematic = true;
        var gun = Box(new Vector3(0f, 2f, 0.4f), size: 0.3f, mass: 2f, name: "Gun");
        gun.planeLocked = false;
        var grip = handGo.AddComponent<ConfigurableJoint>();
        // Position is locked and rotation left free, so the gun is carried by the hand but can
        // turn about the grip.
        grip.xMotion = grip.yMotion = grip.zMotion = ConfigurableJointMotion.Locked;
        grip.angularXMotion = grip.angularYMotion = grip.angularZMotion = ConfigurableJointMotion.Free;
        grip.projectionMode = JointProjectionMode.PositionAndRotation;
        // The anchor is the gun's centre in the hand's space, 0.4 m ahead. Turning the gun about
        // it leaves its position alone, so the same distance check still holds after the torque.
        grip.anchor = hand.transform.InverseTransformPoint(gun.position);
        grip.connectedBody = gun;
        for (int i = 1; i <= 60; i++)
        {
            // 2 cm per step moves the hand at 1.2 m/s, for 1.2 m in total.
            hand.MovePosition(new Vector3(0f, 2f, i * 0.02f));
            Step();
        }
        Assert.True(Vector3.Distance(gun.position, hand.position + new Vector3(0f, 0f, 0.4f)) < 0.03f, $"gun {gun.position} hand {hand.position}");
        gun.AddTorque(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        Step(10);
        // A turn of 3 rad/s for 10 steps is about 0.5 rad, a quaternion Y near 0.25, so 0.05
        // leaves ample room. It needs the gun's plane lock off.
        Assert.True(MathF.Abs(gun.rotation.Y) > 0.05f, $"the gun should roll out of the plane: {gun.rotation}");
        Assert.True(Vector3.Distance(gun.position, hand.position + new Vector3(0f, 0f, 0.4f)) < 0.03f);
    }

    [Fact]
    public void A_joint_breaks_above_its_break_force_and_its_component_goes()
    {
        var weak = Box(new Vector3(0f, 3f, 0f), mass: 10f, name: "Weak");
        var strong = Box(new Vector3(0f, 3f, 3f), mass: 10f, name: "Strong");
        var wj = weak.gameObject.AddComponent<BallJoint>();
        wj.breakForce = 50f;  // the weight is 98 N
        var sj = strong.gameObject.AddComponent<BallJoint>();
        sj.breakForce = 200f;
        Step(60);
        // A broken joint is destroyed as a component, so it compares equal to null although the
        // variable still refers to it.
        Assert.True(wj == null);
        Assert.Null(weak.GetComponent<Joint>());
        Assert.True(weak.position.Y < 0f);
        Assert.True(sj != null && sj.isBuilt);
        // The surviving joint carries the static weight, 10 kg × 9.81 = 98 N, which lies between
        // the two break forces.
        Assert.InRange(sj.currentForce.Length(), 90f, 110f);
        Assert.Equal(3f, strong.position.Y, 1);
    }

    [Fact]
    public void Destroying_a_joint_or_either_body_releases_without_errors()
    {
        var a = Box(new Vector3(0f, 3f, 0f), name: "A");
        var aj = a.gameObject.AddComponent<HingeJoint>();
        var b = Box(new Vector3(0f, 3f, 3f), name: "B");
        var anchorBody = Box(new Vector3(0f, 4f, 3f), name: "Anchor");
        anchorBody.isKinematic = true;
        var bj = b.gameObject.AddComponent<HingeJoint>();
        bj.connectedBody = anchorBody;
        bj.anchor = new Vector3(0f, 0.5f, 0f);
        var c = Box(new Vector3(0f, 3f, 6f), name: "C");
        var cj = c.gameObject.AddComponent<CharacterJoint>();
        Step(10);
        Assert.True(aj.isBuilt && bj.isBuilt && cj.isBuilt);
        // Holds the number of rigid bodies in the physics world, not of joints. Only the anchor
        // body is destroyed before the later check, so the count must drop by exactly one.
        int joints = PhysicsWorld.Current.Jitter.RigidBodies.Count;

        // Three ways to lose a joint: destroying the component, destroying the connected body, and
        // disabling the component. In each case the body must then fall from 3 m to below 0 within
        // a second.
        EngineObject.DestroyImmediate(aj);
        EngineObject.DestroyImmediate(anchorBody.gameObject);
        cj.enabled = false;
        Step(60);
        Assert.True(a.position.Y < 0f);
        Assert.True(b.position.Y < 0f);
        Assert.False(bj.isBuilt);
        Assert.True(c.position.Y < 0f);
        Assert.Equal(joints - 1, PhysicsWorld.Current.Jitter.RigidBodies.Count);

        EngineObject.DestroyImmediate(c.gameObject); // body and joint together
        Step(5);
        Assert.Equal(1, PhysicsWorld.Current.JointCount); // only the inert one on B is left
    }

    [Fact]
    public void A_constant_force_pushes_every_step_while_enabled()
    {
        var rb = FreeBody(mass: 2f);
        var cf = rb.gameObject.AddComponent<ConstantForce>();
        cf.force = new Vector3(0f, 0f, 10f);
        Step();
        // 10 N on 2 kg is 5 m/s², so each step adds 5/60, about 0.083 m/s. Six decimals hold only
        // because FreeBody has neither gravity nor drag.
        Assert.Equal(5f * H, rb.velocity.Z, 6);
        Step();
        Assert.Equal(10f * H, rb.velocity.Z, 6);
        cf.enabled = false;
        Step();
        // Disabling stops the push but keeps the speed already gained.
        Assert.Equal(10f * H, rb.velocity.Z, 6);
        cf.enabled = true;
        cf.force = Vector3.Zero;
        cf.relativeTorque = new Vector3(1f, 0f, 0f);
        Step();
        Assert.True(rb.angularVelocity.X > 0f);
    }
}
