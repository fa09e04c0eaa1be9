namespace Ragline.Session;

/// <summary>One solid block of a map: a box in the play plane (y up, z across).</summary>
public sealed record PlatformDefinition(string name, float y, float z, float width, float height, float angle, string color, string kind);

/// <summary>An arena map as its content file describes it.</summary>
public sealed record MapDefinition(
    int id,
    string name,
    int backgroundID,
    IReadOnlyList<(float y, float z)> spawnPoints,
    IReadOnlyList<PlatformDefinition> platforms,
    string file);
