/*
 * Assembles the gameplay scene in code. Register only hands SceneManager a callback, so Build runs
 * when the scene is loaded, with the content and the developer flag captured at registration.
 * Build sets the collision layers, makes the camera, background and arena, and creates the Game
 * component before the screens, because those take it as an argument. Once the parts exist it
 * stores them in the game's fields, and the economy wiring closes the sequence.
 */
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
using Ragline.Kit;

namespace Ragline.Session;

/// <summary>Builds the gameplay scene: camera, background, the session, its screens and the player's controls.</summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    /// <summary>
    /// Handed to the game as a whole; the order of the entries is the order the game sees.
    /// </summary>
    public static readonly Color[] PlayerColors =
    {
        new(0.16f, 0.62f, 1f),
        new(0.95f, 0.33f, 0.3f),
        new(1f, 0.72f, 0.18f),
        new(0.62f, 0.4f, 0.95f),
    };

    /// <param name="developerKeys">Whether H (defeat every opponent) and O (a random weapon) work: a debug build or --dev.</param>
    public static void Register(GameContent content, bool developerKeys = false) => SceneManager.Register(Name, scene => Build(content, developerKeys));

    /// <summary>
    /// Creates new objects on each call and looks for none from an earlier one, so it expects a
    /// scene that is still empty. The returned Game already has its fields filled in.
    /// </summary>
    public static Game Build(GameContent content, bool developerKeys = false)
    {
        // Collision rules belong to the physics engine and not to a scene object, so they are set
        // here on every build instead of being assumed from an earlier scene.
        ConfigureLayers();

        var camGo = new GameObject("Main Camera");
        // The camera stands ten units off along x. The drop points below keep x at 0 and vary in y
        // and z, the plane the match is laid out in.
        camGo.transform.position = new Vector3(-10f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = Camera.DefaultOrthographicSize;
        camGo.AddComponent<CameraShake>().decreaseFactor = 1f;

        var bgGo = new GameObject("Background");
        var background = bgGo.AddComponent<BackgroundView>();
        BuildArena();

        // the screens are built in the stored language
        Strings.Select(PersistenData.Language);
        var uiGo = new GameObject("UI Root");
        uiGo.AddComponent<UIRoot>();
        var ui = uiGo.transform;

        // The session's helpers share this one object, so they live and die with the game. It has
        // to exist before the views below, which receive the component.
        var gameGo = new GameObject("Game");
        var game = gameGo.AddComponent<Game>();
        var missions = gameGo.AddComponent<DailyMissionController>();
        var weather = gameGo.AddComponent<WeatherSelector>();
        weather.Weather = WeatherEffects.Build(new GameObject("Weather").transform);
        gameGo.AddComponent<ScreenshotTheGame>();
        var backpack = gameGo.AddComponent<BackpackUI>();
        var visual = gameGo.AddComponent<MenuVisualEffectController>();
        SceneFlow.EnsureServices();
        gameGo.AddComponent<PrefsPump>();

        var ingame = IngameView.Build(ui, game);
        var controller = BuildController(ui);
        // The in-game view shows the same power-up label the controls own, so the controls must be
        // built before this copy is made.
        ingame.lbPowerUpCount = controller.lbPowerUpCount;
        var menu = MenuView.Build(ui, game, out var levelLabel, out var playTween);
        // the banner runs along the menu's bottom edge; a match keeps the whole screen
        menu.Panel.AddComponent<ShowBanner>();
        ingame.Panel.AddComponent<HiddenBanner>();
        var cont = ContinueView.Build(ui);
        var damageGo = UiKit.Group(ui, "Damage numbers");
        var damage = damageGo.AddComponent<ShowDamage>();
        damage.gameMainCamera = cam;

        // From here on the finished parts are handed to the game. The stickman and the maps are
        // templates made from the loaded content, so a map that was left out while loading has no
        // template here either.
        game.playerPrefab = StickmanTemplate.Create(content.Sounds);
        game.mapPrefabs = MapBuilder.CreateTemplates(content.Maps);
        game.content = content;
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
        game.developerKeys = developerKeys;
        // The points are children of the game object and go away with it.
        game.weaponSpawns = DropPoints(gameGo.transform);
        game.explodingBox = HazardBuilder.DroppedCratePrefab();
        ingame.game = game;
        menu.game = game;
        EconomyView.Build(ui, game);
        ScreensView.Build(ui, game);
        // Wiring comes last, after both sets of screens have been built and the game's fields are
        // set; keep new screens above it.
        EconomyView.Wire(game);
        return game;
    }

    /// <summary>The arena's walls, the camera-shake controller and the background music.</summary>
    private static void BuildArena()
    {
        new GameObject("Arena edges").AddComponent<CreateEdge>();
        new GameObject("Camera Shake Controller").AddComponent<CameraShakeController>();
        var music = new GameObject("Music");
        var source = music.AddComponent<AudioSource>();
        // The source must not start by itself: MusicBox is given the loops on the next line and
        // does the playing.
        source.playOnAwake = false;
        music.AddComponent<MusicBox>().UseLoops(MusicLoops.Count, MusicLoops.Loop);
    }

    /// <summary>Where the timed weapon drops appear: high above the arena, spread across it.</summary>
    private static Transform[] DropPoints(Transform parent)
    {
        // One drop point per entry, all at height 6: "Weapon drop 0" is at z 8, 1 at z 0 and 2 at
        // z -8. Adding a value here adds a point, since the array is sized from it.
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

    /// <summary>Stickmen collide with each other and with the arena, and a stickman's layer never with itself (see <see cref="MatchRules.FirstStickmanLayer"/>).</summary>
    public static void ConfigureLayers()
    {
        // Clears the ignore flag for all pairs of the 32 layers first, so nothing set earlier
        // survives. This has to precede the loop below, or it would undo the stickman exceptions.
        for (int a = 0; a < 32; a++)
        {
            for (int b = 0; b < 32; b++) Physics.IgnoreLayerCollision(a, b, false);
        }
        // Both ends of the range are included. Only the pair of a layer with itself is switched
        // off, so two stickmen on different layers still hit each other.
        for (int layer = MatchRules.FirstStickmanLayer; layer <= MatchRules.LastStickmanLayer; layer++) Physics.IgnoreLayerCollision(layer, layer, true);
    }

    private static Controller BuildController(Transform ui)
    {
        var go = UiKit.Group(ui, "Controls");
        var controller = go.AddComponent<Controller>();
        ControllerView.Build(go, controller);
        return controller;
    }
}
