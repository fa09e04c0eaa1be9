using System.Numerics;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Character;

/// <summary>
/// Walking, jumping and sitting by forces on the ragdoll's bodies. Forward is world +z, the arena's horizontal axis.
/// </summary>
public sealed class CharacterMovement : MonoBehaviour
{
    /// <summary>Walking acceleration of <see cref="rigsToMove"/>, on top of its share of the whole-body push (no outfit factor).</summary>
    public const float ExtraMoveAcceleration = 700f;

    /// <summary>No walking this long (seconds) after a punch.</summary>
    public const float PunchPause = 0.25f;

    public Rigidbody rigsToMove = null!;
    public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();
    public Rigidbody[] rigsToDown = Array.Empty<Rigidbody>();
    public float forceMultiplier;
    public float jumpForceMultiplier;
    public float jumpTime = 0.5f;
    public CharacterStanding standing = null!;
    public CharacterInformation info = null!;
    public CharacterRotation rotation = null!;

    private CharacterFighting? fighting;
    private CharacterParticles? particles;

    protected override void Start()
    {
        rigidbodies = GetComponentsInChildren<Rigidbody>(true).ToArray();
        rotation = GetComponent<CharacterRotation>()!;
        fighting = GetComponent<CharacterFighting>();
        particles = GetComponent<CharacterParticles>();
    }

    /// <summary>One walking push along +z (<paramref name="direction"/> ≥ 0) or −z.</summary>
    public void Move(float direction)
    {
        fighting ??= GetComponent<CharacterFighting>();
        if (fighting!.sincePunch < PunchPause) return;
        rotation.lookingRight = direction < 0f;
        float s = direction >= 0f ? 1f : -1f;
        float k = 1f + info.activeOutfit.speedModifier / 100f;
        float dt = Time.deltaTime;
        var push = Vector3.UnitZ * (s * forceMultiplier * dt * k);
        for (int i = 0; i < rigidbodies.Length; i++) rigidbodies[i].AddForce(push, ForceMode.Acceleration);
        rigsToMove.AddForce(Vector3.UnitZ * (s * ExtraMoveAcceleration * dt), ForceMode.Acceleration);
    }

    /// <summary>
    /// One jump: straight up, or away from the wall last touched (<see cref="CharacterInformation.wallNormal"/>);
    /// <paramref name="force"/> makes a weak jump (30 %), away from the wall only with <paramref name="forceWallJump"/>.
    /// </summary>
    public void Jump(bool force, bool forceWallJump)
    {
        info.PlayJump();
        standing.gravity = jumpTime * 0.5f;
        particles ??= GetComponent<CharacterParticles>();
        particles!.PlayJumpEffect(info.mainRig.position);
        float j = jumpForceMultiplier;
        var n = info.wallNormal;
        var (first, second) = JumpPushes(force, forceWallJump, n, j);
        for (int i = 0; i < rigidbodies.Length; i++)
        {
            var rb = rigidbodies[i];
            var v = rb.velocity;
            rb.velocity = new Vector3(v.X, 0f, v.Z);
            rb.AddForce(first, ForceMode.VelocityChange);
            if (second != Vector3.Zero) rb.AddForce(second, ForceMode.VelocityChange);
        }
        // the push off the wall carries the stickman until its feet are down again
        if (n != Vector3.Zero && (!force || forceWallJump)) standing.Fly();
        info.wallNormal = Vector3.Zero;
    }

    /// <summary>The velocity changes of a jump: a first push and an optional second one (zero when there is none).</summary>
    internal static (Vector3 first, Vector3 second) JumpPushes(bool force, bool forceWallJump, Vector3 wallNormal, float j)
    {
        var up = Vector3.UnitY;
        if (!force)
        {
            return wallNormal != Vector3.Zero ? (wallNormal * j * 0.35f, up * j * 0.85f) : (up * j, Vector3.Zero);
        }
        return forceWallJump ? (wallNormal * 0.3f * j * 0.35f, up * 0.3f * j * 0.85f) : (up * 0.3f * j, Vector3.Zero);
    }

    /// <summary>Pushes the <see cref="rigsToDown"/> bodies down at once.</summary>
    public void Sit()
    {
        var down = -Vector3.UnitY * (jumpForceMultiplier * 0.85f);
        for (int i = 0; i < rigsToDown.Length; i++) rigsToDown[i].AddForce(down, ForceMode.VelocityChange);
    }
}
