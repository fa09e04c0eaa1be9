using System.Numerics;
using Ragline.Character;
using Ragline.Arena;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Session;
using Ragline.Templates;
using Ragline.Tests.Session;

namespace Ragline.Tests.Behavior;

/// <summary>
/// The faults a player notices first in the ragdoll: knees folding the wrong way while walking, corpses that stay
/// kneeling or standing, corpses that sink instead of falling, throws that go nowhere, get-ups like a puppet's.
/// </summary>
public sealed class RagdollFeelTests : LocomotionArena
{
    /// <summary>How far (degrees) a knee is past its limits; 0 inside them.</summary>
    private static float PastLimit(CharacterJoint j)
    {
        float a = j.twistAngle;
        return MathF.Max(0f, MathF.Max(j.lowTwistLimit.limit - a, a - j.highTwistLimit.limit));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Walking_keeps_the_knees_within_ten_degrees_of_their_limits(float direction)
    {
        // the knees' soft springs alone let them fold the wrong way (40 % of leg-frames past the limit, worst 72°)
        var info = Spawn();
        var knees = new[] { Part(info, "Knee_L").GetComponent<CharacterJoint>()!, Part(info, "Knee_R").GetComponent<CharacterJoint>()! };
        Run(0.5f);
        PilotOf(info).walk = direction;
        Run(1f);
        var past = new List<float>();
        Run(5f, () =>
        {
            foreach (var k in knees) past.Add(PastLimit(k));
        });

        past.Sort();
        float p99 = past[(int)(past.Count * 0.99f)];
        Assert.True(p99 <= 10f, $"the knees were {p99:0.0}° past their limits in 1 % of leg-frames (worst {past[^1]:0}°)");
        Assert.True(past[^1] <= 20f, $"a knee folded {past[^1]:0}° past its limit");
    }

    /// <summary>How far (degrees) a knee is bent the wrong way past straight; 0 when it bends the right way.</summary>
    private static float PastStraight(CharacterJoint knee)
    {
        float a = knee.twistAngle;
        // the straight end is the soft limit nearer 0 (the limits are mirrored with the facing)
        float straight = MathF.Abs(knee.lowTwistLimit.limit) < MathF.Abs(knee.highTwistLimit.limit) ? knee.lowTwistLimit.limit : knee.highTwistLimit.limit;
        return straight > 0f ? MathF.Max(0f, straight - a) : MathF.Max(0f, a - straight);
    }

    public static TheoryData<string> Deaths() => new() { "plain", "mid-run", "shot", "blast" };

    private static void Kill(CharacterInformation info, string how)
    {
        switch (how)
        {
            case "shot":
                info.characterHealth.currentHealth = 1f;
                info.transform.Find("Head")!.GetComponent<CharacterPart>()!.TakeDamage(10f, null, Vector3.UnitZ * Bullet.HitForce);
                break;
            case "blast":
                info.characterHealth.currentHealth = 1f;
                Blast(new Vector3(0f, 0.5f, info.mainRig.position.Z - 1f));
                break;
            default:
                info.characterHealth.Die(null);
                break;
        }
    }

    private static void Blast(Vector3 centre)
    {
        var crate = HazardBuilder.DroppedCratePrefab().Instantiate(centre, Quaternion.Identity);
        crate.GetComponent<BombCrate>()!.Blow(null);
    }

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Every_kind_of_death_ends_lying_down_and_still(string how)
    {
        // a plain death left the corpse kneeling bolt upright, a death mid-run sitting in a split; corpse knees
        // slack both ways bent a dying runner's knee 60° the wrong way; and no corpse ever fell asleep, its drag
        // woke every body every step
        var info = Spawn();
        Run(1f);
        if (how == "mid-run")
        {
            PilotOf(info).walk = 1f;
            Run(2f);
        }
        var torso = info.mainRig;
        var knees = new[] { Part(info, "Knee_L").GetComponent<CharacterJoint>()!, Part(info, "Knee_R").GetComponent<CharacterJoint>()! };
        Kill(info, how);
        Assert.False(info.isAlive);
        float wrongWay = 0f;
        Run(4f, () => wrongWay = MathF.Max(wrongWay, knees.Max(PastStraight)));

        Assert.True(torso.position.Y < 0.5f, $"the corpse's torso is still {torso.position.Y:0.00} above the floor");
        Assert.True(wrongWay <= 10f, $"a corpse's knee bent {wrongWay:0}° the wrong way");
        var before = info.rigidbodies.Select(rb => rb.position).ToArray();
        Run(2f);
        float crept = info.rigidbodies.Select((rb, i) => Vector3.Distance(rb.position, before[i])).Max();
        Assert.True(crept < 0.05f, $"the corpse crept {crept:0.000} units after lying down");
        Assert.All(info.rigidbodies, rb => Assert.True(rb.IsSleeping(), $"{rb.name} is still awake"));
    }

    [Fact]
    public void A_sleeping_corpse_reads_still_and_a_blast_wakes_and_throws_it()
    {
        // a body that dozed off kept the speed it had, read it back to game code and crept on with it once woken
        var info = Spawn();
        Run(1f);
        info.characterHealth.Die(null);
        Run(5f);
        var torso = info.mainRig;
        Assert.All(info.rigidbodies, rb => Assert.True(rb.IsSleeping() && rb.velocity == Vector3.Zero, $"{rb.name} is awake or moving at {rb.velocity.Length():0.000}"));

        var start = torso.position;
        Blast(new Vector3(0f, 0.5f, start.Z - 1f));
        Run(0.5f);
        Assert.False(torso.IsSleeping());
        Assert.True(Vector3.Distance(torso.position, start) > 1f, $"the blast moved the sleeping corpse only {Vector3.Distance(torso.position, start):0.00}");
    }

    [Fact]
    public void A_sleeping_corpse_brought_back_to_life_gets_up()
    {
        var info = Spawn();
        Run(1f);
        info.characterHealth.Die(null);
        Run(5f);
        Assert.True(info.mainRig.IsSleeping());

        info.characterHealth.Respawn(100f);
        float highest = 0f;
        Run(3f, () => highest = MathF.Max(highest, info.mainRig.position.Y));
        Assert.False(info.mainRig.IsSleeping());
        Assert.True(highest > 0.8f * RestHeight, $"the revived stickman's torso rose only to {highest:0.00}");
    }

    public static TheoryData<string, float> Throws() => new() { { "wall jump", 1f }, { "crate blast a unit away", 2f } };

    /// <summary>
    /// A push that throws a living stickman carries it: the drag that stops a run within half a second ate a wall
    /// jump's push off the wall within 0.6 units of it, and held a stickman beside an exploding crate to 1.3 units.
    /// </summary>
    [Theory]
    [MemberData(nameof(Throws))]
    public void A_throw_carries_the_stickman_clear(string how, float atLeast)
    {
        var info = Spawn();
        var torso = info.mainRig;
        var pilot = PilotOf(info);
        if (how == "wall jump")
        {
            Block("Wall", new Vector3(0f, 5f, -3f), new Vector3(2f, 10f, 1f)); // its face at z = -2.5
            pilot.walk = -1f;
            Assert.True(Host.RunUntil(() => info.sinceWall < 0.05f, 3f), "never reached the wall");
            pilot.Jump();
            Assert.True(Host.RunUntil(() => !info.isGrounded && info.sinceGrounded > 0.2f && info.sinceWall < 0.05f, 1.5f), "never touched the wall in the air");
            pilot.walk = 0f;
        }
        else
        {
            Run(1f);
        }
        var start = torso.position;
        if (how == "wall jump")
        {
            pilot.Jump();
        }
        else
        {
            Blast(new Vector3(0f, 0.5f, start.Z - 1f));
        }
        float moved = 0f;
        Run(1.5f, () => moved = MathF.Max(moved, how == "wall jump" ? torso.position.Z - start.Z : Vector3.Distance(torso.position, start)));

        Assert.True(info.isAlive);
        Assert.True(moved >= atLeast, $"the {how} carried the torso {moved:0.00} units");
    }

    public static TheoryData<string> KnockDowns() => new() { "torso impulse 1000", "crate blast a unit away" };

    /// <summary>
    /// The stand force grows with the torso's speed: undamped, a get-up flung the whole body up to 0.4 units clear.
    /// A blast's throw lands the stickman on bent legs, and the crouch's lift sprang it 0.30 off the floor.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnockDowns))]
    public void A_knocked_down_stickman_gets_up_without_leaving_the_floor(string how)
    {
        var info = Spawn();
        var torso = info.mainRig;
        Run(1f);
        if (how == "torso impulse 1000") torso.AddForce(new Vector3(0f, 0f, 1000f), ForceMode.Impulse);
        else Blast(new Vector3(0f, 0.5f, torso.position.Z - 1f));
        float lowest() => info.rigidbodies.Min(rb => rb.attachedColliders.Min(c => c.bounds.min.Y));
        bool down = false, up = false;
        float clear = 0f, upright = 0f;
        Run(4f, () =>
        {
            // getting up starts once the torso stops falling, and ends once it has stood for 0.3 s
            if (torso.position.Y < 0.8f * RestHeight && torso.velocity.Y >= 0f) down = true;
            if (down && !up) clear = MathF.Max(clear, lowest());
            bool standing = MathF.Abs(torso.position.Y - RestHeight) <= 0.05f * RestHeight && Tilt(torso) <= 10f;
            upright = standing ? upright + Dt : 0f;
            if (down && upright >= 0.3f) up = true;
        });

        Assert.True(down, "the push did not knock it down");
        Assert.True(up, "it never stood up again");
        Assert.True(clear <= 0.2f, $"getting up, the whole body left the floor by {clear:0.00}");
    }

    [Fact]
    public void A_corpse_dropped_ten_units_falls_freely()
    {
        // drag on every axis gave a corpse a terminal speed of 3.3 units/s: a ten-unit drop took 2.85 s, not ~1.4
        var info = Spawn();
        info.characterHealth.Die(null);
        foreach (var rb in info.rigidbodies) rb.position += new Vector3(0f, 10f, 0f);
        float lowest() => info.rigidbodies.Min(rb => rb.attachedColliders.Min(c => c.bounds.min.Y));
        int frames = 0;
        while (lowest() > 0.05f && frames < 240)
        {
            Host.Step();
            frames++;
        }

        float seconds = frames * Dt;
        // free fall from 10 units takes 1.43 s; a little more for the limbs hanging below the feet's start
        Assert.InRange(seconds, 1.3f, 1.6f);
    }
}

/// <summary>Two quick-play matches of four computer stickmen from the same seed play out alike, pose for pose.</summary>
public sealed class MatchDeterminismTests
{
    [Fact]
    public void A_seeded_four_fighter_match_repeats_frame_for_frame()
    {
        var first = Poses();
        var second = Poses();
        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++) Assert.True(first[i] == second[i], $"the poses part at frame {i}");
    }

    /// <summary>A hash of every stickman body's pose after each frame of ten seconds of fighting.</summary>
    private static List<uint> Poses()
    {
        using var run = new FightRun();
        return run.Hashes(600);
    }

    private sealed class FightRun : MatchFixture
    {
        public List<uint> Hashes(int frames)
        {
            StartMatch();
            var ai = Player.GetComponent<Ragline.AI.AIController>();
            if (ai != null) ai.enabled = true;
            WaitForFight();
            var hashes = new List<uint>(frames);
            for (int f = 0; f < frames; f++)
            {
                Host.Step();
                hashes.Add(MatchSummary.PoseHash(Game.players.SelectMany(p => p!.rigidbodies)));
            }
            return hashes;
        }
    }
}
