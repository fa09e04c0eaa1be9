using Ragline.Engine.Core;

namespace Ragline.Session;

/// <summary>A map template: what the session needs to know before building it (its id and group) and the builder.</summary>
public sealed class MapTemplate
{
    public MapTemplate(int id, int backgroundID, string name, Prefab prefab)
    {
        this.id = id;
        this.backgroundID = backgroundID;
        this.name = name;
        this.prefab = prefab;
    }

    public int id { get; }

    public int backgroundID { get; }

    public string name { get; }

    public Prefab prefab { get; }
}
