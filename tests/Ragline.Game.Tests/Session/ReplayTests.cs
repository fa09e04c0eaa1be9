using Ragline.Engine.Input;
using Ragline.Session;
using Ragline.Tests.Robustness;

namespace Ragline.Tests.Session;

/// <summary>
/// One seed, one match: a whole four-stickman quick-play match played twice with the same scripted player gives the
/// same pose every second, in one process and in two. A failure names the first second and body that parted.
/// </summary>
public sealed class ReplayTests
{
    private const int MatchSeconds = 120;
    private const int Seed = 4;

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The scripted player, one second at a time: walks right and punches, jumps, walks back, throws, takes a heal —
    /// enough to meet the opponents, pick up what drops and die now and then.
    /// </summary>
    private static void ScriptSecond(HeadlessMatch match, int second)
    {
        var script = match.Host.Script;
        switch (second % 6)
        {
            case 0:
                script.Release(Key.A).Hold(Key.D, 50).Hold(Key.J, 40);
                break;
            case 1:
                script.Press(Key.Space).Hold(Key.J, 20);
                break;
            case 2:
                script.Release(Key.D).Hold(Key.A, 45);
                break;
            case 3:
                script.Press(Key.W).Hold(Key.J, 55);
                break;
            case 4:
                script.Press(Key.Q).Hold(Key.D, 30);
                break;
            default:
                script.Press(Key.Alpha1).Hold(Key.J, 30);
                break;
        }
    }

    private static PoseRecord Play()
    {
        using var match = new HeadlessMatch(ContentFolder, Seed);
        for (int second = 0; second < MatchSeconds; second++)
        {
            ScriptSecond(match, second);
            match.Step(HeadlessMatch.FramesPerSecond);
        }
        Assert.Equal(4, match.Read(() => Game.instance!.players.Count(p => p != null)));
        return match.Poses;
    }

    [Fact]
    public void A_scripted_match_replays_pose_for_pose()
    {
        var recorded = Play();
        var replayed = Play();

        Assert.Equal(MatchSeconds, recorded.Count);
        string? difference = PoseRecord.FirstDifference(recorded, replayed);
        Assert.True(difference == null, $"the replay parted from the recording at {difference}");
    }

    [Fact]
    public void A_headless_run_in_another_process_repeats_from_the_same_saved_state()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragline-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // the saved state both runs start from: a first run leaves a level and a last played map behind
            string saved = Path.Combine(dir, "saved");
            Assert.Equal(0, GameProcess.Run(new[] { "--headless", "--seconds", "5", "--seed", "1", "--data-dir", saved }).ExitCode);
            var runs = new[] { "a", "b" }.Select(name =>
            {
                string copy = Path.Combine(dir, name);
                CopyFolder(saved, copy);
                return GameProcess.Run(new[] { "--headless", "--seconds", "90", "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", copy }, timeoutSeconds: 300);
            }).ToArray();

            var seconds = runs.Select(PerSecond).ToArray();
            Assert.Equal(90, seconds[0].Length);
            int parted = FirstDifferent(seconds[0], seconds[1]);
            Assert.True(parted < 0, $"the second process parted from the first at second {parted + 1}");
            Assert.Equal(runs[0].Summary(), runs[1].Summary());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static string[] PerSecond(GameProcess.Result r)
    {
        const string Prefix = "pose per second:";
        string line = r.Output.Split('\n', StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith(Prefix, StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException("the headless run printed no poses:\n" + r.Output + r.Errors);
        return line[Prefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    private static int FirstDifferent(string[] a, string[] b)
    {
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            if (i >= a.Length || i >= b.Length || a[i] != b[i]) return i;
        }
        return -1;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    }
}
