/*
 * Runs the shipped JSON files through their schemas and then compares the schemas' numeric limits
 * with those of the loaders. For the comparison, Bounds walks schema and file side by side and
 * yields each limit with the path of its object; SetAt writes a value past or on that limit into a
 * fresh copy, and both the schema and Load judge the copy. Disagreements are gathered and reported
 * together at the end. The relative file name, with or without "maps/", decides which schema and
 * which loader are used.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Json.Schema;
using Ragline.Engine.Core;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.Tests.Content;

/// <summary>
/// The published schemas in content/schema and the loaders hold the same rules: every shipped file passes the
/// schema, and for every bounded number the schema names, a value just past the bound is refused by both the schema
/// and the loader (naming the field), while a value on the bound passes the loader's range check.
/// </summary>
public sealed class ContentSchemaTests
{
    private static readonly string ContentDir = Path.Combine(AppContext.BaseDirectory, "content");

    // each test builds its own registry: the shared one refuses a second schema with the same id
    private static JsonSchema Schema(string name) =>
        JsonSchema.FromFile(Path.Combine(ContentDir, "schema", name), new BuildOptions { SchemaRegistry = new SchemaRegistry() });

    /// <summary>
    /// The maps are sorted by ordinal comparison because the file system promises no order and the
    /// test cases should be listed alike everywhere.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var files = new TheoryData<string> { "catalogue.json" };
        foreach (string f in Directory.GetFiles(Path.Combine(ContentDir, "maps"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
            files.Add("maps/" + Path.GetFileName(f));
        return files;
    }

    /// <summary>
    /// Relies on ShippedFiles writing the prefix with a forward slash on every platform.
    /// </summary>
    private static bool IsMap(string file) => file.StartsWith("maps/", StringComparison.Ordinal);

    private static JsonSchema SchemaFor(string file) => Schema(IsMap(file) ? "map.schema.json" : "catalogue.schema.json");

    /// <summary>Loads the text as the game would; the exception is what the loader refused, or null.</summary>
    private static ContentException? Load(string file, string json)
    {
        // Only ContentException counts as a refusal. Any other exception passes through and fails
        // the test, so a loader that crashes on a bad value is not taken for one that rejects it.
        try
        {
            if (IsMap(file)) MapLoader.Parse(json, file);
            else CatalogueLoader.Parse(json, file);
            return null;
        }
        catch (ContentException e)
        {
            return e;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_passes_its_schema(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDir, file)));
        // The list format flattens the nested results, so that the message below can name the
        // place and text of each error.
        var result = SchemaFor(file).Evaluate(doc.RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });
        Assert.True(result.IsValid, string.Join("\n", (result.Details ?? []).Where(d => d.Errors != null)
            .SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}"))));
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Each_bound_in_the_schema_is_the_loaders_bound(string file)
    {
        // The schema is read a second time as plain JSON, since its limits have to be walked as
        // data; the evaluator built below only answers valid or not.
        JsonNode schema = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDir, "schema", IsMap(file) ? "map.schema.json" : "catalogue.schema.json")))!;
        JsonNode original = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentDir, file)))!;
        var evaluator = SchemaFor(file);
        var problems = new List<string>();
        int checkedBounds = 0;

        foreach (var (path, field, bound) in Bounds(schema, original, ""))
        {
            foreach (bool past in new[] { true, false })
            {
                // Each value goes into its own copy, so a refusal can be traced to that one
                // change.
                JsonNode mutant = original.DeepClone();
                double value = past ? bound.Past : bound.On;
                // Integer fields get a whole number, so that they are tested for their range and
                // not refused for their type.
                SetAt(mutant, path, field, bound.Integer ? JsonValue.Create((long)value) : JsonValue.Create(value));
                string json = mutant.ToJsonString();
                using var doc = JsonDocument.Parse(json);
                bool schemaAccepts = evaluator.Evaluate(doc.RootElement).IsValid;
                ContentException? refused = Load(file, json);
                string where = $"{path}/{field} = {value.ToString(CultureInfo.InvariantCulture)} ({bound.Kind})";
                if (past)
                {
                    if (schemaAccepts) problems.Add($"{where}: the schema accepts it");
                    // A refusal alone is not enough: the exception must name the changed field, or
                    // the loader may have stumbled over something else and the limit would go
                    // untested.
                    if (refused == null) problems.Add($"{where}: the loader accepts it");
                    else if (refused.Field == null || !refused.Field.EndsWith(field, StringComparison.Ordinal))
                        problems.Add($"{where}: the loader refused it for another reason: {refused.Message}");
                }
                else if (refused != null && refused.Field != null && refused.Field.EndsWith(field, StringComparison.Ordinal) && IsRangeComplaint(refused.Problem))
                {
                    problems.Add($"{where}: the schema allows it but the loader's range refuses it: {refused.Message}");
                }
            }
            checkedBounds++;
        }
        // Without this, a walk that found no limits at all would pass as full agreement.
        Assert.True(checkedBounds > 0);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Tells range messages from others by their opening words, so rewording them in the loader
    /// affects this test. The prefix "must be &gt;" also covers messages that begin with "must be
    /// &gt;=".
    /// </summary>
    private static bool IsRangeComplaint(string problem) =>
        problem.StartsWith("must be <=", StringComparison.Ordinal) || problem.StartsWith("must be >", StringComparison.Ordinal)
        || problem.StartsWith("must lie inside", StringComparison.Ordinal);

    /// <summary>
    /// Past is a value that must be refused and On one that must be allowed. For an exclusive
    /// minimum the limit itself is the refused value, and On lies one step above it.
    /// </summary>
    private sealed record Bound(string Kind, double Past, double On, bool Integer);

    /// <summary>Every bounded number the schema allows in the objects of <paramref name="instance"/>, present or optional, with the object's path.</summary>
    private static IEnumerable<(string path, string field, Bound bound)> Bounds(JsonNode schema, JsonNode instance, string path)
    {
        if (instance is JsonArray array && schema["items"] is JsonNode items)
        {
            // the first entry stands for them all, but every kind of hazard is visited once
            var seenKinds = new HashSet<string>();
            for (int i = 0; i < array.Count; i++)
            {
                // Entries without a kind share the empty string, so just the first of them is
                // visited.
                string kind = array[i]?["kind"]?.GetValue<string>() ?? "";
                if (!seenKinds.Add(kind)) continue;
                foreach (var b in Bounds(items, array[i]!, $"{path}/{i}")) yield return b;
            }
            yield break;
        }
        if (instance is not JsonObject obj) yield break;
        var properties = new Dictionary<string, JsonNode>();
        // The properties are gathered from the schema and not from the object, so optional fields
        // absent from the file are found as well.
        Collect(schema, obj, properties);
        foreach (var (name, sub) in properties)
        {
            // Objects and arrays are descended into. A plain value, or a field that is missing or
            // null, falls through to its own limits.
            if (obj[name] is JsonNode child && child is not JsonValue)
            {
                foreach (var b in Bounds(sub, child, $"{path}/{name}")) yield return b;
                continue;
            }
            foreach (var bound in BoundsOf(sub, name))
                yield return (path, name, bound);
        }
    }

    /// <summary>
    /// Merges the properties that apply to this object: the schema's own, then those of each allOf
    /// branch whose "if" asks for the object's kind. On equal names the later one wins, so a branch
    /// can narrow a general limit. Branches with any other condition are passed over.
    /// </summary>
    private static void Collect(JsonNode schema, JsonObject instance, Dictionary<string, JsonNode> into)
    {
        if (schema["properties"] is JsonObject props)
            foreach (var (k, v) in props) into[k] = v!;
        if (schema["allOf"] is JsonArray all)
        {
            foreach (var branch in all)
            {
                string? kind = branch?["if"]?["properties"]?["kind"]?["const"]?.GetValue<string>();
                if (kind != null && instance["kind"]?.GetValue<string>() == kind && branch!["then"] is JsonNode then)
                    Collect(then, instance, into);
            }
        }
    }

    private static IEnumerable<Bound> BoundsOf(JsonNode s, string field)
    {
        // A type given as a list leaves this null, and the field then yields no limits.
        string? type = s["type"] is JsonValue t && t.TryGetValue(out string? ts) ? ts : null;
        if (type is not ("integer" or "number")) yield break;
        bool integer = type == "integer";
        // The distance from the limit is 1 for integers, otherwise one percent of the limit but at
        // least 0.01. A maximum of 50 is tried at 50.5, a maximum of 0.5 at 0.51.
        double Step(double b) => integer ? 1 : Math.Max(0.01, Math.Abs(b) * 0.01);
        if (s["maximum"] is JsonNode max) { double b = max.GetValue<double>(); yield return new("maximum", b + Step(b), b, integer); }
        if (s["minimum"] is JsonNode min) { double b = min.GetValue<double>(); yield return new("minimum", b - Step(b), b, integer); }
        // An exclusive minimum of 0 on a number is tried at 0, to be refused, and at 0.01, to be
        // allowed.
        if (s["exclusiveMinimum"] is JsonNode gt) { double b = gt.GetValue<double>(); yield return new("exclusiveMinimum", b, b + Step(b), integer); }
    }

    /// <summary>
    /// Follows a path such as "/a/2" from the root: a number is an index if the current node is an
    /// array, otherwise the part is a property name. The final assignment replaces the field or
    /// adds it, which is how optional fields get a value.
    /// </summary>
    private static void SetAt(JsonNode root, string path, string field, JsonNode value)
    {
        JsonNode node = root;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            node = int.TryParse(part, out int i) && node is JsonArray a ? a[i]! : node[part]!;
        node[field] = value;
    }
}
