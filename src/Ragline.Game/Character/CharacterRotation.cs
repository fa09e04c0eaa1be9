using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Character;

/// <summary>
/// Which way the stickman faces. Looking right (screen right is world −z) the stickman faces −z, otherwise +z.
/// <para>
/// The bodies are locked to the arena plane, so the hip cannot yaw. Facing is a flip instead: <see cref="facing"/>,
/// a child frame of the hip, turns to look along −z or +z (its right and forward axes are the "hip" axes the running
/// legs and arms use), the head sprite is mirrored, and the limits of <see cref="mirroredJoints"/> (hips, knees,
/// shoulders, elbows) are mirrored so knees keep bending backwards and elbows forwards relative to the facing. The
/// yaw torque toward <see cref="targetPosition"/> is still worked out and added to the hip, where the plane lock
/// drops it.
/// </para>
/// </summary>
public sealed class CharacterRotation : MonoBehaviour
{
    public Vector3 targetPosition;
    public bool lookingRight;
    public float rotationForce;
    public Rigidbody hip = null!;
    public Transform headSlot = null!;

    /// <summary>The facing frame: a child of the hip that looks along the facing direction.</summary>
    public Transform facing = null!;

    /// <summary>Joints whose limits, as built, suit facing +z and are mirrored when facing −z.</summary>
    public CharacterJoint[] mirroredJoints = Array.Empty<CharacterJoint>();

    private static readonly Vector3 Forward = Vector3.UnitZ;
    private static readonly Quaternion FacingMinusZ = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    private float[] lowAsBuilt = Array.Empty<float>();
    private float[] highAsBuilt = Array.Empty<float>();
    private bool applied;
    private bool appliedLookingRight;

    protected override void Start()
    {
        lowAsBuilt = new float[mirroredJoints.Length];
        highAsBuilt = new float[mirroredJoints.Length];
        for (int i = 0; i < mirroredJoints.Length; i++)
        {
            lowAsBuilt[i] = mirroredJoints[i].lowTwistLimit.limit;
            highAsBuilt[i] = mirroredJoints[i].highTwistLimit.limit;
        }
        ApplyFacing();
    }

    protected override void Update()
    {
        var hipPosition = hip.position;
        if (lookingRight)
        {
            headSlot.localScale = new Vector3(1f, 1f, 1f);
            targetPosition = hipPosition + Forward * 10f;
        }
        else
        {
            headSlot.localScale = new Vector3(-1f, 1f, 1f);
            targetPosition = hipPosition - Forward * 10f;
        }
        if (!applied || appliedLookingRight != lookingRight) ApplyFacing();

        var p = facing.InverseTransformPoint(targetPosition);
        hip.AddTorque(Vector3.UnitY * (-p.X * Time.deltaTime * rotationForce), ForceMode.Acceleration);
    }

    /// <summary>Turns the facing frame and mirrors the joint limits for the current <see cref="lookingRight"/>.</summary>
    public void ApplyFacing()
    {
        applied = true;
        appliedLookingRight = lookingRight;
        if (facing != null) facing.localRotation = lookingRight ? FacingMinusZ : Quaternion.Identity;
        int n = Math.Min(mirroredJoints.Length, lowAsBuilt.Length);
        for (int i = 0; i < n; i++)
        {
            var joint = mirroredJoints[i];
            if (joint == null) continue;
            float low = lookingRight ? -highAsBuilt[i] : lowAsBuilt[i];
            float high = lookingRight ? -lowAsBuilt[i] : highAsBuilt[i];
            joint.lowTwistLimit = new SoftJointLimit(low);
            joint.highTwistLimit = new SoftJointLimit(high);
        }
    }
}
