using System.Text.Json;
using Ragline.Engine.Core;
using Ragline.Progress;

namespace Ragline.Session;

/// <summary>
/// Loads and checks the arena maps (content/maps/*.json). A map that cannot be used stops start-up with a
/// message naming the file, the entry and the field.
/// </summary>
public static class MapLoader
{
    /// <summary>Background groups the session has pictures for (5 is the menu's own).</summary>
    public const int BackgroundGroups = 5;

    public static readonly string[] PlatformKinds = { "static", "unstable" };

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "maps");

    public static List<MapDefinition> LoadFolder(string folder)
    {
        string shown = ContentException.DisplayPath(folder);
        if (!Directory.Exists(folder)) throw new ContentException(shown, "folder not found");
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0) throw new ContentException(shown, "holds no map (*.json)");
        var maps = new List<MapDefinition>();
        var ids = new Dictionary<int, string>();
        foreach (var f in files)
        {
            var map = Load(f);
            if (ids.TryGetValue(map.id, out var other))
                throw new ContentException(map.file, $"is used by {other} too", "map", "id");
            ids[map.id] = map.file;
            maps.Add(map);
        }
        return maps;
    }

    public static MapDefinition Load(string path)
    {
        string file = ContentException.DisplayPath(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, $"cannot be read: {e.Message}", inner: e);
        }
        return Parse(json, file);
    }

    public static MapDefinition Parse(string json, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, $"is not valid JSON: {e.Message}", line: (int)(e.LineNumber ?? 0) + 1, inner: e);
        }
        using (doc)
        {
            var root = new CatalogueReader(file, "map", doc.RootElement);
            int id = root.Int("id", atLeast: 0);
            string name = root.String("name");
            int bg = root.Int("backgroundID", atLeast: 0);
            if (bg >= BackgroundGroups) throw root.Error("backgroundID", $"must be below {BackgroundGroups} (got {bg})");

            var spawns = new List<(float, float)>();
            var spawnList = root.List("spawnPoints");
            if (spawnList.GetArrayLength() != 4) throw root.Error("spawnPoints", $"must hold exactly 4 points (got {spawnList.GetArrayLength()})");
            int i = 0;
            foreach (var e in spawnList.EnumerateArray())
            {
                var r = new CatalogueReader(file, $"spawnPoints[{i}]", e);
                PlaneOnly(r, e);
                spawns.Add((r.Float("y"), r.Float("z")));
                r.RejectUnknown();
                i++;
            }

            var platforms = new List<PlatformDefinition>();
            i = 0;
            foreach (var e in root.List("platforms").EnumerateArray())
            {
                var r = new CatalogueReader(file, CatalogueReader.Label("platforms", i, e, "name"), e);
                PlaneOnly(r, e);
                platforms.Add(new PlatformDefinition(
                    r.String("name", fallback: $"Platform {i}"),
                    r.Float("y"),
                    r.Float("z"),
                    r.Float("width", greaterThan: 0f),
                    r.Float("height", greaterThan: 0f),
                    r.Float("angle", atLeast: -90f, atMost: 90f, fallback: 0f),
                    r.Color("color", fallback: "#4A4A58"),
                    r.String("kind", fallback: "static", oneOf: PlatformKinds)));
                r.RejectUnknown();
                i++;
            }
            if (platforms.Count == 0) throw root.Error("platforms", "must hold at least one platform to stand on");
            root.RejectUnknown();
            return new MapDefinition(id, name, bg, spawns, platforms, file);
        }
    }

    private static void PlaneOnly(CatalogueReader r, JsonElement e)
    {
        // everything lives in the play plane x = 0; a stray x would be silently flattened, so refuse it unless it is 0
        if (e.TryGetProperty("x", out _))
        {
            float x = r.Float("x");
            if (x != 0f) throw r.Error("x", $"must be 0: the arena is the plane x = 0 (got {x})");
        }
    }
}
