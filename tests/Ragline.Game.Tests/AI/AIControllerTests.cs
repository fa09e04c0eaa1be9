using System.Numerics;
using Ragline.AI;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Tests.Character;

namespace Ragline.Tests.AI;

public sealed class AIControllerTests : StickmanArena
{
    private AIController Brain(CharacterInformation c) => c.GetComponent<AIController>()!;

    [Fact]
    public void Target_choice_skips_itself_and_the_dead_and_with_nobody_left_it_stands_still()
    {
        var a = Spawn(-3f);
        var b = Spawn(0f);
        var c = Spawn(3f);
        var all = new CharacterInformation?[] { a, b, c };
        var ai = Brain(a);
        ai.RegisterEnemies(all);
        var picked = new HashSet<CharacterInformation>();
        for (int i = 0; i < 60; i++) picked.Add(ai.GetNearestTargetEnemy()!);
        Assert.Equal(new[] { b, c }.ToHashSet(), picked);

        b.isAlive = false;
        c.isAlive = false;
        Assert.Null(ai.GetNearestTargetEnemy());
    }

    [Theory]
    [InlineData(0.79f, -1f)]
    [InlineData(0.8f, 0f)]
    [InlineData(1.0f, 0f)]
    [InlineData(1.2f, 0f)]
    [InlineData(1.21f, 1f)]
    public void The_distance_band_holds_inside_its_inclusive_bounds(float distance, float wish)
    {
        Assert.Equal(wish, AIController.RangeWish(distance, 1f, 0.2f));
    }

    [Fact]
    public void Of_equally_near_weapons_the_one_made_first_wins_whenever_it_woke_and_hidden_or_gone_ones_never_do()
    {
        var ai = Brain(Spawn(0f));
        var spot = new Vector3(0f, 1f, 4f);
        // the first weapon is made on a hidden object, so it wakes only after the second one
        var first = LooseWeapon(spot, hidden: true);
        var second = LooseWeapon(spot);
        Assert.Same(second, ai.GetTargetWeapon());

        first.gameObject.SetActive(true);
        Assert.Same(first, ai.GetTargetWeapon());

        first.gameObject.SetActive(false);
        Assert.Same(second, ai.GetTargetWeapon());

        first.gameObject.SetActive(true);
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Same(second, ai.GetTargetWeapon());
        EngineObject.DestroyImmediate(second.gameObject);
        Assert.Null(ai.GetTargetWeapon());
    }

    [Fact]
    public void Loose_weapons_below_the_deadly_depths_or_held_are_never_chosen()
    {
        var a = Spawn(0f);
        var ai = Brain(a);
        Assert.Null(ai.GetTargetWeapon());
        var deep = LooseWeapon(new Vector3(0f, -7f, 1f));
        Assert.Null(ai.GetTargetWeapon());
        var far = LooseWeapon(new Vector3(0f, 1f, 6f));
        var near = LooseWeapon(new Vector3(0f, 1f, -3f));
        Assert.Same(near, ai.GetTargetWeapon());
        var b = Spawn(5f);
        b.GetComponent<Ragline.Combat.CharacterFighting>()!.PickupWeapon(near, true);
        Assert.Same(far, ai.GetTargetWeapon());
        _ = deep;
    }

    [Fact]
    public void Damage_tallies_ignore_unknown_and_missing_attackers_and_the_review_resets_them()
    {
        var a = Spawn(-3f);
        var b = Spawn(0f);
        var c = Spawn(3f);
        var ai = Brain(a);
        ai.RegisterEnemies(new CharacterInformation?[] { a, b, c });
        Assert.InRange(ai.rangeDelta, 0.2f, 0.5f);

        ai.OnStickmanTakeDamage(null, 50f);
        ai.OnStickmanTakeDamage(b, 10f);
        ai.OnStickmanTakeDamage(c, 10f);
        ai.OnStickmanTakeDamage(a, 99f);
        Assert.Equal(new[] { 99f, 10f, 10f }, ai.damageInfos.Select(d => d.totalDamage));

        // a tie keeps the earlier one; the own tally is neither counted nor reset
        Assert.Same(b, ai.GetMostDamageEnemy());
        Assert.Equal(new[] { 99f, 0f, 0f }, ai.damageInfos.Select(d => d.totalDamage));
        Assert.Null(ai.GetMostDamageEnemy());

        ai.OnStickmanTakeDamage(c, 5f);
        ai.ResetTarget();
        Assert.All(ai.damageInfos, d => Assert.Equal(0f, d.totalDamage));
        Assert.Null(ai.targetEnemy);
    }

    [Fact]
    public void The_start_delay_counts_down_only_while_thawed()
    {
        var a = Spawn(-3f);
        var b = Spawn(3f);
        var ai = Brain(a);
        ai.RegisterEnemies(new CharacterInformation?[] { a, b });
        ai.ResetDelay();
        a.Freeze(true);
        Host.RunFor(1f);
        Assert.Equal(2f, ai.startDelay, 3);
        a.DeFreeze();
        Host.RunFor(1f);
        Assert.InRange(ai.startDelay, 0.95f, 1.05f);
        Assert.Null(ai.targetEnemy);
        Host.RunFor(1.2f);
        Assert.Same(b, ai.targetEnemy);
    }

    [Fact]
    public void A_jump_needs_ground_a_wall_or_the_one_air_jump()
    {
        var a = Spawn(0f);
        var ai = Brain(a);
        a.isGrounded = false;
        a.sinceGrounded = 1f;
        a.sinceJumped = 1f;
        a.jumpTick = 0;
        a.wallNormal = Vector3.Zero;
        ai.AIJump();
        Assert.Equal(1f, a.sinceJumped);

        a.wallNormal = new Vector3(0, 0, -1);
        a.sinceWall = 0.1f;
        ai.AIJump();
        Assert.Equal(0f, a.sinceJumped);
        Assert.Equal(1, a.jumpTick);
        Assert.Equal(Vector3.Zero, a.wallNormal);

        ai.AIJump(); // too soon after the last one
        Assert.Equal(1, a.jumpTick);
        a.sinceJumped = 0.3f;
        a.sinceGrounded = 1f;
        ai.AIJump();
        Assert.Equal(0, a.jumpTick);
        a.sinceJumped = 0.3f;
        ai.AIJump();
        Assert.Equal(0.3f, a.sinceJumped);
    }
    /// <summary>
    /// Cornered against a wall closer to its target than its gun likes, a fighter that only ever backs off keeps
    /// walking into the wall and never fires; holding its ground once the retreat has stalled lets it shoot. In the
    /// open it just backs off and holds its fire.
    /// </summary>
    [Theory]
    [InlineData(true, AIController.BlockedRetreatTime, true)]
    [InlineData(true, float.PositiveInfinity, false)]
    [InlineData(false, AIController.BlockedRetreatTime, false)]
    public void An_armed_fighter_backing_into_a_wall_stands_its_ground_and_fires(bool wall, float standGroundAfter, bool fires)
    {
        SpawnWithBrains = false;
        Floor();
        if (wall) Block("Wall", new Vector3(0f, 20f, 10.55f), new Vector3(4f, 40f, 0.5f));
        var target = Spawn(7f);
        var me = Spawn(10f);
        var ai = Brain(me);
        ai.RegisterEnemies(new CharacterInformation?[] { me, target });
        ai.startDelay = 0f;
        ai.standGroundAfter = standGroundAfter;
        me.GetComponent<Ragline.Combat.CharacterFighting>()!.PickupWeapon(LooseWeapon(new Vector3(0f, 1.2f, 10f), ammo: 0), true);
        ai.enabled = true;
        // too close for a gun: it backs off; with the wall behind it, it cannot
        bool firedWhileTooClose = false;
        for (int i = 0; i < 300; i++)
        {
            Frames(1);
            float d = MathF.Abs(target.mainRig.position.Z - me.mainRig.position.Z);
            if (AIController.RangeWish(d, ai.gunRange, ai.rangeDelta) < 0f && ai.canAttack) firedWhileTooClose = true;
        }
        Assert.Equal(fires, firedWhileTooClose);
        if (wall) Assert.True(me.mainRig.position.Z < 10.6f, $"z {me.mainRig.position}");
    }

    /// <summary>
    /// The distance band is measured along the arena only: a target straight overhead on a platform is "too close"
    /// for a gunner however high it stands, so the gunner backs off sideways instead of holding its ground.
    /// </summary>
    [Fact]
    public void A_gunner_measures_its_distance_band_along_the_arena_so_a_target_straight_overhead_is_too_close()
    {
        SpawnWithBrains = false;
        Floor();
        Block("Platform", new Vector3(0f, 7.75f, 0f), new Vector3(4f, 0.5f, 3f));
        var target = Spawn(0f, 8f);
        var me = Spawn(0f);
        var ai = Brain(me);
        ai.RegisterEnemies(new CharacterInformation?[] { me, target });
        ai.startDelay = 0f;
        me.GetComponent<Ragline.Combat.CharacterFighting>()!.PickupWeapon(LooseWeapon(new Vector3(0f, 1.2f, 0f), ammo: 0), true);
        ai.enabled = true;
        Assert.True(Vector3.Distance(target.mainRig.position, me.mainRig.position) > ai.gunRange * (1f - ai.rangeDelta), "the target is not far enough above");

        bool heldTooClose = false;
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            float along = MathF.Abs(me.mainRig.position.Z - target.mainRig.position.Z);
            if (along < ai.gunRange * (1f - ai.rangeDelta) - 0.5f && ai.canAttack) heldTooClose = true;
        }

        Assert.False(heldTooClose, "the gunner held its ground under its target");
        Assert.True(MathF.Abs(me.mainRig.position.Z - target.mainRig.position.Z) > 1f, $"the gunner stayed under its target at z {me.mainRig.position.Z}");
    }

    /// <summary>
    /// Unarmed, the fighter walks up to a target that stands still and punches it. Whatever width of band it drew,
    /// it must stop where its punch reaches: a band about the reach let it hold up to half a reach too far, swinging
    /// at nothing for the rest of the fight (the wide bands missed every time).
    /// </summary>
    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.35f)]
    [InlineData(0.5f)]
    public void An_unarmed_fighter_closes_to_its_reach_and_lands_a_punch(float delta)
    {
        SpawnWithBrains = false;
        Floor();
        var target = Spawn(-3f);
        var me = Spawn(3f);
        var ai = Brain(me);
        ai.RegisterEnemies(new CharacterInformation?[] { me, target });
        ai.rangeDelta = delta;
        ai.startDelay = 0f;
        ai.switchToWorstAttacker = false;
        ai.enabled = true;

        float closest = float.MaxValue;
        bool landed = false;
        for (int i = 0; i < 6 * 60 && !landed; i++)
        {
            Frames(1);
            closest = MathF.Min(closest, Vector3.Distance(me.mainRig.position, target.mainRig.position));
            landed = target.characterHealth.currentHealth < target.characterHealth.maxHealth;
        }

        Assert.True(closest < ai.punchRange, $"it came no nearer than {closest:0.00} (reach {ai.punchRange})");
        Assert.True(landed, "it never landed a punch");
    }

    /// <summary>
    /// A loose weapon on a ledge out of reach: a fighter that never gives up a fetch stays under it, jumping, for as
    /// long as the fight lasts and never touches its target; one that gives up after a few seconds goes and fights.
    /// Where the two start shifts when and how the fighter arrives, so a few nearby starts are checked: one start alone
    /// passed or failed with any change to the ragdolls.
    /// </summary>
    [Theory]
    [InlineData(5f, true, 3f, -4f)]
    [InlineData(5f, true, 2.5f, -4f)]
    [InlineData(5f, true, 3.5f, -4f)]
    [InlineData(5f, true, 2f, -4f)]
    [InlineData(5f, true, 3f, -3.5f)]
    [InlineData(5f, true, 3f, -4.5f)]
    [InlineData(5f, true, 3.25f, -3.75f)]
    [InlineData(5f, true, -3f, 4f)]
    [InlineData(float.PositiveInfinity, false, 3f, -4f)]
    [InlineData(float.PositiveInfinity, false, 2.5f, -3.5f)]
    public void A_weapon_out_of_reach_is_given_up_after_a_while_so_the_fighter_is_not_held_under_it_for_good(float giveUpAfter, bool fights, float myZ, float targetZ)
    {
        SpawnWithBrains = false;
        Floor();
        Block("High ledge", new Vector3(0f, 9f, 0f), new Vector3(4f, 0.4f, 2f));
        var weapon = LooseWeapon(new Vector3(0f, 9.6f, 0f));
        var me = Spawn(myZ);
        var target = Spawn(targetZ);
        var ai = Brain(me);
        ai.RegisterEnemies(new CharacterInformation?[] { me, target });
        ai.startDelay = 0f;
        ai.giveUpWeaponAfter = giveUpAfter;
        ai.enabled = true;

        for (int i = 0; i < 40; i++)
        {
            RunFor(0.5f);
        }

        Assert.True(weapon.transform.position.Y > 9f, "the weapon left its ledge");
        Assert.Null(weapon.owner);
        Assert.Equal(fights, target.characterHealth.currentHealth < target.characterHealth.maxHealth);
        if (!fights)
        {
            Assert.Same(weapon, ai.targetWeapon);
            Assert.InRange(me.mainRig.position.Z, -2f, 2f);
        }
    }
}

/// <summary>The aiming error reads the session's level, so these run with the real gameplay scene.</summary>
public sealed class AIAimErrorTests : StickmanArena
{
    public AIAimErrorTests() : base(withSession: true)
    {
    }

    [Theory]
    [InlineData(0, 4.25f)]
    [InlineData(100, 1.75f)]
    [InlineData(101, 0.5f)]
    public void The_vertical_aim_error_follows_the_level(int level, float spread)
    {
        PlayerPrefs.SetInt("QuickPlayLevel", level);
        var ai = Spawn(0f).GetComponent<AIController>()!;
        float max = 0f;
        for (int i = 0; i < 400; i++)
        {
            ai.InitNewDeltaAim();
            Assert.Equal(0f, ai.difficultDelta.X);
            Assert.Equal(0f, ai.difficultDelta.Z);
            Assert.InRange(ai.difficultDelta.Y, -spread, spread);
            max = MathF.Max(max, MathF.Abs(ai.difficultDelta.Y));
        }
        Assert.True(max > spread * 0.9f);
    }
}
