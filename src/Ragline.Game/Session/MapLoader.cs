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

    // Limits on a map: far above what the shipped maps use, far below what slows the game (a thousand hazards run
    // it 30 times slower) or what the physics cannot hold (a box 1e-9 thick has no usable inertia).
    public const int MaxMapId = 999;

    public const int MaxPlatforms = 64;

    public const int MaxHazards = 32;

    /// <summary>The thinnest platform or spike strip; thinner boxes tunnel and have no usable inertia.</summary>
    public const float MinThickness = 0.05f;

    public const float MaxPlatformWidth = 40f;

    public const float MaxPlatformHeight = 20f;

    /// <summary>Spawn points closer than this would start two stickmen inside each other.</summary>
    public const float MinSpawnSpacing = 0.5f;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "maps");

    /// <summary>
    /// Every map of <paramref name="folder"/>, in file-name order. With <paramref name="skip"/>, a map that cannot be
    /// used (or repeats an id) goes to it and is left out; without, it throws.
    /// </summary>
    public static List<MapDefinition> LoadFolder(string folder, Action<ContentException>? skip = null)
    {
        string shown = ContentException.DisplayPath(folder);
        if (!Directory.Exists(folder)) throw new ContentException(shown, "folder not found");
        // folders named like a map are listed too, so that one put in a map's place is reported, not silently missed
        var files = Directory.GetFileSystemEntries(folder, "*.json");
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
        if (Directory.Exists(path)) throw new ContentException(file, "is a folder, not a map file");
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
            try
            {
                return Read(doc, file);
            }
            catch (InvalidOperationException e)
            {
                // a \u escape that is half of a surrogate pair parses as JSON but can never become a string
                throw new ContentException(file, "holds a text that is not valid (half of a \\u surrogate pair)", inner: e);
            }
        }
    }

    private static MapDefinition Read(JsonDocument doc, string file)
    {
        {
            var root = new CatalogueReader(file, "map", doc.RootElement);
            int id = root.Int("id", atLeast: 0, atMost: MaxMapId);
            string name = root.String("name");
            int bg = root.Int("backgroundID", atLeast: 0, atMost: BackgroundGroups - 1);

            var spawns = new List<(float, float)>();
            var spawnList = root.List("spawnPoints", MatchRules.Stickmen);
            if (spawnList.GetArrayLength() != MatchRules.Stickmen) throw root.Error("spawnPoints", $"must hold exactly {MatchRules.Stickmen} points (got {spawnList.GetArrayLength()})");
            int i = 0;
            foreach (var e in spawnList.EnumerateArray())
            {
                var r = new CatalogueReader(file, $"spawnPoints[{i}]", e);
                PlaneOnly(r, e);
                var point = (y: InView(r, "y", ViewHalfHeight), z: InView(r, "z", ViewHalfWidth));
                for (int j = 0; j < spawns.Count; j++)
                {
                    float dy = point.y - spawns[j].Item1, dz = point.z - spawns[j].Item2;
                    if (dy * dy + dz * dz < MinSpawnSpacing * MinSpawnSpacing)
                        throw r.Error("y", $"must lie at least {MinSpawnSpacing} from spawnPoints[{j}] (two stickmen would start inside each other)");
                }
                spawns.Add(point);
                r.RejectUnknown();
                i++;
            }

            var platforms = new List<PlatformDefinition>();
            i = 0;
            foreach (var e in root.List("platforms", MaxPlatforms).EnumerateArray())
            {
                var r = new CatalogueReader(file, CatalogueReader.Label("platforms", i, e, "name"), e);
                PlaneOnly(r, e);
                platforms.Add(new PlatformDefinition(
                    r.String("name", fallback: $"Platform {i}"),
                    InView(r, "y", ViewHalfHeight),
                    InView(r, "z", ViewHalfWidth),
                    r.Float("width", atLeast: MinThickness, atMost: MaxPlatformWidth),
                    r.Float("height", atLeast: MinThickness, atMost: MaxPlatformHeight),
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
                foreach (var e in root.List("hazards", MaxHazards).EnumerateArray())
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
                int side = r.Int("rotateSide", atLeast: -1, atMost: 1, fallback: 0); // -1, 0 (a random side) or 1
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
                    rotateSpeed = r.Float("rotateSpeed", atLeast: 0f, atMost: 3600f, fallback: h.rotateSpeed),
                    torqueHit = r.Float("torqueHit", atLeast: 0f, atMost: 1000f, fallback: h.torqueHit),
                };
            }
            case "laserTurret" or "laser":
                return h with
                {
                    angle = r.Float("angle", atLeast: -360f, atMost: 360f, fallback: 0f),
                    maxDistance = r.Float("maxDistance", greaterThan: 0f, atMost: 60f, fallback: h.maxDistance),
                };
            case "bombCrate":
            {
                // a crate with "explodeAfter" has a timer; without it, it waits for a shot or a blast
                float? timer = e.TryGetProperty("explodeAfter", out _) ? r.Float("explodeAfter", greaterThan: 0f, atMost: 600f) : null;
                return h with { size = r.Float("size", greaterThan: 0f, atMost: 3f, fallback: h.size), explodeAfter = timer };
            }
            default:
                return h with
                {
                    width = r.Float("width", atLeast: MinThickness, atMost: MaxPlatformWidth, fallback: h.width),
                    height = r.Float("height", atLeast: MinThickness, atMost: 5f, fallback: h.height),
                    angle = r.Float("angle", atLeast: -90f, atMost: 90f, fallback: 0f),
                    damage = r.Float("damage", greaterThan: 0f, atMost: 1000f, fallback: h.damage),
                };
        }
    }

    /// <summary>A coordinate that must lie within what the camera shows (a map never builds outside its walls).</summary>
    private static float InView(CatalogueReader r, string field, float half)
    {
        float v = r.Float(field, atMost: float.MaxValue);
        if (MathF.Abs(v) > half) throw r.Error(field, $"must lie inside the arena, between -{half} and {half} (got {v})");
        return v;
    }

    private static void PlaneOnly(CatalogueReader r, JsonElement e)
    {
        // everything lives in the play plane x = 0; a stray x would be silently flattened, so refuse it unless it is 0
        if (e.TryGetProperty("x", out _))
        {
            float x = r.Float("x", atMost: float.MaxValue);
            if (x != 0f) throw r.Error("x", $"must be 0: the arena is the plane x = 0 (got {x})");
        }
    }
}
