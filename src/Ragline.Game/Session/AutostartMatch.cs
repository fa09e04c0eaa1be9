using Ragline.Engine.Core;

namespace Ragline.Session;

/// <summary>Starts a quick-play match as soon as the session has shown its menu (headless runs, screenshots).</summary>
public sealed class AutostartMatch : MonoBehaviour
{
    /// <summary>When set, every wave is played on the map of this id instead of the rotation.</summary>
    public int? mapId;

    protected override void Start()
    {
        var game = Game.instance;
        // a match straight away skips the daily gift; it is offered again at the next start
        FindObjectOfType<UI.DailyRewardUI>()?.Hide();
        if (game != null && mapId is { } id && game.mapPrefabs.FirstOrDefault(m => m.id == id) is { } map)
            game.gameSession = new QuickplayMode(new[] { map });
        game?.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        Destroy(gameObject);
    }
}
