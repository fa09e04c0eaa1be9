using System.Runtime.InteropServices;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.Session;

/// <summary>Command-line options of the game.</summary>
public sealed class LaunchOptions
{
    public bool Headless;
    public float Seconds = 10f;
    public int? Seed;
    public string Scene = "Match";
    public bool SceneGiven;
    public string? Screenshot;
    public int Frames = 120;
    public string? DataDir;
    public string? ContentDir;

    /// <summary>The developer keys (H defeats every opponent, O hands the player a random weapon) work in this run.</summary>
    public bool Dev;
    /// <summary>The network counts as unreachable: no connectivity probe, the no-connection notice instead of a match.</summary>
    public bool Offline;

    /// <summary>Write the game's mixed sound to this WAV file at exit (heard or measured without a sound card).</summary>
    public string? Wav;

    /// <summary>Plays every wave of the match on this map (an id from content/maps); null follows the map rotation.</summary>
    public int? Map;

    /// <summary>Records the run into this replay file (written when the run ends).</summary>
    public string? Record;

    /// <summary>Plays this replay file back instead of a new run (headless: checks every second's poses).</summary>
    public string? Replay;

    public const string Usage =
        "usage: Ragline [--headless --seconds N] [--seed N] [--scene Splash|Loader|Tutorial|Menu|Match] [--screenshot FILE --frames N] [--map ID] [--data-dir DIR] [--content DIR] [--dev] [--offline] [--wav FILE] [--record FILE] [--replay FILE [--headless]] [--help] [--version], or Ragline simulate --out DIR [...]";

    /// <summary>Scenes a run can start in: the scene flow from the splash, the loader, the menu, a match at once, or the first run's tutorial.</summary>
    public static readonly string[] Scenes = { "Splash", "Loader", "Menu", "Match", "Tutorial" };

    /// <summary>
    /// Developer scenes that bring the game to one screen for a look or a screenshot (see <see cref="UI.ScreenStage"/>);
    /// "Pregame" and "Backpack" give the player three weapons in the data folder used.
    /// </summary>
    public static IReadOnlyList<string> DeveloperScenes => UI.ScreenStage.Stages;

    /// <summary>Parses the flags; a mistake throws an <see cref="ArgumentException"/> with a message for the player.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var command = new LaunchCommand();
        return command.Bind(command.Parse(args));
    }

    /// <summary>The rules that tie flags together, checked after each flag was read on its own.</summary>
    internal void CheckTogether()
    {
        if (!Scenes.Contains(Scene) && !DeveloperScenes.Contains(Scene))
            throw new ArgumentException($"unknown scene {Scene} ({string.Join(", ", Scenes)})");
        // a plain start goes through the splash and the loader; headless runs and screenshots show a match unless told otherwise
        if (!SceneGiven && !Headless && Screenshot == null) Scene = Map != null ? "Match" : "Splash";
        if (Replay != null && (Record != null || Seed != null || SceneGiven || Map != null || Dev || Offline))
            throw new ArgumentException("--replay plays what the file holds: leave out --record, --seed, --scene, --map, --dev and --offline");
        if (Map != null && Scene != "Match") throw new ArgumentException("--map chooses the map of a match: use it with --scene Match");
    }
}

/// <summary>The executable's exit codes (4 once meant an unusable data folder; the game now plays on without one).</summary>
public static class ExitCode
{
    public const int Ok = 0;
    public const int ScreenshotFailed = 1;
    public const int BadCommandLine = 2;
    public const int BadContent = 3;
    public const int Crashed = 5;
    /// <summary>A replay played back headless parted from its recording.</summary>
    public const int ReplayDiverged = 6;
    /// <summary>A replay file that cannot be played: not a replay, cut short, damaged, or from another build or content.</summary>
    public const int BadReplay = 7;
}

/// <summary>Starts the game: data folder, log, saves, content, the first scene, then the window or the headless run.</summary>
public static class Launcher
{
    public const string LogFileName = "ragline.log";

    public static int Main(string[] args) => Main(args, null);

    /// <param name="play">Runs the game in place of the window or headless run (tests use it to fail on purpose).</param>
    internal static int Main(string[] args, Func<LaunchOptions, int>? play)
    {
        // the balance lab has flags of its own (Ragline simulate --help lists them)
        if (args.Length > 0 && args[0] == "simulate") return BalanceLab.Main(args[1..]);
        var command = new LaunchCommand();
        var parsed = command.Parse(args);
        if (command.AsksForInformation(parsed)) return LaunchCommand.Print(parsed, Console.Out);
        LaunchOptions o;
        try
        {
            o = command.Bind(parsed);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage);
            Console.Error.WriteLine("Ragline --help describes every flag.");
            return ExitCode.BadCommandLine;
        }

        var folder = DataFolder.Prepare(o.DataDir ?? DataFolder.DefaultPath);
        if (folder.IsWritable)
        {
            try
            {
                Log.OpenFile(Path.Combine(folder.Path, LogFileName), keepPrevious: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot write the log {Path.Combine(folder.Path, LogFileName)} ({e.Message}); logging to the console only");
            }
        }
        else
        {
            // the one message for the player; without a writable folder there is no log file to repeat it in
            Console.Error.WriteLine(folder.Problem);
        }

        GameContent.DataFolder = folder.Path;
        Engine.Input.Input.actions = Engine.Input.ActionMap.Load(folder.Path);
        var settings = Progress.GameSettings.Load(folder.Path);
        var previousSettings = Progress.GameSettings.Use(settings);
        settings.Apply();
        if (o.Replay != null) return PlayReplay(o);
        using var store = FilePrefsStore.Open(folder);
        var previousStore = PlayerPrefs.Use(store);
        GameRandom.Seed(o.Seed ?? Environment.TickCount);
        Log.Info($"Ragline starting; data in {folder.Path}{(store.KeptInMemory ? " (not writable: progress kept in memory)" : "")}, seed {GameRandom.CurrentSeed}");

        UnhandledExceptionEventHandler onUnhandled = (_, a) =>
            CrashReport.Report(a.ExceptionObject as Exception ?? new InvalidOperationException(a.ExceptionObject?.ToString()), store, Console.Error);
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        // Ctrl+C in a terminal, or a session ending, stops the game with a signal rather than through the window: the
        // runtime then ends the process without its exit handlers, so the save goes out here before it ends
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => CrashReport.TrySave(store));
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => CrashReport.TrySave(store));
        try
        {
            GameContent content;
            string contentDir = o.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
            try
            {
                content = GameContent.Load(contentDir);
            }
            catch (ContentException e)
            {
                // one clear line for the player on the console; the log file keeps it too
                bool echo = Log.ConsoleEnabled;
                Log.ConsoleEnabled = false;
                Log.Error("Cannot start: " + e.Message);
                Log.ConsoleEnabled = echo;
                Console.Error.WriteLine("Ragline cannot start: " + e.Message);
                return ExitCode.BadContent;
            }
            if (o.Map is { } mapId && !content.Maps.Any(m => m.id == mapId))
            {
                Console.Error.WriteLine($"there is no map {mapId}; the maps are {string.Join(", ", content.Maps.Select(m => m.id))}");
                return ExitCode.BadCommandLine;
            }
            string stringsDir = Path.Combine(contentDir, Strings.FolderName);
            if (Directory.Exists(stringsDir)) Strings.Use(StringTable.Load(stringsDir));
            content.Services = Services.ServicesSettings.Load(contentDir, folder.Path);
            content.Services.offline = o.Offline;
            // a folder that cannot be written keeps analytics.log out of it as it keeps the saves
            content.Services.analyticsFile = folder.IsWritable;
            var recorder = new ReplayRecorder(contentDir, GameRandom.CurrentSeed, store, o, windowed: !o.Headless && GameHost.HasDisplay());
            if (!o.Headless && folder.IsWritable) content.WatchReplay = () => OpenReplayWindow(recorder, folder.Path, o.ContentDir);
            GameplayScene.Register(content, developerKeys: o.Dev);
            SceneFlow.Register();

            int code = play != null ? play(o) : o.Headless ? RunHeadless(o, recorder) : RunWindow(o, recorder);
            if (content.MatchStoppedBy is { } stopped)
            {
                Console.Error.WriteLine("Ragline stopped: " + stopped);
                return ExitCode.BadContent;
            }
            return code;
        }
        catch (Exception e)
        {
            return CrashReport.Report(e, store, Console.Error);
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
            CrashReport.TrySave(store);
            PlayerPrefs.Use(previousStore);
            Progress.GameSettings.Use(previousSettings);
            Log.CloseFile();
        }
    }

    /// <summary>
    /// A game of its own without a window, set up as the launcher sets up a run (saved state, seed, content, scenes,
    /// first scene) and not yet stepped; it never touches a data folder. Replays and the balance lab start here.
    /// </summary>
    /// <param name="adjust">Changes the loaded content before the game starts (the balance lab turns the continue offer off).</param>
    /// <param name="windowed">Build the game as a run with a window does (its ad screens), though none is open.</param>
    public static HeadlessHost StartGame(string contentFolder, int seed, IPrefsStore prefs, LaunchOptions o, Action<GameContent>? adjust = null, bool windowed = false)
    {
        var context = new EngineContext();
        using var _ = context.Enter();
        PrepareGame(contentFolder, seed, prefs, o, adjust);
        var host = new HeadlessHost(context: context, likeWindow: windowed);
        host.Audio.KeepRequests = false;
        StartScene(o);
        return host;
    }

    // what every game of its own starts from, in the launcher's order: saved state, seed, content, scenes
    private static void PrepareGame(string contentFolder, int seed, IPrefsStore prefs, LaunchOptions o, Action<GameContent>? adjust)
    {
        PlayerPrefs.Use(prefs);
        GameRandom.Seed(seed);
        var content = GameContent.Load(contentFolder);
        content.Services = Services.ServicesSettings.Load(contentFolder, null);
        content.Services.offline = o.Offline;
        content.Services.analyticsFile = false;
        adjust?.Invoke(content);
        GameplayScene.Register(content, developerKeys: o.Dev);
        SceneFlow.Register();
    }

    internal static void StartScene(LaunchOptions o)
    {
        // before the first scene, whose on-screen buttons ask the line to stand aside as they appear
        if (PlayerPrefs.NotSavedReason != null) UI.NotSavedNotice.Build();
        switch (o.Scene)
        {
            case "Splash":
                SceneManager.LoadScene(SceneFlow.Splash);
                break;
            case "Loader":
                SceneManager.LoadScene(SceneFlow.Loader);
                break;
            case "Tutorial":
                SceneManager.LoadScene(SceneFlow.Tutorial);
                break;
            case var s when UI.ScreenStage.TutorialStages.Contains(s):
                SceneManager.LoadScene(SceneFlow.Tutorial);
                new GameObject("Screen stage").AddComponent<UI.ScreenStage>().stage = s;
                break;
            default:
                SceneManager.LoadScene(GameplayScene.Name);
                if (o.Scene == "Match") new GameObject("Autostart").AddComponent<AutostartMatch>().mapId = o.Map;
                else if (o.Scene != "Menu") new GameObject("Screen stage").AddComponent<UI.ScreenStage>().stage = o.Scene;
                break;
        }
        UI.RestoreBackupNotice.BuildIfOffered(PlayerPrefs.Store);
    }

    private static int RunWindow(LaunchOptions o, ReplayRecorder recorder)
    {
        var settings = Progress.GameSettings.Current;
        var host = new GameHost(new GameHostOptions
        {
            ScreenshotPath = o.Screenshot,
            MaxFrames = o.Screenshot != null ? o.Frames : null,
            WindowWidth = settings.windowWidth,
            WindowHeight = settings.windowHeight,
            VSync = settings.vSync,
            AudioRecordPath = o.Wav,
        });
        host.FrameStarting += recorder.Frame;
        host.FrameDone += recorder.FrameDone;
        int code = host.Run(() => StartScene(o));
        SaveRecording(o, recorder, keepLast: o.Screenshot == null);
        // the window's last size is kept for the next run
        if (o.Screenshot == null && (settings.windowWidth, settings.windowHeight) != Screen.windowSize)
        {
            (settings.windowWidth, settings.windowHeight) = Screen.windowSize;
            settings.Clamp();
            if (GameContent.DataFolderWritable) settings.Save(GameContent.DataFolder);
        }
        return code;
    }

    // a played run is always kept in the data folder (the last one), and also where --record asked
    private static void SaveRecording(LaunchOptions o, ReplayRecorder recorder, bool keepLast)
    {
        var targets = new List<string>();
        if (o.Record != null) targets.Add(o.Record);
        if (keepLast && GameContent.DataFolderWritable) targets.Add(Path.Combine(GameContent.DataFolder, Replay.LastMatchFileName));
        foreach (string path in targets)
        {
            try
            {
                recorder.Replay.Save(path);
                Log.Info($"replay of {recorder.Replay.FrameCount} frames written to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"cannot write the replay {path}: {e.Message}");
            }
        }
    }

    // keeps the run so far as the last match and plays it in a second window, a game of its own beside this one
    private static void OpenReplayWindow(ReplayRecorder recorder, string dataFolder, string? contentDir)
    {
        string path = Path.Combine(dataFolder, Replay.LastMatchFileName);
        try
        {
            recorder.Replay.Save(path);
            string? self = Environment.ProcessPath;
            if (self == null) return;
            var start = new System.Diagnostics.ProcessStartInfo(self) { UseShellExecute = false };
            // started as "dotnet Ragline.dll", the game is the entry assembly, not the process
            if (Path.GetFileNameWithoutExtension(self) == "dotnet" && System.Reflection.Assembly.GetEntryAssembly()?.Location is { Length: > 0 } dll)
                start.ArgumentList.Add(dll);
            foreach (string a in new[] { "--replay", path, "--data-dir", Path.Combine(dataFolder, "replay-window") }) start.ArgumentList.Add(a);
            if (contentDir != null)
            {
                start.ArgumentList.Add("--content");
                start.ArgumentList.Add(contentDir);
            }
            System.Diagnostics.Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"cannot show the replay {path}: {e.Message}");
        }
    }

    private static int PlayReplay(LaunchOptions o)
    {
        string contentDir = o.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
        try
        {
            var replay = Replay.Load(o.Replay!);
            if (!o.Headless) return WatchReplay(o, replay, contentDir);
            using var playback = new ReplayPlayback(replay, contentDir);
            string? difference = playback.Verify();
            if (difference != null)
            {
                Console.WriteLine($"the replay parted from its recording at {difference}");
                return ExitCode.ReplayDiverged;
            }
            Console.WriteLine($"the replay played as recorded: {replay.FrameCount} frames, {replay.Poses.Count} seconds, every pose the same");
            return ExitCode.Ok;
        }
        catch (ReplayException e)
        {
            Console.Error.WriteLine("Cannot play the replay: " + e.Message);
            return ExitCode.BadReplay;
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("Ragline cannot start: " + e.Message);
            return ExitCode.BadContent;
        }
    }

    // the replay in the window, with its speed, pause and frame step
    private static int WatchReplay(LaunchOptions o, Replay replay, string contentDir)
    {
        if (replay.Incompatibility(contentDir) is { } why) throw new ReplayException(why);
        var context = new EngineContext();
        var start = new LaunchOptions { Scene = replay.Scene, Map = replay.Map, Dev = replay.DeveloperKeys, Offline = replay.Offline };
        using (context.Enter()) PrepareGame(contentDir, replay.Seed, MemoryPrefsStore.FromEntries(replay.StartingState), start, null);
        var host = new GameHost(new GameHostOptions
        {
            Title = "Ragline replay",
            ScreenshotPath = o.Screenshot,
            MaxFrames = o.Screenshot != null ? o.Frames : null,
        }, context);
        var viewer = new ReplayViewer(replay);
        host.FrameSource = viewer;
        int code = host.Run(() => StartScene(start));
        if (viewer.Difference != null) Console.WriteLine($"the replay parted from its recording at {viewer.Difference}");
        return code;
    }

    private static int RunHeadless(LaunchOptions o, ReplayRecorder recorder)
    {
        using var host = new HeadlessHost();
        // nobody reads a headless run's list of sound requests, and with it off the music is not synthesised either
        // (a --wav mix keeps its own copy of what played)
        host.Audio.KeepRequests = false;
        var mixer = o.Wav != null ? new MixingAudioBackend(host.Audio) : null;
        // what the window would play: copies of a clip in one frame merged, then mixed
        if (mixer != null) AudioDevice.Use(new MergingAudioBackend(mixer));
        host.FrameStarting += recorder.Frame;
        host.FrameDone += recorder.FrameDone;
        StartScene(o);
        // the poses of every whole second, so two runs can be compared second by second (and say where they part)
        var poses = new PoseRecord();
        int frames = Math.Max(0, (int)MathF.Round(o.Seconds / host.FrameTime));
        for (int i = 1; i <= frames; i++)
        {
            host.Step();
            if (i % HeadlessMatch.FramesPerSecond == 0) poses.Take();
        }
        mixer?.Save(o.Wav!);
        Console.WriteLine(MatchSummary.Describe(o.Seconds));
        Console.WriteLine("pose per second: " + poses.Describe());
        SaveRecording(o, recorder, keepLast: false);
        return ExitCode.Ok;
    }
}
