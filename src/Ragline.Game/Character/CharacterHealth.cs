using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;
using Ragline.Combat;
using Ragline.Session;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Character;

/// <summary>
/// The one gate every kind of harm goes through: spawn protection, hit cooldown, immortality, head shots,
/// damage reduction, attacker statistics and missions, the damage number, the health bar and death with kill credit.
/// </summary>
public sealed class CharacterHealth : MonoBehaviour
{
    public float currentHealth;
    public float maxHealth = 100f;
    public float sinceSpawn;
    public float sinceDamage;
    public CharacterInformation info = null!;
    public CharacterFighting fighting = null!;
    public bool CanTakeDamage = true;
    public bool EndingGame;
    public float headshotMultiplier = 1.8f;
    public float damageReduceMultiplier = 1f;
    public float sinceLastEnemyAttack;
    public CharacterInformation? lastEnemyAttack;

    /// <summary>What dealt the last hit that hurt (and so, after a death, what killed).</summary>
    public DamageCause lastCause;
    public GameObject hpGroup = null!;
    public SpriteRenderer hpBar = null!;

    /// <summary>The shape beside the bar that tells friend from foe without colour (shown in the colour-blind mode).</summary>
    public TeamMark? teamMark;

    /// <summary>
    /// How much of their drag the bodies get along each world axis while the stickman lives, and once it is dead
    /// (template; see <see cref="Rigidbody.dragAxes"/>). A living stickman wants damping up and down too, which
    /// steadies its stance and its get-ups; a corpse damped that way would sink instead of falling.
    /// </summary>
    public Vector3 aliveDragAxes = Vector3.One;

    /// <inheritdoc cref="aliveDragAxes"/>
    public Vector3 corpseDragAxes = Vector3.One;

    /// <summary>
    /// Joints that go slack on death (template, normally the knees): they may fold <see cref="corpseFoldSlack"/>
    /// degrees further (<see cref="CharacterJoint.foldSlack"/>), so a corpse folds onto its knees and tips over while
    /// a living stickman's short knee range keeps it able to stand up again. They straighten no further than alive.
    /// </summary>
    public CharacterJoint[] slackOnDeath = Array.Empty<CharacterJoint>();

    /// <inheritdoc cref="slackOnDeath"/>
    public float corpseFoldSlack;

    /// <summary>
    /// The least angular drag (per second) of every body once dead (template; 0 leaves the living values). A corpse
    /// with the living limbs' light drag keeps flopping its arms for a second after it lands.
    /// </summary>
    public float corpseAngularDrag;

    /// <summary>The bodies' angular drag from before the death, given back on respawn; null while alive.</summary>
    private float[]? aliveAngularDrag;

    public event Action<float, float>? OnHealthChange;
    public event Action<CharacterInformation?, float>? OnStickmanTakeDamage;
    public event Action<CharacterInformation, CharacterInformation?>? OnStickmanDie;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        sinceSpawn += dt;
        sinceDamage += dt;
        sinceLastEnemyAttack += dt;
    }

    public void TakeDamage(float damage, CharacterInformation? attacker, bool isHeadShot, DamageCause cause = DamageCause.Other)
    {
        // spawn protection, tiny hits, the dead, the hit cooldown (big hits always pass it) and a closing match
        if (sinceSpawn < 0.5f) return;
        if (damage < 1f) return;
        if (!info.isAlive) return;
        if (damage < 500f && sinceDamage <= 0.1f) return;
        if (EndingGame) return;
        // a wave waiting for its countdown holds everyone frozen on their spawn points: nothing may hurt them yet
        if (Game.instance is { } session && session.KeepsFromHarm(info)) return;

        info.PlayGetHit();
        if (!CanTakeDamage) return;

        var game = Game.instance;
        if (game != null && attacker != null && game.playerController != null && game.playerController.info == attacker)
        {
            game.dailyMission?.AddMissionProgress(MissionType.DealDamage, damage);
            if (isHeadShot) game.dailyMission?.AddMissionProgress(MissionType.Headshot, 1f);
        }
        if (attacker != null) attacker.damage += damage;

        info.ShowHit();
        sinceDamage = 0f;
        lastCause = cause;
        if (attacker != null)
        {
            sinceLastEnemyAttack = 0f;
            lastEnemyAttack = attacker;
        }
        if (isHeadShot)
        {
            damage *= headshotMultiplier;
            if (attacker != null) attacker.headShots += 1;
        }
        if (!info.isDemo)
        {
            // health stops at 0: the overkill of a blast is no debt the bar or the summary should show
            currentHealth = MathF.Max(0f, currentHealth - damage * damageReduceMultiplier);
            var display = game != null ? game.damageDisplay : FindTutorialDisplay();
            display?.OnTakeDamage(damage * damageReduceMultiplier, isHeadShot, info.headTransform.position);
        }
        ShowHealthBar();
        if (currentHealth <= 0f) Die(attacker);
        OnStickmanTakeDamage?.Invoke(attacker, damage);
    }

    private static ShowDamage? FindTutorialDisplay() => FindObjectOfType<TutorialController>()?.damageDisplay;

    public void Die(CharacterInformation? attacker)
    {
        info.PlayDie();
        info.isAlive = false;
        SetDragAxes(corpseDragAxes);
        SetFoldSlack(corpseFoldSlack);
        SettleAsCorpse();
        fighting.DropWeapon();
        CharacterInformation? killer = null;
        if (attacker != null)
        {
            attacker.kills += 1;
            killer = attacker;
        }
        else if (lastEnemyAttack != null && sinceLastEnemyAttack < 5f)
        {
            lastEnemyAttack.kills += 1;
            killer = lastEnemyAttack;
        }
        OnStickmanDie?.Invoke(info, killer);
    }

    public void Respawn(float newHealth)
    {
        sinceLastEnemyAttack = 0f;
        lastEnemyAttack = null;
        info.isAlive = true;
        SetDragAxes(aliveDragAxes);
        SetFoldSlack(0f);
        RestoreAngularDrag();
        if (newHealth > 0f) SetMaxHealth(newHealth);
        sinceSpawn = 0f;
        sinceDamage = 0f;
        currentHealth = maxHealth;
        info.isFallen = 0f;
        ShowHealthBar();
    }

    private void SetDragAxes(Vector3 axes)
    {
        foreach (var rb in info.rigidbodies)
        {
            if (rb != null) rb.dragAxes = axes;
        }
    }

    private void SetFoldSlack(float degrees)
    {
        foreach (var j in slackOnDeath)
        {
            if (j != null) j.foldSlack = degrees;
        }
    }

    private void SettleAsCorpse()
    {
        if (aliveAngularDrag != null) return;
        var bodies = info.rigidbodies;
        aliveAngularDrag = new float[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            if (bodies[i] == null) continue;
            aliveAngularDrag[i] = bodies[i].angularDrag;
            bodies[i].angularDrag = MathF.Max(aliveAngularDrag[i], corpseAngularDrag);
        }
    }

    private void RestoreAngularDrag()
    {
        if (aliveAngularDrag == null) return;
        var bodies = info.rigidbodies;
        for (int i = 0; i < bodies.Length && i < aliveAngularDrag.Length; i++)
        {
            if (bodies[i] != null) bodies[i].angularDrag = aliveAngularDrag[i];
        }
        aliveAngularDrag = null;
    }

    public void SetMaxHealth(float value) => maxHealth = value * (1f + info.activeOutfit.hpModifier / 100f);

    public void ShowHealthBar()
    {
        hpGroup.SetActive(currentHealth > 0f);
        hpBar.transform.localScale = new Vector3(Math.Clamp(currentHealth * 1.9f / maxHealth, 0f, 1.9f), 0.3f, 1f);
        OnHealthChange?.Invoke(currentHealth, maxHealth);
    }

    /// <summary>Marks the bar as the player's own or an opponent's, for the colour-blind mode's shapes.</summary>
    public void SetTeam(bool friend)
    {
        if (teamMark == null) return;
        teamMark.friend = friend;
        teamMark.Show();
    }

    public void SetHealthBar(float scale, Color color)
    {
        hpGroup.transform.localScale = new Vector3(scale, scale, scale);
        hpBar.color = color;
        hpBar.transform.localScale = new Vector3(1.9f, 0.3f, 1f);
    }

    public void HealStickman()
    {
        currentHealth = maxHealth;
        ShowHealthBar();
    }
}
