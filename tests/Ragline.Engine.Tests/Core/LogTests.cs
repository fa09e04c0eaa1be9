/*
 * Checks the static Log against real files in a temporary folder and against a listener. The
 * constructor turns console output off and subscribes OnWritten, which gathers lines in a list.
 * The tests then open, switch and close log files and compare what reached the disk with that
 * list. Log's state outlives a test, so Dispose has to undo the subscription, the open file and
 * the console setting.
 */
using Ragline.Engine.Core;

namespace Ragline.Engine.Tests.Core;

[Collection(Ragline.Tests.Shared.ProcessWide.Name)]
public sealed class LogTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-tests", Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> written = new();
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body turns the console off.
    /// </summary>
    private readonly bool consoleWas = Log.ConsoleEnabled;

    public LogTests()
    {
        Log.ConsoleEnabled = false;
        Log.Written += OnWritten;
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        // The file is closed before its folder goes, because an open log can block the delete on
        // Windows. The catch also covers a folder that was never created, since
        // DirectoryNotFoundException is an IOException.
        Log.CloseFile();
        Log.ConsoleEnabled = consoleWas;
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnWritten(LogLevel level, string text) => written.Add((level, text));

    [Fact]
    public void Lines_go_to_the_file_once_it_is_open_and_to_listeners_always()
    {
        Log.Info("before the file");
        string path = Path.Combine(dir, "logs", "game.log"); // the folder does not exist yet
        Log.OpenFile(path);

        Log.Info("hello");
        Log.Warning("careful");
        Log.Error("broken");
        Log.Exception(new InvalidOperationException("bad state"), "saving");
        Log.CloseFile();
        Log.Info("after the file");

        // Six calls were made, but the first came before OpenFile and the last after CloseFile, so
        // four lines are on disk. The exception fills just one, as it was never thrown and has no
        // stack trace.
        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("[INFO] hello", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[WARN] careful", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("[ERROR] broken", lines[2], StringComparison.Ordinal);
        Assert.Contains("[ERROR] saving: System.InvalidOperationException: bad state", lines[3], StringComparison.Ordinal);
        Assert.Matches(@"^\[\d\d:\d\d:\d\d\.\d{3}\] ", lines[0]);
        Assert.Null(Log.FilePath);

        Assert.Equal(new[] { LogLevel.Info, LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Error, LogLevel.Info }, written.Select(w => w.Level));
        Assert.Equal(new[] { "before the file", "hello", "careful", "broken" }, written.Take(4).Select(w => w.Text));
    }

    [Fact]
    public void The_file_can_be_read_while_the_game_still_writes_it()
    {
        string path = Path.Combine(dir, "live.log");
        Log.OpenFile(path);
        Log.Info("first line");

        // FileShare.ReadWrite lets the reader coexist with the log's open write handle. CloseFile
        // has not run yet, so the line must already have been flushed.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.EndsWith("[INFO] first line", reader.ReadLine(), StringComparison.Ordinal);
        Assert.Equal(path, Log.FilePath);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_leaves_logging_working()
    {
        Log.OpenFile(Path.Combine(dir, "good.log"));
        string folder = Path.Combine(dir, "a-folder");
        Directory.CreateDirectory(folder);

        // A directory cannot be opened as a file. The failed call also ends the use of good.log,
        // which is why FilePath is null below.
        Assert.ThrowsAny<Exception>(() => Log.OpenFile(folder));

        Log.Info("still logging"); // must not throw
        Assert.Equal("still logging", written[^1].Text);
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void Opening_the_file_again_starts_it_afresh()
    {
        string path = Path.Combine(dir, "again.log");
        Log.OpenFile(path);
        Log.Info("old run");
        Log.OpenFile(path);
        Log.Info("new run");
        Log.CloseFile();

        var line = Assert.Single(File.ReadAllLines(path));
        Assert.EndsWith("new run", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_start_keeps_the_previous_run_and_only_that_one()
    {
        string path = Path.Combine(dir, "ragline.log");
        string previous = Path.Combine(dir, "ragline.prev.log");
        Assert.Equal(previous, Log.PreviousPathOf(path));

        // The second open moves "first run" to the previous file, and the third replaces it there
        // with "second run". Two files remain.
        foreach (var run in new[] { "first run", "second run", "third run" })
        {
            Log.OpenFile(path, keepPrevious: true);
            Log.Info(run);
        }
        Log.CloseFile();

        Assert.EndsWith("third run", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
        Assert.EndsWith("second run", Assert.Single(File.ReadAllLines(previous)), StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }
}
