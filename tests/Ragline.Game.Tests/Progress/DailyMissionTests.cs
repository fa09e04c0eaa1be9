/*
 * Tests the daily missions through the preference store: what a new mission draws and pays, when a
 * new day replaces the slots, and how progress and collection change them. Most tests start from
 * StartOn, which builds a controller, sets its slots and clock and then runs StartDay; calling it
 * a second time in a test plays a restart, because the slots are read back from the store. Put
 * then swaps slot 0 for a mission with a known type and target, since the drawn ones are random.
 * Random draws and the runtime are shared static state, so the constructor seeds the one and
 * Dispose resets the other.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.Tests.Progress;

/// <summary>The mission slots in the store, the day check, progress and collection, on a bare controller with a set clock.</summary>
public sealed class DailyMissionTests : PrefsFixture
{
    /// <summary>
    /// At three in the afternoon ten hours can be taken off without leaving the date. Day 7 and
    /// month 3 differ, so a text with the two swapped would be noticed.
    /// </summary>
    private static readonly DateTime Day = new(2024, 3, 7, 15, 0, 0);

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one begins from the same random
    /// sequence whatever ran before it.
    /// </summary>
    public DailyMissionTests() => GameRandom.Seed(3);

    public override void Dispose()
    {
        Runtime.Reset();
        base.Dispose();
    }

    /// <summary>A controller as the scene makes one, started on <paramref name="date"/>.</summary>
    private static DailyMissionController StartOn(DateTime date, int slots = 3)
    {
        var go = new GameObject("Missions");
        var c = go.AddComponent<DailyMissionController>();
        // The array length decides how many missions the day gets, so it has to be set before
        // StartDay, as does the clock that the day check reads.
        c.todayMissions = new Mission[slots];
        c.clock.Set(date);
        var marker = new GameObject("Marker");
        // The marker sits on an object of its own because the controller switches that object on
        // and off; on the controller's object it would switch off the controller too.
        c.tweener = marker.AddComponent<TweenScale>();
        c.StartDay();
        return c;
    }

    /// <summary>Slot 0 made into a fresh mission of <paramref name="type"/> with <paramref name="target"/>.</summary>
    private static Mission Put(DailyMissionController c, MissionType type, float target)
    {
        // The constructor draws a target and clears the slot's progress and collected flag; the
        // initializer then replaces the drawn target with the wanted one.
        var m = new Mission(0, type) { Amount = target };
        c.todayMissions[0] = m;
        return m;
    }

    /// <summary>
    /// The reward is the target times a rate per type: 0.12 for damage, 1.5 for bullets, 50 for
    /// kills, 150 for wins, 0.5 for distance, 30 for weapons and 25 for headshots. So 7000 damage
    /// pays 840 coins. A number outside the enum pays nothing and has an empty text.
    /// </summary>
    public static TheoryData<MissionType, float, int, string> Rewards => new()
    {
        { MissionType.DealDamage, 7000, 840, "Deal 7000 damage" },
        { MissionType.Shoot, 500, 750, "Shoot 500 bullets" },
        { MissionType.Kill, 18, 900, "Kill 18 enemies" },
        { MissionType.Win, 11, 1650, "Completed 11 levels" },
        { MissionType.Run, 2900, 1450, "Move 2900 units" },
        { MissionType.PickUpWeapon, 15, 450, "Pickup 15 weapons" },
        { MissionType.Headshot, 59, 1475, "Perform 59 headshots" },
        // halves of a coin go to the even neighbour: 4.5 → 4, 13 × 1.5 = 19.5 → 20
        { MissionType.Shoot, 3, 4, "Shoot 3 bullets" },
        { MissionType.Shoot, 13, 20, "Shoot 13 bullets" },
        { (MissionType)9, 100, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void Rewards_and_descriptions_follow_the_target(MissionType type, float target, int reward, string text)
    {
        var m = new Mission(2, type) { Amount = target };
        Assert.Equal(reward, m.Reward);
        Assert.Equal(text, m.Description);
    }

    [Theory]
    [InlineData(MissionType.Kill, 18, 29, 1)]
    [InlineData(MissionType.Shoot, 400, 600, 100)]
    [InlineData(MissionType.Win, 5, 11, 1)]
    [InlineData(MissionType.DealDamage, 6000, 9000, 1000)]
    [InlineData(MissionType.Run, 1800, 2900, 100)]
    [InlineData(MissionType.PickUpWeapon, 15, 30, 1)]
    [InlineData(MissionType.Headshot, 30, 59, 1)]
    public void Targets_are_drawn_over_the_whole_range_both_ends_included(MissionType type, int min, int max, int step)
    {
        // 600 draws are plenty for the widest case, headshots with 30 possible targets, and the
        // fixed seed makes the outcome repeatable.
        var seen = new HashSet<float>();
        for (int i = 0; i < 600; i++) seen.Add(new Mission(0, type).Amount);
        // Builds the allowed targets from the range and step: bullets from 400 to 600 by 100 give
        // 200 / 100 + 1 = 3 values. Comparing whole sets fails on a missing target as well as on
        // one outside the range or between steps.
        Assert.Equal(Enumerable.Range(0, (max - min) / step + 1).Select(k => (float)(min + k * step)).ToHashSet(), seen);
    }

    [Fact]
    public void A_new_mission_starts_empty_and_writes_its_slot_keys()
    {
        // Leaves the remains of an older mission in slot 1, which the new one has to clear instead
        // of inheriting.
        Prefs.SetFloat("DailyMissionProgress1", 55f);
        Prefs.SetInt("DailyMissionCollect1", 1);
        var m = new Mission(1, MissionType.Headshot);
        Assert.Equal((0f, 6, false), (m.CurrentProgress, Prefs.GetInt("DailyMissionType1"), m.Collected));
        Assert.Equal(m.Amount, Prefs.GetFloat("DailyMissionAmount1"));
        // The constructor without a type loads the slot from the store, so this reads back what
        // the line above it wrote.
        Assert.Equal(MissionType.Headshot, new Mission(1).type);
    }

    [Fact]
    public void The_first_start_makes_missions_and_writes_today_day_first()
    {
        var c = StartOn(Day);
        // Day, month and year are written without leading zeros, and the time of day is dropped.
        Assert.Equal("7:3:2024", Prefs.GetString("MissionDay"));
        Assert.Equal(new DateTime(2024, 3, 7), c.MissionDay);
        Assert.All(c.todayMissions, m => Assert.True(m.Amount > 0f));
    }

    [Theory]
    [InlineData(0)] // a restart the same day
    [InlineData(-1)] // the clock set back a day
    [InlineData(-400)]
    public void The_same_day_or_an_earlier_one_keeps_the_slots_targets_and_progress(int days)
    {
        var first = StartOn(Day);
        // Progress other than zero, so that a slot which was wrongly drawn anew would show.
        first.todayMissions[1].CurrentProgress = 3f;
        // ToArray takes the values now; a lazy query would run only after the second start and
        // have no earlier state to compare with.
        var before = first.todayMissions.Select(m => (m.type, m.Amount, m.CurrentProgress)).ToArray();

        // Ten hours earlier is 05:00 on the same date, so even the case of 0 days has a clock
        // behind the first start. The case of -400 lands in February 2023, where both month and
        // year differ.
        var again = StartOn(Day.AddDays(days).AddHours(-10));

        Assert.Equal(before, again.todayMissions.Select(m => (m.type, m.Amount, m.CurrentProgress)).ToArray());
        // The stored day does not follow the clock back; otherwise setting the clock forward again
        // would count as a new day and hand out new missions.
        Assert.Equal("7:3:2024", Prefs.GetString("MissionDay"));
    }

    [Fact]
    public void The_next_day_replaces_every_slot_and_an_uncollected_reward_is_gone()
    {
        var first = StartOn(Day);
        var m = first.todayMissions[0];
        // Finished but not collected: the new day wipes this slot like the others and pays nothing
        // for it.
        m.CurrentProgress = m.Amount;

        var next = StartOn(Day.AddDays(1));

        Assert.Equal("8:3:2024", Prefs.GetString("MissionDay"));
        Assert.All(next.todayMissions, x => Assert.Equal((0f, false), (x.CurrentProgress, x.Collected)));
    }

    [Theory]
    [InlineData("31:2:2024")]
    [InlineData("tomorrow")]
    [InlineData("")]
    public void An_unreadable_mission_day_counts_as_1970_so_the_day_starts_afresh(string stored)
    {
        // The first text has the right form but names a date that does not exist, the second is no
        // date and the third is empty. Each falls back to a day long before the clock's, so
        // missions are made and today is written over the bad text.
        Prefs.SetString("MissionDay", stored);
        var c = StartOn(Day);
        Assert.Equal("7:3:2024", Prefs.GetString("MissionDay"));
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Text.Contains("MissionDay", StringComparison.Ordinal));
        Assert.Equal(3, c.todayMissions.Length);
    }

    [Fact]
    public void The_missions_of_a_day_never_share_a_type()
    {
        for (int seed = 0; seed < 40; seed++)
        {
            // Without this the second round would find today's date in the store and keep the
            // first round's missions, so later seeds would test nothing.
            Prefs.DeleteAll();
            GameRandom.Seed(seed);
            // Seven slots for seven types leave no room: a single repeated type brings the
            // distinct count below seven.
            var c = StartOn(Day, slots: 7);
            Assert.Equal(7, c.todayMissions.Select(m => m.type).Distinct().Count());
        }
    }

    [Fact]
    public void Progress_goes_to_the_first_unfinished_mission_of_its_type_and_may_pass_the_target()
    {
        var c = StartOn(Day);
        var damage = Put(c, MissionType.DealDamage, 7000f);
        // 100 short of the target, so adding 250 ends at 7150 and shows that the surplus is kept
        // rather than cut off at 7000.
        damage.CurrentProgress = 6900f;
        c.todayMissions[1] = new Mission(1, MissionType.Kill) { Amount = 20f };

        c.AddMissionProgress(MissionType.DealDamage, 250f);
        Assert.Equal(7150f, Prefs.GetFloat("DailyMissionProgress0"));
        Assert.True(damage.IsDone);

        // A finished mission takes no more, so the 100 must leave it at 7150.
        c.AddMissionProgress(MissionType.DealDamage, 100f);
        Assert.Equal(7150f, damage.CurrentProgress);

        // a type not among today's missions is dropped
        c.AddMissionProgress(MissionType.Headshot, 1f);
        // Slot 2 still holds a drawn mission, so this rests on the seed: a headshot mission there
        // would take the 1 and fail the check.
        Assert.DoesNotContain(c.todayMissions, m => m.type == MissionType.Headshot && m.CurrentProgress > 0f);
        Assert.Equal(0f, c.todayMissions[1].CurrentProgress);
    }

    [Fact]
    public void A_finished_mission_pays_once_and_an_unfinished_one_not_at_all()
    {
        var c = StartOn(Day);
        var m = Put(c, MissionType.Shoot, 500f);
        PersistenData.Coin = 10;

        // A refused collection returns false and leaves the coins alone; the later total depends
        // on that too.
        Assert.False(c.CollectPrize(0));
        Assert.Equal(10, PersistenData.Coin);

        m.CurrentProgress = 500f;
        Assert.True(c.CollectPrize(0));
        Assert.False(c.CollectPrize(0));
        // 500 bullets pay 750, added once to the 10 coins from the start; a second payment would
        // give 1510.
        Assert.Equal(760, PersistenData.Coin);
        Assert.Equal(1, Prefs.GetInt("DailyMissionCollect0"));
        // A slot number past the three slots is answered with false, not with an exception.
        Assert.False(c.CollectPrize(7));
    }

    [Fact]
    public void Marking_an_unfinished_mission_collected_does_nothing()
    {
        var m = new Mission(0, MissionType.Kill) { Amount = 20f };
        // The setter ignores true until progress has reached the target, and then stores it; false
        // clears the stored flag.
        m.Collected = true;
        Assert.False(m.Collected);
        m.CurrentProgress = 20f;
        m.Collected = true;
        Assert.True(m.Collected);
        m.Collected = false;
        Assert.Equal(0, Prefs.GetInt("DailyMissionCollect0"));
    }

    [Fact]
    public void The_menu_marker_shows_exactly_while_a_finished_mission_waits()
    {
        var c = StartOn(Day);
        var m = Put(c, MissionType.Win, 5f);
        // Setting progress on the mission itself does not refresh the marker, so the check is
        // called by hand here and below.
        c.CheckMissions();
        Assert.False(c.tweener!.gameObject.activeSelf);

        m.CurrentProgress = 5f;
        c.CheckMissions();
        Assert.True(c.tweener.gameObject.activeSelf);

        c.CollectPrize(0);
        // No CheckMissions call in between: collecting has to update the marker on its own.
        Assert.False(c.tweener.gameObject.activeSelf);
    }

    [Fact]
    public void A_day_of_more_missions_than_types_is_cut_to_one_per_type()
    {
        // Nine slots cannot hold nine different types when there are seven, so StartDay shortens
        // the array and logs an error. Code that uses the slots must go by the array's length
        // after StartDay.
        var c = StartOn(Day, slots: 9);
        Assert.Equal(7, c.todayMissions.Length);
        Assert.Contains(Logged, l => l.Level == LogLevel.Error);
    }
}
