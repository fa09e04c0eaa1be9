using System.Collections;
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.Combat;

/// <summary>
/// A stickman's attacks and its weapon. With empty hands an attack is a punch: a short sequence that drives one
/// limb (right hand, left hand in turn, or the left knee in the air) along the aim by a force shaped by
/// <see cref="punchCurve"/>, while the limb's <see cref="CharacterPunch"/> turns a fast contact into damage. With a
/// weapon an attack fires it. A picked-up weapon hangs from the right hand by a joint and is steered towards the aim by
/// a position spring and a rotation spring; a dropped one is thrown up spinning and passes through its former holder
/// for <see cref="WeaponGrip.KeepAwaySeconds"/>.
/// </summary>
public sealed class CharacterFighting : MonoBehaviour
{
    /// <summary>The least time (seconds) between two punches.</summary>
    public const float PunchInterval = 0.5f;

    /// <summary>A punch is a knee strike this long (seconds) off the ground, or this soon after a jump.</summary>
    public const float KneeAirTime = 0.3f, KneeJumpTime = 0.4f;

    /// <summary>Strength of a knee strike and of a hand punch, times <see cref="punchForce"/>.</summary>
    public const float KneeMultiplier = 3f, HandMultiplier = 1.5f;

    /// <summary>Share of a punch's push the torso follows with.</summary>
    public const float TorsoFollow = 0.03f;

    /// <summary>The punching limb's velocity is multiplied by this every step of a punch.</summary>
    public const float PunchDamping = 0.9f;

    /// <summary>The stickman's aim (template).</summary>
    public AimHelper aimHelper = null!;

    /// <summary>The held weapon; null with empty hands.</summary>
    public Weapon? weapon;

    /// <summary>The joint between the right hand and the held weapon.</summary>
    public ConfigurableJoint? holdWeaponJoint;

    /// <summary>Strength of the spring that turns the held weapon's barrel onto the aim.</summary>
    public float rotationHoldForce = 500f;

    /// <summary>Strength of the spring that pulls the held weapon to the aiming point.</summary>
    public float positionHoldForce = 100f;

    /// <summary>
    /// Damping of the held weapon's motion relative to the torso, in the springs' units: each frame adds (torso
    /// velocity − weapon velocity) × this × frame time to the weapon's body as an acceleration. The position spring
    /// alone lets the gun bob on the arm after every step and every shot; this settles it without slowing the
    /// stickman, since only motion against the body is damped. 0 (the default) leaves the spring undamped.
    /// </summary>
    public float positionHoldDamping;

    /// <summary>The punching limbs (template).</summary>
    public Rigidbody leftHand = null!;
    public Rigidbody rightHand = null!;
    public Rigidbody leftKnee = null!;

    /// <summary>The torso (template): it follows a punch a little, and a picked-up weapon joins its physics layer.</summary>
    public Rigidbody torso = null!;

    /// <summary>The contact components of the punching limbs, taken from the limbs at creation.</summary>
    public CharacterPunch leftHandPunch = null!;
    public CharacterPunch rightHandPunch = null!;
    public CharacterPunch leftKneePunch = null!;

    /// <summary>Where a picked-up weapon is put (template).</summary>
    public Transform holdPosition = null!;

    public CharacterInformation info = null!;

    /// <summary>Seconds since the last punch began (or since a punch hit scenery); walking waits a moment after one. Starts long ago.</summary>
    public float sincePunch = 10f;

    /// <summary>Ends the running punch at its next physics step (a limb hit scenery).</summary>
    public bool stopHit;

    /// <summary>The running punch's force curve has turned positive.</summary>
    public bool isSwinging;

    /// <summary>Punch strength (template).</summary>
    public float punchForce;

    /// <summary>Punch duration in seconds (template).</summary>
    public float punchTime = 0.3f;

    /// <summary>Punch force over the punch's normalised time 0..1 (template).</summary>
    public AnimationCurve punchCurve = AnimationCurve.Linear((0f, 1f), (1f, 1f));

    /// <summary>The next hand punch uses the left hand; the right hand punches first.</summary>
    public bool hitLeft;

    public CharacterRotation? rotation;

    /// <summary>Raised with true when a weapon is taken up and with false when it is let go.</summary>
    public event Action<bool>? OnWeaponChange;

    private CharacterParticles? particles;

    /// <summary>A weapon is held (and still exists).</summary>
    public bool hasWeapon => weapon != null;

    protected override void Awake()
    {
        if (leftHand != null) leftHandPunch = leftHand.GetComponent<CharacterPunch>()!;
        if (rightHand != null) rightHandPunch = rightHand.GetComponent<CharacterPunch>()!;
        if (leftKnee != null) leftKneePunch = leftKnee.GetComponent<CharacterPunch>()!;
        rotation = GetComponent<CharacterRotation>();
        particles = GetComponent<CharacterParticles>();
    }

    /// <summary>Holds the weapon towards the aim, and counts the time since the last punch.</summary>
    protected override void Update()
    {
        float dt = Time.deltaTime;
        var w = weapon;
        if (w != null)
        {
            var body = w.body;
            HoldWeaponPosition(body, WeaponGrip.HoldTarget(aimHelper, transform), positionHoldForce);
            if (positionHoldDamping > 0f) WeaponGrip.Steady(body, torso.velocity, positionHoldDamping, dt);
            HoldWeaponRotation(body, aimHelper.Value, rotationHoldForce);
        }
        sincePunch += dt;
    }

    // ---------------------------------------------------------------- attacks

    /// <summary>Fires the held weapon, or punches with empty hands; either way the camera shakes along the aim when something happened.</summary>
    public void Attack()
    {
        bool done = hasWeapon ? DoShoot() : DoPunch();
        if (!done) return;
        var shake = CameraShakeController.instance;
        if (shake != null) shake.AddShake(MathUtil.SafeNormalize(aimHelper.aimTarget!.position - aimHelper.aimPosition!.position));
    }

    /// <summary>Fires the held weapon at the aim target; true when it fired.</summary>
    public bool DoShoot() => weapon!.Shoot(aimHelper.aimTarget!.position);

    /// <summary>
    /// Starts a punch unless one began less than <see cref="PunchInterval"/> ago: a knee strike when the stickman is in
    /// the air or has just jumped, otherwise the right and the left hand in turn. True when a punch started.
    /// </summary>
    public bool DoPunch()
    {
        if (sincePunch < PunchInterval) return false;
        if (info.sinceGrounded > KneeAirTime || info.sinceJumped < KneeJumpTime)
        {
            StartPunch(leftKnee, KneeMultiplier, leftKneePunch);
        }
        else
        {
            if (hitLeft) StartPunch(leftHand, HandMultiplier, leftHandPunch);
            else StartPunch(rightHand, HandMultiplier, rightHandPunch);
            hitLeft = !hitLeft;
        }
        return true;
    }

    // punches reuse their sequences and handles: one per punch that can run at the same time (usually one)
    private readonly List<PunchSequence> punches = new();

    private void StartPunch(Rigidbody rig, float multiplier, CharacterPunch part)
    {
        PunchSequence? free = null;
        foreach (var p in punches)
        {
            if (p.handle == null || p.handle.IsDone)
            {
                free = p;
                break;
            }
        }
        if (free == null)
        {
            free = new PunchSequence(this);
            punches.Add(free);
        }
        free.Begin(rig, multiplier, part);
        free.handle = StartCoroutine(free, free.handle);
    }

    /// <summary>
    /// One punch: for <see cref="punchTime"/> seconds, every physics step pushes the limb along the aim by
    /// <see cref="punchForce"/> × the multiplier × the curve, the torso by a small share of that, and damps the limb.
    /// Ends early on death or when the limb hit scenery (<see cref="stopHit"/>). Written out as the steps of a timed
    /// sequence so that one object serves punch after punch:
    /// <code>
    /// sincePunch = 0; t = 0; part.isSetPunch = true; punch effect; swing sound
    /// while (t &lt; 1 &amp;&amp; alive &amp;&amp; !stopHit)
    ///     wait for the physics step; push and damp; t += step / punchTime
    /// stopHit = isSwinging = part.isSetPunch = false
    /// </code>
    /// </summary>
    private sealed class PunchSequence(CharacterFighting owner) : IEnumerator
    {
        private const int Starting = 0, Swinging = 1, Ended = -1;

        public Coroutine? handle;
        private Rigidbody rig = null!;
        private CharacterPunch part = null!;
        private float multiplier;
        private bool swung;
        private float t;
        private int state = Ended;

        public object? Current { get; private set; }

        public void Begin(Rigidbody rig, float multiplier, CharacterPunch part)
        {
            this.rig = rig;
            this.multiplier = multiplier;
            this.part = part;
            state = Starting;
            Current = null;
        }

        public bool MoveNext()
        {
            var f = owner;
            switch (state)
            {
                case Starting:
                    state = Ended;
                    swung = false;
                    f.sincePunch = 0f;
                    t = 0f;
                    part.isSetPunch = true;
                    if (f.particles != null) f.particles.PlayPunchEffect(rig.position, f.aimHelper.aimTarget!.position);
                    f.info.PlaySwing();
                    break;
                case Swinging:
                    state = Ended;
                    Push(f);
                    break;
                default:
                    return false;
            }
            if (t < 1f && f.info.isAlive && !f.stopHit)
            {
                Current = WaitForFixedUpdate.Instance;
                state = Swinging;
                return true;
            }
            f.stopHit = false;
            f.isSwinging = false;
            part.isSetPunch = false;
            return false;
        }

        private void Push(CharacterFighting f)
        {
            float h = Time.fixedDeltaTime;
            if (!swung && f.punchCurve.Evaluate(t) > 0f)
            {
                swung = true;
                f.isSwinging = true;
            }
            t += h / f.punchTime;
            var d = MathUtil.SafeNormalize(f.aimHelper.Value);
            float force = f.punchCurve.Evaluate(t);
            var push = d * (h * multiplier * f.punchForce * force);
            rig.AddForce(push, ForceMode.Acceleration);
            f.torso.AddForce(push * TorsoFollow, ForceMode.Acceleration);
            rig.velocity *= PunchDamping;
        }

        public void Reset() => throw new NotSupportedException();
    }

    // ---------------------------------------------------------------- weapons

    /// <summary>
    /// Takes <paramref name="newWeapon"/> into the right hand. A held weapon is kept (and nothing happens) unless
    /// <paramref name="forcePick"/>, which drops it first.
    /// </summary>
    public void PickupWeapon(Weapon newWeapon, bool forcePick)
    {
        if (hasWeapon)
        {
            if (!forcePick) return;
            DropWeapon();
        }
        var game = Game.instance;
        if (game != null && game.playerController != null && game.playerController.info == info) game.dailyMission?.AddMissionProgress(MissionType.PickUpWeapon, 1f);
        var body = newWeapon.body;
        newWeapon.transform.localScale = Vector3.One;
        body.angularDrag = WeaponGrip.HeldAngularDrag;
        info.PlayPickup();
        weapon = newWeapon;
        newWeapon.owner = info;
        newWeapon.everHeld = true;
        newWeapon.transform.position = holdPosition.position;
        SetWeaponLayer(torso.gameObject.layer, newWeapon);
        WeaponGrip.SetGroup(info.collisionGroup, newWeapon);
        // the joint of a held weapon that was removed without being dropped holds nothing any more
        if (holdWeaponJoint != null) DestroyImmediate(holdWeaponJoint);
        holdWeaponJoint = AttachHand(rightHand, body);
        WeaponGrip.SetPlaneTidier(newWeapon, false);
        OnWeaponChange?.Invoke(true);
    }

    /// <summary>Lets go of the held weapon and throws it up spinning; it passes through this stickman for a while. Nothing happens with empty hands.</summary>
    public void DropWeapon()
    {
        var w = weapon;
        if (w == null) return;
        var body = w.body;
        w.owner = null;
        WeaponGrip.PushUp(body);
        WeaponGrip.SetPlaneTidier(w, true);
        StartCoroutine(FalseIgnorer(WeaponGrip.KeepAwaySeconds, w));
        // at once, not at the end of the frame: a drop from a physics step (an emptied gun) must not be held back by it
        if (holdWeaponJoint != null) DestroyImmediate(holdWeaponJoint);
        holdWeaponJoint = null;
        WeaponGrip.ThrowUp(body);
        body.angularDrag = 0f;
        w.transform.localScale = new Vector3(Weapon.FreeScale);
        weapon = null;
        OnWeaponChange?.Invoke(false);
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds (scaled) the dropped weapon <paramref name="w"/> leaves the layer (and
    /// collision group) it was dropped on for the default ones, so everybody, its former holder too, can touch and
    /// take it again. A weapon somebody took up (or dropped) meanwhile is left to its new holder's rules.
    /// </summary>
    public IEnumerator FalseIgnorer(float delay, Weapon w)
    {
        var (layer, group) = WeaponGrip.LayerOf(w);
        yield return new WaitForSeconds(delay);
        if (w == null || !WeaponGrip.IsKeptAwayBy(w, layer, group)) yield break;
        SetWeaponLayer(0, w);
        WeaponGrip.SetGroup(0, w);
    }

    /// <summary>Moves every collider of <paramref name="w"/> to the physics layer <paramref name="layer"/>; nothing happens without a weapon.</summary>
    public void SetWeaponLayer(int layer, Weapon? w) => WeaponGrip.SetLayer(layer, w);

    /// <summary>Hangs <paramref name="endRig"/> from <paramref name="startRig"/> by a joint that locks position and frees rotation; returns the joint.</summary>
    public ConfigurableJoint AttachHand(Rigidbody startRig, Rigidbody endRig) => WeaponGrip.AttachHand(startRig, endRig);

    /// <summary>The position spring of a held weapon, for this frame.</summary>
    public void HoldWeaponPosition(Rigidbody body, Vector3 target, float strength) => WeaponGrip.HoldPosition(body, target, strength, Time.deltaTime);

    /// <summary>The rotation spring of a held weapon, for this frame.</summary>
    public void HoldWeaponRotation(Rigidbody body, Vector3 aim, float strength) => WeaponGrip.HoldRotation(body, aim, strength, Time.deltaTime);

    /// <summary>Rounds left in the held weapon; a weapon must be held.</summary>
    public int GetWeaponCurrentAmmo() => weapon!.currentAmmo;
}
