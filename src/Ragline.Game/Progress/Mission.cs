using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Engine.UI;

namespace Ragline.Progress;

/// <summary>
/// One daily mission slot, as the preference store holds it: progress, target, type and whether its reward was
/// taken, under keys that end in the slot number. Everything but the slot and the type is read from and written to
/// the store on every access, so the slot survives a restart within the day.
/// </summary>
public sealed class Mission
{
    public const string ProgressKeyPrefix = "DailyMissionProgress";
    public const string AmountKeyPrefix = "DailyMissionAmount";
    public const string TypeKeyPrefix = "DailyMissionType";
    public const string CollectKeyPrefix = "DailyMissionCollect";

    /// <summary>
    /// Per type (by its number): the description, the target's range (a whole number from Min to Max, both
    /// included, times Step) and the coins paid per unit of target. Rewards therefore run from Kill 900–1450 to
    /// PickUpWeapon 450–900; a 7000-damage mission pays 840.
    /// </summary>
    private static readonly (string format, int min, int max, int step, double factor)[] Kinds =
    {
        ("Kill {0} enemies", 18, 29, 1, 50),
        ("Shoot {0} bullets", 4, 6, 100, 1.5),
        ("Completed {0} levels", 5, 11, 1, 150),
        ("Deal {0} damage", 6, 9, 1000, 0.12),
        ("Move {0} units", 18, 29, 100, 0.5),
        ("Pickup {0} weapons", 15, 30, 1, 30),
        ("Perform {0} headshots", 30, 59, 1, 25),
    };

    public readonly int missionOrder;
    public MissionType type;

    // built once: the run distance is reported every frame, and its slot's keys are read each time
    private readonly string progressKey, amountKey, typeKey, collectKey;

    /// <summary>A fresh mission of <paramref name="type"/> in slot <paramref name="missionOrder"/>: no progress, a new target, not collected.</summary>
    public Mission(int missionOrder, MissionType type)
        : this(missionOrder, true)
    {
        this.type = type;
        CurrentProgress = 0f;
        IntType = (int)type;
        if (TryKind(type, out var kind))
            Amount = GameRandom.Range(kind.min, kind.max + 1) * kind.step;
        Collected = false;
    }

    /// <summary>The mission stored in slot <paramref name="missionOrder"/>.</summary>
    public Mission(int missionOrder)
        : this(missionOrder, true)
    {
        type = (MissionType)IntType;
    }

    private Mission(int missionOrder, bool _)
    {
        this.missionOrder = missionOrder;
        string slot = missionOrder.ToString(CultureInfo.InvariantCulture);
        progressKey = ProgressKeyPrefix + slot;
        amountKey = AmountKeyPrefix + slot;
        typeKey = TypeKeyPrefix + slot;
        collectKey = CollectKeyPrefix + slot;
    }

    public string PrefKeyProgress => progressKey;

    public string PrefKeyAmount => amountKey;

    public string PrefKeyType => typeKey;

    public string PrefKeyCollect => collectKey;

    public float CurrentProgress
    {
        get => PlayerPrefs.GetFloat(PrefKeyProgress, 0f);
        set => PlayerPrefs.SetFloat(PrefKeyProgress, value);
    }

    /// <summary>The target.</summary>
    public float Amount
    {
        get => PlayerPrefs.GetFloat(PrefKeyAmount, 0f);
        set => PlayerPrefs.SetFloat(PrefKeyAmount, value);
    }

    public int IntType
    {
        get => PlayerPrefs.GetInt(PrefKeyType, 0);
        set => PlayerPrefs.SetInt(PrefKeyType, value);
    }

    public bool IsDone => Amount <= CurrentProgress;

    /// <summary>True once the reward was taken. Only a finished mission can be marked collected; clearing always works.</summary>
    public bool Collected
    {
        get => PlayerPrefs.GetInt(PrefKeyCollect, 0) == 1;
        set
        {
            if (!value) PlayerPrefs.SetInt(PrefKeyCollect, 0);
            else if (IsDone) PlayerPrefs.SetInt(PrefKeyCollect, 1);
        }
    }

    /// <summary>What to do, with the target as a whole number; empty for a type this game does not know.</summary>
    public string Description
    {
        get
        {
            if (!TryKind(type, out var kind)) return "";
            double target = Math.Round(Amount, MidpointRounding.ToEven);
            string amount = target.ToString("0", CultureInfo.InvariantCulture);
            // the table's text for the type, or the English above where a game runs without the table
            string key = "mission." + (int)type;
            return Strings.Table.Lookup(StringTable.EnglishCode, key) != null ? Strings.Format(key, amount) : string.Format(CultureInfo.InvariantCulture, kind.format, amount);
        }
    }

    /// <summary>Coins for finishing it: the target × the type's factor, to the nearest coin with halves to the even neighbour.</summary>
    public int Reward => TryKind(type, out var kind) ? (int)Math.Round(Amount * kind.factor, MidpointRounding.ToEven) : 0;

    private static bool TryKind(MissionType type, out (string format, int min, int max, int step, double factor) kind)
    {
        int i = (int)type;
        if (i >= 0 && i < Kinds.Length)
        {
            kind = Kinds[i];
            return true;
        }
        kind = default;
        return false;
    }
}
