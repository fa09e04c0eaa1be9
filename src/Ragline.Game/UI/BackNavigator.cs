using Ragline.Engine.Core;
using Ragline.Engine.Input;

namespace Ragline.UI;

/// <summary>
/// The back key (Escape, the pad's Back button, or its east button): acts on the first open screen of
/// <see cref="PanelsToNavigate"/>, by the name of its panel. Only that one screen is handled per press. In a running
/// fight Escape and Back open the pause screen (and, pressed again, close it), the way a desktop player expects;
/// the east button leaves the fight alone, since it throws the weapon there.
/// </summary>
public sealed class BackNavigator : MonoBehaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly Dictionary<string, Action<GameUI>> extra = new(StringComparer.Ordinal);
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    // the one table of the screens' names; the views that build them take their names from here
    public const string ShopPanel = "PanelShopItem";
    public const string SettingPanel = "Panel Setting";
    public const string DailyMissionPanel = "PanelDailyMission";
    public const string IngamePanel = "PanelIngame";
    public const string QuitPanel = "Panel Quit Game";
    public const string MenuPanel = "PanelMenu";
    public const string PausePanel = "PanelPause";
    public const string DailyRewardPanel = "PanelDailyReward";

    /// <summary>The screens in the order the back key looks at them.</summary>
    public GameUI[] PanelsToNavigate = Array.Empty<GameUI>();

    /// <summary>Lets a screen added later (the shop, the daily missions) say what the back key does on it.</summary>
    public static void Register(string panelName, Action<GameUI> action) => S.extra[panelName] = action;

    protected override void Update()
    {
        // an ad or the consent dialog is on top: its own buttons answer, the screens beneath stay as they are
        if (Services.VeltoBridge.instance.overlayOpen) return;
        if (Input.GetActionDown(InputAction.Back)) BackNow();
        else if (Input.GetActionDown(InputAction.MenuBack)) BackNow(pausesFight: false);
    }

    /// <summary>
    /// Handles the first open screen; returns its panel's name, or null when none is open. With
    /// <paramref name="pausesFight"/> a running fight is paused.
    /// </summary>
    public string? BackNow(bool pausesFight = true)
    {
        foreach (var screen in PanelsToNavigate)
        {
            if (screen == null || !screen.CheckIfPanelIsOpenning()) continue;
            string name = screen.Panel.name;
            Act(name, screen, pausesFight);
            return name;
        }
        return null;
    }

    private void Act(string name, GameUI screen, bool pausesFight)
    {
        switch (name)
        {
            case ShopPanel when screen is ShopItemUI shop:
                shop.HideShop();
                break;
            case DailyMissionPanel when screen is DailyMissionUI missions:
                missions.HidePanel();
                break;
            case DailyRewardPanel when screen is DailyRewardUI reward:
                // the gift has no close button: backing out takes the single gift rather than losing the day's
                reward.Collect();
                break;
            case SettingPanel when screen is OptionsUI options:
                options.ClickHide();
                break;
            case IngamePanel when screen is IngameUI ingame:
                if (ingame.panelPostGame.activeSelf) ingame.ToMenu();
                else if (pausesFight) PauseScreen()?.Pause();
                break;
            case QuitPanel when screen is ExitUI exit:
                exit.CancelExit();
                break;
            case MenuPanel when screen is MenuUI menu:
                menu.ShowConfirmExitDialog();
                break;
            case PausePanel when screen is PauseUI pause:
                pause.Resume();
                break;
            default:
                if (S.extra.TryGetValue(name, out var action)) action(screen);
                break;
        }
    }

    // the pause screen among the navigated ones; it opens only while the player is in control of a fight
    private PauseUI? PauseScreen()
    {
        foreach (var screen in PanelsToNavigate)
        {
            if (screen is PauseUI pause) return pause;
        }
        return null;
    }
}
