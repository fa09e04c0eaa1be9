using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Progress;

/// <summary>
/// Every saved value of the player, read from and written to the preference store on each access (nothing is
/// cached, so a value one screen writes is seen at once by every other). The keys, types, defaults and text
/// formats here are the save format: changing any of them loses the players' progress.
/// Values that no play can reach are mended where they are read and where they are written, and each mend is
/// logged once: coins stay within 0..<see cref="MaxCoins"/> (adding saturates there), lives never go below 0, the
/// quick-play level stays within 0..<see cref="MaxQuickPlayLevel"/>, and an equipped outfit or starting weapon
/// that does not exist (or is not owned) reads as the default. Callers still check affordability before they subtract.
/// </summary>
public static class PersistenData
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly HashSet<string> reportedBadTexts = new(StringComparer.Ordinal);
        public Action<int>? OnCoinChange;
        public Action<int>? OnLanguageChange;
        public Action<int>? OnLifeChange;
        public Action<bool>? OnMusicChange;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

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

    /// <summary>
    /// The most coins a player can hold: nine digits fit the coin display, and it leaves room below
    /// <see cref="int.MaxValue"/> so that a caller's plain <c>Coin += reward</c> of any real reward cannot wrap around.
    /// </summary>
    public const int MaxCoins = 999_999_999;

    /// <summary>
    /// The highest quick-play level. Targets grow by 5 % and health by 1 % per level, so far beyond this the numbers
    /// leave the range of a float (1.05^1820 is infinite) and a match could be neither won nor lost.
    /// </summary>
    public const int MaxQuickPlayLevel = 999;

    /// <summary>
    /// The highest weapon upgrade level. Upgrades cost 1.25^level times the price, so even the cheapest weapon's
    /// next upgrade passes <see cref="MaxCoins"/> near level 70; far beyond, damage and rate of fire grow without bound.
    /// </summary>
    public const int MaxWeaponLevel = 99;

    private static readonly DateTime NeverCollected = new(1990, 1, 1);

    /// <summary>Texts already reported as unreadable, so a screen that reads every frame logs them once.</summary>

    /// <summary>After every write of <see cref="Coin"/>, with the value written (also when unchanged).</summary>
    public static event Action<int>? OnCoinChange { add => S.OnCoinChange += value; remove => S.OnCoinChange -= value; }

    /// <summary>After every write of <see cref="Language"/>.</summary>
    public static event Action<int>? OnLanguageChange { add => S.OnLanguageChange += value; remove => S.OnLanguageChange -= value; }

    /// <summary>After every write of <see cref="Life"/>.</summary>
    public static event Action<int>? OnLifeChange { add => S.OnLifeChange += value; remove => S.OnLifeChange -= value; }

    /// <summary>After every write of <see cref="Music"/>.</summary>
    public static event Action<bool>? OnMusicChange { add => S.OnMusicChange += value; remove => S.OnMusicChange -= value; }

    /// <summary>How many handlers each saved-data event holds: a screen or player that outlived its object shows up here.</summary>
    internal static (int coin, int language, int life, int music) HandlerCounts() =>
        (Count(S.OnCoinChange), Count(S.OnLanguageChange), Count(S.OnLifeChange), Count(S.OnMusicChange));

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
            S.OnMusicChange?.Invoke(value);
        }
    }

    /// <summary>Index into the options screen's language list.</summary>
    public static int Language
    {
        get => PlayerPrefs.GetInt(LanguageKey, 0);
        set
        {
            PlayerPrefs.SetInt(LanguageKey, value);
            S.OnLanguageChange?.Invoke(value);
        }
    }

    public static bool TutorialCompleted
    {
        get => GetFlag(TutorialCompletedKey, 0);
        set => SetFlag(TutorialCompletedKey, value);
    }

    /// <summary>The player's coins, 0..<see cref="MaxCoins"/>; a value outside is mended (and logged) on read and on write.</summary>
    public static int Coin
    {
        get => Mend(CoinKey, PlayerPrefs.GetInt(CoinKey, 0), 0, MaxCoins);
        set
        {
            value = Mend(CoinKey, value, 0, MaxCoins);
            PlayerPrefs.SetInt(CoinKey, value);
            S.OnCoinChange?.Invoke(value);
        }
    }

    /// <summary>Adds (or with a negative amount takes) coins, stopping at 0 and at <see cref="MaxCoins"/> rather than wrapping.</summary>
    public static void AddCoins(int amount) => Coin = (int)Math.Clamp((long)Coin + amount, 0, MaxCoins);

    /// <summary>Lives, never below 0.</summary>
    public static int Life
    {
        get => Mend(LifeKey, PlayerPrefs.GetInt(LifeKey, DefaultLife), 0, int.MaxValue);
        set
        {
            value = Mend(LifeKey, value, 0, int.MaxValue);
            PlayerPrefs.SetInt(LifeKey, value);
            S.OnLifeChange?.Invoke(value);
        }
    }

    /// <summary>Days on which the daily gift was offered.</summary>
    public static int DailyEventLog
    {
        get => PlayerPrefs.GetInt(DailyEventLogKey, 0);
        set => PlayerPrefs.SetInt(DailyEventLogKey, value);
    }

    /// <summary>Id of the equipped outfit; an id below 0, or beyond the catalogue once it is loaded, reads as outfit 0 (logged once).</summary>
    public static int UsingOutfit
    {
        get
        {
            int id = PlayerPrefs.GetInt(UsingOutfitKey, 0);
            if (id == 0 || (id > 0 && (!Storage.IsLoaded || id < Storage.instance.outfits.Count))) return id;
            ReportMended(UsingOutfitKey, id, "no such outfit; using outfit 0");
            return 0;
        }
        set => PlayerPrefs.SetInt(UsingOutfitKey, value);
    }

    /// <summary>
    /// Id of the weapon the player starts a match with; -1 for none. A stored id that is not a weapon of the loaded
    /// catalogue (below 0, or beyond its weapons) reads as -1 (logged once).
    /// </summary>
    public static int UsingWeapon
    {
        get
        {
            int id = PlayerPrefs.GetInt(UsingWeaponKey, -1);
            if (id == -1 || (id >= 0 && (!Storage.IsLoaded || id < Storage.instance.weapons.Count))) return id;
            ReportMended(UsingWeaponKey, id, "no such weapon; starting without one");
            return -1;
        }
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
    /// The player's quick-play level, 0-based, within 0..<see cref="MaxQuickPlayLevel"/>. A stored level outside (an
    /// edited or damaged save) reads as the nearest bound and is logged once; writing stores the bounded level.
    /// </summary>
    public static int QuickPlayLevel
    {
        get => Mend(QuickPlayLevelKey, PlayerPrefs.GetInt(QuickPlayLevelKey, 0), 0, MaxQuickPlayLevel);
        set => PlayerPrefs.SetInt(QuickPlayLevelKey, Mend(QuickPlayLevelKey, value, 0, MaxQuickPlayLevel));
    }

    /// <summary>The map group played last; -1 before the first match.</summary>
    public static int LastPlayedGroup
    {
        get => PlayerPrefs.GetInt(LastPlayedGroupKey, -1);
        set => PlayerPrefs.SetInt(LastPlayedGroupKey, value);
    }

    public static string WeaponKey(int id) => WeaponKeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    public static string OutfitKey(int id) => OutfitKeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Upgrade level of a weapon, -1 when not owned; a stored level outside -1..<see cref="MaxWeaponLevel"/> is mended and logged.</summary>
    public static int GetWeaponLevel(int id) => Mend(WeaponKey(id), PlayerPrefs.GetInt(WeaponKey(id), NotOwned), NotOwned, MaxWeaponLevel);

    public static void SetWeaponLevel(int id, int level) => PlayerPrefs.SetInt(WeaponKey(id), Mend(WeaponKey(id), level, NotOwned, MaxWeaponLevel));

    /// <summary>0 or more when the outfit is owned; -1 when not (a stored level below -1 reads as -1).</summary>
    public static int GetOutfitLevel(int id) => Mend(OutfitKey(id), PlayerPrefs.GetInt(OutfitKey(id), NotOwned), NotOwned, int.MaxValue);

    public static void SetOutfitLevel(int id, int level) => PlayerPrefs.SetInt(OutfitKey(id), Mend(OutfitKey(id), level, NotOwned, int.MaxValue));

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
    /// Starts writing the store to the disk now, for a change a crash must not undo (coins paid for an item, a reward
    /// taken): the store's batched save waits up to a second first. The file store writes in the background, so the
    /// press does not wait for the disk; a failed write is logged and stays pending, and the store's own retry still
    /// saves it.
    /// </summary>
    public static void SaveNow(string what)
    {
        try
        {
            PlayerPrefs.SaveSoon();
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

    /// <summary><paramref name="value"/> brought within <paramref name="min"/>..<paramref name="max"/>; a value outside is logged once by its key.</summary>
    internal static int Mend(string key, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int mended = Math.Clamp(value, min, max);
        ReportMended(key, value, $"outside {min}..{max}; using {mended}");
        return mended;
    }

    private static void ReportMended(string key, int value, string what)
    {
        if (S.reportedBadTexts.Add(key + "\n#" + value.ToString(CultureInfo.InvariantCulture)))
            Log.Warning($"Saved value \"{key}\" = {value.ToString(CultureInfo.InvariantCulture)} is {what}");
    }

    private static void ReportBadText(string key, string text, string fallback)
    {
        if (S.reportedBadTexts.Add(key + "\n" + text))
            Log.Warning($"Saved value \"{key}\" = \"{Log.Quote(text)}\" cannot be read; using {fallback}");
    }
}
