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
    /// <summary>
    /// Seconds off the ground after which the stickman counts as airborne: the knee forces let go and the air's drag
    /// takes over. A running stickman's feet leave the ground for a few steps at a time, and it stays on the ground's.
    /// </summary>
    public const float AirborneAfter = 0.3f;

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

    /// <summary>
    /// The lifted body's drag per world axis (see <see cref="Rigidbody.dragAxes"/>) while the living stickman is on
    /// the ground (template; null: the same as the other bodies'). The stand force grows with the lifted body's
    /// speed, so a knocked-down stickman getting up is flung up through its standing height unless that speed is
    /// damped; in the air it gets the others' drag again, so jumps lose nothing to it.
    /// </summary>
    public Vector3? liftDragAxes;

    /// <summary>
    /// Every body's drag per world axis from a push that throws the stickman (a wall jump, a blast) until it is
    /// back on the ground (template; null: unchanged). The drag that stops a run within half a second of letting go
    /// would eat such a push within a few tenths of a unit.
    /// </summary>
    public Vector3? flightDragAxes;

    /// <summary>A throw's flight lasts at least this long (seconds): a blast finds the feet still on the ground.</summary>
    public const float ShortestFlight = 0.2f;

    private bool flying;
    private float flightTime;

    /// <summary>The stickman has been thrown (a wall jump, a blast): it flies on <see cref="flightDragAxes"/> until it lands.</summary>
    public bool Flying => flying;

    /// <summary>Starts a throw's flight (see <see cref="flightDragAxes"/>); the living only.</summary>
    public void Fly()
    {
        if (!info.isAlive) return;
        flying = true;
        flightTime = 0f;
    }

    private enum DragState { Unset, Ground, Air, Flight }

    private DragState dragState;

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
            bool on = info.sinceGrounded < AirborneAfter && info.isFallen > 0f;
            leftKneeForce.enabled = on;
            rightKneeForce.enabled = on;
        }

        SwitchDrag();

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

    /// <summary>The living stickman's drag for where it is; a corpse's drag belongs to the health component.</summary>
    private void SwitchDrag()
    {
        if (!info.isAlive)
        {
            // set on death, and a respawn puts the living drag back on every body
            dragState = DragState.Unset;
            flying = false;
            return;
        }
        flightTime += Time.fixedDeltaTime;
        if (flying && info.isGrounded && flightTime >= ShortestFlight) flying = false;
        var state = flying && flightDragAxes.HasValue ? DragState.Flight
            : info.sinceGrounded < AirborneAfter ? DragState.Ground : DragState.Air;
        if (state == dragState) return;
        dragState = state;
        var axes = state == DragState.Flight ? flightDragAxes!.Value : info.characterHealth.aliveDragAxes;
        for (int i = 0; i < rigs.Length; i++)
        {
            if (rigs[i] != null) rigs[i].dragAxes = axes;
        }
        if (state == DragState.Ground && liftDragAxes.HasValue) rigToLift.dragAxes = liftDragAxes.Value;
    }

    private static bool ParentIgnored(Rigidbody rb)
    {
        var parent = rb.transform.parent;
        return parent != null && parent.gameObject.CompareTag("IgnoreRigidbody");
    }
}
