/*
 * Exercises start-up and crash handling in two ways. GameProcess starts the built game as a child
 * where the environment matters, such as the home folder or the display. RunInProcess calls
 * Launcher.Main here and can hand it a callback that plays in place of the normal run, so a test
 * can step a headless host and look at the scene. Tests then read the data folder with a new
 * FilePrefsStore, which shows what really reached the disk. Dispose restores the global console,
 * preferences, data folder and log.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Session;
using Ragline.UI;

namespace Ragline.Tests.Robustness;

/// <summary>
/// Starting where nothing is ready: a new account without ~/.config, a data folder that cannot be written, and an
/// error nobody caught, which must still leave the progress saved and the stack in the log.
/// </summary>
[Collection(Ragline.Tests.Shared.ProcessWide.Name)]
public sealed class StartupSafetyTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-startup-" + Guid.NewGuid().ToString("N"));
    private readonly IPrefsStore previousPrefs = PlayerPrefs.Store;
    /// <summary>
    /// Launcher.Main can point this static at a test's folder, so the old value is kept for Dispose
    /// to put back.
    /// </summary>
    private readonly string previousDataFolder = GameContent.DataFolder;
    private readonly TextWriter previousErr = Console.Error;
    private readonly TextWriter previousOut = Console.Out;
    private readonly StringWriter err = new();
    private readonly StringWriter output = new();

    public StartupSafetyTests()
    {
        Directory.CreateDirectory(dir);
        Runtime.Reset();
    }

    public void Dispose()
    {
        Console.SetError(previousErr);
        Console.SetOut(previousOut);
        Runtime.Reset();
        PlayerPrefs.Use(previousPrefs);
        GameContent.DataFolder = previousDataFolder;
        Log.CloseFile();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A path the game cannot make a folder at, whoever runs the tests: a plain file stands where a folder would go.</summary>
    private string Unwritable()
    {
        string blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "");
        return Path.Combine(blocker, "Ragline");
    }

    /// <summary>
    /// Runs the launcher with its output captured and returns its exit code. A given callback
    /// receives the parsed options, and the number it returns becomes the exit code; with null the
    /// launcher plays normally. Storage is reset before the call so that this start registers its
    /// own catalogue, and after it so that nothing stays for the next one.
    /// </summary>
    private int RunInProcess(string[] args, Func<LaunchOptions, int>? play = null)
    {
        Console.SetError(err);
        Console.SetOut(output);
        Storage.Reset();
        try
        {
            return Launcher.Main(args, play);
        }
        finally
        {
            Console.SetError(previousErr);
            Console.SetOut(previousOut);
            Storage.Reset();
        }
    }

    [Fact]
    public void A_new_account_without_a_config_folder_plays_and_saves_there_and_keeps_the_previous_log()
    {
        string home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        // The null makes GameProcess remove XDG_CONFIG_HOME. If the machine running the tests had
        // it set, it would take precedence over the .config folder under HOME, and the save would
        // land outside the test's folder.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = null };
        string data = Path.Combine(home, ".config", DataFolder.FolderName);

        var first = GameProcess.Run(new[] { "--headless", "--seconds", "2", "--seed", "3" }, env);
        // The same home is used again on purpose: the second start has to move the first run's log
        // to ragline.prev.log before opening its own, so both files must hold a starting line.
        var second = GameProcess.Run(new[] { "--headless", "--seconds", "2", "--seed", "3" }, env);

        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.StartsWith("simulated 2 s", first.Summary());
        Assert.DoesNotContain("data folder", first.Errors);
        Assert.True(File.Exists(Path.Combine(data, FilePrefsStore.FileName)), "nothing was saved");
        using (var saved = new FilePrefsStore(data)) Assert.True(saved.HasKey("Outfit0"));
        Assert.Equal(0, second.ExitCode);
        Assert.StartsWith("simulated 2 s", second.Summary());
        Assert.Contains("Ragline starting", File.ReadAllText(Path.Combine(data, "ragline.prev.log")));
        Assert.Contains("Ragline starting", File.ReadAllText(Path.Combine(data, Launcher.LogFileName)));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_named_once_and_the_game_plays_on()
    {
        string data = Unwritable();

        var run = GameProcess.Run(new[] { "--headless", "--seconds", "2", "--seed", "3", "--data-dir", data });

        Assert.Equal(0, run.ExitCode);
        Assert.StartsWith("simulated 2 s", run.Summary());
        var message = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("data folder", StringComparison.Ordinal));
        Assert.Contains(data, message);
        Assert.Contains("--data-dir", message);
        Assert.Contains("in memory", message);
    }

    [Fact]
    public void Without_a_writable_folder_every_screen_says_that_progress_is_not_saved()
    {
        UILabel? notice = null;
        bool kept = false, writable = true;
        // The callback only records what it sees, and the assertions follow once Main has
        // returned. Main turns an exception thrown in here into a crash exit code, so a failed
        // assertion inside would be reported as a crash and not as itself.
        int code = RunInProcess(new[] { "--scene", "Menu", "--data-dir", Unwritable() }, o =>
        {
            using var host = new HeadlessHost();
            Launcher.StartScene(o);
            host.Step(3);
            // Changes the progress so that there is something to save while the folder can't be
            // written.
            PersistenData.Coin += 40;
            writable = GameContent.DataFolderWritable;
            notice = GameObject.Find("Not saved notice")?.GetComponentInChildren<UILabel>();
            // the loader's scene change keeps it
            SceneManager.LoadScene(SceneFlow.Loader);
            host.Step(3);
            kept = GameObject.Find("Not saved notice") != null;
            return 0;
        });

        Assert.Equal(0, code);
        Assert.NotNull(notice);
        Assert.Equal(NotSavedNotice.Text, notice!.text);
        Assert.True(kept);
        Assert.False(writable);
        Assert.False(File.Exists(Path.Combine(dir, "blocker", "Ragline", FilePrefsStore.FileName)));
    }

    /// <summary>
    /// Restoring brings back the 900 coins of the good save. Keeping the damaged one gives 0,
    /// because "lots" can't be read as a number and the default is used.
    /// </summary>
    [Theory]
    [InlineData(RestoreBackupNotice.RestoreCaption, 900)]
    [InlineData(RestoreBackupNotice.KeepCaption, 0)]
    public void A_damaged_save_offers_the_last_good_one_at_start_and_the_answer_holds(string answer, int coinsAfter)
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, FilePrefsStore.FileName), "{ \"version\": 1, \"ints\": { \"UserCoin\": 900, \"TutorialCompleted\": 1 } }");
        // This short run starts from the intact save, which is what gives the game a good copy to
        // offer after the file is damaged below.
        Assert.Equal(0, RunInProcess(new[] { "--headless", "--seconds", "0.1", "--data-dir", data }));
        File.WriteAllText(Path.Combine(data, FilePrefsStore.FileName), "{ \"version\": 1, \"ints\": { \"UserCoin\": \"lots\", \"TutorialCompleted\": 1 } }");

        bool offered = false, gone = false;
        // Starts at -1, which is neither expected result, so a callback that stopped early can't
        // pass for the answer 0.
        int shownCoins = -1;
        int code = RunInProcess(new[] { "--scene", "Menu", "--data-dir", data }, o =>
        {
            using var host = new HeadlessHost();
            Launcher.StartScene(o);
            host.Step(3);
            var notice = GameObject.Find("Restore backup notice");
            offered = notice != null;
            var button = notice!.GetComponentsInChildren<UIButton>().Single(b => b.GetComponentInChildren<UILabel>()!.text == answer);
            // Goes through scripted pointer input at the button's centre instead of calling its
            // handler, so the notice must really be on screen and clickable. The steps that follow
            // let the click be processed and the notice go away.
            host.Script.Click(button.GetComponent<UIWidget>()!.canvasRect.center);
            host.Step(3);
            gone = GameObject.Find("Restore backup notice") == null;
            shownCoins = PersistenData.Coin;
            return 0;
        });

        Assert.Equal(0, code);
        Assert.True(offered);
        Assert.True(gone);
        Assert.Equal(coinsAfter, shownCoins);
        // answered: the next start neither offers again nor loses the answer
        using var after = new FilePrefsStore(data);
        Assert.Null(after.BackupOffer);
        Assert.Equal(coinsAfter, after.GetInt("UserCoin"));
    }

    [Fact]
    public void A_screenshot_asked_for_without_a_display_fails_the_run()
    {
        string shot = Path.Combine(dir, "shot.png");
        // GameProcess removes both display variables before it applies the caller's environment,
        // so this run has no display even on a desktop. The second run below puts back DISPLAY
        // alone.
        var run = GameProcess.Run(new[] { "--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(dir, "data") });
        Assert.Equal(ExitCode.ScreenshotFailed, run.ExitCode);
        Assert.False(File.Exists(shot));
        Assert.Contains("without a display", run.Errors);

        // a display named but not running (left over from a closed session) is no display either, not a crash
        var stale = GameProcess.Run(new[] { "--screenshot", shot, "--frames", "3", "--data-dir", Path.Combine(dir, "data") },
            new Dictionary<string, string?> { ["DISPLAY"] = ":64999" });
        Assert.Equal(ExitCode.ScreenshotFailed, stale.ExitCode);
        Assert.Contains("without a display", stale.Errors);
    }

    [Fact]
    public void With_a_writable_folder_there_is_no_notice()
    {
        // Starts as true, so the test fails if the callback never gets as far as looking for the
        // notice.
        bool shown = true;
        RunInProcess(new[] { "--scene", "Menu", "--data-dir", Path.Combine(dir, "data") }, o =>
        {
            using var host = new HeadlessHost();
            Launcher.StartScene(o);
            host.Step(3);
            shown = GameObject.Find("Not saved notice") != null;
            return 0;
        });
        Assert.False(shown);
    }

    [Fact]
    public void An_unhandled_error_saves_progress_first_then_writes_the_stack_to_the_log_and_the_console()
    {
        string data = Path.Combine(dir, "data");

        int code = RunInProcess(new[] { "--headless", "--data-dir", data }, _ =>
        {
            // Changes the coins just before the throw, with no save in between, so 777 can only be
            // in the file if the crash handling wrote it.
            PersistenData.Coin = 777;
            throw new InvalidOperationException("boom from the test");
        });

        Assert.Equal(ExitCode.Crashed, code);
        using (var saved = new FilePrefsStore(data)) Assert.Equal(777, saved.GetInt(PersistenData.CoinKey));
        string log = File.ReadAllText(Path.Combine(data, Launcher.LogFileName));
        foreach (var text in new[] { log, err.ToString() })
        {
            Assert.Contains("Ragline stopped on an unexpected error (progress saved)", text);
            Assert.Contains("boom from the test", text);
            Assert.Contains("   at ", text);
        }
        // The report goes to both the log and the console, yet the console may show the message on
        // only one line, so the logged copy must not be echoed there as well.
        Assert.Single(err.ToString().Split('\n'), l => l.Contains("boom from the test", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_that_fails_during_the_crash_report_is_said_and_the_report_still_goes_out()
    {
        Console.SetOut(output);
        var console = new StringWriter();

        // Calls the report directly with a store whose Save throws. The second failure must not
        // hide the first: both texts and the usual crash code are expected, and no exception may
        // escape.
        int code = CrashReport.Report(new InvalidOperationException("first fault"), new FailingStore(), console);

        Assert.Equal(ExitCode.Crashed, code);
        Assert.Contains("progress could not be saved: disk gone", console.ToString());
        Assert.Contains("first fault", console.ToString());
    }

    /// <summary>
    /// Inherits working reads and writes from the memory store, so saving is the one step that
    /// fails.
    /// </summary>
    private sealed class FailingStore : MemoryPrefsStore
    {
        public override void Save() => throw new IOException("disk gone");
    }
}
