using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Engine.Tests.Prefs;

/// <summary>
/// The file store's background writer, driven by the frame's unscaled time as the game drives it. Each write is seen
/// through the temporary file's stream: counted, or held until the test lets it go, which is how a slow disk looks
/// from the frame thread.
/// </summary>
public sealed class BackgroundSaveTests : IDisposable
{
    // only a guard against a hang: no case is slow, and none measures how long anything takes
    private static readonly TimeSpan Stuck = TimeSpan.FromSeconds(60);

    private readonly TempDir dir = new();
    private readonly List<(LogLevel Level, string Text)> log = new();
    private readonly HeldStream.Gate disk = new();

    public BackgroundSaveTests() => Log.Written += OnLog;

    public void Dispose()
    {
        disk.Release();
        Log.Written -= OnLog;
        dir.Dispose();
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (log)
            log.Add((level, text));
    }

    private int CoinsOnDisk()
    {
        using var reopened = new FilePrefsStore(dir.Path);
        return reopened.GetInt("UserCoin", -1);
    }

    /// <summary>
    /// Frame length, frames, writes, the coins on the disk at the end: a change every frame (the coins count up) reaches
    /// the disk at most once a second, whatever the frame rate.
    /// </summary>
    public static TheoryData<float, int, int, int> Frames => new()
    {
        { 1f / 16f, 48, 3, 48 }, // 16 fps for 3 s
        { 0.25f, 12, 3, 12 },
        { 0.25f, 13, 3, 12 },    // the change of the 13th frame waits for the next second
        { 2f, 3, 3, 3 },         // frames slower than the delay: one write each
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Changes_made_every_frame_coalesce_into_one_write_a_second(float frame, int frames, int writes, int coinsOnDisk)
    {
        int written = 0;
        using var s = new FilePrefsStore(dir.Path) { SaveDelay = 1f };
        s.WrapTempStream = inner =>
        {
            Interlocked.Increment(ref written);
            return inner;
        };
        for (int i = 1; i <= frames; i++)
        {
            s.SetInt("UserCoin", i);
            s.Tick(frame);
            s.WaitForWriter(); // a fast disk: each write is done before the next frame
        }

        Assert.Equal(writes, written);
        Assert.Equal(coinsOnDisk, CoinsOnDisk());
        Assert.Equal(frames, s.GetInt("UserCoin"));
    }

    [Fact]
    public async Task The_frame_never_waits_for_a_write_and_the_latest_values_follow_it()
    {
        var s = new FilePrefsStore(dir.Path) { SaveDelay = 1f };
        try
        {
            await FramesGoOnWhileTheDiskIsHeld(s);
        }
        finally
        {
            // a frame stuck in a write would keep the store from closing
            disk.Release();
            s.Dispose();
        }
    }

    private async Task FramesGoOnWhileTheDiskIsHeld(FilePrefsStore s)
    {
        s.WrapTempStream = inner => new HeldStream(inner, disk);
        s.SetInt("UserCoin", 100);

        var frames = Task.Run(() =>
        {
            s.Tick(1f); // hands the copy to the writer, which is then held inside the write
            Assert.True(disk.Entered.Wait(Stuck, TestContext.Current.CancellationToken), "the writer never started");
            for (int i = 0; i < 120; i++)
            {
                s.SetInt("UserCoin", 101 + i);
                s.Tick(1f / 60f);
            }
            s.SaveSoon(); // the writer is busy: the change goes out as soon as it is free
            Assert.Equal(220, s.GetInt("UserCoin"));
            Assert.True(s.IsDirty);
        }, TestContext.Current.CancellationToken);
        // a frame that waited for the disk would never end: the guard turns that hang into a failure
        await frames.WaitAsync(Stuck, TestContext.Current.CancellationToken);

        disk.Release();
        s.WaitForWriter();
        Assert.Equal(100, CoinsOnDisk());
        s.Tick(0f); // asked for soon: no second delay
        s.WaitForWriter();
        Assert.Equal(220, CoinsOnDisk());
        Assert.False(s.IsDirty);
    }

    [Fact]
    public async Task Saving_at_exit_while_the_writer_is_mid_write_leaves_the_newest_values_on_the_disk()
    {
        using var s = new FilePrefsStore(dir.Path) { SaveDelay = 1f };
        s.WrapTempStream = inner => new HeldStream(inner, disk);
        s.SetInt("UserCoin", 1);
        s.Tick(1f);
        Assert.True(disk.Entered.Wait(Stuck, TestContext.Current.CancellationToken), "the writer never started");
        s.SetInt("UserCoin", 2);

        // the exit's save (the process-exit handler's, from another thread) waits for the older write, then puts its
        // own over it, never the other way round
        var exit = Task.Run(s.Save, TestContext.Current.CancellationToken);
        disk.Release();
        await exit.WaitAsync(Stuck, TestContext.Current.CancellationToken);

        Assert.Equal(2, CoinsOnDisk());
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void A_failed_background_write_keeps_every_value_and_the_next_try_writes_them_all()
    {
        using var s = new FilePrefsStore(dir.Path) { SaveDelay = 1f };
        s.SetInt("UserCoin", 500);
        s.Save();
        bool full = true;
        s.WrapTempStream = inner => full ? new HeldStream(inner, null, fail: true) : inner;

        s.SetInt("UserCoin", 750);
        s.SetString("Outfit0", "owned");
        s.Tick(1f);
        s.WaitForWriter();
        lock (log)
            Assert.Single(log, l => l.Level == LogLevel.Error && l.Text.Contains("will retry"));
        Assert.Equal(500, CoinsOnDisk()); // the old file is whole
        Assert.Equal(750, s.GetInt("UserCoin"));

        full = false;
        s.Tick(FilePrefsStore.RetryDelay);
        s.WaitForWriter();
        Assert.False(s.IsDirty);
        using var reopened = new FilePrefsStore(dir.Path);
        Assert.Equal(750, reopened.GetInt("UserCoin"));
        Assert.Equal("owned", reopened.GetString("Outfit0"));
    }

    /// <summary>The temporary file's stream, held at its first write until the gate opens, or failing there like a full disk.</summary>
    private sealed class HeldStream(Stream inner, HeldStream.Gate? gate, bool fail = false) : WriteOnlyStream(inner)
    {
        public sealed class Gate
        {
            private readonly ManualResetEventSlim open = new(false);

            public ManualResetEventSlim Entered { get; } = new(false);

            public void Wait()
            {
                Entered.Set();
                open.Wait();
            }

            public void Release() => open.Set();
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            gate?.Wait();
            if (fail) throw new IOException("No space left on device");
            Inner.Write(buffer);
        }
    }
}
