using System.Collections;
using System.Globalization;
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.Control;

/// <summary>
/// Turns the player's buttons, keys and pad into actions of the player's stickman: walking, jumping (with one
/// more jump in the air), attacking once or while held, throwing the weapon, and the three power-ups. Every physics
/// step it refreshes the ammunition label, keeps the aim on the nearest living opponent and walks while a walk
/// button is down. The on-screen buttons call the entry points directly; the keyboard and the pad reach the same
/// entry points from <see cref="Update"/>.
/// </summary>
public sealed class Controller : MonoBehaviour
{
    /// <summary>Tint of the walk button of the active direction.</summary>
    public static readonly Color32 PressedTint = new(255, 234, 0, 255);

    /// <summary>Scale of the attack button while it is held.</summary>
    public const float HeldAttackScale = 0.8f;

    /// <summary>Seconds every other stickman stays frozen.</summary>
    public const float FreezeDuration = 3f;

    /// <summary>Seconds of immortality from the power-up.</summary>
    public const float ImmortalDuration = 5f;

    /// <summary>Opponents this far away or farther are never aimed at.</summary>
    public const float AimRange = 1000f;

    /// <summary>Shown on the ammunition label with empty hands.</summary>
    public const string Unlimited = "∞";

    public CharacterMovement? movement;
    public CharacterInformation? info;
    public CharacterStep? step;
    public CharacterRotation? rotation;
    public AimHelper? aimHelper;
    public CharacterFighting? fighting;
    public bool holdAttack;
    public Coroutine? worldFreezeCoro;
    public Game? game;
    public TutorialController? tutorial;
    public bool canControl;
    public UILabel? lbAmountAmmo;
    public Transform? attackButton;
    public UISprite? LeftButton;
    public UISprite? RightButton;
    public bool leftDown;
    public bool rightDown;

    /// <summary>The floating stick that walks in place of the walk buttons when the player chose it (<see cref="MoveStick.Enabled"/>).</summary>
    public GameJoystick? moveStick;

    /// <summary>The owned-count labels of the three power-up buttons, by power-up position (the HUD writes them).</summary>
    public UILabel[] lbPowerUpCount = Array.Empty<UILabel>();

    // what the keyboard, mouse and pad held at the last look, so that only changes become presses and releases
    private bool deviceLeft;
    private bool deviceRight;
    private bool deviceAttack;
    private bool mouseAttack;
    private int shownAmmo;
    private bool ammoShown;

    // ---------------------------------------------------------------- binding

    public void SetControl(CharacterInformation target, Game session)
    {
        game = session;
        tutorial = null;
        Bind(target);
    }

    public void SetControl(CharacterInformation target, TutorialController tut)
    {
        tutorial = tut;
        game = null;
        Bind(target);
    }

    private void Bind(CharacterInformation target)
    {
        aimHelper = target.GetComponentInChildren<AimHelper>();
        fighting = target.GetComponent<CharacterFighting>();
        step = target.GetComponent<CharacterStep>();
        movement = target.GetComponent<CharacterMovement>();
        rotation = target.GetComponent<CharacterRotation>();
        info = target;
    }

    public void ShowController()
    {
        leftDown = false;
        rightDown = false;
        ApplyMoveStick();
        if (LeftButton != null) LeftButton.color = Color.white;
        if (RightButton != null) RightButton.color = Color.white;
        canControl = true;
        gameObject.SetActive(true);
    }

    /// <summary>Shows the floating stick or the walk buttons, as the player chose.</summary>
    public void ApplyMoveStick()
    {
        if (moveStick == null) return;
        bool stick = MoveStick.Enabled;
        moveStick.gameObject.SetActive(stick);
        if (LeftButton != null) LeftButton.gameObject.SetActive(!stick);
        if (RightButton != null) RightButton.gameObject.SetActive(!stick);
    }

    public void HideController(bool selfHide)
    {
        if (selfHide) gameObject.SetActive(false);
        holdAttack = false;
        canControl = false;
    }

    /// <summary>Brings the dead player back with its full health, immortal for a while, and gives control back.</summary>
    public void Revive()
    {
        if (info == null) return;
        info.GetComponent<CharacterHealth>()!.Respawn(-1f);
        info.Immortal(ImmortalDuration);
        ShowController();
    }

    // ---------------------------------------------------------------- entry points of the controls

    public void LeftPress()
    {
        if (LeftButton != null) LeftButton.color = PressedTint;
        if (RightButton != null) RightButton.color = Color.white;
        leftDown = true;
        rightDown = false;
    }

    public void LeftRelease()
    {
        if (LeftButton != null) LeftButton.color = Color.white;
        leftDown = false;
    }

    public void RightPress()
    {
        if (LeftButton != null) LeftButton.color = Color.white;
        if (RightButton != null) RightButton.color = PressedTint;
        leftDown = false;
        rightDown = true;
    }

    public void RightRelease()
    {
        if (RightButton != null) RightButton.color = Color.white;
        rightDown = false;
    }

    /// <summary>A ground or wall jump, or the one air jump a ground or wall jump allows.</summary>
    public void Jump()
    {
        if (!CanAct(out var me)) return;
        if (me.sinceWall > me.sinceGrounded) me.wallNormal = Vector3.Zero;
        if (me.isGrounded || me.sinceGrounded < 0.2f || me.wallNormal != Vector3.Zero)
        {
            BeginJump(me);
            me.jumpTick = 1;
            movement!.Jump(false, false);
        }
        else if (me.jumpTick >= 1)
        {
            BeginJump(me);
            me.jumpTick -= 1;
            movement!.Jump(false, false);
        }
    }

    public void SimpleCallAttack() => Attack();

    public void OnHoldButtonAttack()
    {
        holdAttack = true;
        if (attackButton != null) attackButton.localScale = new Vector3(HeldAttackScale);
    }

    public void OnReleaseButtonAttack()
    {
        holdAttack = false;
        if (attackButton != null) attackButton.localScale = Vector3.One;
    }

    public void ThrowWeapon()
    {
        if (fighting != null) fighting.DropWeapon();
    }

    public void UseHealthPowerUp() => UseOrBuyPowerUp((int)PowerUpType.Heal);

    public void UseImmoPowerUp() => UseOrBuyPowerUp((int)PowerUpType.Immortal);

    public void UseFreezePowerUp() => UseOrBuyPowerUp((int)PowerUpType.Freeze);

    /// <summary>
    /// Applies power-up <paramref name="id"/> (0 heal, 1 immortality, 2 world freeze). In a match an owned one is
    /// used up unless it was paid for with coins (<paramref name="withCoin"/>); in the tutorial nothing is counted.
    /// </summary>
    public void UsePowerUp(int id, bool withCoin)
    {
        if (info == null) return;
        switch (id)
        {
            case (int)PowerUpType.Heal:
                CountUse(id, withCoin);
                info.Heal();
                break;
            case (int)PowerUpType.Immortal:
                CountUse(id, withCoin);
                info.Immortal(ImmortalDuration);
                break;
            case (int)PowerUpType.Freeze:
                CountUse(id, withCoin);
                if (worldFreezeCoro != null) StopCoroutine(worldFreezeCoro);
                // the sequence runs on the caster, so hiding the controls (pause) cannot leave the others frozen
                worldFreezeCoro = info.StartCoroutine(coroWorldFreeze(FreezeDuration, info));
                break;
        }
        if (game != null) game.ShowPowerUpCount();
    }

    private void UseOrBuyPowerUp(int position)
    {
        if (!CanAct(out _)) return;
        var powerUp = Storage.instance.powerUps[position];
        if (powerUp.Amount >= 1)
        {
            UsePowerUp(position, false);
        }
        else if (PersistenData.Coin >= powerUp.price)
        {
            PersistenData.Coin -= powerUp.price;
            UsePowerUp(position, true);
        }
    }

    private void CountUse(int position, bool withCoin)
    {
        if (game == null || withCoin) return;
        Storage.instance.powerUps[position].Amount -= 1;
    }

    /// <summary>
    /// Ends a running world freeze early without thawing anyone: the session freezes the whole wave itself (the
    /// continue offer, the next wave) and thaws it when the fight goes on, so a freeze running out meanwhile must not.
    /// </summary>
    public void StopWorldFreeze()
    {
        if (worldFreezeCoro != null) StopCoroutine(worldFreezeCoro);
        worldFreezeCoro = null;
    }

    /// <summary>Freezes every stickman of the list but the caster for <paramref name="duration"/> seconds of game time.</summary>
    private IEnumerator coroWorldFreeze(float duration, CharacterInformation caster)
    {
        // one list for the whole sequence, even if the session's changes meanwhile
        var list = PlayerList(true);
        foreach (var p in list)
        {
            if (p == null || p == caster) continue;
            p.GetComponent<CharacterParticles>()?.PlayFreezeEffect(p.mainRig.position);
            p.Freeze(true);
        }
        yield return new WaitForSeconds(duration);
        foreach (var p in list)
        {
            if (p == null || p == caster) continue;
            p.DeFreeze();
        }
        worldFreezeCoro = null;
    }

    // ---------------------------------------------------------------- the physics step

    // the not-saved line shares the foot of the screen with these buttons, and gives it up while they show
    protected override void OnEnable() => UI.NotSavedNotice.MakeWayForButtons(true);

    protected override void OnDisable() => UI.NotSavedNotice.MakeWayForButtons(false);

    protected override void FixedUpdate()
    {
        ShowAmmo();
        if (info == null || !info.isAlive || !canControl) return;
        AimAtNearestTarget();
        if (leftDown)
        {
            step?.PlayRunAnimation();
            movement?.Move(1f);
        }
        else if (rightDown)
        {
            step?.PlayRunAnimation();
            movement?.Move(-1f);
        }
        else
        {
            step?.StopRunAnimation();
        }
        if (holdAttack) Attack();
    }

    /// <summary>The held weapon's rounds on the ammunition label, or "∞" with empty hands.</summary>
    public void ShowAmmo()
    {
        if (lbAmountAmmo == null || !lbAmountAmmo.gameObject.activeInHierarchy || info == null) return;
        var f = fighting != null ? fighting : info.GetComponent<CharacterFighting>();
        bool armed = f != null && f.hasWeapon;
        int ammo = armed ? f!.GetWeaponCurrentAmmo() : int.MinValue;
        // write only on change: a number turned into text every step would make garbage
        if (ammoShown && ammo == shownAmmo) return;
        ammoShown = true;
        shownAmmo = ammo;
        lbAmountAmmo.text = armed ? ammo.ToString(CultureInfo.InvariantCulture) : Unlimited;
    }

    /// <summary>Aims at the nearest living opponent, or straight ahead when there is none in range.</summary>
    public void AimAtNearestTarget()
    {
        if (info == null || aimHelper == null) return;
        CharacterInformation? target = null;
        float best = AimRange;
        var from = info.mainRig.position;
        foreach (var p in PlayerList(false))
        {
            if (p == null || p == info || !p.isAlive) continue;
            float d = Vector3.Distance(from, p.mainRig.position);
            if (d < best)
            {
                best = d;
                target = p;
            }
        }
        if (target != null)
        {
            if (aimHelper.aimTarget != null) aimHelper.aimTarget.position = target.mainRig.position;
            return;
        }
        if (aimHelper.aimPosition == null) return;
        bool right = rotation != null && rotation.lookingRight;
        aimHelper.TargetAim(aimHelper.aimPosition.position + new Vector3(0f, 0f, right ? -10f : 10f));
    }

    private void Attack()
    {
        if (!CanAct(out _)) return;
        if (fighting == null) return;
        if (fighting.hasWeapon && game != null) game.dailyMission?.AddMissionProgress(MissionType.Shoot, 1f);
        fighting.Attack();
    }

    private bool CanAct(out CharacterInformation me)
    {
        me = info!;
        return info != null && info.isAlive && canControl;
    }

    private static void BeginJump(CharacterInformation me)
    {
        me.sinceGrounded = 1f;
        me.sinceWall = 1f;
        me.sinceJumped = 0f;
    }

    /// <summary>The session's players, else the bound tutorial's (or, for the freeze, the tutorial found in the scene).</summary>
    private CharacterInformation?[] PlayerList(bool searchScene)
    {
        if (game != null) return game.players;
        var tut = tutorial;
        if (tut == null && searchScene) tut = FindObjectOfType<TutorialController>();
        return tut != null ? tut.players : Array.Empty<CharacterInformation?>();
    }

    // ---------------------------------------------------------------- keyboard, mouse and pad

    protected override void Update()
    {
        if (!canControl)
        {
            // forget what was held, so that keys still down when control returns count as fresh presses
            deviceLeft = deviceRight = deviceAttack = mouseAttack = false;
            return;
        }
        int onScreenStick = moveStick != null && moveStick.isActiveAndEnabled ? MoveStick.Direction(moveStick.Value) : 0;
        bool left = Input.GetAction(InputAction.WalkLeft) || onScreenStick < 0;
        bool right = Input.GetAction(InputAction.WalkRight) || onScreenStick > 0;
        if (left != deviceLeft)
        {
            deviceLeft = left;
            if (left) LeftPress();
            else
            {
                LeftRelease();
                // the other direction still held takes over again
                if (deviceRight) RightPress();
            }
        }
        if (right != deviceRight)
        {
            deviceRight = right;
            if (right) RightPress();
            else
            {
                RightRelease();
                if (deviceLeft) LeftPress();
            }
        }

        if (Input.GetActionDown(InputAction.Jump)) Jump();

        // a mouse button attacks only when it went down away from the on-screen buttons
        bool mouseDown = Input.GetActionMouse(InputAction.Attack, downThisFrame: true);
        bool mouseHeld = Input.GetActionMouse(InputAction.Attack, downThisFrame: false);
        bool mouseTap = mouseDown && !mouseHeld && !Input.PointerOverUI;
        if (mouseDown && !Input.PointerOverUI) mouseAttack = true;
        if (!mouseHeld) mouseAttack = false;
        bool attack = Input.GetActionWithoutMouse(InputAction.Attack) || mouseAttack;
        if (attack != deviceAttack)
        {
            deviceAttack = attack;
            if (attack) OnHoldButtonAttack();
            else OnReleaseButtonAttack();
        }
        else if (!attack && (Input.GetActionDownWithoutMouse(InputAction.Attack) || mouseTap))
        {
            // pressed and let go within one frame
            SimpleCallAttack();
        }

        if (Input.GetActionDown(InputAction.Throw)) ThrowWeapon();
        if (Input.GetActionDown(InputAction.PowerUpHeal)) UseHealthPowerUp();
        if (Input.GetActionDown(InputAction.PowerUpImmortal)) UseImmoPowerUp();
        if (Input.GetActionDown(InputAction.PowerUpFreeze)) UseFreezePowerUp();
    }
}
