using System.Collections;
using Ragline.Engine.Core;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;
using Ragline.Session;

namespace Ragline.UI;

/// <summary>
/// A developer aid: brings the game to one screen so it can be looked at or captured (the launcher's hidden
/// scenes). "Options" opens the options with the keyboard focus shown; "Pregame" owns three weapons and opens the
/// weapon choice; "Play" starts a match; "Backpack" owns three weapons and opens the backpack in a match; "Continue" lets the player die with a video on offer; "Pause" pauses a running match; "Win" and "Lose"
/// end a match with a typical score; "Interstitial" wins a match with the interstitial's gap already over;
/// "Rewarded" lets the player die and asks for the video; "Consent" opens the consent dialog over the menu; "WaveDeath" clears a wave and lets the player die 0.1 s into its slow motion
/// (the stored level is raised to at least 4 so that the clear leads to a next wave rather than the win).
/// "Shop", "ShopOutfits" and "ShopPowerUps" open the shop on that tab with some coins and items owned; "Missions"
/// opens the missions with one to collect, one collected and one under way; "DailyReward" opens the daily gift on
/// day 4. Except there, the daily gift of a new day is put away. "TutorialControls" turns the training's dialog to
/// its page of controls with the hints over the buttons; "TutorialDone" ends the training fight at once.
/// </summary>
public sealed class ScreenStage : MonoBehaviour
{
    public static readonly string[] Stages = { "Options", "Pregame", "Play", "Backpack", "Continue", "Pause", "Win", "Lose", "WaveDeath", "Interstitial", "Rewarded", "Consent", "Shop", "ShopOutfits", "ShopPowerUps", "Missions", "DailyReward", "Controls", "Settings", "TutorialControls", "TutorialDone" };

    /// <summary>The stages played in the training scene rather than the gameplay one.</summary>
    public static readonly string[] TutorialStages = { "TutorialControls", "TutorialDone" };

    public string stage = "";

    protected override void Start() => StartCoroutine(Run());

    private static void OwnSomeWeapons()
    {
        foreach (int id in new[] { 0, 3, 6 })
        {
            if (PersistenData.GetWeaponLevel(id) < 0) PersistenData.SetWeaponLevel(id, id);
        }
    }

    /// <summary>Coins to spend, the first weapon owned two levels up, the second at a video level, outfit 2 owned and worn.</summary>
    private static void StockTheShop()
    {
        if (PersistenData.Coin < 2500) PersistenData.Coin = 2500;
        if (PersistenData.GetWeaponLevel(0) < 0) PersistenData.SetWeaponLevel(0, 2);
        if (PersistenData.GetWeaponLevel(1) < 0) PersistenData.SetWeaponLevel(1, 4);
        if (PersistenData.GetOutfitLevel(2) < 0) PersistenData.SetOutfitLevel(2, 0);
        PersistenData.UsingOutfit = 2;
    }

    /// <summary>The first mission finished, the second finished and collected, the third half-way.</summary>
    private static void ShowMissionStates(Game game)
    {
        var missions = game.dailyMission.todayMissions;
        if (missions.Length < 3 || missions.Any(m => m == null)) return;
        missions[0].CurrentProgress = missions[0].Amount;
        missions[1].CurrentProgress = missions[1].Amount;
        missions[1].Collected = true;
        missions[2].CurrentProgress = MathF.Floor(missions[2].Amount / 2f);
        game.dailyMission.CheckMissions();
    }

    private IEnumerator Run()
    {
        if (TutorialStages.Contains(stage))
        {
            var tut = FindObjectOfType<TutorialController>();
            if (tut == null) yield break;
            // the dialog has slid in
            yield return new WaitForSeconds(0.6f);
            if (stage == "TutorialControls") tut.ShowSecondPanel();
            else tut.EndBattle();
            yield break;
        }
        var game = Game.instance;
        if (game == null) yield break;
        var gift = FindObjectOfType<DailyRewardUI>(true);
        if (stage != "DailyReward") gift?.Hide();
        switch (stage)
        {
            case "Shop" or "ShopOutfits" or "ShopPowerUps":
                StockTheShop();
                game.menuUI.OpenShop();
                if (stage == "ShopOutfits") game.menuUI.shopItem?.ShowOutfit();
                if (stage == "ShopPowerUps") game.menuUI.shopItem?.ShowPowerUps();
                yield break;
            case "Missions":
                ShowMissionStates(game);
                game.menuUI.ShowDailyMission();
                yield break;
            case "DailyReward":
                gift?.Show(3);
                yield break;
            case "Options":
                game.menuUI.ShowOptions();
                yield break;
            case "Controls":
                game.menuUI.ShowOptions();
                game.menuUI.options?.ShowControls();
                yield break;
            case "Settings":
                game.menuUI.ShowOptions();
                game.menuUI.options?.ShowSettings();
                yield break;
            case "Pregame":
                OwnSomeWeapons();
                game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
                yield break;
            case "Backpack":
                OwnSomeWeapons();
                break;
            case "Consent":
                VeltoBridge.instance.gdpr.required = true;
                VeltoBridge.instance.gdpr.ShowPrivacyOptionsForm();
                yield break;
            case "Interstitial":
                IronSourceBridge.instance.lastTimeShowAd = -IronSourceBridge.instance.TimeShowAds;
                break;
        }

        if (stage is "Continue" or "WaveDeath" or "Rewarded") IronSourceBridge.instance.rewardAvailable = true;
        if (stage == "WaveDeath" && PersistenData.QuickPlayLevel < 4) PersistenData.QuickPlayLevel = 4;
        game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        if (game.ingameUI.panelPregame.activeSelf && game.ingameUI.panelSelectWeapon != null && game.ingameUI.panelSelectWeapon.activeSelf) game.ingameUI.StartPlayGame();
        while (!game.playerController.canControl) yield return null;
        yield return new WaitForSeconds(0.6f);
        var player = game.players[0];
        if (player == null) yield break;
        switch (stage)
        {
            case "Continue":
                player.characterHealth.TakeDamage(10000f, game.players[1], false);
                break;
            case "Rewarded":
                player.characterHealth.TakeDamage(10000f, game.players[1], false);
                while (!game.watchToContinue.panel.activeSelf) yield return null;
                yield return new WaitForSecondsRealtime(0.5f);
                game.watchToContinue.WatchAdsToRevive();
                break;
            case "Interstitial":
                for (int i = 1; i < 4; i++) game.players[i]?.characterHealth.TakeDamage(10000f, player, i == 1);
                player.damage = 250.4f;
                break;
            case "Backpack":
                game.backpackUI.ShowBackPack();
                break;
            case "Pause":
                FindObjectOfType<PauseUI>()?.Pause();
                break;
            case "WaveDeath":
                for (int i = 1; i < 4; i++) game.players[i]?.characterHealth.TakeDamage(10000f, null, false);
                yield return new WaitForSecondsRealtime(0.1f);
                player.characterHealth.TakeDamage(10000f, null, false);
                break;
            case "Win":
                for (int i = 1; i < 4; i++) game.players[i]?.characterHealth.TakeDamage(10000f, player, i == 1);
                player.damage = 250.4f;
                break;
            case "Lose":
                player.damage = 120.6f;
                player.characterHealth.TakeDamage(10000f, game.players[1], false);
                break;
        }
    }
}
