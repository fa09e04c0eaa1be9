/*
 * Checks the host that runs the engine without a window: it advances frames of a fixed length,
 * feeds them input from a script or from injected frames, and can record what is drawn. Each test
 * makes a host, adds small behaviours that note what they see during their callbacks, steps the
 * host and compares the notes frame by frame. Runtime and input state are static, so the
 * constructor resets both before each test. Input must be scripted before the step that should see
 * it.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using InputState = Ragline.Engine.Input.Input;

namespace Ragline.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// Exceptions thrown in a behaviour's callback are passed on, so that they fail the test
    /// instead of ending up only in the log.
    /// </summary>
    public HeadlessHostTests()
    {
        Runtime.Reset();
        InputState.Reset();
        Runtime.RethrowExceptions = true;
    }

    /// <summary>
    /// xUnit calls this after each test. The flag is static, so leaving it on would change how
    /// later tests in the same process behave.
    /// </summary>
    public void Dispose() => Runtime.RethrowExceptions = false;

    private sealed class StepCounter : MonoBehaviour
    {
        public int fixedSteps;
        public int frames;

        protected internal override void FixedUpdate() => fixedSteps++;

        protected internal override void Update() => frames++;
    }

    /// <summary>Writes down, each frame, what the game would see of one key and the left mouse button.</summary>
    private sealed class InputProbe : MonoBehaviour
    {
        public Key key;
        public readonly List<string> seen = new();

        /// <summary>
        /// Builds one entry per frame: capitals for the key, small letters for the mouse, and "-"
        /// when nothing happened. "DH" means the key went down this frame and is held; "U" means it
        /// came up.
        /// </summary>
        protected internal override void Update()
        {
            string k = (InputState.GetKeyDown(key) ? "D" : "") + (InputState.GetKey(key) ? "H" : "") + (InputState.GetKeyUp(key) ? "U" : "");
            string m = (InputState.GetMouseButtonDown(0) ? "d" : "") + (InputState.GetMouseButton(0) ? "h" : "") + (InputState.GetMouseButtonUp(0) ? "u" : "");
            seen.Add(k + m == "" ? "-" : k + m);
        }
    }

    private sealed class PauseProbe : MonoBehaviour
    {
        public readonly List<bool> pauses = new();

        protected internal override void OnApplicationPause(bool paused) => pauses.Add(paused);
    }

    [Theory]
    [InlineData(1f / 60f, 1f / 60f, 1)]
    [InlineData(1f / 30f, 1f / 60f, 2)]
    [InlineData(1f / 60f, 1f / 120f, 2)]
    [InlineData(1f / 120f, 1f / 60f, 0)] // every other frame: checked by the total below
    public void Each_frame_runs_the_physics_steps_its_fixed_time_holds(float frameTime, float fixedStep, int stepsPerFrame)
    {
        Time.fixedDeltaTime = fixedStep;
        using var host = new HeadlessHost(frameTime);
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        host.Step(120);

        Assert.Equal(120, counter.frames);
        // The total is rounded because float division can land just below a whole number, which a
        // plain cast would cut down by one. For the last row it is 120 × (1/120) / (1/60) = 60, a
        // step on every second frame.
        Assert.Equal((int)MathF.Round(120 * frameTime / fixedStep), counter.fixedSteps);
        if (stepsPerFrame > 0) Assert.Equal(stepsPerFrame, Runtime.LastFrameSteps);
        Assert.Equal(120 * frameTime, Time.time, 3);
        Assert.Equal(120 * frameTime, Time.realtimeSinceStartup, 3);
    }

    [Fact]
    public void RunFor_runs_whole_frames_and_RunUntil_stops_when_the_condition_holds()
    {
        using var host = new HeadlessHost();
        host.RunFor(1f);
        Assert.Equal(60, host.FrameCount);
        Assert.Equal(60, Time.frameCount);

        // The condition holds 30 frames later, long before the 10 s limit. The next call never
        // succeeds, so it uses up its whole 0.5 s, another 30 frames, and returns false at frame
        // 120.
        bool held = host.RunUntil(() => Time.frameCount >= 90, 10f);
        Assert.True(held);
        Assert.Equal(90, host.FrameCount);
        Assert.False(host.RunUntil(() => false, 0.5f));
        Assert.Equal(120, host.FrameCount);
    }

    [Fact]
    public void Scripted_keys_go_down_once_stay_held_and_come_up_once()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        probe.key = Key.D;

        // Held for frames 1 to 3, released in frame 4, quiet in frame 5. Press below acts as a
        // hold of one frame, while Hold without a count lasts until Release.
        host.Script.Hold(Key.D, 3);
        host.Step(5);
        Assert.Equal(["DH", "H", "H", "U", "-"], probe.seen);

        probe.seen.Clear();
        host.Script.Press(Key.D);
        host.Step(2);
        host.Script.Hold(Key.D);
        host.Step(3);
        host.Script.Release(Key.D);
        host.Step(2);
        Assert.Equal(["DH", "U", "DH", "H", "H", "U", "-"], probe.seen);
    }

    [Fact]
    public void A_tap_inside_one_frame_counts_as_a_press_but_never_as_held()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        probe.key = Key.Space;
        // Going down and up between two frames leaves only the down edge: the game sees "D", with
        // neither held nor up, so code that asks only whether the key is held misses a tap.
        host.Script.Tap(Key.Space);
        host.Step(2);
        Assert.Equal(["D", "-"], probe.seen);
    }

    [Fact]
    public void A_click_is_reported_at_its_canvas_point_for_one_frame()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        // The script presses no key, so the probe's entries hold only mouse letters. The pointer
        // stays at the clicked point after the button comes up.
        host.Script.Click(new Vector2(100, 650));
        host.Step();
        Assert.Equal(new Vector2(100, 650), InputState.mousePosition);
        host.Step(2);
        Assert.Equal(["dh", "u", "-"], probe.seen);
        Assert.Equal(new Vector2(100, 650), InputState.mousePosition);
    }

    [Fact]
    public void Injected_frames_are_used_in_turn_before_the_script_resumes()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        probe.key = Key.J;
        var f = new InputFrame();
        f.KeysDown.Add(Key.J);
        // The same frame object is queued twice. Edges come from comparing a frame with the one
        // before it, so the second reads as held only; the third frame comes from the script,
        // where J is not down, and reads as released.
        host.Inject(f);
        host.Inject(f);
        host.Step(3);
        Assert.Equal(["DH", "H", "U"], probe.seen);
    }

    [Fact]
    public void The_pad_reads_through_the_script()
    {
        using var host = new HeadlessHost();
        // The button lasts one frame and then comes up, while the axis keeps its value until the
        // script sets another.
        host.Script.PressPad(PadButton.FaceDown).SetAxis(PadAxis.LeftX, -1f);
        host.Step();
        Assert.True(InputState.gamepadConnected);
        Assert.True(InputState.GetPadButtonDown(PadButton.FaceDown));
        Assert.Equal(-1f, InputState.GetPadAxis(PadAxis.LeftX), 4);
        host.Step();
        Assert.True(InputState.GetPadButtonUp(PadButton.FaceDown));
        Assert.Equal(-1f, InputState.GetPadAxis(PadAxis.LeftX), 4);
    }

    [Fact]
    public void With_a_recorder_every_frame_is_drawn_headless()
    {
        using var host = new HeadlessHost(draw: true);
        new GameObject("Camera").AddComponent<Camera>();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(0, 1, 0)]);
        int overlayCalls = 0;
        RenderPipeline.DrawOverlay = g =>
        {
            overlayCalls++;
            g.Text($"frame {Time.frameCount}", new Vector2(4, 4), 16, new Color32(255, 255, 255));
        };
        try
        {
            host.Step(3);
        }
        finally
        {
            // DrawOverlay is static, so it is cleared even when a step throws; otherwise later
            // tests would go on calling this lambda.
            RenderPipeline.DrawOverlay = null;
        }
        var g = host.Graphics!;
        Assert.Equal(3, overlayCalls);
        // The overlay ran three times but only "frame 3" is left, so the recorder holds just the
        // latest frame; that is also why a single line is counted.
        Assert.Equal(["frame 3"], g.Texts);
        Assert.Equal(1, g.Count(DrawKind.Line));
        Assert.Equal(DrawKind.Rect, g.Calls[0].kind);
    }

    [Fact]
    public void Pauses_reach_the_behaviours_and_screenshots_are_only_noted()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<PauseProbe>();
        host.Step();
        // Pause notifies the behaviours during the call itself: both notes are there without
        // another step in between.
        host.Pause(true);
        Assert.False(Application.isFocused);
        host.Pause(false);
        Assert.Equal([true, false], probe.pauses);

        // The capture is only a request. After the next step its name appears in the host's list,
        // and no file is written.
        ScreenCapture.CaptureScreenshot("image0.jpg");
        host.Step();
        Assert.Equal(["image0.jpg"], host.ScreenshotRequests);
        Assert.False(File.Exists("image0.jpg"));
    }
}
