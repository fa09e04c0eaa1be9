using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Combat;

/// <summary>
/// The hand hold of a weapon: taken up, the weapon is shown at its held size, gets its held angular drag, joins its
/// holder's collision group (so it never knocks against its own holder's body), turns its barrel to the side the
/// holder aims to and hangs by its centre from the holder's hand (<see cref="CharacterInformation.holderRig"/>) on a ball
/// joint. Let go, the joint goes and the weapon is shown at its free size again; it stays in its former holder's
/// collision group for <see cref="KeepAwaySeconds"/>, so it does not fall straight back into the same hand.
/// </summary>
public static class WeaponGrip
{
    /// <summary>Angular drag of a held weapon (it steadies the aim).</summary>
    public const float HeldAngularDrag = 20f;

    /// <summary>Seconds a dropped weapon passes through its former holder.</summary>
    public const float KeepAwaySeconds = 3f;

    /// <summary>Joins <paramref name="weapon"/> to <paramref name="holder"/>'s hand and returns the joint (replacing <paramref name="previous"/>).</summary>
    public static Joint? Attach(Weapon weapon, CharacterInformation holder, Joint? previous)
    {
        Drop(previous);
        var rb = weapon.GetComponent<Rigidbody>();
        var hand = holder.holderRig;
        if (rb == null || hand == null) return null;
        var tr = weapon.transform;
        tr.localScale = Vector3.One;
        rb.angularDrag = HeldAngularDrag;
        rb.collisionGroup = holder.collisionGroup;
        var target = holder.aimHelper != null ? holder.aimHelper.aimTarget : null;
        float side = target != null ? holder.transform.InverseTransformPoint(target.position).Z : holder.transform.InverseTransformDirection(tr.right).Z;
        // barrel along +z (screen left) or −z (screen right), the right way up
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side < 0f ? MathF.PI / 2f : -MathF.PI / 2f);
        tr.SetPositionAndRotation(hand.transform.position, holder.transform.rotation * facing);
        rb.velocity = hand.velocity;
        rb.angularVelocity = Vector3.Zero;
        var joint = hand.gameObject.AddComponent<BallJoint>();
        joint.connectedBody = rb;
        joint.anchor = Vector3.Zero;
        return joint;
    }

    /// <summary>Takes <paramref name="weapon"/> out of its holder's hand; returns null for the joint.</summary>
    public static Joint? Release(Weapon weapon, Joint? joint)
    {
        Drop(joint);
        var rb = weapon.GetComponent<Rigidbody>();
        if (rb == null) return null;
        rb.angularDrag = 0f;
        weapon.transform.localScale = new Vector3(Weapon.FreeScale);
        weapon.CancelInvoke(weapon.ForgetFormerHolder);
        weapon.Invoke(weapon.ForgetFormerHolder, KeepAwaySeconds);
        return null;
    }

    private static void Drop(Joint? joint)
    {
        if (joint != null) EngineObject.DestroyImmediate(joint);
    }
}
