using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Character;

/// <summary>Keeps the health bar above the head, upright, whatever the ragdoll does.</summary>
public sealed class HealthBarFollow : MonoBehaviour
{
    public Transform target = null!;
    public Vector3 offset = new(0, 0.45f, 0);

    protected override void LateUpdate()
    {
        if (target == null) return;
        var p = target.position + offset;
        transform.SetPositionAndRotation(new Vector3(0f, p.Y, p.Z), Quaternion.Identity);
    }
}
