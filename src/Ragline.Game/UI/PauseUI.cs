using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.UI;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>
/// The pause: P, the pad's Start button, the HUD's pause button or the back key (<see cref="BackNavigator"/>) stop a
/// running fight (<see cref="Game.PauseGame"/>) and show a small panel with Resume and Menu. A pause holds everything,
/// the slow motion after a cleared wave included; resuming gives back the time scale that was in force.
/// </summary>
public sealed class PauseUI : GameUI
{
    public Game game = null!;
    public TweenScale? tweener;

    /// <summary>Names the keys (or pad buttons, after the pad was used) that resume.</summary>
    public UILabel? lbHint;

    /// <summary>True while a match is being fought with the player in control, which is when a pause is possible.</summary>
    public bool CanPause()
    {
        if (game == null || CheckIfPanelIsOpenning()) return false;
        var ingame = game.ingameUI;
        if (ingame == null || !ingame.CheckIfPanelIsOpenning() || !ingame.panelInplay.activeSelf) return false;
        if (game.watchToContinue != null && game.watchToContinue.panel.activeSelf) return false;
        return game.playerController != null && game.playerController.canControl && !game.callingEndGame;
    }

    public void Pause()
    {
        if (!CanPause()) return;
        game.PauseGame();
        Show();
        if (tweener != null)
        {
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }

    public void Resume()
    {
        if (!CheckIfPanelIsOpenning()) return;
        Hide();
        game.ResumeGame();
    }

    /// <summary>Shows the match so far in a replay window beside this one; the pause holds this game meanwhile.</summary>
    public void WatchReplay() => GameContent.Current?.WatchReplay?.Invoke();

    public void ToMenu()
    {
        Hide();
        game.ingameUI.ToMenu();
    }

    /// <summary>A fight pauses itself when the window loses focus, unless the player turned that off.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && Progress.GameSettings.Current.pauseOnFocusLoss) Pause();
    }

    protected override void Update()
    {
        if (!Input.GetActionDown(InputAction.Pause)) return;
        if (CheckIfPanelIsOpenning()) Resume();
        else Pause();
    }
}
