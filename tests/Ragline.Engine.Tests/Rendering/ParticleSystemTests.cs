/*
 * Checks the particle system through its whole life: emission by burst, rate and direct Emit,
 * flight, drawing, stopping and clean-up. Most tests configure a system with Burst, call Play and
 * then advance the engine with Frames; Play itself emits nothing, so at least one frame must run
 * before particles can be inspected. A particle is not moved or aged in the frame that emits it,
 * so its age is one step behind the frame count. Time scale, the random seed and the rethrow
 * switch are shared engine state, which the constructor sets up.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// Time advances by this fixed step whatever the real clock says, so a number of frames stands
    /// for an exact age: 60 frames are one second.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly Camera cam;

    public ParticleSystemTests()
    {
        Runtime.Reset();
        // An exception inside a frame should fail the test instead of only being logged.
        Runtime.RethrowExceptions = true;
        Time.timeScale = 1f;
        // A fixed seed makes the random spread and speeds repeat from run to run.
        GameRandom.Seed(99);
        cam = new GameObject("Camera", new Vector3(-10f, 0f, 0f)).AddComponent<Camera>();
    }

    /// <summary>
    /// Puts the time scale and rethrow switch back even when a test fails half-way, for instance
    /// while time is stopped.
    /// </summary>
    public void Dispose()
    {
        Time.timeScale = 1f;
        Runtime.RethrowExceptions = false;
        Runtime.Reset();
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(Dt);
    }

    /// <summary>
    /// Sets up a system that throws all its particles at time 0 and stops emitting after 0.1 s, so
    /// its end depends on the particle lifetime. It does not play by itself; tests change the
    /// remaining settings first and then call Play.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime = 1f, Vector3 position = default, Transform? parent = null)
    {
        var go = new GameObject("Effect", parent);
        go.transform.position = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.bursts = new[] { new ParticleSystem.Burst(0f, count) };
        ps.startLifetime = lifetime;
        ps.duration = 0.1f;
        return ps;
    }

    [Fact]
    public void A_burst_appears_at_the_emitter_in_the_play_plane_and_the_system_ends_with_its_last_particle()
    {
        var ps = Burst(12, lifetime: 0.5f, position: new Vector3(3f, 2f, -1f));
        ps.startSpeed = 0f;
        ps.Play();
        Assert.True(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);

        Frames(1);
        Assert.Equal(12, ps.particleCount);
        // The emitter stands at x = 3, but particles are placed on the plane x = 0 and keep only
        // its y and z.
        for (int i = 0; i < ps.particleCount; i++) Assert.Equal(new Vector3(0f, 2f, -1f), ps.GetParticlePosition(i));

        Frames(28); // 29 frames ≈ 0.48 s: still alive
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        // Frame 31 is the 30th step since emission, which brings the age to 30/60 = 0.5 s, the
        // full lifetime.
        Frames(2);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)] // no turn: forward is +z
    [InlineData(90f, -1f, 0f)] // turned 90° about x: straight down
    [InlineData(-90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void Particles_fly_along_the_emitters_forward_axis(float eulerX, float y, float z)
    {
        var ps = Burst(5);
        // Without spread every particle flies exactly along the forward axis, so one expected
        // velocity fits them all.
        ps.angle = 0f;
        ps.startSpeed = 4f;
        ps.transform.rotation = MathUtil.Euler(eulerX, 0f, 0f);
        ps.Play();
        Frames(1);
        for (int i = 0; i < ps.particleCount; i++)
        {
            var v = ps.GetParticleVelocity(i);
            Assert.Equal(0f, v.X);
            Assert.Equal(4f * y, v.Y, 3);
            Assert.Equal(4f * z, v.Z, 3);
        }
    }

    [Fact]
    public void The_spread_keeps_every_direction_within_the_cone_and_the_circle_shape_starts_on_its_rim()
    {
        var cone = Burst(200);
        cone.angle = 30f;
        cone.startSpeed = new ParticleSystem.MinMax(2f, 5f);
        cone.Play();
        var ring = Burst(200, position: new Vector3(0f, 1f, 1f));
        ring.shape = ParticleSystem.Shape.Circle;
        ring.radius = 0.5f;
        // A thickness of 0 keeps the start points on the rim instead of filling the disc.
        ring.radiusThickness = 0f;
        ring.startSpeed = 1f;
        ring.Play();
        Frames(1);

        float widest = 0f;
        for (int i = 0; i < cone.particleCount; i++)
        {
            var v = cone.GetParticleVelocity(i);
            float speed = v.Length();
            Assert.InRange(speed, 2f * 0.98f, 5f * 1.0001f);
            // The angle is measured in the y-z plane from +z, the forward axis of an unrotated
            // emitter.
            float a = MathF.Abs(MathF.Atan2(v.Y, v.Z)) * 180f / MathF.PI;
            Assert.True(a <= 30.01f, $"particle {i} flies {a}° off the forward axis");
            widest = MathF.Max(widest, a);
        }
        // Guards against a system that ignores the angle: all particles flying straight ahead
        // would pass the upper limit too.
        Assert.True(widest > 20f, "the spread was never used");

        bool up = false, down = false;
        for (int i = 0; i < ring.particleCount; i++)
        {
            var p = ring.GetParticlePosition(i) - new Vector3(0f, 1f, 1f);
            var v = ring.GetParticleVelocity(i);
            // new particles have not moved yet: on the rim, flying straight outwards
            Assert.Equal(0.5f, p.Length(), 4);
            Assert.True(Vector3.Dot(Vector3.Normalize(p), Vector3.Normalize(v)) > 0.999f);
            up |= v.Y > 0.9f;
            down |= v.Y < -0.9f;
        }
        Assert.True(up && down, "the circle should throw particles every way");
    }

    [Fact]
    public void Gravity_and_drag_shape_the_flight()
    {
        var fall = Burst(1, lifetime: 5f);
        fall.startSpeed = 0f;
        fall.gravity = 10f;
        var slow = Burst(1, lifetime: 5f);
        slow.startSpeed = 6f;
        slow.angle = 0f;
        slow.drag = 2f;
        fall.Play();
        slow.Play();
        Frames(1); // emitted
        Frames(60);

        // 60 steps of 10/60 each add up to −10.
        Assert.Equal(-10f, fall.GetParticleVelocity(0).Y, 2);
        // 60 steps of 1/(1 + 2/60): about e^-2 of the speed left
        Assert.Equal(6f * MathF.Pow(1f / (1f + 2f / 60f), 60), slow.GetParticleVelocity(0).Z, 3);
        Assert.InRange(slow.GetParticleVelocity(0).Z, 0.75f, 0.9f);
    }

    [Fact]
    public void A_looping_system_emits_at_its_rate_until_stopped_and_stopping_can_clear()
    {
        var go = new GameObject("Aura");
        var ps = go.AddComponent<ParticleSystem>();
        ps.looping = true;
        ps.duration = 0.5f;
        ps.rateOverTime = 30f;
        ps.startLifetime = 10f;
        ps.Play();
        Frames(120); // 2 s, four cycles
        // 30 per second for 2 s makes 60, and none dies within the 10 s lifetime; 59 is accepted
        // because the fractions summed per frame may fall just short of the last particle.
        Assert.InRange(ps.particleCount, 59, 60);
        Assert.True(ps.isPlaying && ps.isEmitting);

        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        int left = ps.particleCount;
        Frames(30);
        // A plain stop ends emission only: the particles already out live on, so the system is no
        // longer playing but still alive.
        Assert.Equal(left, ps.particleCount);
        Assert.True(ps.isAlive);

        ps.Play();
        Frames(30);
        ps.Stop(true, ParticleSystem.StopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Frames(10);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Bursts_fire_again_in_every_cycle_of_a_loop()
    {
        var ps = Burst(3, lifetime: 10f);
        ps.looping = true;
        ps.duration = 0.5f;
        // Replaces the helper's single burst with two per cycle, at 0 s and 0.25 s; the long
        // lifetime lets the counts add up as 3, 3 + 2 = 5, 5 + 3 = 8.
        ps.bursts = new[] { new ParticleSystem.Burst(0f, 3), new ParticleSystem.Burst(0.25f, 2) };
        ps.Play();
        Frames(1);
        Assert.Equal(3, ps.particleCount);
        Frames(15); // 16 frames ≈ 0.267 s
        Assert.Equal(5, ps.particleCount);
        Frames(15); // ≈ 0.517 s: the second cycle's first burst
        Assert.Equal(8, ps.particleCount);
    }

    [Fact]
    public void Children_play_stop_and_clear_with_their_parent_unless_told_otherwise()
    {
        var parent = Burst(4, lifetime: 10f);
        var child = Burst(6, lifetime: 10f, parent: parent.transform);
        child.looping = true;

        parent.Play(withChildren: false);
        Frames(1);
        Assert.False(child.isPlaying);
        Assert.Equal(0, child.particleCount);

        // The parent is still playing from the first call, yet this second Play must reach the
        // child.
        parent.Play();
        Frames(1);
        Assert.True(child.isPlaying);
        Assert.Equal(6, child.particleCount);

        parent.Stop();
        Assert.False(child.isPlaying);
        // Stopping leaves the particles in place, so emptying both systems takes a separate Clear,
        // which also passes to the child.
        parent.Clear();
        Assert.Equal(0, parent.particleCount);
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void Emit_works_on_a_stopped_system_and_the_pool_caps_the_count()
    {
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.maxParticles = 10;
        ps.startLifetime = 1f;
        ps.Emit(4);
        Assert.Equal(4, ps.particleCount);
        Assert.False(ps.isPlaying);
        // Only 6 of the 50 fit beside the 4 already there; the rest are dropped without an error.
        ps.Emit(50);
        Assert.Equal(10, ps.particleCount);
        Frames(61);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Nothing_moves_while_time_is_stopped_or_the_object_is_inactive()
    {
        var ps = Burst(1, lifetime: 1f);
        ps.startSpeed = 3f;
        ps.angle = 0f;
        ps.Play();
        Frames(1);
        var before = ps.GetParticlePosition(0);

        Time.timeScale = 0f;
        // 120 frames would be 2 s, twice the lifetime, so any time leaking through would move the
        // particle or kill it.
        Frames(120);
        Assert.Equal(before, ps.GetParticlePosition(0));
        Time.timeScale = 1f;

        ps.gameObject.SetActive(false);
        Frames(120);
        Assert.Equal(1, ps.particleCount);
        ps.gameObject.SetActive(true);
        // Ageing goes on from where it paused, so the particle is still there and moves on along
        // +z.
        Frames(1);
        Assert.True(ps.GetParticlePosition(0).Z > before.Z);
    }

    [Fact]
    public void Particles_are_drawn_where_they_are_fading_and_scaling_over_their_life()
    {
        var ps = Burst(1, lifetime: 1f, position: new Vector3(0f, 1f, -2f));
        ps.startSpeed = 0f;
        ps.startSize = 0.5f;
        ps.startColor = new Color(1f, 0f, 0f, 1f);
        // The size shrinks to nothing over the life, so at half the life it is scaled by 0.5.
        ps.endSizeScale = 0f;
        ps.Play();
        Frames(31); // emitted on the first frame, then half a second old

        var g = new RecordingGraphics();
        ps.Draw(g, cam);
        var dot = Assert.Single(g.Of(DrawKind.Circle));
        // 48 px per unit: z = −2 is 96 px right of the centre, y = 1 is 48 px up
        Assert.Equal(new Vector2(736f, 312f), dot.a);
        // Radius in pixels: half of the 0.5 unit size, times 48 px per unit, times the half-life
        // scale of 0.5, makes 6.
        Assert.Equal(0.5f * 0.5f * 48f * 0.5f, dot.size, 1);
        Assert.Equal(255, dot.color.r);
        // Alpha has fallen to about half of 255 while the red stays full.
        Assert.InRange(dot.color.a, 125, 130);

        ps.renderMode = ParticleSystem.RenderMode.Streak;
        g.Clear();
        ps.Draw(g, cam);
        Assert.Single(g.Of(DrawKind.Circle)); // a streak that does not move is a dot
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Resets the engine and seeds again on each call, so both runs start from the same random
        // state. The spread, radius and speed range all draw on it, and after 20 frames (a third
        // of a second) the particles are still alive, so the comparison is not between two empty
        // arrays.
        Vector3[] Run()
        {
            Runtime.Reset();
            GameRandom.Seed(5);
            var ps = Burst(20);
            ps.angle = 45f;
            ps.radius = 0.3f;
            ps.startSpeed = new ParticleSystem.MinMax(1f, 6f);
            ps.gravity = 3f;
            ps.Play();
            Frames(20);
            return Enumerable.Range(0, ps.particleCount).Select(ps.GetParticlePosition).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void An_idle_system_leaves_the_frame_schedule_until_it_plays_or_emits_again()
    {
        var ps = Burst(4, lifetime: 0.2f);
        // Adding the particle system also puts one behaviour on the object, which carries its
        // per-frame update; its enabled flag tells whether the system takes part in the frames.
        var driver = Assert.Single(ps.gameObject.GetComponents<MonoBehaviour>());
        ps.Play();
        // Emission ends after 0.1 s and the particles after 0.2 s, so 20 frames (0.33 s) are
        // enough to go idle.
        Frames(20);
        Assert.True(ps.isStopped);
        Assert.False(driver.enabled);

        ps.Emit(2);
        Frames(1);
        Assert.True(driver.enabled);
        Frames(20); // the emitted particles age and die
        Assert.Equal(0, ps.particleCount);
        Assert.False(driver.enabled);

        ps.Play();
        Frames(1);
        // The burst at time 0 fires again, so Play restarts the system's clock and does not resume
        // it at its end.
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void Destroying_the_system_removes_its_driver()
    {
        var ps = Burst(3);
        var go = ps.gameObject;
        Assert.Single(go.GetComponents<MonoBehaviour>());
        EngineObject.Destroy(ps);
        // The removal is checked after a frame has run, since Destroy, unlike DestroyImmediate, is
        // not relied on to act at once.
        Frames(1);
        Assert.Empty(go.GetComponents<MonoBehaviour>());
        Assert.DoesNotContain(RenderPipeline.Renderers, r => ReferenceEquals(r, ps));
    }
}
