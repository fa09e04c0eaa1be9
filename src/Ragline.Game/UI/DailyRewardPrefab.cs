using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.UI;

/// <summary>One day of the daily-gift calendar: "Day n" (or "Today") over its coins, or "Rewarded" once past.</summary>
public sealed class DailyRewardPrefab : MonoBehaviour
{
    public const string TodayText = "Today";
    public const string RewardedText = "Rewarded";
    public const string TodayFrame = "khung_nho_chon";
    public const string DayFrame = "khung-1";

    public static readonly Color PastDay = new Color32(165, 159, 115, 255);
    public static readonly Color PastAmount = new Color32(115, 110, 80, 255);
    public static readonly Color TodayColor = new Color32(255, 234, 0, 255);

    public UILabel lbDay = null!;
    public UILabel lbAmount = null!;
    public UISprite spriteBG = null!;

    /// <summary>The tile's coin, shown on the days still to come and today.</summary>
    public UISprite? sprCoin;

    /// <param name="day">This tile's day, from 1.</param>
    /// <param name="today">The day offered now, from 1.</param>
    public void SetItem(int amount, int day, int today)
    {
        string dayText = Strings.Format("daily.day", day);
        string amountText = "+" + amount.ToString(CultureInfo.InvariantCulture);
        if (day < today)
        {
            Fill(dayText, Strings.Get("daily.rewarded"), PastDay, PastAmount, DayFrame);
        }
        else if (day == today)
        {
            Fill(Strings.Get("daily.today"), amountText, TodayColor, TodayColor, TodayFrame);
        }
        else
        {
            Fill(dayText, amountText, Color.white, Color.white, DayFrame);
        }
        if (sprCoin != null) sprCoin.alpha = day < today ? 0.35f : 1f;
    }

    private void Fill(string dayText, string amountText, Color dayColor, Color amountColor, string frame)
    {
        lbDay.text = dayText;
        lbDay.color = dayColor;
        lbAmount.text = amountText;
        lbAmount.color = amountColor;
        spriteBG.spriteName = frame;
    }
}
