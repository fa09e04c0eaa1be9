using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;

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

    /// <summary>The network counts as unreachable: no connectivity probe, the no-connection notice instead of a match.</summary>
    public bool Offline;

    /// <summary>Plays every wave of the match on this map (an id from content/maps); null follows the map rotation.</summary>
    public int? Map;

    public const string Usage =
        "usage: Ragline [--headless --seconds N] [--seed N] [--scene Splash|Loader|Menu|Match] [--screenshot FILE --frames N] [--map ID] [--data-dir DIR] [--content DIR] [--offline]";

    /// <summary>Scenes a run can start in: the scene flow from the splash, the loader, the menu, or a match at once.</summary>
    public static readonly string[] Scenes = { "Splash", "Loader", "Menu", "Match" };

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
                case "--offline": o.Offline = true; break;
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

/// <summary>Starts the game: data folder, log, saves, content, the first scene, then the window or the headless run.</summary>
public static class Launcher
{
    public static int Main(string[] args)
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
            return 2;
        }

        string dataDir = o.DataDir ?? FilePrefsStore.DefaultDirectory;
        try
        {
            Directory.CreateDirectory(dataDir);
            Log.OpenFile(Path.Combine(dataDir, "ragline.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot use the data folder {dataDir}: {e.Message}");
            return 4;
        }

        GameContent.DataFolder = dataDir;
        using var store = new FilePrefsStore(dataDir);
        PlayerPrefs.Use(store);
        GameRandom.Seed(o.Seed ?? Environment.TickCount);
        Log.Info($"Ragline starting; data in {dataDir}, seed {GameRandom.CurrentSeed}");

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
            return 3;
        }
        if (o.Map is { } mapId && !content.Maps.Any(m => m.id == mapId))
        {
            Console.Error.WriteLine($"there is no map {mapId}; the maps are {string.Join(", ", content.Maps.Select(m => m.id))}");
            return 2;
        }
        content.Services = Services.ServicesSettings.Load(contentDir, dataDir);
        content.Services.offline = o.Offline;
        GameplayScene.Register(content);
        SceneFlow.Register();

        try
        {
            return o.Headless ? RunHeadless(o) : RunWindow(o);
        }
        finally
        {
            PlayerPrefs.Save();
            Log.CloseFile();
        }
    }

    private static void StartScene(LaunchOptions o)
    {
        switch (o.Scene)
        {
            case "Splash":
                SceneManager.LoadScene(SceneFlow.Splash);
                return;
            case "Loader":
                SceneManager.LoadScene(SceneFlow.Loader);
                return;
        }
        SceneManager.LoadScene(GameplayScene.Name);
        if (o.Scene == "Match") new GameObject("Autostart").AddComponent<AutostartMatch>().mapId = o.Map;
        else if (o.Scene != "Menu") new GameObject("Screen stage").AddComponent<UI.ScreenStage>().stage = o.Scene;
    }

    private static int RunWindow(LaunchOptions o)
    {
        var host = new GameHost(new GameHostOptions
        {
            ScreenshotPath = o.Screenshot,
            MaxFrames = o.Screenshot != null ? o.Frames : null,
        });
        return host.Run(() => StartScene(o));
    }

    private static int RunHeadless(LaunchOptions o)
    {
        using var host = new HeadlessHost();
        StartScene(o);
        host.RunFor(o.Seconds);
        Console.WriteLine(MatchSummary.Describe(o.Seconds));
        return 0;
    }
}
