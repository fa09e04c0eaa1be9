using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.Combat;

/// <summary>
/// A spinning blade that slides back and forth on its position tween, shoves whatever body touches it along its
/// rim and cuts body parts for 15 a contact (the health's hit cooldown turns a lasting touch into one cut every 0.1 s).
/// <para>
/// The blade faces the camera, so it spins about the plane's normal (world x). The shove runs along the rim at the
/// contact, the way the teeth move there: with n the contact normal (toward the saw), the push is
/// −sign(<see cref="rotateSide"/>) · (x × n) · <see cref="torqueHit"/> · 0.25, plus a torque about x of
/// sign(<see cref="rotateSide"/>) · <see cref="torqueHit"/>, both as plain forces.
/// </para>
/// </summary>
public sealed class Saw : MonoBehaviour
{
    public const float DamagePerContact = 15f;

    public Transform rotator = null!;
    public int rotateSide;
    public float rotateSpeed = 540f;
    public float torqueHit = 60f;
    public AudioSource sawAudio = null!;
    public AudioClip? sawHitClip;

    /// <summary>The blade's turn about x so far, in degrees.</summary>
    public float angle;

    protected override void Awake()
    {
        if (rotateSide == 0) rotateSide = GameRandom.Range(-1f, 1f) > 0f ? 1 : -1;
        sawAudio = gameObject.AddComponent<AudioSource>();
        sawAudio.playOnAwake = false;
        sawAudio.volume = 0.1f;
        var tween = GetComponent<TweenPosition>();
        if (tween != null)
        {
            tween.duration = GameRandom.Range(1f, 2f);
            tween.style = UITweenStyle.PingPong;
        }
    }

    protected override void Update()
    {
        angle += rotateSide * rotateSpeed * Time.deltaTime;
        angle %= 360f;
        rotator.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        slice(collision);
        if (PersistenData.Sound && sawHitClip != null) sawAudio.PlayOneShot(sawHitClip);
    }

    protected override void OnCollisionStay(Collision collision) => slice(collision);

    /// <summary>The saw's contact rule: shove the other body along the rim and cut it if it is a body part.</summary>
    public void slice(Collision collision)
    {
        var rb = collision.rigidbody;
        if (rb == null) return;
        var n = collision.contactCount > 0 ? collision.GetContact(0).normal : Vector3.Normalize(transform.position - rb.position);
        var across = Vector3.Cross(Vector3.UnitX, n);
        if (across.LengthSquared() > 1e-8f) across = Vector3.Normalize(across);
        float side = MathF.Sign(rotateSide);
        var force = -across * side * torqueHit * 0.25f;
        rb.AddForce(force, ForceMode.Force);
        rb.AddTorque(new Vector3(side * torqueHit, 0f, 0f), ForceMode.Force);
        var part = rb.GetComponent<CharacterPart>();
        part?.TakeDamage(DamagePerContact, null, force, DamageCause.Saw);
    }
}
