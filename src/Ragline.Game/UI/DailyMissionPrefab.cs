/*
 * Fills one mission row from a Mission and passes its collect press to the controller. SetItem
 * compares progress with the amount and picks one of three looks: collectable, collected, or still
 * running with a count. CollectPrize asks the controller by misionOrder and moves the row to the
 * collected look only if the answer is true. Both go through ShowButton, which writes its caption
 * into missionProgress, the same label that shows the count.
 */
using System.Globalization;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.UI;

/// <summary>One row of the missions screen: icon, description, reward, and the progress — or the collect button once done.</summary>
public sealed class DailyMissionPrefab : MonoBehaviour
{
    public const string ProgressFormat = "[FF0000FF]{0}[-][ffffff]/{1}[-]";

    public static readonly Color CollectColor = new Color32(255, 234, 0, 255);
    public static readonly Color CollectedColor = new Color32(0, 255, 0, 255);

    public UILabel missionDesc = null!;
    public UILabel missionReward = null!;
    public UILabel missionProgress = null!;
    public UISprite sprMission = null!;

    /// <summary>The collect button; its collider is on only while the reward can be taken.</summary>
    public UISprite sprButton = null!;

    /// <summary>
    /// Copied from the mission by SetItem; CollectPrize sends it as the key, so it must belong to
    /// the mission on display.
    /// </summary>
    public int misionOrder;
    public DailyMissionController? controller;

    public void SetItem(Mission mission, DailyMissionController owner)
    {
        misionOrder = mission.missionOrder;
        controller = owner;
        missionDesc.text = mission.Description;
        missionReward.text = mission.Reward.ToString(CultureInfo.InvariantCulture);
        float progress = mission.CurrentProgress;
        float amount = mission.Amount;
        if (progress >= amount)
        {
            if (!mission.Collected) ShowButton(true, Strings.Get("missions.collect"), CollectColor);
            else ShowButton(false, Strings.Get("missions.collected"), CollectedColor);
        }
        else
        {
            SetCollider(false);
            sprButton.gameObject.SetActive(false);
            // Ties round to the even number, so 2.5 prints 2 and 3.5 prints 4; the comparison
            // above uses the unrounded values.
            missionProgress.text = string.Format(CultureInfo.InvariantCulture, ProgressFormat,
                Math.Round(progress, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture),
                Math.Round(amount, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture));
            // A refilled row may still carry ShowButton's yellow or green, so the colour goes back
            // to white.
            missionProgress.color = Color.white;
        }
        sprMission.spriteName = EconomySprites.MissionIcon(mission.IntType);
        sprMission.MakePixelPerfect();
    }

    /// <summary>The row's collect button.</summary>
    public void CollectPrize()
    {
        if (controller != null && controller.CollectPrize(misionOrder)) ShowButton(false, Strings.Get("missions.collected"), CollectedColor);
    }

    private void ShowButton(bool collectable, string text, Color color)
    {
        sprButton.gameObject.SetActive(true);
        SetCollider(collectable);
        // the button's face shows only while it can be pressed; "Collected" stands on its own
        sprButton.alpha = collectable ? 1f : 0f;
        missionProgress.text = text;
        missionProgress.color = color;
    }

    private void SetCollider(bool on) => sprButton.boxCollider = on;
}
