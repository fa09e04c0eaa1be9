/*
 * Drives pickup, hold, aim, fire and drop on spawned stickmen and checks both ends of the bond:
 * the fighter's weapon and hand joint, and the weapon's owner, scale, drag and layer. The tests
 * share the constructor's brainless stickman and its log of change events, and call PickupWeapon
 * before anything that needs a gun. AssertHeld and AssertFree describe the two states a weapon
 * moves between, so a test usually acts once and then asserts one of them. The mission test sits
 * in a class of its own because it needs a session.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Progress;
using Ragline.Session;
using Ragline.Templates;
using Ragline.Tests.Character;

namespace Ragline.Tests.Combat;

/// <summary>
/// Taking, holding, using and throwing away catalogue weapons with the real stickman, on a headless floor with the
/// match's layer settings (a stickman's layer never touches itself).
/// </summary>
public sealed class FightingWeaponTests : StickmanArena
{
    private readonly CharacterInformation me;
    private readonly CharacterFighting fighting;
    /// <summary>
    /// One entry per OnWeaponChange event: true when a weapon is taken, false when it is let go. A
    /// forced swap therefore reads true, false, true.
    /// </summary>
    private readonly List<bool> changes = new();

    public FightingWeaponTests()
    {
        SpawnWithBrains = false;
        // A held gun wears its holder's layer, so without these layer rules it could collide with
        // the arm and body that carry it.
        GameplayScene.ConfigureLayers();
        Floor();
        me = Spawn(0f);
        fighting = me.GetComponent<CharacterFighting>()!;
        // Subscribed before any pickup, so a test can compare the whole list and not just its
        // tail.
        fighting.OnWeaponChange += changes.Add;
        RunFor(0.6f);
    }

    /// <summary>
    /// Takes the first stored weapon of the attack type, so the gun depends on the storage order,
    /// and First throws when no weapon has that type.
    /// </summary>
    private static Weapon Gun(Vector3 at, Weapon_Attack_Type type = Weapon_Attack_Type.Single)
    {
        var data = Storage.instance.weapons.First(w => w.attackType == type);
        // The quarter turn about y carries the gun's local +x, its barrel, to world −z, which lays
        // it in the plane the stickmen move in.
        return WeaponTemplate.For(data).Instantiate<Weapon>(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
    }

    /// <summary>
    /// Reads the layer of the first collider's object only, so the weapon must have at least one
    /// collider.
    /// </summary>
    private static int LayerOf(Weapon w) => w.cols[0].gameObject.layer;

    private void AssertHeld(Weapon w, CharacterInformation by)
    {
        var f = by.GetComponent<CharacterFighting>()!;
        Assert.Same(w, f.weapon);
        Assert.Same(by, w.owner);
        Assert.Equal(1f, w.transform.localScale.X);
        Assert.Equal(WeaponGrip.HeldAngularDrag, w.body.angularDrag);
        Assert.Equal(f.torso.gameObject.layer, LayerOf(w));
        // Switched off in the hand and on again once free (see AssertFree), so each way of losing
        // a weapon has to restore it.
        Assert.False(w.GetComponent<CharacterStayInDimension>()!.enabled);
        Assert.NotNull(f.holdWeaponJoint);
        // The joint's direction matters: it sits on the right hand's object and names the gun as
        // the connected body.
        Assert.Same(w.body, f.holdWeaponJoint!.connectedBody);
        Assert.Same(f.rightHand.gameObject, f.holdWeaponJoint.gameObject);
    }

    /// <summary>
    /// Leaves the layer out, because a weapon just dropped still wears its former holder's layer
    /// for three seconds.
    /// </summary>
    private static void AssertFree(Weapon w)
    {
        Assert.Null(w.owner);
        Assert.Equal(Weapon.FreeScale, w.transform.localScale.X);
        Assert.Equal(0f, w.body.angularDrag);
        Assert.True(w.GetComponent<CharacterStayInDimension>()!.enabled);
    }

    [Fact]
    public void A_picked_up_weapon_hangs_from_the_right_hand_on_the_stickmans_layer()
    {
        // Clear of the body, since touching a free weapon takes it up too and the test wants the
        // explicit call to do it.
        var w = Gun(new Vector3(0f, 3f, 3f));
        int pickups = Sounds("pickup");

        fighting.PickupWeapon(w, false);

        AssertHeld(w, me);
        Assert.True(fighting.hasWeapon);
        Assert.Equal(w.currentAmmo, fighting.GetWeaponCurrentAmmo());
        // Exact, with no frame run since the call: PickupWeapon itself must move the gun to the
        // hold position. The check after a second has a margin because the joint then carries the
        // gun.
        Assert.Equal(fighting.holdPosition.position, w.transform.position);
        Assert.Equal(new[] { true }, changes);
        Assert.Equal(pickups + 1, Sounds("pickup"));
        RunFor(1f);
        // the joint keeps the gun where it was put in the hand
        Assert.True(Vector3.Distance(fighting.holdPosition.position, w.body.position) < 0.05f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Taking_a_second_weapon_needs_force_and_then_throws_the_first_one_up(bool forcePick)
    {
        var first = Gun(new Vector3(0f, 3f, 3f));
        fighting.PickupWeapon(first, false);
        RunFor(0.5f);
        var second = Gun(new Vector3(0f, 3f, -3f));
        Frames(1);
        // Kept for both branches: a refused pickup must leave this very joint in place, a forced
        // one must destroy it.
        var firstJoint = fighting.holdWeaponJoint;

        fighting.PickupWeapon(second, forcePick);

        if (!forcePick)
        {
            AssertHeld(first, me);
            Assert.Same(firstJoint, fighting.holdWeaponJoint);
            Assert.Null(second.owner);
            Assert.Equal(Weapon.FreeScale, second.transform.localScale.X);
            Assert.Equal(new[] { true }, changes);
            return;
        }
        AssertHeld(second, me);
        AssertFree(first);
        // The variable still holds a reference, so this relies on the engine's == counting a
        // destroyed object as null; Assert.Null would look at the bare reference.
        Assert.True(firstJoint == null, "the old hand joint is gone");
        Assert.Equal(new[] { true, false, true }, changes);
        Frames(1);
        // thrown up, spinning in the plane at the weapon's top speed
        Assert.True(first.body.velocity.Y > 5f, $"the old weapon only rose at {first.body.velocity.Y}");
        // Turning about x is turning in the y–z plane. The direction is left open, hence the
        // absolute value.
        Assert.Equal(15f, MathF.Abs(first.body.angularVelocity.X), 1);
    }

    [Fact]
    public void Dropping_with_empty_hands_does_nothing()
    {
        fighting.DropWeapon();

        Assert.False(fighting.hasWeapon);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_dropped_weapon_passes_through_its_former_holder_for_three_seconds_then_anyone_can_take_it()
    {
        var w = Gun(new Vector3(0f, 3f, 3f));
        fighting.PickupWeapon(w, false);
        RunFor(0.5f);
        int myLayer = fighting.torso.gameObject.layer;

        fighting.DropWeapon();

        AssertFree(w);
        Assert.Equal(new[] { true, false }, changes);
        // hold the weapon inside the former holder's chest: a touch would take it up at once
        w.body.useGravity = false;
        float dropped = Time.time;
        float? takenAfter = null;
        // The four-second limit ends the loop even if the weapon is never taken, and the null
        // check below then reports it.
        while (Time.time - dropped < 4f && takenAfter == null)
        {
            // Stops checking 0.1 s before the three seconds are up, so frame rounding cannot put
            // the layer change inside the checked span.
            if (Time.time - dropped < 2.9f) Assert.Equal(myLayer, LayerOf(w));
            // Reset before each frame, or the contact would push the gun out of the chest and
            // there would be no touch left to take it up.
            w.body.position = me.mainRig.position;
            w.body.velocity = Vector3.Zero;
            Frames(1);
            if (fighting.weapon == w) takenAfter = Time.time - dropped;
        }

        Assert.NotNull(takenAfter);
        // The loop never calls PickupWeapon, so only contact can have taken the gun; the 0.1 s of
        // slack is about six frames.
        Assert.InRange(takenAfter!.Value, 3f, 3.1f);
        AssertHeld(w, me);
    }

    [Fact]
    public void A_weapon_another_stickman_takes_up_during_the_three_seconds_stays_on_its_new_holders_layer()
    {
        var other = Spawn(6f);
        var otherFighting = other.GetComponent<CharacterFighting>()!;
        var w = Gun(new Vector3(0f, 3f, 3f));
        fighting.PickupWeapon(w, false);
        RunFor(0.5f);
        fighting.DropWeapon();
        RunFor(1f);

        otherFighting.PickupWeapon(w, false);
        // 1 s + 2.5 s puts this 3.5 s after the drop, past the moment when the drop's layer change
        // would fall due.
        RunFor(2.5f);

        AssertHeld(w, other);
        Assert.Equal(other.collisionGroup, w.body.collisionGroup);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_held_weapon_is_held_half_a_unit_out_on_the_side_aimed_to_turned_to_the_target_and_right_side_up(float side)
    {
        var w = Gun(new Vector3(0f, 3f, 3f));
        fighting.PickupWeapon(w, false);
        // the stickman faces +z: a target at −z lies behind it
        var aimFrom = me.aimHelper!.aimPosition!;
        var target = aimFrom.position + new Vector3(0f, 0.5f, 8f * side);
        me.aimHelper.TargetAim(target);

        RunFor(1.5f);

        Assert.Equal(side, MathF.Sign(me.aimHelper.aimTarget!.localPosition.Z));
        // The hold point moves along z only: for side −1 it lies (0, 0, −0.5) from the aiming
        // point, although the target is 0.5 higher.
        Assert.Equal(aimFrom.position + new Vector3(0f, 0f, 0.5f * side), WeaponGrip.HoldTarget(me.aimHelper, me.transform), new Vector3Tolerance(1e-4f));
        // out on the aimed side of the aiming point (behind, the shoulder lets the arm reach back only so far)
        float out_ = (w.body.position.Z - aimFrom.position.Z) * side;
        Assert.True(out_ > 0.2f, $"the gun is {out_} out to the aimed side");
        float off = MathUtil.Angle(w.transform.right, me.aimHelper.Value);
        Assert.True(off < 5f, $"the barrel is {off}° off the aim");
        // Aiming 0.5 up over 8 out tilts the gun about 3.6°, which leaves up.Y near 0.998; a gun
        // turned upside down would give about −0.998.
        Assert.True(w.transform.up.Y > 0.9f, $"the gun is not right side up: up {w.transform.up}");
        // Exactly zero: the gun may not leave the plane at all, even though its own
        // CharacterStayInDimension is off while held.
        Assert.Equal(0f, w.body.position.X);
    }

    [Fact]
    public void An_armed_attack_fires_the_weapon_instead_of_punching()
    {
        var w = Gun(new Vector3(0f, 3f, 3f));
        fighting.PickupWeapon(w, false);
        me.aimHelper!.TargetAim(me.aimHelper.aimPosition!.position + new Vector3(0f, 0f, 8f));
        RunFor(1f);
        int ammo = w.currentAmmo;
        // A punch sets this timer back to 0, so an unchanged value after the attack shows that
        // none began.
        float sincePunch = fighting.sincePunch;

        fighting.Attack();

        Assert.Equal(ammo - 1, w.currentAmmo);
        Assert.Single(EngineObject.FindObjectsOfType<Bullet>());
        Assert.Equal(sincePunch, fighting.sincePunch);
        Assert.False(fighting.rightHandPunch.isSetPunch);
        // cooling down from the next frame on: the next attack does nothing
        Frames(1);
        Assert.False(fighting.DoShoot());
    }

    /// <summary>
    /// The stick gives only a direction, and its x maps to −z. In the last row (−3, 4) has length
    /// 5, becomes (−0.6, 0.8), and times accuracy 5 gives y = 4, z = 3.
    /// </summary>
    [Theory]
    // stick value, aim accuracy, aim target's local position
    [InlineData(1f, 0f, 2f, 0f, 0f, -2f)]
    [InlineData(0f, 1f, 2f, 0f, 2f, 0f)]
    [InlineData(-3f, 4f, 5f, 0f, 4f, 3f)]
    public void Stick_aiming_puts_the_target_at_the_aim_accuracy_in_the_sticks_direction(float x, float y, float accuracy, float ex, float ey, float ez)
    {
        var aim = me.aimHelper!;
        aim.aimAccuracy = accuracy;

        aim.JoystickAim(new Vector2(x, y));

        Assert.Equal(new Vector3(ex, ey, ez), aim.aimTarget!.localPosition, new Vector3Tolerance(1e-5f));
    }
}

/// <summary>In a match only the player's own pickups count towards the pick-up mission.</summary>
public sealed class FightingPickupMissionTests : StickmanArena
{
    public FightingPickupMissionTests()
        : base(withSession: true)
    {
        SpawnWithBrains = false;
        Floor();
    }

    [Fact]
    public void Only_the_players_pickups_count_for_the_mission()
    {
        var player = Spawn(0f);
        var opponent = Spawn(4f);
        // Has to come before the pickups, because it tells the session which stickman is the
        // player.
        Session!.playerController.SetControl(player, Session);
        RunFor(0.6f);
        var data = Storage.instance.weapons[0];
        // A baseline, so the test does not depend on the progress the mission starts with.
        float before = Session.dailyMission.ProgressOf(MissionType.PickUpWeapon);

        opponent.GetComponent<CharacterFighting>()!.PickupWeapon(WeaponTemplate.For(data).Instantiate<Weapon>(new Vector3(0f, 3f, 4f), Quaternion.Identity), false);
        player.GetComponent<CharacterFighting>()!.PickupWeapon(WeaponTemplate.For(data).Instantiate<Weapon>(new Vector3(0f, 3f, 0f), Quaternion.Identity), false);

        // Two pickups were made, yet progress may rise by one only.
        Assert.Equal(before + 1f, Session.dailyMission.ProgressOf(MissionType.PickUpWeapon));
    }
}
