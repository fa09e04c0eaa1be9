using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Progress;

/// <summary>
/// Every saved value of the player, read from and written to the preference store on each access (nothing is
/// cached, so a value one screen writes is seen at once by every other). The keys, types, defaults and text
/// formats here are the save format: changing any of them loses the players' progress.
/// No validation or clamping on writes: negative coins, levels or counts are stored as given; callers check first.
/// Only the quick-play level is checked when read, since every match's targets and health grow from it.
/// </summary>
public static class PersistenData
{
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    public const string LanguageKey = "Language";
    public const string TutorialCompletedKey = "TutorialCompleted";
    public const string CoinKey = "UserCoin";
    public const string LifeKey = "UserLife";
    public const string DailyEventLogKey = "DailyEventLog";
    public const string UsingOutfitKey = "UsingOutfit";
    public const string UsingWeaponKey = "UsingWeapon";
    public const string DailyRewardDayKey = "DailyRewardDay";

    /// <summary>The player's quick-play level, 0-based.</summary>
    public const string QuickPlayLevelKey = "QuickPlayLevel";

    /// <summary>The map group played last; a new match starts in another one.</summary>
    public const string LastPlayedGroupKey = "LastPlayedGroup";

    /// <summary>The default outfit's ownership, written to 0 whenever the game scene starts.</summary>
    public const string DefaultOutfitKey = "Outfit0";

    public const string WeaponKeyPrefix = "Weapon";
    public const string OutfitKeyPrefix = "Outfit";
    public const string AdventureKeyPrefix = "Adventure";

    /// <summary>Level value of an item the player does not own.</summary>
    public const int NotOwned = -1;

    public const int DefaultLife = 5;
    public const string DefaultDailyRewardDay = "1990:1:1:0";
    public const string DefaultDailyRewardProgress = "1990:1:1:-1";
    public const string DefaultAdventureStars = "-1:-1:-1:-1:-1:-1:-1:-1";

    private static readonly DateTime NeverCollected = new(1990, 1, 1);

    /// <summary>Texts already reported as unreadable, so a screen that reads every frame logs them once.</summary>
    private static readonly HashSet<string> reportedBadTexts = new(StringComparer.Ordinal);

    /// <summary>The negative level last reported (the level is read every match, the warning is given once).</summary>
    private static int? reportedNegativeLevel;

    /// <summary>After every write of <see cref="Coin"/>, with the value written (also when unchanged).</summary>
    public static event Action<int>? OnCoinChange;

    /// <summary>After every write of <see cref="Language"/>.</summary>
    public static event Action<int>? OnLanguageChange;

    /// <summary>After every write of <see cref="Life"/>.</summary>
    public static event Action<int>? OnLifeChange;

    /// <summary>After every write of <see cref="Music"/>.</summary>
    public static event Action<bool>? OnMusicChange;

    /// <summary>How many handlers each saved-data event holds: a screen or player that outlived its object shows up here.</summary>
    internal static (int coin, int language, int life, int music) HandlerCounts() =>
        (Count(OnCoinChange), Count(OnLanguageChange), Count(OnLifeChange), Count(OnMusicChange));

    private static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;

    public static bool Sound
    {
        get => GetFlag(SoundKey, 1);
        set => SetFlag(SoundKey, value);
    }

    public static bool Music
    {
        get => GetFlag(MusicKey, 1);
        set
        {
            SetFlag(MusicKey, value);
            OnMusicChange?.Invoke(value);
        }
    }

    /// <summary>Index into the options screen's language list.</summary>
    public static int Language
    {
        get => PlayerPrefs.GetInt(LanguageKey, 0);
        set
        {
            PlayerPrefs.SetInt(LanguageKey, value);
            OnLanguageChange?.Invoke(value);
        }
    }

    public static bool TutorialCompleted
    {
        get => GetFlag(TutorialCompletedKey, 0);
        set => SetFlag(TutorialCompletedKey, value);
    }

    public static int Coin
    {
        get => PlayerPrefs.GetInt(CoinKey, 0);
        set
        {
            PlayerPrefs.SetInt(CoinKey, value);
            OnCoinChange?.Invoke(value);
        }
    }

    public static int Life
    {
        get => PlayerPrefs.GetInt(LifeKey, DefaultLife);
        set
        {
            PlayerPrefs.SetInt(LifeKey, value);
            OnLifeChange?.Invoke(value);
        }
    }

    /// <summary>Days on which the daily gift was offered.</summary>
    public static int DailyEventLog
    {
        get => PlayerPrefs.GetInt(DailyEventLogKey, 0);
        set => PlayerPrefs.SetInt(DailyEventLogKey, value);
    }

    /// <summary>Id of the equipped outfit.</summary>
    public static int UsingOutfit
    {
        get => PlayerPrefs.GetInt(UsingOutfitKey, 0);
        set => PlayerPrefs.SetInt(UsingOutfitKey, value);
    }

    /// <summary>Id of the weapon the player starts a match with; -1 for none.</summary>
    public static int UsingWeapon
    {
        get => PlayerPrefs.GetInt(UsingWeaponKey, -1);
        set => PlayerPrefs.SetInt(UsingWeaponKey, value);
    }

    /// <summary>
    /// The local date of the last daily-reward collection, at midnight; 1 January 1990 when never collected.
    /// A stored text that is not a valid "year:month:day:…" reads as never collected (and is logged once).
    /// </summary>
    public static DateTime DailyRewardDay
    {
        get
        {
            string text = PlayerPrefs.GetString(DailyRewardDayKey, DefaultDailyRewardDay);
            string[] fields = text.Split(':');
            if (fields.Length >= 3
                && TryParseInt(fields[0], out int year)
                && TryParseInt(fields[1], out int month)
                && TryParseInt(fields[2], out int day)
                && year is >= 1 and <= 9999
                && month is >= 1 and <= 12
                && day >= 1 && day <= DateTime.DaysInMonth(year, month))
                return new DateTime(year, month, day);
            ReportBadText(DailyRewardDayKey, text, "1 January 1990");
            return NeverCollected;
        }
    }

    /// <summary>Index of the last collected reward day; -1 when never collected or when the stored text has no readable progress.</summary>
    public static int DailyRewardProgress
    {
        get
        {
            string text = PlayerPrefs.GetString(DailyRewardDayKey, DefaultDailyRewardProgress);
            string[] fields = text.Split(':');
            if (fields.Length >= 4 && TryParseInt(fields[3], out int progress))
                return progress;
            ReportBadText(DailyRewardDayKey, text, "progress -1");
            return -1;
        }
    }

    /// <summary>
    /// The player's quick-play level, 0-based. A stored level below 0 (an edited or damaged save) reads as 0 and is
    /// logged once; the stored value stays as it is until the next level is written.
    /// </summary>
    public static int QuickPlayLevel
    {
        get
        {
            int level = PlayerPrefs.GetInt(QuickPlayLevelKey, 0);
            if (level >= 0) return level;
            if (reportedNegativeLevel != level)
            {
                reportedNegativeLevel = level;
                Log.Warning($"Saved value \"{QuickPlayLevelKey}\" = {level} is below 0; using level 0");
            }
            return 0;
        }
        set => PlayerPrefs.SetInt(QuickPlayLevelKey, value);
    }

    /// <summary>The map group played last; -1 before the first match.</summary>
    public static int LastPlayedGroup
    {
        get => PlayerPrefs.GetInt(LastPlayedGroupKey, -1);
        set => PlayerPrefs.SetInt(LastPlayedGroupKey, value);
    }

    public static string WeaponKey(int id) => WeaponKeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    public static string OutfitKey(int id) => OutfitKeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Upgrade level of a weapon; -1 when not owned.</summary>
    public static int GetWeaponLevel(int id) => PlayerPrefs.GetInt(WeaponKey(id), NotOwned);

    public static void SetWeaponLevel(int id, int level) => PlayerPrefs.SetInt(WeaponKey(id), level);

    /// <summary>0 or more when the outfit is owned; -1 when not.</summary>
    public static int GetOutfitLevel(int id) => PlayerPrefs.GetInt(OutfitKey(id), NotOwned);

    public static void SetOutfitLevel(int id, int level) => PlayerPrefs.SetInt(OutfitKey(id), level);

    /// <summary>Marks the default outfit as owned; the game scene does this every time it starts.</summary>
    public static void OwnDefaultOutfit() => PlayerPrefs.SetInt(DefaultOutfitKey, 0);

    /// <summary>Makes <paramref name="weaponID"/> the starting weapon if the player owns it; -1 clears the choice.</summary>
    public static void UseWeapon(int weaponID)
    {
        if (weaponID != -1 && GetWeaponLevel(weaponID) < 0)
            return;
        UsingWeapon = weaponID;
    }

    public static void StopUseWeapon() => UsingWeapon = -1;

    /// <summary>Records the local date <paramref name="today"/> and the index of the reward day just collected, as "year:month:day:progress".</summary>
    public static void SaveRewardProgress(int saveProg, DateTime today)
    {
        string text = string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}:{3}", today.Year, today.Month, today.Day, saveProg);
        Log.Info(text);
        PlayerPrefs.SetString(DailyRewardDayKey, text);
    }

    /// <summary>
    /// Writes the store to the disk now, for a change a crash must not undo (coins paid for an item, a reward taken):
    /// the store's batched save could otherwise lose the last second. A failed write is logged and stays pending, so
    /// the store's own retry still saves it.
    /// </summary>
    public static void SaveNow(string what)
    {
        try
        {
            PlayerPrefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save {what} to the disk yet ({e.Message}); it stays pending and is retried");
        }
    }

    public static string getKeyAdventure(int id) => AdventureKeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Best stars per level of an adventure, -1 for levels not played. A field that is not a number reads as -1
    /// (logged once); an empty text reads as the default eight unplayed levels.
    /// </summary>
    public static int[] GetAdventureStars(int adventureID)
    {
        string key = getKeyAdventure(adventureID);
        string text = PlayerPrefs.GetString(key, DefaultAdventureStars);
        if (string.IsNullOrWhiteSpace(text))
        {
            ReportBadText(key, text, DefaultAdventureStars);
            text = DefaultAdventureStars;
        }

        string[] fields = text.Split(':');
        var stars = new int[fields.Length];
        bool bad = false;
        for (int i = 0; i < fields.Length; i++)
        {
            if (!TryParseInt(fields[i], out stars[i]))
            {
                stars[i] = -1;
                bad = true;
            }
        }
        if (bad)
            ReportBadText(key, text, "-1 for the unreadable levels");
        return stars;
    }

    /// <summary>Total stars of an adventure; unplayed levels count 0.</summary>
    public static int GetAdventureStarCount(int adventureID)
    {
        int sum = 0;
        foreach (int s in GetAdventureStars(adventureID))
            sum += Math.Max(0, s);
        return sum;
    }

    /// <summary>
    /// Keeps the better of the stored and the new star count for one level and rewrites the adventure's text
    /// (also when nothing changed). A level beyond the stored list extends it with unplayed levels.
    /// </summary>
    public static void SetLevelStar(int adventureID, int levelID, int newStar)
    {
        if (levelID < 0)
        {
            Log.Error($"SetLevelStar: level {levelID} of adventure {adventureID} does not exist");
            return;
        }
        int[] stars = GetAdventureStars(adventureID);
        if (levelID >= stars.Length)
        {
            int old = stars.Length;
            Array.Resize(ref stars, levelID + 1);
            Array.Fill(stars, -1, old, stars.Length - old);
        }
        if (newStar > stars[levelID])
            stars[levelID] = newStar;
        PlayerPrefs.SetString(getKeyAdventure(adventureID), string.Join(':', stars.Select(s => s.ToString(CultureInfo.InvariantCulture))));
    }

    private static bool GetFlag(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue) == 1;

    private static void SetFlag(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value);

    private static void ReportBadText(string key, string text, string fallback)
    {
        if (reportedBadTexts.Add(key + "\n" + text))
            Log.Warning($"Saved value \"{key}\" = \"{text}\" cannot be read; using {fallback}");
    }
}
