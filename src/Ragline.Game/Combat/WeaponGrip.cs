using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Combat;

/// <summary>
/// How a hand holds a weapon, in physics terms: the joint that hangs the weapon from the hand, the two springs that
/// pull it towards the aim and turn its barrel onto it, the collision layer and group that keep it off its holder,
/// and the throw that sends a dropped weapon up spinning. <see cref="CharacterFighting"/> decides when each is used.
/// <para>
/// The joint holds only the position: the weapon turns freely about the point where it hangs, so nothing it does
/// twists the arm, and the springs alone steer it. While held the weapon's body may also roll about its barrel
/// (see <see cref="Weapon"/>), which keeps it right side up when it is aimed to the other side.
/// </para>
/// </summary>
public static class WeaponGrip
{
    /// <summary>Angular drag of a held weapon (it steadies the aim).</summary>
    public const float HeldAngularDrag = 20f;

    /// <summary>Seconds a dropped weapon stays on its former holder's layer (passing through it).</summary>
    public const float KeepAwaySeconds = 3f;

    /// <summary>How far (units) ahead of the aiming point a held weapon is pulled, on the side aimed to.</summary>
    public const float HoldReach = 0.5f;

    /// <summary>The throw of a dropped weapon: a push and a twist spread over the next step, then a kick up and a spin.</summary>
    public const float ThrowForce = 10f, ThrowTorque = 1000f, ThrowImpulse = 50f, ThrowSpin = 1_000_000f;

    /// <summary>
    /// Hangs <paramref name="endRig"/> from <paramref name="startRig"/>: a joint on the start body whose linear motion
    /// is locked on every axis and whose rotation is free, anchored where the end body is now.
    /// </summary>
    public static ConfigurableJoint AttachHand(Rigidbody startRig, Rigidbody endRig)
    {
        var joint = startRig.gameObject.AddComponent<ConfigurableJoint>();
        joint.xMotion = ConfigurableJointMotion.Locked;
        joint.yMotion = ConfigurableJointMotion.Locked;
        joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularXMotion = ConfigurableJointMotion.Free;
        joint.angularYMotion = ConfigurableJointMotion.Free;
        joint.angularZMotion = ConfigurableJointMotion.Free;
        joint.projectionMode = JointProjectionMode.PositionAndRotation;
        joint.anchor = startRig.transform.InverseTransformPoint(endRig.transform.position);
        joint.connectedBody = endRig;
        return joint;
    }

    /// <summary>The side a stickman aims to: +1 when its aim target lies at or ahead of its aiming point (local +z), else −1.</summary>
    public static float AimSide(AimHelper aim) => aim.aimTarget!.localPosition.Z < 0f ? -1f : 1f;

    /// <summary>Where a held weapon is pulled: <see cref="HoldReach"/> from the aiming point along the stickman's forward axis, on the side aimed to.</summary>
    public static Vector3 HoldTarget(AimHelper aim, Transform root) =>
        aim.aimPosition!.position + root.forward * (AimSide(aim) * HoldReach);

    /// <summary>The position spring: pulls <paramref name="body"/> towards <paramref name="target"/> by the distance × <paramref name="strength"/> × <paramref name="dt"/>.</summary>
    public static void HoldPosition(Rigidbody body, Vector3 target, float strength, float dt) =>
        body.AddForce((target - body.position) * (strength * dt), ForceMode.Acceleration);

    /// <summary>Damps <paramref name="body"/>'s velocity relative to <paramref name="reference"/>: adds the difference × <paramref name="damping"/> × <paramref name="dt"/> as an acceleration.</summary>
    public static void Steady(Rigidbody body, Vector3 reference, float damping, float dt) =>
        body.AddForce((reference - body.velocity) * (damping * dt), ForceMode.Acceleration);

    /// <summary>
    /// The rotation spring: turns <paramref name="body"/>'s right axis (the barrel) towards <paramref name="aim"/>,
    /// about their common normal, by the angle between them in degrees × <paramref name="strength"/> × <paramref name="dt"/>.
    /// </summary>
    public static void HoldRotation(Rigidbody body, Vector3 aim, float strength, float dt)
    {
        var right = Vector3.Transform(Vector3.UnitX, body.rotation);
        float a = MathUtil.Angle(right, aim);
        body.AddTorque(Vector3.Cross(right, aim) * (a * strength * dt), ForceMode.Acceleration);
    }

    /// <summary>Moves every collider of <paramref name="weapon"/> to <paramref name="layer"/>; nothing happens without a weapon.</summary>
    public static void SetLayer(int layer, Weapon? weapon)
    {
        if (weapon == null) return;
        foreach (var col in weapon.cols)
        {
            if (col != null) col.gameObject.layer = layer;
        }
    }

    /// <summary>
    /// Puts the weapon's body in the collision group <paramref name="group"/> (0 = none). A held or freshly dropped
    /// weapon shares its holder's group as well as its layer, so it passes through its holder even where the layer
    /// settings let a layer touch itself (scenes that keep every stickman on the default layer).
    /// </summary>
    public static void SetGroup(int group, Weapon? weapon)
    {
        if (weapon == null) return;
        var rb = weapon.GetComponent<Rigidbody>();
        if (rb != null) rb.collisionGroup = group;
    }

    /// <summary>The physics layer of the weapon's colliders (its first one; 0 without any) and its body's collision group.</summary>
    public static (int layer, int group) LayerOf(Weapon weapon)
    {
        int layer = weapon.cols.Length > 0 && weapon.cols[0] != null ? weapon.cols[0].gameObject.layer : 0;
        var rb = weapon.GetComponent<Rigidbody>();
        return (layer, rb != null ? rb.collisionGroup : 0);
    }

    /// <summary>True while <paramref name="weapon"/> lies free on <paramref name="layer"/> and in <paramref name="group"/> (its keep-away has not been taken over).</summary>
    public static bool IsKeptAwayBy(Weapon weapon, int layer, int group)
    {
        if (weapon.owner != null) return false;
        var rb = weapon.GetComponent<Rigidbody>();
        if (rb != null && rb.collisionGroup != group) return false;
        foreach (var col in weapon.cols)
        {
            if (col != null && col.gameObject.layer != layer) return false;
        }
        return true;
    }

    /// <summary>
    /// The first half of a throw, before the hand lets go: a push up and a twist, both mass-dependent, spread over
    /// the coming physics step.
    /// </summary>
    public static void PushUp(Rigidbody body)
    {
        body.AddForce(Vector3.UnitY * ThrowForce, ForceMode.Force);
        body.AddTorque(Vector3.UnitY * ThrowTorque, ForceMode.Force);
    }

    /// <summary>The second half, once the hand has let go: a kick up and a spin about the plane's normal (capped by the body's largest angular speed).</summary>
    public static void ThrowUp(Rigidbody body)
    {
        body.AddForce(Vector3.UnitY * ThrowImpulse, ForceMode.Impulse);
        body.AddTorque(Vector3.UnitX * ThrowSpin, ForceMode.Acceleration);
    }

    /// <summary>Switches the weapon's plane tidier (<see cref="CharacterStayInDimension"/>) on (free) or off (held).</summary>
    public static void SetPlaneTidier(Weapon weapon, bool on)
    {
        var stay = weapon.GetComponent<CharacterStayInDimension>();
        if (stay != null) stay.enabled = on;
    }
}
