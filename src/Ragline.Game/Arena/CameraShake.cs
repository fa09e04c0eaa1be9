using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Arena;

/// <summary>
/// Shakes the camera while the shared <see cref="shakeDuration"/> lasts: each frame the camera sits at its resting
/// local position plus a random point of the unit sphere × <see cref="shakeAmount"/>, and both values run down by
/// the frame time × <see cref="decreaseFactor"/>. Once the amount is used up both go to 0 and the camera is put
/// back. Effect objects start shakes through <see cref="CameraShakeCaller"/>.
/// </summary>
public sealed class CameraShake : MonoBehaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public float shakeDuration;
        public float shakeAmount;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    /// <summary>Seconds of shaking left, shared by every shaker.</summary>
    public static float shakeDuration { get => S.shakeDuration; set => S.shakeDuration = value; }

    /// <summary>Current amplitude in world units, shared by every shaker.</summary>
    public static float shakeAmount { get => S.shakeAmount; set => S.shakeAmount = value; }

    public Transform? camTransform;


    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    protected override void Awake()
    {
        if (camTransform == null) camTransform = transform;
    }

    protected override void OnEnable() => originalPos = camTransform!.localPosition;

    protected override void Update()
    {
        var cam = camTransform!;
        float step = Time.deltaTime * decreaseFactor;
        if (S.shakeDuration > 0f)
        {
            var offset = GameRandom.insideUnitSphere * S.shakeAmount;
            // with screen shake turned off the shake still runs its course, unseen
            cam.localPosition = Progress.GameSettings.Current.screenShake ? originalPos + offset : originalPos;
            S.shakeDuration -= step;
        }
        if (S.shakeAmount > 0f)
        {
            S.shakeAmount -= step;
        }
        else
        {
            S.shakeDuration = 0f;
            S.shakeAmount = 0f;
            cam.localPosition = originalPos;
        }
    }
}
