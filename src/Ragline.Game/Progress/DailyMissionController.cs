using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Engine.UI;

namespace Ragline.Progress;

/// <summary>
/// The daily missions: at scene start, on a calendar day later than "MissionDay", one fresh mission per slot, each
/// of a different type; otherwise the stored ones. Gameplay reports progress by type as it happens; a finished
/// mission pays its reward once, and the menu's marker (<see cref="tweener"/>) pulses while one waits to be taken.
/// <para>
/// The day is checked only at scene start. A clock set back (a date before "MissionDay") keeps the current
/// missions and their progress; a "MissionDay" that cannot be read counts as 1 January 1970, so the day starts afresh.
/// Progress is written to the store as it comes, but for the run distance: that comes every frame in bits of about
/// a hundredth of a unit, and writing each bit would keep the store changed every frame (so its background writer
/// would copy and serialise the whole table every second of play). The distance is counted here and stored once it
/// makes a whole unit, or after <see cref="RunStoreSeconds"/>, or when the game pauses, quits, loses focus or this
/// object goes away. Targets are whole units, so a run mission still finishes on the frame its target is reached.
/// </para>
/// </summary>
public sealed class DailyMissionController : MonoBehaviour
{
    public const string MissionDayKey = "MissionDay";
    public const string DefaultMissionDay = "1:1:1970";
    public const int MissionTypeCount = 7;

    private static readonly DateTime NeverGenerated = new(1970, 1, 1);

    /// <summary>Today's missions, one per slot; the length is the number a day (at most one per type).</summary>
    public Mission[] todayMissions = new Mission[3];

    /// <summary>The menu's marker of a reward waiting; its object is shown and the tween played while there is one.</summary>
    public UITweener? tweener;

    /// <summary>The calendar the day is taken from; the session gives its own.</summary>
    public CalendarClock clock = new();

    /// <summary>The longest run distance waits in memory before it is stored: what a kill -9 may lose of it, next to the store's own second.</summary>
    public const float RunStoreSeconds = 1f;

    private readonly float[] progress = new float[MissionTypeCount];
    private string? reportedBadDay;

    // run distance reported but not yet in the store, and the unscaled seconds it has waited
    private float unstoredRun;
    private float sinceRunStored;

    /// <summary>Progress reported in this session by type, whether or not a mission of that type runs today (tests and diagnostics).</summary>
    public float ProgressOf(MissionType type) => (int)type is >= 0 and < MissionTypeCount ? progress[(int)type] : 0f;

    /// <summary>The local date the current missions were made for, stored as "day:month:year".</summary>
    public DateTime MissionDay
    {
        get
        {
            string text = PlayerPrefs.GetString(MissionDayKey, DefaultMissionDay);
            string[] f = text.Split(':');
            if (f.Length == 3
                && int.TryParse(f[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int day)
                && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int month)
                && int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int year)
                && year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month))
                return new DateTime(year, month, day);
            if (reportedBadDay != text)
            {
                reportedBadDay = text;
                Log.Warning($"Saved value \"{MissionDayKey}\" = \"{text}\" cannot be read; using 1 January 1970 (today's missions start afresh)");
            }
            return NeverGenerated;
        }
        set => PlayerPrefs.SetString(MissionDayKey, string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}", value.Day, value.Month, value.Year));
    }

    protected override void Start() => StartDay();

    /// <summary>Makes today's missions, or loads the stored ones when they were made today (or the clock went back).</summary>
    public void StartDay()
    {
        if (todayMissions.Length > MissionTypeCount)
        {
            Log.Error($"DailyMissionController: {todayMissions.Length} missions a day, but there are only {MissionTypeCount} types; keeping {MissionTypeCount}");
            todayMissions = new Mission[MissionTypeCount];
        }
        DateTime today = clock.Today;
        if (today > MissionDay)
        {
            MissionDay = today;
            var pool = new List<MissionType>(MissionTypeCount);
            for (int t = 0; t < MissionTypeCount; t++) pool.Add((MissionType)t);
            for (int i = 0; i < todayMissions.Length; i++)
            {
                int pick = GameRandom.Range(0, pool.Count);
                todayMissions[i] = new Mission(i, pool[pick]);
                pool.RemoveAt(pick);
            }
        }
        else
        {
            for (int i = 0; i < todayMissions.Length; i++) todayMissions[i] = new Mission(i);
        }
    }

    /// <summary>Adds to the first unfinished mission of <paramref name="type"/>; a finished one takes no more (the last report may pass the target).</summary>
    public void AddMissionProgress(MissionType type, float amount)
    {
        if ((int)type is >= 0 and < MissionTypeCount) progress[(int)type] += amount;
        var m = FirstOpen(type);
        if (m == null) return;
        if (type != MissionType.Run)
        {
            m.CurrentProgress += amount;
            return;
        }
        float stored = m.CurrentProgress;
        unstoredRun += amount;
        if (MathF.Floor(stored + unstoredRun) > MathF.Floor(stored)) StoreRun();
    }

    /// <summary>Puts the run distance counted in memory into the store (the first unfinished run mission's progress).</summary>
    public void StoreRun()
    {
        sinceRunStored = 0f;
        if (unstoredRun == 0f) return;
        var m = FirstOpen(MissionType.Run);
        if (m != null) m.CurrentProgress += unstoredRun;
        unstoredRun = 0f;
    }

    private Mission? FirstOpen(MissionType type)
    {
        foreach (var m in todayMissions)
        {
            if (m != null && m.type == type && !m.IsDone) return m;
        }
        return null;
    }

    protected override void Update()
    {
        if (unstoredRun == 0f) return;
        sinceRunStored += Time.unscaledDeltaTime;
        if (sinceRunStored >= RunStoreSeconds) StoreRun();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StoreRun();
    }

    protected override void OnApplicationQuit() => StoreRun();

    protected override void OnDisable() => StoreRun();

    /// <summary>Pays slot <paramref name="id"/>'s reward; false (and nothing paid) when it was already taken or is not finished.</summary>
    public bool CollectPrize(int id)
    {
        if (id < 0 || id >= todayMissions.Length || todayMissions[id] == null) return false;
        StoreRun();
        var m = todayMissions[id];
        if (m.Collected) return false;
        // only a finished mission can be taken: the screen offers no button otherwise, and marking one collected needs it done
        if (!m.IsDone) return false;
        PersistenData.AddCoins(m.Reward);
        m.Collected = true;
        PersistenData.SaveNow("a mission reward");
        CheckMissions();
        return true;
    }

    /// <summary>Shows and plays the menu's marker while a finished mission waits to be collected; hides it otherwise.</summary>
    public void CheckMissions()
    {
        if (todayMissions.Length == 0 || tweener == null) return;
        StoreRun();
        foreach (var m in todayMissions)
        {
            if (m == null || !m.IsDone || m.Collected) continue;
            tweener.gameObject.SetActive(true);
            tweener.PlayForward();
            return;
        }
        tweener.gameObject.SetActive(false);
    }
}
