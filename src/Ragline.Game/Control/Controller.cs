using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Session;

namespace Ragline.Control;

/// <summary>Turns the player's buttons, keys and pad into actions of the player's stickman.</summary>
public sealed class Controller : MonoBehaviour
{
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
    public bool leftDown;
    public bool rightDown;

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
        canControl = true;
        gameObject.SetActive(true);
    }

    public void HideController(bool selfHide)
    {
        if (selfHide) gameObject.SetActive(false);
        holdAttack = false;
        canControl = false;
    }

    public void Revive()
    {
        if (info == null) return;
        info.GetComponent<CharacterHealth>()!.Respawn(-1f);
        info.Immortal(5f);
        ShowController();
    }
}
