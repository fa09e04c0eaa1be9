/*
 * Checks ground detection, walking, jumping, standing, balance and plane keeping against exact
 * numbers, using the isolated bodies of LocomotionRig. A typical test runs one step so the
 * components start, clears the velocities, sets hub fields by hand, then runs one more step and
 * compares the velocity gained with a hand-computed value. Walking goes through OnStep to run
 * inside FixedUpdate, while jumping and sitting are called directly because they change velocities
 * at once. Balance and plane keeping need Runtime.Frame, since a bare fixed step does not cover
 * the frame's updates.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Progress;

namespace Ragline.Tests.Character;

/// <summary>The locomotion rules on a bare rig and on bare ground checkers, case by case.</summary>
public sealed class LocomotionRuleTests : IDisposable
{
    private const float H = LocomotionRig.H;

    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each case gets a fresh rig,
    /// and Dispose resets the shared runtime and preferences before the next one.
    /// </summary>
    private readonly LocomotionRig rig = new();

    public void Dispose() => rig.Dispose();

    // ---------------------------------------------------------------- ground checker

    private (PartCheckCollision checker, GameObject ground) Checker()
    {
        // Neither object gets a collider: the tests report contacts by calling Touch themselves.
        // The checker shares the rig's hub, so wall contacts can be read from rig.Info, and the
        // ground's tag is what makes its contacts count.
        var part = new GameObject("Shin", rig.Root.transform);
        var checker = part.AddComponent<PartCheckCollision>();
        checker.info = rig.Info;
        var ground = new GameObject("Ground") { tag = "Ground" };
        return (checker, ground);
    }

    private static Vector3 NormalAt(float degreesFromUp)
    {
        // The normal tilts from up towards +z: 0° gives (0, 1, 0), 90° gives (0, 0, 1) and 180°
        // gives (0, -1, 0), apart from rounding.
        float a = degreesFromUp * MathUtil.Deg2Rad;
        return new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// The angles sit on both sides of each border: 75° is still ground and 76° is wall, 95° is
    /// still wall and 96° is ceiling. A ceiling contact must change nothing that is checked here.
    /// </summary>
    [Theory]
    [InlineData(0f, "ground")]
    [InlineData(75f, "ground")]
    [InlineData(76f, "wall")]
    [InlineData(80f, "wall")]
    [InlineData(95f, "wall")]
    [InlineData(96f, "ceiling")]
    [InlineData(180f, "ceiling")]
    public void A_contact_is_ground_wall_or_ceiling_by_the_angle_of_its_normal(float angle, string kind)
    {
        var (checker, ground) = Checker();
        // Starting from 1 makes the wall's reset to 0 visible; ground and ceiling contacts must
        // leave the 1 alone.
        rig.Info.sinceWall = 1f;
        var normal = NormalAt(angle);
        var point = new Vector3(0f, 1f, 2f);

        checker.Touch(ground, point, normal);

        Assert.Equal(kind == "ground", checker.isGrounded);
        Assert.Equal(kind == "ground", checker.JustSwitched);
        Assert.Equal(kind == "ground" ? point : Vector3.Zero, checker.collisionPosition);
        Assert.Equal(kind == "wall" ? 0f : 1f, rig.Info.sinceWall);
        Assert.Equal(kind == "wall" ? normal : Vector3.Zero, rig.Info.wallNormal);
    }

    [Fact]
    public void Contacts_with_untagged_objects_are_ignored()
    {
        var (checker, _) = Checker();
        var crate = new GameObject("Crate");

        // With a tagged object the first normal would count as ground and the second, at 90°, as a
        // wall, so both branches are shown to need the tag.
        checker.Touch(crate, Vector3.One, Vector3.UnitY);
        checker.Touch(crate, Vector3.One, Vector3.UnitZ);

        Assert.False(checker.isGrounded);
        Assert.Equal(Vector3.Zero, rig.Info.wallNormal);
    }

    [Fact]
    public void One_walkable_contact_keeps_the_checker_grounded_through_the_next_step_only()
    {
        var (checker, ground) = Checker();
        rig.Step(); // the checker starts

        // the world step of step 1 reports the contact after its FixedUpdate
        checker.Touch(ground, Vector3.Zero, Vector3.UnitY);
        bool afterContactStep = checker.isGrounded;
        // The contact came after the previous FixedUpdate, so the flag has to survive this one for
        // the controllers to see it. Without a new contact, the following step clears it.
        rig.Step();
        bool nextStep = checker.isGrounded;
        rig.Step();
        bool stepAfter = checker.isGrounded;

        Assert.True(afterContactStep);
        Assert.True(nextStep);
        Assert.False(stepAfter);
        Assert.True(checker.isVitalPart);
    }

    [Fact]
    public void A_contact_in_every_step_keeps_the_checker_grounded()
    {
        var (checker, ground) = Checker();
        for (int i = 0; i < 5; i++)
        {
            rig.Step();
            checker.Touch(ground, Vector3.Zero, Vector3.UnitY);
            Assert.True(checker.isGrounded);
        }
    }

    // ---------------------------------------------------------------- walking

    /// <summary>
    /// Velocity a body gains in one step from a rule that adds <paramref name="k"/> × frame time as an acceleration
    /// (the frame time is the step length inside a step).
    /// </summary>
    private static float Gain(float k) => k * H * H;

    /// <summary>
    /// The cases place the end of the wait between 0.2 and 0.3 s after a punch. A direction of -0.1
    /// must give the same push as -1, so the sign alone sets the direction, not the size.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, false, true)] // just after a punch: no push, and the facing stays as it was
    [InlineData(0.3f, 1f, true, false)]
    [InlineData(0.3f, -1f, true, true)]
    [InlineData(0.3f, 0f, true, false)] // zero walks as +1
    [InlineData(5f, -0.1f, true, true)]
    public void Walking_waits_after_a_punch_and_faces_the_walking_direction(float sincePunch, float direction, bool pushes, bool lookingRightAfter)
    {
        rig.Step();
        rig.Still();
        rig.Fighting.sincePunch = sincePunch;
        // start facing the other way whenever the push should turn the stickman
        rig.Rotation.lookingRight = pushes ? !lookingRightAfter : lookingRightAfter;

        rig.OnStep = () => rig.Movement.Move(direction);
        rig.Step();

        float s = direction >= 0f ? 1f : -1f;
        // With the multiplier of 300 the gain is 300 / 3600 ≈ 0.0833 per step. The check reads
        // Other because Pushed also receives the extra push.
        float expected = pushes ? s * Gain(rig.Movement.forceMultiplier) : 0f;
        Assert.Equal(expected, rig.Other.velocity.Z, 4);
        Assert.Equal(lookingRightAfter, rig.Rotation.lookingRight);
    }

    /// <summary>
    /// The modifier is a percentage added to 1, so -15 gives 0.85. For 50, the per-body push is 300
    /// × 1.5 / 3600 = 0.125, while the extra acceleration on Pushed stays unscaled.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(50, 1.5f)]
    [InlineData(-15, 0.85f)]
    public void The_outfit_scales_the_per_body_push_but_not_the_extra_push(int speedModifier, float factor)
    {
        rig.Info.activeOutfit = new OutfitData { id = 1, name = "Test", speedModifier = speedModifier };
        rig.Step();
        rig.Still();

        rig.OnStep = () => rig.Movement.Move(1f);
        rig.Step();

        float perBody = Gain(rig.Movement.forceMultiplier * factor);
        Assert.Equal(perBody, rig.Other.velocity.Z, 4);
        Assert.Equal(perBody + Gain(CharacterMovement.ExtraMoveAcceleration), rig.Pushed.velocity.Z, 4);
        Assert.Equal(0f, rig.Other.velocity.Y);
    }

    // ---------------------------------------------------------------- jumping

    public static TheoryData<bool, bool, Vector3, float, float> JumpCases => new()
    {
        // force, forceWallJump, wall normal, expected vertical velocity, expected z velocity change
        { false, false, Vector3.Zero, 10f, 0f },
        { false, false, new Vector3(0f, 0f, -1f), 8.5f, -3.5f },
        { false, true, Vector3.Zero, 10f, 0f },
        { true, false, Vector3.Zero, 3f, 0f },
        { true, false, new Vector3(0f, 0f, -1f), 3f, 0f },
        { true, true, new Vector3(0f, 0f, -1f), 2.55f, -1.05f },
    };

    /// <summary>
    /// A plain jump sets 10 upwards. A wall normal turns that into 10 × 0.85 = 8.5 up and 10 × 0.35
    /// = 3.5 along the normal. A forced jump uses 3 instead of 10 and ignores the wall unless
    /// forceWallJump is set, which gives 2.55 and 1.05.
    /// </summary>
    [Theory]
    [MemberData(nameof(JumpCases))]
    public void A_jump_replaces_the_vertical_velocity_and_keeps_the_horizontal_one(bool force, bool forceWallJump, Vector3 wallNormal, float vy, float dz)
    {
        rig.Step();
        // One body falls and the other rises, so equal vertical results prove replacement rather
        // than addition. Along z the jump adds: 2 - 3.5 = -1.5 and -1 - 3.5 = -4.5.
        rig.Other.velocity = new Vector3(0f, -6f, 2f);
        rig.Pushed.velocity = new Vector3(0f, 4f, -1f);
        rig.Info.wallNormal = wallNormal;

        rig.Movement.Jump(force, forceWallJump);

        Assert.Equal(vy, rig.Other.velocity.Y, 4);
        Assert.Equal(2f + dz, rig.Other.velocity.Z, 4);
        Assert.Equal(vy, rig.Pushed.velocity.Y, 4);
        Assert.Equal(-1f + dz, rig.Pushed.velocity.Z, 4);
        // The normal is cleared in every case, even when the jump did not use it, and the extra
        // gravity starts again from 0.25.
        Assert.Equal(Vector3.Zero, rig.Info.wallNormal);
        Assert.Equal(0.25f, rig.Standing.gravity);
    }

    [Fact]
    public void A_second_jump_without_a_new_wall_contact_goes_straight_up()
    {
        rig.Step();
        rig.Info.wallNormal = new Vector3(0f, 0f, 1f);
        rig.Movement.Jump(false, false);
        rig.Other.velocity = rig.Other.velocity with { Y = -2f };

        // The first jump used up the normal, so this one gives the full 10 upwards instead of 8.5.
        // The 3.5 along z is left over from the first jump and is neither repeated nor removed.
        rig.Movement.Jump(false, false);

        Assert.Equal(new Vector3(0f, 10f, 3.5f), rig.Other.velocity);
    }

    [Fact]
    public void Sitting_pushes_the_chosen_bodies_down_at_once()
    {
        rig.Step();
        rig.Still();
        // Sitting acts on this list, so Other, which is not in it, must keep its zero velocity.
        rig.Movement.rigsToDown = new[] { rig.Pushed };

        rig.Movement.Sit();

        Assert.Equal(-8.5f, rig.Pushed.velocity.Y, 4);
        Assert.Equal(0f, rig.Other.velocity.Y);
    }

    // ---------------------------------------------------------------- standing

    private void Alive(bool grounded)
    {
        // The hub's object is inactive and does not refresh these fields, so they keep the values
        // given here. A positive isFallen means standing up, and a sinceGrounded of 1 puts the
        // last ground contact well in the past.
        rig.Info.isFallen = 1f;
        rig.Info.isGrounded = grounded;
        rig.Info.sinceGrounded = grounded ? 0f : 1f;
    }

    [Fact]
    public void A_grounded_stickman_gets_the_stand_force_and_its_knee_forces()
    {
        rig.Step();
        rig.Still();
        Alive(grounded: true);

        rig.Step();

        // curve 600 plus 100 × speed (0) times the step length, as an acceleration over the step
        Assert.Equal(Gain(600f), rig.Pushed.velocity.Y, 5);
        // The lift goes to rigToLift alone: Pushed gains 600 / 3600 ≈ 0.167, and a body elsewhere
        // in the rig gains nothing.
        Assert.Equal(0f, rig.Other.velocity.Y);
        Assert.True(rig.Standing.leftKneeForce!.enabled);
        Assert.True(rig.Standing.rightKneeForce!.enabled);
        Assert.Equal(0f, rig.Standing.gravity);
    }

    [Fact]
    public void An_airborne_stickman_is_pulled_down_harder_the_longer_it_flies()
    {
        rig.Step();
        rig.Still();
        Alive(grounded: false);
        rig.Standing.gravity = 0.25f;

        rig.Step();

        // The counter grows by the step length before it is used: 0.25 + 1/60 ≈ 0.2667, times 60
        // is 16, which gives 16 / 3600 ≈ 0.0044 downwards in this step.
        float gravity = 0.25f + H;
        Assert.Equal(gravity, rig.Standing.gravity, 5);
        Assert.Equal(-Gain(gravity * rig.Standing.gravityForceMultiplayer), rig.Other.velocity.Y, 5);
        Assert.False(rig.Standing.leftKneeForce!.enabled); // airborne for a second already
    }

    [Fact]
    public void Bodies_under_an_IgnoreRigidbody_parent_get_no_extra_gravity()
    {
        rig.Step();
        rig.Still();
        var holder = new GameObject("Holder", rig.Root.transform) { tag = "IgnoreRigidbody" };
        // The body moves under the tagged holder after the first step, so the exemption has to
        // follow the hierarchy as it is now. LeftLeg serves as the control that the pull is
        // active.
        rig.Other.transform.SetParent(holder.transform);
        Alive(grounded: false);

        rig.Step();

        Assert.Equal(0f, rig.Other.velocity.Y);
        Assert.True(rig.LeftLeg.velocity.Y < 0f);
    }

    [Fact]
    public void A_nearly_paused_game_applies_nothing_and_leaves_the_knee_forces_alone()
    {
        rig.Step();
        rig.Still();
        Alive(grounded: true);
        // Step calls the fixed step directly, so FixedUpdate still runs at this time scale and the
        // standing code itself has to hold back.
        Time.timeScale = 0.05f;

        rig.Step();

        Assert.Equal(0f, rig.Pushed.velocity.Y);
        Assert.False(rig.Standing.leftKneeForce!.enabled);
        Assert.False(rig.Standing.rightKneeForce!.enabled);

        Alive(grounded: false);
        // Any growth or reset would move the counter away from 0.5, so an unchanged value shows
        // that the airborne branch was skipped too.
        rig.Standing.gravity = 0.5f;
        rig.Step();

        Assert.Equal(0.5f, rig.Standing.gravity);
        Assert.Equal(0f, rig.Other.velocity.Y);
    }

    [Fact]
    public void A_frozen_or_dead_stickman_gets_no_standing_forces()
    {
        rig.Step();
        rig.Still();
        Alive(grounded: true);
        rig.Info.freeze = true;
        // Grounded and upright, the body would normally be lifted; freezing must cancel that and
        // also reset the counter from 0.7 to 0.
        rig.Standing.gravity = 0.7f;
        rig.Step();
        Assert.Equal(0f, rig.Standing.gravity);
        Assert.Equal(0f, rig.Pushed.velocity.Y);

        rig.Info.freeze = false;
        rig.Info.isFallen = -10f;
        // Turned on by hand so that the dead branch has something to switch off.
        rig.Standing.leftKneeForce!.enabled = true;
        rig.Step();
        Assert.Equal(0f, rig.Pushed.velocity.Y);
        Assert.False(rig.Standing.leftKneeForce.enabled);
    }

    // ---------------------------------------------------------------- balance

    [Theory]
    [InlineData(20f, 20f, "right")] // a tie pushes the right knee
    [InlineData(10f, 20f, "left")]
    [InlineData(30f, -5f, "right")]
    public void Balance_pushes_the_knee_of_the_more_upright_leg_the_way_the_legs_lean(float leftTilt, float rightTilt, string pushed)
    {
        rig.Step();
        rig.LeftLeg.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, leftTilt * MathUtil.Deg2Rad);
        rig.RightLeg.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, rightTilt * MathUtil.Deg2Rad);
        rig.Still();
        rig.Balance.balanceForce = 0.5f;
        Alive(grounded: true);
        rig.Info.isFallen = 1f;

        Runtime.Frame(H); // the steps run before the frame's updates: balance pushes now, the next step applies it
        // Clears what the first frame's steps added, so the velocities read below come from the
        // second frame alone.
        rig.Still();
        Runtime.Frame(H);

        // Each sine is the z part of a leg's tilted up axis, and the two are summed with their
        // signs. Tilts of 30° and -5° give 0.5 - 0.087 ≈ 0.413, so the right knee, on the leg
        // nearer upright, is pushed towards +z.
        float u = MathF.Sin(leftTilt * MathUtil.Deg2Rad) + MathF.Sin(rightTilt * MathUtil.Deg2Rad);
        float expected = u * CharacterBalance.PushScale * 0.5f * H * H;
        var knee = pushed == "right" ? rig.RightKnee : rig.LeftKnee;
        var other = pushed == "right" ? rig.LeftKnee : rig.RightKnee;
        Assert.Equal(expected, knee.velocity.Z, 3);
        Assert.Equal(0f, knee.velocity.X);
        Assert.Equal(0f, other.velocity.Z);
    }

    // ---------------------------------------------------------------- plane keeping

    [Theory]
    [InlineData(CharacterStayInDimension.Type.position, true, false)]
    [InlineData(CharacterStayInDimension.Type.rotation, false, true)]
    [InlineData(CharacterStayInDimension.Type.positionAndRotation, true, true)]
    public void Plane_keeping_pins_the_position_and_or_the_rotation_after_the_frame(CharacterStayInDimension.Type type, bool pinsPosition, bool pinsRotation)
    {
        // a parent turned 30° about y (out of the plane) and tipped 20° about x
        var parent = new GameObject("Holder");
        parent.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30f * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathUtil.Deg2Rad);
        var go = new GameObject("Gun", new Vector3(0.7f, 2f, -3f));
        // Attaching keeps the world pose, which is why the unpinned case still expects x = 0.7
        // below.
        go.transform.SetParent(parent.transform);
        var startRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        go.transform.rotation = startRotation;
        go.AddComponent<CharacterStayInDimension>().type = type;

        Runtime.Frame(H);

        var p = go.transform.position;
        Assert.Equal(pinsPosition ? 0f : 0.7f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(-3f, p.Z, 4);
        var forward = go.transform.forward;
        if (pinsRotation)
        {
            var f = parent.transform.forward;
            // The wanted direction is the parent's forward with its x part dropped and the rest
            // scaled back to length 1, not the object's own starting direction.
            var expected = Vector3.Normalize(new Vector3(0f, f.Y, f.Z));
            Assert.Equal(0f, forward.X, 4);
            Assert.True(Vector3.Dot(forward, expected) > 0.9999f, $"looks along {forward}, wanted {expected}");
            // A matching forward still allows any roll about it, so this rules out an upside-down
            // result.
            Assert.True(go.transform.up.Y > 0f);
        }
        else
        {
            Assert.True(Quaternion.Dot(go.transform.rotation, startRotation) > 0.9999f);
        }
    }
}
