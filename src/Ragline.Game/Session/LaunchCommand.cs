using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Ragline.Session;

/// <summary>
/// The game's flags as a System.CommandLine root command: <c>--help</c>, <c>--version</c>, shell completions,
/// <c>--flag value</c> and <c>--flag=value</c> and the error messages come from the library; the rules that tie
/// flags together (a scene from the list, <c>--map</c> only for a match) are checked in <see cref="Bind"/>.
/// </summary>
public sealed class LaunchCommand
{
    public readonly RootCommand Root = new("Ragline: a single-player physics brawler. Without flags the game opens its window at the splash.");

    private readonly Option<bool> headless = new("--headless") { Description = "Simulate a match without a window for --seconds, print each second's pose fingerprint and a one-line summary, and exit." };
    private readonly Option<float> seconds = new("--seconds") { Description = "Seconds of game time a --headless run simulates.", HelpName = "N", DefaultValueFactory = _ => 10f };
    private readonly Option<int?> seed = new("--seed") { Description = "Seed of the game's random source (reproducible matches).", HelpName = "N" };
    private readonly Option<string?> scene = new("--scene")
    {
        Description = "Start at Splash (a plain start), Loader, Tutorial, Menu or Match (the default with --headless and --screenshot); "
            + "developer scenes bring the game to one screen: " + string.Join(", ", LaunchOptions.DeveloperScenes) + ".",
        HelpName = "NAME",
    };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "Render --frames frames, save the canvas as FILE (PNG, or JPEG for .jpg) and exit.", HelpName = "FILE" };
    private readonly Option<float> frames = new("--frames") { Description = "Frames rendered before a --screenshot.", HelpName = "N", DefaultValueFactory = _ => 120f };
    private readonly Option<int?> map = new("--map") { Description = "Play every wave of the match on the map with this id (see content/maps).", HelpName = "ID" };
    private readonly Option<string?> dataDir = new("--data-dir") { Description = "Keep saves, logs and screenshots in DIR instead of the data folder of this system.", HelpName = "DIR" };
    private readonly Option<string?> contentDir = new("--content") { Description = "Read the catalogue and maps from DIR instead of the shipped content folder.", HelpName = "DIR" };
    private readonly Option<bool> dev = new("--dev") { Description = "Turn on the developer keys: H defeats every opponent, O hands you a random weapon." };
    private readonly Option<bool> offline = new("--offline") { Description = "Count the internet as unreachable: Play and Replay show the no-connection notice, no banner." };
    private readonly Option<string?> wav = new("--wav") { Description = "Also mix the game's sound in software and write it to a 16-bit mono WAV FILE at exit (sound judged without a sound card).", HelpName = "FILE" };
    private readonly Option<string?> record = new("--record") { Description = "Record the run into a replay FILE (written when the run ends).", HelpName = "FILE" };
    private readonly Option<string?> replay = new("--replay") { Description = "Watch a replay FILE in the window; with --headless, check every second's poses against it.", HelpName = "FILE" };

    /// <summary>
    /// The balance lab, listed here for the help; <see cref="Launcher.Main(string[])"/> hands "simulate" and what
    /// follows it to <see cref="BalanceLab"/>, which reads its own flags.
    /// </summary>
    private readonly Command simulate = new("simulate", "Play many quick-play matches headless on every core and report the balance (Ragline simulate --help lists its flags).")
    {
        TreatUnmatchedTokensAsErrors = false,
    };

    /// <summary>
    /// Response files (<c>@file</c> read as more flags) are off: a screenshot or folder name that starts with @ stays a
    /// name. Completions (the <c>[suggest]</c> directive) stay on.
    /// </summary>
    private static ParserConfiguration Configuration => new() { ResponseFileTokenReplacer = null };

    public LaunchCommand()
    {
        seconds.CustomParser = r => Positive(r, "--seconds");
        frames.CustomParser = r => Positive(r, "--frames");
        seed.CustomParser = r => Whole(r, "--seed");
        map.CustomParser = r => Whole(r, "--map");
        scene.CompletionSources.Add(LaunchOptions.Scenes.Concat(LaunchOptions.DeveloperScenes).ToArray());
        foreach (Option o in new Option[] { headless, seconds, seed, scene, screenshot, frames, map, dataDir, contentDir, dev, offline, wav, record, replay }) Root.Add(o);
        Root.Add(simulate);
        // the root runs the game (Launcher does, after Bind); an action of its own keeps a run without a subcommand valid
        Root.Action = run;
        Root.Options.OfType<VersionOption>().Single().Action = new PrintVersion();
    }

    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args, Configuration);

    /// <summary>
    /// True when the flags ask for the help, the version or completions (the library's own actions, which
    /// <see cref="Print"/> writes instead of a run); a parse error or a plain run is no such request.
    /// </summary>
    public bool AsksForInformation(ParseResult parsed) => parsed.Action is not null and not ParseErrorAction && !ReferenceEquals(parsed.Action, run);

    /// <summary>Writes the help or the version to <paramref name="output"/>; returns the exit code (0).</summary>
    public static int Print(ParseResult parsed, TextWriter output) =>
        parsed.Invoke(new InvocationConfiguration { Output = output, Error = output, EnableDefaultExceptionHandler = false });

    /// <summary>The options of a run; a mistake throws an <see cref="ArgumentException"/> whose message names the flag.</summary>
    public LaunchOptions Bind(ParseResult parsed)
    {
        if (parsed.Errors.Count > 0) throw new ArgumentException(string.Join(Environment.NewLine, parsed.Errors.Select(e => e.Message)));
        var o = new LaunchOptions
        {
            Headless = parsed.GetValue(headless),
            Seconds = parsed.GetValue(seconds),
            Seed = parsed.GetValue(seed),
            Screenshot = parsed.GetValue(screenshot),
            Frames = (int)parsed.GetValue(frames),
            Map = parsed.GetValue(map),
            DataDir = parsed.GetValue(dataDir),
            ContentDir = parsed.GetValue(contentDir),
            Dev = parsed.GetValue(dev),
            Offline = parsed.GetValue(offline),
            Wav = parsed.GetValue(wav),
            Record = parsed.GetValue(record),
            Replay = parsed.GetValue(replay),
        };
        if (parsed.GetValue(scene) is { } s)
        {
            o.Scene = s;
            o.SceneGiven = true;
        }
        o.CheckTogether();
        return o;
    }

    private static float Positive(ArgumentResult r, string flag)
    {
        string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0f && float.IsFinite(f)) return f;
        r.AddError($"{flag} needs a positive number, not \"{v}\"");
        return 0f;
    }

    private static int? Whole(ArgumentResult r, string flag)
    {
        string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        r.AddError($"{flag} needs a whole number, not \"{v}\"");
        return null;
    }

    /// <summary>Stands for a run of the game in the parse result: Launcher runs it, this action itself is never invoked.</summary>
    private readonly RunGame run = new();

    private sealed class RunGame : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult) => throw new InvalidOperationException("the launcher runs the game");
    }

    /// <summary>Prints "Ragline 0.1.0 (commit …)" for <c>--version</c>.</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"Ragline {BuildInfo.Describe()}");
            return ExitCode.Ok;
        }
    }
}
