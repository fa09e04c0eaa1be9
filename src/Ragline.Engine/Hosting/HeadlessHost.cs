using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.Hosting;

/// <summary>
/// Runs the game loop without a window or sound: every frame lasts exactly <see cref="FrameTime"/> seconds, input
/// comes from <see cref="Script"/> (or frames given to <see cref="Inject"/>), sounds go to the recording
/// <see cref="Audio"/> backend, and, when <see cref="Graphics"/> is set, the draw pass runs into that recorder so
/// tests can check what would be drawn. Never calls raylib.
/// <para>
/// The host steps one game, its <see cref="Context"/>: every frame runs with that context current, so two hosts may
/// be stepped in turn on one thread, or at once on two, without touching each other. Disposing the host ends the game.
/// </para>
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly Queue<InputFrame> injected = new();
    private readonly List<string> screenshots = new();
    private readonly IAudioBackend previousAudio;
    private bool disposed;

    /// <param name="frameTime">Real seconds per frame (1/60 by default).</param>
    /// <param name="draw">Record the draw pass every frame into <see cref="Graphics"/>.</param>
    /// <param name="context">The game to step; by default the calling flow's current one (which a fixture may have set up first).</param>
    /// <param name="likeWindow">Tell the game it has a window though none opens, so it builds what it builds only then (playing back a run recorded in a window).</param>
    public HeadlessHost(float frameTime = Time.DefaultFixedDeltaTime, bool draw = false, EngineContext? context = null, bool likeWindow = false)
    {
        if (!float.IsFinite(frameTime) || frameTime <= 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "a frame must last a positive time");
        Context = context ?? EngineContext.Current;
        using var _ = Context.Enter();
        FrameTime = frameTime;
        Audio = new SilentAudioBackend();
        previousAudio = AudioDevice.Use(Audio);
        Application.isHeadless = !likeWindow;
        Application.isFocused = true;
        Application.ClearQuit();
        ScreenCapture.Clear();
        if (draw) Graphics = new RecordingGraphics();
    }

    public float FrameTime { get; }

    /// <summary>The game this host steps.</summary>
    public EngineContext Context { get; }

    public SilentAudioBackend Audio { get; }

    public ScriptedInput Script { get; } = new();

    /// <summary>When set, each frame's draw pass goes into it (cleared at the start of the pass).</summary>
    public RecordingGraphics? Graphics { get; set; }

    /// <summary>Frames run by this host.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Screenshots the game asked for (none is taken headless).</summary>
    public IReadOnlyList<string> ScreenshotRequests => screenshots;

    /// <summary>Raised after each frame (updates and the optional draw pass).</summary>
    public event Action? FrameDone;

    /// <summary>Raised before each frame's update with the frame's real seconds and its input (what a recording keeps).</summary>
    public event Action<float, InputFrame>? FrameStarting;

    /// <summary>Uses <paramref name="frame"/> as the input of the next frame not yet given one; the script resumes after.</summary>
    public void Inject(InputFrame frame) => injected.Enqueue(frame ?? throw new ArgumentNullException(nameof(frame)));

    public void Step(int frames = 1)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var _ = Context.Enter();
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs one frame of <paramref name="frameTime"/> real seconds with <paramref name="input"/> (playing back a recording made by a host whose frames varied).</summary>
    public void Step(InputFrame input, float frameTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(input);
        if (!float.IsFinite(frameTime) || frameTime < 0f) throw new ArgumentOutOfRangeException(nameof(frameTime), frameTime, "a frame cannot last a negative or endless time");
        using var _ = Context.Enter();
        RunFrame(input, frameTime);
    }

    /// <summary>Runs as many whole frames as fit in <paramref name="seconds"/> (rounded to the nearest frame).</summary>
    public void RunFor(float seconds) => Step(Math.Max(0, (int)MathF.Round(seconds / FrameTime)));

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame) or <paramref name="maxSeconds"/> have passed; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / FrameTime);
        using var _ = Context.Enter();
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Runs the draw pass now into <paramref name="into"/> (or <see cref="Graphics"/>, or a new recorder) and returns it.</summary>
    public RecordingGraphics Draw(RecordingGraphics? into = null)
    {
        var g = into ?? Graphics ?? new RecordingGraphics();
        using var _ = Context.Enter();
        g.Clear();
        RenderPipeline.DrawFrame(g);
        return g;
    }

    /// <summary>Simulates the window losing (true) or regaining (false) focus.</summary>
    public void Pause(bool paused)
    {
        using var _ = Context.Enter();
        Application.isFocused = !paused;
        Runtime.ApplicationPause(paused);
    }

    private void RunFrame()
    {
        AllocationProbe.Begin();
        var input = injected.Count > 0 ? injected.Dequeue() : Script.NextFrame();
        AllocationProbe.End(null, "scripted input");
        RunFrame(input, FrameTime);
    }

    private void RunFrame(InputFrame input, float frameTime)
    {
        FrameStarting?.Invoke(frameTime, input);
        HostFrame.Update(frameTime, input);
        AllocationProbe.Begin();
        if (Graphics != null) Draw(Graphics);
        AllocationProbe.End(null, "draw");
        while (ScreenCapture.TryTake(out string file)) screenshots.Add(file);
        FrameCount++;
        FrameDone?.Invoke();
    }

    /// <summary>Ends the game: every object's lifecycle (OnDisable, then OnDestroy), then the recording audio backend is released.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        using var _ = Context.Enter();
        try
        {
            Context.Dispose();
        }
        finally
        {
            Audio.StopAll();
            if (ReferenceEquals(AudioDevice.backend, Audio)) AudioDevice.Use(previousAudio);
        }
    }
}
