/*
 * Checks which day of the seven-day gift is offered, what a claim pays and what it stores. The
 * last claim is kept under DailyRewardDay as year:month:day:index, where the index counts from 0,
 * so 2024:3:7:2 means that day 3 was collected on 7 March. StartOn writes that record, sets the
 * session clock and runs the scene's check, in that order. The cases then look at the tiles, claim
 * by click, key or direct call, and read the coins and the new record.
 */
using Ragline.Engine.Input;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Progress;
using Ragline.UI;

namespace Ragline.Tests.UI;

/// <summary>The daily gift in the real scene, with the session's clock set to the day each case needs.</summary>
public sealed class DailyRewardTests : ScreenFixture
{
    private static readonly DateTime Day = new(2024, 3, 7, 8, 0, 0);

    /// <summary>
    /// Coins for days 1 to 7, kept apart from the screen's own list so that a change there is
    /// noticed.
    /// </summary>
    private static readonly int[] Calendar = { 100, 150, 200, 300, 400, 500, 1000 };

    private DailyRewardUI Gift => Find<DailyRewardUI>();

    /// <summary>Starts the scene's check on <paramref name="date"/> after the last collection described by <paramref name="stored"/> (null: never).</summary>
    private void StartOn(DateTime date, string? stored)
    {
        // A missing record stands for a player who has never collected, which is not the same as
        // an unreadable one.
        if (stored == null) PlayerPrefs.DeleteKey("DailyRewardDay");
        else PlayerPrefs.SetString("DailyRewardDay", stored);
        // The check compares the record with this clock, so both must be in place before it runs.
        Game.clock.Set(date);
        Gift.CheckToShowDailyReward();
        Host.Step(2);
    }

    private string[] DayTexts => Gift.rewardItems.Select(t => t.lbDay.text).ToArray();

    private string[] AmountTexts => Gift.rewardItems.Select(t => t.lbAmount.text).ToArray();

    [Fact]
    public void The_shipped_calendar_is_seven_days()
    {
        Assert.Equal(Calendar, Gift.rewards);
        Assert.Equal(7, Gift.rewardItems.Length);
    }

    [Fact]
    public void The_first_start_offers_day_1_and_collecting_stores_today_with_progress_0()
    {
        PersistenData.Coin = 0;
        // Read beforehand because only the rise matters: one for an offer, none when the same day
        // is checked again.
        int offered = PersistenData.DailyEventLog;
        StartOn(Day, null);
        Assert.True(Gift.CheckIfPanelIsOpenning());
        Assert.Equal(offered + 1, PersistenData.DailyEventLog);
        Assert.Equal(new[] { "Today", "Day 2", "Day 3", "Day 4", "Day 5", "Day 6", "Day 7" }, DayTexts);
        Assert.Equal(("+100", "khung_nho_chon"), (AmountTexts[0], Gift.rewardItems[0].spriteBG.spriteName));

        // The buttons slide in, and a click finds them only once they have arrived.
        Host.RunFor(2f);
        Click(Named("Reward collect"));

        Assert.Equal(100, PersistenData.Coin);
        // Month and day are written without leading zeros, and the index is that of the day just
        // collected.
        Assert.Equal("2024:3:7:0", PlayerPrefs.GetString("DailyRewardDay"));
        Assert.False(Gift.CheckIfPanelIsOpenning());

        // the same day again: nothing
        Gift.CheckToShowDailyReward();
        Assert.False(Gift.CheckIfPanelIsOpenning());
        Assert.Equal(offered + 1, PersistenData.DailyEventLog);
    }

    [Fact]
    public void Collecting_day_3_and_skipping_five_days_offers_day_4()
    {
        // Collected on 7 March and started on 13 March, so five days were missed. The calendar
        // does not skip or restart: index 2 is followed by 3, the tile of day 4.
        StartOn(Day.AddDays(6), "2024:3:7:2");
        Assert.Equal(3, Gift.rewardDay);
        Assert.Equal(new[] { "Day 1", "Day 2", "Day 3", "Today", "Day 5", "Day 6", "Day 7" }, DayTexts);
        Assert.Equal(new[] { "Rewarded", "Rewarded", "Rewarded", "+300", "+400", "+500", "+1000" }, AmountTexts);
    }

    [Fact]
    public void After_the_last_day_the_calendar_starts_again_at_day_1()
    {
        // Index 6 is the last day, so the next one wraps to 0 and no tile reads Rewarded any
        // longer.
        StartOn(Day.AddDays(1), "2024:3:7:6");
        Assert.Equal(0, Gift.rewardDay);
        Assert.Equal(Calendar.Select(c => "+" + c), AmountTexts);
    }

    /// <summary>
    /// Each row gives the day, its two texts, the colours of those texts and the frame. With day 1
    /// collected yesterday, day 1 is past, day 2 is today and day 3 is still to come.
    /// </summary>
    public static TheoryData<int, string, string, Color, Color, string> Tiles => new()
    {
        { 1, "Day 1", "Rewarded", new Color32(165, 159, 115, 255), new Color32(115, 110, 80, 255), "khung-1" },
        { 2, "Today", "+150", new Color32(255, 234, 0, 255), new Color32(255, 234, 0, 255), "khung_nho_chon" },
        { 3, "Day 3", "+200", Color.white, Color.white, "khung-1" },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void Past_today_and_future_tiles_have_their_texts_colours_and_frames(int day, string dayText, string amountText, Color dayColor, Color amountColor, string frame)
    {
        StartOn(Day.AddDays(1), "2024:3:7:0");
        // Days count from 1 and tiles from 0.
        var tile = Gift.rewardItems[day - 1];
        Assert.Equal((dayText, amountText, frame), (tile.lbDay.text, tile.lbAmount.text, tile.spriteBG.spriteName));
        Assert.Equal((dayColor, amountColor), (tile.lbDay.color, tile.lbAmount.color));
    }

    [Fact]
    public void The_doubled_claim_adds_twice_and_moves_the_calendar_on_once()
    {
        PersistenData.Coin = 7;
        // Index 1 was collected the day before, so today offers index 2, worth 200. Claimed twice
        // that makes 407 coins, while the stored index moves only to 2.
        StartOn(Day, "2024:3:6:1");
        SetRewardedVideo(true);
        Host.RunFor(2f);
        Click(Named("Reward collect x2"));
        Host.Step(2);

        Assert.Equal(7 + 2 * 200, PersistenData.Coin);
        Assert.Equal("2024:3:7:2", PlayerPrefs.GetString("DailyRewardDay"));
        Assert.False(Gift.CheckIfPanelIsOpenning());
    }

    [Fact]
    public void Without_a_video_the_doubled_claim_does_nothing_and_the_single_one_still_works()
    {
        PersistenData.Coin = 0;
        StartOn(Day, "2024:3:6:1");
        SetRewardedVideo(false);
        Host.RunFor(2f);
        Click(Named("Reward collect x2"));
        Host.Step(2);
        Assert.Equal(0, PersistenData.Coin);
        Assert.True(Gift.CheckIfPanelIsOpenning());
        // The record is untouched, so the day still counts as uncollected and the single claim can
        // follow.
        Assert.Equal("2024:3:6:1", PlayerPrefs.GetString("DailyRewardDay"));

        Click(Named("Reward collect"));
        Assert.Equal(200, PersistenData.Coin);
    }

    [Fact]
    public void One_claim_per_opening_even_when_a_video_ends_after_the_single_gift()
    {
        PersistenData.Coin = 0;
        StartOn(Day, null);
        SetRewardedVideo(true);
        // The video is started first and the single gift taken while it is still running. The
        // second Collect and the end of the video during the next frames must both pay nothing,
        // which leaves 100.
        Gift.CollectX2();
        Gift.Collect();
        Gift.Collect();
        Host.Step(3);
        Assert.Equal(100, PersistenData.Coin);
        Assert.Equal("2024:3:7:0", PlayerPrefs.GetString("DailyRewardDay"));
    }

    [Theory]
    [InlineData("2024:3:8:1")] // collected "tomorrow": the clock was set back
    [InlineData("2024:3:7:1")]
    public void A_clock_behind_the_last_collection_offers_nothing(string stored)
    {
        // An offer needs a record dated before today; here one lies a day ahead and the other is
        // from today.
        StartOn(Day, stored);
        Assert.False(Gift.CheckIfPanelIsOpenning());
        // The refused check must not rewrite the record either, or the progress would be lost.
        Assert.Equal(stored, PlayerPrefs.GetString("DailyRewardDay"));
    }

    /// <summary>
    /// Date and progress are read separately: 2024:13:40:3 loses its date but keeps index 3, so
    /// index 4 is offered. Where the progress cannot be used, the offer falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData("not a date", 0)]
    [InlineData("2024:13:40:3", 4)] // no such date: counts as never collected, and the progress still reads
    [InlineData("2024:3:6:-7", 0)] // a progress below -1 starts the calendar again
    [InlineData("2024:3:6:x", 0)]
    public void An_unreadable_stored_gift_counts_as_the_default_and_the_gift_is_offered(string stored, int offered)
    {
        StartOn(Day, stored);
        Assert.True(Gift.CheckIfPanelIsOpenning());
        Assert.Equal(offered, Gift.rewardDay);
    }

    [Fact]
    public void The_tiles_and_buttons_slide_up_in_real_time_to_their_places()
    {
        // The resting place has to be noted before the gift opens, because opening moves the tile
        // 600 units down.
        var tile = Gift.DayTweener[3].transform;
        var rest = tile.localPosition;
        StartOn(Day, null);
        // With game time stopped, the slide can finish only if it runs on real time.
        Ragline.Engine.Core.Time.timeScale = 0f;
        Assert.Equal(rest.Y - 600f, tile.localPosition.Y, 1);
        Host.RunFor(2f);
        Assert.Equal(rest, tile.localPosition);
        Assert.Equal(0.4f, Gift.ClaimButtonTweener[0].duration);
        // The time scale is static, so it is set back for whatever runs next.
        Ragline.Engine.Core.Time.timeScale = 1f;
    }

    [Fact]
    public void Escape_takes_the_single_gift()
    {
        PersistenData.Coin = 0;
        StartOn(Day, null);
        // Escape claims instead of dismissing: the coins of day 1 arrive and the menu is open
        // again.
        Host.Script.Press(Key.Escape);
        Host.Step(2);
        Assert.Equal(100, PersistenData.Coin);
        Assert.False(Gift.CheckIfPanelIsOpenning());
        Assert.True(Game.menuUI.CheckIfPanelIsOpenning());
    }
}
