using System.Globalization;
using System.Text.Json;
using Ragline.Engine.Core;

namespace Ragline.Progress;

/// <summary>
/// Reads the fields of one JSON object of the catalogue and turns every mistake into a
/// <see cref="ContentException"/> that names the file, the entry and the field. Every number read has a range,
/// every text a length limit (<see cref="MaxTextLength"/> unless told), and texts quoted back are cut short.
/// The same rules are published for editors as JSON Schemas in content/schema, which a test holds to these.
/// </summary>
internal sealed class CatalogueReader
{
    private readonly JsonElement obj;
    private readonly string prefix;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public CatalogueReader(string file, string entry, JsonElement obj, string prefix = "")
    {
        File = file;
        Entry = entry;
        this.obj = obj;
        this.prefix = prefix;
        if (obj.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, $"must be an object, not {Describe(obj)}", entry);

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name))
                throw Error(p.Name, "appears more than once");
        }
    }

    /// <summary>Longest text a field may hold unless it says otherwise: names, sprites, colours.</summary>
    public const int MaxTextLength = 64;

    public string File { get; }

    public string Entry { get; }

    public ContentException Error(string field, string problem) => new(File, problem, Entry, prefix + field);

    /// <summary>A whole number no greater than <paramref name="atMost"/>; required unless <paramref name="fallback"/> is given.</summary>
    public int Int(string name, int atMost, int? atLeast = null, int? fallback = null, int? greaterThan = null)
    {
        if (!TryGet(name, out JsonElement v))
            return fallback ?? throw Missing(name);
        if (v.ValueKind != JsonValueKind.Number)
            throw Error(name, $"must be a whole number, not {Describe(v)}");
        if (!v.TryGetInt32(out int value))
            throw Error(name, $"must be a whole number (got {Log.Quote(v.GetRawText())})");
        if (atLeast is int min && value < min)
            throw Error(name, $"must be >= {min} (got {value})");
        if (greaterThan is int gt && value <= gt)
            throw Error(name, $"must be > {gt} (got {value})");
        if (value > atMost)
            throw Error(name, $"must be <= {atMost} (got {value})");
        return value;
    }

    /// <summary>A finite number no greater than <paramref name="atMost"/>; required unless <paramref name="fallback"/> is given.</summary>
    public float Float(string name, float atMost, float? greaterThan = null, float? atLeast = null, float? fallback = null)
    {
        if (!TryGet(name, out JsonElement v))
            return fallback ?? throw Missing(name);
        if (v.ValueKind != JsonValueKind.Number)
            throw Error(name, $"must be a number, not {Describe(v)}");
        float value = float.Parse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture);
        if (!float.IsFinite(value))
            throw Error(name, $"must be a finite number (got {Log.Quote(v.GetRawText())})");
        string got = value.ToString(CultureInfo.InvariantCulture);
        if (greaterThan is float gt && !(value > gt))
            throw Error(name, $"must be > {gt.ToString(CultureInfo.InvariantCulture)} (got {got})");
        if (atLeast is float min && value < min)
            throw Error(name, $"must be >= {min.ToString(CultureInfo.InvariantCulture)} (got {got})");
        if (value > atMost)
            throw Error(name, $"must be <= {atMost.ToString(CultureInfo.InvariantCulture)} (got {got})");
        return value;
    }

    /// <summary>A text; required unless <paramref name="fallback"/> is given. Empty or blank texts are refused unless allowed.</summary>
    public string String(string name, bool allowEmpty = false, string? fallback = null, IReadOnlyList<string>? oneOf = null, int maxLength = MaxTextLength)
    {
        if (!TryGet(name, out JsonElement v))
            return fallback ?? throw Missing(name);
        if (v.ValueKind != JsonValueKind.String)
            throw Error(name, $"must be a text, not {Describe(v)}");
        string value = v.GetString()!;
        if (!allowEmpty && string.IsNullOrWhiteSpace(value))
            throw Error(name, "must not be empty");
        if (value.Length > maxLength)
            throw Error(name, $"must be at most {maxLength} characters long (got {value.Length}: \"{Log.Quote(value)}\")");
        if (oneOf != null && !oneOf.Contains(value))
            throw Error(name, $"must be one of {string.Join(", ", oneOf)} (got \"{Log.Quote(value)}\")");
        return value;
    }

    /// <summary>A colour text "#RRGGBB" or "#RRGGBBAA".</summary>
    public string Color(string name, string? fallback = null)
    {
        string value = String(name, fallback: fallback);
        if (!WeaponLook.IsColor(value))
            throw Error(name, $"must be a colour of the form #RRGGBB or #RRGGBBAA (got \"{Log.Quote(value)}\")");
        return value;
    }

    /// <summary>An enumeration value written by name, exactly as declared.</summary>
    public T Enum<T>(string name)
        where T : struct, System.Enum
    {
        string[] names = System.Enum.GetNames<T>();
        string value = String(name, oneOf: names);
        return System.Enum.Parse<T>(value);
    }

    /// <summary>A nested object; null when absent and not required.</summary>
    public CatalogueReader? Object(string name, bool required)
    {
        if (!TryGet(name, out JsonElement v))
            return required ? throw Missing(name) : null;
        if (v.ValueKind != JsonValueKind.Object)
            throw Error(name, $"must be an object, not {Describe(v)}");
        return new CatalogueReader(File, Entry, v, prefix + name + ".");
    }

    /// <summary>A required list of at most <paramref name="maxCount"/> entries.</summary>
    public JsonElement List(string name, int maxCount)
    {
        if (!TryGet(name, out JsonElement v))
            throw Missing(name);
        if (v.ValueKind != JsonValueKind.Array)
            throw Error(name, $"must be a list, not {Describe(v)}");
        if (v.GetArrayLength() > maxCount)
            throw Error(name, $"must hold at most {maxCount} entries (got {v.GetArrayLength()})");
        return v;
    }

    /// <summary>Refuses any field not read so far (a misspelt field would otherwise be silently ignored).</summary>
    public void RejectUnknown()
    {
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!read.Contains(p.Name))
                throw Error(p.Name, "is not a known field");
        }
    }

    /// <summary>
    /// The fields not read so far, which must be texts or numbers, as written: at most <paramref name="maxCount"/>
    /// of them, each name and text at most <see cref="MaxTextLength"/> long.
    /// </summary>
    public Dictionary<string, string> Rest(int maxCount)
    {
        var rest = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (read.Contains(p.Name))
                continue;
            if (p.Name.Length > MaxTextLength)
                throw Error(p.Name, $"is not a known field (and longer than {MaxTextLength} characters)");
            string value = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Number => p.Value.GetRawText(),
                _ => throw Error(p.Name, $"must be a text or a number, not {Describe(p.Value)}"),
            };
            if (value.Length > MaxTextLength)
                throw Error(p.Name, $"must be at most {MaxTextLength} characters long (got {value.Length}: \"{Log.Quote(value)}\")");
            rest[p.Name] = value;
            if (rest.Count > maxCount)
                throw Error(p.Name, $"is one more than the {maxCount} further fields allowed here");
        }
        return rest;
    }

    /// <summary>The entry's display name when it has a readable one, without checking it.</summary>
    public static string Label(string list, int index, JsonElement element, string nameField)
    {
        string label = $"{list}[{index}]";
        if (element.ValueKind == JsonValueKind.Object
            && element.TryGetProperty(nameField, out JsonElement n)
            && n.ValueKind == JsonValueKind.String
            && !string.IsNullOrWhiteSpace(n.GetString()))
            label += $" (\"{Log.Quote(n.GetString()!)}\")";
        return label;
    }

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{Log.Quote(e.GetString()!)}\"",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => $"the number {Log.Quote(e.GetRawText())}",
    };

    private bool TryGet(string name, out JsonElement value)
    {
        read.Add(name);
        if (obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null)
            return true;
        return false;
    }

    private ContentException Missing(string name) => Error(name, "is missing");
}
