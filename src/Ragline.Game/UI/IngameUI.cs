using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>The match screen: pre-game, the in-play HUD and the result screen.</summary>
public sealed class IngameUI : GameUI
{
    public Game game = null!;
    public GameObject panelPregame = null!;
    public GameObject panelInplay = null!;
    public GameObject panelPostGame = null!;
    public GameObject? panelSelectWeapon;
    public UILabel lbCLevel = null!;
    public UILabel lbTime = null!;
    public UILabel lbNLevel = null!;
    public UILabel lbOutfit = null!;
    public UILabel lbWinOrLose = null!;
    public UILabel lbTotalCoin = null!;
    public UISprite sprLevelProgress = null!;
    public UISprite sprHealth = null!;
    public UISprite[] sprHealthBar = Array.Empty<UISprite>();
    public UILabel[] lbName = Array.Empty<UILabel>();
    public UILabel[] lbPowerUpCount = Array.Empty<UILabel>();
    public UIGrid? gridPowerUps;
    public TweenScale lbTimeScaleTween = null!;
    public TweenAlpha lbTimeFadeTween = null!;
    public int currentCoinEarned;

    public void ShowPreGame()
    {
        panelPregame.SetActive(true);
        panelInplay.SetActive(false);
        panelPostGame.SetActive(false);
        ShowSelectWeapon();
    }

    public void ShowSelectWeapon()
    {
        bool ownsAny = false;
        if (Storage.IsLoaded)
        {
            foreach (var w in Storage.instance.weapons)
            {
                if (PersistenData.GetWeaponLevel(w.id) >= 0)
                {
                    ownsAny = true;
                    break;
                }
            }
        }
        // the weapon choice list arrives with the backpack; until then every match starts at once
        panelSelectWeapon?.SetActive(false);
        if (!ownsAny || panelSelectWeapon == null) StartPlayGame();
    }

    public void StartPlayGame() => game.TouchToStartGame();

    public void ShowInplay()
    {
        panelPregame.SetActive(false);
        panelInplay.SetActive(true);
        panelPostGame.SetActive(false);
        game.ShowBlur(false);
    }

    public void ShowPlayingInfo(int level, string outfitName)
    {
        lbCLevel.text = "Level " + (level + 1);
        lbNLevel.text = (level + 2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        lbOutfit.text = outfitName;
    }

    public void ShowHealthUI(float current, float max) => sprHealth.fillAmount = max <= 0f ? 0f : current / max;

    public void ShowProgress(float amount, float total) => SetLevelProgress(total <= 0f ? 0f : amount / total);

    /// <summary>The level-progress fill the session writes (0 to 1).</summary>
    public void SetLevelProgress(float fill) => sprLevelProgress.fillAmount = fill;

    /// <summary>Tints stickman <paramref name="slot"/>'s HUD health bar (at 160/255 alpha) and name label.</summary>
    public void TintStickmanHud(int slot, Color color)
    {
        if (slot < sprHealthBar.Length) sprHealthBar[slot].color = color.WithAlpha(0.627451f);
        if (slot < lbName.Length) lbName[slot].color = color;
    }

    public void ShowPowerUpCount()
    {
        if (!Storage.IsLoaded) return;
        var powerUps = Storage.instance.powerUps;
        for (int i = 0; i < 3 && i < lbPowerUpCount.Length && i < powerUps.Count; i++)
        {
            int n = powerUps[i].Amount;
            lbPowerUpCount[i].text = n > 0 ? "x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }
        gridPowerUps?.Reposition();
    }

    public void ShowTime(string time, float duration)
    {
        lbTime.text = time;
        lbTimeFadeTween.duration = duration;
        lbTimeScaleTween.ResetToBeginning();
        lbTimeScaleTween.PlayForward();
        lbTimeFadeTween.ResetToBeginning();
        lbTimeFadeTween.PlayForward();
    }

    public void ShowPostGame(int level, bool win)
    {
        panelPregame.SetActive(false);
        panelInplay.SetActive(false);
        panelPostGame.SetActive(true);
        lbWinOrLose.text = win ? "You Win" : "You Lose";
        lbTotalCoin.text = "";
    }

    public void Replay()
    {
        game.ResumeGame();
        game.StartNewGame();
    }

    public void ToMenu()
    {
        game.watchToContinue.HidePanel();
        game.ResumeGame();
        game.LoadMenu(false);
    }
}
