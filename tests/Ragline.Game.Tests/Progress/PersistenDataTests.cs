/*
 * Pins down the save format and the reading rules of PersistenData: exact keys, defaults on an
 * empty store, change events, and what happens to values that are unreadable or out of range. Many
 * tests put a raw value in through PlayerPrefs and read it through PersistenData, or the other way
 * round, so that reading and writing are checked apart. Prefs.Writes lists the keys written, which
 * shows whether a read left the save alone, and Logged holds the messages. Tests that need an
 * exact list of writes clear it after their own set-up.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.Tests.Progress;

public sealed class PersistenDataTests : PrefsFixture
{
    /// <summary>
    /// The theory passes only the names, and the delegates read the values inside the running test.
    /// In these defaults -1 stands for not owned, not chosen or not played, while 0 is a real level
    /// or score. Outfit 0 is in use from the start although its level is still -1, since owning it
    /// takes a call to OwnDefaultOutfit.
    /// </summary>
    private static readonly Dictionary<string, (Func<object> Read, object Expected)> FreshInstall = new()
    {
        ["Coin"] = (() => PersistenData.Coin, 0),
        ["Life"] = (() => PersistenData.Life, 5),
        ["Sound"] = (() => PersistenData.Sound, true),
        ["Music"] = (() => PersistenData.Music, true),
        ["Language"] = (() => PersistenData.Language, 0),
        ["TutorialCompleted"] = (() => PersistenData.TutorialCompleted, false),
        ["UsingOutfit"] = (() => PersistenData.UsingOutfit, 0),
        ["UsingWeapon"] = (() => PersistenData.UsingWeapon, -1),
        ["DailyEventLog"] = (() => PersistenData.DailyEventLog, 0),
        ["DailyRewardDay"] = (() => PersistenData.DailyRewardDay, new DateTime(1990, 1, 1)),
        ["DailyRewardProgress"] = (() => PersistenData.DailyRewardProgress, -1),
        ["Weapon0 level"] = (() => PersistenData.GetWeaponLevel(0), -1),
        ["Weapon11 level"] = (() => PersistenData.GetWeaponLevel(11), -1),
        ["Outfit0 level"] = (() => PersistenData.GetOutfitLevel(0), -1),
        ["Outfit3 level"] = (() => PersistenData.GetOutfitLevel(3), -1),
        ["QuickPlayLevel"] = (() => PersistenData.QuickPlayLevel, 0),
        ["LastPlayedGroup"] = (() => PersistenData.LastPlayedGroup, -1),
        ["Adventure0 stars"] = (() => string.Join(":", PersistenData.GetAdventureStars(0)), "-1:-1:-1:-1:-1:-1:-1:-1"),
        ["Adventure0 star count"] = (() => PersistenData.GetAdventureStarCount(0), 0),
    };

    public static TheoryData<string> FreshInstallValues => new(FreshInstall.Keys);

    [Theory]
    [MemberData(nameof(FreshInstallValues))]
    public void A_fresh_install_reads_the_defaults_without_writing(string value)
    {
        var (read, expected) = FreshInstall[value];
        Assert.Equal(expected, read());
        // A default is only returned, not stored, so a key stays absent until something is really
        // set.
        Assert.Empty(Prefs.Writes);
    }

    // The stored keys and representations are the save format: each property must land under its exact key.
    [Theory]
    [InlineData("Coin", "UserCoin", 42)]
    [InlineData("Life", "UserLife", 3)]
    [InlineData("Language", "Language", 2)]
    [InlineData("DailyEventLog", "DailyEventLog", 9)]
    [InlineData("UsingOutfit", "UsingOutfit", 4)]
    [InlineData("UsingWeapon", "UsingWeapon", 7)]
    [InlineData("QuickPlayLevel", "QuickPlayLevel", 12)]
    [InlineData("LastPlayedGroup", "LastPlayedGroup", 3)]
    [InlineData("Sound", "Sound", 0)]
    [InlineData("Music", "Music", 0)]
    [InlineData("TutorialCompleted", "TutorialCompleted", 1)]
    public void Properties_store_under_their_exact_keys(string property, string key, int stored)
    {
        // The property is found by its name at run time, so renaming it breaks this test without a
        // compiler error.
        var p = typeof(PersistenData).GetProperty(property)!;
        // Flags are stored as 1 and 0, so the row gives the stored number and the value to assign
        // is derived from it.
        object value = p.PropertyType == typeof(bool) ? stored == 1 : stored;
        p.SetValue(null, value);

        // The fallback int.MinValue matches no row, so a value stored under another key cannot
        // pass.
        Assert.Equal(stored, PlayerPrefs.GetInt(key, int.MinValue));
        Assert.Equal(value, p.GetValue(null));
    }

    [Theory]
    [InlineData(12, "Weapon12", "Outfit12", "Adventure12")]
    [InlineData(0, "Weapon0", "Outfit0", "Adventure0")]
    public void Per_item_keys_append_the_decimal_id(int id, string weaponKey, string outfitKey, string adventureKey)
    {
        // The id follows the name directly, with no separator or padding. The fallback of -9 below
        // tells a missing key from a stored 0.
        PersistenData.SetWeaponLevel(id, 3);
        PersistenData.SetOutfitLevel(id, 0);

        Assert.Equal(3, PlayerPrefs.GetInt(weaponKey, -9));
        Assert.Equal(0, PlayerPrefs.GetInt(outfitKey, -9));
        Assert.Equal(adventureKey, PersistenData.getKeyAdventure(id));
    }

    [Fact]
    public void OwnDefaultOutfit_stores_zero_under_Outfit0()
    {
        // Level 0 already means owned, so storing 0 is what turns the default outfit from -1, not
        // owned, into an owned one.
        PersistenData.OwnDefaultOutfit();
        Assert.Equal(0, PlayerPrefs.GetInt("Outfit0", -1));
        Assert.Equal(0, PersistenData.GetOutfitLevel(0));
    }

    [Theory]
    [InlineData("Sound", 1, true)]
    [InlineData("Sound", 0, false)]
    [InlineData("Sound", 2, false)]
    [InlineData("Music", 2, false)]
    [InlineData("TutorialCompleted", 1, true)]
    [InlineData("TutorialCompleted", -1, false)]
    public void Flags_are_on_exactly_when_the_stored_value_is_1(string key, int stored, bool expected)
    {
        // Only 1 counts as on; other numbers, such as 2 or -1, read as off and not as true for
        // being other than zero.
        PlayerPrefs.SetInt(key, stored);
        Assert.Equal(expected, (bool)typeof(PersistenData).GetProperty(key)!.GetValue(null)!);
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("Life")]
    [InlineData("Language")]
    [InlineData("Music")]
    public void Each_write_fires_its_event_after_storing_also_when_unchanged(string property)
    {
        var p = typeof(PersistenData).GetProperty(property)!;
        // The event name is put together from the property's, as in OnCoinChange, so the two must
        // keep matching names.
        var e = typeof(PersistenData).GetEvent("On" + property + "Change")!;
        bool isFlag = p.PropertyType == typeof(bool);
        // Both values differ from the defaults, so the first write is a change and the second is
        // not.
        object value = isFlag ? false : 7;
        var seen = new List<(object Argument, object StoredAtThatTime)>();
        // The delegate type has to match the event's, hence one handler for flags and one for
        // numbers. Each reads the property while the event runs, so an event fired before storing
        // would record the old value.
        Delegate handler = isFlag
            ? new Action<bool>(v => seen.Add((v, p.GetValue(null)!)))
            : new Action<int>(v => seen.Add((v, p.GetValue(null)!)));

        e.AddEventHandler(null, handler);
        try
        {
            p.SetValue(null, value);
            p.SetValue(null, value);
        }
        finally
        {
            // The events are static; a handler left attached would be called by later tests as
            // well.
            e.RemoveEventHandler(null, handler);
        }

        Assert.Equal(new[] { (value, value), (value, value) }, seen);
        p.SetValue(null, value); // no subscriber: nothing to call, nothing thrown
    }

    [Fact]
    public void Writing_other_values_fires_no_event()
    {
        // One counter serves all four events, so it stays at 0 only if none of them fires for the
        // writes below.
        int calls = 0;
        Action<int> onInt = _ => calls++;
        Action<bool> onBool = _ => calls++;
        PersistenData.OnCoinChange += onInt;
        PersistenData.OnLifeChange += onInt;
        PersistenData.OnLanguageChange += onInt;
        PersistenData.OnMusicChange += onBool;
        try
        {
            PersistenData.Sound = false;
            PersistenData.TutorialCompleted = true;
            PersistenData.UsingOutfit = 2;
            PersistenData.SetWeaponLevel(1, 0);
        }
        finally
        {
            PersistenData.OnCoinChange -= onInt;
            PersistenData.OnLifeChange -= onInt;
            PersistenData.OnLanguageChange -= onInt;
            PersistenData.OnMusicChange -= onBool;
        }
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(2024, 3, 7, 2, "2024:3:7:2")]
    [InlineData(2025, 12, 31, 6, "2025:12:31:6")]
    [InlineData(2024, 1, 5, 0, "2024:1:5:0")]
    public void SaveRewardProgress_stores_todays_date_and_the_progress(int year, int month, int day, int progress, string expected)
    {
        // One second before midnight, to show that the time is dropped and the date not rounded
        // up. The text runs year, month, day, progress, while the mission day is stored day first.
        PersistenData.SaveRewardProgress(progress, new DateTime(year, month, day, 23, 59, 59));

        Assert.Equal(expected, PlayerPrefs.GetString("DailyRewardDay"));
        Assert.Equal(new DateTime(year, month, day), PersistenData.DailyRewardDay);
        Assert.Equal(TimeSpan.Zero, PersistenData.DailyRewardDay.TimeOfDay);
        Assert.Equal(progress, PersistenData.DailyRewardProgress);
        Assert.Contains((LogLevel.Info, expected), Logged);
    }

    // Hand-edited texts never crash a read: an unreadable date reads as never collected, an unreadable
    // progress as -1, and the problem is logged.
    [Theory]
    [InlineData("garbage", 1990, 1, 1, -1)]
    [InlineData("", 1990, 1, 1, -1)]
    [InlineData("2024:13:1:2", 1990, 1, 1, 2)]
    [InlineData("2023:2:29:2", 1990, 1, 1, 2)]
    [InlineData("2024:3", 1990, 1, 1, -1)]
    [InlineData("2024:3:7", 2024, 3, 7, -1)]
    [InlineData("2024:3:7:x", 2024, 3, 7, -1)]
    public void Unreadable_daily_reward_texts_fall_back_to_the_defaults(string stored, int year, int month, int day, int progress)
    {
        // Date and progress are judged apart. In "2024:13:1:2" the month is impossible, so the
        // date falls back but the progress of 2 is kept; in "2024:3:7" the date holds and only the
        // missing progress becomes -1. Either failure logs a warning that names the key.
        PlayerPrefs.SetString("DailyRewardDay", stored);

        Assert.Equal(new DateTime(year, month, day), PersistenData.DailyRewardDay);
        Assert.Equal(progress, PersistenData.DailyRewardProgress);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Text.Contains("DailyRewardDay"));
    }

    [Theory]
    [InlineData(-1, 3, 5)]   // weapon 3 not owned: the previous choice stays
    [InlineData(0, 3, 3)]    // owned at level 0
    [InlineData(4, 3, 3)]
    [InlineData(-1, -1, -1)] // -1 always clears
    public void UseWeapon_takes_only_owned_weapons_or_minus_one(int levelOfWeapon3, int weaponToUse, int expected)
    {
        // Weapon 5 is owned and chosen first, so a refused choice shows up as 5 and cannot be
        // confused with the default of -1.
        PersistenData.SetWeaponLevel(5, 0);
        PersistenData.UseWeapon(5);
        PersistenData.SetWeaponLevel(3, levelOfWeapon3);

        // Level 0 is enough to own a weapon. Choosing -1 is accepted without looking at ownership,
        // because it clears the choice.
        PersistenData.UseWeapon(weaponToUse);

        Assert.Equal(expected, PersistenData.UsingWeapon);
    }

    [Fact]
    public void StopUseWeapon_clears_the_choice()
    {
        PersistenData.SetWeaponLevel(2, 1);
        PersistenData.UseWeapon(2);
        PersistenData.StopUseWeapon();
        // The fallback of 99 proves that -1 was really stored; reading the property would give -1
        // for a missing key too.
        Assert.Equal(-1, PlayerPrefs.GetInt("UsingWeapon", 99));
    }

    [Theory]
    [InlineData(null, 3, 1, "-1:-1:-1:1:-1:-1:-1:-1")]
    [InlineData("0:0:0:2:0:0:0:0", 3, 1, "0:0:0:2:0:0:0:0")] // keeps the better score
    [InlineData("0:0:0:2:0:0:0:0", 3, 3, "0:0:0:3:0:0:0:0")]
    [InlineData(null, 0, -1, "-1:-1:-1:-1:-1:-1:-1:-1")]    // nothing better: default text still written
    [InlineData("1:2", 4, 3, "1:2:-1:-1:3")]                // a level past the end extends the list
    [InlineData("1:x:3", 0, 0, "1:-1:3")]                   // an unreadable field becomes unplayed
    public void SetLevelStar_keeps_the_best_and_always_rewrites(string? stored, int level, int newStar, string expected)
    {
        // A null row leaves the key absent, which is not the same case as an empty text.
        if (stored != null)
            PlayerPrefs.SetString("Adventure2", stored);
        // Drops the write made by the set-up, so that the list below holds only what SetLevelStar
        // wrote.
        Prefs.Writes.Clear();

        // The level is a position in the colon-separated list, and the higher of the old and new
        // score stays. With "1:2", level 4 and 3 stars, positions 2 and 3 are filled with -1 and
        // position 4 gets 3, giving "1:2:-1:-1:3".
        PersistenData.SetLevelStar(2, level, newStar);

        // Exactly one write is expected even when the score does not improve, so the text is
        // stored again in mended form.
        Assert.Equal(new[] { "Adventure2" }, Prefs.Writes);
        Assert.Equal(expected, PlayerPrefs.GetString("Adventure2"));
    }

    [Fact]
    public void SetLevelStar_with_a_negative_level_writes_nothing_and_logs()
    {
        // A negative level is no position in the list, so the call is refused before anything is
        // stored.
        PersistenData.SetLevelStar(0, -1, 3);
        Assert.Empty(Prefs.Writes);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(null, "-1:-1:-1:-1:-1:-1:-1:-1", 0, false)]
    [InlineData("3:-1:2:0", "3:-1:2:0", 5, false)]
    [InlineData("", "-1:-1:-1:-1:-1:-1:-1:-1", 0, true)]
    [InlineData("2:junk:1", "2:-1:1", 3, true)]
    [InlineData("junk", "-1", 0, true)]
    public void Adventure_stars_read_per_level_and_count_unplayed_as_zero(string? stored, string stars, int count, bool warns)
    {
        if (stored != null)
            PlayerPrefs.SetString("Adventure5", stored);

        // An absent or empty text gives eight unplayed levels; otherwise the list keeps the length
        // it was stored with, so "junk" is one unplayed level.
        Assert.Equal(stars, string.Join(":", PersistenData.GetAdventureStars(5)));
        // Unplayed levels add 0 and not -1: "3:-1:2:0" gives 3 + 0 + 2 + 0 = 5.
        Assert.Equal(count, PersistenData.GetAdventureStarCount(5));
        // Compared with Any's result, so a text that reads cleanly, or an absent one, must also
        // stay without a warning.
        Assert.Equal(warns, Logged.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("Adventure5")));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-37)]
    [InlineData(int.MinValue)]
    public void A_negative_stored_level_reads_as_zero_is_logged_once_and_stays_in_the_save(int stored)
    {
        PlayerPrefs.SetInt("QuickPlayLevel", stored);
        PlayerPrefs.SetInt("UserCoin", 250);
        Prefs.Writes.Clear();
        // The tests here use only the level and the figures derived from it, so the mode needs no
        // maps.
        var mode = new QuickplayMode(Array.Empty<MapTemplate>());

        // Six reads in all, three direct and three through the mode, so a warning given at each
        // read would fail the single-message check below.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(0, PersistenData.QuickPlayLevel);
            Assert.Equal(0, mode.Level);
        }
        // a match at level 0, as on a fresh save
        Assert.Equal((120f, 80f, 100f, 0f), (mode.GetPlayerHealth(), mode.GetLevelEnemyHealth(), mode.GetLevelTarget(), mode.GetChanceToPickWeapon()));
        Assert.Single(Logged, l => l.Level == LogLevel.Warning && l.Text.Contains("QuickPlayLevel"));
        // reading rewrote nothing, and the rest of the save is untouched
        Assert.Empty(Prefs.Writes);
        // Read past PersistenData, this shows that the negative number itself is still in the
        // save.
        Assert.Equal(stored, PlayerPrefs.GetInt("QuickPlayLevel"));
        Assert.Equal(250, PersistenData.Coin);

        // winning the match moves on from level 0
        mode.Level += 1;
        // The increment reads the mended 0 and writes 1, so the first real write replaces the bad
        // number.
        Assert.Equal(1, PlayerPrefs.GetInt("QuickPlayLevel"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void A_stored_level_of_zero_or_more_reads_as_stored_without_a_warning(int stored)
    {
        // Zero is the lowest good value and must not be reported as bad.
        PlayerPrefs.SetInt("QuickPlayLevel", stored);
        Assert.Equal(stored, new QuickplayMode(Array.Empty<MapTemplate>()).Level);
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Each row gives the property, its key, the raw stored number and the value it must read as.
    /// Coins, lives and outfit stop at 0, while the weapon stops at -1 because that means none
    /// chosen. The upper bounds come from the constants, so changing one there needs no change
    /// here.
    /// </summary>
    public static TheoryData<string, string, int, int> AbsurdStoredValues => new()
    {
        { "Coin", "UserCoin", -5, 0 },
        { "Coin", "UserCoin", int.MaxValue, PersistenData.MaxCoins },
        { "Life", "UserLife", -2, 0 },
        { "QuickPlayLevel", "QuickPlayLevel", 1_000_000_000, PersistenData.MaxQuickPlayLevel },
        { "UsingOutfit", "UsingOutfit", -5, 0 },
        { "UsingWeapon", "UsingWeapon", -7, -1 },
    };

    [Theory]
    [MemberData(nameof(AbsurdStoredValues))]
    public void Absurd_stored_values_read_mended_and_are_logged_by_key(string property, string key, int stored, int read)
    {
        PlayerPrefs.SetInt(key, stored);
        Prefs.Writes.Clear();
        var p = typeof(PersistenData).GetProperty(property)!;

        Assert.Equal(read, p.GetValue(null));
        // The key is looked for inside quotation marks, so a message that names a longer key
        // containing it does not count.
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Text.Contains($"\"{key}\""));
        Assert.Empty(Prefs.Writes); // reading mends nothing in the save itself
    }

    [Theory]
    [InlineData(1_000_000_000, PersistenData.MaxWeaponLevel)]
    [InlineData(-7, -1)]
    [InlineData(5, 5)]
    public void Weapon_levels_read_within_their_range(int stored, int read)
    {
        // The same number goes in twice: first raw, to test the limit on reading, then through
        // SetWeaponLevel, to test the limit on writing. -7 becomes -1, not owned, and 5 passes
        // unchanged.
        PlayerPrefs.SetInt("Weapon4", stored);
        Assert.Equal(read, PersistenData.GetWeaponLevel(4));
        PersistenData.SetWeaponLevel(4, stored);
        Assert.Equal(read, PlayerPrefs.GetInt("Weapon4"));
    }

    [Fact]
    public void Weapon_and_outfit_ids_beyond_the_catalogue_read_as_the_defaults()
    {
        // The highest ids are known only with the catalogue loaded. Storage is static, so it is
        // emptied before loading and again in the finally block, and other tests do not inherit
        // the catalogue.
        Storage.Reset();
        Storage.Load(CatalogueLoader.Load(CatalogueLoader.DefaultPath));
        try
        {
            PlayerPrefs.SetInt("UsingWeapon", 999);
            PlayerPrefs.SetInt("UsingOutfit", 999);
            // An unknown weapon means none chosen, while an unknown outfit falls back to outfit 0,
            // since some outfit is always worn.
            Assert.Equal(-1, PersistenData.UsingWeapon);
            Assert.Equal(0, PersistenData.UsingOutfit);
        }
        finally
        {
            Storage.Reset();
        }
    }

    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(100, -500, 0)]                            // taking more than there is stops at 0
    [InlineData(PersistenData.MaxCoins - 1, 10, PersistenData.MaxCoins)]
    [InlineData(PersistenData.MaxCoins, int.MaxValue, PersistenData.MaxCoins)] // saturates, never wraps
    public void Adding_coins_saturates_at_both_ends(int start, int add, int expected)
    {
        PersistenData.Coin = start;
        // In the last row the true sum does not fit an int. Plain int addition would wrap to a
        // negative number, which a later limit would turn into 0 coins instead of the maximum.
        PersistenData.AddCoins(add);
        Assert.Equal(expected, PersistenData.Coin);
        Assert.Equal(expected, PlayerPrefs.GetInt("UserCoin"));
    }

    [Fact]
    public void Writes_outside_the_ranges_store_the_bound()
    {
        // Here the setters are tested: the raw reads below must find the bound itself in the
        // store. The fallback of -9 rules out a 0 that comes from a missing key.
        PersistenData.Coin = -50;
        PersistenData.Life = -1;
        PersistenData.QuickPlayLevel = int.MaxValue;
        Assert.Equal(0, PlayerPrefs.GetInt("UserCoin", -9));
        Assert.Equal(0, PlayerPrefs.GetInt("UserLife", -9));
        Assert.Equal(PersistenData.MaxQuickPlayLevel, PlayerPrefs.GetInt("QuickPlayLevel"));
    }

    [Fact]
    public void The_highest_level_still_gives_finite_health_and_targets()
    {
        // This reads as MaxQuickPlayLevel, so the figures are worked out for the highest level the
        // game can reach. A float that overflows becomes infinity without an exception, which is
        // why finiteness is checked outright; raising the maximum has to keep this passing.
        PlayerPrefs.SetInt("QuickPlayLevel", 1_000_000_000);
        var mode = new QuickplayMode(Array.Empty<MapTemplate>());
        Assert.All(new[] { mode.GetPlayerHealth(), mode.GetLevelEnemyHealth(), mode.GetLevelTarget() }, v => Assert.True(float.IsFinite(v), $"{v}"));
    }
}
