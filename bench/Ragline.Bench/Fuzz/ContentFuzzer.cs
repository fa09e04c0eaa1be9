using System.Text;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.Bench.Fuzz;

/// <summary>What became of one mutant.</summary>
public enum FuzzOutcome
{
    /// <summary>Refused with a message naming the file (and entry and field where there is one).</summary>
    Refused,

    /// <summary>Accepted (the damaged map may have been left out with a message), and a match played on it.</summary>
    Played,

    /// <summary>An exception other than a content error escaped, or the game exited as crashed.</summary>
    Crash,

    /// <summary>The load or the match did not finish in time.</summary>
    Hang,

    /// <summary>The match carried on after an exception while it was built or played.</summary>
    HalfBuilt,
}

/// <summary>
/// Mutates one content file at a time (the catalogue or a map) in a copy of the content folder, loads it as the game
/// does and, when it loads, plays a short headless match on it through the launcher. A clean refusal or a clean
/// match is what is expected; anything else is reported with the mutation that caused it.
/// </summary>
public sealed class ContentFuzzer : IDisposable
{
    private readonly string source;
    private readonly string work = Path.Combine(Path.GetTempPath(), "ragline-fuzz-content-" + Guid.NewGuid().ToString("N"));
    private readonly string data;
    private readonly string[] files;
    private readonly JsonMutator mutator;
    private readonly Random random;

    public ContentFuzzer(string contentDir, int seed)
    {
        source = contentDir;
        mutator = new JsonMutator(seed);
        random = new Random(seed + 1);
        CopyFolder(contentDir, work);
        data = Path.Combine(work, "data");
        files = [Path.Combine("catalogue.json"), .. Directory.GetFiles(Path.Combine(work, "maps"), "*.json").Select(f => Path.Combine("maps", Path.GetFileName(f))).Order(StringComparer.Ordinal)];
    }

    /// <summary>Longest a load or a match may take before it counts as a hang.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Game seconds each accepted mutant is played for.</summary>
    public float PlaySeconds { get; init; } = 1f;

    /// <summary>
    /// True after a hang: the hung load or match still runs on its thread and shares the game's state, so no
    /// further mutant can be tried in this process.
    /// </summary>
    public bool Stuck { get; private set; }

    /// <summary>Tries one mutant; <paramref name="what"/> says which file and what was done to it.</summary>
    public FuzzOutcome Next(out string what)
    {
        if (Stuck) throw new InvalidOperationException("an earlier mutant hung; start a new process");
        string file = random.Next(3) == 0 ? files[0] : files[1 + random.Next(files.Length - 1)];
        string path = Path.Combine(work, file);
        string original = File.ReadAllText(Path.Combine(source, file));
        byte[] mutant = mutator.Mutate(original);
        what = $"{file}: {mutator.Last}";
        File.WriteAllBytes(path, mutant);
        try
        {
            var outcome = Try(file);
            Stuck = outcome == FuzzOutcome.Hang;
            return outcome;
        }
        finally
        {
            File.WriteAllText(path, original);
        }
    }

    private FuzzOutcome Try(string file)
    {
        GameContent content;
        var load = Task.Run(() => GameContent.Load(work));
        try
        {
            if (!load.Wait(Timeout)) return FuzzOutcome.Hang;
            content = load.Result;
        }
        catch (AggregateException e) when (e.InnerException is ContentException)
        {
            return FuzzOutcome.Refused;
        }
        catch (AggregateException)
        {
            return FuzzOutcome.Crash;
        }

        // the match is played on the damaged map when it survived the load, else on any map
        var args = new List<string> { "--headless", "--seconds", PlaySeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--content", work, "--data-dir", data, "--seed", "5", "--offline" };
        if (file.StartsWith("maps", StringComparison.Ordinal))
        {
            string shown = ContentException.DisplayPath(Path.Combine(work, file));
            if (content.Maps.FirstOrDefault(m => m.file == shown) is { } map) args.AddRange(["--map", map.id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        }
        return Play(args.ToArray());
    }

    private FuzzOutcome Play(string[] args)
    {
        int exceptions = 0;
        void OnLog(LogLevel level, string text)
        {
            // the runtime logs an exception it caught in a behaviour with its stack: the game went on without that step
            if (level == LogLevel.Error && text.Contains("\n   at ", StringComparison.Ordinal)) Interlocked.Increment(ref exceptions);
        }
        Log.Written += OnLog;
        bool console = Log.ConsoleEnabled;
        var previousOut = Console.Out;
        var previousErr = Console.Error;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        Log.ConsoleEnabled = false;
        try
        {
            Runtime.Reset();
            Storage.Reset();
            var run = Task.Run(() => Launcher.Main(args));
            if (!run.Wait(Timeout)) return FuzzOutcome.Hang;
            int code = run.Result;
            if (code == ExitCode.Crashed) return FuzzOutcome.Crash;
            if (exceptions > 0) return FuzzOutcome.HalfBuilt;
            return code is ExitCode.Ok ? FuzzOutcome.Played : FuzzOutcome.Refused;
        }
        catch (AggregateException)
        {
            return FuzzOutcome.Crash;
        }
        finally
        {
            Log.Written -= OnLog;
            Log.ConsoleEnabled = console;
            Console.SetOut(previousOut);
            Console.SetError(previousErr);
            Runtime.Reset();
            Storage.Reset();
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (string d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(work, true);
        }
        catch (IOException)
        {
        }
    }
}
