/*
 * Covers the camera shake, whose remaining duration and strength are static values on CameraShake
 * that a test or an effect object sets and that later frames run down. The tests place a camera at
 * a known point, start a shake, step the host frame by frame and compare the camera's local
 * position with its resting place. The separate shake controller is checked for having a single
 * living instance and for not moving the camera.
 */
using System.Numerics;
using Ragline.Arena;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Session;

namespace Ragline.Tests.Arena;

public sealed class CameraShakeTests : IDisposable
{
    private readonly HeadlessHost host;

    public CameraShakeTests()
    {
        Runtime.Reset();
        GameRandom.Seed(9);
        host = new HeadlessHost();
    }

    private static Transform Camera(float decreaseFactor)
    {
        var go = new GameObject("Main Camera");
        go.transform.position = new Vector3(-10f, 0f, 0f);
        go.AddComponent<CameraShake>().decreaseFactor = decreaseFactor;
        return go.transform;
    }

    /// <summary>
    /// In the first two cases the amount runs out before the duration, so the camera shakes to the
    /// end. Only the third, with 0.2 s of duration against an amount of 0.4, reaches the waiting
    /// branch: about 12 shaken frames out of about 24.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 1f)]
    [InlineData(2f, 0.25f, 1f)]
    [InlineData(1f, 0.4f, 0.2f)]
    public void A_shake_stays_within_its_fading_amount_and_puts_the_camera_back(float decreaseFactor, float amount, float duration)
    {
        var cam = Camera(decreaseFactor);
        host.Step();
        var rest = cam.localPosition;
        CameraShake.shakeDuration = duration;
        CameraShake.shakeAmount = amount;
        int shaken = 0, frames = 0;
        var last = rest;
        // The longest case needs about 24 frames, so the limit of 200 only stops a shake that
        // never fades from hanging the run.
        while (CameraShake.shakeAmount > 0f && frames < 200)
        {
            // Both values are read before the step because the step itself lowers them; the offset
            // is measured against the amount the frame began with.
            float allowed = CameraShake.shakeAmount;
            bool shaking = CameraShake.shakeDuration > 0f;
            host.Step();
            frames++;
            if (shaking)
            {
                Assert.True(Vector3.Distance(cam.localPosition, rest) <= allowed + 1e-5f, $"offset beyond the amount {allowed}");
                shaken++;
            }
            else
            {
                // the shaking is over, the camera waits where it is until the amount has run out
                Assert.Equal(last, cam.localPosition);
            }
            last = cam.localPosition;
        }
        // The loop ends once the amount is zero; this further frame gives the camera the chance to
        // return to rest before the final checks.
        host.Step();
        // both values run down by the frame time × the factor: the camera shakes while the duration lasts and
        // goes back to rest when the amount is used up
        Assert.InRange(shaken, (int)(MathF.Min(amount, duration) / decreaseFactor * 60f) - 1, (int)(MathF.Min(amount, duration) / decreaseFactor * 60f) + 2);
        Assert.InRange(frames, (int)(amount / decreaseFactor * 60f) - 1, (int)(amount / decreaseFactor * 60f) + 2);
        // With an amount of 0.25 and a duration of 1, about 0.75 of the duration is left when the
        // amount ends, so a zero here also shows that the remainder was cleared.
        Assert.Equal((0f, 0f), (CameraShake.shakeDuration, CameraShake.shakeAmount));
        Assert.Equal(rest, cam.localPosition);
    }

    [Fact]
    public void An_effect_object_starts_a_shake_when_it_starts()
    {
        var cam = Camera(1f);
        host.Step();
        var effect = new GameObject("Blast").AddComponent<CameraShakeCaller>();
        effect.ProjectileShakeDuration = 0.5f;
        effect.ProjectileShakeAmount = 0.3f;
        host.Step();
        // The limits sit below the values set because the same step may already have taken off a
        // frame: 0.5 - 1/60 is about 0.48 and 0.3 - 1/60 about 0.28.
        Assert.True(CameraShake.shakeDuration > 0.4f && CameraShake.shakeAmount > 0.2f);
        Assert.NotEqual(new Vector3(-10f, 0f, 0f), cam.localPosition);
    }

    [Fact]
    public void Only_one_shake_controller_lives_and_asking_it_for_a_shake_leaves_the_camera_alone()
    {
        var cam = Camera(1f);
        var first = new GameObject("Controller").AddComponent<CameraShakeController>();
        var second = new GameObject("Controller 2").AddComponent<CameraShakeController>();
        host.Step();
        Assert.Same(first, CameraShakeController.Instance);
        // Uses the == operator because Assert.Null looks at the bare reference, which this local
        // still holds, and would ignore an overloaded comparison.
        Assert.True(second == null);
        first.AddShake(Vector3.UnitY);
        host.Step(3);
        Assert.Equal(new Vector3(-10f, 0f, 0f), cam.localPosition);
    }

    public void Dispose()
    {
        host.Dispose();
        Runtime.Reset();
    }
}
