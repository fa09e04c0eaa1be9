using System.Collections;
using System.Numerics;
using Ragline.Templates;
using Ragline.AI;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Control;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Input;
using Ragline.Engine.Physics;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;
using Ragline.UI;

namespace Ragline.Session;

/// <summary>
/// The match session: switches between the menu and a match, builds the four stickmen and the map, runs the
/// countdown, listens to deaths, decides when a wave is cleared, the level won or lost, and offers one continue per wave.
/// </summary>
public sealed class Game : MonoBehaviour
{
    public enum GameplayMode
    {
        QUICK_PLAY = 0,
    }


    /// <summary>The live session, or null once its object is gone.</summary>
    public static Game? instance => Singleton<Game>.Instance;

    public Prefab playerPrefab = null!;
    public MapTemplate[] mapPrefabs = Array.Empty<MapTemplate>();

    /// <summary>The content this game plays; told when no map of it can be built.</summary>
    public GameContent? content;
    public QuickplayMode gameSession = null!;
    public CharacterInformation?[] players = Array.Empty<CharacterInformation?>();
    public Map? playingMap;
    public Controller playerController = null!;
    public bool AllowComputer = true;
    public Coroutine? countCoro;
    public Coroutine? endgameCoro;
    public Coroutine? nextGameCoro;
    public Coroutine? spawnWeaponCoro;
    public Coroutine? SpawnExplodingBoxCoro;

    /// <summary>The running menu intro; a new one replaces it so two never interleave their waits.</summary>
    private Coroutine? menuIntroCoro;
    public MenuUI menuUI = null!;
    public IngameUI ingameUI = null!;
    public BackpackUI backpackUI = null!;
    public List<Weapon> weaponCreated = null!;
    public List<Weapon> previousSpawn = null!;
    public Transform[] weaponSpawns = Array.Empty<Transform>();
    public Color[] playerColors = Array.Empty<Color>();
    public string[] bgSprites = Array.Empty<string>();
    public BackgroundView mapBackground = null!;
    public float reDropTime = 18f;
    public MenuVisualEffectController visualEffect = null!;
    public DailyMissionController dailyMission = null!;

    /// <summary>The calendar of this session's daily missions and daily gift (tests set the date here).</summary>
    public CalendarClock clock = new();
    public Prefab? explodingBox;
    public List<GameObject> createdBox = null!;
    public ShowDamage damageDisplay = null!;
    public WatchVideoContinue watchToContinue = null!;
    public int FreePlayingWeaponID = -1;
    public WeatherSelector weather = null!;
    public GameObject? blur;
    public GameplayMode playingMode;
    public bool isWinQuickPlay;
    public UILabel? lbLevelOutMenu;
    public TweenPosition? CoinTween;
    public TweenPosition[] MenuButtonTween = Array.Empty<TweenPosition>();
    public TweenScale? PlayButtonTween;
    public float sinceSpawnBox = 5f;
    public bool alreadyShowRespawn;
    public bool callingEndGame;
    public float sinceSpawnWeapon;
    public bool allowSpawn;

    /// <summary>Real seconds of the half-speed slow motion after a wave is cleared (paused time does not count).</summary>
    public const float SlowMotionSeconds = 1f;

    /// <summary>The time scale and physics step of the slow motion.</summary>
    public const float SlowMotionScale = 0.5f;
    public const float SlowMotionStep = 1f / 120f;

    /// <summary>
    /// Where the current wave stands. Every death, the continue offer, the next-wave sequence and the end of the
    /// match look at it, so that a wave ends exactly once, in exactly one way: a cleared wave is won (the next wave
    /// or the match win follows, and a player death after the clear changes neither), a match that is over stays over.
    /// </summary>
    public enum WavePhase
    {
        /// <summary>No match: the menu.</summary>
        Menu,

        /// <summary>Stickmen frozen on their spawn points until the countdown's "Fight!"; nobody can be hurt.</summary>
        Waiting,

        /// <summary>The fight runs.</summary>
        Fighting,

        /// <summary>The player is dead: the continue offer is pending or open.</summary>
        PlayerDown,

        /// <summary>The last opponent died with the player standing: the next-wave sequence runs.</summary>
        Cleared,

        /// <summary>The match is won or lost; the end sequence and the result screen follow.</summary>
        Over,
    }

    public WavePhase phase { get; private set; } = WavePhase.Menu;

    /// <summary>True while the pause screen holds the match.</summary>
    public bool paused { get; private set; }

    // the time scale the match's flow asks for (1, or the slow motion's); a pause sets 0 over it and gives it back
    private float matchTimeScale = 1f;

    // opponents that died while the player was down, with whether the player killed them: scored if the player comes back
    private readonly List<bool> deathsWhilePlayerDown = new();

    private static readonly string[] WavePhrases =
    {
        "wave.0", "wave.1", "wave.2", "wave.3", "wave.4", "wave.5", "wave.6", "wave.7",
    };

    public float StickmanHandDamage => gameSession.GetStickmanBaseHandDamage() * MathF.Pow(1.02f, gameSession.Level);

    public int GameSessionLevel => gameSession.Level;

    public int AlivePlayers => Fighters.Alive(players);

    protected override void Awake()
    {
        Singleton<Game>.Take(this);
        gameSession = new QuickplayMode(mapPrefabs);
        gameSession.OnLevelPointChange += ShowLevelProgress;
        players = new CharacterInformation?[MatchRules.Stickmen];
        weaponCreated = new List<Weapon>();
        previousSpawn = new List<Weapon>();
        createdBox = new List<GameObject>();
    }

    protected override void Start()
    {
        Application.targetFrameRate = Progress.GameSettings.Current.frameCap;
        PlayerPrefs.SetInt("Outfit0", 0);
        LoadMenu(true);
    }

    protected override void OnDestroy()
    {
        gameSession.OnLevelPointChange -= ShowLevelProgress;
        foreach (var p in players)
        {
            if (p != null) p.characterHealth.OnStickmanDie -= OnStickmanDie;
        }
        Singleton<Game>.Leave(this);
    }

    /// <summary>H defeats every opponent and O hands the player a random weapon; only in a debug build or with --dev.</summary>
    public bool developerKeys;

    protected override void Update()
    {
        if (developerKeys && Input.GetKeyDown(Key.H) && players[0] != null)
        {
            for (int i = 1; i < MatchRules.Stickmen; i++) players[i]?.characterHealth.TakeDamage(10000f, players[0], false);
        }
        if (developerKeys && Input.GetKeyDown(Key.O) && players[0] != null && Storage.IsLoaded && Storage.instance.weapons.Count > 0)
        {
            SpawnWeapon(GameRandom.Range(0, Storage.instance.weapons.Count), players[0], Vector3.Zero, true, 10);
        }
    }

    // ------------------------------------------------------------------ menu

    public void LoadMenu(bool start)
    {
        if (lbLevelOutMenu != null) lbLevelOutMenu.text = Strings.Format("menu.level", gameSession.Level + 1);
        ShowBlur(false);
        ShowBackground(5);
        StopSessionSequences();
        phase = WavePhase.Menu;
        ClearOlds();
        // the match's on-screen controls have no place on the menu (resuming from a pause shows them)
        playerController.HideController(true);
        menuUI.Show();
        ingameUI.Hide();
        visualEffect.ShowVisualMenu(start);
        dailyMission.Invoke(dailyMission.CheckMissions, 0.1f);
        RestartSequence(ref menuIntroCoro, ShowBtns(start));
        VeltoBridge.instance.ShowPromotion();
    }

    public IEnumerator ShowBtns(bool start)
    {
        if (CoinTween != null)
        {
            CoinTween.ResetToBeginning();
            CoinTween.PlayForward();
        }
        foreach (var tw in MenuButtonTween)
        {
            // the button's resting place, kept by its tween: an intro cut short (a sub-screen opened, the menu
            // shown again) leaves the button part-way, and starting from there would walk it down the screen
            var end = tw.to;
            tw.from = end - new Vector3(0f, 200f, 0f);
            tw.to = end;
            tw.duration = 0.5f;
            tw.ResetToBeginning();
        }
        PlayButtonTween?.ResetToBeginning();
        if (start) yield return new WaitForSecondsRealtime(1f);
        foreach (var tw in MenuButtonTween)
        {
            yield return new WaitForSecondsRealtime(0.1f);
            tw.PlayForward();
        }
        yield return new WaitForSecondsRealtime(0.1f);
        PlayButtonTween?.PlayForward();
    }

    public void ShowMenuButtons(bool start) => RestartSequence(ref menuIntroCoro, ShowBtns(start));

    // ------------------------------------------------------------------ match set-up

    public void LoadGameplay(GameplayMode mode, int levelID)
    {
        ShowBlur(true);
        playingMode = mode;
        visualEffect.Hide();
        menuUI.Hide();
        ingameUI.Show();
        StartNewGame();
        VeltoBridge.instance.HidePromotion();
    }

    public void StartNewGame()
    {
        isWinQuickPlay = false;
        callingEndGame = false;
        backpackUI.InitBackPack(OwnedWeaponIds());
        playerController.gameObject.SetActive(true);
        ClearOlds();
        WeaponSpawner.Prepare(WeaponSpawner.ReadyPerKind);
        StopSessionSequences();
        ingameUI.ShowPreGame();
        SpawnPlayers();
        gameSession.ResetSessionData();
        CreateSession();
        PlaceOnSpawnPoints();
        ingameUI.ShowPowerUpCount();
        RestartSequence(ref spawnWeaponCoro, coroSpawnWeapon(reDropTime));
        allowSpawn = false;
        watchToContinue.HidePanel();
        ingameUI.SetLevelProgress(0f);
        int outfit = PersistenData.UsingOutfit;
        string outfitName = outfit == 0 || !Storage.IsLoaded || outfit >= Storage.instance.outfits.Count ? Strings.Get("hud.player") : CatalogueText.Name(Storage.instance.outfits[outfit]);
        ingameUI.ShowPlayingInfo(gameSession.Level, outfitName);
        var player = players[0]!;
        player.characterHealth.OnHealthChange += ingameUI.ShowHealthUI;
        ingameUI.ShowHealthUI(player.characterHealth.currentHealth, player.characterHealth.maxHealth);
    }

    private List<int> OwnedWeaponIds()
    {
        var ids = new List<int>();
        if (!Storage.IsLoaded) return ids;
        for (int i = 0; i < Storage.instance.weapons.Count; i++)
        {
            if (PersistenData.GetWeaponLevel(Storage.instance.weapons[i].id) >= 0) ids.Add(Storage.instance.weapons[i].id);
        }
        return ids;
    }

    private void PlaceOnSpawnPoints()
    {
        if (playingMap == null) return;
        for (int i = 0; i < MatchRules.Stickmen; i++)
        {
            var p = players[i];
            if (p == null || i >= playingMap.spawnPosition.Length) continue;
            p.tweener.transform.position = playingMap.spawnPosition[i].position;
            // the wave waits frozen on its spawn points until the countdown ends
            p.Freeze(true);
        }
    }

    public void SpawnPlayers()
    {
        for (int i = 0; i < MatchRules.Stickmen; i++)
        {
            var go = playerPrefab.Instantiate(Vector3.Zero, Quaternion.Identity);
            var info = go.GetComponent<CharacterInformation>()!;
            players[i] = info;
            info.characterHealth.OnStickmanDie += OnStickmanDie;
            go.name = i == 0 ? "You" : "Enemy " + (i + 1);
            info.SetColor(playerColors[i]);
            ingameUI.TintStickmanHud(i, playerColors[i]);
        }
        Fighters.SetLayers(players);
        playerController.SetControl(players[0]!, this);
        Fighters.Prepare(players, AllowComputer, playerDamageShare: 0.75f);
        var outfits = Storage.IsLoaded ? Storage.instance.outfits : null;
        if (outfits != null && outfits.Count > 0)
        {
            int using_ = PersistenData.UsingOutfit;
            players[0]!.SetOutFit(outfits[using_ >= 0 && using_ < outfits.Count ? using_ : 0]);
            for (int i = 1; i < MatchRules.Stickmen; i++) players[i]!.SetOutFit(outfits[GameRandom.Range(0, outfits.Count)]);
        }
    }

    public void CreateSession()
    {
        SetPlayersHealth();
        for (int i = 1; i < MatchRules.Stickmen; i++)
        {
            var ai = players[i]?.GetComponent<AIController>();
            if (ai == null) continue;
            ai.ResetDelay();
            ai.ResetTarget();
        }
        playerController.HideController(false);
        SpawnMap();
        alreadyShowRespawn = false;
        deathsWhilePlayerDown.Clear();
        phase = WavePhase.Waiting;
    }

    /// <summary>
    /// True for the match's stickmen while the wave waits frozen for its countdown: the health gate lets nothing hurt
    /// them then (a turret's beam, a saw or a stray blast across a spawn point), since nobody can move out of the way yet.
    /// </summary>
    public bool KeepsFromHarm(CharacterInformation who) => phase == WavePhase.Waiting && Array.IndexOf(players, who) >= 0;

    public void SetPlayersHealth()
    {
        players[0]?.characterHealth.Respawn(gameSession.GetPlayerHealth());
        for (int i = 1; i < MatchRules.Stickmen; i++) players[i]?.characterHealth.Respawn(gameSession.GetLevelEnemyHealth());
    }

    public void SpawnMap()
    {
        if (playingMap != null)
        {
            DestroyImmediate(playingMap.gameObject);
            playingMap = null;
        }
        MapTemplate? template = null;
        foreach (var m in mapPrefabs)
        {
            if (m.id == gameSession.currentMapID)
            {
                template = m;
                break;
            }
        }
        if (template == null)
        {
            Log.Warning($"No map template with id {gameSession.currentMapID}; this wave has no map");
            return;
        }
        playingMap = BuildMap(template);
        if (playingMap == null) return;
        foreach (var sp in playingMap.spawnPosition)
        {
            var p = sp.position;
            if (p.Y > 2.5f) sp.position = new Vector3(p.X, 2.5f, p.Z);
        }
        ShowBackground(playingMap.backgroundID);
        weather.RandomWeather();
    }

    /// <summary>
    /// Builds <paramref name="template"/>; a map that throws while it is built is left out for the rest of the run
    /// and another one is taken. With none left the match stops: the error is logged, kept in
    /// <see cref="GameContent.MatchStoppedBy"/> for the launcher's exit code, and the game quits.
    /// </summary>
    private Map? BuildMap(MapTemplate template)
    {
        while (true)
        {
            try
            {
                return template.prefab.Instantiate<Map>(Vector3.Zero, Quaternion.Identity);
            }
            catch (Exception e)
            {
                Log.Error($"Map {template.id} \"{template.name}\" could not be built ({e.GetType().Name}: {Log.Quote(e.Message)}); it is left out");
                mapPrefabs = mapPrefabs.Where(m => m != template).ToArray();
                gameSession.levelByGroup.RemoveAll(l => l.levelID == template.id);
                if (mapPrefabs.Length == 0)
                {
                    const string reason = "no map of this content could be built; the match stops";
                    Log.Error(reason);
                    if (content != null) content.MatchStoppedBy = reason;
                    Application.Quit();
                    return null;
                }
                template = mapPrefabs[GameRandom.Range(0, mapPrefabs.Length)];
                gameSession.currentMapID = template.id;
            }
        }
    }

    private void ShowBackground(int index)
    {
        if (mapBackground != null && index >= 0 && index < bgSprites.Length) mapBackground.spriteName = bgSprites[index];
    }

    // ------------------------------------------------------------------ countdown

    public void TouchToStartGame()
    {
        ingameUI.ShowInplay();
        RestartSequence(ref countCoro, coroCount(0.75f));
    }

    public IEnumerator coroCount(float waitTime)
    {
        ingameUI.ShowTime("3", 0.5f);
        yield return new WaitForSeconds(waitTime);
        ingameUI.ShowTime("2", 0.5f);
        yield return new WaitForSeconds(waitTime);
        ingameUI.ShowTime("1", 0.5f);
        yield return new WaitForSeconds(waitTime);
        ingameUI.ShowTime(Strings.Get("hud.fight"), 0.5f);
        yield return new WaitForSeconds(0.5f);
        AfterCount();
        ingameUI.ShowTime("", 0.5f);
    }

    public void AfterCount()
    {
        // a match that ended meanwhile keeps its stickmen and controls as the end left them
        if (phase != WavePhase.Waiting) return;
        phase = WavePhase.Fighting;
        foreach (var p in players) p?.DeFreeze();
        var player = players[0];
        if (player != null)
        {
            if (FreePlayingWeaponID == -1)
            {
                int using_ = PersistenData.UsingWeapon;
                if (using_ != -1) SpawnWeapon(using_, player, Vector3.Zero, true, PersistenData.GetWeaponLevel(using_));
            }
            else
            {
                SpawnWeapon(FreePlayingWeaponID, player, Vector3.Zero, true, 10);
                FreePlayingWeaponID = -1;
            }
        }
        int weaponCount = Storage.IsLoaded ? Storage.instance.weapons.Count : 0;
        for (int i = 1; i < MatchRules.Stickmen; i++)
        {
            if (players[i] == null) continue;
            if (GameRandom.Range(0f, 100f) < gameSession.GetChanceToPickWeapon() && weaponCount > 0)
            {
                SpawnWeapon(GameRandom.Range(0, weaponCount), players[i], Vector3.Zero, true, gameSession.GetPickUpWeaponLevel());
            }
        }
        playerController.ShowController();
        allowSpawn = true;
        sinceSpawnWeapon = 0f;
        if (GameRandom.Range(0f, 100f) < 15f)
        {
            sinceSpawnBox = 5f;
            RestartSequence(ref SpawnExplodingBoxCoro, coroSpawnExplodingBox(1.5f));
        }
    }

    // ------------------------------------------------------------------ deaths and the end of a wave

    public void OnStickmanDie(CharacterInformation caller, CharacterInformation? attacker)
    {
        if (callingEndGame) return;
        var player = players[0];
        if (attacker != null && attacker != caller && attacker == player) dailyMission.AddMissionProgress(MissionType.Kill, 1f);
        if (playingMode != GameplayMode.QUICK_PLAY) return;
        if (phase is WavePhase.Over or WavePhase.Menu) return;
        if (caller == player)
        {
            // once the wave is cleared it is won: a bullet still in flight or a hazard during the slow motion
            // costs neither the match nor the continue, and the next wave's respawn brings the player back
            if (phase != WavePhase.Fighting) return;
            phase = WavePhase.PlayerDown;
            Invoke(ShowCallRespawn, 0.5f);
            return;
        }
        if (player == null || !player.isAlive)
        {
            if (phase == WavePhase.PlayerDown) deathsWhilePlayerDown.Add(attacker == player);
            return;
        }
        if (phase != WavePhase.Fighting) return;
        gameSession.EnemyDie(attacker == player);
        CheckWaveCleared();
    }

    /// <summary>With the player the only one standing the wave is cleared: the next wave, or the win when the target is reached.</summary>
    private void CheckWaveCleared()
    {
        if (AlivePlayers > 1) return;
        CancelInvoke(ShowCallRespawn);
        if (!gameSession.IsCompleted())
        {
            phase = WavePhase.Cleared;
            RestartSequence(ref nextGameCoro, coroNextWave());
        }
        else
        {
            isWinQuickPlay = true;
            EndGame();
        }
    }

    /// <summary>The continue was earned: the player stands again, everyone thaws, and the wave counts what happened meanwhile.</summary>
    private void OnReviveEarned()
    {
        if (phase != WavePhase.PlayerDown) return;
        watchToContinue.HidePanel();
        phase = WavePhase.Fighting;
        playerController.Revive();
        foreach (var p in players) p?.DeFreeze();
        // opponents that fell while the player was down (a hazard, each other) still score, and may have cleared the wave
        foreach (bool kill in deathsWhilePlayerDown) gameSession.EnemyDie(kill);
        deathsWhilePlayerDown.Clear();
        CheckWaveCleared();
    }

    private void OnReviveDeclined()
    {
        if (phase != WavePhase.PlayerDown) return;
        EndGame();
        watchToContinue.HidePanel();
    }

    public void ShowCallRespawn()
    {
        if (phase != WavePhase.PlayerDown) return;
        var player = players[0];
        if (IronSourceBridge.instance.availableReward() && !alreadyShowRespawn && player != null && player.mainRig.position.Y > -10f)
        {
            alreadyShowRespawn = true;
            playerController.StopWorldFreeze();
            foreach (var p in players) p?.Freeze(true);
            playerController.HideController(false);
            watchToContinue.ShowPanel(OnReviveEarned, OnReviveDeclined);
            return;
        }
        EndGame();
    }

    public void EndGame()
    {
        // a match ends once, out of a fight or the continue offer: a cleared wave is won, and the next-wave
        // sequence owns the frozen stickmen until its countdown hands them over
        if (phase is not (WavePhase.Fighting or WavePhase.PlayerDown)) return;
        phase = WavePhase.Over;
        CancelInvoke(ShowCallRespawn);
        StopSequence(ref countCoro);
        watchToContinue.HidePanel();
        if (backpackUI.show) backpackUI.HideBackPack();
        foreach (var p in players) p?.DeFreeze();
        if (isWinQuickPlay)
        {
            dailyMission.AddMissionProgress(MissionType.Win, 1f);
            ingameUI.ShowTime(Strings.Get("hud.completed"), 2f);
        }
        else
        {
            ingameUI.ShowTime(Strings.Get("hud.failed"), 1.5f);
        }
        players[0]?.GetComponent<CharacterStep>()?.StopRunAnimation();
        RestartSequence(ref endgameCoro, coroEndgame());
    }

    public IEnumerator coroEndgame()
    {
        callingEndGame = true;
        StopSequence(ref SpawnExplodingBoxCoro);
        StopSequence(ref spawnWeaponCoro);
        DestroyAllBullets();
        playerController.HideController(true);
        yield return new WaitForSeconds(2.5f);
        ingameUI.ShowTime("", 0.5f);
        ingameUI.ShowPostGame(gameSession.Level, isWinQuickPlay);
        if (isWinQuickPlay)
        {
            gameSession.Level += 1;
            AnalyticsManager.LogLevel(gameSession.Level);
        }
        callingEndGame = false;
    }

    public IEnumerator coroNextWave()
    {
        StopSequence(ref SpawnExplodingBoxCoro);
        foreach (var box in createdBox)
        {
            if (box != null) Destroy(box);
        }
        createdBox.Clear();
        ingameUI.ShowTime(Strings.Get(WavePhrases[GameRandom.Range(0, WavePhrases.Length)]), 0.5f);
        SetMatchTimeScale(SlowMotionScale, SlowMotionStep);
        if (players[0] != null) players[0]!.waves += 1;
        allowSpawn = false;
        // real seconds, but a pause holds the slow motion where it is
        for (float left = SlowMotionSeconds; left > 0f;)
        {
            yield return null;
            if (!paused) left -= Time.unscaledDeltaTime;
        }

        SetMatchTimeScale(1f, Time.DefaultFixedDeltaTime);
        DestroyAllBullets();
        playerController.StopWorldFreeze();
        foreach (var p in players)
        {
            if (p == null) continue;
            p.GetComponent<CharacterFighting>()?.DropWeapon();
            p.Freeze(false);
        }
        foreach (var w in weaponCreated)
        {
            if (w != null) WeaponSpawner.Remove(w);
        }
        weaponCreated.Clear();
        ingameUI.ShowTime("", 0.5f);

        gameSession.NextMap();
        CreateSession();

        if (playingMap != null)
        {
            playingMap.PrepareToTween();
            // where each stickman will stand once the map has slid in: read before the map moves away
            var targets = new Vector3[MatchRules.Stickmen];
            for (int i = 0; i < MatchRules.Stickmen && i < playingMap.spawnPosition.Length; i++) targets[i] = playingMap.spawnPosition[i].position;
            var tw = playingMap.tweener;
            tw.transform.position = new Vector3(0f, 0f, -100f);
            tw.from = tw.transform.localPosition;
            tw.to = Vector3.Zero;
            tw.duration = 0.8f;
            // the entrance runs in game time, so a pause holds the map and the stickmen where they are
            tw.ignoreTimeScale = false;
            tw.ResetToBeginning();
            tw.PlayForward();
            for (int i = 0; i < MatchRules.Stickmen; i++)
            {
                var p = players[i];
                if (p == null || i >= playingMap.spawnPosition.Length) continue;
                var ptw = p.tweener;
                ptw.from = ptw.transform.localPosition;
                // the torso lands where it would be on a fresh spawn, however the ragdoll lay relative to its root
                ptw.to = targets[i] - (p.mainRig.transform.localPosition - p.mainRigRestOffset);
                ptw.duration = 0.8f;
                ptw.ignoreTimeScale = false;
                ptw.ResetToBeginning();
                ptw.PlayForward();
            }
        }
        yield return new WaitForSeconds(0.8f);
        playingMap?.DoneTween();
        backpackUI.InitBackPack(OwnedWeaponIds());
        RestartSequence(ref countCoro, coroCount(0.75f));
    }

    // ------------------------------------------------------------------ pause, blur, helpers

    public void PauseGame()
    {
        paused = true;
        Time.timeScale = 0f;
        playerController.HideController(true);
    }

    /// <summary>Ends a pause: the time scale in force before it comes back (the slow motion's, or 1) and so do the controls.</summary>
    public void ResumeGame()
    {
        paused = false;
        Time.timeScale = matchTimeScale;
        playerController.ShowController();
    }

    /// <summary>The match's own time scale and physics step; while paused it waits under the pause and applies on resume.</summary>
    private void SetMatchTimeScale(float scale, float fixedStep)
    {
        matchTimeScale = scale;
        Time.fixedDeltaTime = fixedStep;
        Time.timeScale = paused ? 0f : scale;
    }

    public void ShowBlur(bool show) => blur?.SetActive(show);

    /// <summary>Shows the power-ups left on the match screen (the controls call it after one is used).</summary>
    public void ShowPowerUpCount() => ingameUI.ShowPowerUpCount();

    public void ShowLevelProgress(float current, float target) => ingameUI.SetLevelProgress(target <= 0f ? 0f : current / target);

    public void ClearOlds()
    {
        for (int i = 0; i < players.Length; i++)
        {
            var p = players[i];
            if (p != null)
            {
                p.characterHealth.OnStickmanDie -= OnStickmanDie;
                if (i == 0) p.characterHealth.OnHealthChange -= ingameUI.ShowHealthUI;
                DestroyImmediate(p.gameObject);
            }
            players[i] = null;
        }
        if (playingMap != null)
        {
            DestroyImmediate(playingMap.gameObject);
            playingMap = null;
        }
        foreach (var w in weaponCreated)
        {
            if (w != null) WeaponSpawner.Remove(w, immediately: true);
        }
        weaponCreated.Clear();
        foreach (var b in createdBox)
        {
            if (b != null) DestroyImmediate(b);
        }
        createdBox.Clear();
        // the stickmen fight on behind the result screen: what they fired last must not land in the next match's countdown
        foreach (var bullet in FindObjectsOfType<Bullet>()) DestroyImmediate(bullet.gameObject);
    }

    public static void SetCharacterLayer(GameObject obj, int layer) => obj.VisitHierarchy(o => o.layer = layer);

    /// <summary>Creates a weapon from the catalogue, in <paramref name="holder"/>'s hands when given.</summary>
    public Weapon? SpawnWeapon(int weaponID, CharacterInformation? holder, Vector3 position, bool forcePick, int level) =>
        WeaponSpawner.Spawn(this, weaponID, holder, position, forcePick, level);

    /// <summary>Timed weapon drops: a fresh set at every drop point when the countdown runs out, unclaimed ones removed.</summary>
    public IEnumerator coroSpawnWeapon(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnWeapon <= 0f && allowSpawn)
            {
                sinceSpawnWeapon = delayTime;
                foreach (var w in previousSpawn)
                {
                    if (w == null || w.holder != null) continue;
                    weaponCreated.Remove(w);
                    WeaponSpawner.Remove(w);
                }
                previousSpawn.Clear();
                int count = Storage.IsLoaded ? Storage.instance.weapons.Count : 0;
                foreach (var point in weaponSpawns)
                {
                    if (count == 0) break;
                    var w = SpawnWeapon(GameRandom.Range(0, count), null, point.position, false, 0);
                    if (w == null) continue;
                    if (!weaponCreated.Contains(w)) weaponCreated.Add(w);
                    previousSpawn.Add(w);
                }
            }
            sinceSpawnWeapon -= Time.fixedDeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>Exploding boxes falling from above at a fast rhythm, in the waves that drew them.</summary>
    public IEnumerator coroSpawnExplodingBox(float delayTime)
    {
        while (true)
        {
            if (sinceSpawnBox <= 0f)
            {
                sinceSpawnBox = delayTime;
                if (explodingBox != null)
                {
                    var box = explodingBox.Instantiate(new Vector3(0f, 6f, GameRandom.Range(-10, 10)), Quaternion.Identity);
                    createdBox.Add(box);
                }
            }
            sinceSpawnBox -= Time.fixedDeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
    }

    private static void DestroyAllBullets()
    {
        foreach (var b in FindObjectsOfType<Bullet>()) Destroy(b.gameObject);
    }

    private void StopSessionSequences()
    {
        StopSequence(ref countCoro);
        StopSequence(ref endgameCoro);
        StopSequence(ref nextGameCoro);
        StopSequence(ref spawnWeaponCoro);
        StopSequence(ref SpawnExplodingBoxCoro);
        CancelInvoke(ShowCallRespawn);
        SetMatchTimeScale(1f, Time.DefaultFixedDeltaTime);
    }

    private void RestartSequence(ref Coroutine? handle, IEnumerator routine)
    {
        if (handle != null) StopCoroutine(handle);
        handle = StartCoroutine(routine);
    }

    private void StopSequence(ref Coroutine? handle)
    {
        if (handle != null) StopCoroutine(handle);
        handle = null;
    }
}
