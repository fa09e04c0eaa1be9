using Ragline.Engine.Core;

namespace Ragline.Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front: "Default", then "Top". A renderer in a later layer always draws over
/// one in an earlier layer, whatever their orders. An unknown name is logged once and sorts as "Default".
/// </summary>
public static class SortingLayers
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<string> names = new() { Default, Top };
        public readonly HashSet<string> warned = new();
        public int Version;
    }

    private static State S => EngineContext.Current.Get<State>();

    public const string Default = "Default";
    public const string Top = "Top";


    public static IReadOnlyList<string> Names => S.names;

    /// <summary>Adds a layer in front of all existing ones (no effect when it exists).</summary>
    public static void Add(string name)
    {
        if (S.names.Contains(name)) return;
        S.names.Add(name);
        S.Version++;
        RenderPipeline.MarkOrderDirty();
    }

    /// <summary>Changes whenever a layer is added, so renderers know to look their layer up again.</summary>
    internal static int Version { get => S.Version; private set => S.Version = value; }

    /// <summary>Position of a layer, back to front; unknown names give 0 (Default) and a warning the first time.</summary>
    public static int IndexOf(string? name)
    {
        int i = name == null ? -1 : S.names.IndexOf(name);
        if (i >= 0) return i;
        string key = name ?? "(null)";
        if (S.warned.Add(key)) Log.Warning($"Unknown sorting layer '{key}'; drawing it in '{Default}'");
        return 0;
    }
}
