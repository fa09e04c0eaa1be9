using System.Text.Json;
using Ragline.Engine.Core;
using Ragline.Progress;

namespace Ragline.Session;

/// <summary>
/// Loads and checks the arena maps (content/maps/*.json). A map that cannot be used is reported with a message
/// naming the file, the entry and the field: by default that stops the load; the game passes a handler instead, so
/// one broken map is left out and the others play (with no usable map at all it still stops).
/// </summary>
public static class MapLoader
{
    /// <summary>Background groups the session has pictures for (5 is the menu's own).</summary>
    public const int BackgroundGroups = 5;

    public static readonly string[] PlatformKinds = { "static", "unstable" };

    public static readonly string[] HazardKinds = { "saw", "laserTurret", "laser", "bombCrate", "spikes" };

    /// <summary>Half the width and height of what the default camera shows (orthographic half-height 7.5 at 16:9).</summary>
    public const float ViewHalfWidth = 13.3f;

    public const float ViewHalfHeight = 7.5f;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "maps");

    /// <summary>
    /// Every map of <paramref name="folder"/>, in file-name order. With <paramref name="skip"/>, a map that cannot be
    /// used (or repeats an id) goes to it and is left out; without, it throws.
    /// </summary>
    public static List<MapDefinition> LoadFolder(string folder, Action<ContentException>? skip = null)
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
            try
            {
                var map = Load(f);
                if (ids.TryGetValue(map.id, out var other))
                    throw new ContentException(map.file, $"is used by {other} too", "map", "id");
                ids[map.id] = map.file;
                maps.Add(map);
            }
            catch (ContentException e) when (skip != null)
            {
                skip(e);
            }
        }
        if (maps.Count == 0) throw new ContentException(shown, "holds no usable map");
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
            throw ContentException.InvalidJson(file, json, e);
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
            if (spawnList.GetArrayLength() != MatchRules.Stickmen) throw root.Error("spawnPoints", $"must hold exactly {MatchRules.Stickmen} points (got {spawnList.GetArrayLength()})");
            int i = 0;
            foreach (var e in spawnList.EnumerateArray())
            {
                var r = new CatalogueReader(file, $"spawnPoints[{i}]", e);
                PlaneOnly(r, e);
                spawns.Add((InView(r, "y", ViewHalfHeight), InView(r, "z", ViewHalfWidth)));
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
                    InView(r, "y", ViewHalfHeight),
                    InView(r, "z", ViewHalfWidth),
                    r.Float("width", greaterThan: 0f),
                    r.Float("height", greaterThan: 0f),
                    r.Float("angle", atLeast: -90f, atMost: 90f, fallback: 0f),
                    r.Color("color", fallback: "#4A4A58"),
                    r.String("kind", fallback: "static", oneOf: PlatformKinds)));
                r.RejectUnknown();
                i++;
            }
            if (platforms.Count == 0) throw root.Error("platforms", "must hold at least one platform to stand on");

            var hazards = new List<HazardDefinition>();
            if (doc.RootElement.TryGetProperty("hazards", out _))
            {
                i = 0;
                foreach (var e in root.List("hazards").EnumerateArray())
                {
                    var r = new CatalogueReader(file, CatalogueReader.Label("hazards", i, e, "name"), e);
                    hazards.Add(ReadHazard(r, e, i));
                    r.RejectUnknown();
                    i++;
                }
            }
            root.RejectUnknown();
            return new MapDefinition(id, name, bg, spawns, platforms, file) { hazards = hazards };
        }
    }

    private static HazardDefinition ReadHazard(CatalogueReader r, JsonElement e, int index)
    {
        string kind = r.String("kind", oneOf: HazardKinds);
        PlaneOnly(r, e);
        var h = new HazardDefinition(kind, r.String("name", fallback: $"{kind} {index}"), InView(r, "y", ViewHalfHeight), InView(r, "z", ViewHalfWidth));
        switch (kind)
        {
            case "saw":
            {
                int side = r.Int("rotateSide", fallback: 0);
                if (side is < -1 or > 1) throw r.Error("rotateSide", $"must be -1, 0 (random) or 1 (got {side})");
                (float, float)? slide = null;
                var to = r.Object("slideTo", required: false);
                if (to != null)
                {
                    slide = (InView(to, "y", ViewHalfHeight), InView(to, "z", ViewHalfWidth));
                    to.RejectUnknown();
                }
                return h with
                {
                    radius = r.Float("radius", greaterThan: 0f, atMost: 4f, fallback: h.radius),
                    slideTo = slide,
                    rotateSide = side,
                    rotateSpeed = r.Float("rotateSpeed", atLeast: 0f, fallback: h.rotateSpeed),
                    torqueHit = r.Float("torqueHit", atLeast: 0f, fallback: h.torqueHit),
                };
            }
            case "laserTurret" or "laser":
                return h with
                {
                    angle = r.Float("angle", atLeast: -360f, atMost: 360f, fallback: 0f),
                    maxDistance = r.Float("maxDistance", greaterThan: 0f, fallback: h.maxDistance),
                };
            case "bombCrate":
            {
                // a crate with "explodeAfter" has a timer; without it, it waits for a shot or a blast
                float? timer = e.TryGetProperty("explodeAfter", out _) ? r.Float("explodeAfter", greaterThan: 0f) : null;
                return h with { size = r.Float("size", greaterThan: 0f, atMost: 3f, fallback: h.size), explodeAfter = timer };
            }
            default:
                return h with
                {
                    width = r.Float("width", greaterThan: 0f, fallback: h.width),
                    height = r.Float("height", greaterThan: 0f, fallback: h.height),
                    angle = r.Float("angle", atLeast: -90f, atMost: 90f, fallback: 0f),
                    damage = r.Float("damage", greaterThan: 0f, fallback: h.damage),
                };
        }
    }

    /// <summary>A coordinate that must lie within what the camera shows (a map never builds outside its walls).</summary>
    private static float InView(CatalogueReader r, string field, float half)
    {
        float v = r.Float(field);
        if (MathF.Abs(v) > half) throw r.Error(field, $"must lie inside the arena, between -{half} and {half} (got {v})");
        return v;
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
