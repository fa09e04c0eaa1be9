/*
 * Checks how MapLoader reads map JSON, how it reports mistakes, and whether the shipped maps are
 * playable. Most failure cases take the Good or WithHazards text, replace one fragment and expect
 * a ContentException that names the place, so the fragment is the only difference from a map that
 * loads. The folder cases write into a temp directory of their own and delete it in a finally
 * block. The last cases load the shipped maps and check rules about the set as a whole and about
 * where the stickmen start.
 */
using Ragline.Engine.Core;
using Ragline.Session;

namespace Ragline.Tests.Session;

public sealed class MapLoaderTests
{
    /// <summary>
    /// The tables below find their fragments in this text by exact match, and the unparsable cases
    /// also count its lines and columns, so a change of spacing, order or line breaks here has to
    /// be carried over to them. Replace changes every occurrence, so a fragment should occur only
    /// once.
    /// </summary>
    private const string Good = """
        {
          "id": 7, "name": "Test", "backgroundID": 2,
          "spawnPoints": [ { "y": 0, "z": 1 }, { "y": 0, "z": 2 }, { "y": 3, "z": 3 }, { "y": 0, "z": 4 } ],
          "platforms": [ { "name": "Floor", "y": -1, "z": 0, "width": 10, "height": 1 } ]
        }
        """;

    /// <summary>
    /// The order matters, because the expected entries name hazards by index. The laser has no name
    /// and the second crate no explodeAfter, which lets the defaults be checked next to given
    /// values.
    /// </summary>
    private const string WithHazards = """
        {
          "id": 8, "name": "Hazards", "backgroundID": 4,
          "spawnPoints": [ { "y": 0, "z": 1 }, { "y": 0, "z": 2 }, { "y": 0, "z": 3 }, { "y": 0, "z": 4 } ],
          "platforms": [ { "name": "Floor", "y": -1, "z": 0, "width": 10, "height": 1 } ],
          "hazards": [
            { "kind": "saw", "name": "Saw", "y": 2, "z": 3, "slideTo": { "y": 2, "z": -3 }, "rotateSide": -1 },
            { "kind": "laserTurret", "name": "Eye", "y": 5, "z": 0, "angle": -90 },
            { "kind": "laser", "y": 1, "z": 9, "angle": 180, "maxDistance": 12 },
            { "kind": "bombCrate", "name": "Timed", "y": 0, "z": -5, "explodeAfter": 3 },
            { "kind": "bombCrate", "name": "Plain", "y": 0, "z": 5, "size": 1.5 },
            { "kind": "spikes", "name": "Spikes", "y": -0.3, "z": 0, "width": 3, "damage": 30 }
          ]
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
        // The text gives the floor no angle and no kind, so 0 and "static" are defaults.
        Assert.Equal(("Floor", 10f, 1f, 0f, "static"), (floor.name, floor.width, floor.height, floor.angle, floor.kind));
    }

    [Fact]
    public void Hazards_read_back_with_the_defaults_of_their_kind()
    {
        var map = MapLoader.Parse(WithHazards, "maps/hazards.json");
        Assert.Equal(new[] { "saw", "laserTurret", "laser", "bombCrate", "bombCrate", "spikes" }, map.hazards.Select(h => h.kind));
        var saw = map.hazards[0];
        // The pair is in the order y, z. The cast to a nullable tuple matches the property, as a
        // saw need not slide.
        Assert.Equal(((float, float)?)(2f, -3f), saw.slideTo);
        // The text gives no radius, so 0.9 is the saw's default; likewise 30 is the turret's
        // default maxDistance, while the laser's 12 is given.
        Assert.Equal((-1, 0.9f), (saw.rotateSide, saw.radius));
        Assert.Equal((-90f, 30f), (map.hazards[1].angle, map.hazards[1].maxDistance));
        // An unnamed hazard is called by its kind and its index in the list, counted from 0.
        Assert.Equal(("laser 2", 12f), (map.hazards[2].name, map.hazards[2].maxDistance));
        Assert.Equal(3f, map.hazards[3].explodeAfter);
        // A crate without explodeAfter reads back as null, not 0; a given 0 is refused, as
        // BrokenHazards shows.
        Assert.Equal((null, 1.5f), (map.hazards[4].explodeAfter, map.hazards[4].size));
        Assert.Equal((3f, 0.4f, 30f), (map.hazards[5].width, map.hazards[5].height, map.hazards[5].damage));
        // A map without a hazards list gives an empty list, not null.
        Assert.Empty(MapLoader.Parse(Good, "maps/test.json").hazards);
    }

    /// <summary>
    /// Each row holds the text to find, its replacement, and the entry and field the error must
    /// name. The maxDistance row shows that a field valid for one kind is refused on another:
    /// lasers take it, a saw does not. A field inside a nested object is named with a dotted path,
    /// as in slideTo.z.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenHazards => new()
    {
        { "\"kind\": \"saw\"", "\"kind\": \"lava\"", "hazards[0] (\"Saw\")", "kind" },
        { "\"rotateSide\": -1", "\"rotateSide\": 2", "hazards[0] (\"Saw\")", "rotateSide" },
        { "\"slideTo\": { \"y\": 2, \"z\": -3 }", "\"slideTo\": { \"y\": 2, \"z\": -30 }", "hazards[0] (\"Saw\")", "slideTo.z" },
        { "\"rotateSide\": -1", "\"rotateSide\": -1, \"maxDistance\": 5", "hazards[0] (\"Saw\")", "maxDistance" },
        { "\"angle\": -90", "\"angle\": -90, \"x\": 1", "hazards[1] (\"Eye\")", "x" },
        { "\"explodeAfter\": 3", "\"explodeAfter\": 0", "hazards[3] (\"Timed\")", "explodeAfter" },
        { "\"damage\": 30", "\"damage\": -5", "hazards[5] (\"Spikes\")", "damage" },
        { "\"name\": \"Eye\", \"y\": 5", "\"name\": \"Eye\", \"y\": 8", "hazards[1] (\"Eye\")", "y" },
    };

    [Theory]
    [MemberData(nameof(BrokenHazards))]
    public void Every_hazard_mistake_names_the_file_the_entry_and_the_field(string find, string replace, string entry, string field)
    {
        // Replace returns the text unchanged when it finds nothing, and the case would then fail
        // only because no exception came. This check points at the stale table row instead.
        Assert.Contains(find, WithHazards);
        var e = Assert.Throws<ContentException>(() => MapLoader.Parse(WithHazards.Replace(find, replace), "maps/hazards.json"));
        Assert.Equal(("maps/hazards.json", entry, field), (e.File, e.Entry, e.Field));
    }

    /// <summary>
    /// The entry is "map" for top-level fields, a list name with an index for spawn points, and the
    /// quoted name as well for platforms. 3e40 is valid JSON but beyond the largest float, about
    /// 3.4e38. The id 2147483647 still fits an int, so it is refused for its range, not its type.
    /// The spawn point at z 1.2 lies only 0.2 from the first one at the same height, and the error
    /// goes to the later of the two.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "\"z\": 0, \"width\": 10", "\"z\": -14, \"width\": 10", "platforms[0] (\"Floor\")", "z" },
        { "\"backgroundID\": 2", "\"backgroundID\": 5", "map", "backgroundID" },
        { "{ \"y\": 0, \"z\": 4 } ]", "{ \"y\": 0, \"z\": 4 }, { \"y\": 0, \"z\": 5 } ]", "map", "spawnPoints" },
        { "{ \"y\": 0, \"z\": 1 }", "{ \"x\": 2, \"y\": 0, \"z\": 1 }", "spawnPoints[0]", "x" },
        { "\"width\": 10", "\"width\": 0", "platforms[0] (\"Floor\")", "width" },
        { "\"height\": 1 }", "\"height\": 1, \"kind\": \"bouncy\" }", "platforms[0] (\"Floor\")", "kind" },
        { "\"height\": 1 }", "\"height\": 1, \"colour\": \"#fff\" }", "platforms[0] (\"Floor\")", "colour" },
        { "\"name\": \"Test\", ", "", "map", "name" },
        { "\"y\": 3, \"z\": 3", "\"y\": 3e40, \"z\": 3", "spawnPoints[2]", "y" },
        // magnitudes and sizes that once reached the physics or hung the game
        { "\"y\": 3, \"z\": 3", "\"y\": 0, \"z\": 1.2", "spawnPoints[2]", "y" },      // on top of another spawn point
        { "\"height\": 1 }", "\"height\": 1e-9 }", "platforms[0] (\"Floor\")", "height" },
        { "\"width\": 10", "\"width\": 1e9", "platforms[0] (\"Floor\")", "width" },
        { "\"id\": 7", "\"id\": 2147483647", "map", "id" },
        { "\"name\": \"Test\"", "\"name\": \"" + new string('n', 100_000) + "\"", "map", "name" },
    };

    [Fact]
    public void Lists_have_a_size_limit_and_long_texts_are_quoted_short()
    {
        // These go in front of the floor already in Good, so the list holds MaxPlatforms + 2
        // entries.
        string platforms = string.Join(", ", Enumerable.Range(0, MapLoader.MaxPlatforms + 1).Select(i => $"{{ \"y\": -1, \"z\": 0, \"width\": 1, \"height\": 1 }}"));
        var tooMany = Assert.Throws<ContentException>(() => MapLoader.Parse(Good.Replace("\"platforms\": [", $"\"platforms\": [ {platforms}, "), "maps/test.json"));
        Assert.Equal("platforms", tooMany.Field);
        Assert.Contains($"at most {MapLoader.MaxPlatforms}", tooMany.Message);

        // The message quotes the faulty value, so a limit on its length shows that a million
        // characters are cut short.
        var longKind = Assert.Throws<ContentException>(() => MapLoader.Parse(Good.Replace("\"height\": 1 }", "\"height\": 1, \"kind\": \"" + new string('k', 1_000_000) + "\" }"), "maps/test.json"));
        Assert.True(longKind.Message.Length < 400, $"{longKind.Message.Length} characters");

        // half of a surrogate pair parses as JSON but is no text
        var half = Assert.Throws<ContentException>(() => MapLoader.Parse(Good.Replace("\"Test\"", "\"\\ud800\""), "maps/test.json"));
        Assert.Contains("surrogate", half.Message);
    }

    [Fact]
    public void A_folder_in_the_place_of_a_map_is_reported_and_the_other_maps_play()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragline-maps-" + Guid.NewGuid().ToString("N"));
        // A directory whose name ends in .json looks like a map to a search by name, but cannot be
        // read as a file.
        Directory.CreateDirectory(Path.Combine(dir, "03-dock.json"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), Good);
            var skipped = new List<ContentException>();
            // Given a callback, LoadFolder hands it the exception and still returns the good map.
            // The duplicate id case below passes none, and there the exception reaches the caller.
            var maps = MapLoader.LoadFolder(dir, skipped.Add);
            Assert.Single(maps);
            var e = Assert.Single(skipped);
            Assert.Contains("03-dock.json", e.File);
            Assert.Contains("is a folder", e.Problem);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Every_mistake_names_the_file_the_entry_and_the_field(string find, string replace, string entry, string field)
    {
        Assert.Contains(find, Good);
        var e = Assert.Throws<ContentException>(() => MapLoader.Parse(Good.Replace(find, replace), "maps/test.json"));
        Assert.Equal("maps/test.json", e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Equal(field, e.Field);
        // Only the start is compared, because the reason that follows differs from row to row.
        Assert.StartsWith("maps/test.json: " + entry + ": field \"" + field + "\"", e.Message);
    }

    /// <summary>
    /// Lines and columns count from 1. In the first row the comma in column 45 is legal and the one
    /// in column 46 is the fault. In the last row the two special characters take five bytes in
    /// UTF-8, so a byte count would give column 33 instead of 30.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Unparsable => new()
    {
        // two stray commas at the end of a line
        { "\"backgroundID\": 2,", "\"backgroundID\": 2,,,", 2, 46, "',' is an invalid start of a property name. Expected a '\"'." },
        // a missing comma between two spawn points
        { "{ \"y\": 0, \"z\": 1 }, ", "{ \"y\": 0, \"z\": 1 } ", 3, 39, "'{' is invalid after a value. Expected either ',', '}', or ']'." },
        // the column counts characters, not the bytes of the accented letters and the sword before the fault
        { "\"name\": \"Test\",", "\"name\": \"Tëst ⚔\" ", 2, 30, "'\"' is invalid after a value. Expected either ',', '}', or ']'." },
    };

    [Theory]
    [MemberData(nameof(Unparsable))]
    public void A_file_that_does_not_parse_gives_its_line_and_column_once(string find, string replace, int line, int column, string reason)
    {
        Assert.Contains(find, Good);
        string json = Good.Replace(find, replace);
        var e = Assert.Throws<ContentException>(() => MapLoader.Parse(json, "maps/test.json"));
        // Comparing the whole message shows that the place is given once and that nothing follows
        // the reason.
        Assert.Equal($"maps/test.json: line {line}, column {column}: is not valid JSON: {reason}", e.Message);
        Assert.Equal((line, column), (e.Line, e.Column));
        // the place given is where the reason's character stands
        Assert.Equal(reason[1], json.Split('\n')[line - 1][column - 1]);
    }

    [Fact]
    public void Two_maps_with_one_id_are_refused()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ragline-maps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.json"), Good);
            // The same text gives both files id 7, and the message has to mention b.json, the
            // second by name.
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

    /// <summary>
    /// No callback is passed, so a shipped map that does not load fails the calling test instead of
    /// being dropped from the list.
    /// </summary>
    private static List<MapDefinition> Shipped() => MapLoader.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "maps"));

    [Fact]
    public void The_shipped_maps_load_with_four_spawn_points_in_the_plane()
    {
        var maps = Shipped();
        Assert.True(maps.Count >= 12, $"only {maps.Count} maps");
        Assert.All(maps, m => Assert.Equal(4, m.spawnPoints.Count));
        Assert.Equal(maps.Count, maps.Select(m => m.id).Distinct().Count());
    }

    [Fact]
    public void Every_background_group_has_maps_and_every_hazard_appears_on_two_maps()
    {
        var maps = Shipped();
        for (int g = 0; g < MapLoader.BackgroundGroups; g++) Assert.True(maps.Count(m => m.backgroundID == g) >= 2, $"group {g} has fewer than two maps");
        foreach (var kind in MapLoader.HazardKinds)
        {
            Assert.True(maps.Count(m => m.hazards.Any(h => h.kind == kind)) >= 2, $"hazard \"{kind}\" is on fewer than two maps");
        }
        // Falling platforms are a kind of platform and not of hazard, so the loop over HazardKinds
        // does not cover them.
        Assert.True(maps.Count(m => m.platforms.Any(p => p.kind == "unstable")) >= 2, "falling platforms are on fewer than two maps");
    }

    [Fact]
    public void Every_shipped_spawn_point_stands_on_a_platform_low_enough_to_be_used_as_it_is()
    {
        foreach (var map in Shipped())
        {
            for (int i = 0; i < 4; i++)
            {
                // To stand, the point must lie over a level, static platform, at least 0.2 in from
                // its ends and from just below its top to 0.6 above it. For a floor at y -1 and z
                // 0, 10 wide and 1 high, the top is -0.5, so y may run from about -0.5 to 0.1 and
                // z must stay within 4.8 of the middle. Tilted platforms are left out because this
                // arithmetic holds only for level ones.
                var (y, z) = map.spawnPoints[i];
                Assert.True(y <= 2.5f, $"{map.file}: spawn {i} is above the session's 2.5 cap");
                // a stickman stands about 2 units tall on its feet at the spawn point
                bool standing = map.platforms.Any(p => p.kind == "static" && p.angle == 0f && MathF.Abs(z - p.z) < p.width * 0.5f - 0.2f && y >= p.y + p.height * 0.5f - 1e-3f && y <= p.y + p.height * 0.5f + 0.6f);
                Assert.True(standing, $"{map.file}: spawn {i} ({y}, {z}) stands on no platform");
                // A platform cuts through the stickman when its underside is above the feet but
                // less than 2 units up. With y 0, an underside at 1.5 fails and one at exactly 2
                // passes. Platforms of every kind and angle count here, each measured as if level.
                bool buried = map.platforms.Any(p => MathF.Abs(z - p.z) < p.width * 0.5f && y + 2f > p.y - p.height * 0.5f && y < p.y - p.height * 0.5f);
                Assert.False(buried, $"{map.file}: spawn {i} ({y}, {z}) has a platform through the stickman");
            }
        }
    }
}
