using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>
/// Purchases and rewards through the real file store, read back from the disk by a second store while the first one
/// is still open, has not saved since and has had no frame to pace its batched writes — what a game killed right
/// after the press (and its background write) leaves behind.
/// </summary>
public sealed class SaveDurabilityTests : ScreenFixture, IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-tests", Guid.NewGuid().ToString("N"));
    private readonly FilePrefsStore store;

    public SaveDurabilityTests()
    {
        store = new FilePrefsStore(dir);
        PlayerPrefs.Use(store);
        PersistenData.OwnDefaultOutfit();
        PersistenData.Coin = 5000;
        store.Save();
    }

    private ShopItemUI Shop => Game.menuUI.shopItem!;

    /// <summary>What is on the disk now, as a fresh start would read it.</summary>
    private FilePrefsStore FromDisk() => new(dir);

    public static TheoryData<string, int, string, int> Actions => new()
    {
        { "weapon", 5000 - 300, "Weapon0", 0 },
        { "upgrade", 5000 - 469, "Weapon0", 3 },
        { "outfit", 5000 - 800, "Outfit1", 0 },
        { "power-up", 5000 - 150, "PowerUpHeal", 4 },
        { "free coins", 5000 + 250, "UserCoin", 5250 },
        { "mission", 5000 + 840, "DailyMissionCollect0", 1 },
        { "gift", 5000 + 100, "UserCoin", 5100 },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_crash_right_after_a_purchase_or_a_reward_keeps_both_the_coins_and_the_item(string action, int coins, string key, int value)
    {
        Do(action);
        // the press handed the values to the store's background writer; a game killed now loses only that write's
        // few milliseconds, never the last second of batching
        store.WaitForWriter();
        using var disk = FromDisk();
        Assert.Equal(coins, disk.GetInt("UserCoin", -1));
        Assert.Equal(value, disk.GetInt(key, -99));
        Assert.Equal(coins, PersistenData.Coin);
    }

    private void Do(string action)
    {
        switch (action)
        {
            case "weapon":
                Game.menuUI.OpenShop();
                Host.Step(3);
                Click(Named("Buy"));
                break;
            case "upgrade":
                PersistenData.SetWeaponLevel(0, 2);
                Game.menuUI.OpenShop();
                Host.Step(3);
                Click(Named("Upgrade coins"));
                break;
            case "outfit":
                Game.menuUI.OpenShop();
                Host.Step(3);
                Shop.ShowOutfit();
                Host.Step(3);
                Click(Shop.currentListing![1]);
                Click(Named("Buy"));
                Assert.Equal(1, FromDiskInt("UsingOutfit"));
                break;
            case "power-up":
                Game.menuUI.OpenShop();
                Host.Step(3);
                Shop.ShowPowerUps();
                Host.Step(3);
                Click(Named("Buy"));
                break;
            case "free coins":
                SetRewardedVideo(true);
                Game.menuUI.OpenShop();
                Host.Step(3);
                Click(Named("Free coins"));
                Host.Step(2);
                break;
            case "mission":
                var missions = Game.dailyMission;
                missions.todayMissions[0] = new Mission(0, MissionType.DealDamage) { Amount = 7000f, CurrentProgress = 7000f };
                Game.menuUI.ShowDailyMission();
                Host.Step(2);
                Click(Named("Mission collect"));
                break;
            case "gift":
                var gift = Find<DailyRewardUI>();
                PlayerPrefs.DeleteKey("DailyRewardDay");
                gift.CheckToShowDailyReward();
                Host.RunFor(2f);
                Click(Named("Reward collect"));
                Assert.Equal(0, new DailyRewardProgressReader(FromDiskText("DailyRewardDay")).Progress);
                break;
        }
    }

    private int FromDiskInt(string key)
    {
        store.WaitForWriter();
        using var disk = FromDisk();
        return disk.GetInt(key, -99);
    }

    private string FromDiskText(string key)
    {
        store.WaitForWriter();
        using var disk = FromDisk();
        return disk.GetString(key, "");
    }

    private readonly record struct DailyRewardProgressReader(string Text)
    {
        public int Progress => int.Parse(Text.Split(':')[3]);
    }

    [Fact]
    public void Run_progress_every_frame_reaches_the_disk_about_once_a_second_and_a_crash_loses_at_most_that_second()
    {
        var missions = Game.dailyMission;
        missions.todayMissions[0] = new Mission(0, MissionType.Run) { Amount = 100000f };
        store.Save();
        string file = Path.Combine(dir, FilePrefsStore.FileName);
        string last = File.ReadAllText(file);
        int writes = 0;
        const int frames = 240;
        for (int i = 0; i < frames; i++)
        {
            missions.AddMissionProgress(MissionType.Run, 1f);
            Host.Step(1);
            store.WaitForWriter(); // a disk that keeps up: what a frame handed over has landed before the next
            string now = File.ReadAllText(file);
            if (now != last) writes++;
            last = now;
        }

        // four seconds of frames: about one write a second
        Assert.InRange(writes, 3, 5);
        using var disk = FromDisk();
        float onDisk = disk.GetFloat("DailyMissionProgress0", -1f);
        Assert.InRange(frames - onDisk, 0f, 61f);
    }

    void IDisposable.Dispose()
    {
        store.Dispose();
        base.Dispose();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
