/*
 * Checks how many recorded frames the viewer releases for each frame of its window. Recording
 * builds a replay of blank 60-per-second frames, and WindowFrame plays the window's part: it hands
 * the viewer the held keys, runs what it offers and returns the count. The tests then compare that
 * count, or the viewer's Frame, with the speed, pause state and match start they set up.
 */
using Ragline.Engine.Input;
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>The replay window's pacing: speeds from 0.25× to 4×, pause, a single step while paused, the end.</summary>
public sealed class ReplayViewerTests
{
    private static Replay Recording(int frames)
    {
        var replay = new Replay { Build = Replay.CurrentBuild, ContentHash = "c", Seed = 1, Scene = "Match", StartingState = [] };
        for (int i = 0; i < frames; i++) replay.AddFrame(1f / 60f, new InputFrame());
        return replay;
    }

    // one window frame with these keys held (a key counts once when it goes down)
    private static int WindowFrame(ReplayViewer viewer, params Key[] held)
    {
        var devices = new InputFrame();
        foreach (var k in held) devices.KeysDown.Add(k);
        viewer.BeginWindowFrame(1f / 60f, devices);
        int ran = 0;
        // Next is asked again until it refuses, and FrameRan reports each frame before the next
        // question, so one window frame may run none, one or many.
        while (viewer.Next(out _, out _))
        {
            ran++;
            viewer.FrameRan();
        }
        return ran;
    }

    public static TheoryData<int, float, int> Speeds => new()
    {
        // presses of → (+) or ← (−) from 1×, the speed, recorded frames in 8 window frames
        { -2, 0.25f, 2 },
        { -1, 0.5f, 4 },
        { 0, 1f, 8 },
        { 1, 2f, 16 },
        { 2, 4f, 32 },
        { 5, 4f, 32 },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Each_speed_plays_its_share_of_recorded_frames_per_window_frame(int presses, float speed, int frames)
    {
        var viewer = new ReplayViewer(Recording(1000));
        for (int i = 0; i < Math.Abs(presses); i++)
        {
            WindowFrame(viewer, presses > 0 ? Key.Right : Key.Left);
            // A window frame with no key lets the key go, so the next press counts as a new one.
            WindowFrame(viewer);
        }
        Assert.Equal(speed, viewer.Speed);
        // The presses above already played some frames, so only the difference counts: at 0.25×, 8
        // window frames give 2. Five presses still give 4×, the top speed.
        int before = viewer.Frame;
        for (int i = 0; i < 8; i++) WindowFrame(viewer);
        Assert.Equal(frames, viewer.Frame - before);
    }

    [Fact]
    public void What_came_before_the_last_match_runs_unseen_then_the_match_plays_at_its_speed()
    {
        var replay = Recording(1000);
        replay.LastMatchStart = 700;
        var viewer = new ReplayViewer(replay);
        // The 700 frames before the match run as 600 and then 100; after that, normal speed gives
        // one per window frame.
        Assert.Equal(600, WindowFrame(viewer));
        Assert.Equal(100, WindowFrame(viewer));
        Assert.Equal(1, WindowFrame(viewer));
        Assert.Equal(1, WindowFrame(viewer));
    }

    [Fact]
    public void Paused_it_holds_still_steps_one_frame_on_S_and_stops_at_the_end()
    {
        var viewer = new ReplayViewer(Recording(20));
        WindowFrame(viewer, Key.Space);
        Assert.True(viewer.Paused);
        int at = viewer.Frame;
        for (int i = 0; i < 5; i++) Assert.Equal(0, WindowFrame(viewer));
        Assert.Equal(1, WindowFrame(viewer, Key.S));
        Assert.Equal(0, WindowFrame(viewer, Key.S)); // held, not pressed again
        Assert.Equal(at + 1, viewer.Frame);

        WindowFrame(viewer, Key.Space);
        // Twice as many window frames as recorded ones, so Frame must stop at 20 and not run past
        // the end.
        for (int i = 0; i < 40; i++) WindowFrame(viewer);
        Assert.True(viewer.Ended);
        Assert.Equal(20, viewer.Frame);
    }
}
