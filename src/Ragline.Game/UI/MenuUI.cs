using Ragline.Session;

namespace Ragline.UI;

/// <summary>The main menu screen.</summary>
public sealed class MenuUI : GameUI
{
    public Game game = null!;

    public void PlayGame() => game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
}
