using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Services;
using Ragline.UI;
using Ragline.Kit;

namespace Ragline.Session;

/// <summary>
/// The scenes before the game: the splash (which keeps the scene flow and the service bridges alive for the whole
/// run), the loader and the first run's tutorial. Splash → Loader → Gameplay, or on a first run
/// Splash → Loader → Tutorial → Loader → Gameplay.
/// </summary>
public static class SceneFlow
{
    public const string Splash = "Splash";
    public const string Loader = "Loader";
    public const string Gameplay = GameplayScene.Name;
    public const string Tutorial = "Tutorial";

    /// <summary>Frames a background scene load takes, so the loader's bar is seen filling (about two thirds of a second).</summary>
    public const int LoadFrames = 40;

    public static readonly string[] Tips =
    {
        "Tip: jump again in the air, or off a wall, to reach the high platforms",
        "Tip: a hit on the head hurts almost twice as much",
        "Tip: throw an empty weapon at someone, it still hurts",
        "Tip: the freeze power-up stops every opponent for a few seconds",
        "Tip: open the backpack (E) to take one of your own weapons, once per wave",
        "Tip: stay away from the bottom edge of the arena",
    };

    public static void Register()
    {
        SceneManager.AsyncLoadFrames = LoadFrames;
        SceneManager.Register(Splash, _ => BuildSplash());
        SceneManager.Register(Loader, _ => BuildLoader());
        SceneManager.Register(Tutorial, _ => BuildTutorial());
    }

    /// <summary>The bridges to the outside services: one of each for the whole run, made by the first scene.</summary>
    public static void EnsureServices()
    {
        _ = VeltoBridge.instance;
        _ = IronSourceBridge.instance;
        _ = CheckNetwork.instance;
    }

    public static GameLoaderStart BuildSplash()
    {
        EnsureServices();
        MakeCamera();
        var ui = new GameObject("UI Root");
        ui.AddComponent<UIRoot>();
        SceneFlowView.BuildSplash(ui.transform, Tips[GameRandom.Range(0, Tips.Length)]);
        var go = new GameObject("GameLoaderStart");
        var start = go.AddComponent<GameLoaderStart>();
        start.tipPool = Tips;
        return start;
    }

    public static GameLoader BuildLoader()
    {
        EnsureServices();
        MakeCamera();
        var ui = new GameObject("UI Root");
        ui.AddComponent<UIRoot>();
        var bar = SceneFlowView.BuildLoader(ui.transform, Tips[GameRandom.Range(0, Tips.Length)]);
        var go = new GameObject("GameLoader");
        var loader = go.AddComponent<GameLoader>();
        loader.sprLoad = bar;
        return loader;
    }

    /// <summary>The training fight, from the content the game loaded at start.</summary>
    private static void BuildTutorial()
    {
        var content = GameContent.Current ?? throw new InvalidOperationException("the tutorial scene needs the game's content loaded first");
        TutorialScene.Build(content);
    }

    private static void MakeCamera()
    {
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(-10f, 0f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = UiTheme.Ink;
    }
}
