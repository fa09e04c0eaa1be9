/*
 * Checks which hits CharacterHealth lets through and what each accepted, ignored or deadly hit
 * changes, together with respawning and the health bar. The constructor spawns one victim on a
 * floor, and xUnit builds a new instance for each case, so the spawn protection starts afresh
 * every time. Tests that need a hit to land therefore run 0.6 seconds first. Results are read from
 * the health, the victim, the attacker's tallies, the sound counts and the events.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Progress;

namespace Ragline.Tests.Character;

/// <summary>The damage gate without a session: protection, cooldown, immortality, death, kill credit, respawn and the bar.</summary>
public sealed class HealthGateTests : StickmanArena
{
    private readonly CharacterInformation victim;
    private readonly CharacterHealth health;

    public HealthGateTests()
    {
        SpawnWithBrains = false;
        Floor();
        victim = Spawn(0f);
        health = victim.characterHealth;
    }

    [Theory]
    [InlineData(0.3f, 100f)]
    [InlineData(0.6f, 70f)]
    public void Hits_during_the_first_half_second_after_a_respawn_are_ignored(float after, float left)
    {
        RunFor(after);
        health.TakeDamage(30f, null, false);
        Assert.Equal(left, health.currentHealth);
        // An ignored hit must be silent too, so the expected sound count follows from whether
        // health was lost.
        Assert.Equal(left < 100f ? 1 : 0, Sounds("gethit"));
    }

    /// <summary>
    /// The second hit comes 0.05 seconds after the first has left 90. A hit of 10 is dropped and 90
    /// stays, while 600 gets through and ends at 0 instead of -510.
    /// </summary>
    [Theory]
    [InlineData(10f, 90f, true)]
    [InlineData(600f, 0f, false)] // health stops at 0, however big the hit
    public void A_second_hit_within_the_cooldown_counts_only_when_it_is_huge(float second, float left, bool alive)
    {
        RunFor(0.6f);
        health.TakeDamage(10f, null, false);
        RunFor(0.05f);
        health.TakeDamage(second, null, false);
        Assert.Equal(left, health.currentHealth);
        Assert.Equal(alive, victim.isAlive);
    }

    [Fact]
    public void An_immortal_stickman_only_makes_the_hit_sound()
    {
        var attacker = Spawn(3f);
        RunFor(0.6f);
        health.CanTakeDamage = false;
        // No frame runs between this reading and the check, so the timer must be exactly equal; a
        // hit that reset it would show.
        float sinceDamage = health.sinceDamage;
        int events = 0;
        health.OnStickmanTakeDamage += (_, _) => events++;

        health.TakeDamage(30f, attacker, true);

        Assert.Equal(1, Sounds("gethit"));
        Assert.Equal(100f, health.currentHealth);
        Assert.Equal(sinceDamage, health.sinceDamage);
        Assert.Null(health.lastEnemyAttack);
        Assert.Equal(0f, attacker.damage);
        Assert.Equal(0, attacker.headShots);
        Assert.Equal(0f, victim.characterRenderer.lerping);
        Assert.Equal(0, events);
    }

    [Fact]
    public void A_showcase_stickman_never_loses_health_but_still_flashes_sounds_and_counts()
    {
        var attacker = Spawn(3f);
        victim.isDemo = true;
        RunFor(0.6f);
        health.TakeDamage(1000f, attacker, false);
        Assert.Equal(100f, health.currentHealth);
        Assert.True(victim.isAlive);
        Assert.Equal(1, Sounds("gethit"));
        Assert.Equal(victim.characterRenderer.hitTime, victim.characterRenderer.lerping);
        // The attacker is credited with the full 1000, though the victim lost nothing.
        Assert.Equal(1000f, attacker.damage);
    }

    [Fact]
    public void Health_reaching_exactly_zero_kills_once_and_drops_the_weapon_before_the_news()
    {
        RunFor(0.6f);
        // A hit of 10 on 10 health lands on exactly 0, the boundary at which the stickman must
        // already count as dead.
        health.currentHealth = 10f;
        var weapon = LooseWeapon(new Vector3(0f, 5f, 4f));
        var fighting = victim.GetComponent<Ragline.Combat.CharacterFighting>()!;
        fighting.weapon = weapon;
        var deaths = new List<(CharacterInformation victim, CharacterInformation? killer, bool armed)>();
        // The weapon is looked up inside the handler, which catches the order: armed would be true
        // if the drop came after the event.
        health.OnStickmanDie += (v, k) => deaths.Add((v, k, fighting.hasWeapon));

        health.TakeDamage(10f, null, false);
        RunFor(0.2f);
        health.TakeDamage(10f, null, false);

        Assert.Equal(0f, health.currentHealth);
        Assert.False(victim.isAlive);
        var death = Assert.Single(deaths);
        Assert.Same(victim, death.victim);
        Assert.Null(death.killer);
        Assert.False(death.armed);
        Assert.False(health.hpGroup.activeSelf);
        Assert.Equal(1, Sounds("die"));
    }

    [Theory]
    [InlineData(4f, true)]
    [InlineData(6f, false)]
    public void A_death_without_an_attacker_is_credited_to_the_last_hitter_for_five_seconds(float later, bool credited)
    {
        var b = Spawn(3f);
        RunFor(0.6f);
        // Starting from b instead of null means that in the six-second case the null must have
        // come from the event itself.
        CharacterInformation? killer = b;
        health.OnStickmanDie += (_, k) => killer = k;

        health.TakeDamage(10f, b, false);
        RunFor(later);
        // The blow has no attacker of its own, so any credit can come only from the earlier hit by
        // b.
        health.TakeDamage(1000f, null, false);

        Assert.False(victim.isAlive);
        Assert.Equal(credited ? b : null, killer);
        Assert.Equal(credited ? 1 : 0, b.kills);
    }

    [Fact]
    public void Respawn_scales_the_maximum_by_the_outfit_and_a_negative_health_keeps_it()
    {
        // The modifier is a percentage on top of the health passed in: 100 * (1 + 20 / 100) = 120.
        victim.SetOutFit(new OutfitData { id = 1, hpModifier = 20 });
        health.Respawn(100f);
        Assert.Equal(120f, health.maxHealth, 3);
        Assert.Equal(120f, health.currentHealth, 3);

        RunFor(0.6f);
        health.TakeDamage(50f, null, false);
        // With 70 of 120 left, a negative value refills to the present maximum and doesn't apply
        // the outfit again, which would give 144.
        health.Respawn(-1f);
        Assert.Equal(120f, health.maxHealth, 3);
        Assert.Equal(120f, health.currentHealth, 3);
        Assert.True(victim.isAlive);
        Assert.Equal(0f, victim.isFallen);
        Assert.Null(health.lastEnemyAttack);
    }

    [Fact]
    public void The_health_bar_is_as_wide_as_the_health_left()
    {
        victim.SetOutFit(new OutfitData { id = 0, hpModifier = 20 });
        health.Respawn(100f);
        (float current, float max) reported = default;
        health.OnHealthChange += (c, m) => reported = (c, m);

        health.currentHealth = 50f;
        health.ShowHealthBar();

        var scale = health.hpBar.transform.localScale;
        // A full bar is 1.9 wide, so 50 of 120 gives 50 * 1.9 / 120 = 0.7917. The width follows
        // the scaled maximum of 120, not the 100 passed to Respawn, and the height stays at 0.3.
        Assert.Equal(50f * 1.9f / 120f, scale.X, 4);
        Assert.Equal(0.79f, scale.X, 2);
        Assert.Equal(0.3f, scale.Y);
        Assert.True(health.hpGroup.activeSelf);
        Assert.Equal(50f, reported.current);
        Assert.Equal(120f, reported.max, 3);
    }
}
