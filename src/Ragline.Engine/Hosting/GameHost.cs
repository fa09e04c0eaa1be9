using System.Numerics;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ragline.Engine.Hosting;

/// <summary>
/// The window and its loop. Each frame: window events (full screen toggles, focus changes reported as application
/// pauses), input polled into an <see cref="Input.InputFrame"/>, the engine frame with raylib's frame time, audio,
/// then the draw pass into a 1280x720 canvas (the main camera's background, the world renderers, the overlay),
/// which is letterboxed into the window with black bars. Closing the window tells the game
/// (<see cref="Runtime.ApplicationQuit"/>) before everything is released.
/// <para>
/// Without a display (neither DISPLAY nor WAYLAND_DISPLAY on Linux) opening a window would crash the process, so
/// the host logs that and runs headless instead.
/// </para>
/// </summary>
public sealed class GameHost
{
    /// <summary>The smallest window the game stays readable in; smaller sizes are pushed back up to it.</summary>
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    private readonly GameHostOptions options;
    private readonly RaylibInput input = new();
    private readonly Queue<string> screenshotRequests = new();
    private RenderTexture2D canvas;
    private FontSet? fonts;
    private RaylibGraphics? graphics;
    private IAudioBackend? audio;
    private MixingAudioBackend? recorder;
    private IAudioBackend? previousAudio;
    private bool windowOpen;
    private bool focused = true;
    private bool fullscreen;
    private DisplayMode appliedMode;
    private bool appliedVSync;
    private int appliedFrameRate = int.MinValue;

    /// <param name="context">The game to run; by default the calling flow's current one.</param>
    public GameHost(GameHostOptions? options = null, EngineContext? context = null)
    {
        this.options = options ?? new GameHostOptions();
        Context = context ?? EngineContext.Current;
    }

    /// <summary>The game this host runs; closing the host ends it.</summary>
    public EngineContext Context { get; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Raised before each frame's update with the frame's real seconds and its input (what a recording keeps).</summary>
    public event Action<float, InputFrame>? FrameStarting;

    /// <summary>Raised after each frame has been drawn and shown.</summary>
    public event Action? FrameDone;

    /// <summary>When set, the game frames come from it (a replay's playback) instead of one per window frame from the devices.</summary>
    public IFrameSource? FrameSource { get; set; }

    /// <summary>How the canvas sits in the window this frame.</summary>
    public Letterbox Letterbox { get; private set; } = Letterbox.Fit(Screen.width, Screen.height);

    /// <summary>Screenshots saved so far (paths as asked).</summary>
    public List<string> SavedScreenshots { get; } = new();

    /// <summary>Fonts in use once the window is open.</summary>
    public FontSet? Fonts => fonts;

    /// <summary>True when a display is there to open a window on.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return LocalDisplayAnswers(Environment.GetEnvironmentVariable("DISPLAY"), x11: true)
            || LocalDisplayAnswers(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), x11: false);
    }

    /// <summary>
    /// False when <paramref name="name"/> is unset, or names a display on this machine whose socket is not there (a
    /// stale DISPLAY=:1 from a closed session): the windowing library would fail to connect and then crash the process
    /// inside its window set-up. A display on another host (SSH forwarding, "host:10.0") cannot be checked here and counts.
    /// </summary>
    private static bool LocalDisplayAnswers(string? name, bool x11)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (!x11)
        {
            // a Wayland name is a socket in the runtime folder, or a path of its own
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!Path.IsPathRooted(name) && string.IsNullOrEmpty(runtime)) return true;
            return EntryExists(Path.Combine(runtime ?? "", name));
        }
        // a local X display ":N" or ":N.S" listens on /tmp/.X11-unix/XN
        if (name.LastIndexOf(':') != 0) return true; // "host:N", or something this check does not know
        string number = name[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return true;
        return EntryExists("/tmp/.X11-unix/X" + number);
    }

    /// <summary>True when something other than a folder (a socket) stands at <paramref name="path"/>.</summary>
    private static bool EntryExists(string path)
    {
        try
        {
            return (File.GetAttributes(path) & FileAttributes.Directory) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Saves the canvas to <paramref name="path"/> at the end of the current frame (format from the extension).</summary>
    public void RequestScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        screenshotRequests.Enqueue(path);
    }

    /// <summary>Switches between a window and borderless full screen at the monitor's size.</summary>
    public void ToggleFullscreen() => Screen.fullScreen = !Screen.fullScreen;

    /// <summary>
    /// Opens the window, calls <paramref name="setup"/> (build the first scene there), runs until the window closes,
    /// the game quits or the frame limit is reached, and releases everything. Returns the process exit code:
    /// 0, or 1 when a screenshot was asked for and could not be saved.
    /// </summary>
    public int Run(Action? setup = null)
    {
        if (!HasDisplay())
        {
            Log.Warning("No display found (DISPLAY and WAYLAND_DISPLAY are unset or name no running display); running headless");
            return RunHeadless(setup);
        }
        using var _ = Context.Enter();
        Open();
        bool screenshotFailed = false;
        try
        {
            setup?.Invoke();
            int? stopAfter = options.MaxFrames ?? (options.ScreenshotPath != null ? 1 : null);
            while (!Raylib.WindowShouldClose() && !Application.quitRequested)
            {
                bool last = stopAfter.HasValue && FrameCount + 1 >= stopAfter.Value;
                if (last && options.ScreenshotPath != null) RequestScreenshot(options.ScreenshotPath);
                int before = SavedScreenshots.Count;
                bool lastHadShot = last && options.ScreenshotPath != null;
                RunFrame();
                if (lastHadShot && SavedScreenshots.Count == before) screenshotFailed = true;
                if (last) break;
            }
            Runtime.ApplicationQuit();
        }
        finally
        {
            Close();
        }
        return screenshotFailed ? 1 : 0;
    }

    /// <summary>Opens the window, canvas, fonts and audio. <see cref="Run"/> calls it; tests may drive <see cref="RunFrame"/> themselves.</summary>
    public void Open()
    {
        if (windowOpen) return;
        if (!HasDisplay()) throw new InvalidOperationException("no display to open a window on");
        using var _ = Context.Enter();
        RaylibLog.Quiet();
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(MinWindowWidth, options.WindowWidth), Math.Max(MinWindowHeight, options.WindowHeight), options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        windowOpen = true;
        appliedMode = DisplayMode.Windowed;
        appliedVSync = options.VSync;
        Application.isHeadless = false;
        Application.isFocused = true;
        Application.ClearQuit();
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        input.WatchButtons();
        ApplyFrameRate();

        canvas = LoadCanvas(Screen.width, Screen.height);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        fonts = FontSet.Load(options.FontPath, withWindow: true, texts: Strings.Table.AllTexts());
        graphics = new RaylibGraphics(fonts);
        // labels laid out before the first frame already measure with the real face
        UIText.measureGraphics = graphics;

        var device = options.Audio ? RaylibAudioBackend.TryOpen() : null;
        if (options.Audio && device == null) Log.Warning("Audio device unavailable; sound is off");
        // without a device nobody reads the requests either: keeping them would grow a list all session and make
        // the music synthesise loops nobody hears (a --wav mix still gets every sound through its recorder)
        audio = device ?? (IAudioBackend)new SilentAudioBackend { KeepRequests = false };
        if (options.AudioRecordPath != null) audio = recorder = new MixingAudioBackend(audio);
        audio = new MergingAudioBackend(audio);
        previousAudio = AudioDevice.Use(audio);
        focused = true;
        fullscreen = false;
        appliedMode = DisplayMode.Windowed;
        Screen.fullScreen = false;
    }

    /// <summary>One frame: events, input, updates, drawing, screenshots, presenting.</summary>
    public void RunFrame()
    {
        if (!windowOpen || graphics == null) throw new InvalidOperationException("the window is not open");
        using var _ = Context.Enter();
        HandleWindow();
        Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var frame = input.Poll(Letterbox);
        float frameTime = Raylib.GetFrameTime();
        if (FrameSource is { } source)
        {
            source.BeginWindowFrame(frameTime, frame);
            while (source.Next(out float time, out var recorded))
            {
                FrameStarting?.Invoke(time, recorded);
                HostFrame.Update(time, recorded);
                source.FrameRan();
            }
        }
        else
        {
            FrameStarting?.Invoke(frameTime, frame);
            HostFrame.Update(frameTime, frame);
        }

        RaylibGraphics.BeginCanvas(canvas);
        try
        {
            RenderPipeline.DrawFrame(graphics);
            FrameSource?.DrawOverlay(graphics);
        }
        finally
        {
            graphics.EndCanvas();
        }

        while (ScreenCapture.TryTake(out string requested)) screenshotRequests.Enqueue(requested);
        while (screenshotRequests.TryDequeue(out string? path)) SaveCanvas(path);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        var dst = Letterbox.destination;
        Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, Screen.width, -Screen.height),
            new Rectangle(dst.x, dst.y, dst.width, dst.height), Vector2.Zero, 0f, RColor.White);
        Raylib.EndDrawing();
        // how long a player looks at nothing: the start-up figure the benchmarks read from the log
        if (FrameCount == 0) Log.Info($"First frame on screen {StartupSeconds():0.000} s after the process started");
        FrameCount++;
        FrameDone?.Invoke();
    }

    private static double StartupSeconds()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }

    // the canvas is only ever drawn in 2D, so it gets a colour texture and no depth buffer: raylib's own render
    // texture attaches one, which a software driver keeps as another 3.5 MB and clears every frame
    private static unsafe RenderTexture2D LoadCanvas(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (texture == 0 || !Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadTexture(texture);
            Rlgl.UnloadFramebuffer(fbo);
            return Raylib.LoadRenderTexture(width, height);
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>Ends every object's lifecycle (OnDisable, then OnDestroy, while sound and fonts still exist), then releases audio, fonts, the canvas and the window.</summary>
    public void Close()
    {
        if (!windowOpen) return;
        using var _ = Context.Enter();
        try
        {
            Context.Dispose();
        }
        catch (Exception e)
        {
            // the window is released whatever a teardown callback did
            Log.Exception(e, "Closing the game");
        }
        if (audio != null)
        {
            if (recorder != null && options.AudioRecordPath != null) recorder.Save(options.AudioRecordPath);
            if (ReferenceEquals(AudioDevice.backend, audio) && previousAudio != null) AudioDevice.Use(previousAudio);
            audio.Dispose();
            audio = null;
        }
        if (ReferenceEquals(UIText.measureGraphics, graphics)) UIText.measureGraphics = null;
        fonts?.Dispose();
        fonts = null;
        graphics = null;
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
        windowOpen = false;
        Application.isHeadless = true;
    }

    private void HandleWindow()
    {
        ApplyFrameRate();
        if (Screen.displayMode != appliedMode) ApplyDisplayMode(Screen.displayMode);
        if (Screen.vSync != appliedVSync)
        {
            appliedVSync = Screen.vSync;
            if (appliedVSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (!fullscreen && !Raylib.IsWindowMinimized()) Screen.windowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        KeepMinimumSize();
        bool focusPauses = options.FocusPauses ?? (!options.Hidden && options.ScreenshotPath == null);
        bool nowFocused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Application.isFocused = nowFocused;
            if (focusPauses) Runtime.ApplicationPause(!nowFocused);
            // a player who leaves the window may close it from the task bar or end the session: the save goes out now
            if (!nowFocused) PlayerPrefs.SaveSoon();
        }
    }

    /// <summary>Leaves the mode the window is in for <paramref name="mode"/>; back in a window it takes its last windowed size again.</summary>
    private void ApplyDisplayMode(DisplayMode mode)
    {
        if (appliedMode == DisplayMode.Borderless) Raylib.ToggleBorderlessWindowed();
        else if (appliedMode == DisplayMode.Fullscreen) Raylib.ToggleFullscreen();
        if (appliedMode != DisplayMode.Windowed && mode == DisplayMode.Windowed) Raylib.SetWindowSize(Screen.windowSize.width, Screen.windowSize.height);
        if (mode == DisplayMode.Borderless) Raylib.ToggleBorderlessWindowed();
        else if (mode == DisplayMode.Fullscreen)
        {
            // the monitor's own resolution, so the game does not change the monitor's mode
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        appliedMode = mode;
        fullscreen = mode != DisplayMode.Windowed;
    }

    /// <summary>
    /// The minimum size is only a hint to the window manager; some ignore it and without one (a bare X server) nothing
    /// holds it, so a window resized below it is set back to it here.
    /// </summary>
    private void KeepMinimumSize()
    {
        if (fullscreen || Raylib.IsWindowMinimized()) return;
        if (MinimumSizeFor(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) is { } size) Raylib.SetWindowSize(size.width, size.height);
    }

    /// <summary>The size a window of <paramref name="width"/> × <paramref name="height"/> must be set back to, or null when it is big enough (each side is held on its own).</summary>
    public static (int width, int height)? MinimumSizeFor(int width, int height) =>
        width >= MinWindowWidth && height >= MinWindowHeight ? null : (Math.Max(width, MinWindowWidth), Math.Max(height, MinWindowHeight));

    private void ApplyFrameRate()
    {
        int fps = Application.targetFrameRate;
        if (fps == appliedFrameRate) return;
        appliedFrameRate = fps;
        Raylib.SetTargetFPS(Math.Max(0, fps));
    }

    private void SaveCanvas(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromTexture(canvas.Texture);
            Raylib.ImageFlipVertical(ref img);
            bool ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok)
            {
                SavedScreenshots.Add(path);
                Log.Info($"Screenshot saved to {path}");
            }
            else
            {
                Log.Error($"Could not save a screenshot to {path} (unsupported format or unwritable path)");
            }
        }
        catch (Exception e)
        {
            Log.Error($"Could not save a screenshot to {path}: {e.Message}");
        }
    }

    private int RunHeadless(Action? setup)
    {
        using var host = new HeadlessHost(context: Context);
        using var _ = Context.Enter();
        setup?.Invoke();
        if (options.ScreenshotPath != null) Log.Error($"Cannot save a screenshot to {options.ScreenshotPath} without a display");
        int? frames = options.MaxFrames;
        if (frames == null && options.HeadlessFallbackSeconds is float secs) frames = Math.Max(0, (int)MathF.Round(secs / host.FrameTime));
        if (frames != null)
        {
            for (int i = 0; i < frames && !Application.quitRequested; i++) host.Step();
        }
        else
        {
            // nobody can see this run, but keep the game's clock honest: one frame per 1/60 s of real time
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!Application.quitRequested)
            {
                host.Step();
                double due = host.FrameCount * host.FrameTime;
                double wait = due - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        FrameCount = host.FrameCount;
        Runtime.ApplicationQuit();
        return options.ScreenshotPath != null ? 1 : 0;
    }
}
