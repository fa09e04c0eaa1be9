using Ragline.Engine.Core;

namespace Ragline.Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front: "Default", then "Top". A renderer in a later layer always draws over
/// one in an earlier layer, whatever their orders. An unknown name is logged once and sorts as "Default".
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";
    public const string Top = "Top";

    private static readonly List<string> names = new() { Default, Top };
    private static readonly HashSet<string> warned = new();

    public static IReadOnlyList<string> Names => names;

    /// <summary>Adds a layer in front of all existing ones (no effect when it exists).</summary>
    public static void Add(string name)
    {
        if (names.Contains(name)) return;
        names.Add(name);
        Version++;
        RenderPipeline.MarkOrderDirty();
    }

    /// <summary>Changes whenever a layer is added, so renderers know to look their layer up again.</summary>
    internal static int Version { get; private set; }

    /// <summary>Position of a layer, back to front; unknown names give 0 (Default) and a warning the first time.</summary>
    public static int IndexOf(string? name)
    {
        int i = name == null ? -1 : names.IndexOf(name);
        if (i >= 0) return i;
        string key = name ?? "(null)";
        if (warned.Add(key)) Log.Warning($"Unknown sorting layer '{key}'; drawing it in '{Default}'");
        return 0;
    }
}
