/*
 * Checks that two matches in one process keep their state apart. Both tests first play each seed
 * alone to get a reference record of poses, then play the two seeds together, either frame by
 * frame on one thread or on two threads at once. AssertSame then holds each shared run to the
 * reference of its own seed, over the same number of seconds.
 */
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>
/// Two seeded matches in one process share nothing: stepped in turn frame by frame on one thread, or at once on two
/// threads, each one's second-by-second poses are those of the same seed played alone.
/// </summary>
public sealed class TwoGamesTests
{
    private const int Seconds = 20;
    private const int SeedA = 11, SeedB = 12;

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    private static PoseRecord Alone(int seed)
    {
        // The record is handed out of the using block, so callers read it after its match has been
        // disposed.
        using var match = new HeadlessMatch(ContentFolder, seed);
        match.RunSeconds(Seconds);
        return match.Poses;
    }

    private static void AssertSame(PoseRecord alone, PoseRecord together, string which)
    {
        // One record per second is expected, 20 here, so a shared run that stopped early fails
        // before any poses are compared.
        Assert.Equal(Seconds, together.Count);
        string? difference = PoseRecord.FirstDifference(alone, together);
        Assert.True(difference == null, $"{which} parted from the same seed played alone at {difference}");
    }

    [Fact]
    public void Two_matches_stepped_in_turn_on_one_thread_each_play_as_alone()
    {
        var aloneA = Alone(SeedA);
        var aloneB = Alone(SeedB);
        // two seeds that play alike would prove nothing
        Assert.NotNull(PoseRecord.FirstDifference(aloneA, aloneB));

        using var a = new HeadlessMatch(ContentFolder, SeedA);
        using var b = new HeadlessMatch(ContentFolder, SeedB);
        for (int frame = 0; frame < Seconds * HeadlessMatch.FramesPerSecond; frame++)
        {
            a.Step();
            b.Step();
        }

        AssertSame(aloneA, a.Poses, "the first match");
        AssertSame(aloneB, b.Poses, "the second match");
    }

    [Fact]
    public void Two_matches_on_two_threads_each_play_as_alone()
    {
        var aloneA = Alone(SeedA);
        var aloneB = Alone(SeedB);

        var together = new PoseRecord?[2];
        var failures = new Exception?[2];
        var threads = new[] { SeedA, SeedB }.Select((seed, i) => new Thread(() =>
        {
            // An exception that escaped a thread would end the whole test process, so it is stored
            // and asserted after the joins. Each thread writes only its own slot i, which needs no
            // lock.
            try
            {
                using var match = new HeadlessMatch(ContentFolder, seed);
                match.RunSeconds(Seconds);
                together[i] = match.Poses;
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        AssertSame(aloneA, together[0]!, "the match of the first thread");
        AssertSame(aloneB, together[1]!, "the match of the second thread");
    }
}
