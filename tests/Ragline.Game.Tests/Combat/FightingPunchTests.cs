using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Physics;
using Ragline.Tests.Character;

namespace Ragline.Tests.Combat;

/// <summary>
/// Punches of the real stickman on a headless floor: the half-second gate, the walking pause, which limb strikes,
/// and what a punch does to the puncher and to an opponent in front of it.
/// </summary>
public sealed class FightingPunchTests : StickmanArena
{
    private readonly CharacterInformation me;
    private readonly CharacterFighting fighting;

    public FightingPunchTests()
    {
        SpawnWithBrains = false;
        Floor();
        me = Spawn(0f);
        fighting = me.GetComponent<CharacterFighting>()!;
        RunFor(0.6f);
    }

    /// <summary>The limb the running punch drives, by name: "right", "left", "knee", or "" when none.</summary>
    private string Striking()
    {
        var set = new[] { (fighting.rightHandPunch, "right"), (fighting.leftHandPunch, "left"), (fighting.leftKneePunch, "knee") }
            .Where(p => p.Item1.isSetPunch).Select(p => p.Item2).ToArray();
        return string.Join("+", set);
    }

    private void AimAhead(float dz = -3f) => me.aimHelper!.TargetAim(me.mainRig.position + new Vector3(0f, 0f, dz));

    [Theory]
    // seconds since the last punch began, a new punch starts
    [InlineData(0.4f, false)]
    [InlineData(0.499f, false)]
    [InlineData(0.5f, true)]
    [InlineData(3f, true)]
    public void A_punch_starts_only_half_a_second_after_the_last(float since, bool starts)
    {
        AimAhead();
        Assert.True(fighting.DoPunch());
        RunFor(0.35f); // the first punch is over
        Assert.Equal("", Striking());
        fighting.sincePunch = since;

        Assert.Equal(starts, fighting.DoPunch());

        Assert.Equal(starts ? "left" : "", Striking());
        Assert.Equal(starts ? 0f : since, fighting.sincePunch);
    }

    [Fact]
    public void Attacking_every_frame_punches_twice_a_second_and_each_punch_stops_walking_for_a_quarter_second()
    {
        var rotation = me.GetComponent<CharacterRotation>()!;
        var punchFrames = new List<int>();
        var walkRefused = new List<int>();
        for (int frame = 0; frame < 80; frame++)
        {
            AimAhead();
            float before = fighting.sincePunch;
            fighting.Attack();
            if (fighting.sincePunch < before) punchFrames.Add(frame);
            // a walk to the other side turns the stickman at once, unless the punch holds it
            rotation.lookingRight = false;
            me.characterMovement.Move(-1f);
            if (!rotation.lookingRight) walkRefused.Add(frame);
            Frames(1);
        }

        Assert.Equal(3, punchFrames.Count);
        Assert.Equal(0, punchFrames[0]);
        // 0.5 s is 30 frames; a frame's time may add up just short of it
        Assert.All(punchFrames.Zip(punchFrames.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 30, 31));
        // walking is refused for the punch's first quarter second (15 frames) and allowed after
        foreach (int p in punchFrames)
        {
            Assert.All(Enumerable.Range(p, 15), f => Assert.Contains(f, walkRefused));
            Assert.DoesNotContain(p + 16, walkRefused);
        }
    }

    [Fact]
    public void Grounded_punches_alternate_right_left_right()
    {
        var order = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            AimAhead();
            Assert.True(fighting.DoPunch());
            order.Add(Striking());
            RunFor(0.55f);
            fighting.sincePunch = 1f; // ready again whatever the frames summed to
        }

        Assert.Equal(new[] { "right", "left", "right" }, order);
    }

    [Theory]
    // seconds since the jump, seconds of falling before the punch, striking limb
    [InlineData(0.2f, 0f, "knee")] // just after a jump, though standing on the floor
    [InlineData(0.45f, 0f, "right")]
    [InlineData(10f, 0.4f, "knee")] // in the air
    [InlineData(10f, 0.2f, "right")] // not long enough in the air
    public void A_punch_is_a_knee_strike_in_the_air_or_just_after_a_jump(float sinceJump, float falling, string limb)
    {
        if (falling > 0f)
        {
            // lift the whole stickman high above the floor and let it fall
            foreach (var rb in me.rigidbodies) rb.position += new Vector3(0f, 6f, 0f);
            RunFor(falling);
            Assert.False(me.isGrounded);
        }
        else
        {
            Assert.True(me.isGrounded);
        }
        me.sinceJumped = sinceJump;
        AimAhead();

        Assert.True(fighting.DoPunch());

        Assert.Equal(limb, Striking());
        Assert.False(fighting.hitLeft ^ (limb == "right"), "only hand punches take turns");
    }

    [Fact]
    public void A_punch_drives_the_fist_along_the_aim_for_its_time_and_the_body_follows_a_little()
    {
        AimAhead();
        var hand = fighting.rightHand;
        var start = me.mainRig.position;
        Assert.True(fighting.DoPunch());
        Assert.True(fighting.rightHandPunch.isSetPunch);

        float fastest = 0f, lowestHead = 9f;
        bool swung = false;
        int frames = 0;
        while (fighting.rightHandPunch.isSetPunch && frames < 60)
        {
            Frames(1);
            frames++;
            swung |= fighting.isSwinging;
            fastest = MathF.Max(fastest, -hand.velocity.Z);
            lowestHead = MathF.Min(lowestHead, me.headTransform.position.Y);
        }
        RunFor(1f);

        // the sequence lasts its punch time (0.3 s) and then lets go of everything
        Assert.InRange(frames, 18, 19);
        Assert.True(swung);
        Assert.False(fighting.isSwinging);
        Assert.False(fighting.stopHit);
        // a quick fist (it must close at 5 units a second or more to count), a short lunge, and still on its feet
        Assert.True(fastest > 10f, $"the fist reached only {fastest} units a second");
        float lunge = start.Z - me.mainRig.position.Z;
        Assert.InRange(lunge, 0.3f, 1.5f);
        Assert.True(lowestHead > 1.6f, $"the head dropped to {lowestHead}");
    }
}
