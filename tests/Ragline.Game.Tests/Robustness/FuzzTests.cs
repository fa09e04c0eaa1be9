using Ragline.Bench.Fuzz;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Progress;

namespace Ragline.Tests.Robustness;

/// <summary>
/// A short, seeded run of the fuzzers that the bench runs at length (fuzz --minutes 30): damaged content is refused
/// cleanly or plays, a damaged save keeps every value that still reads, and a process killed mid-write leaves a
/// save that parses and is never older than what it reported saved.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    private const int Seed = 18;

    private readonly IPrefsStore previousPrefs = PlayerPrefs.Store;

    public void Dispose()
    {
        PlayerPrefs.Use(previousPrefs);
        Runtime.Reset();
        Storage.Reset();
        Log.ConsoleEnabled = true;
    }

    // a mutant counts as a hang only when it runs far past any honest load: these tests run beside the whole suite on a
    // busy machine, where a load that takes a fraction of a second alone can take several
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(2);

    [Fact]
    public void Damaged_content_is_refused_with_a_message_or_plays_never_crashes_hangs_or_plays_half_built()
    {
        using var fuzz = new ContentFuzzer(Path.Combine(AppContext.BaseDirectory, "content"), Seed) { PlaySeconds = 0.5f, Timeout = HangLimit };
        var failures = new List<string>();
        var outcomes = new HashSet<FuzzOutcome>();
        for (int i = 0; i < 40; i++)
        {
            var outcome = fuzz.Next(out string what);
            outcomes.Add(outcome);
            if (outcome is not (FuzzOutcome.Refused or FuzzOutcome.Played)) failures.Add($"{outcome}: {what}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(new[] { FuzzOutcome.Refused, FuzzOutcome.Played }, outcomes.Order());
    }

    [Fact]
    public void A_damaged_save_keeps_every_value_that_still_reads_and_never_throws()
    {
        using var fuzz = new SaveFuzzer(Seed) { Timeout = HangLimit };
        var failures = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            var outcome = fuzz.Next(out string what);
            if (outcome is not (SaveOutcome.Kept or SaveOutcome.SetAside)) failures.Add($"{outcome}: {what}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void A_writer_killed_mid_write_leaves_a_whole_save_no_older_than_it_reported()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragline-kill-" + Guid.NewGuid().ToString("N"));
        var random = new Random(Seed);
        try
        {
            int previous = 0;
            for (int i = 0; i < 5; i++)
            {
                var r = KillTest.KillOnce(dir, FuzzCommand.WriterStart, random.Next(5, 200));
                Assert.True(r.Held, r.Note);
                Assert.True(r.OnDisk > previous, "the writer went on from the saved counter");
                previous = r.OnDisk;
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
