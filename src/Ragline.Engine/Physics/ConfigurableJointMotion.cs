namespace Ragline.Engine.Physics;

/// <summary>What a configurable joint allows along one axis.</summary>
public enum ConfigurableJointMotion
{
    Locked = 0,
    Limited = 1,
    Free = 2,
}
