/*
 * Runs BalanceLab in process with small, quiet option sets and then reads the files or the output
 * it leaves. The command-line cases go through LabOptions.Parse alone and play nothing. Every lab
 * run starts from the base set that Options builds, with a fixed seed and levels 0 to 1. xunit
 * makes a new instance for each case, so each has a temp folder of its own, which Dispose removes.
 */
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>
/// The balance lab plays whole matches on several jobs and writes its report, CSV and charts; the same options give
/// the same CSV byte for byte however many jobs play it; its command line names what is wrong.
/// </summary>
public sealed class BalanceLabTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-lab-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The parsing cases never create the folder, and Directory.Delete throws on a path that
        // does not exist.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Two sets from here differ only in job count and folder, which is what makes comparing their
    /// CSV files meaningful. Within a case each name must be different, or the second run would
    /// write into the folder of the first and the comparison would read one file twice.
    /// </summary>
    private LabOptions Options(string name, int jobs) => new()
    {
        Matches = 4,
        Jobs = jobs,
        LevelFrom = 0,
        LevelTo = 1,
        Seed = 5,
        Out = Path.Combine(dir, name),
        Quiet = true,
        // a match cut off here counts as unfinished: the test looks at the files, not at who wins
        MaxSeconds = 40f,
    };

    [Fact]
    public void Four_matches_on_two_jobs_write_the_report_the_csv_and_the_charts_and_repeat_byte_for_byte()
    {
        var first = Options("first", jobs: 2);
        Assert.Equal(0, BalanceLab.Run(first, TextWriter.Null, TextWriter.Null));

        string csv = Path.Combine(first.Out!, LabReport.CsvFile);
        var lines = File.ReadAllLines(csv);
        Assert.Equal(LabReport.Header, lines[0]);
        // One header and one row per match: 1 + 4 = 5. The range [2..4] below takes columns 2 and
        // 3, the level and the player, as its end is exclusive.
        Assert.Equal(5, lines.Length);
        // the players take turns and the levels follow: ai and idle at level 0, then at level 1
        Assert.Equal(new[] { "0,ai", "0,idle", "1,ai", "1,idle" }, lines.Skip(1).Select(l => string.Join(',', l.Split(',')[2..4])));
        string report = File.ReadAllText(Path.Combine(first.Out!, LabReport.ReportFile));
        Assert.Contains("4 quick-play matches", report);
        foreach (string chart in LabCharts.Files)
        {
            byte[] png = File.ReadAllBytes(Path.Combine(first.Out!, chart));
            // Bytes 1 to 3 of the PNG signature are the letters PNG; the length check turns down
            // an image with next to nothing in it.
            Assert.True(png.Length > 1000 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', $"{chart} is not a drawn PNG");
            Assert.Contains(chart, report);
        }

        var again = Options("again", jobs: 1);
        Assert.Equal(0, BalanceLab.Run(again, TextWriter.Null, TextWriter.Null));
        // Two jobs may finish matches in any order while one job plays them in turn, so equal
        // bytes show that row order does not depend on which match ends first.
        Assert.Equal(File.ReadAllBytes(csv), File.ReadAllBytes(Path.Combine(again.Out!, LabReport.CsvFile)));
    }

    [Fact]
    public void Verifying_plays_each_match_twice_at_once_and_finds_them_alike()
    {
        var o = Options("verify", jobs: 2);
        o.Matches = 2;
        o.Verify = true;
        var output = new StringWriter();
        Assert.Equal(0, BalanceLab.Run(o, output, TextWriter.Null));
        Assert.Contains("verified", output.ToString());
    }

    /// <summary>
    /// Each row pairs the arguments with a part of the expected message. Apart from the two rows
    /// about --out itself, all give it a value, so the parser cannot stop at a missing folder
    /// before it meets the mistake under test.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { new[] { "--matches", "10" }, "needs --out" },
        { new[] { "--out", "x", "--matches", "0" }, "--matches needs a whole number of 1 or more" },
        { new[] { "--out", "x", "--jobs", "-2" }, "--jobs needs a whole number of 0 or more" },
        { new[] { "--out", "x", "--level", "5..2" }, "ends before it starts" },
        { new[] { "--out", "x", "--level", "a..b" }, "--level needs a whole number" },
        { new[] { "--out", "x", "--player", "robot" }, "not \"robot\"" },
        { new[] { "--out", "x", "--max-seconds", "-1" }, "positive number" },
        { new[] { "--out", "x", "--frobnicate" }, "unknown option --frobnicate" },
        { new[] { "--out" }, "--out needs a value" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_is_named(string[] args, string message)
    {
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail the case.
        var e = Assert.Throws<ArgumentException>(() => LabOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_range_of_levels_and_a_list_of_players_parse()
    {
        var o = LabOptions.Parse(new[] { "--out", "x", "--level", "0..30", "--player", "ai,scripted", "--jobs", "0", "--matches", "2000" });
        Assert.Equal((0, 30, 2000), (o.LevelFrom, o.LevelTo, o.Matches));
        Assert.Equal(new[] { LabPlayer.Ai, LabPlayer.Scripted }, o.Players);
        // A job count of 0 is legal and stands for one job per processor.
        Assert.Equal(Environment.ProcessorCount, o.JobCount);
        // Without a ".." the single number has to serve as the end of the range too.
        Assert.Equal(7, LabOptions.Parse(new[] { "--out", "x", "--level", "7" }).LevelTo);
    }
}
