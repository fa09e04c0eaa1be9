using Ragline.Engine.Core;
using Ragline.Services;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>
/// The main menu: play, options (and the settings panel, the same screen here), the quit confirmation and the
/// privacy button. The main buttons (<see cref="outmenu"/>) hide while a sub-screen is open and come back when
/// none is.
/// </summary>
public sealed class MenuUI : GameUI
{
    public Game game = null!;
    public ShopItemUI? shopItem;
    public OptionsUI? options;
    public DailyMissionUI? achievements;
    public GameObject? outmenu;
    public ExitUI? exitUI;
    public GameObject? panelSetting;
    public GameObject? gdprButton;

    /// <summary>Screens opened from the menu; while any is open the main buttons stay hidden.</summary>
    public GameUI[] subScreens = Array.Empty<GameUI>();

    protected override void Start() => gdprButton?.SetActive(VeltoBridge.instance.isHaveGDPR);

    public void PlayGame()
    {
        if (!CheckNetwork.instance.IsConnected())
        {
            CheckNetwork.instance.ActiveInternet(true);
            return;
        }
        game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
    }

    public void OpenShop()
    {
        outmenu?.SetActive(false);
        game.ShowBlur(true);
        shopItem?.ShowShop();
        VeltoBridge.instance.HidePromotion();
    }

    public void ShowDailyMission()
    {
        outmenu?.SetActive(false);
        game.ShowBlur(true);
        achievements?.ShowPanel();
        VeltoBridge.instance.HidePromotion();
    }

    public void ShowOptions()
    {
        outmenu?.SetActive(false);
        game.ShowBlur(true);
        options?.ClickShow();
        VeltoBridge.instance.HidePromotion();
    }

    public void ShowSetting()
    {
        outmenu?.SetActive(false);
        game.ShowBlur(true);
        panelSetting?.SetActive(true);
        VeltoBridge.instance.HidePromotion();
    }

    public void ShowConfirmExitDialog()
    {
        outmenu?.SetActive(false);
        game.ShowBlur(true);
        exitUI?.ShowConfirmExit();
    }

    /// <summary>The privacy button: the consent dialog again, to change the answer.</summary>
    public void OnCornfirmAds() => VeltoBridge.instance.gdpr.ShowPrivacyOptionsForm();

    protected override void LateUpdate()
    {
        if (outmenu == null || outmenu.activeSelf) return;
        foreach (var s in subScreens)
        {
            if (s != null && s.CheckIfPanelIsOpenning()) return;
        }
        if (panelSetting != null && panelSetting.activeSelf) return;
        outmenu.SetActive(true);
    }
}
