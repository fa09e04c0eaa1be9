using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;

namespace Ragline.Character;

/// <summary>
/// Keeps a living stickman up, every physics step: lifts <see cref="rigToLift"/> by a force that depends on how far
/// the head is from the ground, pulls every body down harder the longer it is airborne, and switches the knee forces
/// on while the feet are (nearly) on the ground.
/// </summary>
public sealed class CharacterStanding : MonoBehaviour
{
    public Rigidbody rigToLift = null!;
    public AnimationCurve standForceCurve = null!;
    public float standForceMultiplier = 1f;
    public float gravityForceMultiplayer = 1f;
    public float gravity;
    public Rigidbody? duckRig;
    public Rigidbody[] rigs = Array.Empty<Rigidbody>();
    public bool useGravity = true;
    public ConstantForce? leftKneeForce;
    public ConstantForce? rightKneeForce;
    public CharacterInformation info = null!;

    protected override void Start() => rigs = GetComponentsInChildren<Rigidbody>(true).ToArray();

    protected override void FixedUpdate()
    {
        if (info.freeze)
        {
            gravity = 0f;
            return;
        }
        if (Time.timeScale < 0.1f) return;

        if (leftKneeForce != null && rightKneeForce != null)
        {
            bool on = info.sinceGrounded < 0.3f && info.isFallen > 0f;
            leftKneeForce.enabled = on;
            rightKneeForce.enabled = on;
        }

        float h = Time.fixedDeltaTime;
        if (info.isGrounded || !useGravity) gravity = 0f;
        else gravity += h;

        if (info.isFallen <= 0f) return;

        if (gravity > 0f)
        {
            var pull = new Vector3(0f, -h * gravity * gravityForceMultiplayer, 0f);
            for (int i = 0; i < rigs.Length; i++)
            {
                var rb = rigs[i];
                if (rb == null || ParentIgnored(rb)) continue;
                rb.AddForce(pull, ForceMode.Acceleration);
            }
        }

        if (info.isGrounded)
        {
            float f = standForceCurve.Evaluate(info.shortestDistanceFromHeadToGround) * standForceMultiplier + rigToLift.velocity.Length() * 100f;
            rigToLift.AddForce(new Vector3(0f, f * h, 0f), ForceMode.Acceleration);
        }
    }

    private static bool ParentIgnored(Rigidbody rb)
    {
        var parent = rb.transform.parent;
        return parent != null && parent.gameObject.CompareTag("IgnoreRigidbody");
    }
}
