using Ragline.Engine.Input;
using Ragline.Engine.Prefs;
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>
/// A replay file plays back what was recorded, names where a changed run parts from it, and refuses what it cannot
/// play: another build, other content, a file cut short, damaged or not a replay at all.
/// </summary>
public sealed class ReplayFileTests : IDisposable
{
    private const int Seconds = 12;
    private const int Seed = 7;

    private static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-replayfile-" + Guid.NewGuid().ToString("N"));

    public ReplayFileTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A scripted player walking, punching and jumping through a seeded match, recorded from its first frame.</summary>
    private static Replay Record(string contentFolder)
    {
        var options = new LaunchOptions { Scene = "Match" };
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(Ragline.Progress.PersistenData.QuickPlayLevelKey, 3);
        var recorder = new ReplayRecorder(contentFolder, Seed, prefs, options);
        using var host = Launcher.StartGame(contentFolder, Seed, prefs, options);
        host.FrameStarting += recorder.Frame;
        host.FrameDone += recorder.FrameDone;
        for (int second = 0; second < Seconds; second++)
        {
            switch (second % 3)
            {
                case 0: host.Script.Release(Key.A).Hold(Key.D, 50).Hold(Key.J, 40); break;
                case 1: host.Script.Press(Key.Space).Hold(Key.J, 20); break;
                default: host.Script.Release(Key.D).Hold(Key.A, 45); break;
            }
            host.Step(60);
        }
        return recorder.Replay;
    }

    private string Saved(Replay replay)
    {
        string path = Path.Combine(dir, "match.replay");
        replay.Save(path);
        return path;
    }

    [Fact]
    public void A_recorded_match_played_back_from_its_file_matches_every_second()
    {
        var recorded = Record(ContentFolder);
        string path = Saved(recorded);

        var loaded = Replay.Load(path);
        Assert.Equal(recorded.FrameCount, loaded.FrameCount);
        Assert.Equal(Seconds, loaded.Poses.Count);
        // the match starts as soon as the gameplay scene is up: its stickmen spawn in the first frames
        Assert.Equal(recorded.LastMatchStart, loaded.LastMatchStart);
        Assert.InRange(loaded.LastMatchStart, 1, 60);
        // held keys make long runs of identical frames
        Assert.True(loaded.RunCount < loaded.FrameCount / 4, $"{loaded.RunCount} runs for {loaded.FrameCount} frames");
        using var playback = new ReplayPlayback(loaded, ContentFolder);
        Assert.Null(playback.Verify());
        Assert.Equal(Seconds, playback.Poses.Count);
    }

    [Fact]
    public void A_replay_with_one_input_changed_parts_at_that_second()
    {
        var replay = Replay.Load(Saved(Record(ContentFolder)));
        // a jump in the middle of second 8, where the script only walks left
        const int frame = 7 * 60 + 20;
        replay.ChangeFrame(frame, input => input.KeysPressedThisFrame.Add(Key.W));

        using var playback = new ReplayPlayback(replay, ContentFolder);
        string? difference = playback.Verify();
        Assert.NotNull(difference);
        // it parts at that second, by a body's pose or by the count of bodies (with the jump a shot flies
        // differently, and a round still in flight in the recording is gone by that second's end; counts are compared first)
        Assert.StartsWith("second 8: ", difference);
    }

    [Fact]
    public void A_replay_of_other_content_or_another_build_is_refused_before_it_plays()
    {
        string other = Path.Combine(dir, "content");
        CopyFolder(ContentFolder, other);
        var replay = Record(ContentFolder);
        // one changed number in one map is other content
        string map = Directory.GetFiles(Path.Combine(other, "maps"), "*.json").Order(StringComparer.Ordinal).First();
        File.AppendAllText(map, " ");

        var e = Assert.Throws<ReplayException>(() => new ReplayPlayback(replay, other));
        Assert.Contains("other content", e.Message);

        var foreign = new Replay
        {
            Build = "0.9 000000000000-000000000000",
            ContentHash = replay.ContentHash,
            Seed = replay.Seed,
            Scene = replay.Scene,
            StartingState = replay.StartingState,
        };
        var loaded = Replay.Load(Saved(foreign));
        e = Assert.Throws<ReplayException>(() => new ReplayPlayback(loaded, ContentFolder));
        Assert.Contains("another build", e.Message);
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => Array.Empty<byte>(), "is not a Ragline replay" },
        { "garbage", b => Enumerable.Range(0, b.Length).Select(i => (byte)(i * 37 + 11)).ToArray(), "is not a Ragline replay" },
        { "a text file", _ => "{\"seed\": 1}"u8.ToArray(), "is not a Ragline replay" },
        { "the header cut", b => b[..20], "is cut short" },
        { "half of it", b => b[..(b.Length / 2)], "is cut short" },
        { "the last byte gone", b => b[..^1], "is cut short" },
        { "bytes after the end", b => [.. b, 1, 2, 3], "is damaged" },
        { "one byte changed inside", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x40; return c; }, "is damaged" },
        { "a last match after the end", b => { var c = Replay.Parse(b, "good"); c.LastMatchStart = c.FrameCount + 1; return Resave(c); }, "its last match starts at frame" },
        { "a newer format", b => { var c = (byte[])b.Clone(); c[Replay.Magic.Length] = 9; return c; }, "format version 9" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_a_clear_error_and_never_a_crash(string what, Func<byte[], byte[]> damage, string message)
    {
        var replay = new Replay { Build = Replay.CurrentBuild, ContentHash = "c", Seed = 1, Scene = "Match", StartingState = [new("LEVEL", 2)] };
        var frame = new InputFrame();
        frame.KeysDown.Add(Key.D);
        for (int i = 0; i < 300; i++) replay.AddFrame(1f / 60f, frame);
        byte[] good = File.ReadAllBytes(Saved(replay));
        Assert.Equal(300, Replay.Parse(good, "good").FrameCount);

        string path = Path.Combine(dir, "damaged.replay");
        File.WriteAllBytes(path, damage(good));
        var e = Assert.Throws<ReplayException>(() => Replay.Load(path));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void A_file_that_is_missing_is_named_in_the_error()
    {
        string path = Path.Combine(dir, "none.replay");
        var e = Assert.Throws<ReplayException>(() => Replay.Load(path));
        Assert.Contains(path, e.Message);
    }

    private static byte[] Resave(Replay replay)
    {
        string path = Path.Combine(Path.GetTempPath(), "ragline-resave-" + Guid.NewGuid().ToString("N"));
        try
        {
            replay.Save(path);
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
