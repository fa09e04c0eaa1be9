/*
 * Keeps the score of a quick-play match and picks its maps, scaling the point target and health
 * from the saved level. The constructor sorts the map pool into groups; ResetSessionData must run
 * before a match to shuffle them and pick the first map, and NextMap then moves on. Kills feed
 * CurrentLevelPoint, which IsCompleted compares with the target.
 */
using Ragline.Engine.Core;
using Ragline.Progress;

namespace Ragline.Session;

/// <summary>The rules of one quick-play match: point targets, rewards, health and damage by level, and the map rotation.</summary>
public sealed class QuickplayMode
{
    public sealed record LevelData(int groupID, int levelID);

    public float startPoint = 100f;
    public float killReward = 100f;
    public float assistReward = 40f;
    public float enemyBaseHP = 80f;
    public float playerBaseHP = 120f;
    public float stickmanBaseDamage = 15f;
    public float currentLevelPoint;
    public int currentMapID;
    public int mapCount;
    public List<int> playingGroup = new();
    public List<LevelData> levelByGroup = new();

    public event Action<float, float>? OnLevelPointChange;

    public QuickplayMode(IReadOnlyList<MapTemplate> pool)
    {
        foreach (var map in pool)
        {
            // A group enters the rotation once however many maps it has, so extra maps add variety
            // within its turn, not more turns.
            if (!playingGroup.Contains(map.backgroundID)) playingGroup.Add(map.backgroundID);
            levelByGroup.Add(new LevelData(map.backgroundID, map.id));
        }
    }

    /// <summary>The saved quick-play level, 0-based (never below 0, see <see cref="PersistenData.QuickPlayLevel"/>).</summary>
    public int Level
    {
        get => PersistenData.QuickPlayLevel;
        set => PersistenData.QuickPlayLevel = value;
    }

    public int LastPlayedGroup
    {
        get => PersistenData.LastPlayedGroup;
        set => PersistenData.LastPlayedGroup = value;
    }

    public float CurrentLevelPoint
    {
        get => currentLevelPoint;
        set
        {
            currentLevelPoint = value;
            OnLevelPointChange?.Invoke(value, GetLevelTarget());
        }
    }

    public float GetLevelTarget() => startPoint * MathF.Pow(1.05f, Level);

    /// <summary>
    /// The target follows the saved level at once: 100 points complete level 0, but after Level
    /// becomes 1 the target is 105 and this turns false.
    /// </summary>
    public bool IsCompleted() => GetLevelTarget() <= currentLevelPoint;

    public void EnemyDie(bool kill) => CurrentLevelPoint = currentLevelPoint + (kill ? killReward : assistReward);

    public float GetPlayerHealth() => playerBaseHP * MathF.Pow(1.01f, Level);

    public float GetLevelEnemyHealth() => enemyBaseHP * MathF.Pow(1.01f, Level);

    public float GetStickmanBaseHandDamage() => stickmanBaseDamage;

    public float GetChanceToPickWeapon() => Level * 0.5f;

    public int GetPickUpWeaponLevel() => (int)MathF.Round(Level * 0.2f, MidpointRounding.ToEven);

    public void ResetSessionData()
    {
        // Sets the field, not the property, so OnLevelPointChange is not raised by a reset.
        currentLevelPoint = 0f;
        // Fisher-Yates with the game's random source
        for (int i = playingGroup.Count - 1; i > 0; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (playingGroup[i], playingGroup[j]) = (playingGroup[j], playingGroup[i]);
        }
        // Keeps a new session from opening with the group played last, when there is another. With
        // 3 played last, [3, 1, 2] becomes [1, 2, 3]; GetNextMap then plays 1 and leaves [2, 3,
        // 1].
        if (playingGroup.Count > 0 && playingGroup[0] == LastPlayedGroup)
        {
            int first = playingGroup[0];
            playingGroup.RemoveAt(0);
            playingGroup.Add(first);
        }
        currentMapID = GetNextMap();
        mapCount = 0;
    }

    public int GetNextMap()
    {
        // An empty pool gives -1 and leaves the saved last group untouched.
        if (playingGroup.Count == 0) return -1;
        int group = playingGroup[0];
        LastPlayedGroup = group;
        playingGroup.RemoveAt(0);
        playingGroup.Add(group);
        var ids = new List<int>();
        foreach (var ld in levelByGroup)
        {
            if (ld.groupID == group) ids.Add(ld.levelID);
        }
        return ids[GameRandom.Range(0, ids.Count)];
    }

    public void NextMap()
    {
        mapCount += 1;
        currentMapID = GetNextMap();
    }
}
