using Ragline.Engine.Prefs;
using Ragline.Progress;

namespace Ragline.Tests.Session;

/// <summary>
/// Saves of a player who already started the game today: the daily gift is taken and today's missions exist, so
/// a scene opens on the bare menu and its start draws nothing from the seeded random source (a match then plays
/// out as it did before there were missions). The gift's and the missions' own tests undo this where they need to.
/// </summary>
public static class TodayDone
{
    public static void Store()
    {
        DateTime today = DateTime.Now;
        PersistenData.SaveRewardProgress(0, today);
        PlayerPrefs.SetString(DailyMissionController.MissionDayKey, $"{today.Day}:{today.Month}:{today.Year}");
        (MissionType type, float target)[] missions = { (MissionType.Kill, 20f), (MissionType.Shoot, 400f), (MissionType.Win, 5f) };
        for (int i = 0; i < missions.Length; i++)
        {
            var slot = new Mission(i) { IntType = (int)missions[i].type, Amount = missions[i].target, CurrentProgress = 0f };
            slot.Collected = false;
        }
    }
}
