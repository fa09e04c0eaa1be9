using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>A map that throws while it is built is left out and another one plays; with none left the match stops with an error.</summary>
public sealed class MapBuildFailureTests : MatchFixture
{
    private readonly List<(LogLevel Level, string Text)> log = new();

    public MapBuildFailureTests() => Log.Written += OnLog;

    private void OnLog(LogLevel level, string text) => log.Add((level, text));

    private static MapTemplate Broken(MapTemplate t) =>
        new(t.id, t.backgroundID, t.name, new Prefab("Map " + t.id, () => throw new InvalidOperationException("the shape has no usable inertia")));

    [Fact]
    public void A_map_that_throws_is_left_out_and_another_one_plays()
    {
        var good = Game.mapPrefabs[^1];
        Game.mapPrefabs = [.. Game.mapPrefabs[..^1].Select(Broken), good];

        StartMatch();

        Assert.NotNull(Game.playingMap);
        Assert.Equal(good.id, Game.playingMap!.id);
        // the maps that failed are gone from the run's choice; the ones not tried yet wait for their turn
        Assert.Contains(good, Game.mapPrefabs);
        Assert.True(Game.mapPrefabs.Length < 15);
        Assert.All(Game.gameSession.levelByGroup, l => Assert.Contains(Game.mapPrefabs, m => m.id == l.levelID));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Text.Contains("could not be built") && l.Text.Contains("no usable inertia"));
        Assert.Null(Content.MatchStoppedBy);
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void With_no_map_that_builds_the_match_stops_with_an_error()
    {
        Game.mapPrefabs = [.. Game.mapPrefabs.Select(Broken)];

        StartMatch();

        Assert.Null(Game.playingMap);
        Assert.NotNull(Content.MatchStoppedBy);
        Assert.True(Application.quitRequested);
    }

    public override void Dispose()
    {
        Log.Written -= OnLog;
        base.Dispose();
    }
}
