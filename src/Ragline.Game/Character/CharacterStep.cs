using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Character;

/// <summary>
/// Swings the legs and arms alternately while the stickman runs: the thighs are twisted in opposite directions
/// about the hip's right axis, the forearms and hands pushed along the hip's forward axis, and the leading leg
/// changes once the legs are spread far enough. Stiff knees while running, loose knees otherwise.
/// </summary>
public sealed class CharacterStep : MonoBehaviour
{
    public Rigidbody leftLeg = null!;
    public Rigidbody rightLeg = null!;
    public Rigidbody leftElbow = null!;
    public Rigidbody leftHand = null!;
    public Rigidbody rightElbow = null!;
    public Rigidbody rightHand = null!;
    public CharacterJoint leftKnee = null!;
    public CharacterJoint rightKnee = null!;
    public float torque;
    public float force;
    public CharacterInformation info = null!;

    /// <summary>The frame whose right and forward axes the swing uses (the facing frame on the hip).</summary>
    public Transform hip = null!;

    public float legAngle = 70f;
    public float switchTime = 0.3f;
    public float counter;
    public float side = 1f;
    public bool running;

    public static readonly SoftJointLimitSpring RunningKnee = new(40f, 5f);
    public static readonly SoftJointLimitSpring RestingKnee = new(4f, 0f);

    protected override void Update()
    {
        if (!info.isAlive)
        {
            running = false;
            return;
        }
        float dt = Time.deltaTime;
        counter += dt;
        if (running && info.sinceGrounded < 0.5f)
        {
            var legTorque = hip.right * (dt * side * torque);
            leftLeg.AddTorque(legTorque, ForceMode.Acceleration);
            rightLeg.AddTorque(-legTorque, ForceMode.Acceleration);
            var swing = hip.forward * (dt * force);
            leftElbow.AddForce(swing, ForceMode.Acceleration);
            leftHand.AddForce(swing, ForceMode.Acceleration);
            rightElbow.AddForce(swing, ForceMode.Acceleration);
            rightHand.AddForce(swing, ForceMode.Acceleration);
        }
        if (running && counter > switchTime && info.sinceGrounded < 0.1f
            && MathUtil.Angle(leftLeg.transform.up, rightLeg.transform.up) > legAngle)
        {
            counter = 0f;
            side = -side;
        }
    }

    public void PlayRunAnimation()
    {
        running = true;
        SetKnees(RunningKnee);
    }

    public void StopRunAnimation()
    {
        running = false;
        SetKnees(RestingKnee);
    }

    private void SetKnees(SoftJointLimitSpring spring)
    {
        leftKnee.twistLimitSpring = spring;
        rightKnee.twistLimitSpring = spring;
    }
}
