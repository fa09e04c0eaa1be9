using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Character;

/// <summary>
/// While a living stickman stands, pushes the knee of its more upright leg horizontally the way its legs lean, so
/// the feet keep stepping back under the body.
/// </summary>
public sealed class CharacterBalance : MonoBehaviour
{
    /// <summary>Horizontal push per unit of summed leg lean, before <see cref="balanceForce"/> and the frame time.</summary>
    public const float PushScale = 10000f;

    public CharacterInformation info = null!;
    public Rigidbody? leftKnee;
    public Rigidbody? rightKnee;
    public Rigidbody? leftLeg;
    public Rigidbody? rightLeg;
    public float balanceForce = 1f;

    protected override void Update()
    {
        if (!(info.isFallen > 0f) || !info.isGrounded) return;
        if (rightLeg == null && leftLeg == null) return;

        var leftUp = leftLeg!.transform.up;
        var rightUp = rightLeg!.transform.up;
        float aL = MathUtil.Angle(leftUp, Vector3.UnitY);
        float aR = MathUtil.Angle(rightUp, Vector3.UnitY);
        var knee = aL < aR ? leftKnee : rightKnee;
        var u = leftUp + rightUp;
        float k = PushScale * balanceForce * Time.deltaTime;
        knee!.AddForce(new Vector3(u.X * k, 0f, u.Z * k), ForceMode.Acceleration);
    }
}
