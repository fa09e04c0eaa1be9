using Ragline.Engine.Core;

namespace Ragline.Arena;

/// <summary>Sits on an effect object (a blast, a heavy impact) and starts a camera shake with its two values when the object starts.</summary>
public sealed class CameraShakeCaller : MonoBehaviour
{
    public float ProjectileShakeDuration = 0.3f;
    public float ProjectileShakeAmount = 0.25f;

    protected override void Start()
    {
        CameraShake.shakeDuration = ProjectileShakeDuration;
        CameraShake.shakeAmount = ProjectileShakeAmount;
    }
}
