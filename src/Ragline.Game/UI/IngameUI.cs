using System.Collections;
using System.Globalization;
using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;
using Ragline.Session;
using Ragline.Kit;

namespace Ragline.UI;

/// <summary>The coins of one result screen, row by row.</summary>
public readonly record struct MatchRewards(int level, int kills, int damage, int headShots)
{
    public int total => level + kills + damage + headShots;
}

/// <summary>
/// The match screen: the pre-game weapon choice, the in-play HUD and the result screen with its rewards. The
/// session drives it through the show operations; the screen itself works out and credits the coins of a match.
/// </summary>
public sealed class IngameUI : GameUI
{
    /// <summary>Preference key set to 1 once the player chose to rate the game.</summary>
    public const string PlayerRateKey = "PlayerRate";

    /// <summary>1 once the player put the rate prompt off: it is not offered again.</summary>
    public const string PlayerRateDeclinedKey = "PlayerRateDeclined";


    /// <summary>Where the result screen's parts wait out of view while an interstitial plays (canvas units).</summary>
    public static readonly Vector3 ParkBack = new(-6000f, 6000f, 0f);
    public static readonly Vector3 ParkRight = new(4000f, 0f, 0f);
    public static readonly Vector3 ParkLeft = new(-4000f, 0f, 0f);

    public Game game = null!;
    public GameObject panelPregame = null!;
    public GameObject panelInplay = null!;
    public GameObject panelPostGame = null!;
    public GameObject? panelSelectWeapon;
    public GameObject x2CoinButton = null!;
    public GameObject shareButton = null!;
    public GameObject nextLevelButton = null!;
    public UILabel lbCLevel = null!;
    public UILabel lbTime = null!;
    public UILabel lbNLevel = null!;
    public UILabel lbOutfit = null!;
    public UIScrollView? scrView;
    public UIGrid? grid;

    /// <summary>Template of one weapon-choice row (a <see cref="SelectWeaponPrefab"/> on its root).</summary>
    public Prefab? selectWeaponPrefab;

    public int currentCoinEarned;
    public int currentMultiplier;
    public TweenScale? selectWeaponTweener;
    public UITweener[] tweenItems = Array.Empty<UITweener>();
    public UITweener? tweenBack;
    public UISprite sprLevelProgress = null!;
    public UISprite sprHealth = null!;
    public UILabel lbMissionLevel = null!;
    public UILabel lbMissionKill = null!;
    public UILabel lbMissionDamage = null!;
    public UILabel lbMissionHeadshot = null!;
    public UILabel lbLevelCoin = null!;
    public UILabel lbKillCoin = null!;
    public UILabel lbDamageCoin = null!;
    public UILabel lbHeadShotCoin = null!;
    public UILabel lbWinOrLose = null!;
    public UILabel lbTotalCoin = null!;
    public UILabel lbCoinVideo = null!;
    public UILabel lbGetMulti = null!;
    public UIGrid? gridBtn;
    public UILabel lbWait = null!;
    public UILabel lbShowAds = null!;
    public GameObject? RateDialog;
    public ParticleSystem[] particles = Array.Empty<ParticleSystem>();
    public List<SelectWeaponPrefab>? currentListing;
    public UISprite[] sprHealthBar = Array.Empty<UISprite>();
    public UILabel[] lbName = Array.Empty<UILabel>();
    public UILabel[] lbPowerUpCount = Array.Empty<UILabel>();
    public UIGrid? gridPowerUps;

    // ---------------------------------------------------------------- wiring of this build's layout

    public TweenScale lbTimeScaleTween = null!;
    public TweenAlpha lbTimeFadeTween = null!;

    /// <summary>Share of an announcement's time it stays fully opaque before it fades.</summary>
    public const float AnnouncementHold = 0.65f;

    /// <summary>The announcement's fade over its time (0..1 in, 0..1 of the fade out): nothing, then all of it.</summary>
    public static float AnnouncementFade(float t) => t <= AnnouncementHold ? 0f : (t - AnnouncementHold) / (1f - AnnouncementHold);

    /// <summary>The caption of <see cref="nextLevelButton"/> ("NEXT LEVEL" after a win, "RETRY" after a loss).</summary>
    public UILabel? lbNextCaption;

    /// <summary>The button behind <see cref="nextLevelButton"/>: its caption and icon follow the outcome.</summary>
    public UIButton? nextLevelFace;

    /// <summary>The line struck through the level row on a loss (the level was not completed, so it pays nothing).</summary>
    public UISprite? levelRowStrike;

    /// <summary>The reward rows' icons, dimmed with the level row on a loss.</summary>
    public UISprite? levelRowIcon;

    /// <summary>The ribbon behind "You Win" / "You Lose", tinted by the outcome.</summary>
    public UISprite? resultRibbon;

    /// <summary>Fades the floating damage numbers out while the result screen is up (they would show over it).</summary>
    public UIPanel? damageLayer;

    /// <summary>The HUD's pause button (its press is wired to the pause panel).</summary>
    public UIButton? pauseButton;

    /// <summary>A short line shown on the result screen (share on a computer, for instance).</summary>
    public UILabel? lbToast;

    /// <summary>The running result sequence and fireworks, while they run.</summary>
    public Coroutine? resultSequence;
    public Coroutine? fireworkSequence;

    /// <summary>The session's level index and outcome shown by the last result screen.</summary>
    public int shownLevel { get; private set; }
    public bool shownWin { get; private set; }

    // ---------------------------------------------------------------- rewards

    /// <summary>
    /// The four reward rows of a finished match: the level row pays 18 per level on a win, the kill, damage and
    /// head-shot rows grow by 1 % a level and pay half on a loss. Rounding is to the nearest coin, halves to even.
    /// </summary>
    public static MatchRewards ComputeRewards(int level, bool win, int kills, float damage, int headShots)
    {
        float m = win ? 1f : 0.5f;
        float g = MathF.Pow(1.01f, level);
        int levelCoins = win ? 18 * (level + 1) : 0;
        int killCoins = (int)MathF.Round(g * (75 * kills) * m, MidpointRounding.ToEven);
        int damageCoins = (int)MathF.Round(damage * 0.3f * g * m, MidpointRounding.ToEven);
        int headCoins = (int)MathF.Round(g * (15 * headShots) * m, MidpointRounding.ToEven);
        return new MatchRewards(levelCoins, killCoins, damageCoins, headCoins);
    }

    /// <summary>The owned-count text of a power-up: "x" and the count, or nothing when there is none.</summary>
    public static string PowerUpCountText(int amount) => amount > 0 ? "x" + amount.ToString(CultureInfo.InvariantCulture) : "";

    // ---------------------------------------------------------------- pre-game

    public void ShowPreGame()
    {
        StopResultSequences();
        panelPregame.SetActive(true);
        panelInplay.SetActive(false);
        panelPostGame.SetActive(false);
        ShopCoinUI.instance?.ShowCoinTop(false);
        if (damageLayer != null) damageLayer.alpha = 1f;
        ShowSelectWeapon();
    }

    public void ShowSelectWeapon()
    {
        if (!OwnsAnyWeapon())
        {
            panelSelectWeapon?.SetActive(false);
            StartPlayGame();
            return;
        }
        LoadOwnedWeaponList();
        Invoke(ResetPositionList, 0.05f);
        if (panelSelectWeapon != null) panelSelectWeapon.SetActive(true);
        if (selectWeaponTweener != null)
        {
            selectWeaponTweener.ResetToBeginning();
            selectWeaponTweener.PlayForward();
        }
    }

    private static bool OwnsAnyWeapon()
    {
        if (!Storage.IsLoaded) return false;
        foreach (var w in Storage.instance.weapons)
        {
            if (PersistenData.GetWeaponLevel(w.id) >= 0) return true;
        }
        return false;
    }

    /// <summary>The "No Weapon" row, then one row per owned weapon in catalogue order.</summary>
    public void LoadOwnedWeaponList()
    {
        currentListing ??= new List<SelectWeaponPrefab>();
        ClearList();
        AddRow(null);
        foreach (var w in Storage.instance.weapons)
        {
            if (PersistenData.GetWeaponLevel(w.id) >= 0) AddRow(w);
        }
    }

    private void AddRow(WeaponData? weapon)
    {
        if (selectWeaponPrefab == null || grid == null) return;
        var row = selectWeaponPrefab.Instantiate<SelectWeaponPrefab>(Vector3.Zero, Quaternion.Identity, grid.transform);
        row.SetItem(weapon, this);
        currentListing!.Add(row);
    }

    public void ResetPositionList()
    {
        grid?.Reposition();
        scrView?.ResetPosition();
    }

    /// <summary>Stores the starting weapon (−1: none) and refreshes every row's highlight.</summary>
    public void UseWeapon(int weaponID)
    {
        PersistenData.UseWeapon(weaponID);
        if (currentListing == null) return;
        foreach (var row in currentListing)
        {
            if (row != null) row.ShowUsing();
        }
    }

    public void StartPlayGame()
    {
        game.TouchToStartGame();
        ClearList();
    }

    public void ClearList()
    {
        if (currentListing == null) return;
        foreach (var row in currentListing)
        {
            if (row != null) Destroy(row.gameObject);
        }
        currentListing.Clear();
    }

    // ---------------------------------------------------------------- in play

    public void ShowInplay()
    {
        panelPregame.SetActive(false);
        panelInplay.SetActive(true);
        panelPostGame.SetActive(false);
        ShopCoinUI.instance?.ShowCoinTop(false);
        game.ShowBlur(false);
    }

    public void ShowPlayingInfo(int level, string outfitName)
    {
        lbCLevel.text = Strings.Format("hud.level", level + 1);
        lbNLevel.text = (level + 2).ToString(CultureInfo.InvariantCulture);
        lbOutfit.text = outfitName;
    }

    public void ShowHealthUI(float current, float max) => sprHealth.fillAmount = max <= 0f ? 0f : current / max;

    public void ShowProgress(float amount, float total) => SetLevelProgress(total <= 0f ? 0f : amount / total);

    /// <summary>The level-progress fill the session writes (0 to 1).</summary>
    public void SetLevelProgress(float fill) => sprLevelProgress.fillAmount = fill;

    /// <summary>Tints stickman <paramref name="slot"/>'s HUD health bar (at 160/255 alpha) and name label.</summary>
    public void TintStickmanHud(int slot, Color color)
    {
        if (slot < sprHealthBar.Length) sprHealthBar[slot].color = color.WithAlpha(0.627451f);
        if (slot < lbName.Length) lbName[slot].color = color;
    }

    public void ShowPowerUpCount()
    {
        if (!Storage.IsLoaded) return;
        var powerUps = Storage.instance.powerUps;
        for (int i = 0; i < 3 && i < lbPowerUpCount.Length; i++)
        {
            lbPowerUpCount[i].text = i < powerUps.Count ? PowerUpCountText(powerUps[i].Amount) : "";
        }
        gridPowerUps?.Reposition();
    }

    public void ShowTime(string time, float duration)
    {
        lbTime.text = time;
        lbTimeFadeTween.duration = duration;
        lbTimeScaleTween.ResetToBeginning();
        lbTimeScaleTween.PlayForward();
        lbTimeFadeTween.ResetToBeginning();
        lbTimeFadeTween.PlayForward();
    }

    protected override void Update()
    {
        // each stickman's bar in the top strip follows its health
        if (game == null || !panelInplay.activeSelf) return;
        for (int i = 0; i < sprHealthBar.Length && i < game.players.Length; i++)
        {
            var p = game.players[i];
            var bar = sprHealthBar[i];
            if (p == null || p.characterHealth == null)
            {
                bar.fillAmount = 0f;
                continue;
            }
            var h = p.characterHealth;
            bar.fillAmount = !p.isAlive || h.maxHealth <= 0f ? 0f : h.currentHealth / h.maxHealth;
            if (i < lbName.Length) lbName[i].alpha = p.isAlive ? 1f : 0.45f;
        }
    }

    // ---------------------------------------------------------------- result screen

    public void ShowPostGame(int level, bool win)
    {
        StopResultSequences();
        resultSequence = StartCoroutine(ShowGame(level, win));
    }

    /// <summary>The result sequence: rewards at once, then either the buttons, or an interstitial announced by a countdown.</summary>
    public IEnumerator ShowGame(int level, bool win)
    {
        shownLevel = level;
        shownWin = win;
        if (damageLayer != null) damageLayer.alpha = 0f;
        var coins = ShopCoinUI.instance;
        coins?.ShowCoinTop(false);
        if (lbToast != null) lbToast.text = "";
        if (IronSourceBridge.instance.isReadyInter())
        {
            game.ShowBlur(true);
            panelPregame.SetActive(false);
            panelInplay.SetActive(false);
            panelPostGame.SetActive(true);
            x2CoinButton.SetActive(false);
            shareButton.SetActive(false);
            nextLevelButton.SetActive(false);
            RateDialog?.SetActive(false);
            if (tweenBack != null) tweenBack.transform.localPosition = ParkBack;
            Replay(tweenItems, 0);
            if (tweenItems.Length > 1) tweenItems[1].transform.localPosition = ParkRight;
            if (tweenItems.Length > 2) tweenItems[2].transform.localPosition = ParkLeft;
            ShowGameStats(game.playerController.info, level, win);

            lbWait.gameObject.SetActive(false);
            lbShowAds.gameObject.SetActive(true);
            for (int n = 3; n >= 1; n--)
            {
                lbShowAds.text = Strings.Format("hud.ads_in", n);
                yield return new WaitForSeconds(1f);
            }
            lbShowAds.gameObject.SetActive(false);
            lbWait.gameObject.SetActive(true);
            lbWait.text = Strings.Get("hud.ads_showing");
            // a show that fails carries on at once, so the buttons always come back
            if (!IronSourceBridge.instance.ShowInterAdsIron(AfterInterstitial)) AfterInterstitial();
        }
        else
        {
            coins?.ShowCoinTop(true);
            game.ShowBlur(true);
            panelPregame.SetActive(false);
            panelInplay.SetActive(false);
            panelPostGame.SetActive(true);
            lbShowAds.gameObject.SetActive(false);
            lbWait.gameObject.SetActive(false);
            ShowGameStats(game.playerController.info, level, win);
            ShowResultButtons();
            if (tweenBack != null) Restart(tweenBack);
            for (int i = 0; i < tweenItems.Length; i++) Replay(tweenItems, i);
        }
        resultSequence = null;
    }

    /// <summary>Step 6 of the sequence: the interstitial closed (or could not be shown).</summary>
    public void AfterInterstitial()
    {
        ShopCoinUI.instance?.ShowCoinTop(true);
        lbWait.gameObject.SetActive(false);
        ShowResultButtons();
        if (tweenBack != null) Restart(tweenBack);
        Replay(tweenItems, 1);
        Replay(tweenItems, 2);
    }

    private void ShowResultButtons()
    {
        x2CoinButton.SetActive(IronSourceBridge.instance.availableReward());
        // sharing and rating need a store page to point at; without one their buttons stay away
        bool storePage = VeltoBridge.instance.hasStoreLink;
        shareButton.SetActive(storePage);
        nextLevelButton.SetActive(true);
        gridBtn?.Reposition();
        RateDialog?.SetActive(storePage && PlayerPrefs.GetInt(PlayerRateKey, 0) != 1 && PlayerPrefs.GetInt(PlayerRateDeclinedKey, 0) != 1);
    }

    private static void Replay(UITweener[] items, int i)
    {
        if (i < items.Length && items[i] != null) Restart(items[i]);
    }

    private static void Restart(UITweener tw)
    {
        tw.enabled = true;
        tw.ResetToBeginning();
        tw.PlayForward();
    }

    /// <summary>Fills the four reward rows for <paramref name="info"/>'s match and credits the coins at once.</summary>
    public void ShowGameStats(CharacterInformation? info, int level, bool win)
    {
        if (win) ShowFirework();
        int kills = info != null ? info.kills : 0;
        float damage = info != null ? info.damage : 0f;
        int heads = info != null ? info.headShots : 0;
        var r = ComputeRewards(level, win, kills, damage, heads);
        var inv = CultureInfo.InvariantCulture;

        lbMissionLevel.text = Strings.Format("results.level", level + 1);
        lbMissionLevel.color = win ? Color.white : Color.white.WithAlpha(0.5f);
        lbMissionKill.text = Strings.Format(kills == 1 ? "results.kills_one" : "results.kills", kills);
        lbMissionDamage.text = Strings.Format("results.damage", (int)MathF.Round(damage, MidpointRounding.ToEven));
        lbMissionHeadshot.text = Strings.Format(heads == 1 ? "results.headshots_one" : "results.headshots", heads);
        lbLevelCoin.text = r.level.ToString(inv);
        lbKillCoin.text = r.kills.ToString(inv);
        lbDamageCoin.text = r.damage.ToString(inv);
        lbHeadShotCoin.text = r.headShots.ToString(inv);

        currentCoinEarned = r.total;
        lbTotalCoin.text = "+" + currentCoinEarned.ToString(inv);
        lbWinOrLose.text = Strings.Get(win ? "results.win" : "results.lose");
        lbWinOrLose.color = win ? UiTheme.WinText : UiTheme.LoseText;
        if (resultRibbon != null) resultRibbon.color = win ? UiTheme.WinRibbon : UiTheme.LoseRibbon;
        if (nextLevelFace != null) UiKit.Relabel(nextLevelFace, Strings.Get(win ? "results.next" : "results.retry"), win ? "icon_next" : "icon_replay");
        else if (lbNextCaption != null) lbNextCaption.text = Strings.Get(win ? "results.next" : "results.retry");
        if (levelRowIcon != null) levelRowIcon.alpha = win ? 1f : 0.45f;
        if (levelRowStrike != null)
        {
            levelRowStrike.gameObject.SetActive(!win);
            levelRowStrike.width = UIText.Measure(lbMissionLevel.text, lbMissionLevel.fontSize).X + 12f;
        }
        PersistenData.AddCoins(currentCoinEarned);

        currentMultiplier = GameRandom.Range(4, 11);
        lbCoinVideo.text = "+" + (currentCoinEarned * currentMultiplier).ToString(inv);
        lbGetMulti.text = Strings.Format("results.multiplier", currentMultiplier);
        AnalyticsManager.LogKillPerGame(kills);
    }

    /// <summary>The multiplier offer: a rewarded video adds the credited coins times the multiplier.</summary>
    public void GetMoreCoinEndgame()
    {
        IronSourceBridge.instance.ShowRewarAdsIron(() =>
        {
            PersistenData.AddCoins(currentCoinEarned * currentMultiplier);
            x2CoinButton.SetActive(false);
            gridBtn?.Reposition();
        }, null);
    }

    public void ShowFirework()
    {
        if (fireworkSequence != null) StopCoroutine(fireworkSequence);
        fireworkSequence = StartCoroutine(FireworkSequence());
    }

    private IEnumerator FireworkSequence()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        int w = Screen.width, h = Screen.height;
        foreach (var ps in particles)
        {
            if (ps == null) continue;
            // a canvas point in the upper middle of the screen, turned into the world point drawn there
            int x = GameRandom.Range(-w / 4, w / 4);
            int y = GameRandom.Range(0, h / 2);
            var cam = Camera.main;
            if (cam != null)
            {
                var world = cam.CanvasToWorld(UIRoot.CanvasToScreen(new Vector2(x, y)));
                ps.transform.position = new Vector3(0f, world.Y, world.Z);
            }
            ps.Play();
            yield return new WaitForSeconds(0.75f);
        }
        fireworkSequence = null;
    }

    public void ShareGame()
    {
        VeltoBridge.instance.Share();
        AnalyticsManager.LogShareGame();
        // on a computer, sharing is the store page's address on the clipboard, to paste wherever the player likes
        if (VeltoBridge.instance.CopyStoreLink() && lbToast != null) lbToast.text = Strings.Get("results.link");
    }

    public void RateNow()
    {
        VeltoBridge.instance.Rate();
        PlayerPrefs.SetInt(PlayerRateKey, 1);
        RateDialog?.SetActive(false);
    }

    /// <summary>The rate prompt's "later": the prompt goes and does not come back on later result screens.</summary>
    public void RateLater()
    {
        PlayerPrefs.SetInt(PlayerRateDeclinedKey, 1);
        RateDialog?.SetActive(false);
    }

    public void Replay()
    {
        if (!CheckNetwork.instance.IsConnected())
        {
            CheckNetwork.instance.ActiveInternet(true);
            return;
        }
        game.ResumeGame();
        game.StartNewGame();
    }

    /// <summary>Shows the match just played in a replay window beside this one.</summary>
    public void WatchReplay() => GameContent.Current?.WatchReplay?.Invoke();

    public void ToMenu()
    {
        game.watchToContinue.HidePanel();
        game.ResumeGame();
        game.LoadMenu(false);
    }

    private void StopResultSequences()
    {
        if (resultSequence != null) StopCoroutine(resultSequence);
        resultSequence = null;
        if (fireworkSequence != null) StopCoroutine(fireworkSequence);
        fireworkSequence = null;
        foreach (var ps in particles)
        {
            if (ps != null) ps.Stop(true, ParticleSystem.StopBehavior.StopEmittingAndClear);
        }
    }

    protected override void OnDisable() => ShopCoinUI.instance?.ShowCoinTop(true);
}
