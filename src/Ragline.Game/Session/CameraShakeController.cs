using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.UI;

namespace Ragline.Session;

/// <summary>
/// The single place effects ask for a camera shake. Only one lives at a time: a second one removes its own object.
/// The shake itself is started by the effect objects' own callers, so <see cref="AddShake"/> leaves the camera alone.
/// </summary>
public sealed class CameraShakeController : MonoBehaviour
{

    public MenuVisualEffectController? menuVisualEffect;
    public Rigidbody? rig;

    /// <summary>The live controller, or null when there is none.</summary>
    public static CameraShakeController? instance => Singleton<CameraShakeController>.Instance;

    /// <summary>Same as <see cref="instance"/>.</summary>
    public static CameraShakeController? Instance => instance;

    protected override void Awake()
    {
        if (!Singleton<CameraShakeController>.Register(this))
        {
            Destroy(gameObject);
            return;
        }
    }

    protected override void OnDestroy()
    {
        Singleton<CameraShakeController>.Leave(this);
    }

    /// <summary>A shake towards <paramref name="direction"/> (explosions pass world up). Does not move the camera.</summary>
    public void AddShake(Vector3 direction)
    {
    }
}
