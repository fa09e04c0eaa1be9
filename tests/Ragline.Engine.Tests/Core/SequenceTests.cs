/*
 * Pins down when coroutines resume, how they end and how their handles behave. Tests start
 * iterator methods on a Probe, advance the loop with Frames or FramesUntil, and compare frame
 * numbers or the order of entries in Events. StartCoroutine runs a sequence up to its first yield
 * before returning, so the first entries appear before any frame has run. Many tests run one frame
 * and clear Events first, which keeps the probe's Awake, OnEnable and Start out of the expected
 * lists.
 */
using System.Collections;
using Ragline.Engine.Core;

namespace Ragline.Engine.Tests.Core;

public sealed class SequenceTests : RuntimeTest
{
    private readonly List<string> trace = new();

    /// <summary>
    /// Each name selects a hook in the switch below, except "outside", which has no case and starts
    /// the sequence between two frames.
    /// </summary>
    public static TheoryData<string> StartPlaces => new() { "outside", "Awake", "Start", "FixedUpdate", "Update", "LateUpdate" };

    [Theory]
    [MemberData(nameof(StartPlaces))]
    public void Yield_null_resumes_in_the_next_frame_wherever_the_sequence_was_started(string place)
    {
        var frames = new List<int>();
        bool started = false;
        // The update hooks fire in each frame, so the guard lets only the first call start a
        // sequence.
        void Begin(Probe p)
        {
            if (started) return;
            started = true;
            p.StartCoroutine(TwoFrames(frames));
        }

        // Inside a build Awake is held back until EndBuild. Without it the probe would wake in
        // AddComponent, before WhenAwake could be set.
        Runtime.BeginBuild();
        var probe = new GameObject("a").AddComponent<Probe>();
        switch (place)
        {
            case "Awake": probe.WhenAwake = Begin; break;
            case "Start": probe.WhenStart = Begin; break;
            case "FixedUpdate": probe.WhenFixedUpdate = Begin; break;
            case "Update": probe.WhenUpdate = Begin; break;
            case "LateUpdate": probe.WhenLateUpdate = Begin; break;
        }
        Runtime.EndBuild();
        Frames(2);
        if (place == "outside") Begin(probe);
        Frames(3);

        Assert.Equal(3, frames.Count);
        // The gap must be exactly one frame. A sequence started in FixedUpdate must not resume
        // later in that same frame, and one started in LateUpdate must not skip a frame.
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[1] + 1, frames[2]);
    }

    private static IEnumerator TwoFrames(List<int> frames)
    {
        frames.Add(Time.frameCount);
        yield return null;
        frames.Add(Time.frameCount);
        yield return null;
        frames.Add(Time.frameCount);
    }

    /// <summary>
    /// At scale 0.5 a 0.25 s frame counts as 0.125 s, so one second takes 8 frames, while a
    /// real-time wait still takes 4. The frame length stays below the 1/3 s maximumDeltaTime set by
    /// the base class, so it is not cut.
    /// </summary>
    public static TheoryData<float, bool, int> Waits => new()
    {
        // time scale, real-time wait, frames of 0.25 s until a 1 s wait ends (-1: never)
        { 1f, false, 4 },
        { 0.5f, false, 8 },
        { 0f, false, -1 },
        { 1f, true, 4 },
        { 0.5f, true, 4 },
        { 0f, true, 4 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Waits_count_scaled_or_real_seconds(float timeScale, bool realtime, int expectedFrames)
    {
        Time.timeScale = timeScale;
        var p = NewProbe("a");
        var handle = p.StartCoroutine(Wait(realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f)));

        // At scale 0 the scaled wait never ends, and FramesUntil gives up after 40 frames with -1.
        int frames = FramesUntil(() => handle.IsDone, 0.25f, limit: 40);

        Assert.Equal(expectedFrames, frames);
    }

    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }

    [Fact]
    public void Waiting_for_the_physics_step_resumes_right_after_the_next_world_step()
    {
        var p = NewProbe("a");
        Runtime.PhysicsStep = _ => Events.Add("world.Step");
        Frames(1);
        Events.Clear();

        p.StartCoroutine(AfterSteps(2));
        // A frame of 2/60 s holds two physics steps. The sequence must resume after each of them,
        // not once per frame, and before Update.
        Frames(1, 2f / 60f);

        Assert.Equal(new[]
        {
            "a.FixedUpdate", "world.Step", "seq.resumed",
            "a.FixedUpdate", "world.Step", "seq.resumed",
            "a.Update", "a.LateUpdate",
        }, Events);
    }

    [Fact]
    public void Waiting_for_the_physics_step_waits_forever_while_time_is_stopped()
    {
        var p = NewProbe("a");
        Time.timeScale = 0f;

        var handle = p.StartCoroutine(AfterSteps(1));
        // With time stopped no physics step happens, so there is nothing to resume the wait,
        // however many frames pass.
        Frames(30);
        Assert.False(handle.IsDone);

        Time.timeScale = 1f;
        Frames(1);
        Assert.True(handle.IsDone);
    }

    private static IEnumerator AfterSteps(int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return new WaitForFixedUpdate();
            Probe.Events.Add("seq.resumed");
        }
    }

    [Fact]
    public void End_of_frame_waits_resume_after_late_update()
    {
        var p = NewProbe("a");
        Frames(1);
        Events.Clear();

        p.StartCoroutine(AtEndOfFrame());
        Frames(1);

        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "seq.end" }, Events);
    }

    private static IEnumerator AtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Probe.Events.Add("seq.end");
    }

    [Fact]
    public void A_nested_enumerator_runs_inline_and_the_outer_sequence_continues_after_it()
    {
        var p = NewProbe("a");

        var handle = p.StartCoroutine(Outer());
        Frames(4);

        // The number after @ is the frame. Entering the inner sequence costs no frame, and neither
        // does leaving it: inner.3 and outer.end both carry 2.
        Assert.Equal(new[] { "outer.begin@0", "inner.1@0", "inner.2@1", "inner.3@2", "outer.end@2" }, trace);
        Assert.True(handle.IsDone);
    }

    private IEnumerator Outer()
    {
        trace.Add($"outer.begin@{Time.frameCount}");
        yield return Inner();
        trace.Add($"outer.end@{Time.frameCount}");
    }

    private IEnumerator Inner()
    {
        for (int i = 1; i <= 3; i++)
        {
            trace.Add($"inner.{i}@{Time.frameCount}");
            // No yield after the third entry, so the inner sequence ends in the same step that
            // wrote it.
            if (i < 3) yield return null;
        }
    }

    [Fact]
    public void Waiting_on_another_sequence_resumes_only_once_that_one_has_ended()
    {
        var p = NewProbe("a");
        var helper = NewProbe("b");
        Coroutine? child = null;
        int childEnded = -1, outerResumed = -1;

        IEnumerator Child()
        {
            yield return new WaitForSeconds(0.5f);
            childEnded = Time.frameCount;
        }

        IEnumerator Parent()
        {
            child = helper.StartCoroutine(Child());
            // Yields the handle of a sequence already running on another behaviour, so this waits
            // for its end instead of running it inline.
            yield return child;
            outerResumed = Time.frameCount;
        }

        p.StartCoroutine(Parent());
        Frames(8, 0.125f);

        // 0.5 s in frames of 0.125 s is 4 frames. The waiting sequence may resume in that frame or
        // the next, as the order between the two is left open. If it never resumed, the initial -1
        // would fail the range.
        Assert.Equal(4, childEnded);
        Assert.InRange(outerResumed, childEnded, childEnded + 1);
        Assert.True(child!.IsDone);
    }

    [Fact]
    public void Waiting_on_a_sequence_that_was_stopped_resumes_too()
    {
        var p = NewProbe("a");
        // CountFrames never ends by itself, so only the stop below can release the waiter.
        var forever = p.StartCoroutine(Probe.CountFrames(new List<int>()));
        bool resumed = false;

        IEnumerator Waiter()
        {
            yield return forever;
            resumed = true;
        }

        p.StartCoroutine(Waiter());
        Frames(3);
        Assert.False(resumed);

        p.StopCoroutine(forever);
        Frames(2);
        Assert.True(resumed);
    }

    [Fact]
    public void Stopping_by_handle_ends_that_sequence_only()
    {
        var p = NewProbe("a");
        var stoppedTicks = new List<int>();
        var keptTicks = new List<int>();
        var stopped = p.StartCoroutine(Probe.CountFrames(stoppedTicks));
        var kept = p.StartCoroutine(Probe.CountFrames(keptTicks));
        Frames(2);

        p.StopCoroutine(stopped);
        p.StopCoroutine(stopped); // twice is harmless
        p.StopCoroutine(null);
        Frames(3);

        Assert.True(stopped.IsDone);
        Assert.False(kept.IsDone);
        // One tick is written at the start and one per frame: 1 + 2 = 3 for the stopped sequence,
        // 1 + 2 + 3 = 6 for the kept one.
        Assert.Equal(3, stoppedTicks.Count);
        Assert.Equal(6, keptTicks.Count);
    }

    [Fact]
    public void A_sequence_can_stop_itself_through_its_handle()
    {
        var p = NewProbe("a");
        Coroutine? self = null;
        int after = 0;

        IEnumerator StopsItself()
        {
            // This yield is needed before the stop. The first step runs inside StartCoroutine,
            // when self has not been assigned yet and is still null.
            yield return null;
            p.StopCoroutine(self);
            after++;
            yield return null;
            after++;
        }

        self = p.StartCoroutine(StopsItself());
        Frames(4);

        Assert.True(self.IsDone);
        Assert.Equal(1, after); // the code after the stop call still finishes its step, nothing later
    }

    [Fact]
    public void Restarting_through_a_handle_field_stops_the_previous_run()
    {
        var blinker = new GameObject("blinker").AddComponent<Blinker>();

        blinker.Blink();
        // 0.3 s is short of the 0.5 s wait, so the first run is stopped before it can write
        // "off#1". The 2 s that follow are ample for the second.
        Frames(3, 0.1f);
        blinker.Blink();
        Frames(20, 0.1f);

        Assert.Equal(new[] { "on#1", "on#2", "off#2" }, blinker.Trace);
        Assert.True(blinker.Current!.IsDone);
    }

    private sealed class Blinker : MonoBehaviour
    {
        private int runs;

        public List<string> Trace { get; } = new();

        public Coroutine? Current { get; private set; }

        public void Blink()
        {
            // Current is kept after a run ends, so the handle stopped here may be running or
            // already finished. Stopping a finished one does nothing.
            if (Current != null) StopCoroutine(Current);
            Current = StartCoroutine(Run(++runs));
        }

        private IEnumerator Run(int run)
        {
            Trace.Add($"on#{run}");
            yield return new WaitForSeconds(0.5f);
            Trace.Add($"off#{run}");
        }
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_stopped_without_harming_its_owner()
    {
        var p = NewProbe("owner");

        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("sequence broke");
        }

        var handle = p.StartCoroutine(Fails());
        Frames(3);

        Assert.True(handle.IsDone);
        // The owner was updated in all three frames, including those after the exception. The
        // single error below shows that the broken sequence was not stepped again.
        Assert.Equal(3, p.Updates);
        var error = Assert.Single(Logged, l => l.Level == LogLevel.Error);
        Assert.Contains("'owner'", error.Text, StringComparison.Ordinal);
        Assert.Contains("sequence broke", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Wait_until_and_wait_while_poll_their_condition_every_frame()
    {
        var p = NewProbe("a");
        bool gate = false;
        var until = p.StartCoroutine(Wait(new WaitUntil(() => gate)));
        var whileClosed = p.StartCoroutine(Wait(new WaitWhile(() => !gate)));
        var already = p.StartCoroutine(Wait(new WaitUntil(() => true)));

        // The condition is tested at the start too, so a wait that is already satisfied ends
        // before any frame runs.
        Assert.True(already.IsDone);
        Frames(3);
        Assert.False(until.IsDone);
        Assert.False(whileClosed.IsDone);

        gate = true;
        Frames(1);
        Assert.True(until.IsDone);
        Assert.True(whileClosed.IsDone);
    }

    // ---------------------------------------------------------------- reused handles

    public static TheoryData<bool> FreshOrReused => new() { false, true };

    [Theory]
    [MemberData(nameof(FreshOrReused))]
    public void A_sequence_started_on_a_finished_handle_runs_like_one_on_a_new_handle(bool reuse)
    {
        // "b" keeps stepping every physics step while "a" runs twice; a later start runs after "b" in each pass
        var p = NewProbe("a");
        Runtime.PhysicsStep = _ => Events.Add("step");
        Frames(1);
        Events.Clear();
        p.StartCoroutine(StepsOf("b", 6));
        var first = p.StartCoroutine(StepsOf("a1", 1));
        Frames(2);
        Assert.True(first.IsDone);

        // Null as the second argument asks for a new handle. Passing the finished one reuses that
        // object, and the expected order is the same for both.
        var second = p.StartCoroutine(StepsOf("a2", 2), reuse ? first : null);
        Assert.Equal(reuse, ReferenceEquals(first, second));
        Assert.False(second.IsDone);
        Frames(3);

        Assert.True(second.IsDone);
        Assert.Equal(new[]
        {
            "b.begin", "a1.begin",
            "a.FixedUpdate", "step", "b.1", "a1.1", "a1.end", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "step", "b.2", "a.Update", "a.LateUpdate",
            "a2.begin",
            "a.FixedUpdate", "step", "b.3", "a2.1", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "step", "b.4", "a2.2", "a2.end", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "step", "b.5", "a.Update", "a.LateUpdate",
        }, Events);
    }

    [Theory]
    [MemberData(nameof(FreshOrReused))]
    public void A_handle_stopped_and_started_again_inside_a_pass_waits_for_the_next_step(bool reuse)
    {
        // the controller runs first in each pass; on the first step it stops the worker and starts it again: the
        // new run must not resume in the pass that started it, whatever handle it got
        var p = NewProbe("a");
        Runtime.PhysicsStep = _ => Events.Add("step");
        Frames(1);
        Coroutine? worker = null;

        IEnumerator Controller()
        {
            // Started before the worker, so in the first pass this resumes first and stops the
            // worker before it can write "old.1".
            yield return WaitForFixedUpdate.Instance;
            p.StopCoroutine(worker);
            worker = p.StartCoroutine(StepsOf("new", 2), reuse ? worker : null);
        }

        p.StartCoroutine(Controller());
        worker = p.StartCoroutine(StepsOf("old", 5));
        Events.Clear();
        Frames(3);

        // "new.begin" is written at once, within the pass that restarts the worker, but "new.1"
        // appears only after the next frame's step. The filter drops only "old.begin", so any
        // further step of the old run would show up and fail the test.
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "step", "new.begin", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "step", "new.1", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "step", "new.2", "new.end", "a.Update", "a.LateUpdate",
        }, Events.Where(e => !e.StartsWith("old.begin", StringComparison.Ordinal)));
        Assert.True(worker!.IsDone);
    }

    public static TheoryData<string> EarlierEnds => new() { "ran out", "stopped", "owner deactivated" };

    [Theory]
    [MemberData(nameof(EarlierEnds))]
    public void A_handle_can_be_started_again_however_its_sequence_ended(string end)
    {
        var p = NewProbe("a");
        // After two frames the one-step sequence has run out, while the one with 50 steps is still
        // going and has to be ended by the switch.
        var handle = p.StartCoroutine(StepsOf("x", end == "ran out" ? 1 : 50));
        Frames(2);
        switch (end)
        {
            case "stopped": p.StopCoroutine(handle); break;
            // Deactivating the owner ends its sequences, and activating it again does not revive
            // them. "ran out" needs no case here.
            case "owner deactivated": p.gameObject.SetActive(false); p.gameObject.SetActive(true); break;
        }
        Assert.True(handle.IsDone);
        Events.Clear();

        p.StartCoroutine(StepsOf("y", 2), handle);
        Frames(3);

        Assert.True(handle.IsDone);
        Assert.Equal(new[] { "y.begin", "y.1", "y.2", "y.end" }, Events.Where(e => e.StartsWith("y.", StringComparison.Ordinal)));
        // The old sequence must not come back to life when its handle is started with another one.
        Assert.DoesNotContain(Events, e => e.StartsWith("x.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_running_handle_or_one_of_another_behaviour_cannot_be_started_again()
    {
        var p = NewProbe("a");
        var other = NewProbe("b");
        var running = p.StartCoroutine(StepsOf("x", 50));
        // With zero steps the sequence never yields, so it finishes inside StartCoroutine and its
        // handle is done at once.
        var finished = other.StartCoroutine(StepsOf("y", 0));
        Assert.True(finished.IsDone);

        Assert.Throws<InvalidOperationException>(() => p.StartCoroutine(StepsOf("z", 1), running));
        // This handle is finished, so the refusal is about its owner. Both refusals come before
        // the new sequence takes its first step, which is why no "z." entry appears.
        Assert.Throws<ArgumentException>(() => p.StartCoroutine(StepsOf("z", 1), finished));
        Frames(2);
        Assert.False(running.IsDone); // the refused start left the running sequence alone
        Assert.DoesNotContain(Events, e => e.StartsWith("z.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes an entry at the start, one after each physics step and one at the end. With 2 steps
    /// that is begin, 1, 2, end over two waits, the end falling in the same step as the last
    /// number.
    /// </summary>
    private static IEnumerator StepsOf(string name, int steps)
    {
        Probe.Events.Add($"{name}.begin");
        for (int i = 1; i <= steps; i++)
        {
            yield return WaitForFixedUpdate.Instance;
            Probe.Events.Add($"{name}.{i}");
        }
        Probe.Events.Add($"{name}.end");
    }
}
