using System.Globalization;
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

    public const string Usage =
        "usage: Ragline [--headless --seconds N] [--seed N] [--scene Splash|Loader|Tutorial|Menu|Match] [--screenshot FILE --frames N] [--map ID] [--data-dir DIR] [--content DIR] [--dev] [--offline] [--wav FILE]";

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
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--seconds": o.Seconds = PositiveFloat(a, Next()); break;
                case "--seed": o.Seed = Int(a, Next()); break;
                case "--scene": o.Scene = Next(); o.SceneGiven = true; break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--frames": o.Frames = (int)PositiveFloat(a, Next()); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--content": o.ContentDir = Next(); break;
                case "--map": o.Map = Int(a, Next()); break;
                case "--dev": o.Dev = true; break;
                case "--offline": o.Offline = true; break;
                case "--wav": o.Wav = Next(); break;
                case "--help" or "-h": throw new ArgumentException(Usage);
                default: throw new ArgumentException($"unknown option {a}");
            }
        }
        if (!Scenes.Contains(o.Scene) && !DeveloperScenes.Contains(o.Scene))
            throw new ArgumentException($"unknown scene {o.Scene} ({string.Join(", ", Scenes)})");
        // a plain start goes through the splash and the loader; headless runs and screenshots show a match unless told otherwise
        if (!o.SceneGiven && !o.Headless && o.Screenshot == null) o.Scene = o.Map != null ? "Match" : "Splash";
        if (o.Map != null && o.Scene != "Match") throw new ArgumentException("--map chooses the map of a match: use it with --scene Match");
        return o;
    }

    private static int Int(string flag, string v) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) ? r : throw new ArgumentException($"{flag} needs a whole number, not \"{v}\"");

    private static float PositiveFloat(string flag, string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float r) && r > 0f && float.IsFinite(r)
            ? r
            : throw new ArgumentException($"{flag} needs a positive number, not \"{v}\"");
}

/// <summary>The executable's exit codes (4 once meant an unusable data folder; the game now plays on without one).</summary>
public static class ExitCode
{
    public const int Ok = 0;
    public const int ScreenshotFailed = 1;
    public const int BadCommandLine = 2;
    public const int BadContent = 3;
    public const int Crashed = 5;
}

/// <summary>Starts the game: data folder, log, saves, content, the first scene, then the window or the headless run.</summary>
public static class Launcher
{
    public const string LogFileName = "ragline.log";

    public static int Main(string[] args) => Main(args, null);

    /// <param name="play">Runs the game in place of the window or headless run (tests use it to fail on purpose).</param>
    internal static int Main(string[] args, Func<LaunchOptions, int>? play)
    {
        LaunchOptions o;
        try
        {
            o = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            if (!e.Message.StartsWith("usage", StringComparison.Ordinal)) Console.Error.WriteLine(LaunchOptions.Usage);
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
        using var store = FilePrefsStore.Open(folder);
        var previousStore = PlayerPrefs.Use(store);
        GameRandom.Seed(o.Seed ?? Environment.TickCount);
        Log.Info($"Ragline starting; data in {folder.Path}{(store.KeptInMemory ? " (not writable: progress kept in memory)" : "")}, seed {GameRandom.CurrentSeed}");

        UnhandledExceptionEventHandler onUnhandled = (_, a) =>
            CrashReport.Report(a.ExceptionObject as Exception ?? new InvalidOperationException(a.ExceptionObject?.ToString()), store, Console.Error);
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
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
            GameplayScene.Register(content, developerKeys: o.Dev);
            SceneFlow.Register();

            int code = play != null ? play(o) : o.Headless ? RunHeadless(o) : RunWindow(o);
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

    internal static void StartScene(LaunchOptions o)
    {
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
            default:
                SceneManager.LoadScene(GameplayScene.Name);
                if (o.Scene == "Match") new GameObject("Autostart").AddComponent<AutostartMatch>().mapId = o.Map;
                else if (o.Scene != "Menu") new GameObject("Screen stage").AddComponent<UI.ScreenStage>().stage = o.Scene;
                break;
        }
        if (PlayerPrefs.NotSavedReason != null) UI.NotSavedNotice.Build();
        UI.RestoreBackupNotice.BuildIfOffered(PlayerPrefs.Store);
    }

    private static int RunWindow(LaunchOptions o)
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
        int code = host.Run(() => StartScene(o));
        // the window's last size is kept for the next run
        if (o.Screenshot == null && (settings.windowWidth, settings.windowHeight) != Screen.windowSize)
        {
            (settings.windowWidth, settings.windowHeight) = Screen.windowSize;
            settings.Clamp();
            if (GameContent.DataFolderWritable) settings.Save(GameContent.DataFolder);
        }
        return code;
    }

    private static int RunHeadless(LaunchOptions o)
    {
        using var host = new HeadlessHost();
        var mixer = o.Wav != null ? new MixingAudioBackend(host.Audio) : null;
        if (mixer != null) AudioDevice.Use(mixer);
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
        return ExitCode.Ok;
    }
}
