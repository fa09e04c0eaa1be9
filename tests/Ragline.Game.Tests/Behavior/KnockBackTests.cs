using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Tests.Combat;

namespace Ragline.Tests.Behavior;

/// <summary>
/// A standing stickman hit hard: a bullet's knock-back on any part or a blast next to it staggers or fells it, but
/// the ragdoll holds together: no body flies off faster than a wall can stop and no joint comes apart.
/// </summary>
public sealed class KnockBackTests : LocomotionArena
{
    /// <summary>A bullet's knock-back: its direction times 1500.</summary>
    private const float BulletForce = 1500f;

    private const float MaxBodySpeed = 60f;
    private const float MaxJointGap = 0.2f;

    private readonly ITestOutputHelper output;

    public KnockBackTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// A round's knock-back is the same impulse whatever part it strikes; without the stickman's speed limit a hit
    /// threw a hand past 500 units a second and opened its wrist by ten units. Hits on the body and the legs must
    /// also shake the stickman visibly; a hit on a hand or a forearm only flings that arm.
    /// </summary>
    [Theory]
    [InlineData("Head", true)]
    [InlineData("Torso", true)]
    [InlineData("Hip", true)]
    [InlineData("Hand_R", false)]
    [InlineData("Hand_L", false)]
    [InlineData("Elbow_L", false)]
    [InlineData("Arm_R", true)]
    [InlineData("Leg_L", true)]
    [InlineData("Knee_R", true)]
    [InlineData("Kneecap_L", false)]
    public void A_bullet_hit_staggers_the_stickman_without_tearing_it_apart(string partName, bool staggers)
    {
        var info = Spawn();
        Run(1f);
        var torso = info.mainRig;
        var start = torso.position;
        var part = info.transform.Find(partName)!.GetComponent<CharacterPart>()!;

        part.TakeDamage(0f, null, Vector3.UnitZ * BulletForce);
        var (speed, fastest, gap, moved, tilt) = Follow(info, start);

        output.WriteLine($"{partName}: peak {speed:0.0} units/s ({fastest}), joint gap {gap:0.000}, torso moved {moved:0.00}, tilted {tilt:0}°");
        Assert.True(speed <= MaxBodySpeed, $"{fastest} flew at {speed:0.0} units/s");
        Assert.True(gap <= MaxJointGap, $"a joint opened by {gap:0.000} units");
        if (staggers) Assert.True(moved >= 0.25f || tilt >= 15f, $"the torso moved only {moved:0.00} units and tilted {tilt:0}°");
    }

    [Fact]
    public void A_blast_one_unit_away_throws_the_stickman_whole()
    {
        var info = Spawn();
        Run(1f);
        var torso = info.mainRig;
        var start = torso.position;
        var go = new GameObject("Blast", start + new Vector3(0f, 0f, -1f));
        var blast = go.AddComponent<Explosion>();
        blast.particle = go.AddComponent<FlashEffect>();
        blast.source = go.AddComponent<AudioSourceStub>().source;
        blast.force = 1200f;
        blast.Explode();

        var (speed, fastest, gap, moved, tilt) = Follow(info, start);

        output.WriteLine($"blast: peak {speed:0.0} units/s ({fastest}), joint gap {gap:0.000}, torso moved {moved:0.00}, tilted {tilt:0}°");
        Assert.True(speed <= MaxBodySpeed, $"{fastest} flew at {speed:0.0} units/s");
        Assert.True(gap <= MaxJointGap, $"a joint opened by {gap:0.000} units");
        Assert.True(moved >= 0.3f || tilt >= 20f, $"the torso moved only {moved:0.00} units and tilted {tilt:0}°");
    }

    /// <summary>Two seconds after a hit: the fastest body and its speed, the widest joint gap, how far the torso got from <paramref name="start"/> and how far it tilted.</summary>
    private (float speed, string fastest, float gap, float moved, float tilt) Follow(CharacterInformation info, Vector3 start)
    {
        var joints = info.GetComponentsInChildren<Joint>();
        float speed = 0f, gap = 0f, moved = 0f, tilt = 0f;
        string fastest = "";
        Run(2f, () =>
        {
            foreach (var rb in info.rigidbodies)
            {
                float v = rb.velocity.Length();
                if (v > speed) (speed, fastest) = (v, rb.name);
            }
            foreach (var j in joints)
            {
                if (j.connectedBody is not { } other) continue;
                var a = j.transform.TransformPoint(j.anchor);
                var b = other.transform.TransformPoint(j.connectedAnchor);
                gap = MathF.Max(gap, Vector3.Distance(a, b));
            }
            moved = MathF.Max(moved, Vector3.Distance(info.mainRig.position, start));
            tilt = MathF.Max(tilt, Tilt(info.mainRig));
        });
        return (speed, fastest, gap, moved, tilt);
    }
}
