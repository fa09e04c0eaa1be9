using Ragline.Engine.Core;

namespace Ragline.Session;

/// <summary>Starts a quick-play match as soon as the session has shown its menu (headless runs, screenshots).</summary>
public sealed class AutostartMatch : MonoBehaviour
{
    protected override void Start()
    {
        Game.instance?.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        Destroy(gameObject);
    }
}
