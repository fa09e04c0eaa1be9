using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Tests.Character;

namespace Ragline.Tests.Combat;

/// <summary>
/// A real punch between two real stickmen a unit apart: the running punch's fist deals the hand damage through its
/// punching limb, credits the puncher and knocks the opponent away along the aim; in a match the hand damage is the
/// session's.
/// </summary>
public abstract class FightingPunchDamageFixture : StickmanArena
{
    protected FightingPunchDamageFixture(bool withSession)
        : base(withSession)
    {
        SpawnWithBrains = false;
        Floor();
        Attacker = Spawn(0f);
        Victim = Spawn(-1f);
        RunFor(0.6f);
    }

    protected CharacterInformation Attacker { get; }

    protected CharacterInformation Victim { get; }

    protected void PunchLands(float handDamage)
    {
        var fighting = Attacker.GetComponent<CharacterFighting>()!;
        Attacker.aimHelper!.TargetAim(Victim.mainRig.position);
        var victimStart = Victim.mainRig.position;
        float hitsBefore = Attacker.damage;

        Assert.True(fighting.DoPunch());
        for (int i = 0; i < 30; i++)
        {
            Attacker.aimHelper!.TargetAim(Victim.mainRig.position);
            Frames(1);
        }

        // every counted contact of the fist deals the hand damage (the health's hit cooldown spaces them out)
        float dealt = Attacker.damage - hitsBefore;
        float hits = MathF.Round(dealt / handDamage);
        Assert.True(hits >= 1f, $"the punch dealt {dealt}");
        Assert.Equal(hits * handDamage, dealt, 3);
        Assert.Same(Attacker, Victim.characterHealth.lastEnemyAttack);
        Assert.True(Victim.characterHealth.currentHealth <= 100f - handDamage + 1e-3f);
        // knocked away along the aim (−z), well beyond the fist's reach
        Assert.True(Victim.mainRig.position.Z < victimStart.Z - 1f, $"the opponent only moved to {Victim.mainRig.position}");
    }
}

public sealed class FightingPunchDamageTests() : FightingPunchDamageFixture(withSession: false)
{
    [Fact]
    public void Without_a_match_a_punch_deals_twenty()
    {
        Assert.Null(Ragline.Session.Game.instance);
        PunchLands(CharacterPunch.DefaultHandDamage);
    }
}

public sealed class FightingPunchDamageInMatchTests() : FightingPunchDamageFixture(withSession: true)
{
    [Fact]
    public void In_a_match_a_punch_deals_the_sessions_hand_damage()
    {
        float handDamage = Session!.StickmanHandDamage;
        Assert.NotEqual(CharacterPunch.DefaultHandDamage, handDamage);
        PunchLands(handDamage);
    }
}
