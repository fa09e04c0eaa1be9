namespace Ragline.Engine.Physics;

/// <summary>A contact reported to a behaviour (filled in by the physics adapter).</summary>
public sealed class Collision
{
}
