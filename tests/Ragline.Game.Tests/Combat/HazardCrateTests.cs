/*
 * Sets off bomb crates by hand, by a neighbour's blast and by timer, and checks reach, damage,
 * credit and removal. Crate builds one through HazardBuilder, and a Host.Step must follow before
 * Blow, since the crate finds and configures its Explosion in that first step. Blow does its work
 * within the call, while the crate's object disappears only with the next step.
 */
using System.Numerics;
using Ragline.Arena;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Session;
using Ragline.Templates;

namespace Ragline.Tests.Combat;

public sealed class HazardCrateTests : HazardFixture
{
    private static BombCrate Crate(float y, float z, float? timer = null) =>
        HazardBuilder.Build(new HazardDefinition("bombCrate", "Test", y, z) { explodeAfter = timer }, new GameObject("Map").transform).GetComponent<BombCrate>()!;

    [Fact]
    public void A_crate_blasts_for_75_within_6_whatever_its_blast_was_built_with()
    {
        var crate = Crate(0f, 0f);
        var blast = crate.GetComponentInChildren<Explosion>()!;
        // Deliberately different from the expected 6 and 75, so the assertion shows that the crate
        // overwrites them in its first step.
        blast.radius = 2f;
        blast.damage = 5f;
        Host.Step();
        Assert.Same(blast, crate.explode);
        Assert.Equal((6f, 75f, 75f), (blast.radius, blast.damage, crate.damage));
    }

    [Theory]
    [InlineData(5f, true)]
    [InlineData(7f, false)]
    public void A_blast_sets_off_crates_within_its_radius_in_the_same_frame(float apart, bool chained)
    {
        var first = Crate(0f, 0f);
        var second = Crate(0f, apart);
        Host.Step();
        first.Blow(null);
        Assert.True(first.blown);
        // No step has run since Blow, so the second crate must have been set off inside that call:
        // 5 apart is within the radius of 6, 7 is not.
        Assert.Equal(chained, second.blown);
        Host.Step();
        // Uses the engine's ==, under which a destroyed object equals null although the variable
        // still refers to it.
        Assert.True(first == null);
        Assert.Equal(chained, second == null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Whoever_sets_a_crate_off_is_credited_with_its_damage_and_its_kills(bool shot)
    {
        var shooter = Stickman(0f, 12f, "Shooter");
        var victim = Stickman(0f, 0f, "Victim");
        // One point of health, so the blast is sure to kill and raise the death event.
        victim.characterHealth.currentHealth = 1f;
        // Starts as the shooter, so in the uncredited case the null can only have come from the
        // event.
        CharacterInformation? killer = shooter;
        bool died = false;
        victim.characterHealth.OnStickmanDie += (_, k) => { died = true; killer = k; };
        var crate = Crate(1.5f, 2f);
        Host.Step();
        crate.Blow(shot ? shooter : null);
        Assert.True(died);
        Assert.Equal(shot ? shooter : null, killer);
        Assert.Equal(shot, shooter.damage > 0f);
    }

    [Fact]
    public void A_timed_crate_blows_by_itself_when_its_time_is_up_crediting_nobody()
    {
        var victim = Stickman(0f, 0f);
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        // One unit high and centred at −0.5, so its top is at y = 0, under the victim's feet; its
        // length covers both victim and crate.
        floor.AddComponent<Ragline.Engine.Physics.BoxCollider>().size = new Vector3(1f, 1f, 20f);
        var crate = Crate(0.5f, 3f, timer: 3f);
        victim.characterHealth.lastEnemyAttack = null;
        Host.RunFor(2.9f);
        Assert.False(crate.blown);
        Assert.Equal(100f, victim.characterHealth.currentHealth);
        // Brings the total to 3.1 s, so the two checks stand on either side of the 3 s timer.
        Host.RunFor(0.2f);
        Assert.True(crate.blown);
        Assert.True(victim.characterHealth.currentHealth < 100f);
        Assert.Null(victim.characterHealth.lastEnemyAttack);
    }

    [Fact]
    public void A_crate_without_a_blast_still_goes_away_when_blown()
    {
        var crate = Crate(0f, 0f);
        // Removed before the first step, so the crate finds no Explosion when it looks for one.
        EngineObject.DestroyImmediate(crate.GetComponentInChildren<Explosion>()!.gameObject);
        Host.Step();
        Assert.Null(crate.explode);
        crate.Blow(null);
        Host.Step();
        Assert.True(crate == null);
    }

    [Fact]
    public void The_session_drops_timed_crates_that_its_map_tween_leaves_alone()
    {
        var go = HazardBuilder.DroppedCratePrefab().Instantiate(new Vector3(0f, 3f, 0f), Quaternion.Identity);
        Assert.Contains("Bomb", go.name);
        var crate = go.GetComponent<BombCrate>()!;
        Assert.True(crate.auto);
        Assert.Equal(HazardBuilder.DroppedCrateTimer, crate.explodeAfter);
    }
}
