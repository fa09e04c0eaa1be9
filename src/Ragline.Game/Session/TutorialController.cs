using System.Collections;
using System.Numerics;
using Ragline.Templates;
using Ragline.AI;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;
using Ragline.UI;

namespace Ragline.Session;

/// <summary>
/// The first run's training fight, in the tutorial scene: two instruction panels (the second lights up the controls
/// one after another and keeps its "To Battle" button locked for five seconds), then the player's stickman against
/// three computer stickmen on the training map, then 500 coins and back to the loader, which opens the game. It is
/// to this scene what <see cref="Game"/> is to the gameplay scene, for one fight: no waves, no weapon drops, no
/// continue offer, no level change.
/// </summary>
/// <remarks>
/// The tutorial counts as done the moment it starts, so a player who quits half-way goes straight to the game next
/// time instead of being made to sit through it again.
/// </remarks>
public sealed class TutorialController : MonoBehaviour
{
    /// <summary>Coins the training fight pays, won or lost.</summary>
    public const int Reward = 500;

    /// <summary>Seconds the "To Battle" button stays locked, counting down on its caption.</summary>
    public const int LockSeconds = 5;

    /// <summary>Seconds between one control hint popping in and the next.</summary>
    public const float HintInterval = 0.4f;

    /// <summary>Seconds between the deciding death and the post panel, so the last fall is seen.</summary>
    public const float EndDelay = 1f;

    /// <summary>Delay before the instruction dialog slides in at the start.</summary>
    public const float DialogDelay = 0.5f;

    public const float PlayerHealth = 500f;
    public const float OpponentHealth = 200f;

    /// <summary>The player's stickman takes this share of every hit.</summary>
    public const float PlayerDamageShare = 0.75f;

    /// <summary>Weapon levels handed out by <see cref="ToBattle"/>: the player gets a well-upgraded one, the opponents plain ones.</summary>
    public const int PlayerWeaponLevel = 4, OpponentWeaponLevel = 0;

    public const string LockedSprite = "bt_free_video";
    public const string OpenSprite = "back";
    public const string ToBattleText = "To Battle";

    public GameObject panelStart = null!;
    public GameObject panelFirst = null!;
    public GameObject panelSecond = null!;
    public GameObject panelPost = null!;
    public TweenPosition dialogPanel = null!;
    public TweenScale dialogEndScore = null!;
    public Controller playerController = null!;
    public UISprite toBattleButton = null!;
    public UILabel lbToBattle = null!;
    public GameObject[] HintToShow = Array.Empty<GameObject>();
    public CharacterInformation?[] players = new CharacterInformation?[MatchRules.Stickmen];
    public Prefab playerPrefab = null!;
    public Map tutorialMap = null!;
    public Color[] playerColors = Array.Empty<Color>();
    public ShowDamage? damageDisplay;

    /// <summary>Shown on the post panel: whether the player was still standing when the fight ended.</summary>
    public UILabel? lbResult;

    /// <summary>Set once the end of the fight has been scheduled; every later death is ignored.</summary>
    public bool endScheduled { get; private set; }

    /// <summary>Set once the reward has been paid.</summary>
    public bool rewardPaid { get; private set; }

    private Coroutine? hintCoro;
    private Coroutine? buttonCoro;
    private bool leaving;

    /// <summary>Stickmen of the fight still alive.</summary>
    public int AlivePlayers => Fighters.Alive(players);

    /// <summary>The "To Battle" button takes the pointer and the keys only once its countdown is over.</summary>
    public bool toBattleOpen => toBattleButton.boxCollider && (toBattleButton.GetComponent<UIButton>()?.isEnabled ?? true);

    protected override void Start()
    {
        Application.targetFrameRate = Progress.GameSettings.Current.frameCap;
        StartTutorial();
    }

    protected override void OnDestroy()
    {
        foreach (var p in players)
        {
            if (p != null && !p.IsDestroyed) p.characterHealth.OnStickmanDie -= OnStickmanDie;
        }
    }

    public void StartTutorial()
    {
        PersistenData.TutorialCompleted = true;
        // on the disk at once: a game killed during the training must not show it again
        PlayerPrefs.SaveSoon();
        SpawnStickmans();
        playerController.HideController(true);
        panelStart.SetActive(true);
        dialogPanel.gameObject.SetActive(true);
        Invoke(ShowDialog, DialogDelay);
        panelPost.SetActive(false);
        panelFirst.SetActive(true);
        panelSecond.SetActive(false);
        foreach (var h in HintToShow) h.SetActive(false);
        Focus(panelFirst);
    }

    public void SpawnStickmans()
    {
        var outfits = Storage.IsLoaded ? Storage.instance.outfits : null;
        for (int i = 0; i < MatchRules.Stickmen; i++)
        {
            var go = playerPrefab.Instantiate(Vector3.Zero, Quaternion.Identity);
            var info = go.GetComponent<CharacterInformation>()!;
            players[i] = info;
            go.name = i == 0 ? "You" : "Trainee " + i;
            info.characterHealth.OnStickmanDie += OnStickmanDie;
            info.SetColor(playerColors[i % playerColors.Length]);
            if (outfits != null && outfits.Count > 0) info.SetOutFit(outfits[0]);
        }
        Fighters.SetLayers(players);
        playerController.SetControl(players[0]!, this);
        Fighters.Prepare(players, computerFights: true, PlayerDamageShare);
        for (int i = 0; i < MatchRules.Stickmen; i++)
        {
            var p = players[i]!;
            if (i < tutorialMap.spawnPosition.Length) p.tweener.transform.position = tutorialMap.spawnPosition[i].position;
            // everyone waits on the spawn points while the panels are read
            p.Freeze(true);
        }
        players[0]!.characterHealth.Respawn(PlayerHealth);
        for (int i = 1; i < MatchRules.Stickmen; i++) players[i]!.characterHealth.Respawn(OpponentHealth);
    }

    public static void SetCharacterLayer(GameObject obj, int layer) => Game.SetCharacterLayer(obj, layer);

    /// <summary>A catalogue weapon like the session's, recorded nowhere: the tutorial's weapons go with its scene.</summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level) =>
        WeaponSpawner.Create(weaponID, holder, position, forcePick, level);

    public void ShowDialog()
    {
        dialogPanel.ResetToBeginning();
        dialogPanel.PlayForward();
    }

    /// <summary>The first panel's continue button: the controls with their hints, and the locked "To Battle" button.</summary>
    public void ShowSecondPanel()
    {
        playerController.gameObject.SetActive(true);
        ShowDialog();
        panelFirst.SetActive(false);
        panelSecond.SetActive(true);
        foreach (var h in HintToShow) h.SetActive(true);
        Restart(ref hintCoro, ShowHint());
        Restart(ref buttonCoro, coroShowButton());
    }

    public IEnumerator ShowHint()
    {
        foreach (var h in HintToShow) h.GetComponent<TweenScale>()?.ResetToBeginning();
        foreach (var h in HintToShow)
        {
            var tw = h.GetComponent<TweenScale>();
            if (tw != null) tw.PlayForward();
            yield return new WaitForSeconds(HintInterval);
        }
        hintCoro = null;
    }

    public IEnumerator coroShowButton()
    {
        SetToBattleOpen(false);
        for (int left = LockSeconds; left >= 1; left--)
        {
            lbToBattle.text = Strings.Format("tutorial.locked", left);
            yield return new WaitForSeconds(1f);
        }
        lbToBattle.text = Strings.Get("tutorial.to_battle");
        SetToBattleOpen(true);
        buttonCoro = null;
    }

    private void SetToBattleOpen(bool open)
    {
        toBattleButton.spriteName = open ? OpenSprite : LockedSprite;
        toBattleButton.boxCollider = open;
        // the button's own switch too: it turns its collider back on whenever it is shown
        var button = toBattleButton.GetComponent<UIButton>();
        if (button != null) button.isEnabled = open;
        if (open) Focus(panelSecond);
    }

    /// <summary>The "To Battle" button: everyone thaws and takes a random weapon, and the player takes the controls.</summary>
    public void ToBattle()
    {
        if (!toBattleOpen) return;
        foreach (var h in HintToShow) h.SetActive(false);
        dialogPanel.gameObject.SetActive(false);
        panelFirst.SetActive(false);
        panelSecond.SetActive(false);
        playerController.ShowController();
        foreach (var p in players) p?.DeFreeze();
        int count = Storage.IsLoaded ? Storage.instance.weapons.Count : 0;
        if (count == 0) return;
        for (int i = 0; i < MatchRules.Stickmen; i++)
        {
            var p = players[i];
            if (p == null) continue;
            SpawnWeapon(GameRandom.Range(0, count), p, Vector3.Zero, true, i == 0 ? PlayerWeaponLevel : OpponentWeaponLevel);
        }
    }

    /// <summary>The fight ends once: when the player falls, or when at most one stickman stands.</summary>
    public void OnStickmanDie(CharacterInformation caller, CharacterInformation? attacker)
    {
        if (endScheduled) return;
        var player = players[0];
        if (player != null && player.isAlive && AlivePlayers > 1) return;
        endScheduled = true;
        Invoke(EndBattle, EndDelay);
    }

    public void EndBattle()
    {
        AnalyticsManager.LogTutorialCompleted();
        panelStart.SetActive(false);
        panelPost.SetActive(true);
        playerController.HideController(true);
        var player = players[0];
        if (lbResult != null) lbResult.text = Strings.Get(player != null && player.isAlive ? "tutorial.won" : "tutorial.lost");
        if (!rewardPaid)
        {
            rewardPaid = true;
            PersistenData.AddCoins(Reward);
            PlayerPrefs.SaveSoon();
        }
        dialogEndScore.ResetToBeginning();
        dialogEndScore.PlayForward();
        Focus(panelPost);
    }

    /// <summary>The post panel's button: back to the loader, which now opens the game.</summary>
    public void CompleteTutorial()
    {
        if (leaving) return;
        leaving = true;
        SceneManager.LoadSceneAsync(SceneFlow.Loader);
    }

    /// <summary>Puts the keyboard focus on the first button of <paramref name="panel"/>, so Enter presses it at once.</summary>
    private static void Focus(GameObject panel)
    {
        foreach (var k in panel.GetComponentsInChildren<UIKeyNavigation>())
        {
            UINavigator.Select(k.gameObject, showRing: true);
            return;
        }
    }

    private void Restart(ref Coroutine? handle, IEnumerator routine)
    {
        if (handle != null) StopCoroutine(handle);
        handle = StartCoroutine(routine);
    }
}
