using System.Diagnostics;
using System.Globalization;
using Ragline.Engine.Core;

namespace Ragline.Session;

/// <summary>The balance lab's command line: <c>simulate --matches N --jobs N --level A..B --seed N --out DIR</c>.</summary>
public sealed class LabOptions
{
    public int Matches = 100;

    /// <summary>Matches played at once; 0 means one per core.</summary>
    public int Jobs;
    public int LevelFrom;
    public int LevelTo = 30;
    public int Seed = 1;
    public string? Out;
    public string? ContentDir;

    /// <summary>Who plays the player's slot; matches take them in turn (the fighter and the idle player by default, so the report can set one beside the other).</summary>
    public List<LabPlayer> Players = new() { LabPlayer.Ai, LabPlayer.Idle };

    /// <summary>Plays every match twice at once on two threads and fails on any difference.</summary>
    public bool Verify;
    public float MaxSeconds = LabMatch.DefaultMaxSeconds;

    /// <summary>Draws no progress bar (tests, logs).</summary>
    public bool Quiet;

    public const string Usage =
        "usage: Ragline simulate --out DIR [--matches N] [--jobs N (0: every core)] [--level A..B] [--seed N] [--player ai,idle,scripted] [--verify] [--max-seconds S] [--content DIR] [--quiet]";

    public int JobCount => Jobs > 0 ? Jobs : Environment.ProcessorCount;

    public static LabOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LabOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--matches": o.Matches = Whole(a, Next(), 1); break;
                case "--jobs": o.Jobs = Whole(a, Next(), 0); break;
                case "--seed": o.Seed = Whole(a, Next(), int.MinValue); break;
                case "--out": o.Out = Next(); break;
                case "--content": o.ContentDir = Next(); break;
                case "--verify": o.Verify = true; break;
                case "--quiet": o.Quiet = true; break;
                case "--max-seconds":
                    string v = Next();
                    o.MaxSeconds = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && float.IsFinite(s)
                        ? s : throw new ArgumentException($"--max-seconds needs a positive number, not \"{v}\"");
                    break;
                case "--level":
                    string range = Next();
                    var parts = range.Split("..");
                    if (parts.Length > 2) throw new ArgumentException($"--level needs a level or a range A..B, not \"{range}\"");
                    o.LevelFrom = Whole(a, parts[0], 0);
                    o.LevelTo = parts.Length == 2 ? Whole(a, parts[1], 0) : o.LevelFrom;
                    if (o.LevelTo < o.LevelFrom) throw new ArgumentException($"--level {range} ends before it starts");
                    break;
                case "--player":
                    o.Players = Next().Split(',').Select(p => p.Trim().ToLowerInvariant() switch
                    {
                        "ai" => LabPlayer.Ai,
                        "idle" => LabPlayer.Idle,
                        "scripted" => LabPlayer.Scripted,
                        var other => throw new ArgumentException($"--player takes ai, idle or scripted, not \"{other}\""),
                    }).Distinct().ToList();
                    break;
                case "--help" or "-h": throw new ArgumentException(Usage);
                default: throw new ArgumentException($"unknown option {a}");
            }
        }
        if (o.Out == null) throw new ArgumentException("simulate needs --out DIR, the folder for the report, the CSV and the charts");
        return o;
    }

    private static int Whole(string flag, string v, int min) =>
        int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r >= min
            ? r
            : throw new ArgumentException(min == 0 ? $"{flag} needs a whole number of 0 or more, not \"{v}\"" : min == 1 ? $"{flag} needs a whole number of 1 or more, not \"{v}\"" : $"{flag} needs a whole number, not \"{v}\"");
}

/// <summary>
/// The balance lab: plays many whole quick-play matches headless, each in a game of its own, on every core, and
/// writes what they show (<see cref="LabReport"/>, <see cref="LabCharts"/>). Match i plays at the levels in turn,
/// with the players in turn, from its own seed (the lab's seed and i), so a run is a function of its options alone:
/// the same options give the same CSV, however many jobs play it.
/// </summary>
public static class BalanceLab
{
    public static int Main(string[] args)
    {
        LabOptions o;
        try
        {
            o = LabOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            if (!e.Message.StartsWith("usage", StringComparison.Ordinal)) Console.Error.WriteLine(LabOptions.Usage);
            return ExitCode.BadCommandLine;
        }
        // thousands of games each announce their ads and maps: the bar is the lab's only voice on the console
        Log.ConsoleEnabled = false;
        try
        {
            return Run(o, Console.Out, Console.Error);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine("Ragline cannot start: " + e.Message);
            return ExitCode.BadContent;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"cannot write the lab's results in {o.Out}: {e.Message}");
            return ExitCode.BadCommandLine;
        }
    }

    /// <summary>The seed of match <paramref name="index"/> of a lab seeded with <paramref name="labSeed"/>.</summary>
    public static int MatchSeed(int labSeed, int index) => unchecked(labSeed * 1_000_003 + index * 7_919 + 17);

    /// <summary>The level of match <paramref name="index"/>: the levels in turn, each played once by every kind of player before the next.</summary>
    public static int MatchLevel(LabOptions o, int index) => o.LevelFrom + index / o.Players.Count % (o.LevelTo - o.LevelFrom + 1);

    public static LabPlayer MatchPlayer(LabOptions o, int index) => o.Players[index % o.Players.Count];

    /// <summary>Plays the lab and writes its files; 0 when every match ran (and, verifying, played alike twice), else 1.</summary>
    public static int Run(LabOptions o, TextWriter output, TextWriter progress)
    {
        string content = o.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
        var maps = GameContent.Load(content).Maps.ToDictionary(m => m.id, m => m.name);
        Directory.CreateDirectory(o.Out!);
        var results = new LabResult[o.Matches];
        var mismatches = new List<string>();
        var failures = new List<string>();
        int done = 0;
        var clock = Stopwatch.StartNew();
        var bar = new ProgressBar(o.Matches, o.Quiet ? null : progress);
        Parallel.For(0, o.Matches, new ParallelOptions { MaxDegreeOfParallelism = o.JobCount }, i =>
        {
            int seed = MatchSeed(o.Seed, i);
            int lvl = MatchLevel(o, i);
            var who = MatchPlayer(o, i);
            try
            {
                if (o.Verify)
                {
                    LabResult? twin = null;
                    Exception? twinFailure = null;
                    var thread = new Thread(() =>
                    {
                        try { twin = LabMatch.Play(content, i, seed, lvl, who, o.MaxSeconds); }
                        catch (Exception e) { twinFailure = e; }
                    });
                    thread.Start();
                    results[i] = LabMatch.Play(content, i, seed, lvl, who, o.MaxSeconds);
                    thread.Join();
                    if (twinFailure != null) throw twinFailure;
                    if (LabReport.Row(twin!) != LabReport.Row(results[i]) || twin!.poses != results[i].poses)
                        lock (mismatches) mismatches.Add($"match {i} (seed {seed}, level {lvl}, {who}): {FirstDifferentSecond(results[i].poses, twin!.poses)}");
                }
                else
                {
                    results[i] = LabMatch.Play(content, i, seed, lvl, who, o.MaxSeconds);
                }
            }
            catch (Exception e)
            {
                lock (failures) failures.Add($"match {i} (seed {seed}, level {lvl}, {who}): {e.GetType().Name}: {e.Message}");
            }
            bar.Report(Interlocked.Increment(ref done), clock.Elapsed);
        });
        clock.Stop();
        bar.Finish();
        var played = results.Where(r => r != null).ToList();
        var run = new LabRun(o, played, clock.Elapsed, o.JobCount, maps);
        LabReport.Write(run, o.Out!);
        LabCharts.Write(run, o.Out!);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{played.Count} matches in {clock.Elapsed.TotalSeconds:0.0} s on {o.JobCount} jobs ({played.Count / Math.Max(0.001, clock.Elapsed.TotalSeconds) / o.JobCount:0.00} matches/s per job); report, CSV and charts in {o.Out}"));
        foreach (var f in failures) output.WriteLine("FAILED " + f);
        if (o.Verify)
        {
            foreach (var m in mismatches) output.WriteLine("DIFFERED " + m);
            output.WriteLine(mismatches.Count == 0 ? $"verified: every match played alike twice on two threads" : $"{mismatches.Count} matches played differently twice");
        }
        return failures.Count == 0 && mismatches.Count == 0 ? ExitCode.Ok : 1;
    }

    private static string FirstDifferentSecond(string a, string b)
    {
        var x = a.Split(' ');
        var y = b.Split(' ');
        for (int i = 0; i < Math.Min(x.Length, y.Length); i++)
        {
            if (x[i] != y[i]) return $"second {i + 1} differs ({x[i]} and {y[i]})";
        }
        return x.Length == y.Length ? "the results differ" : $"{x.Length} and {y.Length} seconds";
    }

    /// <summary>A bar on the console, redrawn at most a few times a second: done, rate and the time left at that rate.</summary>
    private sealed class ProgressBar(int total, TextWriter? to)
    {
        private readonly object gate = new();
        private TimeSpan lastDrawn = TimeSpan.FromSeconds(-1);

        public void Report(int done, TimeSpan elapsed)
        {
            if (to == null) return;
            lock (gate)
            {
                if (done < total && (elapsed - lastDrawn).TotalSeconds < 0.25) return;
                lastDrawn = elapsed;
                const int Width = 30;
                int filled = (int)((long)done * Width / total);
                double rate = done / Math.Max(0.001, elapsed.TotalSeconds);
                var left = TimeSpan.FromSeconds((total - done) / Math.Max(rate, 1e-6));
                to.Write(string.Create(CultureInfo.InvariantCulture,
                    $"\r[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total}  {rate:0.0} matches/s  {(int)left.TotalMinutes}:{left.Seconds:00} left "));
            }
        }

        public void Finish()
        {
            if (to != null) to.WriteLine();
        }
    }
}

/// <summary>A finished lab run: its options, its matches in order, and how long it took.</summary>
public sealed record LabRun(LabOptions Options, IReadOnlyList<LabResult> Results, TimeSpan Wall, int Jobs, IReadOnlyDictionary<int, string> MapNames)
{
    public string MapName(int id) => MapNames.TryGetValue(id, out var n) ? $"map {id} \"{n}\"" : $"map {id}";
}
