namespace Ragline.Engine.Physics;

/// <summary>Kept for templates: the solver keeps joints tight without a separate projection pass.</summary>
public enum JointProjectionMode
{
    None = 0,
    PositionAndRotation = 1,
}
