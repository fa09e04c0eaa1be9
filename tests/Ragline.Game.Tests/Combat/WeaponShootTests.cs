/*
 * Fires weapons built from test data and checks what leaves the muzzle, what it costs in
 * ammunition and what else the shot does. The usual order is to build the weapon, step the host
 * once, aim it where the direction matters, call Ready, then Shoot, and finally look at
 * Projectiles. Gravity is switched off in the constructor so that the measured directions come
 * from the shot. The sign convention throughout is that a level shot goes along -z, so recoil goes
 * along +z.
 */
using System.Numerics;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Progress;

namespace Ragline.Tests.Combat;

public sealed class WeaponShootTests : CombatFixture
{
    private static readonly Vector3 Up = new(0f, 20f, 0f);

    public WeaponShootTests() => NoGravity();

    [Fact]
    public void A_burst_with_fewer_rounds_left_still_fires_all_of_them_and_empties_the_weapon()
    {
        var shooter = Stickman(new Vector3(0f, 0f, 0f), frozen: true);
        var w = FreeWeapon(Data(Weapon_Attack_Type.Burst, burst: 3, baseAmmo: 2, upgradeAmmo: 0), Up);
        w.owner = shooter;
        Host.Step();
        Ready(w);

        Assert.True(w.Shoot(Vector3.Zero));

        // the first round leaves at once, the rest from the dropped weapon 0.05 s apart, with nobody credited
        Assert.Single(Projectiles());
        Assert.Equal(shooter, Projectiles()[0].shooter);
        // The whole burst is charged with its first round, even below zero: 2 - 3 = -1. The two
        // later rounds are still owed and must come although the count is already spent.
        Assert.Equal(-1, w.currentAmmo);
        Assert.Null(w.owner);
        // The same bullet turns up in several frames' snapshots, so a set is used to count each
        // one once.
        var seen = new HashSet<Bullet>(Projectiles());
        for (int k = 0; k < 12; k++)
        {
            Host.Step();
            seen.UnionWith(Projectiles());
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(2, seen.Count(b => b.shooter is null));
        // The 12 frames above took about 0.2 s, so this brings the time since the shot to roughly
        // 1.05 s, just past the removal.
        Host.RunFor(0.85f);
        // The local still holds its reference, so this can be true only through the engine type's
        // own == operator, which reports a removed object as null. Assert.Null would look at the
        // bare reference and fail.
        Assert.True(w == null, "an emptied weapon is removed one second after its last shot");
    }

    [Fact]
    public void A_burst_fired_while_the_last_one_still_runs_and_one_after_both_ended_each_fire_every_round()
    {
        var shooter = Stickman(new Vector3(0f, 0f, 0f), frozen: true);
        var w = FreeWeapon(Data(Weapon_Attack_Type.Burst, burst: 3, baseAmmo: 30, upgradeAmmo: 0), Up);
        w.owner = shooter;
        Host.Step();
        var seen = new HashSet<Bullet>();
        // Looks at the projectiles before each step and once more after the last, so that neither
        // the round fired by Shoot itself nor one released by the final step is missed.
        void Fire(int frames)
        {
            Ready(w);
            Assert.True(w.Shoot(Vector3.Zero));
            for (int k = 0; k < frames; k++)
            {
                seen.UnionWith(Projectiles());
                Host.Step();
            }
            seen.UnionWith(Projectiles());
        }

        Fire(1); // the first burst's second round is still 0.05 s away
        Fire(12);
        Assert.Equal(6, seen.Count);
        Fire(12);
        Assert.Equal(9, seen.Count);
        // Three bursts of three rounds, each charged once: 30 - 9 = 21. An overlapping burst
        // neither cancels the earlier one nor changes its cost.
        Assert.Equal(21, w.currentAmmo);
    }

    /// <summary>
    /// The lowest angle in these rows is -10 times half the count, rounded down, so an even fan is
    /// lopsided: 4 pellets start at -20 and end at +10, while 5 start at -20 and end at +20.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(3, new[] { -10f, 0f, 10f })]
    [InlineData(4, new[] { -20f, -10f, 0f, 10f })]
    [InlineData(5, new[] { -20f, -10f, 0f, 10f, 20f })]
    public void Multiple_shots_fan_out_ten_degrees_apart(int count, float[] angles)
    {
        var w = FloatingWeapon(Data(Weapon_Attack_Type.Multiple, multiple: count), Up);
        Host.Step();
        Aim(w, new Vector3(0f, 0f, -1f));
        Ready(w);

        Assert.True(w.Shoot(Vector3.Zero));

        // a turn of +a about a pellet's own right axis tips a level shot down by a: its elevation is −a
        var elevations = Projectiles().Select(b => MathF.Asin(b.transform.forward.Y) * MathUtil.Rad2Deg).ToArray();
        Assert.Equal(angles.Select(a => -a), elevations, new Tolerance(0.01f));
        // The fan costs one round however many pellets it has.
        Assert.Equal(w.currentAmmo, w.MaxAmmo - 1);
        // the pellets fly their fan: after a step each still heads where it was turned
        Host.Step();
        // The shot heads along -z, so -velocity.Z is the horizontal run and the angle comes out as
        // the elevation, comparable with the one measured before the step.
        Assert.Equal(angles.Select(a => -a), Projectiles().Select(b => MathF.Atan2(b.body.velocity.Y, -b.body.velocity.Z) * MathUtil.Rad2Deg), new Tolerance(0.05f));
    }

    [Fact]
    public void Single_shots_deviate_at_most_by_the_spread()
    {
        var w = FloatingWeapon(Data(spread: 5f, baseAmmo: 200), Up);
        Host.Step();
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Aim(w, new Vector3(0f, 0f, -1f));
            Ready(w);
            w.Shoot(Vector3.Zero);
            var b = Projectiles().Last();
            seen.Add(MathF.Asin(b.moveDirection.Y) * MathUtil.Rad2Deg);
            // The bullet is removed before the next shot, so that Last can only find the one just
            // fired.
            EngineObject.DestroyImmediate(b.gameObject);
            Host.Step();
        }
        Assert.All(seen, a => Assert.InRange(a, -5.001f, 5.001f));
        // The allowed band is 10 degrees wide, from -5 to 5. Asking for more than half of it over
        // 60 shots catches a spread that is ignored or goes to one side only.
        Assert.True(seen.Max() - seen.Min() > 5f, "the spread is used");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sound_setting_silences_shots_but_never_the_muzzle_flash(bool sound)
    {
        PersistenData.Sound = sound;
        var w = FloatingWeapon(Data(), Up);
        Host.Step();
        Ready(w);

        Assert.True(w.Shoot(Vector3.Zero));

        Assert.Equal(sound, Host.Audio.WasPlayed(w.shootSound!.name));
        Assert.True(w.muzzleFlash.isPlaying);
        Assert.Equal(1, w.muzzleFlash.playCount);
    }

    [Fact]
    public void A_shot_exactly_at_the_end_of_the_cooldown_is_refused_and_the_next_frame_allows_it()
    {
        // A step of 0.25 s is exact in binary, so two steps add up to precisely 0.5 and the
        // boundary itself can be tested. Steps of 1/60 s would bring rounding into the comparison.
        using var host = new Engine.Hosting.HeadlessHost(0.25f);
        var w = FloatingWeapon(Data(cooldown: 0.5f, baseAmmo: 5), Up);
        host.Step(3);
        Assert.True(w.Shoot(Vector3.Zero));

        host.Step(2);
        Assert.Equal(0.5f, w.sinceShoot);
        // The elapsed time must be greater than the cooldown, not equal to it: 0.5 is refused and
        // 0.75 is accepted.
        Assert.False(w.Shoot(Vector3.Zero));
        host.Step();
        Assert.True(w.Shoot(Vector3.Zero));
        // a second shot in the same frame is allowed too: only the frame refreshes the cooldown flag
        Assert.True(w.Shoot(Vector3.Zero));
        // Only the three accepted shots are paid for: 5 - 3 = 2. The refused one costs nothing.
        Assert.Equal(2, w.currentAmmo);
    }

    [Fact]
    public void An_empty_weapon_refuses_to_shoot_quietly()
    {
        var w = FloatingWeapon(Data(baseAmmo: 0, upgradeAmmo: 0), Up);
        Host.Step();
        Ready(w);

        Assert.False(w.Shoot(Vector3.Zero));
        Assert.Empty(Projectiles());
        Assert.Empty(Warnings);
        Assert.Equal(0, w.muzzleFlash.playCount);
    }

    [Fact]
    public void An_unknown_fire_mode_warns_fires_nothing_and_still_counts_as_a_shot()
    {
        var w = FloatingWeapon(Data(), Up);
        Host.Step();
        // The mode is changed after the weapon is built and has run a step, so the unknown value
        // is first met by Shoot.
        w.attackType = (Weapon_Attack_Type)7;
        Ready(w);

        Assert.True(w.Shoot(Vector3.Zero));

        Assert.Contains("Why here?", Warnings);
        Assert.Empty(Projectiles());
        Assert.Equal(w.MaxAmmo, w.currentAmmo);
        // The cooldown starts again although nothing was fired and no round was spent.
        Assert.Equal(0f, w.sinceShoot);
    }

    [Fact]
    public void A_shot_kicks_the_weapon_back_and_the_holders_hand_by_the_recoil()
    {
        var shooter = Stickman(Vector3.Zero, frozen: true);
        // The hand of a frozen stickman has to be made dynamic first, because an impulse does not
        // move a kinematic body.
        shooter.holderRig.isKinematic = false;
        var w = FloatingWeapon(Data(recoil: 4f), Up, level: 5);
        w.owner = shooter;
        Host.Step();
        Aim(w, new Vector3(0f, 0f, -1f));
        var hand = shooter.holderRig;
        // Both velocities are cleared after the settling step, so that velocity times mass
        // afterwards is the shot's impulse and nothing else.
        hand.velocity = Vector3.Zero;
        w.body.velocity = Vector3.Zero;
        Ready(w);

        w.Shoot(Vector3.Zero);

        // impulses: 20 on the weapon and the level's recoil on the hand, both backwards (+z)
        Assert.Equal(20f, w.body.velocity.Z * w.body.mass, 2);
        Assert.Equal(w.WeaponRecoilForce, hand.velocity.Z * hand.mass, 2);
    }

    [Fact]
    public void A_grenade_is_lobbed_along_the_muzzle_under_gravity()
    {
        var w = FloatingWeapon(Data(Weapon_Attack_Type.Grenade), Up);
        Host.Step();
        Aim(w, new Vector3(0f, 1f, -1f));
        Ready(w);

        w.Shoot(Vector3.Zero);

        var g = Assert.IsType<Grenade>(Assert.Single(Projectiles()));
        Assert.True(g.body.useGravity);
        // Read before any further step, so gravity has not bent the path yet. The muzzle points 45
        // degrees up towards -z, hence equal parts of +Y and -Z.
        var v = g.body.velocity;
        Assert.Equal(15f, v.Length() * g.body.mass, 2);
        Assert.Equal(-v.Z, v.Y, 3);
        Assert.Equal(g.damage, w.WeaponDamage);
    }
}
