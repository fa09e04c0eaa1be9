/*
 * Keeps the state that a stickman's other components read and write on its root object. Each frame
 * it refreshes ground contact from the checkers, then advances the timers that movement, balance
 * and health rely on. Awake gathers the bodies that freezing, jumping off walls and death handling
 * act on, and Start gathers the ground checkers. CharacterHealth flips the alive flag and credits
 * kills and damage here, while walking and maximum health read the active outfit, so an outfit
 * must be set before either is used.
 */
using System.Collections;
using System.Numerics;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Combat;
using Ragline.Session;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Character;

/// <summary>
/// The hub on the root of every stickman: shared ground/wall bookkeeping, the alive flag, match statistics,
/// colour and outfit, the power-up effects on the stickman itself and its sounds.
/// </summary>
public sealed class CharacterInformation : MonoBehaviour
{
    public bool isAlive;
    public bool isGrounded;
    public float sinceGrounded;
    public float sinceWall = 1f;
    /// <summary>
    /// Seconds counted up from a start value. Death pins it near -10 and Respawn sets it to 0;
    /// CharacterBalance pushes only while it is above 0.
    /// </summary>
    public float isFallen;
    public float shortestDistanceFromHeadToGround;
    public float sinceJumped;
    public bool freeze;
    public int jumpTick;
    public Vector3 landPosition;
    /// <summary>
    /// Zero means no wall to jump from. CharacterMovement.Jump reads it for the push direction and
    /// then clears it, so one touch serves one jump.
    /// </summary>
    public Vector3 wallNormal;
    public PartCheckCollision[] groundCheckers = Array.Empty<PartCheckCollision>();
    public Transform headTransform = null!;
    public Rigidbody mainRig = null!;

    /// <summary>Where the main body sits relative to the root in the template's standing pose.</summary>
    public Vector3 mainRigRestOffset;
    public Rigidbody holderRig = null!;
    public Rigidbody[] rigidbodies = Array.Empty<Rigidbody>();
    public CharacterRenderer characterRenderer = null!;
    public CharacterHealth characterHealth = null!;
    public CharacterMovement characterMovement = null!;
    public TweenPosition tweener = null!;
    public Coroutine? cImmo;
    public bool isDemo;
    public int kills;
    public int headShots;
    /// <summary>
    /// Sum of the damage dealt to others, added before the head-shot factor and damage reduction: a
    /// head shot of 20 at factor 1.8 adds 20 here, not 36.
    /// </summary>
    public float damage;
    public int waves;
    public AudioSource source = null!;
    public AudioClip? gethit;
    public AudioClip? jump;
    public AudioClip? pickup;
    public AudioClip? swing;
    public AudioClip? die;
    public MenuVisualEffectController? menuVisual;
    public AimHelper? aimHelper;
    public GameObject[] OutfitSet = Array.Empty<GameObject>();
    public OutfitData activeOutfit = null!;

    /// <summary>Slot-independent id of this stickman's bodies, so they never collide with each other.</summary>
    public int collisionGroup;

    protected override void Awake()
    {
        // Taken in Awake, before the ragdoll's movement can shift the body away from the template
        // pose.
        if (mainRig != null) mainRigRestOffset = mainRig.transform.localPosition;
        source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = false;
        rigidbodies = GetComponentsInChildren<Rigidbody>(true).ToArray();
        aimHelper = GetComponentInChildren<AimHelper>(true);
    }

    protected override void Start()
    {
        groundCheckers = GetComponentsInChildren<PartCheckCollision>(true).ToArray();
        foreach (var rb in rigidbodies)
        {
            if (rb != null) rb.maxAngularVelocity = 20f;
        }
    }

    protected override void Update()
    {
        // Rewritten every frame while dead, so the count cannot climb back above 0 until the
        // stickman is alive again.
        if (!isAlive) isFallen = -10f;
        CheckIfGrounded();
        float dt = Time.deltaTime;
        isFallen += dt;
        sinceJumped += dt;
        sinceWall += dt;
        sinceGrounded = isGrounded ? 0f : sinceGrounded + dt;

        var game = Game.instance;
        if (game != null && game.playerController != null && game.playerController.info == this && mainRig != null)
        {
            // Adds a share of the current speed per frame: at speed 5, one frame adds 0.02.
            game.dailyMission?.AddMissionProgress(MissionType.Run, mainRig.velocity.Length() / 250f);
        }
    }

    /// <summary>Works out from the ground checkers whether the stickman stands on something, and how far its head is from it.</summary>
    public void CheckIfGrounded()
    {
        isGrounded = false;
        foreach (var checker in groundCheckers)
        {
            if (checker == null || !checker.isGrounded) continue;
            float d = Vector3.Distance(headTransform.position, checker.collisionPosition);
            // While isGrounded is still false, a touching checker replaces the distance left from
            // an earlier frame; after that only a shorter one does. With distances 1.6, 1.4 and
            // 1.5 well after a jump, 1.4 and its contact point remain. With no contact, the old
            // values stay.
            if (d < shortestDistanceFromHeadToGround || !isGrounded)
            {
                shortestDistanceFromHeadToGround = d;
                landPosition = checker.collisionPosition;
            }
            // For the first 0.2 s after a jump the feet may still touch the ground; that contact
            // does not count as standing.
            if (sinceJumped > 0.2f) isGrounded = true;
        }
    }

    public void SetColor(Color c)
    {
        characterRenderer.SetColor(c, true);
        GetComponent<CharacterParticles>()!.SetParticleColors(c);
    }

    public void SetOutFit(OutfitData od)
    {
        ArgumentNullException.ThrowIfNull(od);
        activeOutfit = od;
        for (int i = 0; i < OutfitSet.Length; i++)
        {
            // The id is an index into OutfitSet; an id outside the array switches every outfit
            // object off.
            if (OutfitSet[i] != null) OutfitSet[i].SetActive(i == od.id);
        }
    }

    public void Heal()
    {
        GetComponent<CharacterParticles>()!.PlayHealthEffect(mainRig.position);
        var health = GetComponent<CharacterHealth>()!;
        health.currentHealth = health.maxHealth;
        health.ShowHealthBar();
    }

    /// <summary>
    /// Stops a running effect first, otherwise its end would switch damage back on too early. A 5 s
    /// call made 3 s into another 5 s one ends at 8 s, not 5 s.
    /// </summary>
    public void Immortal(float duration)
    {
        if (cImmo != null) StopCoroutine(cImmo);
        cImmo = StartCoroutine(coroImmortal(duration));
    }

    private IEnumerator coroImmortal(float duration)
    {
        var particles = GetComponent<CharacterParticles>()!;
        var health = GetComponent<CharacterHealth>()!;
        particles.PlayImmoEffect();
        // CharacterHealth.TakeDamage checks this flag after playing the hit sound, so hits are
        // still heard, but kill edges do no harm either.
        health.CanTakeDamage = false;
        yield return new WaitForSeconds(duration);
        particles.StopImmoEffect();
        health.CanTakeDamage = true;
        cImmo = null;
    }

    /// <summary>Holds every body in place (kinematic); colliders stay on only when asked.</summary>
    public void Freeze(bool enableCollider)
    {
        freeze = true;
        foreach (var rb in rigidbodies)
        {
            if (rb == null) continue;
            rb.isKinematic = true;
            // a kinematic body still moves at its velocity: stop it where it is
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            foreach (var col in rb.GetComponents<Collider>()) col.enabled = enableCollider;
        }
    }

    /// <summary>
    /// Enables the colliders even if Freeze left them off. The velocities that Freeze cleared are
    /// not restored, so the bodies start from rest.
    /// </summary>
    public void DeFreeze()
    {
        freeze = false;
        foreach (var rb in rigidbodies)
        {
            if (rb == null) continue;
            rb.isKinematic = false;
            foreach (var col in rb.GetComponents<Collider>()) col.enabled = true;
        }
    }

    public void DropWeapon() => GetComponent<CharacterFighting>()!.DropWeapon();

    public void ShowHit() => characterRenderer.FlashColorOnHit();

    public void PlayGetHit() => PlayClip(gethit);

    public void PlayDie() => PlayClip(die);

    public void PlayJump() => PlayClip(jump);

    public void PlayPickup() => PlayClip(pickup);

    public void PlaySwing() => PlayClip(swing);

    private void PlayClip(AudioClip? clip)
    {
        // The menu controller can veto a sound; without one, only the player's sound setting
        // decides. Both checks come before the missing-clip warning, so a muted game logs nothing.
        if (menuVisual != null && !menuVisual.CanPlaySound()) return;
        if (!PersistenData.Sound) return;
        if (clip == null)
        {
            Log.Warning($"{name}: missing sound clip");
            return;
        }
        source.PlayOneShot(clip, 1f);
    }
}
