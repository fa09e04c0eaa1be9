using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Character;

/// <summary>
/// Keeps an object in the arena plane after each frame's updates: its position on x = 0, and/or its rotation looking
/// along its parent's forward axis flattened into the plane. Plane-locked rigid bodies already stay there exactly;
/// this tidies everything else (and costs nothing when there is nothing to tidy).
/// </summary>
public sealed class CharacterStayInDimension : MonoBehaviour
{
    public enum Type
    {
        position = 0,
        rotation = 1,
        positionAndRotation = 2,
    }

    public Type type;

    protected override void LateUpdate()
    {
        var t = transform;
        if (type is Type.position or Type.positionAndRotation)
        {
            var p = t.position;
            if (p.X != 0f) t.position = new Vector3(0f, p.Y, p.Z);
        }
        if (type is Type.rotation or Type.positionAndRotation)
        {
            var parent = t.parent;
            var forward = parent != null ? parent.forward : Vector3.UnitZ;
            var flat = new Vector3(0f, forward.Y, forward.Z);
            var q = MathUtil.LookRotation(flat, Vector3.UnitY);
            if (t.rotation != q) t.rotation = q;
        }
    }
}
