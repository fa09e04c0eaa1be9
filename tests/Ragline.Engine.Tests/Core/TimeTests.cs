/*
 * Checks how the real duration of a frame becomes game time and physics steps. A frame's time is
 * sanitised, capped and multiplied by the time scale, then gathered until it holds whole fixed
 * steps, each of which runs FixedUpdate. Tests set the static Time and Runtime values first, then
 * run frames, by default 1/60 s long, and read the clocks and the probe's counters.
 */
using Ragline.Engine.Core;

namespace Ragline.Engine.Tests.Core;

public sealed class TimeTests : RuntimeTest
{
    /// <summary>
    /// Sixty frames make one real second, so the expected steps are timeScale / step. With a step
    /// of 1/120 and a scale of 0.5, half a scaled second holds 60 steps, and fixedTime ends at 60 /
    /// 120 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 120f, 1f, 120)] // a finer step: twice the steps per scaled second
    [InlineData(1f / 120f, 0.5f, 60)] // slow motion: half speed, still 60 steps a real second
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 60f, 0f, 0)] // paused: nothing moves
    public void Physics_steps_run_from_the_scaled_time_accumulator(float step, float timeScale, int stepsPerRealSecond)
    {
        Time.fixedDeltaTime = step;
        Time.timeScale = timeScale;
        var p = NewProbe("a");

        Frames(60);

        Assert.Equal(stepsPerRealSecond, p.FixedUpdates);
        Assert.Equal(stepsPerRealSecond * step, Time.fixedTime, 3);
        Assert.Equal(timeScale, Time.time, 3);
    }

    /// <summary>
    /// Ten seconds hold 600 steps at any frame rate. At 45 frames a second each frame is worth 1.33
    /// steps, so the remainder has to carry over between frames. One step fewer is accepted because
    /// rounding can leave the last one just short.
    /// </summary>
    [Theory]
    [InlineData(144)]
    [InlineData(30)]
    [InlineData(45)]
    public void Frames_that_do_not_match_the_step_still_give_sixty_steps_a_second(int framesPerSecond)
    {
        var p = NewProbe("a");

        Frames(framesPerSecond * 10, 1f / framesPerSecond);

        Assert.InRange(p.FixedUpdates, 599, 600);
        Assert.InRange(Time.fixedTime, Time.time - 1f / 60f, Time.time + 1e-3f);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_cap_and_drops_the_backlog()
    {
        Runtime.MaxStepsPerFrame = 8;
        var p = NewProbe("a");

        // Eight of the 18 steps run and the other ten are forgotten. If they were carried over,
        // the next frame would hit the cap again instead of running one step, and the total would
        // not be 8 + 1 = 9.
        Runtime.Frame(0.3f); // 18 steps' worth
        Assert.Equal(8, Runtime.LastFrameSteps);

        Runtime.Frame(1f / 60f);
        Assert.Equal(1, Runtime.LastFrameSteps);
        Assert.Equal(9, p.FixedUpdates);
    }

    [Fact]
    public void A_hitch_is_clamped_for_game_time_but_not_for_the_real_clock()
    {
        // Game time advances by the maximum delta only, while the real clock takes the full five
        // seconds.
        Runtime.Frame(5f);

        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 5);
        Assert.Equal(Time.maximumDeltaTime, Time.time, 5);
        Assert.Equal(5f, Time.realtimeSinceStartup, 5);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void A_nonsense_frame_time_counts_as_zero(float realDt)
    {
        // The frame still runs and is counted; only its duration is replaced by zero, so neither
        // the clock nor the physics moves.
        Runtime.Frame(realDt);

        Assert.Equal(0f, Time.time);
        Assert.Equal(0, Runtime.LastFrameSteps);
        Assert.Equal(1, Time.frameCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Game_time_follows_the_time_scale_and_real_time_does_not(float timeScale)
    {
        Time.timeScale = timeScale;

        // 120 frames make two real seconds. At a scale of 0.5 game time reaches 1 and deltaTime is
        // 1/120, while the unscaled values stay at 2 and 1/60.
        Frames(120);

        Assert.Equal(2f * timeScale, Time.time, 3);
        Assert.Equal(2f, Time.realtimeSinceStartup, 3);
        Assert.Equal(2f, Time.unscaledTime, 3);
        Assert.Equal(timeScale / 60f, Time.deltaTime, 5);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 5);
        Assert.Equal(120, Time.frameCount);
    }

    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 120f, 0.5f)]
    public void Inside_fixed_update_delta_time_is_the_fixed_step(float step, float timeScale)
    {
        Time.fixedDeltaTime = step;
        Time.timeScale = timeScale;
        var p = NewProbe("a");
        // deltaTime depends on which callback reads it, so it is captured while Update runs. The
        // start value of -1 can't be a real delta, so a callback that never ran would fail the
        // last check.
        float deltaInUpdate = -1f;
        p.WhenUpdate = _ => deltaInUpdate = Time.deltaTime;

        Frames(3);

        Assert.Equal(step, p.DeltaInFixedUpdate);
        Assert.True(p.InFixedStepFlag);
        Assert.False(Time.inFixedTimeStep);
        Assert.Equal(timeScale / 60f, deltaInUpdate, 6);
    }

    [Fact]
    public void Changing_the_step_inside_a_frame_takes_effect_on_the_next_step()
    {
        var p = NewProbe("a");
        // The frame holds 2/60 s. The first step uses up 1/60, and the remaining 1/60 holds two
        // steps of 1/120, three in all; a step length read once per frame would give two.
        p.WhenFixedUpdate = _ => Time.fixedDeltaTime = 1f / 120f;

        Frames(1, 2f / 60f); // one 1/60 step, then 1/120 steps for the rest

        Assert.Equal(3, p.FixedUpdates);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Time_scale_rejects_negative_and_non_finite_values(float bad)
    {
        // The setter throws before it stores anything, so the scale keeps its earlier value of 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = bad);
        Assert.Equal(1f, Time.timeScale);
    }
}
