/*
 * Follows an unstable platform from trigger to removal: what sets it off, the 0.8 s countdown with
 * its rising warning, the fall, and the clean-up below the view. Platforms come from a
 * one-platform map definition, and Host advances simulated time, so timings are counted in steps
 * run. The body's isKinematic flag tells the states apart: true while held, false once released.
 */
using System.Numerics;
using Ragline.Arena;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Session;
using Ragline.Templates;

namespace Ragline.Tests.Combat;

public sealed class HazardPlatformTests : HazardFixture
{
    /// <summary>
    /// Built through MapBuilder, not by adding the component by hand, so the platform is what an
    /// "unstable" map entry yields and sits under its Map.
    /// </summary>
    private static UnstablePlatf Platform(float y, float z)
    {
        var def = new MapDefinition(99, "Test", 0, new[] { (0f, 0f), (0f, 1f), (0f, 2f), (0f, 3f) },
            new[] { new PlatformDefinition("Falling", y, z, 3f, 0.5f, 0f, "#808080", "unstable") }, "test.json");
        var map = MapBuilder.Build(def);
        return map.GetComponentInChildren<UnstablePlatf>()!;
    }

    /// <summary>A round flying straight down onto whatever is below it.</summary>
    private static Bullet Round(Vector3 at)
    {
        var go = new GameObject("Round");
        go.transform.position = at;
        // The up hint is +Z because +Y would be parallel to the downward aim and leave the roll
        // undefined.
        go.transform.rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        go.AddComponent<Rigidbody>().useGravity = false;
        go.AddComponent<SphereCollider>().radius = 0.05f;
        var round = go.AddComponent<Bullet>();
        round.speed = 20f;
        round.SetBullet(5f, null);
        return round;
    }

    [Fact]
    public void A_round_makes_the_platform_fall_0_8_s_later_and_further_hits_change_nothing()
    {
        var platform = Platform(0f, 0f);
        var body = platform.GetComponent<Rigidbody>()!;
        Host.Step();
        Assert.True(body.isKinematic);
        Round(new Vector3(0f, 1f, 0f));
        Assert.True(Host.RunUntil(() => platform.tryingToDrop, 1f));
        var view = platform.GetComponent<BlockRenderer>()!;
        Assert.InRange(platform.dropWarning, 0f, 0.1f);
        Host.RunFor(0.4f);
        // the warning builds over the whole countdown, where the player can see it
        Assert.InRange(platform.dropWarning, 0.45f, 0.6f);
        Assert.Same(platform, view.unstable);
        // Lands about 0.4 s into the countdown. If it restarted the wait, release would slip to
        // about 1.2 s and the check at 0.85 s would find the body still held. At 0.7 s the warning
        // should read 0.7 / 0.8 = 0.875.
        Round(new Vector3(0f, 1f, 0.5f));
        Host.RunFor(0.3f);
        Assert.True(body.isKinematic, "fell before its 0.8 s");
        Assert.True(platform.dropWarning > 0.85f);
        Host.RunFor(0.15f);
        Assert.False(body.isKinematic);
        Assert.Equal(0f, platform.dropWarning);
        Host.RunFor(0.5f);
        Assert.True(body.position.Y < -0.5f, $"the platform should be falling, at {body.position}");
    }

    [Fact]
    public void A_platform_that_fell_out_of_the_view_is_removed_and_one_still_in_view_stays()
    {
        // the lower one lands on a ledge still in view; the other falls on past the bottom of the view
        var ledge = new GameObject("Ledge", new Vector3(0f, -6f, 8f));
        ledge.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f);
        var kept = Platform(-3f, 8f);
        var gone = Platform(0f, 0f);
        Host.Step();
        // A zero delay skips the trigger and the countdown, so both platforms start falling
        // together.
        gone.StartCoroutine(gone.dropAfter(0f));
        kept.StartCoroutine(kept.dropAfter(0f));
        Host.RunFor(4f);
        Assert.True(gone == null || !gone.gameObject.activeInHierarchy, "the platform below the view is still there");
        // isFalling shows this one was released too, and did not stay just because it never
        // dropped.
        Assert.True(kept != null && kept.gameObject.activeInHierarchy && kept.isFalling);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stickman_sets_it_off_but_a_loose_box_does_not(bool stickman)
    {
        var platform = Platform(0f, 0f);
        Host.Step();
        if (stickman)
        {
            var s = Stickman(0.4f, 0f);
            s.DeFreeze();
        }
        else
        {
            Box(new Vector3(0f, 0.6f, 0f)).useGravity = true;
        }
        // Long enough for the landing plus the 0.8 s countdown, so a box that merely needed more
        // time cannot pass.
        Host.RunFor(2f);
        Assert.Equal(stickman, platform.tryingToDrop);
        Assert.Equal(stickman, !platform.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void The_map_arrival_leaves_falling_platforms_held()
    {
        var platform = Platform(0f, 0f);
        var map = platform.GetComponentInParent<Map>()!;
        Host.Step();
        // Both ends of the arrival run back to back; neither may release the body, which only the
        // countdown should do.
        map.PrepareToTween();
        map.DoneTween();
        Assert.True(platform.GetComponent<Rigidbody>()!.isKinematic);
    }
}
