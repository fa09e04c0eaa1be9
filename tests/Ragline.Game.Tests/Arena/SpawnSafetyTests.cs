using Ragline.Arena;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Session;
using Ragline.Tests.Session;

namespace Ragline.Tests.Arena;

/// <summary>
/// A player's first moves from a spawn point must not kill them. From each spawn of each map, with the opponents
/// standing still: a few steps either way as the fight starts leave the player alive three seconds in; and the walk
/// towards the middle, where the fight is, never drops the player to their death through a platform that gave way
/// under them (a pit they can see is theirs to jump; a bridge that falls from under the first steps is a trap).
/// </summary>
public sealed class SpawnSafetyTests : MatchFixture
{
    /// <summary>A few steps: held this long, the walk covers about two and a half units with what the body carries on.</summary>
    private const float StepsSeconds = 0.5f;

    /// <summary>The walk towards the fight: about eight units, past the spawn's own ledge onto whatever comes next.</summary>
    private const float TowardsFightSeconds = 1.5f;

    public static TheoryData<int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var m in MapLoader.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "maps")))
        {
            for (int spawn = 0; spawn < m.spawnPoints.Count; spawn++)
            {
                data.Add(m.id, spawn, -1);
                data.Add(m.id, spawn, 1);
            }
        }
        return data;
    }

    public static TheoryData<int, int> Spawns()
    {
        var data = new TheoryData<int, int>();
        foreach (var m in MapLoader.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "maps")))
        {
            for (int spawn = 0; spawn < m.spawnPoints.Count; spawn++)
            {
                if (MathF.Abs(m.spawnPoints[spawn].z) > 0.5f) data.Add(m.id, spawn);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_few_steps_either_way_from_a_spawn_point_are_not_a_death(int mapId, int spawn, int screenDirection)
    {
        var at = StandPlayerOn(mapId, spawn);
        Walk(screenDirection, StepsSeconds, total: 3f);
        Assert.True(Player.isAlive, $"map {mapId}, spawn {spawn} at {at}: walking {(screenDirection > 0 ? "right" : "left")} for {StepsSeconds} s killed the player (torso at {Player.mainRig.position})");
    }

    [Theory]
    [MemberData(nameof(Spawns))]
    public void The_walk_from_a_spawn_point_towards_the_fight_never_falls_through_a_platform_that_gives_way(int mapId, int spawn)
    {
        var at = StandPlayerOn(mapId, spawn);
        var platforms = EngineObject.FindObjectsOfType<UnstablePlatf>();
        var names = platforms.Select(p => p.gameObject.name).ToArray();
        // screen right is world −z: from the left half (z > 0) the middle is to the right
        Walk(at.Z > 0f ? 1 : -1, TowardsFightSeconds, total: 4f);
        var gaveWay = Enumerable.Range(0, platforms.Count).Where(i => platforms[i] == null || platforms[i].tryingToDrop).Select(i => names[i]).ToList();
        Assert.False(!Player.isAlive && gaveWay.Count > 0,
            $"map {mapId}, spawn {spawn} at {at}: walking towards the fight, the player fell to their death after {string.Join(", ", gaveWay)} gave way");
    }

    /// <summary>Starts a match on the map with the opponents switched off and swaps the player onto the spawn point.</summary>
    private System.Numerics.Vector3 StandPlayerOn(int mapId, int spawn)
    {
        var template = Game.mapPrefabs.Single(m => m.id == mapId);
        Game.gameSession = new QuickplayMode(new[] { template });
        StartMatch(allowComputer: false);
        var map = Game.playingMap!;
        var other = Game.players[spawn]!;
        var a = map.spawnPosition[0].position;
        var b = map.spawnPosition[spawn].position;
        Player.tweener.transform.position = b;
        other.tweener.transform.position = a;
        Assert.True(Host.RunUntil(() => Game.playerController.canControl, 5f), "the fight never started");
        return b;
    }

    /// <summary>Holds the walk key for <paramref name="seconds"/>, lets go, and runs on until <paramref name="total"/> seconds of the fight.</summary>
    private void Walk(int screenDirection, float seconds, float total)
    {
        var key = screenDirection > 0 ? Key.D : Key.A;
        Host.Script.Hold(key);
        Host.RunFor(seconds);
        Host.Script.Release(key);
        Host.RunFor(total - seconds);
    }
}
