namespace Ragline.Session;

/// <summary>One solid block of a map: a box in the play plane (y up, z across).</summary>
public sealed record PlatformDefinition(string name, float y, float z, float width, float height, float angle, string color, string kind);

/// <summary>
/// One hazard of a map, as its content file gives it. Which fields count depends on <see cref="kind"/>
/// (see <see cref="MapLoader.HazardKinds"/>); the others keep their defaults.
/// <list type="bullet">
/// <item>"saw": a blade of <see cref="radius"/> at (y, z) that slides to <see cref="slideTo"/> and back (stays put without it),
/// spinning <see cref="rotateSide"/> (+1, −1, or 0 for a random side) at <see cref="rotateSpeed"/> degrees a second and shoving with <see cref="torqueHit"/>;</item>
/// <item>"laserTurret": a turret at (y, z) whose beam leaves along <see cref="angle"/> and burns the first body part in it;</item>
/// <item>"laser": a harmless beam from (y, z) along <see cref="angle"/> to the first obstacle, at most <see cref="maxDistance"/> long;</item>
/// <item>"bombCrate": a crate of side <see cref="size"/> that blows when shot or caught in a blast, or by itself after <see cref="explodeAfter"/> seconds when given;</item>
/// <item>"spikes": a strip of <see cref="width"/> × <see cref="height"/> turned by <see cref="angle"/> that hurts by <see cref="damage"/> on touch.</item>
/// </list>
/// Beam angles are in degrees on the screen, counter-clockwise from screen right (0 right, 90 up, 180 left, −90 down);
/// the spikes' angle turns the strip like a platform's.
/// </summary>
public sealed record HazardDefinition(string kind, string name, float y, float z)
{
    public float radius { get; init; } = 0.9f;

    public (float y, float z)? slideTo { get; init; }

    public int rotateSide { get; init; }

    public float rotateSpeed { get; init; } = 540f;

    public float torqueHit { get; init; } = 60f;

    public float angle { get; init; }

    public float maxDistance { get; init; } = 30f;

    public float size { get; init; } = 1f;

    public float? explodeAfter { get; init; }

    public float width { get; init; } = 2f;

    public float height { get; init; } = 0.4f;

    public float damage { get; init; } = 10f;
}

/// <summary>An arena map as its content file describes it.</summary>
public sealed record MapDefinition(
    int id,
    string name,
    int backgroundID,
    IReadOnlyList<(float y, float z)> spawnPoints,
    IReadOnlyList<PlatformDefinition> platforms,
    string file)
{
    public IReadOnlyList<HazardDefinition> hazards { get; init; } = Array.Empty<HazardDefinition>();
}
