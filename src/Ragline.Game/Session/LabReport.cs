/*
 * Turns a finished lab run into a CSV file and a Markdown report. LabReport.Write is the entry: it
 * sorts the matches by index and formats them with Row, then builds one LabStats from the run and
 * hands it to Markdown, which lays out the tables and puts the top of the ranked list from
 * Findings into words. The per-player arrays in LabStats run parallel to Levels, so one index
 * means the same level in all of them. A rate or mean without samples is NaN there, and the
 * formatters F and Pct turn it into a blank or a dash. Charts are only linked, by the file names
 * in LabCharts.
 */
using System.Globalization;
using System.Text;
using Ragline.Character;

namespace Ragline.Session;

/// <summary>The numbers of a lab run, gathered once for the report and the charts.</summary>
public sealed class LabStats
{
    public LabStats(LabRun run)
    {
        Run = run;
        var r = run.Results;
        // Both ends are included: levels 3 to 5 give a count of 5 - 3 + 1 = 3, so 3, 4, 5. Range
        // throws on a negative count, so LevelTo may not lie more than one below LevelFrom.
        Levels = Enumerable.Range(run.Options.LevelFrom, run.Options.LevelTo - run.Options.LevelFrom + 1).ToArray();
        Players = run.Options.Players;
        foreach (var p in Players)
        {
            // Unfinished matches stay in the denominator: 3 wins, 1 loss and 1 unfinished match
            // give 0.6. A level this player has no match at gives NaN.
            WinRate[p] = Levels.Select(l => Rate(r.Where(m => m.player == p && m.level == l), m => m.outcome == LabOutcome.Win)).ToArray();
            // The sample size behind the other three arrays; Findings checks it before it trusts a
            // win rate.
            Count[p] = Levels.Select(l => r.Count(m => m.player == p && m.level == l)).ToArray();
            Seconds[p] = Levels.Select(l => Mean(r.Where(m => m.player == p && m.level == l), m => m.seconds)).ToArray();
            Waves[p] = Levels.Select(l => Mean(r.Where(m => m.player == p && m.level == l), m => m.WavesCleared)).ToArray();
        }
        var deaths = r.SelectMany(m => m.deaths).ToList();
        // Starts from the enum rather than from the deaths, so a cause that killed nobody still
        // gets an entry with 0 and a row in the report.
        DeathsByCause = Enum.GetValues<DamageCause>().ToDictionary(c => c, c => deaths.Count(d => d.cause == c));
        TotalDeaths = deaths.Count;
        // A kill needs a killer index of 0 or more that differs from the victim. Deaths that fail
        // this still count in TotalDeaths, DeathsByCause and the deaths per map.
        var kills = deaths.Where(d => d.killer >= 0 && d.killer != d.victim).ToList();
        var rounds = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var m in r)
        {
            // Adds up the rounds over the matches; a weapon not seen before starts from 0.
            foreach (var (w, n) in m.equippedRounds) rounds[w] = rounds.GetValueOrDefault(w) + n;
        }
        // The union keeps weapons that were held but killed nobody as well as weapons that killed
        // without a recorded round. The latter get a PerRound of 0 and so sort to the end; the
        // name breaks ties to keep the order repeatable.
        Weapons = rounds.Keys.Union(kills.Select(k => k.weapon), StringComparer.Ordinal).Order(StringComparer.Ordinal)
            .Select(w => new WeaponLine(w, kills.Count(k => k.weapon == w), rounds.GetValueOrDefault(w)))
            .OrderByDescending(w => w.PerRound).ThenBy(w => w.weapon, StringComparer.Ordinal).ToList();
        // Lines come from the waves played, so a map appears only if a wave was recorded on it.
        // Each wave weighs the same in the mean, whichever match it belongs to.
        Maps = r.SelectMany(m => m.waves).GroupBy(w => w.map)
            .Select(g => new MapLine(g.Key, g.Count(), g.Average(w => w.seconds), deaths.Count(d => d.map == g.Key)))
            .OrderByDescending(m => m.meanSeconds).ThenBy(m => m.map).ToList();
        Deaths = deaths;
    }

    public LabRun Run { get; }
    /// <summary>
    /// Position in this array, not the level number, is the index into WinRate, Count, Seconds and
    /// Waves.
    /// </summary>
    public int[] Levels { get; }
    public IReadOnlyList<LabPlayer> Players { get; }
    /// <summary>
    /// Has keys only for the players in Players; looking up another one throws.
    /// </summary>
    public Dictionary<LabPlayer, double[]> WinRate { get; } = new();
    public Dictionary<LabPlayer, int[]> Count { get; } = new();
    public Dictionary<LabPlayer, double[]> Seconds { get; } = new();
    public Dictionary<LabPlayer, double[]> Waves { get; } = new();
    public Dictionary<DamageCause, int> DeathsByCause { get; }
    public int TotalDeaths { get; }
    public List<LabDeath> Deaths { get; }
    public List<WeaponLine> Weapons { get; }
    public List<MapLine> Maps { get; }

    /// <param name="rounds">Waves a stickman held it (one per stickman and wave).</param>
    public sealed record WeaponLine(string weapon, int kills, int rounds)
    {
        /// <summary>
        /// Gives 0 instead of NaN without rounds, which keeps sorting and formatting plain. It can
        /// exceed 1: 6 kills in 4 rounds are 1.5.
        /// </summary>
        public double PerRound => rounds == 0 ? 0 : kills / (double)rounds;
    }

    public sealed record MapLine(int map, int waves, double meanSeconds, int deaths);

    /// <summary>Share of <paramref name="items"/> that pass, or NaN for none.</summary>
    public static double Rate<T>(IEnumerable<T> items, Func<T, bool> pass)
    {
        // One pass counts both numbers, so a lazy query is run only once.
        int n = 0, k = 0;
        foreach (var i in items)
        {
            n++;
            if (pass(i)) k++;
        }
        return n == 0 ? double.NaN : k / (double)n;
    }

    public static double Mean<T>(IEnumerable<T> items, Func<T, double> value)
    {
        // The list lets the query run once and allows the empty check, since Average throws on an
        // empty sequence.
        var list = items.ToList();
        return list.Count == 0 ? double.NaN : list.Average(value);
    }

    public static string Name(LabPlayer p) => p switch
    {
        LabPlayer.Ai => "fighting player (AI)",
        LabPlayer.Idle => "idle player",
        _ => "scripted player",
    };

    /// <summary>
    /// Goes into the CSV as well as the report, so renaming an enum member changes the data format.
    /// </summary>
    public static string Name(DamageCause c) => c.ToString().ToLowerInvariant();
}

/// <summary>
/// Writes a lab run as <c>results.csv</c> (one line per match, in match order, nothing from the clock in it, so
/// the same options give the same bytes) and <c>report.md</c> (the tables, the charts and the ten most one-sided
/// findings in words).
/// </summary>
public static class LabReport
{
    public const string CsvFile = "results.csv", ReportFile = "report.md";

    /// <summary>
    /// The names must stay in the order in which Row joins its values; a column added to one has to
    /// be added to the other at the same place.
    /// </summary>
    public const string Header = "match,seed,level,player,result,seconds,waves,waves_cleared,player_kills,player_damage,player_death,deaths_by_cause,maps,wave_seconds,kills_by_weapon,equipped_rounds";

    /// <summary>Findings drawn from fewer matches or deaths than this are left out as noise.</summary>
    public const int MinimumSample = 8;

    /// <summary>
    /// At most three decimals, without trailing zeros: 12.5 stays "12.5" and 2.0 becomes "2". The
    /// invariant culture matters because a decimal comma would split a CSV field.
    /// </summary>
    private static string F(double v) => double.IsNaN(v) ? "" : v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a share, not a percentage: 0.256 becomes "26 %".
    /// </summary>
    private static string Pct(double v) => double.IsNaN(v) ? "–" : (v * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>One match as a CSV line.</summary>
    public static string Row(LabResult m)
    {
        // Victim 0 is the player's slot. The last such death counts, and the field stays empty if
        // the player survived.
        var playerDeath = m.deaths.Where(d => d.victim == 0).Select(d => LabStats.Name(d.cause)).LastOrDefault() ?? "";
        // Sorted by enum value, so the text does not depend on who died first; two punches and a
        // saw read like "punch:2;saw:1".
        string causes = string.Join(';', m.deaths.GroupBy(d => d.cause).OrderBy(g => g.Key).Select(g => $"{LabStats.Name(g.Key)}:{g.Count()}"));
        // Keeps wave order, as the wave seconds do, so the nth entries of both fields describe the
        // same wave.
        string maps = string.Join(';', m.waves.Select(w => w.map.ToString(CultureInfo.InvariantCulture)));
        string waveSeconds = string.Join(';', m.waves.Select(w => F(w.seconds)));
        string kills = string.Join(';', m.deaths.Where(d => d.killer >= 0 && d.killer != d.victim).GroupBy(d => d.weapon)
            .OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{Clean(g.Key)}:{g.Count()}"));
        // Entries keep the order in which equippedRounds enumerates; identical output for
        // identical runs rests on that order too.
        string rounds = string.Join(';', m.equippedRounds.Select(e => $"{Clean(e.Key)}:{e.Value}"));
        // Values are joined without quoting, so none may hold a comma. That is why lists inside a
        // field use semicolons and weapon names pass through Clean.
        return string.Join(',', m.index.ToString(CultureInfo.InvariantCulture), m.seed.ToString(CultureInfo.InvariantCulture),
            m.level.ToString(CultureInfo.InvariantCulture), m.player.ToString().ToLowerInvariant(), m.outcome.ToString().ToLowerInvariant(),
            F(m.seconds), m.waves.Count.ToString(CultureInfo.InvariantCulture), m.WavesCleared.ToString(CultureInfo.InvariantCulture),
            m.PlayerKills.ToString(CultureInfo.InvariantCulture), F(m.playerDamage), playerDeath, causes, maps, waveSeconds, kills, rounds);
    }

    // names come from the catalogue: keep the CSV's separators out of them
    private static string Clean(string name) => name.Replace(',', ' ').Replace(';', ' ').Replace(':', ' ');

    public static void Write(LabRun run, string folder)
    {
        var csv = new StringBuilder();
        // A fixed '\n' instead of AppendLine keeps the bytes the same on every platform.
        csv.Append(Header).Append('\n');
        foreach (var m in run.Results.OrderBy(m => m.index)) csv.Append(Row(m)).Append('\n');
        // Written without a byte order mark. An existing file is replaced, but the folder must
        // already exist.
        File.WriteAllText(Path.Combine(folder, CsvFile), csv.ToString(), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(folder, ReportFile), Markdown(new LabStats(run)), new UTF8Encoding(false));
    }

    private static string Markdown(LabStats s)
    {
        var run = s.Run;
        var o = run.Options;
        var md = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        // 400 matches in 50 s on 8 jobs give 400 / 50 / 8 = 1. The floor of 0.001 s avoids
        // dividing by zero for an instant run.
        double perCore = run.Results.Count / Math.Max(0.001, run.Wall.TotalSeconds) / run.Jobs;
        md.AppendLine("# Balance lab report").AppendLine();
        md.AppendLine(string.Create(inv, $"{run.Results.Count} quick-play matches, levels {o.LevelFrom}–{o.LevelTo}, seed {o.Seed}, players: {string.Join(", ", s.Players.Select(LabStats.Name))}."));
        md.AppendLine(string.Create(inv, $"Played in {run.Wall.TotalSeconds:0.0} s of wall time on {run.Jobs} jobs: {perCore:0.00} matches per second per job."));
        int unfinished = run.Results.Count(m => m.outcome == LabOutcome.Unfinished);
        md.AppendLine(string.Create(inv, $"{unfinished} matches were still going after {o.MaxSeconds:0} s and count as unfinished (neither won nor lost). The continue offer is off: the player's first death ends the match."));
        md.AppendLine();
        md.AppendLine("## The ten most one-sided findings").AppendLine();
        int i = 1;
        foreach (var f in Findings(s).Take(10)) md.AppendLine($"{i++}. {f.text}");
        md.AppendLine();
        md.AppendLine("## Win rate of the player's slot by level").AppendLine();
        md.AppendLine("![win rate by level](" + LabCharts.WinRate + ")").AppendLine();
        md.AppendLine("| level | " + string.Join(" | ", s.Players.Select(p => $"{LabStats.Name(p)}: wins (matches), mean s, waves cleared")) + " |");
        // Needs one cell per player, like the heading above it, or the table does not render.
        md.AppendLine("|---|" + string.Concat(s.Players.Select(_ => "---|")));
        // Math.Round passes NaN through, so a level without matches shows a dash for the rate and
        // blanks for the means.
        for (int l = 0; l < s.Levels.Length; l++)
            md.AppendLine($"| {s.Levels[l]} | " + string.Join(" | ", s.Players.Select(p => string.Create(inv, $"{Pct(s.WinRate[p][l])} ({s.Count[p][l]}), {F(Math.Round(s.Seconds[p][l], 1))}, {F(Math.Round(s.Waves[p][l], 2))}"))) + " |");
        md.AppendLine();
        md.AppendLine("![idle player's wins](" + LabCharts.IdleWins + ")").AppendLine();
        md.AppendLine("## Match length and waves by level").AppendLine();
        md.AppendLine("![match length and waves](" + LabCharts.Length + ")").AppendLine();
        md.AppendLine("## Deaths by cause").AppendLine();
        md.AppendLine("![deaths by cause](" + LabCharts.Causes + ")").AppendLine();
        md.AppendLine("| cause | deaths | share |").AppendLine("|---|---|---|");
        // The divisor is at least 1, so a run without deaths shows 0 % rather than a dash.
        foreach (var (c, n) in s.DeathsByCause.OrderByDescending(e => e.Value))
            md.AppendLine($"| {LabStats.Name(c)} | {n} | {Pct(n / (double)Math.Max(1, s.TotalDeaths))} |");
        md.AppendLine();
        md.AppendLine("## Kills by weapon").AppendLine();
        md.AppendLine("![kills by weapon](" + LabCharts.Weapons + ")").AppendLine();
        md.AppendLine("A round is one stickman holding the weapon at some time in one wave.").AppendLine();
        md.AppendLine("| weapon | kills | rounds held | kills per round |").AppendLine("|---|---|---|---|");
        foreach (var w in s.Weapons) md.AppendLine(string.Create(inv, $"| {w.weapon} | {w.kills} | {w.rounds} | {w.PerRound:0.00} |"));
        md.AppendLine();
        md.AppendLine("## Maps by average wave length").AppendLine();
        md.AppendLine("![maps by wave length](" + LabCharts.Maps + ")").AppendLine();
        md.AppendLine("| map | waves | mean wave s | deaths |").AppendLine("|---|---|---|---|");
        foreach (var m in s.Maps) md.AppendLine(string.Create(inv, $"| {run.MapName(m.map)} | {m.waves} | {m.meanSeconds:0.0} | {m.deaths} |"));
        return md.ToString();
    }

    /// <summary>A statement with how one-sided it is (0: as expected, 1: all one way).</summary>
    public sealed record Finding(double score, string text);

    /// <summary>Every finding the run supports, the most one-sided first.</summary>
    public static List<Finding> Findings(LabStats s)
    {
        var inv = CultureInfo.InvariantCulture;
        // The sections below add to one list and compete by score, so a new kind of finding needs
        // a score on the same scale of 0 to 1.
        var list = new List<Finding>();
        var run = s.Run;
        // a cause that takes far more of the deaths on one map than on the others
        foreach (var map in s.Maps.Where(m => m.deaths >= MinimumSample))
        {
            // Holds at least MinimumSample deaths because of the filter on the loop, so the
            // division by its count is sound.
            var here = s.Deaths.Where(d => d.map == map.map).ToList();
            var elsewhere = s.Deaths.Where(d => d.map != map.map).ToList();
            foreach (var cause in Enum.GetValues<DamageCause>())
            {
                double share = here.Count(d => d.cause == cause) / (double)here.Count;
                // With deaths on one map only there is nothing to compare with, and the other
                // share counts as 0.
                double other = elsewhere.Count == 0 ? 0 : elsewhere.Count(d => d.cause == cause) / (double)elsewhere.Count;
                // Only an excess of more than 10 percentage points is reported, not a shortage. 12
                // of 20 deaths here against 10 of 100 elsewhere score 0.6 - 0.1 = 0.5.
                if (share - other > 0.1)
                    list.Add(new(share - other, string.Create(inv, $"{Cause(cause)} cause {Pct(share)} of deaths on {run.MapName(map.map)} ({Pct(other)} on the other maps; {here.Count} deaths)")));
            }
        }
        // an idle player that wins, and a fighter that wins little more than it
        int idle = s.Players.ToList().IndexOf(LabPlayer.Idle), ai = s.Players.ToList().IndexOf(LabPlayer.Ai);
        // An index of -1 means the player took no part; that test must come first, as the
        // dictionaries have no key for it.
        for (int l = 0; l < s.Levels.Length; l++)
        {
            // Half the usual sample, 4 matches, is enough for a single level. An idle player is
            // expected to win nothing, so its win rate is the score itself.
            if (idle >= 0 && s.Count[LabPlayer.Idle][l] >= MinimumSample / 2 && s.WinRate[LabPlayer.Idle][l] >= 0.25)
            {
                double w = s.WinRate[LabPlayer.Idle][l];
                string fighter = ai >= 0 ? string.Create(inv, $"; the fighting player wins {Pct(s.WinRate[LabPlayer.Ai][l])}") : "";
                list.Add(new(w, string.Create(inv, $"an idle player wins {Pct(w)} of its matches at level {s.Levels[l]} ({s.Count[LabPlayer.Idle][l]} matches){fighter}")));
            }
            if (ai >= 0 && s.Count[LabPlayer.Ai][l] >= MinimumSample / 2)
            {
                // The score grows with the distance from an even 50 %: a rate of 0.9 gives 0.4 ×
                // 1.6 = 0.64, and 0 or 1 gives the maximum of 0.8.
                double w = s.WinRate[LabPlayer.Ai][l];
                if (w >= 0.85 || w <= 0.15)
                    list.Add(new(Math.Abs(w - 0.5) * 1.6, string.Create(inv, $"the fighting player wins {Pct(w)} of its matches at level {s.Levels[l]} ({s.Count[LabPlayer.Ai][l]} matches)")));
            }
        }
        // weapons far deadlier (or gentler) per round held than the mean
        var armed = s.Weapons.Where(w => w.rounds >= MinimumSample).ToList();
        // A single weapon would only be compared with itself.
        if (armed.Count > 1)
        {
            // Pooled over the rounds, so a weapon held often weighs more than a rare one.
            double mean = armed.Sum(w => w.kills) / (double)armed.Sum(w => w.rounds);
            foreach (var w in armed)
            {
                // With no kills at all the ratio is set to 1, which reports nothing and keeps the
                // score below from dividing 0 by 0.
                double ratio = mean <= 0 ? 1 : w.PerRound / mean;
                // The score is the difference over the sum: three times the mean gives 2 / 4 =
                // 0.5, and a weapon without kills gives 1.
                if (ratio >= 1.8 || ratio <= 0.45)
                    list.Add(new(Math.Abs(w.PerRound - mean) / (w.PerRound + mean), string.Create(inv, $"{w.weapon} kills {w.PerRound:0.00} per round held, {ratio:0.0}× the mean of {mean:0.00} ({w.rounds} rounds)")));
            }
        }
        // maps whose waves last far longer or shorter than the rest
        if (s.Maps.Count > 1)
        {
            // Weighted by waves and taken over all maps, including those too rarely played to be
            // reported. 30 waves of 20 s and 10 of 40 s give 1000 / 40 = 25 s; the second map's
            // ratio of 1.6 is reported with a score of 15 / 65, about 0.23.
            double mean = s.Maps.Sum(m => m.meanSeconds * m.waves) / s.Maps.Sum(m => m.waves);
            foreach (var m in s.Maps.Where(m => m.waves >= MinimumSample))
            {
                double ratio = m.meanSeconds / mean;
                if (ratio >= 1.5 || ratio <= 0.6)
                    list.Add(new(Math.Abs(m.meanSeconds - mean) / (m.meanSeconds + mean), string.Create(inv, $"waves on {run.MapName(m.map)} last {m.meanSeconds:0.0} s on average, {ratio:0.0}× the mean of {mean:0.0} s ({m.waves} waves)")));
            }
        }
        // a cause that dominates the deaths everywhere, and what ends the fighting player
        if (s.TotalDeaths >= MinimumSample)
        {
            foreach (var (c, n) in s.DeathsByCause)
            {
                double share = n / (double)s.TotalDeaths;
                // The deduction ranks a merely common cause below sharper findings: 40 % of the
                // deaths score 0.25.
                if (share >= 0.3) list.Add(new(share - 0.15, string.Create(inv, $"{Cause(c)} cause {Pct(share)} of all {s.TotalDeaths} deaths")));
            }
        }
        // Only deaths of the player's own slot in the fighting player's matches, not those of its
        // opponents.
        var aiDeaths = run.Results.Where(r => r.player == LabPlayer.Ai).SelectMany(r => r.deaths).Where(d => d.victim == 0).ToList();
        if (aiDeaths.Count >= MinimumSample)
        {
            foreach (var g in aiDeaths.GroupBy(d => d.cause))
            {
                double share = g.Count() / (double)aiDeaths.Count;
                // Half of these deaths from one cause score 0.5 - 0.2 = 0.3.
                if (share >= 0.4) list.Add(new(share - 0.2, string.Create(inv, $"{Cause(g.Key)} end {Pct(share)} of the fighting player's {aiDeaths.Count} lost matches")));
            }
        }
        // Equal scores fall back to the text, so the top ten does not depend on the order in which
        // findings were added.
        return list.OrderByDescending(f => f.score).ThenBy(f => f.text, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Plural phrases that fit before "cause" and "end" in the findings; tables and CSV use
    /// LabStats.Name instead.
    /// </summary>
    private static string Cause(DamageCause c) => c switch
    {
        DamageCause.Punch => "punches",
        DamageCause.Weapon => "weapon shots",
        DamageCause.Explosion => "explosions",
        DamageCause.Saw => "saws",
        DamageCause.Laser => "laser turrets",
        DamageCause.Spikes => "spikes",
        DamageCause.Fall => "falls out of the arena",
        _ => "other harm",
    };
}
