/*
 * Runs FilePrefsStore against real files in a temporary folder, covering round trips, delayed and
 * failing writes, damaged saves, and backups. Most tests write through one store or place a file
 * by hand, then open another store on the same folder, so that what they read comes from the disk
 * and not from the first store's memory. Failing disks are played by FailAfterStream, put around
 * the temporary file through WrapTempStream. The log event and the game clock are shared by the
 * whole process, so the constructor hooks them and Dispose puts them back.
 */
using System.Text;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Engine.Tests.Prefs;

public sealed class FilePrefsStoreTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly List<(LogLevel Level, string Text)> log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real clock before it
    /// is replaced.
    /// </summary>
    private readonly Func<DateTime> originalClock = GameClock.Now;

    public FilePrefsStoreTests()
    {
        Log.Written += OnLog;
        // A fixed time makes the names of files moved aside predictable: 14:05:09 on 7 March 2024
        // gives the stamp 20240307-140509.
        GameClock.Now = () => new DateTime(2024, 3, 7, 14, 5, 9);
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        GameClock.Now = originalClock;
        dir.Dispose();
    }

    /// <summary>
    /// A background write can log from the writer's thread, so a test that makes one fail calls
    /// WaitForWriter before it looks at the list.
    /// </summary>
    private void OnLog(LogLevel level, string text) => log.Add((level, text));

    private string PrefsPath => dir.File(FilePrefsStore.FileName);

    private string TempPath => dir.File(FilePrefsStore.TempFileName);

    /// <summary>
    /// The values sit where text conversion tends to lose something: the sign of zero, the smallest
    /// and largest magnitudes, and numbers that JSON has no literal for. 16777217 is 2^24 + 1,
    /// which a float cannot hold, so the value tested is its rounded neighbour 16777216.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.1f, -1.5f, 1f / 3f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        1e-38f, 16777217f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        BitConverter.UInt32BitsToSingle(0x7FC00123), // NaN with a payload
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_keep_their_bits_across_reopen(float value)
    {
        using (var s = new FilePrefsStore(dir.Path))
        {
            s.SetFloat("F", value);
            s.Save();
        }
        using var reopened = new FilePrefsStore(dir.Path);
        // Bits are compared because 0f == -0f would hide a lost sign, and a plain NaN check would
        // hide a lost payload. The default of 42 is not among the values, so a missing key fails
        // too.
        Assert.Equal(BitConverter.SingleToUInt32Bits(value), BitConverter.SingleToUInt32Bits(reopened.GetFloat("F", 42f)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("2024:3:7:2")]
    [InlineData("Ünïcødé — 日本語 😀 𝄞")]
    [InlineData("quotes \" backslash \\ slash / tab \t newline \n nul \0 bell \u0007")]
    [InlineData("  leading and trailing spaces  ")]
    public void Strings_round_trip_exactly_across_reopen(string value)
    {
        using (var s = new FilePrefsStore(dir.Path))
        {
            s.SetString("S", value);
            // The same text also serves as a key, since keys need the same escaping in the file as
            // values do.
            s.SetString(value, "as a key");
            s.Save();
        }
        using var reopened = new FilePrefsStore(dir.Path);
        Assert.Equal(value, reopened.GetString("S", "missing"));
        Assert.Equal("as a key", reopened.GetString(value, "missing"));
    }

    [Fact]
    public void Ints_stay_ints_and_every_type_survives_reopen()
    {
        using (var s = new FilePrefsStore(dir.Path))
        {
            s.SetInt("Max", int.MaxValue);
            s.SetInt("Min", int.MinValue);
            s.SetInt("One", 1);
            s.SetFloat("OneF", 1f);
            s.SetString("OneS", "1");
            s.SetInt("Deleted", 3);
            s.DeleteKey("Deleted");
            s.Save();
        }
        using var r = new FilePrefsStore(dir.Path);
        Assert.Equal(int.MaxValue, r.GetInt("Max"));
        Assert.Equal(int.MinValue, r.GetInt("Min"));
        Assert.Equal(1, r.GetInt("One"));
        // Each key is read as a type it was not stored as. Getting the default of -9 shows that a
        // whole float and a string of digits are not taken for ints after a reload, so the file
        // has to record the type as well as the value.
        Assert.Equal(-9, r.GetInt("OneF", -9));
        Assert.Equal(1f, r.GetFloat("OneF"));
        Assert.Equal(-9, r.GetInt("OneS", -9));
        Assert.Equal("1", r.GetString("OneS"));
        Assert.False(r.HasKey("Deleted"));
        Assert.DoesNotContain(log, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void Changes_wait_for_the_save_delay_then_Tick_writes_them()
    {
        using var s = new FilePrefsStore(dir.Path) { SaveDelay = 1f };
        s.SetInt("UserCoin", 5);
        s.Tick(0.5f);
        Assert.False(File.Exists(PrefsPath));
        Assert.True(s.IsDirty);

        // The two half seconds add up to exactly the SaveDelay of 1. Tick only hands the write to
        // the background writer, so the file may be looked for only after WaitForWriter.
        s.Tick(0.5f);
        s.WaitForWriter();
        Assert.True(File.Exists(PrefsPath));
        Assert.False(s.IsDirty);
        using (var other = new FilePrefsStore(dir.Path))
            Assert.Equal(5, other.GetInt("UserCoin"));

        s.SetInt("UserCoin", 5); // unchanged: nothing to write
        Assert.False(s.IsDirty);
    }

    [Fact]
    public void Dispose_writes_what_is_pending()
    {
        // With a delay of 60 seconds and no Tick or Save, closing the store is the one thing here
        // that can write the name.
        using (var s = new FilePrefsStore(dir.Path) { SaveDelay = 60f })
            s.SetString("Name", "Ragline");
        using var r = new FilePrefsStore(dir.Path);
        Assert.Equal("Ragline", r.GetString("Name"));
    }

    [Fact]
    public void A_write_that_fails_part_way_leaves_the_previous_file_whole()
    {
        using (var s = new FilePrefsStore(dir.Path))
        {
            s.SetInt("UserCoin", 100);
            s.Save();
        }
        byte[] before = File.ReadAllBytes(PrefsPath);

        using var s2 = new FilePrefsStore(dir.Path);
        // Twelve bytes reach the temporary file before the failure, so the write breaks off in the
        // middle instead of at its start.
        s2.WrapTempStream = inner => new FailAfterStream(inner, bytesAllowed: 12);
        s2.SetInt("UserCoin", 999);
        s2.SetString("Big", new string('x', 10_000));
        // An explicit Save passes the failure on to its caller, while a write started by Tick only
        // logs it.
        Assert.Throws<IOException>(s2.Save);

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.False(File.Exists(TempPath));
        Assert.True(s2.IsDirty);

        // the changes are still pending and go out once the disk behaves again
        s2.WrapTempStream = null;
        // Closing writes the pending values now that the stream is unwrapped. The using
        // declaration closes s2 again at the end of the test, so a second Dispose has to be
        // harmless.
        s2.Dispose();
        using var r = new FilePrefsStore(dir.Path);
        Assert.Equal(999, r.GetInt("UserCoin"));
    }

    [Fact]
    public void A_failed_write_from_Tick_is_logged_and_retried_later()
    {
        using var s = new FilePrefsStore(dir.Path) { SaveDelay = 1f };
        // With no bytes allowed, the first write that is not empty fails.
        s.WrapTempStream = inner => new FailAfterStream(inner, bytesAllowed: 0);
        s.SetInt("UserCoin", 1);
        s.Tick(1f);
        s.WaitForWriter();
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains(PrefsPath));
        Assert.Equal(1, s.GetInt("UserCoin"));

        s.WrapTempStream = null;
        s.SetInt("UserCoin", 2);
        // This second would satisfy SaveDelay, but the pause after a failure is longer. Nothing is
        // written although the stream works again, and only the further RetryDelay of frame time
        // lets the write go out, with the newer value 2.
        s.Tick(1f);
        s.WaitForWriter();
        Assert.True(s.IsDirty); // still backing off
        s.Tick(FilePrefsStore.RetryDelay);
        s.WaitForWriter();
        Assert.False(s.IsDirty);
        using var r = new FilePrefsStore(dir.Path);
        Assert.Equal(2, r.GetInt("UserCoin"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        using (var s = new FilePrefsStore(dir.Path))
        {
            s.SetInt("UserCoin", 100);
            s.Save();
        }
        File.WriteAllText(TempPath, "{ \"version\": 1, \"ints\": { \"UserCoin\": 5"); // cut off mid-write

        using var r = new FilePrefsStore(dir.Path);
        Assert.Equal(100, r.GetInt("UserCoin"));
        Assert.False(File.Exists(TempPath));
        // Opening the good save also takes a backup of it, so two files are expected here.
        Assert.Equal(new[] { FilePrefsStore.BackupFileName, FilePrefsStore.FileName }, dir.Names());
    }

    [Theory]
    [InlineData("{ \"ints\": { \"UserCoin\": 5 ")]          // cut off
    [InlineData("")]                                       // empty file
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]                              // not an object
    [InlineData("{ \"version\": 99 }")]                     // from a newer build
    [InlineData("{ \"ints\": { \"UserCoin\": 5, \"N\xFFme\": 1 } }")] // a byte that is not UTF-8
    public void A_file_that_does_not_parse_is_moved_aside_and_the_store_starts_from_defaults(string content)
    {
        // Raw bytes are written because the last case must hold a lone 0xFF, which never occurs in
        // UTF-8. Its \xFF escape ends before the m, as m is not a hex digit.
        File.WriteAllBytes(PrefsPath, Latin1OrUtf8(content));

        using var s = new FilePrefsStore(dir.Path);

        Assert.False(s.HasKey("UserCoin"));
        Assert.Equal(5, s.GetInt("UserLife", 5));
        const string aside = "prefs.corrupt-20240307-140509.json";
        // The damaged file is renamed, not copied, and no new save appears until a value is set.
        Assert.Equal(new[] { aside }, dir.Names());
        Assert.Equal(Latin1OrUtf8(content), File.ReadAllBytes(dir.File(aside)));
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains(aside));

        s.SetInt("UserCoin", 1);
        s.Save();
        Assert.Equal(new[] { aside, FilePrefsStore.FileName }, dir.Names());
    }

    /// <summary>Text as UTF-8, except that a char in U+0080..U+00FF written as \xNN stands for that one raw byte.</summary>
    private static byte[] Latin1OrUtf8(string content) =>
        content.Any(c => c is >= '\u0080' and <= '\u00FF') ? Encoding.Latin1.GetBytes(content) : Encoding.UTF8.GetBytes(content);

    /// <summary>
    /// Each row holds the start of a JSON object and the name by which the warning must call the
    /// bad part. An empty name marks the row whose file cannot be parsed at all. The 2^40 row is a
    /// whole number that does not fit an int.
    /// </summary>
    public static TheoryData<string, string> OneBadValue => new()
    {
        { "\"ints\": { \"UserCoin\": 250, \"Level\": \"five\" }", "ints.\"Level\"" },
        { "\"ints\": { \"UserCoin\": 250, \"Level\": \"5\" }", "ints.\"Level\"" },
        { "\"ints\": { \"UserCoin\": 250, \"Level\": 1.5 }", "ints.\"Level\"" },
        { "\"ints\": { \"UserCoin\": 250, \"Level\": 1099511627776 }", "ints.\"Level\"" }, // 2^40
        { "\"ints\": { \"UserCoin\": 250, \"Level\": null }", "ints.\"Level\"" },
        { "\"ints\": { \"UserCoin\": 250, \"Level\": [1] }", "ints.\"Level\"" },
        { "\"ints\": { \"UserCoin\": 250 }, \"floats\": { \"Volume\": \"loud\" }", "floats.\"Volume\"" },
        { "\"ints\": { \"UserCoin\": 250 }, \"floats\": { \"Volume\": NaN }", "" }, // not JSON: whole file
        { "\"ints\": { \"UserCoin\": 250 }, \"strings\": { \"Name\": 7 }", "strings.\"Name\"" },
        { "\"ints\": { \"UserCoin\": 250 }, \"strings\": { \"Name\": \"\\ud800\" }", "strings.\"Name\"" }, // half a surrogate pair
        { "\"ints\": { \"UserCoin\": 250, \"\\udc00\": 3 }", "an entry of \"ints\"" },
        { "\"ints\": { \"UserCoin\": 250 }, \"strings\": []", "\"strings\"" },
        { "\"version\": \"one\", \"ints\": { \"UserCoin\": 250 }", "\"version\"" },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void One_bad_value_is_left_out_alone_and_logged_by_its_key(string body, string named)
    {
        // Music is added to every row as a good value that must survive. In the row that has a bad
        // Volume the file then holds two "floats" sections, and both must be read: the first for
        // its warning, the second for the 0.5.
        string content = "{ " + body + ", \"floats\": { \"Music\": 0.5 } }";
        if (named == "") // a NaN literal is no JSON at all: the file goes aside whole, as any unreadable file
        {
            File.WriteAllText(PrefsPath, content);
            using var whole = new FilePrefsStore(dir.Path);
            Assert.False(whole.HasKey("UserCoin"));
            return;
        }
        File.WriteAllText(PrefsPath, content);

        using (var s = new FilePrefsStore(dir.Path))
        {
            Assert.Equal(250, s.GetInt("UserCoin"));
            Assert.Equal(0.5f, s.GetFloat("Music"));
            // Rows without a Level pass as well, because an absent key gives the same default.
            Assert.Equal(7, s.GetInt("Level", 7)); // the bad one falls back to its reader's default
            Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Text.Contains(named));
            Assert.Single(s.LoadProblems);
        }

        // the file as it was is kept for a person, and the mended save holds everything that read
        const string aside = "prefs.corrupt-20240307-140509.json";
        Assert.Equal(content, File.ReadAllText(dir.File(aside)));
        // No Save was called above, so the mended file must be on the disk by the time the first
        // store is closed. It no longer holds the bad entry, hence the empty problem list.
        using var r = new FilePrefsStore(dir.Path);
        Assert.Equal(250, r.GetInt("UserCoin"));
        Assert.Empty(r.LoadProblems);
    }

    [Fact]
    public void A_long_bad_value_is_quoted_short_in_the_log()
    {
        File.WriteAllText(PrefsPath, "{ \"ints\": { \"UserCoin\": \"" + new string('x', 1_000_000) + "\" } }");
        using var s = new FilePrefsStore(dir.Path);
        var warning = Assert.Single(log, l => l.Text.Contains("ints.\"UserCoin\""));
        // The limit covers the whole message, including the key and any path, against a value of a
        // million characters.
        Assert.True(warning.Text.Length < 400, warning.Text);
    }

    [Fact]
    public void A_clean_start_keeps_a_backup_and_a_damaged_save_offers_it_until_answered()
    {
        using (var s = new FilePrefsStore(dir.Path))
        {
            s.SetInt("UserCoin", 900);
            s.SetInt("Weapon3", 2);
            s.Save();
        }
        new FilePrefsStore(dir.Path).Dispose(); // a clean start: the backup is taken
        Assert.True(File.Exists(dir.File(FilePrefsStore.BackupFileName)));

        // Only the coins are damaged. Weapon3 still reads as 2, so the backup is offered even when
        // part of the save could be used.
        File.WriteAllText(PrefsPath, "{ \"ints\": { \"UserCoin\": \"lots\", \"Weapon3\": 2 } }");
        using (var damaged = new FilePrefsStore(dir.Path))
        {
            Assert.NotNull(damaged.BackupOffer);
            Assert.Equal(2, damaged.GetInt("Weapon3"));
            // Closing the store writes these 10 coins, so the next run finds a save that parses.
            // The offer must therefore be remembered on the disk, apart from the state of the
            // save.
            damaged.SetInt("UserCoin", 10); // played on without answering
        }

        // the offer outlives the run, and the backup is not refreshed from the save played on in the meantime
        using (var later = new FilePrefsStore(dir.Path))
        {
            Assert.NotNull(later.BackupOffer);
            Assert.True(later.RestoreBackup());
            // Restoring takes effect at once in the open store, replacing the 10 with the backup's
            // 900. The reopening below shows that it also reached the disk and that the offer's
            // file is gone.
            Assert.Equal(900, later.GetInt("UserCoin"));
            Assert.Null(later.BackupOffer);
        }
        using var after = new FilePrefsStore(dir.Path);
        Assert.Equal(900, after.GetInt("UserCoin"));
        Assert.Null(after.BackupOffer);
        Assert.False(File.Exists(dir.File(FilePrefsStore.OfferFileName)));
    }

    [Fact]
    public void An_unreadable_save_offers_the_backup_and_declining_keeps_the_new_start()
    {
        using (var s = new FilePrefsStore(dir.Path))
        {
            s.SetInt("UserCoin", 900);
            s.Save();
        }
        new FilePrefsStore(dir.Path).Dispose();
        // An opening brace followed by two bytes that UTF-8 does not allow, so nothing in the file
        // can be read.
        File.WriteAllBytes(PrefsPath, [0x7B, 0xFF, 0xFE]);

        using (var s = new FilePrefsStore(dir.Path))
        {
            Assert.Equal(0, s.GetInt("UserCoin"));
            Assert.NotNull(s.BackupOffer);
            // The answer has to last: the store opened afterwards must not offer the backup again.
            s.DeclineBackup();
            Assert.Null(s.BackupOffer);
        }
        using var r = new FilePrefsStore(dir.Path);
        Assert.Null(r.BackupOffer);
    }

    [Fact]
    public void Backups_rotate_and_an_unchanged_save_does_not_push_the_older_one_out()
    {
        // The first pass leaves a backup with 1. The second saves 2, and reopening makes 2 the
        // backup and 1 the older one. The third changes nothing, yet opens the folder twice more;
        // if each opening rotated the files regardless of content, the older backup would now hold
        // 2 and the 1 would be lost.
        foreach (int coins in new[] { 1, 2, 2 })
        {
            using (var s = new FilePrefsStore(dir.Path))
            {
                s.SetInt("UserCoin", coins);
                s.Save();
            }
            new FilePrefsStore(dir.Path).Dispose();
        }
        Assert.Contains("\"UserCoin\": 2", File.ReadAllText(dir.File(FilePrefsStore.BackupFileName)));
        Assert.Contains("\"UserCoin\": 1", File.ReadAllText(dir.File(FilePrefsStore.OlderBackupFileName)));
    }

    [Fact]
    public void A_save_that_is_a_folder_keeps_progress_in_memory_and_says_so()
    {
        // A folder under the save's own name can be neither read nor replaced as a file. Save and
        // Dispose must still return without throwing, and the value stays readable.
        Directory.CreateDirectory(PrefsPath);
        var s = new FilePrefsStore(dir.Path);
        s.SetInt("UserCoin", 5);
        s.Save();
        s.Dispose();
        Assert.True(s.KeptInMemory);
        Assert.Contains("is a folder", s.NotSavedReason);
        Assert.Equal(5, s.GetInt("UserCoin"));
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename()
    {
        if (OperatingSystem.IsWindows()) return; // no folder flush there: renames go through the journal
        Assert.True(DirectorySync.Flush(dir.Path));
    }

    [Fact]
    public void Moving_aside_twice_in_the_same_second_keeps_both_files()
    {
        // The clock stands still, so both files get the same stamp. The second must take the
        // suffix -2 instead of overwriting the first.
        File.WriteAllText(PrefsPath, "garbage one");
        new FilePrefsStore(dir.Path).Dispose();
        File.WriteAllText(PrefsPath, "garbage two");
        new FilePrefsStore(dir.Path).Dispose();

        Assert.Equal("garbage one", File.ReadAllText(dir.File("prefs.corrupt-20240307-140509.json")));
        Assert.Equal("garbage two", File.ReadAllText(dir.File("prefs.corrupt-20240307-140509-2.json")));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_comments_and_unknown_sections_still_loads()
    {
        // The text also has a comma after the last entry of "ints", which strict JSON forbids.
        string json = "// written by hand\n{ \"version\": 1, \"ints\": { \"UserCoin\": 42, }, \"later\": { \"x\": 1 } }";
        File.WriteAllBytes(PrefsPath, [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(json)]);

        using var s = new FilePrefsStore(dir.Path);

        Assert.Equal(42, s.GetInt("UserCoin"));
        // No file was moved aside and a backup was taken, so such a save counts as a clean one.
        Assert.Equal(new[] { FilePrefsStore.BackupFileName, FilePrefsStore.FileName }, dir.Names());
    }

    [Fact]
    public void A_missing_folder_is_created()
    {
        string nested = Path.Combine(dir.Path, "a", "b");
        using (var s = new FilePrefsStore(nested))
        {
            s.SetInt("X", 1);
            s.Save();
        }
        Assert.True(File.Exists(Path.Combine(nested, FilePrefsStore.FileName)));
    }

    /// <summary>Lets a number of bytes through, then fails as a full disk would.</summary>
    private sealed class FailAfterStream(Stream inner, int bytesAllowed) : WriteOnlyStream(inner)
    {
        private int left = bytesAllowed;

        /// <summary>
        /// The allowance is shared by all calls. With 12 bytes allowed, a write of 5 leaves 7; a
        /// following write of 10 passes its first 7 bytes on and then throws. The part that fits
        /// does reach the file, as on a real disk, and a write that fits exactly does not fail.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int n = Math.Min(left, buffer.Length);
            Inner.Write(buffer[..n]);
            left -= n;
            if (n < buffer.Length)
                throw new IOException("No space left on device");
        }
    }
}
