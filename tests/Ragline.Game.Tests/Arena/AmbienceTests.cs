/*
 * Checks two small scene behaviours on a headless host: a sound that plays when its object becomes
 * active, and an object that takes over another's position. The constructor gives every test a
 * freshly reset runtime and its own host, the tests build their objects in it and advance frames
 * with Step, and Dispose resets the runtime again.
 */
using System.Numerics;
using Ragline.Arena;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;

namespace Ragline.Tests.Arena;

public sealed class AmbienceTests : IDisposable
{
    private readonly HeadlessHost host;

    public AmbienceTests()
    {
        Runtime.Reset();
        host = new HeadlessHost();
    }

    [Fact]
    public void A_state_sound_plays_each_time_its_state_is_entered()
    {
        var state = new GameObject("Landing");
        // Switched off before the component is added, so the first step must leave the count at 0
        // and only the activations in the loop can raise it.
        state.SetActive(false);
        state.AddComponent<PlaySoundScript>().soundClip = AudioSynth.Silence("thud", 0.1f);
        host.Step();
        Assert.Equal(0, host.Audio.PlayCount("thud"));
        for (int i = 1; i <= 3; i++)
        {
            state.SetActive(true);
            host.Step();
            state.SetActive(false);
            host.Step();
            Assert.Equal(i, host.Audio.PlayCount("thud"));
        }
    }

    [Fact]
    public void A_follower_sits_on_its_target_every_frame()
    {
        var target = new GameObject("Target");
        var follower = new GameObject("Follower").AddComponent<FollowTransform>();
        follower.transformToFollow = target.transform;
        for (int i = 0; i < 3; i++)
        {
            target.transform.position = new Vector3(0f, i, -2f * i);
            host.Step();
            Assert.Equal(target.transform.position, follower.transform.position);
        }
    }

    public void Dispose()
    {
        host.Dispose();
        Runtime.Reset();
    }
}
