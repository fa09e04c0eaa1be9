/*
 * Tests calls that a behaviour schedules for later, once or repeatedly, by running frames of 0.25
 * s and counting what fired. Delays run on scaled time, and pending calls belong to the behaviour
 * that scheduled them.
 */
using Ragline.Engine.Core;

namespace Ragline.Engine.Tests.Core;

public sealed class DelayedCallTests : RuntimeTest
{
    /// <summary>
    /// Count adds 1 and Other adds 100, so the total alone shows which of them ran.
    /// </summary>
    private int calls;

    private void Count() => calls++;

    private void Other() => calls += 100;

    /// <summary>
    /// Each frame advances scaled time by 0.25 × timeScale: one second takes 4 frames at 1 and 8 at
    /// 0.5, and never passes at 0, where the limit of 40 runs out and −1 comes back.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    [InlineData(0f, -1)]
    public void A_delayed_call_comes_after_that_many_scaled_seconds(float timeScale, int expectedFrames)
    {
        Time.timeScale = timeScale;
        var p = NewProbe("a");

        p.Invoke(Count, 1f);
        int frames = FramesUntil(() => calls > 0, 0.25f, limit: 40);
        // The extra frames would expose a one-shot call that fires twice.
        Frames(10, 0.25f);

        Assert.Equal(expectedFrames, frames);
        Assert.Equal(expectedFrames < 0 ? 0 : 1, calls);
        Assert.Equal(expectedFrames < 0, p.IsInvoking(Count)); // still pending while time stands still
    }

    [Fact]
    public void Cancelling_one_call_keeps_the_others()
    {
        var p = NewProbe("a");
        p.Invoke(Count, 0.5f);
        p.Invoke(Other, 0.5f);
        Assert.True(p.IsInvoking(Count));

        p.CancelInvoke(Count);
        Frames(4, 0.25f);

        Assert.False(p.IsInvoking(Count));
        Assert.Equal(100, calls);
    }

    [Fact]
    public void Cancelling_all_drops_every_pending_call_of_that_behaviour_only()
    {
        var p = NewProbe("a");
        var q = NewProbe("b");
        p.Invoke(Count, 0.5f);
        p.InvokeRepeating(Other, 0.25f, 0.25f);
        q.Invoke(Count, 0.5f);

        p.CancelInvoke();
        Frames(8, 0.25f);

        // Only q's call is left; a surviving call of p would raise the total above 1.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_repeating_call_fires_after_the_delay_and_then_at_each_period()
    {
        var p = NewProbe("a");
        var times = new List<float>();

        p.InvokeRepeating(() => times.Add(Time.time), 0.5f, 0.25f);
        Frames(8, 0.25f);
        p.CancelInvoke();
        Frames(4, 0.25f);

        Assert.Equal(new[] { 0.5f, 0.75f, 1f, 1.25f, 1.5f, 1.75f, 2f }, times);
    }

    [Fact]
    public void A_delayed_call_may_schedule_another_and_cancel_itself_safely()
    {
        var p = NewProbe("a");
        var times = new List<float>();
        void Chain()
        {
            times.Add(Time.time);
            if (times.Count < 3) p.Invoke(Chain, 0.25f);
        }

        p.Invoke(Chain, 0.25f);
        // Cancels a method that was never scheduled while delayed calls are being run; the chain
        // must keep its times regardless.
        p.InvokeRepeating(() => p.CancelInvoke(Count), 0f, 0.25f);
        Frames(8, 0.25f);

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, times);
    }

    [Fact]
    public void A_failing_delayed_call_is_logged_and_the_rest_still_run()
    {
        var p = NewProbe("caller");
        p.Invoke(() => throw new InvalidOperationException("call broke"), 0.25f);
        p.Invoke(Count, 0.25f);

        Frames(1, 0.25f);

        Assert.Equal(1, calls);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error && l.Text.Contains("call broke", StringComparison.Ordinal) && l.Text.Contains("'caller'", StringComparison.Ordinal));
    }
}
