using System.Numerics;
using Ragline.Arena;
using Ragline.Control;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;
using Ragline.Services;
using Ragline.Templates;
using Ragline.UI;

namespace Ragline.Session;

/// <summary>Builds the gameplay scene: camera, background, the session, its screens and the player's controls.</summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    public static readonly Color[] PlayerColors =
    {
        new(0.16f, 0.62f, 1f),
        new(0.95f, 0.33f, 0.3f),
        new(1f, 0.72f, 0.18f),
        new(0.62f, 0.4f, 0.95f),
    };

    public static void Register(GameContent content) => SceneManager.Register(Name, scene => Build(content));

    public static Game Build(GameContent content)
    {
        ConfigureLayers();

        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(-10f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = Camera.DefaultOrthographicSize;
        camGo.AddComponent<CameraShake>().decreaseFactor = 1f;

        var bgGo = new GameObject("Background");
        var background = bgGo.AddComponent<BackgroundView>();
        BuildArena();

        var uiGo = new GameObject("UI Root");
        uiGo.AddComponent<UIRoot>();
        var ui = uiGo.transform;

        var gameGo = new GameObject("Game");
        var game = gameGo.AddComponent<Game>();
        var missions = gameGo.AddComponent<DailyMissionController>();
        var weather = gameGo.AddComponent<WeatherSelector>();
        weather.Weather = WeatherEffects.Build(new GameObject("Weather").transform);
        gameGo.AddComponent<ScreenshotTheGame>();
        var backpack = gameGo.AddComponent<BackpackUI>();
        var visual = gameGo.AddComponent<MenuVisualEffectController>();
        gameGo.AddComponent<IronSourceBridge>();
        gameGo.AddComponent<PrefsPump>();

        var ingame = BuildIngame(ui, game);
        var controller = BuildController(ui);
        ingame.lbPowerUpCount = controller.lbPowerUpCount;
        var menu = BuildMenu(ui, game, out var levelLabel, out var playTween);
        var cont = BuildContinue(ui);
        var damageGo = UiKit.Group(ui, "Damage numbers");
        var damage = damageGo.AddComponent<ShowDamage>();
        damage.gameMainCamera = cam;

        game.playerPrefab = StickmanTemplate.Create(content.Sounds);
        game.mapPrefabs = MapBuilder.CreateTemplates(content.Maps);
        game.playerController = controller;
        game.menuUI = menu;
        game.ingameUI = ingame;
        game.backpackUI = backpack;
        game.playerColors = PlayerColors;
        game.bgSprites = new[] { "bg0", "bg1", "bg2", "bg3", "bg4", "bg5" };
        game.mapBackground = background;
        game.visualEffect = visual;
        game.dailyMission = missions;
        game.damageDisplay = damage;
        game.watchToContinue = cont;
        game.weather = weather;
        game.lbLevelOutMenu = levelLabel;
        game.PlayButtonTween = playTween;
        game.AllowComputer = true;
        game.weaponSpawns = DropPoints(gameGo.transform);
        game.explodingBox = HazardBuilder.DroppedCratePrefab();
        ingame.game = game;
        menu.game = game;
        return game;
    }

    /// <summary>The arena's walls, the camera-shake controller and the background music.</summary>
    private static void BuildArena()
    {
        new GameObject("Arena edges").AddComponent<CreateEdge>();
        new GameObject("Camera Shake Controller").AddComponent<CameraShakeController>();
        var music = new GameObject("Music");
        var source = music.AddComponent<AudioSource>();
        source.playOnAwake = false;
        music.AddComponent<MusicBox>().clips = MusicLoops.All;
    }

    /// <summary>Where the timed weapon drops appear: high above the arena, spread across it.</summary>
    private static Transform[] DropPoints(Transform parent)
    {
        float[] zs = { 8f, 0f, -8f };
        var points = new Transform[zs.Length];
        for (int i = 0; i < zs.Length; i++)
        {
            var go = new GameObject("Weapon drop " + i, parent);
            go.transform.position = new Vector3(0f, 6f, zs[i]);
            points[i] = go.transform;
        }
        return points;
    }

    /// <summary>
    /// Stickmen collide with each other and with the arena; a stickman's layer never touches itself, so its held
    /// weapon, its own projectiles and a weapon it just dropped pass through it.
    /// </summary>
    public static void ConfigureLayers()
    {
        for (int a = 0; a < 32; a++)
        {
            for (int b = 0; b < 32; b++) Physics.IgnoreLayerCollision(a, b, false);
        }
        for (int layer = 9; layer <= 12; layer++) Physics.IgnoreLayerCollision(layer, layer, true);
    }

    private static MenuUI BuildMenu(Transform ui, Game game, out UILabel levelLabel, out TweenScale playTween)
    {
        var panel = UiKit.Group(ui, "Menu");
        var menu = panel.AddComponent<MenuUI>();
        menu.Panel = panel;
        UiKit.Sprite(panel.transform, "Menu shade", "square", Vector2.Zero, new Vector2(1280, 720), new Color(0f, 0f, 0f, 0.35f), -5);
        UiKit.Label(panel.transform, "Title", "RAGLINE", new Vector2(0, 190), 110, new Color(1f, 0.85f, 0.3f), 900);
        UiKit.Label(panel.transform, "Tagline", "ragdoll arena brawler", new Vector2(0, 110), 30, new Color(0.85f, 0.9f, 1f), 900);
        levelLabel = UiKit.Label(panel.transform, "Level", "Level 1", new Vector2(0, 40), 40, Color.white, 600);
        var play = UiKit.Button(panel.transform, "Play", "PLAY", new Vector2(0, -90), new Vector2(300, 110), new Color(0.2f, 0.75f, 0.35f), menu.PlayGame);
        playTween = play.gameObject.AddComponent<TweenScale>();
        playTween.from = new Vector3(0.6f, 0.6f, 1f);
        playTween.to = Vector3.One;
        playTween.duration = 0.3f;
        playTween.ignoreTimeScale = true;
        playTween.enabled = false;
        UiKit.Label(panel.transform, "Hint", "A/D walk   W jump   J attack   Q throw   1-3 power-ups   F11 fullscreen", new Vector2(0, -300), 22, new Color(0.8f, 0.8f, 0.85f), 1200);
        return menu;
    }

    private static IngameUI BuildIngame(Transform ui, Game game)
    {
        var panel = UiKit.Group(ui, "Ingame");
        var screen = panel.AddComponent<IngameUI>();
        screen.Panel = panel;

        screen.panelPregame = UiKit.Group(panel.transform, "Pregame");
        UiKit.Button(screen.panelPregame.transform, "Start", "START", new Vector2(0, -200), new Vector2(260, 90), new Color(0.2f, 0.75f, 0.35f), screen.StartPlayGame);

        var hud = UiKit.Group(panel.transform, "Inplay");
        screen.panelInplay = hud;
        var h = hud.transform;
        screen.lbCLevel = UiKit.Label(h, "Level", "Level 1", new Vector2(-560, 320), 30, Color.white, 240);
        screen.lbCLevel.alignment = UILabelAlignment.Left;
        screen.lbNLevel = UiKit.Label(h, "Next level", "2", new Vector2(-110, 320), 26, new Color(1f, 0.85f, 0.3f), 60);
        screen.lbOutfit = UiKit.Label(h, "Outfit", "Player", new Vector2(-560, 250), 24, new Color(0.85f, 0.9f, 1f), 240);
        screen.lbOutfit.alignment = UILabelAlignment.Left;
        screen.sprLevelProgress = UiKit.FilledBar(h, "Level progress", new Vector2(-260, 320), new Vector2(240, 22), new Color(1f, 0.8f, 0.2f));
        screen.sprLevelProgress.fillAmount = 0f;
        screen.sprHealth = UiKit.FilledBar(h, "Health", new Vector2(-440, 285), new Vector2(300, 26), new Color(0.2f, 0.85f, 0.25f));

        screen.lbTime = UiKit.Label(h, "Announcement", "", new Vector2(0, 120), 96, new Color(1f, 0.95f, 0.8f), 1100, 40);
        screen.lbTimeScaleTween = screen.lbTime.gameObject.AddComponent<TweenScale>();
        screen.lbTimeScaleTween.from = new Vector3(1.6f, 1.6f, 1f);
        screen.lbTimeScaleTween.to = Vector3.One;
        screen.lbTimeScaleTween.duration = 0.25f;
        screen.lbTimeScaleTween.ignoreTimeScale = false;
        screen.lbTimeScaleTween.enabled = false;
        screen.lbTimeFadeTween = screen.lbTime.gameObject.AddComponent<TweenAlpha>();
        screen.lbTimeFadeTween.from = 1f;
        screen.lbTimeFadeTween.to = 0f;
        screen.lbTimeFadeTween.method = UITweenMethod.EaseIn;
        screen.lbTimeFadeTween.ignoreTimeScale = false;
        screen.lbTimeFadeTween.enabled = false;

        var bars = new UISprite[4];
        var names = new UILabel[4];
        for (int i = 0; i < 4; i++)
        {
            float x = -10 + i * 180;
            names[i] = UiKit.Label(h, "Name " + i, i == 0 ? "You" : "Enemy " + (i + 1), new Vector2(x, 335), 22, Color.white, 170);
            bars[i] = UiKit.Sprite(h, "Bar " + i, "bar_fill", new Vector2(x, 310), new Vector2(160, 12), Color.white);
        }
        screen.sprHealthBar = bars;
        screen.lbName = names;

        var post = UiKit.Group(panel.transform, "Postgame");
        screen.panelPostGame = post;
        UiKit.Sprite(post.transform, "Result panel", "panel", Vector2.Zero, new Vector2(620, 420), new Color(1f, 0.85f, 0.3f), 0);
        screen.lbWinOrLose = UiKit.Label(post.transform, "Result", "You Win", new Vector2(0, 130), 72, new Color(1f, 0.9f, 0.4f), 600, 5);
        screen.lbTotalCoin = UiKit.Label(post.transform, "Total coins", "", new Vector2(0, 40), 34, Color.white, 600, 5);
        UiKit.Button(post.transform, "Replay", "REPLAY", new Vector2(-130, -120), new Vector2(220, 80), new Color(0.2f, 0.75f, 0.35f), screen.Replay, depth: 10);
        UiKit.Button(post.transform, "Menu", "MENU", new Vector2(130, -120), new Vector2(220, 80), new Color(0.3f, 0.45f, 0.8f), screen.ToMenu, depth: 10);

        screen.panelPregame.SetActive(false);
        post.SetActive(false);
        return screen;
    }

    private static Controller BuildController(Transform ui)
    {
        var go = UiKit.Group(ui, "Controls");
        var controller = go.AddComponent<Controller>();
        ControllerView.Build(go, controller);
        return controller;
    }

    private static WatchVideoContinue BuildContinue(Transform ui)
    {
        var holder = UiKit.Group(ui, "Continue");
        var cont = holder.AddComponent<WatchVideoContinue>();
        var panel = UiKit.Group(holder.transform, "Continue panel");
        UiKit.Sprite(panel.transform, "Continue back", "panel", Vector2.Zero, new Vector2(560, 320), new Color(0.9f, 0.4f, 0.35f), 30);
        UiKit.Label(panel.transform, "Continue title", "Continue?", new Vector2(0, 90), 60, Color.white, 500, 31);
        UiKit.Button(panel.transform, "No thanks", "NO THANKS", new Vector2(0, -80), new Vector2(260, 70), new Color(0.45f, 0.45f, 0.5f), cont.NoThanks, depth: 32);
        cont.panel = panel;
        panel.SetActive(false);
        return cont;
    }
}
