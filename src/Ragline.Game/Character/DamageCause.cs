namespace Ragline.Character;

/// <summary>What dealt a hit: the health keeps the last one that hurt, so a death can say what caused it.</summary>
public enum DamageCause
{
    /// <summary>Anything not named below (the developer keys, the screen stages).</summary>
    Other,
    Punch,

    /// <summary>A bullet of a held weapon.</summary>
    Weapon,
    Explosion,
    Saw,
    Laser,
    Spikes,

    /// <summary>Out of the arena, into the kill floor or an edge.</summary>
    Fall,
}
