/*
 * Calls Launcher.Main inside the test process with real command lines and judges it by its exit
 * code, the captured console text and the files it leaves. The constructor makes a temporary
 * folder and swaps both console streams for writers the tests read; Dispose puts them back. Tests
 * of damaged content edit the private copy made by CopyContent and pass it with --content. A game
 * start registers its catalogue in the static Storage, where the first load wins, so Storage.Reset
 * comes before each start. Console, Runtime and PlayerPrefs are process-wide too, and the shared
 * collection keeps its tests from running in parallel.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Session;
using Raylib_cs;

namespace Ragline.Tests.Robustness;

/// <summary>The executable's start-up: flags, broken content, the headless run and real screenshots.</summary>
[Collection(Ragline.Tests.Shared.ProcessWide.Name)]
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives every case a
    /// folder of its own, and the fields below capture the global state as it was just before that
    /// case.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-launch-" + Guid.NewGuid().ToString("N"));
    private readonly IPrefsStore previousPrefs = PlayerPrefs.Store;
    private readonly TextWriter previousErr = Console.Error;
    private readonly TextWriter previousOut = Console.Out;
    private readonly StringWriter err = new();
    private readonly StringWriter output = new();

    public LauncherTests()
    {
        Directory.CreateDirectory(dir);
        Runtime.Reset();
        Console.SetError(err);
        Console.SetOut(output);
    }

    /// <summary>
    /// The console comes back first, so nothing later in the clean-up writes to the captured
    /// writers. The log file is closed before the folder is deleted because most tests place the
    /// log inside it, and an open file can block deletion on some systems. A failed deletion is
    /// swallowed so that it can't fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        Console.SetError(previousErr);
        Console.SetOut(previousOut);
        Runtime.Reset();
        PlayerPrefs.Use(previousPrefs);
        Log.CloseFile();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Builds a content folder the test may damage without touching the shipped one, which other
    /// tests load. Only the catalogue, the files directly in maps and the training map are copied;
    /// content that the launcher comes to require must be added here as well. Folders are made
    /// first because File.Copy doesn't create them.
    /// </summary>
    private string CopyContent()
    {
        string target = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(target, "maps"));
        File.Copy(Path.Combine(ShippedContent, "catalogue.json"), Path.Combine(target, "catalogue.json"));
        foreach (var f in Directory.GetFiles(Path.Combine(ShippedContent, "maps"))) File.Copy(f, Path.Combine(target, "maps", Path.GetFileName(f)));
        Directory.CreateDirectory(Path.Combine(target, "tutorial"));
        File.Copy(Path.Combine(ShippedContent, TutorialScene.MapFile), Path.Combine(target, TutorialScene.MapFile));
        return target;
    }

    /// <summary>
    /// Each row gives the file, the text to find in it, and the fragments the error message must
    /// hold: file name, position of the element and field name.
    /// </summary>
    public static TheoryData<string, string, string[]> BrokenCatalogue => new()
    {
        { "catalogue.json", "\"shootCooldown\": 0.45", new[] { "catalogue.json", "weapons[0]", "\"shootCooldown\"" } },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogue))]
    public void A_broken_catalogue_stops_start_up_with_one_clear_message(string file, string original, string[] mentions)
    {
        string content = CopyContent();
        string path = Path.Combine(content, file);
        string text = File.ReadAllText(path);
        // Guards the edit below: Replace changes nothing when the text isn't found, so without
        // this check a reworded catalogue would stay intact and the test would fail later for an
        // unclear reason.
        Assert.Contains(original, text);
        // The inner Replace turns the fragment into "shootCooldown": 0, which is still valid JSON,
        // so it is the check of the value that must refuse it and not the parser.
        File.WriteAllText(path, text.Replace(original, original.Replace("0.45", "0")));
        Storage.Reset();

        int code = Launcher.Main(new[] { "--headless", "--seconds", "1", "--data-dir", Path.Combine(dir, "data"), "--content", content });

        Assert.Equal(3, code);
        string message = err.ToString();
        foreach (var m in mentions) Assert.Contains(m, message);
        // Stack trace lines in .NET begin with three spaces and "at", so their absence, together
        // with the single line below, shows that the player gets a message and not an exception
        // dump.
        Assert.DoesNotContain("   at ", message);
        Assert.Single(message.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Storage.Reset();
    }

    /// <summary>
    /// Each row gives the file, the text to find, its replacement and the fragments the message
    /// must hold. The first row breaks a value inside a platform, the second a value of the map
    /// itself, so the reported position is "platforms[0]" in one and "map" in the other.
    /// </summary>
    public static TheoryData<string, string, string, string[]> BrokenMaps => new()
    {
        { "maps/01-gap.json", "\"width\": 9,", "\"width\": -2,", new[] { "01-gap.json", "platforms[0]", "\"width\"" } },
        { "maps/00-warehouse.json", "\"backgroundID\": 0,", "\"backgroundID\": 9,", new[] { "00-warehouse.json", "map", "\"backgroundID\"" } },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void A_broken_map_is_left_out_with_one_clear_message_and_the_game_plays_the_others(string file, string original, string broken, string[] mentions)
    {
        string content = CopyContent();
        string path = Path.Combine(content, file);
        string text = File.ReadAllText(path);
        Assert.Contains(original, text);
        File.WriteAllText(path, text.Replace(original, broken));
        Storage.Reset();

        int code = Launcher.Main(new[] { "--headless", "--seconds", "1", "--data-dir", Path.Combine(dir, "data"), "--content", content });

        // One bad map isn't fatal, unlike a bad catalogue: the run still ends with 0, and the
        // warning must appear once on the console and also in the log file.
        Assert.Equal(0, code);
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("map left out", line);
        foreach (var m in mentions) Assert.Contains(m, line);
        Assert.Contains("4/4 stickmen alive", output.ToString());
        Assert.Contains("map left out", File.ReadAllText(Path.Combine(dir, "data", "ragline.log")));
        Storage.Reset();
    }

    [Fact]
    public void A_missing_training_map_says_so_once_and_the_training_fight_uses_the_first_map()
    {
        string content = CopyContent();
        // The training map is deleted while the maps folder stays whole, so the fallback to map 0
        // has something to use. The single error line must give both the fallback and the file
        // concerned.
        File.Delete(Path.Combine(content, TutorialScene.MapFile));
        Storage.Reset();

        int code = Launcher.Main(new[] { "--headless", "--seconds", "1", "--scene", "Tutorial", "--data-dir", Path.Combine(dir, "data"), "--content", content });

        Assert.Equal(0, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("tutorial map not usable, training on map 0", line);
        Assert.Contains("map.json", line);
        Storage.Reset();
    }

    [Fact]
    public void With_no_usable_map_start_up_stops()
    {
        string content = CopyContent();
        // Every map becomes valid JSON with nothing but an id, so each one is refused on its own.
        // With none left to play, the exit code is 3 where a single broken map gives 0.
        foreach (var f in Directory.GetFiles(Path.Combine(content, "maps"))) File.WriteAllText(f, "{ \"id\": 0 }");
        Storage.Reset();
        int code = Launcher.Main(new[] { "--headless", "--seconds", "1", "--data-dir", Path.Combine(dir, "data"), "--content", content });
        Assert.Equal(3, code);
        Assert.Contains("holds no usable map", err.ToString());
        Storage.Reset();
    }

    [Fact]
    public void Malformed_json_names_the_file_and_the_line()
    {
        string content = CopyContent();
        File.WriteAllText(Path.Combine(content, "maps", "00-warehouse.json"), "{\n  \"id\": 0,\n  \"name\": \"oops\"\n  \"backgroundID\": 0\n}");
        Storage.Reset();
        int code = Launcher.Main(new[] { "--headless", "--seconds", "1", "--data-dir", Path.Combine(dir, "data"), "--content", content });
        Assert.Equal(0, code);
        Assert.Contains("00-warehouse.json", err.ToString());
        Assert.Contains("line 4", err.ToString());
        Storage.Reset();
    }

    /// <summary>
    /// The cases cover a value that isn't a number, an unknown flag, an unknown scene, a flag with
    /// its value missing, and a map that isn't a number. In the last case both values are fine
    /// alone, since map 2 and Menu are used elsewhere, and it is the combination that is refused.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "abc")]
    [InlineData("--frobnicate")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--seed")]
    [InlineData("--map", "two")]
    [InlineData("--map", "2", "--scene", "Menu")]
    public void Bad_flags_are_refused_with_usage(params string[] args)
    {
        Assert.Equal(2, Launcher.Main(args));
        Assert.Contains("usage:", err.ToString());
    }

    public static TheoryData<string[], string> BadFlagsNamingThemselves => new()
    {
        { new[] { "--frobnicate" }, "--frobnicate" },
        { new[] { "--seconds=abc" }, "--seconds needs a positive number, not \"abc\"" },
        { new[] { "--frames", "-3" }, "--frames" },
        { new[] { "--seed=1.5" }, "--seed needs a whole number, not \"1.5\"" },
        { new[] { "--map" }, "--map" },
        { new[] { "--scene=Nowhere" }, "unknown scene Nowhere" },
    };

    [Theory]
    [MemberData(nameof(BadFlagsNamingThemselves))]
    public void A_bad_flag_or_value_is_named_with_the_usage_and_exit_code_2_and_nothing_starts(string[] args, string mention)
    {
        string data = Path.Combine(dir, "data");
        // The data folder is appended after the bad flag, so in the "--map" case the missing value
        // is followed by another flag and not by the end of the line, as it is for "--seed" in the
        // test above.
        Assert.Equal(ExitCode.BadCommandLine, Launcher.Main(args.Append("--data-dir").Append(data).ToArray()));
        Assert.Contains(mention, err.ToString());
        Assert.Contains(LaunchOptions.Usage, err.ToString());
        Assert.Equal("", output.ToString());
        // The folder must not even exist: the command line has to be refused before start-up
        // creates anything on disk.
        Assert.False(Directory.Exists(data));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_goes_to_standard_output_with_exit_code_0_and_describes_every_flag(string flag)
    {
        Assert.Equal(ExitCode.Ok, Launcher.Main(new[] { flag }));
        string help = output.ToString();
        Assert.Equal("", err.ToString());
        foreach (var option in new LaunchCommand().Root.Options)
        {
            // An option must open exactly one help line, either as its first word or after a short
            // alias and a comma. The match is by prefix, so a new option whose name begins with
            // another option's full name would match twice and fail here.
            var line = Assert.Single(help.Split('\n'), l => l.TrimStart().StartsWith(option.Name, StringComparison.Ordinal) || l.Contains(", " + option.Name, StringComparison.Ordinal));
            Assert.False(string.IsNullOrWhiteSpace(option.Description), option.Name);
            // Looking for the first word only keeps the check independent of how a long
            // description is wrapped.
            Assert.Contains(option.Description!.Split(' ')[0], line);
        }
        // The loop above covers whatever options are declared, so it can't notice one that
        // disappeared. This fixed list does.
        foreach (var flagName in new[] { "--headless", "--seconds", "--seed", "--scene", "--screenshot", "--frames", "--map", "--data-dir", "--content", "--dev", "--offline", "--wav", "--record", "--replay", "--version" })
            Assert.Contains(flagName, help);
        Assert.Contains("simulate  Play many quick-play matches", help);
    }

    [Fact]
    public void The_simulate_subcommand_has_its_own_help_on_standard_output_with_exit_code_0()
    {
        Assert.Equal(ExitCode.Ok, Launcher.Main(new[] { "simulate", "--help" }));
        Assert.Contains("usage: Ragline simulate --out DIR", output.ToString());
        Assert.Equal("", err.ToString());
    }

    [Fact]
    public void Version_prints_the_version_and_the_commit_with_exit_code_0()
    {
        Assert.Equal(ExitCode.Ok, Launcher.Main(new[] { "--version" }));
        // The pattern is anchored at both ends, so nothing else may be printed. The commit is
        // either 12 lowercase hex digits or the word "unknown", and the optional \r allows for
        // Windows line endings.
        Assert.Matches(@"^Ragline \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)\r?\n$", output.ToString());
        Assert.Contains(BuildInfo.Version, output.ToString());
    }

    [Fact]
    public void A_headless_run_prints_a_summary_and_keeps_the_save_file()
    {
        Storage.Reset();
        string data = Path.Combine(dir, "data");
        int code = Launcher.Main(new[] { "--headless", "--seconds", "4", "--seed", "5", "--data-dir", data });
        Assert.Equal(0, code);
        Assert.Contains("simulated 4 s", output.ToString());
        Assert.Contains("4/4 stickmen alive", output.ToString());
        Assert.Contains("bodies finite", output.ToString());
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(data, "ragline.log")));
        Storage.Reset();
    }

    [Fact]
    public void A_save_with_a_negative_level_plays_level_1_and_keeps_the_rest_of_the_save()
    {
        Storage.Reset();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // The coins are a valid value beside the bad level, to show that one unusable entry
        // doesn't cost the player the others.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"ints\":{\"QuickPlayLevel\":-5,\"UserCoin\":250}}");

        int code = Launcher.Main(new[] { "--headless", "--seconds", "2", "--seed", "5", "--data-dir", data });

        Assert.Equal(0, code);
        Assert.Contains("level 1 ", output.ToString());
        Assert.Contains("/120,", output.ToString());
        using var saved = new FilePrefsStore(data);
        Assert.Equal(250, saved.GetInt("UserCoin"));
        // The stored level is still -5 after playing level 1: the bad value is replaced when it is
        // used, not rewritten in the save.
        Assert.Equal(-5, saved.GetInt("QuickPlayLevel"));
        // Closing the log first means that its text is on disk before the count below, which
        // allows one line about the level and no repeats.
        Log.CloseFile();
        Assert.Single(File.ReadAllLines(Path.Combine(data, "ragline.log")), l => l.Contains("QuickPlayLevel"));
        Storage.Reset();
    }

    [Fact]
    public void A_match_can_be_played_on_a_chosen_map_and_an_unknown_one_is_refused()
    {
        Storage.Reset();
        string data = Path.Combine(dir, "data");
        Assert.Equal(0, Launcher.Main(new[] { "--headless", "--seconds", "1", "--map", "6", "--data-dir", data }));
        Assert.Contains("on map 6", output.ToString());
        // The second start happens in the same process, so the catalogue registered by the first
        // must be dropped again. An unknown map number gives 2, the code for a bad command line,
        // though it is well formed.
        Storage.Reset();
        Assert.Equal(2, Launcher.Main(new[] { "--headless", "--seconds", "1", "--map", "99", "--data-dir", data }));
        Assert.Contains("there is no map 99", err.ToString());
        Storage.Reset();
    }

    [Theory]
    [InlineData("Menu")]
    [InlineData("Match")]
    public void A_real_window_screenshot_is_not_blank(string scene)
    {
        if (!GameHost.HasDisplay()) return; // the window needs a display (CI runs the tests under xvfb-run)
        using var window = Ragline.Tests.Shared.WindowLock.Take();
        Storage.Reset();
        string shot = Path.Combine(dir, scene + ".png");
        int code = Launcher.Main(new[] { "--screenshot", shot, "--frames", "90", "--seed", "3", "--scene", scene, "--data-dir", Path.Combine(dir, "data") });
        Assert.Equal(0, code);
        Assert.True(File.Exists(shot));

        var img = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, img.Width);
            Assert.Equal(720, img.Height);
            var colours = new HashSet<(byte, byte, byte)>();
            // Samples a grid instead of all 921,600 pixels: y runs 10, 47 and so on to 713 (20
            // rows), x runs 10, 51 and so on to 1240 (31 columns), which makes 620 samples. A
            // blank or plain window would yield only a few colours, well under the limit of 20.
            for (int y = 10; y < 720; y += 37)
            {
                for (int x = 10; x < 1280; x += 41)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            }
            Assert.True(colours.Count > 20, $"only {colours.Count} distinct colours: the picture looks blank");
        }
        finally
        {
            // The image is native memory that the garbage collector doesn't know about, so it is
            // released even when an assertion fails.
            Raylib.UnloadImage(img);
        }
        Storage.Reset();
    }
}
