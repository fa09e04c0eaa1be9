using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Session;

namespace Ragline.AI;

/// <summary>
/// The brain of a computer stickman: picks a target, fetches a loose weapon when unarmed, keeps its preferred
/// distance, jumps now and then (and off walls), aims with a level-dependent vertical error and attacks.
/// It moves its stickman only through the components the player's controller uses.
/// </summary>
public sealed class AIController : MonoBehaviour
{
    public CharacterInformation info = null!;
    public AimHelper? aimHelper;
    public CharacterFighting? fighting;
    public CharacterHealth? health;
    public CharacterMovement? movement;
    public CharacterStep? step;
    public CharacterInformation?[] listEnemy = Array.Empty<CharacterInformation?>();
    /// <summary>
    /// How far an unarmed punch reaches, main body to main body: the fighter punches inside it and, unarmed, keeps
    /// its distance band inside it too (see <see cref="HoldDistance"/>).
    /// </summary>
    public float punchRange = 1.2f;
    public float gunRange = 7f;
    public float rangeDelta = 0.3f;
    public float startDelay = 2f;
    public float delayCheck = 3f;
    public bool canAttack;
    public DamageInfomation[] damageInfos = Array.Empty<DamageInfomation>();
    public CharacterInformation? targetEnemy;
    public Weapon? targetWeapon;
    public Vector3 difficultDelta;
    public float lastTimeResetDelta;
    public float timeBetweenReset = 1f;

    /// <summary>Whether the damage review switches the target to whoever hurt this stickman most since the last review.</summary>
    public bool switchToWorstAttacker = true;

    /// <summary>The attacker the last damage review found (none when nobody hurt this stickman).</summary>
    public CharacterInformation? lastReviewResult;


    /// <summary>Seconds a fetch may take before the weapon is given up as out of reach (infinity: never).</summary>
    public float giveUpWeaponAfter = 5f;

    /// <summary>Seconds a weapon given up on stays ignored.</summary>
    public float ignoreWeaponFor = 8f;

    private Weapon? fetching;
    private float fetchingSince;
    private Weapon? ignoredWeapon;
    private float ignoredUntil;

    /// <summary>
    /// The distance the fighter keeps from its target, the middle of its band range × (1 ± delta). Armed, that is
    /// the gun's range. Unarmed, a band about the reach itself would let the fighter stop anywhere up to half a
    /// reach beyond it and stand there, swinging at nothing; so the band is set inside the reach, its far edge on it.
    /// </summary>
    public static float HoldDistance(bool armed, float punchRange, float gunRange, float delta) =>
        armed ? gunRange : punchRange / (1f + delta);

    protected override void Awake()
    {
        if (info == null) info = GetComponent<CharacterInformation>()!;
        health ??= GetComponent<CharacterHealth>();
        fighting ??= GetComponent<CharacterFighting>();
        movement ??= GetComponent<CharacterMovement>();
        step ??= GetComponent<CharacterStep>();
        aimHelper ??= GetComponentInChildren<AimHelper>(true);
        if (health != null) health.OnStickmanTakeDamage += OnStickmanTakeDamage;
    }

    protected override void OnDestroy()
    {
        if (health != null) health.OnStickmanTakeDamage -= OnStickmanTakeDamage;
    }

    public void RegisterEnemies(CharacterInformation?[] inputList)
    {
        listEnemy = inputList;
        damageInfos = new DamageInfomation[inputList.Length];
        for (int i = 0; i < inputList.Length; i++) damageInfos[i] = new DamageInfomation(inputList[i]!);
        rangeDelta = GameRandom.Range(0.2f, 0.5f);
    }

    public void ResetDelay() => startDelay = 2f;

    public void ResetTarget()
    {
        targetEnemy = null;
        foreach (var d in damageInfos) d.Reset();
    }

    protected override void Update()
    {
        if (info.freeze) return;
        if (startDelay > 0f)
        {
            startDelay -= Time.deltaTime;
            return;
        }
        if (!info.isAlive) return;
        bool armed = fighting != null && fighting.hasWeapon;
        if (!armed)
        {
            targetWeapon = GetTargetWeapon();
            TrackFetch();
        }
        if (targetEnemy == null || !targetEnemy.isAlive)
        {
            targetEnemy = GetNearestTargetEnemy();
            InitNewDeltaAim();
        }
        delayCheck -= Time.deltaTime;
        if (delayCheck <= 0f)
        {
            delayCheck = 2f;
            if (!info.isDemo)
            {
                lastReviewResult = GetMostDamageEnemy();
                // the one who hurt us most lately becomes the target, if it is still in the fight
                if (switchToWorstAttacker && lastReviewResult != null && lastReviewResult.isAlive && lastReviewResult != info && lastReviewResult != targetEnemy)
                {
                    targetEnemy = lastReviewResult;
                    InitNewDeltaAim();
                }
            }
        }
        if (targetEnemy == null || !targetEnemy.isAlive)
        {
            step?.StopRunAnimation();
            return;
        }

        if (GameRandom.Range(0, 1000) < 3 || info.wallNormal != Vector3.Zero) AIJump();
        if (info.isDemo && GameRandom.Range(0, 1000) <= 5) AIJump();

        if (!armed && targetWeapon != null)
        {
            ToTargetWeapon();
            var wp = targetWeapon.transform.position;
            var me = info.mainRig.position;
            if (wp.Y > me.Y && MathF.Abs(wp.X - me.X) < punchRange) AIJump();
        }
        else
        {
            KeepRangeWithStickman();
        }

        aimHelper?.TargetAim(targetEnemy.mainRig.position + difficultDelta);

        float distance = Vector3.Distance(targetEnemy.mainRig.position, info.mainRig.position);
        if ((armed && canAttack) || distance < punchRange)
        {
            if (GameRandom.Range(0, 1000) <= 2) AIJump();
            fighting?.Attack();
        }

        if (Time.time - lastTimeResetDelta > timeBetweenReset) InitNewDeltaAim();
    }

    /// <summary>A random living stickman other than this one (distance plays no part).</summary>
    public CharacterInformation? GetNearestTargetEnemy()
    {
        int count = 0;
        foreach (var e in listEnemy)
        {
            if (e != null && e != info && e.isAlive) count++;
        }
        if (count == 0) return null;
        int pick = GameRandom.Range(0, count);
        foreach (var e in listEnemy)
        {
            if (e == null || e == info || !e.isAlive) continue;
            if (pick-- == 0) return e;
        }
        return null;
    }

    /// <summary>The nearest loose weapon still above the deadly depths (the first found of equally near ones).</summary>
    public Weapon? GetTargetWeapon()
    {
        Weapon? best = null;
        float bestDistance = 1000f;
        var me = info.mainRig.position;
        var weapons = Weapon.AllAwake;
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            // what a search of the scene would skip
            var go = w.gameObject;
            if (w.IsDestroyed || go.IsDestroyed || !go.activeInHierarchy) continue;
            if (w.owner != null) continue;
            if (w == ignoredWeapon && Time.time < ignoredUntil) continue;
            var p = w.transform.position;
            if (p.Y <= -6.5f) continue;
            float d = Vector3.Distance(p, me);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = w;
            }
        }
        return best;
    }

    /// <summary>
    /// A weapon on a ledge the stickman cannot climb to would hold it jumping underneath for the rest of the wave;
    /// after a few seconds on the same weapon the fetch is given up and that weapon ignored for a while.
    /// </summary>
    private void TrackFetch()
    {
        if (targetWeapon != fetching)
        {
            fetching = targetWeapon;
            fetchingSince = Time.time;
            return;
        }
        if (fetching != null && Time.time - fetchingSince > giveUpWeaponAfter)
        {
            ignoredWeapon = fetching;
            ignoredUntil = Time.time + ignoreWeaponFor;
            fetching = null;
            targetWeapon = GetTargetWeapon();
        }
    }

    public void InitNewDeltaAim()
    {
        lastTimeResetDelta = Time.time;
        int level = Game.instance != null ? Game.instance.GameSessionLevel : 0;
        float spread = level > 100 ? 0.5f : (150 - level) * 0.025f + 0.5f;
        difficultDelta = new Vector3(0f, GameRandom.Range(-spread, spread), 0f);
    }

    private void ToTargetWeapon()
    {
        float dz = targetWeapon!.transform.position.Z - info.mainRig.position.Z;
        float direction = dz >= 0f ? 1f : -1f;
        step?.PlayRunAnimation();
        movement?.Move(direction);
        CheckWallToJump(direction);
    }

    private void KeepRangeWithStickman()
    {
        if (targetEnemy == null) return;
        float targetZ = targetEnemy.mainRig.position.Z;
        float myZ = info.mainRig.position.Z;
        float d = MathF.Abs(targetZ - myZ);
        bool armed = fighting != null && fighting.hasWeapon;
        float factor = armed ? 1f : fighting != null && fighting.sincePunch < 0.5f ? 2f : 1f;
        float wish = RangeWish(d, factor * HoldDistance(armed, punchRange, gunRange, rangeDelta), rangeDelta);
        float direction = wish * (targetZ - myZ >= 0f ? 1f : -1f);
        if (direction == 0f)
        {
            blockedRetreat = 0f;
            step?.StopRunAnimation();
            canAttack = true;
            return;
        }
        step?.PlayRunAnimation();
        movement?.Move(direction);
        CheckWallToJump(direction);
        // backing off into a wall or the arena's edge gets nowhere: once the retreat has stalled for a moment the
        // fighter stands its ground and fires, or an armed fighter cornered close to its target would never shoot
        if (wish < 0f && info.mainRig.velocity.Z * direction < BlockedRetreatSpeed) blockedRetreat += Time.deltaTime;
        else blockedRetreat = 0f;
        canAttack = wish < 0f && blockedRetreat >= standGroundAfter;
    }

    /// <summary>Below this speed (units/s) away from the target a retreat counts as stalled.</summary>
    public const float BlockedRetreatSpeed = 0.5f;

    /// <summary>Seconds a retreat must stay stalled before the fighter holds its ground and attacks.</summary>
    public const float BlockedRetreatTime = 0.4f;

    /// <summary>Seconds of stalled retreat after which this fighter holds its ground (infinity: it keeps backing into the wall).</summary>
    public float standGroundAfter = BlockedRetreatTime;

    private float blockedRetreat;

    /// <summary>
    /// −1 to back off, +1 to close in, 0 to hold: the band is range × (1 ± delta), both bounds inclusive.
    /// </summary>
    public static float RangeWish(float distance, float range, float delta)
    {
        float lower = range * (1f - delta);
        float upper = range * (1f + delta);
        return distance < lower ? -1f : distance > upper ? 1f : 0f;
    }

    private void CheckWallToJump(float direction)
    {
        _ = direction;
        if (info.sinceWall < 0.4f) AIJump();
    }

    public void AIJump()
    {
        if (info.sinceJumped < 0.2f) return;
        if (info.sinceWall > info.sinceGrounded) info.wallNormal = Vector3.Zero;
        if (info.isGrounded || info.sinceGrounded < 0.2f || info.wallNormal != Vector3.Zero)
        {
            info.sinceGrounded = 1f;
            info.sinceWall = 1f;
            info.sinceJumped = 0f;
            info.wallNormal = Vector3.Zero;
            info.jumpTick = 1;
            movement?.Jump(false, false);
            return;
        }
        if (info.jumpTick >= 1)
        {
            info.sinceGrounded = 1f;
            info.sinceWall = 1f;
            info.sinceJumped = 0f;
            info.jumpTick -= 1;
            movement?.Jump(false, false);
        }
    }

    public void OnStickmanTakeDamage(CharacterInformation? attacker, float damage)
    {
        if (attacker == null) return;
        foreach (var d in damageInfos)
        {
            if (d.attacker == attacker)
            {
                d.totalDamage += damage;
                return;
            }
        }
    }

    /// <summary>The attacker that dealt the most damage since the last review (every tally starts again at 0).</summary>
    public CharacterInformation? GetMostDamageEnemy()
    {
        CharacterInformation? worst = null;
        float most = 0f;
        foreach (var d in damageInfos)
        {
            if (d.attacker == info) continue;
            if (d.totalDamage > most)
            {
                most = d.totalDamage;
                worst = d.attacker;
            }
            d.Reset();
        }
        return worst;
    }
}
