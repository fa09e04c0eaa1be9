/*
 * Runs a ShopCoinUI built by hand on a bare headless host, with an in-memory preference store in
 * place of the real one. Tests write PersistenData, step the host and read the labels: the coin
 * label catches up over several frames, while the life label is read straight after the write. The
 * runtime and the preference store are static, so the constructor resets and replaces them and
 * Dispose undoes that.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The coin and life counters on their own, counting frame by frame towards the stored values.</summary>
public sealed class ShopCoinTests : IDisposable
{
    private readonly IPrefsStore previousPrefs;
    private readonly HeadlessHost host;
    private readonly ShopCoinUI coins;

    public ShopCoinTests()
    {
        Runtime.Reset();
        previousPrefs = PlayerPrefs.Use(new MemoryPrefsStore());
        // Stored before the component exists, so the counter starts at 500 instead of counting up
        // to it.
        PersistenData.Coin = 500;
        host = new HeadlessHost();
        var go = new GameObject("Coins");
        coins = go.AddComponent<ShopCoinUI>();
        coins.Panel = go;
        coins.coinTopRight = new GameObject("Top right", go.transform);
        coins.lbCoin = new GameObject("Coin", coins.coinTopRight.transform).AddComponent<UILabel>();
        coins.lbLife = new GameObject("Life", coins.coinTopRight.transform).AddComponent<UILabel>();
        host.Step(1);
    }

    public void Dispose()
    {
        host.Dispose();
        Runtime.Reset();
        PlayerPrefs.Use(previousPrefs);
    }

    /// <summary>
    /// The step is the change divided by 15, cut towards zero but at least one coin, and the last
    /// step is shortened to land on the target. For -100 the step is -6: sixteen frames take 96 and
    /// the seventeenth takes the remaining 4.
    /// </summary>
    [Theory]
    [InlineData(300, 20, 15)]
    [InlineData(-100, -6, 17)]
    [InlineData(10, 1, 10)]
    [InlineData(14, 1, 14)]
    [InlineData(-500, -33, 16)]
    public void The_counter_moves_a_fifteenth_of_the_change_a_frame_and_stops_exactly_on_the_new_count(int change, int step, int frames)
    {
        Assert.Equal("500", coins.lbCoin.text);
        PersistenData.Coin += change;
        int target = 500 + change;
        var shown = new List<int>();
        // The limit of 40 frames turns a counter that never arrives into a failed assertion
        // instead of an endless loop.
        for (int i = 0; i < 40 && (shown.Count == 0 || shown[^1] != target); i++)
        {
            host.Step(1);
            shown.Add(int.Parse(coins.lbCoin.text));
        }

        Assert.Equal(step, coins.currentAdd);
        Assert.Equal(frames, shown.Count);
        Assert.Equal(target, shown[^1]);
        Assert.Equal(500 + step, shown[0]);
        Assert.All(shown, v => Assert.True(change > 0 ? v <= target : v >= target, $"the counter passed {target}: {v}"));
        host.Step(3);
        Assert.Equal(target.ToString(), coins.lbCoin.text);
    }

    [Fact]
    public void A_change_while_counting_turns_the_counter_towards_the_newest_count()
    {
        PersistenData.Coin = 800;
        host.Step(5); // 500 → 600
        PersistenData.Coin = 550;
        host.Step(30);
        Assert.Equal("550", coins.lbCoin.text);
        Assert.Equal(550, coins.currentCoinShow);
    }

    [Fact]
    public void The_life_label_follows_the_stored_lives()
    {
        Assert.Equal(PersistenData.DefaultLife.ToString(), coins.lbLife!.text);
        PersistenData.Life = 12;
        // No frame is stepped between the write and this read, so the label must change with the
        // stored value itself.
        Assert.Equal("12", coins.lbLife.text);
    }

    [Fact]
    public void Showing_and_hiding_the_counter_touches_only_its_top_right_group()
    {
        coins.ShowCoinTop(false);
        Assert.False(coins.coinTopRight.activeSelf);
        Assert.True(coins.CheckIfPanelIsOpenning());
        // Asking for the right-hand group does not override the earlier ShowCoinTop(false); the
        // group returns only after ShowCoinTop(true).
        coins.ShowCoinTopRight(true);
        Assert.False(coins.coinTopRight.activeSelf);
        coins.ShowCoinTop(true);
        Assert.True(coins.coinTopRight.activeSelf);
    }
}
