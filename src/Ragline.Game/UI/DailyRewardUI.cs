using System.Collections;
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;

namespace Ragline.UI;

/// <summary>
/// The daily gift: at scene start on a calendar day later than the last collection, the calendar opens on the day
/// after the last one collected (missed days do not reset it; after the last day it starts again at day 1). The
/// player takes the day's coins, or twice as many after a rewarded video; either moves the calendar on one day.
/// Closed any other way (the back key takes the single gift, so only quitting does that) the same day is offered
/// again at the next start. A clock set back offers nothing until the stored date is passed again.
/// <para>
/// One claim per opening: a second press, or a video that ends after the single gift was taken, pays nothing more.
/// The claim is written to the disk at once.
/// </para>
/// </summary>
public sealed class DailyRewardUI : GameUI
{
    /// <summary>How far below their places the tiles and the buttons start their slide, and how long it takes.</summary>
    public const float DayDrop = 600f;
    public const float DaySlide = 0.5f;
    public const float ButtonDrop = 200f;
    public const float ButtonSlide = 0.4f;
    public const float SlideGap = 0.1f;
    public const float ButtonsAfter = 0.25f;

    public int[] rewards = Array.Empty<int>();
    public DailyRewardPrefab[] rewardItems = Array.Empty<DailyRewardPrefab>();
    public int rewardDay;
    public TweenPosition[] DayTweener = Array.Empty<TweenPosition>();
    public TweenPosition[] ClaimButtonTweener = Array.Empty<TweenPosition>();

    /// <summary>The calendar the day is taken from; the session gives its own.</summary>
    public CalendarClock clock = new();

    private Coroutine? tweenRoutine;
    private bool claimed = true;
    private Vector3[]? dayRest;
    private Vector3[]? buttonRest;

    protected override void Start() => CheckToShowDailyReward();

    public void CheckToShowDailyReward()
    {
        if (rewardItems.Length == 0) return;
        if (rewards.Length < rewardItems.Length)
        {
            Log.Error($"DailyRewardUI: {rewardItems.Length} calendar days but only {rewards.Length} amounts; no daily gift is offered");
            return;
        }
        if (clock.Today > PersistenData.DailyRewardDay)
        {
            PersistenData.DailyEventLog += 1;
            Show(PersistenData.DailyRewardProgress + 1);
        }
    }

    /// <summary>Fills the calendar with <paramref name="day"/> (from 0) as today's gift and opens the screen.</summary>
    public void Show(int day)
    {
        // past the last day the calendar starts again; a stored progress below -1 (a damaged save) starts it too
        rewardDay = day >= rewardItems.Length || day < 0 ? 0 : day;
        for (int i = 0; i < rewardItems.Length; i++) rewardItems[i].SetItem(rewards[i], i + 1, rewardDay + 1);
        claimed = false;
        Show();
        if (tweenRoutine != null) StopCoroutine(tweenRoutine);
        tweenRoutine = StartCoroutine(TweenShow());
    }

    /// <summary>Slides the tiles up one after another, then the claim buttons (real time: a paused game still shows it).</summary>
    public IEnumerator TweenShow()
    {
        // the resting places are taken the first time, so a reopening half-way through a slide starts from them again
        dayRest ??= DayTweener.Select(t => t.transform.localPosition).ToArray();
        buttonRest ??= ClaimButtonTweener.Select(t => t.transform.localPosition).ToArray();
        Prepare(DayTweener, dayRest, DayDrop, DaySlide);
        Prepare(ClaimButtonTweener, buttonRest, ButtonDrop, ButtonSlide);
        foreach (var tw in DayTweener)
        {
            yield return new WaitForSecondsRealtime(SlideGap);
            tw.PlayForward();
        }
        yield return new WaitForSecondsRealtime(ButtonsAfter);
        foreach (var tw in ClaimButtonTweener)
        {
            yield return new WaitForSecondsRealtime(SlideGap);
            tw.PlayForward();
        }
        tweenRoutine = null;
    }

    private static void Prepare(TweenPosition[] tweens, Vector3[] rest, float drop, float duration)
    {
        for (int i = 0; i < tweens.Length; i++)
        {
            var tw = tweens[i];
            tw.to = rest[i];
            tw.from = rest[i] - new Vector3(0f, drop, 0f);
            tw.duration = duration;
            tw.ignoreTimeScale = true;
            tw.ResetToBeginning();
        }
    }

    /// <summary>The coins of the day offered.</summary>
    public int TodayReward => rewards.Length > rewardDay ? rewards[rewardDay] : 0;

    public void Collect() => Claim(1);

    /// <summary>Twice the gift after a rewarded video; with none ready nothing happens and the screen stays open.</summary>
    public void CollectX2()
    {
        if (claimed) return;
        var ads = IronSourceBridge.instance;
        if (!ads.availableReward()) return;
        ads.ShowRewarAdsIron(() => Claim(2), null);
    }

    private void Claim(int times)
    {
        if (claimed) return;
        claimed = true;
        PersistenData.AddCoins(times * TodayReward);
        PersistenData.SaveRewardProgress(rewardDay, clock.now());
        PersistenData.SaveNow("the daily gift");
        Hide();
    }
}
