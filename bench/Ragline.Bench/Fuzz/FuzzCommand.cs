using System.Diagnostics;
using System.Globalization;
using Ragline.Engine.Core;

namespace Ragline.Bench.Fuzz;

/// <summary>
/// "fuzz": content mutants, save mutants and kills of a writing process, for a number of each or for a stretch of
/// time, with the counts per outcome at the end and every failure listed with the mutation that caused it.
///   dotnet run -c Release --project bench/Ragline.Bench -- fuzz [--minutes M] [--content N] [--saves N] [--kills N] [--seed S]
/// With --minutes the time is shared out: half to content (matches are the slow part), a third to saves, the rest to kills.
/// </summary>
public static class FuzzCommand
{
    public static int Run(string[] args)
    {
        double? minutes = null;
        int content = 3000, saves = 1000, kills = 300, seed = 18;
        for (int i = 0; i < args.Length - 1; i++)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--minutes": minutes = double.Parse(v, CultureInfo.InvariantCulture); break;
                case "--content": content = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--saves": saves = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--kills": kills = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(v, CultureInfo.InvariantCulture); break;
            }
        }
        Log.ConsoleLevel = LogLevel.Error;
        Log.ConsoleEnabled = false;
        int failures = 0;
        var total = Stopwatch.StartNew();

        TimeSpan? Budget(double share) => minutes is double m ? TimeSpan.FromMinutes(m * share) : null;

        using (var fuzz = new ContentFuzzer(Path.Combine(AppContext.BaseDirectory, "content"), seed))
            failures += Loop("content mutants", content, Budget(0.5), () => (fuzz.Next(out string what), what),
                o => o is FuzzOutcome.Refused or FuzzOutcome.Played, () => fuzz.Stuck);
        using (var fuzz = new SaveFuzzer(seed))
            failures += Loop("save mutants", saves, Budget(0.33), () => (fuzz.Next(out string what), what),
                o => o is SaveOutcome.Kept or SaveOutcome.SetAside);

        string dir = Path.Combine(Path.GetTempPath(), "ragline-fuzz-kill-" + Guid.NewGuid().ToString("N"));
        var random = new Random(seed);
        try
        {
            failures += Loop("kills mid-write", kills, Budget(0.17), () =>
            {
                var r = KillTest.KillOnce(dir, WriterStart, random.Next(5, 300));
                return (r.Held ? "held" : "lost", r.Note);
            }, o => o == "held");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Console.WriteLine($"fuzz: {total.Elapsed.TotalMinutes:0.0} min, {failures} failure(s), seed {seed}");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>This bench as the writing child: the same host and assembly, with the writer command.</summary>
    public static ProcessStartInfo WriterStart(string dir)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(host);
        if (!host.EndsWith("Ragline.Bench", StringComparison.Ordinal)) info.ArgumentList.Add(typeof(KillTest).Assembly.Location);
        info.ArgumentList.Add(KillTest.WriterCommand);
        info.ArgumentList.Add(dir);
        return info;
    }

    private static int Loop<T>(string name, int count, TimeSpan? budget, Func<(T outcome, string what)> next, Func<T, bool> good,
        Func<bool>? stuck = null)
        where T : notnull
    {
        var tally = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var bad = new List<string>();
        var clock = Stopwatch.StartNew();
        int n = 0;
        while (budget is TimeSpan b ? clock.Elapsed < b : n < count)
        {
            var (outcome, what) = next();
            string key = outcome.ToString()!;
            tally[key] = tally.GetValueOrDefault(key) + 1;
            if (!good(outcome)) bad.Add($"  {key}: {what}");
            n++;
            if (stuck?.Invoke() == true)
            {
                bad.Add("  (stopped: a hung case still runs in this process)");
                break;
            }
        }
        Console.WriteLine($"{name}: {n} in {clock.Elapsed.TotalSeconds:0} s: {string.Join(", ", tally.Select(t => $"{t.Value} {t.Key}"))}");
        foreach (string line in bad.Take(40)) Console.WriteLine(line);
        return bad.Count;
    }
}
