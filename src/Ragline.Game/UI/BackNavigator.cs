using Ragline.Engine.Core;
using Ragline.Engine.Input;

namespace Ragline.UI;

/// <summary>
/// The back key (Escape, the pad's Back button, or its east button): acts on the first open screen of
/// <see cref="PanelsToNavigate"/>, by the name of its panel. Only that one screen is handled per press, and a
/// running match ignores it (the east button throws a weapon there).
/// </summary>
public sealed class BackNavigator : MonoBehaviour
{
    public const string ShopPanel = "PanelShopItem";
    public const string SettingPanel = "Panel Setting";
    public const string DailyMissionPanel = "PanelDailyMission";
    public const string IngamePanel = "PanelIngame";
    public const string QuitPanel = "Panel Quit Game";
    public const string MenuPanel = "PanelMenu";
    public const string PausePanel = "PanelPause";
    public const string DailyRewardPanel = "PanelDailyReward";

    private static readonly Dictionary<string, Action<GameUI>> extra = new(StringComparer.Ordinal);

    /// <summary>The screens in the order the back key looks at them.</summary>
    public GameUI[] PanelsToNavigate = Array.Empty<GameUI>();

    /// <summary>Lets a screen added later (the shop, the daily missions) say what the back key does on it.</summary>
    public static void Register(string panelName, Action<GameUI> action) => extra[panelName] = action;

    protected override void Update()
    {
        bool pad = Input.gamepadConnected;
        if (Input.GetKeyDown(Key.Escape) || (pad && (Input.GetPadButtonDown(PadButton.Back) || Input.GetPadButtonDown(PadButton.FaceRight)))) BackNow();
    }

    /// <summary>Handles the first open screen; returns its panel's name, or null when none is open.</summary>
    public string? BackNow()
    {
        foreach (var screen in PanelsToNavigate)
        {
            if (screen == null || !screen.CheckIfPanelIsOpenning()) continue;
            string name = screen.Panel.name;
            Act(name, screen);
            return name;
        }
        return null;
    }

    private static void Act(string name, GameUI screen)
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
                if (extra.TryGetValue(name, out var action)) action(screen);
                break;
        }
    }
}
