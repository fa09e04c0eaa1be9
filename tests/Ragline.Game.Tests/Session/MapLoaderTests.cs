using Ragline.Engine.Core;
using Ragline.Session;

namespace Ragline.Tests.Session;

public sealed class MapLoaderTests
{
    private const string Good = """
        {
          "id": 7, "name": "Test", "backgroundID": 2,
          "spawnPoints": [ { "y": 0, "z": 1 }, { "y": 0, "z": 2 }, { "y": 3, "z": 3 }, { "y": 0, "z": 4 } ],
          "platforms": [ { "name": "Floor", "y": -1, "z": 0, "width": 10, "height": 1 } ]
        }
        """;

    [Fact]
    public void A_good_map_reads_back_with_defaults()
    {
        var map = MapLoader.Parse(Good, "maps/test.json");
        Assert.Equal(7, map.id);
        Assert.Equal(2, map.backgroundID);
        Assert.Equal(4, map.spawnPoints.Count);
        Assert.Equal((3f, 3f), map.spawnPoints[2]);
        var floor = Assert.Single(map.platforms);
        Assert.Equal(("Floor", 10f, 1f, 0f, "static"), (floor.name, floor.width, floor.height, floor.angle, floor.kind));
    }

    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "\"backgroundID\": 2", "\"backgroundID\": 5", "map", "backgroundID" },
        { "{ \"y\": 0, \"z\": 4 } ]", "{ \"y\": 0, \"z\": 4 }, { \"y\": 0, \"z\": 5 } ]", "map", "spawnPoints" },
        { "{ \"y\": 0, \"z\": 1 }", "{ \"x\": 2, \"y\": 0, \"z\": 1 }", "spawnPoints[0]", "x" },
        { "\"width\": 10", "\"width\": 0", "platforms[0] (\"Floor\")", "width" },
        { "\"height\": 1 }", "\"height\": 1, \"kind\": \"bouncy\" }", "platforms[0] (\"Floor\")", "kind" },
        { "\"height\": 1 }", "\"height\": 1, \"colour\": \"#fff\" }", "platforms[0] (\"Floor\")", "colour" },
        { "\"name\": \"Test\", ", "", "map", "name" },
        { "\"y\": 3, \"z\": 3", "\"y\": 3e40, \"z\": 3", "spawnPoints[2]", "y" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Every_mistake_names_the_file_the_entry_and_the_field(string find, string replace, string entry, string field)
    {
        Assert.Contains(find, Good);
        var e = Assert.Throws<ContentException>(() => MapLoader.Parse(Good.Replace(find, replace), "maps/test.json"));
        Assert.Equal("maps/test.json", e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("maps/test.json: " + entry + ": field \"" + field + "\"", e.Message);
    }

    [Fact]
    public void Two_maps_with_one_id_are_refused()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragline-maps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), Good);
            File.WriteAllText(Path.Combine(dir, "b.json"), Good);
            var e = Assert.Throws<ContentException>(() => MapLoader.LoadFolder(dir));
            Assert.Equal("id", e.Field);
            Assert.Contains("b.json", e.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_shipped_maps_load_with_four_spawn_points_in_the_plane()
    {
        var maps = MapLoader.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "maps"));
        Assert.True(maps.Count >= 2);
        Assert.All(maps, m => Assert.Equal(4, m.spawnPoints.Count));
        Assert.Equal(maps.Count, maps.Select(m => m.id).Distinct().Count());
    }
}
