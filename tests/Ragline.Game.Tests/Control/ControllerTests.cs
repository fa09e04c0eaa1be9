/*
 * Drives the player's Controller through its public entry points and through scripted keys, mouse
 * and pad, then reads the effect on the stickman, the session's labels and the stored power-ups.
 * The constructor spawns three stickmen without brains, hides the menu, binds the controller and
 * lets everyone settle, so each test starts with the player standing and in control. Input and
 * labels are handled during a frame, so tests run at least one between an input and its check;
 * direct calls such as Jump act at once. Screen left is +z and screen right is -z.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Progress;
using Ragline.Session;
using Ragline.Tests.Character;

namespace Ragline.Tests.Control;

/// <summary>
/// The player's controller bound to a stickman of the real session (menu up, no match): the player in slot 0 and
/// two opponents on a floor below the arena's middle.
/// </summary>
public sealed class ControllerTests : StickmanArena
{
    private readonly Controller controller;
    private readonly CharacterInformation player;
    private readonly CharacterInformation near;
    private readonly CharacterInformation far;

    public ControllerTests() : base(withSession: true)
    {
        // Must be set before the first Spawn, so that no opponent walks about or attacks on its
        // own.
        SpawnWithBrains = false;
        Floor(-3f);
        // Spawned first to take slot 0. The opponents stand 4 to the left and 8 to the right, so
        // the nearest one is never in doubt.
        player = Spawn(0f, -3f);
        near = Spawn(4f, -3f);
        far = Spawn(-8f, -3f);
        // the controls are used in a match, with the menu out of the way
        Session!.menuUI.Hide();
        controller = Session.playerController;
        // The controller is bound before it is shown, and the run that follows lets the stickmen
        // come to rest on the floor.
        controller.SetControl(player, Session);
        controller.ShowController();
        RunFor(0.6f);
    }

    private CharacterRotation Facing => player.GetComponent<CharacterRotation>()!;

    private CharacterStep Step => player.GetComponent<CharacterStep>()!;

    private CharacterFighting Fighting => player.GetComponent<CharacterFighting>()!;

    /// <summary>
    /// Progress is read as a running total, so tests compare it with the value from before their
    /// action.
    /// </summary>
    private float Mission(MissionType type) => Session!.dailyMission.ProgressOf(type);

    /// <summary>
    /// The stored power-ups are indexed by the number of their type. The returned entry is the live
    /// one, so setting its Amount changes what the controller finds.
    /// </summary>
    private static PowerUp Stock(PowerUpType type) => Storage.instance.powerUps[(int)type];

    // ---------------------------------------------------------------- walking

    [Fact]
    public void Pressing_left_while_right_is_held_walks_left_and_releasing_left_stands_still()
    {
        controller.RightPress();
        Frames(2);
        Assert.True(Facing.lookingRight);
        Assert.True(Step.running);
        Assert.Equal((Color)Controller.PressedTint, controller.RightButton!.color);

        // Pressing one side clears the other side's flag and tint, so at most one walk button is
        // down when the buttons are used.
        controller.LeftPress();
        Assert.True(controller.leftDown);
        Assert.False(controller.rightDown);
        Assert.Equal((Color)Controller.PressedTint, controller.LeftButton!.color);
        Assert.Equal(Color.white, controller.RightButton.color);
        Frames(2);
        Assert.False(Facing.lookingRight);

        // The right button's flag was cleared by the left press and does not come back by itself,
        // so the stickman stops. Held keys behave differently and take over again.
        controller.LeftRelease();
        Frames(2);
        Assert.False(controller.leftDown || controller.rightDown);
        Assert.False(Step.running);
        Assert.Equal(Color.white, controller.LeftButton.color);
    }

    [Fact]
    public void Left_wins_when_both_flags_are_set()
    {
        controller.RightPress();
        Frames(2);
        Assert.True(Facing.lookingRight);
        // The flags are set directly, because a press on one side clears the other and this state
        // could not be reached through the buttons.
        controller.leftDown = true;
        controller.rightDown = true;
        Frames(2);
        Assert.False(Facing.lookingRight);
    }

    [Fact]
    public void Walking_moves_the_stickman_the_way_of_the_button()
    {
        // The 0.3 margin in both directions keeps a mere sway of the springs from passing as a
        // walk.
        float z0 = player.mainRig.position.Z;
        controller.LeftPress();
        RunFor(1f);
        Assert.True(player.mainRig.position.Z > z0 + 0.3f, "walk left goes along +z (screen left)");
        controller.LeftRelease();
        controller.RightPress();
        float z1 = player.mainRig.position.Z;
        RunFor(1.5f);
        Assert.True(player.mainRig.position.Z < z1 - 0.3f, "walk right goes along -z (screen right)");
    }

    // ---------------------------------------------------------------- jumping

    [Theory]
    // grounded, since grounded, since wall, wall normal z, jump ticks → jumps, ticks after
    [InlineData(true, 0.5f, 1f, 0f, 0, true, 1)]
    [InlineData(false, 0.19f, 1f, 0f, 0, true, 1)] // just left the ground: still a ground jump
    [InlineData(false, 0.2f, 1f, 0f, 1, true, 0)] // an air jump spends the tick
    [InlineData(false, 0.2f, 1f, 0f, 0, false, 0)]
    [InlineData(false, 0.5f, 0.1f, 1f, 0, true, 1)] // a wall touched more recently than the ground
    [InlineData(false, 0.3f, 0.5f, 1f, 0, false, 0)] // the ground was more recent: the wall is forgotten
    public void A_jump_needs_the_ground_a_wall_or_a_jump_tick(bool grounded, float sinceGrounded, float sinceWall, float wallZ, int ticks, bool jumps, int ticksAfter)
    {
        // A jump is recognised by its sound, counted from here so that earlier ones do not matter.
        int before = Sounds("jump");
        // The state is written by hand and Jump is called with no frame in between, since a step
        // would update the timers and the ground contact again.
        player.isGrounded = grounded;
        player.sinceGrounded = sinceGrounded;
        player.sinceWall = sinceWall;
        player.wallNormal = new Vector3(0f, 0f, wallZ);
        player.jumpTick = ticks;
        player.sinceJumped = 3f;

        controller.Jump();

        Assert.Equal(jumps ? 1 : 0, Sounds("jump") - before);
        // A jump from the ground or a wall leaves one tick for the air, and an air jump spends it.
        // The grace time after leaving the ground ends just below 0.2 s: 0.19 still counts as
        // ground, while 0.2 needs the tick.
        Assert.Equal(ticksAfter, player.jumpTick);
        if (jumps)
        {
            Assert.Equal(0f, player.sinceJumped);
            // Both timers are pushed to 1, well past the 0.2 s grace time, so a second press right
            // after this one cannot count as another jump from the same ground or wall.
            Assert.Equal(1f, player.sinceGrounded);
            Assert.Equal(1f, player.sinceWall);
            Assert.Equal(Vector3.Zero, player.wallNormal);
        }
        else
        {
            // A refused jump must not restart the timer, so the 3 set above is still there.
            Assert.Equal(3f, player.sinceJumped);
        }
        // In the last row the ground was touched 0.3 s ago and the wall 0.5 s ago. The older wall
        // contact is dropped although the jump itself is refused.
        if (wallZ != 0f && !jumps) Assert.Equal(Vector3.Zero, player.wallNormal);
    }

    [Fact]
    public void A_jump_from_the_ground_allows_exactly_one_more_in_the_air()
    {
        int before = Sounds("jump");
        controller.Jump();
        // Waits until the stickman has left the floor, so that the next press is an air jump and
        // not a second one from the ground.
        RunFor(0.3f);
        Assert.False(player.isGrounded);
        controller.Jump();
        RunFor(0.1f);
        controller.Jump();
        // The third press finds no tick left and stays silent.
        Assert.Equal(2, Sounds("jump") - before);

        Assert.True(RunUntil(() => player.isGrounded, 6f), "never landed");
        // Landing makes the ground jump available again.
        controller.Jump();
        Assert.Equal(3, Sounds("jump") - before);
    }

    // ---------------------------------------------------------------- attacking and the ammunition

    [Fact]
    public void The_ammunition_label_shows_the_held_weapons_rounds_or_infinity()
    {
        Frames(1);
        Assert.Equal("∞", controller.lbAmountAmmo!.text);

        var w = LooseWeapon(new Vector3(0f, 6f, 10f));
        // Made kinematic and placed well away, the weapon hangs still and touches nobody.
        w.GetComponent<Ragline.Engine.Physics.Rigidbody>()!.isKinematic = true;
        Frames(1);
        // The weapon is assigned without a pickup, since the label depends only on the fighter's
        // weapon and its rounds.
        Fighting.weapon = w;
        w.currentAmmo = 7;
        Frames(1);
        Assert.Equal("7", controller.lbAmountAmmo.text);
        w.currentAmmo = 3;
        Frames(1);
        Assert.Equal("3", controller.lbAmountAmmo.text);

        EngineObject.Destroy(w.gameObject);
        // Two frames leave time for the weapon to go and for the label to be written again.
        Frames(2);
        Assert.Equal("∞", controller.lbAmountAmmo.text);
    }

    /// <summary>
    /// Progress grows by one per step while the button is held: 10 frames give 10. Without a weapon
    /// the same hold counts nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 0)]
    public void Holding_attack_with_a_weapon_counts_a_shot_every_physics_step(bool armed, int shots)
    {
        if (armed)
        {
            var w = LooseWeapon(new Vector3(0f, 6f, 10f));
            w.GetComponent<Ragline.Engine.Physics.Rigidbody>()!.isKinematic = true;
            Fighting.weapon = w;
        }
        float before = Mission(MissionType.Shoot);
        controller.OnHoldButtonAttack();
        Assert.Equal(new Vector3(0.8f), controller.attackButton!.localScale);
        Frames(10);
        controller.OnReleaseButtonAttack();
        Assert.Equal(Vector3.One, controller.attackButton.localScale);
        // These extra frames show that counting ends with the release; otherwise the total would
        // reach 15.
        Frames(5);
        Assert.Equal(shots, Mission(MissionType.Shoot) - before, 3);
    }

    // ---------------------------------------------------------------- aiming

    [Fact]
    public void The_aim_follows_the_nearest_living_opponent_or_looks_straight_ahead()
    {
        var aim = player.aimHelper!;
        Frames(1);
        // The opponent's body sways on its springs between the aim and this check, hence the wide
        // tolerance.
        Assert.True(Vector3.Distance(near.mainRig.position, aim.aimTarget!.position) < 0.2f);

        // Far more damage than anyone has health, so the nearest opponent is dead and the aim must
        // pass to the next living one.
        near.characterHealth.TakeDamage(1000f, null, false);
        Frames(1);
        Assert.True(Vector3.Distance(far.mainRig.position, aim.aimTarget.position) < 0.2f);

        far.characterHealth.TakeDamage(1000f, null, false);
        // Left comes first because nothing has turned the player yet. The second round presses
        // right, and the release is harmless in the round without a press.
        foreach (bool right in new[] { false, true })
        {
            if (right) controller.RightPress();
            Frames(2);
            controller.RightRelease();
            Assert.Equal(right, Facing.lookingRight);
            controller.AimAtNearestTarget();
            // With nobody left alive the target lies 10 units from the aim position on the side
            // the player faces, and right is -z.
            var ahead = aim.aimPosition!.position + new Vector3(0f, 0f, right ? -10f : 10f);
            Assert.True(Vector3.Distance(ahead, aim.aimTarget.position) < 1e-3f, $"aim at {aim.aimTarget.position}, expected {ahead}");
        }
    }

    // ---------------------------------------------------------------- power-ups

    [Theory]
    // owned, coins exactly the price (else one short), owned after, paid, healed
    [InlineData(2, false, 1, false, true)]
    [InlineData(0, true, 0, true, true)]
    [InlineData(0, false, 0, false, false)]
    public void A_power_up_uses_one_owned_or_is_bought_for_its_price(int owned, bool exactPrice, int ownedAfter, bool paid, bool healed)
    {
        var heal = Stock(PowerUpType.Heal);
        heal.Amount = owned;
        int price = heal.price;
        // One coin short is the closest case that must be refused. In the first row it also shows
        // that an owned power-up is used without a look at the purse.
        PersistenData.Coin = exactPrice ? price : price - 1;
        int coins = PersistenData.Coin;
        player.characterHealth.TakeDamage(50f, null, false);

        controller.UseHealthPowerUp();

        // A bought power-up is used at once and never enters the stock, so the second row stays at
        // 0.
        Assert.Equal(ownedAfter, heal.Amount);
        Assert.Equal(paid ? 0 : coins, PersistenData.Coin);
        Assert.Equal(healed ? 100f : 50f, player.characterHealth.currentHealth);
        // A count of zero is shown as an empty label, not as "x0".
        if (healed) Assert.Equal(ownedAfter > 0 ? "x" + ownedAfter : "", Session!.ingameUI.lbPowerUpCount[0].text);
    }

    [Fact]
    public void The_power_up_count_labels_are_the_buttons_labels()
    {
        Assert.Equal(3, Session!.ingameUI.lbPowerUpCount.Length);
        // Both sides hold the same label object, so a text written through the session's UI
        // appears on the controller's button.
        Assert.Same(controller.lbPowerUpCount[2], Session.ingameUI.lbPowerUpCount[2]);
        Stock(PowerUpType.Freeze).Amount = 4;
        Session.ingameUI.ShowPowerUpCount();
        Assert.Equal("x4", controller.lbPowerUpCount[2].text);
    }

    [Fact]
    public void In_the_tutorial_an_owned_power_up_is_not_used_up_and_the_counts_stay()
    {
        var tutorial = new GameObject("Tutorial").AddComponent<TutorialController>();
        // The controller is handed over to the tutorial by SetControl, which replaces the session
        // bound in the constructor.
        tutorial.players = new CharacterInformation?[] { player, near };
        controller.SetControl(player, tutorial);
        var immortal = Stock(PowerUpType.Immortal);
        immortal.Amount = 2;
        // A marker text that no count would produce, to show that the label is not rewritten.
        Session!.ingameUI.lbPowerUpCount[1].text = "old";

        controller.UseImmoPowerUp();

        Assert.Equal(2, immortal.Amount);
        // The effect still takes place; only the spending is left out.
        Assert.False(player.characterHealth.CanTakeDamage);
        Assert.Equal("old", Session.ingameUI.lbPowerUpCount[1].text);
    }

    [Fact]
    public void Immortality_from_the_power_up_lasts_five_seconds()
    {
        Stock(PowerUpType.Immortal).Amount = 1;
        controller.UseImmoPowerUp();
        // The checks at 4.9 s and 5.1 s enclose the five seconds without depending on the exact
        // frame in which it ends.
        RunFor(4.9f);
        Assert.False(player.characterHealth.CanTakeDamage);
        RunFor(0.2f);
        Assert.True(player.characterHealth.CanTakeDamage);
    }

    [Fact]
    public void A_second_freeze_within_three_seconds_keeps_everyone_else_frozen_until_three_seconds_after_it()
    {
        Stock(PowerUpType.Freeze).Amount = 2;
        far.characterHealth.TakeDamage(1000f, null, false); // the dead are frozen too

        controller.UseFreezePowerUp();
        Assert.True(near.freeze && far.freeze);
        Assert.False(player.freeze);
        // Freezing holds a stickman by making its bodies kinematic, and the thaw at the end has to
        // undo that for every one of them.
        Assert.All(near.rigidbodies, rb => Assert.True(rb.isKinematic));
        Assert.True(near.GetComponent<CharacterParticles>()!.freezeEffect.isPlaying);

        RunFor(2f);
        controller.UseFreezePowerUp();
        Assert.Equal(0, Stock(PowerUpType.Freeze).Amount);
        // If the first freeze's timer still counted, it would have released everyone at 3 s.
        RunFor(1.5f); // 3.5 s after the first
        Assert.True(near.freeze && far.freeze);
        // 1.5 s + 1.6 s = 3.1 s after the second use, just beyond its end.
        RunFor(1.6f); // 3.1 s after the second
        Assert.False(near.freeze || far.freeze);
        Assert.All(near.rigidbodies, rb => Assert.False(rb.isKinematic));
    }

    [Fact]
    public void Pausing_during_a_freeze_does_not_leave_the_others_frozen()
    {
        Stock(PowerUpType.Freeze).Amount = 1;
        controller.UseFreezePowerUp();
        // Passing true also deactivates the controller's object, as the last check shows. The thaw
        // must still arrive, so it cannot depend on that object being active.
        controller.HideController(true);
        RunFor(3.2f);
        Assert.False(near.freeze);
        Assert.False(controller.gameObject.activeSelf);
    }

    // ---------------------------------------------------------------- showing, hiding, reviving

    [Fact]
    public void A_hidden_controller_ignores_the_buttons_and_showing_it_again_clears_the_walk_flags()
    {
        controller.LeftPress();
        controller.OnHoldButtonAttack();
        // Passing false takes away control and ends a held attack, but leaves the object active.
        controller.HideController(false);
        Assert.False(controller.canControl);
        Assert.False(controller.holdAttack);
        Assert.True(controller.gameObject.activeSelf);
        int jumps = Sounds("jump");
        controller.Jump();
        Stock(PowerUpType.Heal).Amount = 1;
        controller.UseHealthPowerUp();
        Assert.Equal(jumps, Sounds("jump"));
        Assert.Equal(1, Stock(PowerUpType.Heal).Amount);
        Assert.True(controller.leftDown); // kept, but nothing walks
        float z = player.mainRig.position.Z;
        RunFor(0.5f);
        // The flag is still set, so only the lost control keeps the stickman in place; the margin
        // allows for swaying.
        Assert.InRange(player.mainRig.position.Z, z - 0.2f, z + 0.2f);

        // Showing clears the flags left from before, or the player would walk off with no button
        // down.
        controller.ShowController();
        Assert.False(controller.leftDown);
        Assert.True(controller.canControl);
        Assert.Equal(Color.white, controller.LeftButton!.color);
    }

    [Fact]
    public void Revive_brings_the_player_back_at_full_health_immortal_and_in_control()
    {
        var health = player.characterHealth;
        // Read before the death, to show that reviving neither raises nor lowers the maximum.
        float max = health.maxHealth;
        health.TakeDamage(1000f, null, false);
        controller.HideController(false);
        Assert.False(player.isAlive);

        controller.Revive();

        Assert.True(player.isAlive);
        Assert.Equal(max, health.maxHealth);
        Assert.Equal(max, health.currentHealth);
        // The player comes back unable to take damage, so a hit in the moment of return does not
        // kill again.
        Assert.False(health.CanTakeDamage);
        Assert.True(controller.canControl);
    }

    // ---------------------------------------------------------------- keyboard, mouse and pad

    [Fact]
    public void Keys_reach_the_same_entry_points()
    {
        Host.Script.Hold(Key.A);
        Frames(1);
        Assert.True(controller.leftDown);
        // With A still held, the later key wins.
        Host.Script.Hold(Key.Right);
        Frames(1);
        Assert.True(controller.rightDown);
        Host.Script.Release(Key.Right);
        Frames(1);
        // The keys are judged by what is held now, so letting go of one hands the walk back to the
        // other.
        Assert.True(controller.leftDown, "the key still held takes over again");
        Host.Script.Release(Key.A);
        Frames(1);
        Assert.False(controller.leftDown || controller.rightDown);

        Host.Script.Hold(Key.J);
        Frames(1);
        Assert.True(controller.holdAttack);
        Host.Script.Release(Key.J);
        Frames(1);
        Assert.False(controller.holdAttack);

        int jumps = Sounds("jump");
        // A tap must trigger one jump and no more, however the frame samples the key.
        Host.Script.Tap(Key.Space);
        Frames(1);
        Assert.Equal(jumps + 1, Sounds("jump"));

        Stock(PowerUpType.Heal).Amount = 3;
        Host.Script.Tap(Key.Alpha1);
        Frames(1);
        Assert.Equal(2, Stock(PowerUpType.Heal).Amount);
    }

    [Fact]
    public void A_click_quicker_than_a_frame_away_from_the_buttons_still_attacks()
    {
        // Lets the time since the last punch grow, so that a new punch shows as a drop.
        RunFor(1f);
        float before = Fighting.sincePunch;
        // Press and release fall within one frame, so the button is never seen as held. The punch
        // has to come from the press itself, and no held attack may remain.
        Host.Script.QuickClick(new Vector2(640f, 200f));
        Frames(1);
        Assert.True(Fighting.sincePunch < before, "the quick click did not punch");
        Assert.False(controller.holdAttack);
    }

    [Fact]
    public void With_the_floating_stick_chosen_it_replaces_the_walk_buttons_and_walks_the_way_it_leans()
    {
        Assert.False(MoveStick.Enabled);
        Assert.False(controller.moveStick!.gameObject.activeSelf);
        Assert.True(controller.LeftButton!.gameObject.activeSelf);

        MoveStick.Enabled = true;
        // The choice takes effect when the controls are shown, which is why they are shown again
        // here.
        controller.ShowController();
        Assert.True(controller.moveStick.gameObject.activeSelf);
        Assert.False(controller.LeftButton.gameObject.activeSelf);
        Assert.False(controller.RightButton!.gameObject.activeSelf);

        // canvas pixels, y down: the lower left, clear of the power-up column
        var landing = new Vector2(260f, 600f);
        // The stick centres where the pointer lands, so the leans below are offsets from this
        // point.
        Host.Script.MouseHold(landing);
        Frames(1);
        Host.Script.MoveMouse(landing + new Vector2(-20f, 0f));
        Frames(1);
        Assert.False(controller.leftDown, "a small lean walks nowhere");
        // The direction comes from the sideways part, so the slight downward offset changes
        // nothing.
        Host.Script.MoveMouse(landing + new Vector2(-80f, 10f));
        Frames(1);
        Assert.True(controller.leftDown);
        Host.Script.MoveMouse(landing + new Vector2(70f, 0f));
        Frames(1);
        Assert.True(controller.rightDown);
        Host.Script.MouseRelease();
        Frames(1);
        Assert.False(controller.leftDown || controller.rightDown);
        Assert.Equal(Vector2.Zero, controller.moveStick.Value);
    }

    [Fact]
    public void The_stick_walks_past_its_deadzone_and_a_pad_unplugged_mid_walk_lets_go()
    {
        // 0.15 lies inside the deadzone and must not count, while 0.9 further down does.
        Host.Script.SetAxis(PadAxis.LeftX, 0.15f);
        Frames(1);
        Assert.False(controller.leftDown || controller.rightDown);
        Host.Script.SetAxis(PadAxis.LeftX, 0.9f);
        Frames(1);
        Assert.True(controller.rightDown);
        // The stick was never brought back to the middle, so the disconnection itself has to end
        // the walk.
        Host.Script.ConnectPad(false);
        Frames(1);
        Assert.False(controller.rightDown);

        Host.Script.HoldPad(PadButton.FaceLeft);
        Frames(1);
        Assert.True(controller.holdAttack);
    }

    [Fact]
    public void Keys_held_while_the_controls_are_off_count_once_they_are_back()
    {
        controller.HideController(false);
        Host.Script.Hold(Key.D);
        // The key goes down while the controls are off and no new press follows. It counts later
        // because the held state is read each frame, not only the moment of pressing.
        Frames(3);
        Assert.False(controller.rightDown);
        controller.ShowController();
        Frames(1);
        Assert.True(controller.rightDown);
    }

    [Fact]
    public void The_mouse_presses_the_on_screen_walk_button_and_attacks_only_away_from_the_buttons()
    {
        // The button's place is given in canvas units while the mouse works in screen pixels, so
        // it is converted first.
        var leftButton = UIRootToScreen(ControllerView.WalkLeftPos);
        Host.Script.MouseHold(leftButton);
        Frames(1);
        Assert.True(controller.leftDown);
        // A press that lands on a button belongs to that button and must not attack as well.
        Assert.False(controller.holdAttack);
        Host.Script.MouseRelease();
        Frames(1);
        Assert.False(controller.leftDown);

        // A point near the top middle, clear of the on-screen buttons, where the same mouse press
        // means attack.
        Host.Script.MouseHold(new Vector2(640f, 200f));
        Frames(1);
        Assert.True(controller.holdAttack);
        Host.Script.MouseRelease();
        Frames(1);
        Assert.False(controller.holdAttack);
    }

    private static Vector2 UIRootToScreen(Vector2 canvas) => Ragline.Engine.UI.UIRoot.CanvasToScreen(canvas);
}
