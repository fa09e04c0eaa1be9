/*
 * Drives the template stickman through the headless physics loop and measures how it stands, runs,
 * turns, jumps and dies. A test spawns it, usually lets it settle before reading a baseline, then
 * steers through the Pilot, whose walk value holds until it is changed. Extremes are gathered in
 * the callback that Run calls after each frame, and heights are judged against RestHeight.
 * Movement runs along z, and screen right is negative z.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Templates;

namespace Ragline.Tests.Behavior;

/// <summary>The real stickman on a floor: standing, walking, jumping, wall jumps and dying, headless through the frame loop.</summary>
public sealed class StickmanLocomotionTests : LocomotionArena
{
    [Fact]
    public void A_stickman_stands_a_minute_at_its_height_upright_and_still()
    {
        var info = Spawn();
        var torso = info.mainRig;
        Run(1f); // settles from the built pose

        float low = float.MaxValue, high = float.MinValue, tilt = 0f, drift = 0f, speed = 0f;
        // Read after the settling second, so the shift out of the built pose does not count as
        // drift.
        float z0 = torso.position.Z;
        int airborne = 0;
        Run(59f, () =>
        {
            low = MathF.Min(low, torso.position.Y);
            high = MathF.Max(high, torso.position.Y);
            tilt = MathF.Max(tilt, Tilt(torso));
            drift = MathF.Max(drift, MathF.Abs(torso.position.Z - z0));
            speed = MathF.Max(speed, torso.velocity.Length());
            // Counted per frame, so even one frame without ground contact in the 59 seconds fails
            // the test.
            if (!info.isGrounded) airborne++;
        });

        // The lowest and the highest sample both have to lie within 5 % of the rest height, which
        // bounds the whole minute and not just its end.
        Assert.InRange(low, RestHeight * 0.95f, RestHeight * 1.05f);
        Assert.InRange(high, RestHeight * 0.95f, RestHeight * 1.05f);
        Assert.True(tilt <= 15f, $"torso tilted {tilt:0.0}°");
        Assert.True(speed < 0.1f, $"torso moved at {speed:0.000} m/s while standing");
        Assert.True(drift < 0.1f, $"drifted {drift:0.000} m");
        Assert.Equal(0, airborne);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void Holding_walk_runs_at_four_units_a_second_without_falling(float direction)
    {
        var info = Spawn();
        var torso = info.mainRig;
        Run(0.5f);
        var pilot = PilotOf(info);
        pilot.walk = direction;

        // The second of running up is left out of the measured speed, which starts from z1 below.
        Run(1f);
        var step = info.GetComponent<CharacterStep>()!;
        var knee = Part(info, "Knee_L").GetComponent<CharacterJoint>()!;
        Assert.Equal(CharacterStep.RunningKnee, knee.twistLimitSpring);
        float z1 = torso.position.Z;
        float low = float.MaxValue, tilt = 0f, side = step.side;
        int strides = 0;
        Run(5f, () =>
        {
            low = MathF.Min(low, torso.position.Y);
            tilt = MathF.Max(tilt, Tilt(torso));
            // A stride is a change of side between two successive frames; side starts at the
            // current value so that the first frame is not counted as one by mistake.
            if (step.side != side) strides++;
            side = step.side;
        });

        // Multiplying by the direction makes progress the right way positive: from z = 0 to z =
        // -20 in 5 s with direction -1 gives -4 * -1 = 4, while running backwards would come out
        // negative and fail.
        float speed = (torso.position.Z - z1) / 5f * direction;
        Assert.True(speed >= 4f, $"ran at {speed:0.00} units/s");
        Assert.True(low > RestHeight * 0.6f, $"torso down to {low:0.00}");
        Assert.True(tilt < 50f, $"torso tilted {tilt:0}°");
        Assert.True(strides >= 8, $"only {strides} strides in 5 s"); // the legs take turns, it is no glide
        // Negative z is screen right, so walking with -1 has to leave lookingRight true.
        Assert.Equal(direction < 0f, info.GetComponent<CharacterRotation>()!.lookingRight);

        // and it stands again once the button is let go, on loose knees
        pilot.walk = 0f;
        // Time to brake and straighten up before the resting checks.
        Run(3f);
        Assert.Equal(CharacterStep.RestingKnee, knee.twistLimitSpring);
        Assert.InRange(torso.position.Y, RestHeight * 0.95f, RestHeight * 1.05f);
        Assert.True(torso.velocity.Length() < 0.2f, $"still moving at {torso.velocity.Length():0.00}");
    }

    [Fact]
    public void Facing_flips_the_frame_the_head_and_the_limb_limits()
    {
        var info = Spawn();
        var rotation = info.GetComponent<CharacterRotation>()!;
        var knee = Part(info, "Knee_L").GetComponent<CharacterJoint>()!;
        var elbow = Part(info, "Elbow_R").GetComponent<CharacterJoint>()!;
        var pilot = PilotOf(info);
        Run(0.2f);

        pilot.walk = -1f; // walk right (screen right is -z)
        Run(0.1f);
        Assert.True(rotation.lookingRight);
        Assert.True(Vector3.Dot(rotation.facing.forward, -Vector3.UnitZ) > 0.9f);
        // The head is mirrored by the sign of its x scale: 1 when looking right, -1 when looking
        // left.
        Assert.Equal(new Vector3(1f, 1f, 1f), rotation.headSlot.localScale);
        // Mirroring a limit range negates both ends and swaps them, so low stays below high: a
        // range from a to b becomes -b to -a. The bent end is therefore the low limit facing right
        // and the high limit facing left.
        Assert.Equal((-StickmanTemplate.Tuning.KneeBent, -StickmanTemplate.Tuning.KneeStraight), (knee.lowTwistLimit.limit, knee.highTwistLimit.limit));
        Assert.Equal((-StickmanTemplate.Tuning.ElbowStraight, -StickmanTemplate.Tuning.ElbowBent), (elbow.lowTwistLimit.limit, elbow.highTwistLimit.limit));

        pilot.walk = 1f;
        Run(0.1f);
        Assert.False(rotation.lookingRight);
        Assert.True(Vector3.Dot(rotation.facing.forward, Vector3.UnitZ) > 0.9f);
        Assert.Equal(new Vector3(-1f, 1f, 1f), rotation.headSlot.localScale);
        Assert.Equal((StickmanTemplate.Tuning.KneeStraight, StickmanTemplate.Tuning.KneeBent), (knee.lowTwistLimit.limit, knee.highTwistLimit.limit));

        // running either way, the knees bend the shins backwards on the whole (the running knee limits are soft
        // springs, so single strides swing past them either way)
        foreach (float direction in new[] { 1f, -1f })
        {
            pilot.walk = direction;
            // The sum and count start afresh for each direction, so a good average one way cannot
            // hide a bad one the other way.
            float sum = 0f;
            int n = 0;
            // Four seconds are 240 frames with two knees each, so the average rests on 480
            // samples.
            Run(4f, () =>
            {
                foreach (var side in new[] { "L", "R" })
                {
                    var thigh = Part(info, "Leg_" + side).transform.up;
                    var shin = Part(info, "Knee_" + side).transform.up;
                    // facing +z a backward bend turns the shin about +x relative to the thigh; facing -z about -x
                    sum += MathUtil.SignedAngle(thigh, shin, Vector3.UnitX) * direction;
                    n++;
                }
            });
            // The sign was already normalised by direction, so a positive average means shins bent
            // backwards whichever way it runs.
            Assert.True(sum / n > 3f, $"walking {direction}: the knees bent {sum / n:0.0}° on average");
        }
    }

    [Fact]
    public void A_jump_lifts_the_torso_two_units_and_the_stickman_lands_on_its_feet()
    {
        var info = Spawn();
        var torso = info.mainRig;
        Run(1f);
        float y0 = torso.position.Y;

        PilotOf(info).Jump();
        float peak = y0;
        // The peak is tracked during the first second only; the two seconds after it are for
        // landing and regaining balance.
        Run(1f, () => peak = MathF.Max(peak, torso.position.Y));
        Run(2f);

        Assert.True(peak - y0 >= 2f, $"rose {peak - y0:0.00}");
        Assert.True(info.isGrounded);
        Assert.InRange(torso.position.Y, RestHeight * 0.95f, RestHeight * 1.05f);
        Assert.True(Tilt(torso) < 15f);
    }

    [Fact]
    public void A_jump_in_the_air_starts_again_from_the_jump_velocity()
    {
        var info = Spawn();
        var torso = info.mainRig;
        var pilot = PilotOf(info);
        Run(1f);
        float y0 = torso.position.Y;
        pilot.Jump();
        Run(0.4f);
        // Makes sure the second jump really starts in the air; otherwise the test would only
        // repeat a ground jump.
        Assert.False(info.isGrounded);
        float heightAtSecondJump = torso.position.Y;

        pilot.Jump();
        float j = info.characterMovement.jumpForceMultiplier;
        // Read before another frame runs, so gravity has not acted yet. Every body has exactly the
        // jump velocity, which shows that the jump replaces the vertical speed left from the first
        // one instead of adding to it.
        Assert.All(info.rigidbodies, rb => Assert.Equal(j, rb.velocity.Y, 3));
        float peak = heightAtSecondJump;
        Run(1.5f, () => peak = MathF.Max(peak, torso.position.Y));

        // The rise is taken from the height of the second jump, so the first jump's gain cannot
        // satisfy it; the next check covers both together.
        Assert.True(peak - heightAtSecondJump > 1.5f, $"the air jump rose {peak - heightAtSecondJump:0.00}");
        Assert.True(peak - y0 > 3f, $"both jumps rose {peak - y0:0.00}");
        Run(2f);
        Assert.True(info.isGrounded);
    }

    [Fact]
    public void A_jump_off_a_wall_pushes_away_from_it()
    {
        Block("Wall", new Vector3(0f, 5f, -3f), new Vector3(2f, 10f, 1f)); // its face at z = -2.5
        var info = Spawn();
        var torso = info.mainRig;
        var pilot = PilotOf(info);
        pilot.walk = -1f;
        Assert.True(Host.RunUntil(() => info.sinceWall < 0.05f, 3f), "never reached the wall");

        // a jump from the ground beside the wall goes straight up; pressing on, the legs touch the wall in the air
        pilot.Jump();
        // Jump sets sinceWall to 1, so a value under 0.05 here can only come from touching the
        // wall again after take-off.
        Assert.True(Host.RunUntil(() => !info.isGrounded && info.sinceGrounded > 0.2f && info.sinceWall < 0.05f, 1.5f), "never touched the wall in the air");
        Assert.True(Vector3.Dot(info.wallNormal, Vector3.UnitZ) > 0.95f, $"wall normal {info.wallNormal}");

        // Walking stops first, or the pilot would keep pressing towards the wall and work against
        // the push being measured.
        pilot.walk = 0f;
        float z0 = torso.position.Z;
        float vz0 = torso.velocity.Z;
        // The wall was touched more recently than the ground, so Pilot.Jump keeps the wall normal
        // for the jump to use; it is zero once the call returns.
        pilot.Jump();
        float vz = torso.velocity.Z;
        Assert.Equal(Vector3.Zero, info.wallNormal);
        Run(1f);

        // Both speeds were read around the call with no frame between them, so the difference is
        // the jump's push alone: 0.35 of the jump multiplier, along positive z and away from the
        // wall.
        Assert.Equal(vz0 + info.characterMovement.jumpForceMultiplier * 0.35f, vz, 3);
        Assert.True(torso.position.Z - z0 > 0.3f, $"moved {torso.position.Z - z0:0.00} away from the wall");
    }

    [Fact]
    public void A_dead_stickman_goes_limp_and_comes_to_rest()
    {
        var info = Spawn();
        var standing = info.GetComponent<CharacterStanding>()!;
        var torso = info.mainRig;
        Run(1f);
        // Checked alive first, so that finding the knee forces disabled later proves that death
        // switched them off.
        Assert.True(standing.leftKneeForce!.enabled);

        info.characterHealth.Die(null);
        Run(3f);

        // isFallen is a number, not a flag; after three seconds dead it has to be within 0.1 of
        // -10.
        Assert.InRange(info.isFallen, -10f, -9.9f);
        Assert.False(standing.leftKneeForce.enabled);
        Assert.False(standing.rightKneeForce!.enabled);
        Assert.False(info.GetComponent<CharacterStep>()!.running);
        Assert.True(torso.position.Y < RestHeight * 0.7f, $"torso still at {torso.position.Y:0.00}");

        // at rest, and no jitter: nothing moves over the next second
        var before = info.rigidbodies.Select(rb => rb.position).ToArray();
        float speed = 0f;
        // Peak speed catches jitter that ends where it began, while the distance below catches a
        // slow creep that stays under the speed bound.
        Run(1f, () => speed = MathF.Max(speed, info.rigidbodies.Max(rb => rb.velocity.Length())));
        var moved = info.rigidbodies.Select((rb, i) => Vector3.Distance(rb.position, before[i])).Max();
        Assert.True(speed < 0.1f, $"a body moved at {speed:0.000} m/s");
        Assert.True(moved < 0.005f, $"a body crept {moved:0.0000} m");
    }

    [Fact]
    public void A_pushed_stickman_staggers_and_stands_again()
    {
        var info = Spawn();
        var torso = info.mainRig;
        Run(1f);

        torso.AddForce(new Vector3(0f, 0f, 150f), ForceMode.Impulse); // over 5 m/s on the torso
        float low = float.MaxValue;
        Run(3f, () => low = MathF.Min(low, torso.position.Y));

        // Without this dip of at least 3 %, a push that had no effect would pass the standing
        // checks below.
        Assert.True(low < RestHeight * 0.97f, "the push did nothing");
        Assert.InRange(torso.position.Y, RestHeight * 0.95f, RestHeight * 1.05f);
        Assert.True(Tilt(torso) < 10f);
    }

    [Fact]
    public void A_slow_outfit_walks_slower_than_a_fast_one()
    {
        // The two start 120 units apart on the same floor and both walk towards positive z with
        // the fast one ahead, so they do not get in each other's way.
        var slow = Spawn(-60f, new Ragline.Progress.OutfitData { id = 0, name = "Slow", speedModifier = -30 });
        var fast = Spawn(60f, new Ragline.Progress.OutfitData { id = 0, name = "Fast", speedModifier = 30 });
        Run(0.5f);
        PilotOf(slow).walk = 1f;
        PilotOf(fast).walk = 1f;
        Run(1f);
        float s0 = slow.mainRig.position.Z, f0 = fast.mainRig.position.Z;
        Run(4f);

        float slowSpeed = (slow.mainRig.position.Z - s0) / 4f;
        float fastSpeed = (fast.mainRig.position.Z - f0) / 4f;
        // The margin is relative: if the slow one makes 4 units/s, the fast one has to beat 4.8.
        Assert.True(fastSpeed > slowSpeed * 1.2f, $"fast {fastSpeed:0.00}, slow {slowSpeed:0.00}");
    }
}
