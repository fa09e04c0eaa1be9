/*
 * Opens the quit confirmation with its tween replayed from the start, then either quits the
 * application or, on cancel, brings the coin counter back, hides the panel and returns to the menu
 * through LoadMenu.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.UI;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>The quit confirmation; the coin counter steps aside while it is open.</summary>
public sealed class ExitUI : GameUI
{
    public Game game = null!;
    public TweenScale? tweener;
    public ShopCoinUI? shopCoinUI;

    public void ShowConfirmExit()
    {
        Show();
        shopCoinUI?.coinTopRight.SetActive(false);
        if (tweener != null)
        {
            // Rewinding first makes each opening play the whole tween.
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }

    public void ExitGame()
    {
        Log.Info("Quitting from the quit dialog");
        Application.Quit();
    }

    public void CancelExit()
    {
        shopCoinUI?.coinTopRight.SetActive(true);
        Hide();
        game.LoadMenu(false);
    }
}
