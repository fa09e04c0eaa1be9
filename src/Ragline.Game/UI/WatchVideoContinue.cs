using Ragline.Engine.Core;

namespace Ragline.UI;

/// <summary>The continue offer shown when the player dies: a revive for a video or for coins, against a countdown.</summary>
public sealed class WatchVideoContinue : MonoBehaviour
{
    public Action? onWatchDoneEvent;
    public Action? onWatchFailEvent;
    public GameObject panel = null!;
    public float timeToCount = 10f;
    public bool counting;

    public void ShowPanel(Action onWatchDone, Action onWatchFail)
    {
        onWatchDoneEvent = onWatchDone;
        onWatchFailEvent = onWatchFail;
        panel.SetActive(true);
        timeToCount = 10f;
        counting = true;
    }

    public void NoThanks()
    {
        onWatchFailEvent?.Invoke();
        HidePanel();
    }

    public void HidePanel()
    {
        counting = false;
        panel.SetActive(false);
    }

    protected override void Update()
    {
        if (!counting) return;
        timeToCount -= Time.unscaledDeltaTime;
        if (timeToCount <= 0f)
        {
            counting = false;
            NoThanks();
        }
    }
}
