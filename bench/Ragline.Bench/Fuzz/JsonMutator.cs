using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Ragline.Bench.Fuzz;

/// <summary>
/// Seeded mutations of a JSON file, of the kinds that once broke the game: extreme or wrongly typed values, missing
/// or doubled fields, lists grown to thousands of entries, huge texts, and damaged bytes (cut off, a stray byte,
/// invalid UTF-8). A given seed gives the same mutants on every machine.
/// </summary>
public sealed class JsonMutator(int seed)
{
    private static readonly string[] Extremes =
    [
        "0", "-1", "1.5", "-0.000000001", "0.000000001", "1e9", "-1e9", "2147483648", "-2147483649", "1099511627776",
        "9223372036854775807", "1e38", "3.5e38", "1e-45", "\"5\"", "null", "true", "[]", "{}", "\"\"", HalfSurrogate, "\"\\u0000\"",
    ];

    // half of a surrogate pair: valid JSON, yet no text; the document model cannot write one, so a marker stands in
    // for it and is swapped for the escape in the finished text
    private const string HalfSurrogate = "\"\\u0001half\"";

    private readonly Random random = new(seed);

    /// <summary>What the last mutation did, for the report.</summary>
    public string Last { get; private set; } = "";

    /// <summary>One mutant of <paramref name="json"/>: one change to its structure, or now and then to its bytes.</summary>
    public byte[] Mutate(string json)
    {
        if (random.Next(8) == 0) return MutateBytes(Encoding.UTF8.GetBytes(json));
        JsonNode root = JsonNode.Parse(json)!;
        var spots = new List<(JsonNode parent, object key)>();
        Collect(root, spots);
        var (parent, key) = spots[random.Next(spots.Count)];
        switch (random.Next(6))
        {
            case 0:
            case 1:
            {
                string value = Extremes[random.Next(Extremes.Length)];
                Set(parent, key, JsonNode.Parse(value));
                Last = $"set {key} to {value}";
                break;
            }
            case 2:
                if (parent is JsonObject o) o.Remove((string)key);
                else ((JsonArray)parent).RemoveAt((int)key);
                Last = $"removed {key}";
                break;
            case 3:
            {
                // a whole list grown: the same entry many times over
                JsonArray? list = parent as JsonArray ?? FindList(root);
                if (list == null || list.Count == 0) goto case 0;
                int copies = random.Next(3) switch { 0 => 5, 1 => 200, _ => 5000 };
                var entry = list[random.Next(list.Count)];
                for (int i = 0; i < copies; i++) list.Add(entry?.DeepClone());
                Last = $"grew a list by {copies}";
                break;
            }
            case 4:
            {
                string text = new('x', random.Next(2) == 0 ? 1000 : 1_000_000);
                Set(parent, key, JsonValue.Create(text));
                Last = $"set {key} to a text of {text.Length}";
                break;
            }
            default:
            {
                // a number scaled: near a bound rather than far past it
                JsonNode? current = Get(parent, key);
                if (current is JsonValue v && v.TryGetValue(out double d))
                {
                    double scaled = d * (random.Next(4) switch { 0 => -1, 1 => 10, 2 => 1e-6, _ => 1.0001 });
                    Set(parent, key, JsonValue.Create(scaled));
                    Last = $"scaled {key} to {scaled.ToString(CultureInfo.InvariantCulture)}";
                }
                else goto case 2;
                break;
            }
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString().Replace("\\u0001half", "\\ud800", StringComparison.Ordinal));
    }

    private byte[] MutateBytes(byte[] bytes)
    {
        var list = bytes.ToList();
        switch (random.Next(4))
        {
            case 0:
                int cut = random.Next(list.Count);
                list.RemoveRange(cut, list.Count - cut);
                Last = $"cut off at byte {cut}";
                break;
            case 1:
                int at = random.Next(list.Count);
                list[at] = (byte)random.Next(256);
                Last = $"byte {at} changed";
                break;
            case 2:
                list.Insert(random.Next(list.Count), 0xFF);
                Last = "an invalid UTF-8 byte inserted";
                break;
            default:
                list.Insert(random.Next(list.Count), (byte)"{}[],:\""[random.Next(7)]);
                Last = "a stray punctuation byte inserted";
                break;
        }
        return list.ToArray();
    }

    private static void Collect(JsonNode node, List<(JsonNode, object)> into)
    {
        if (node is JsonObject o)
        {
            foreach (var (k, v) in o)
            {
                into.Add((o, k));
                if (v != null) Collect(v, into);
            }
        }
        else if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++)
            {
                into.Add((a, i));
                if (a[i] != null) Collect(a[i]!, into);
            }
        }
    }

    private JsonArray? FindList(JsonNode root)
    {
        var lists = new List<JsonArray>();
        void Walk(JsonNode? n)
        {
            if (n is JsonArray a) { lists.Add(a); foreach (var c in a) Walk(c); }
            else if (n is JsonObject o) foreach (var (_, c) in o) Walk(c);
        }
        Walk(root);
        return lists.Count == 0 ? null : lists[random.Next(lists.Count)];
    }

    private static JsonNode? Get(JsonNode parent, object key) => parent is JsonObject o ? o[(string)key] : ((JsonArray)parent)[(int)key];

    private static void Set(JsonNode parent, object key, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)key] = value;
        else ((JsonArray)parent)[(int)key] = value;
    }
}
