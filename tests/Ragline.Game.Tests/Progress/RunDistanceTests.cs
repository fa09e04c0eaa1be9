using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Tests.Shared;

namespace Ragline.Tests.Progress;

/// <summary>
/// The "Move N units" mission counts the run distance in memory and stores it in whole units or after a second:
/// what was run reaches the file however the session ends, and the mission finishes on the frame it is reached.
/// </summary>
public sealed class RunDistanceTests : IDisposable
{
    private const string ProgressKey = Mission.ProgressKeyPrefix + "0";

    /// <summary>What the player covers each frame in the fixture: 1.8 units a second, a jog.</summary>
    private const float Step = 0.03f;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "ragline-run-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly FilePrefsStore store;
    private readonly DailyMissionController missions;

    public RunDistanceTests()
    {
        host = TestGame.Start(seed: 5);
        store = new FilePrefsStore(dataDir);
        PlayerPrefs.Use(store);
        using var _ = host.Context.Enter();
        missions = new GameObject("Missions").AddComponent<DailyMissionController>();
        host.Step(); // its start makes the day's missions; slot 0 is then set to a run
        missions.todayMissions = new[] { new Mission(0, MissionType.Run) { Amount = 1800f } };
    }

    public void Dispose()
    {
        host.Dispose();
        store.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames, the player covering <see cref="Step"/> units in each.</summary>
    private void Run(int frames)
    {
        using var _ = host.Context.Enter();
        for (int i = 0; i < frames; i++)
        {
            missions.AddMissionProgress(MissionType.Run, Step);
            host.Step();
        }
    }

    /// <summary>The progress a new run of the game reads from the folder, after a save of what the store holds now.</summary>
    private float Reloaded()
    {
        store.Save();
        using var next = new FilePrefsStore(dataDir);
        return next.GetFloat(ProgressKey, 0f);
    }

    public static TheoryData<string> Endings => new() { "a second passes", "focus lost", "quit", "game closed" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Distance_short_of_a_unit_reaches_the_file_however_the_session_ends(string ending)
    {
        Run(10); // 0.3 units: no whole unit yet
        using (host.Context.Enter())
        {
            switch (ending)
            {
                case "a second passes": host.RunFor(DailyMissionController.RunStoreSeconds + 0.05f); break;
                case "focus lost": host.Pause(true); break;
                case "quit": Runtime.ApplicationQuit(); break;
                case "game closed": host.Dispose(); break;
            }
        }
        Assert.Equal(10 * Step, Reloaded(), 4);
    }

    [Fact]
    public void The_store_changes_once_a_unit_or_a_second_not_every_frame()
    {
        Run(33); // 0.99 units in half a second
        Assert.Equal(0f, store.GetFloat(ProgressKey, 0f));

        Run(1); // past the first whole unit: stored on that frame, with all of it
        Assert.Equal(34 * Step, store.GetFloat(ProgressKey, 0f), 4);

        // standing still, nothing more comes; a slow creep is stored within the second
        using (host.Context.Enter()) missions.AddMissionProgress(MissionType.Run, 0.001f);
        host.RunFor(0.5f);
        Assert.Equal(34 * Step, store.GetFloat(ProgressKey, 0f), 4);
        host.RunFor(0.6f);
        Assert.Equal(34 * Step + 0.001f, store.GetFloat(ProgressKey, 0f), 4);
    }

    [Fact]
    public void A_run_mission_finishes_on_the_frame_its_target_is_reached_and_takes_no_more()
    {
        var mission = missions.todayMissions[0];
        mission.CurrentProgress = 1799.9f;
        Run(3); // 1799.99: short of the target
        Assert.False(mission.IsDone);
        Run(1);
        Assert.True(mission.IsDone);
        Assert.True(missions.CollectPrize(0));

        Run(60);
        using (host.Context.Enter()) missions.StoreRun();
        Assert.Equal(1800.02f, mission.CurrentProgress, 2);
    }
}
