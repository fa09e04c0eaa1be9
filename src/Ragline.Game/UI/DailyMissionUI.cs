using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>The daily missions screen: one row per mission of today.</summary>
public sealed class DailyMissionUI : GameUI
{
    public DailyMissionController controller = null!;
    public DailyMissionPrefab[] items = Array.Empty<DailyMissionPrefab>();
    public UITweener? tweener;

    public void ShowPanel()
    {
        Show();
        // the rows read the store: the run distance still counted in memory goes in first
        controller.StoreRun();
        var missions = controller.todayMissions;
        for (int i = 0; i < items.Length; i++)
        {
            bool used = i < missions.Length && missions[i] != null;
            items[i].gameObject.SetActive(used);
            if (used) items[i].SetItem(missions[i], controller);
        }
        if (tweener != null)
        {
            tweener.ResetToBeginning();
            tweener.PlayForward();
        }
    }

    public void HidePanel()
    {
        Hide();
        Game.instance?.LoadMenu(false);
    }
}
