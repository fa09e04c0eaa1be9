/*
 * Checks the quick play rules without a scene: the formulas that depend on the level, the points
 * for kills and assists, and the choice of the next map. Each test builds a QuickplayMode from id
 * and group pairs and drives it directly, calling ResetSessionData to begin a match and NextMap
 * for each further wave. Preferences go to a store in memory for the length of a test.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Session;

namespace Ragline.Tests.Session;

public sealed class QuickplayModeTests : IDisposable
{
    /// <summary>
    /// PlayerPrefs is static, so the store that was in use is kept here and put back by Dispose;
    /// otherwise the test's values would leak into later tests.
    /// </summary>
    private readonly IPrefsStore previous = PlayerPrefs.Use(new MemoryPrefsStore());

    public void Dispose() => PlayerPrefs.Use(previous);

    private static MapTemplate Map(int id, int group) => new(id, group, "m" + id, new Prefab("m" + id, () => new GameObject("m")));

    private static QuickplayMode Mode(params (int id, int group)[] maps) => new(maps.Select(m => Map(m.id, m.group)).ToArray());

    [Theory]
    [InlineData(0, 100f, 120f, 80f, 0f, 0)]
    [InlineData(10, 162.889f, 132.555f, 88.370f, 5f, 2)]
    [InlineData(12, 179.586f, 135.219f, 90.146f, 6f, 2)]
    [InlineData(13, 188.565f, 136.571f, 91.047f, 6.5f, 3)]
    public void Level_formulas(int level, float target, float playerHp, float enemyHp, float chance, int weaponLevel)
    {
        var q = Mode((0, 0));
        q.Level = level;
        // The rows fit compound growth: 5% per level for the target (100 × 1.05^10 = 162.889) and
        // 1% for both healths (120 × 1.01^10 = 132.555).
        Assert.Equal(target, q.GetLevelTarget(), 0.01);
        Assert.Equal(playerHp, q.GetPlayerHealth(), 0.01);
        Assert.Equal(enemyHp, q.GetLevelEnemyHealth(), 0.01);
        Assert.Equal(chance, q.GetChanceToPickWeapon(), 0.0001);
        // Levels 12 and 13 sit on either side of a step: 12 / 5 = 2.4 gives 2, and 13 / 5 = 2.6
        // gives 3.
        Assert.Equal(weaponLevel, q.GetPickUpWeaponLevel());
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(200, 100f)]
    public void The_armed_chance_runs_from_never_to_always(int level, float chance)
    {
        var q = Mode((0, 0));
        q.Level = level;
        Assert.Equal(chance, q.GetChanceToPickWeapon());
    }

    [Fact]
    public void One_kill_completes_level_zero_but_two_assists_do_not()
    {
        var q = Mode((0, 0));
        var events = new List<(float, float)>();
        q.OnLevelPointChange += (c, t) => events.Add((c, t));
        q.EnemyDie(false);
        q.EnemyDie(false);
        Assert.False(q.IsCompleted());
        Assert.Equal(80f, q.currentLevelPoint);
        q.EnemyDie(true);
        Assert.True(q.IsCompleted());
        // Each event carries the running total and the target: two assists add 40 each, then the
        // kill adds 100.
        Assert.Equal(new[] { (40f, 100f), (80f, 100f), (180f, 100f) }, events);
    }

    [Fact]
    public void Level_ten_needs_two_kills()
    {
        var q = Mode((0, 0));
        // The target is about 162.9 here, so one kill with 100 points falls short and two with 200
        // pass it.
        q.Level = 10;
        q.EnemyDie(true);
        Assert.False(q.IsCompleted());
        q.EnemyDie(true);
        Assert.True(q.IsCompleted());
    }

    [Fact]
    public void Groups_are_visited_round_robin_and_a_new_match_avoids_the_last_group()
    {
        GameRandom.Seed(3);
        var q = Mode((0, 0), (1, 0), (2, 1), (3, 2), (4, 2));
        Assert.Equal(new[] { 0, 1, 2 }, q.playingGroup);
        for (int match = 0; match < 20; match++)
        {
            // Read before the reset, since ResetSessionData picks a new group and overwrites it.
            int last = q.LastPlayedGroup;
            q.ResetSessionData();
            int first = q.LastPlayedGroup;
            Assert.NotEqual(last, first);
            Assert.Equal(0, q.mapCount);
            Assert.Equal(0f, q.currentLevelPoint);
            var seen = new List<int> { first };
            for (int wave = 0; wave < 2; wave++)
            {
                q.NextMap();
                seen.Add(q.LastPlayedGroup);
            }
            // The opening map and two further waves must cover all three groups, with no group
            // repeated.
            Assert.Equal(3, seen.Distinct().Count());
            Assert.Equal(2, q.mapCount);
            Assert.Contains(q.currentMapID, q.levelByGroup.Where(l => l.groupID == q.LastPlayedGroup).Select(l => l.levelID));
        }
    }

    [Fact]
    public void A_single_group_keeps_serving_its_own_maps()
    {
        GameRandom.Seed(1);
        // With one group there is no other to switch to, so the rule of avoiding the last group
        // has to give way.
        var q = Mode((5, 3), (6, 3));
        q.ResetSessionData();
        for (int i = 0; i < 10; i++)
        {
            Assert.Contains(q.currentMapID, new[] { 5, 6 });
            Assert.Equal(3, q.LastPlayedGroup);
            q.NextMap();
        }
    }
}
