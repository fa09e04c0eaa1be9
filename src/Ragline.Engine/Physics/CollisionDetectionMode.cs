namespace Ragline.Engine.Physics;

/// <summary>Collision detection of a rigid body. Every continuous mode switches on the world's swept (CCD) test for the body.</summary>
public enum CollisionDetectionMode
{
    Discrete = 0,
    Continuous = 1,
    ContinuousDynamic = 2,
    ContinuousSpeculative = 3,
}
