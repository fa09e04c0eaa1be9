/*
 * Drives the start-up scenes in simulated time and checks their order, their timing and the single
 * start-up ad request. The constructor builds a clean engine with in-memory saves and registers
 * the scenes; every scene load is then noted with its game time in one list that the tests read
 * back. Each test sets the tutorial flag if it needs it, loads a first scene and steps the host.
 * The rest check the loading bar's width and the loader's choice of scene.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Input;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Services;
using Ragline.Session;

namespace Ragline.Tests.Session;

/// <summary>Splash → loader → game (or the tutorial first), headless, with the real scene builders.</summary>
public sealed class SceneFlowTests : IDisposable
{
    private readonly IPrefsStore previousPrefs;
    private readonly int previousLoadFrames = SceneManager.AsyncLoadFrames;
    private readonly HeadlessHost host;
    private readonly List<(string scene, float time)> loaded = new();

    public SceneFlowTests()
    {
        Runtime.Reset();
        GameRandom.Seed(3);
        // Use returns the store it replaces, which is kept so that Dispose can put it back.
        previousPrefs = PlayerPrefs.Use(new MemoryPrefsStore());
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        host = new HeadlessHost();
        GameplayScene.Register(content);
        SceneFlow.Register();
        SceneManager.sceneLoaded += OnLoaded;
    }

    /// <summary>
    /// Undoes the process-wide settings. The listener goes first, and the earlier store returns
    /// only after the host and the scenes have ended on the test's own store.
    /// </summary>
    public void Dispose()
    {
        SceneManager.sceneLoaded -= OnLoaded;
        SceneManager.AsyncLoadFrames = previousLoadFrames;
        host.Dispose();
        Runtime.Reset();
        PlayerPrefs.Use(previousPrefs);
    }

    private void OnLoaded(Scene s) => loaded.Add((s.name, Time.time));

    private IEnumerable<string> Scenes => loaded.Select(l => l.scene);

    private bool RunUntilScene(string name, float seconds) => host.RunUntil(() => SceneManager.GetActiveScene()?.name == name, seconds);

    [Fact]
    public void A_first_run_goes_from_the_splash_after_eight_seconds_through_the_loader_to_the_tutorial_and_stays_there()
    {
        SceneManager.LoadScene(SceneFlow.Splash);
        host.RunFor(7.9f);
        Assert.Equal(new[] { "Splash" }, Scenes);

        Assert.True(RunUntilScene(SceneFlow.Tutorial, 5f));
        host.RunFor(10f);

        Assert.Equal(new[] { "Splash", "Loader", "Tutorial" }, Scenes);
        // Entry 1 is the loader. It may come up to 1.5 s after the eight seconds, which leaves
        // room for the load itself.
        Assert.InRange(loaded[1].time, 8f, 8f + 1.5f);
        Assert.True(PersistenData.TutorialCompleted);
        Assert.Equal(1, VeltoBridge.instance.startUpAdRequests);
        Assert.NotNull(GameLoaderStart.instance); // the splash's component lives on
        Assert.NotNull(EngineObject.FindObjectOfType<TutorialController>());
        Assert.Null(Game.instance);
    }

    [Fact]
    public void Once_the_tutorial_is_done_the_loader_opens_the_game_and_the_start_up_ad_is_asked_for_after_the_splash_is_gone()
    {
        PersistenData.TutorialCompleted = true;
        // Stays at -1 if the ad is never asked for, so the check below fails instead of passing by
        // chance.
        int scenesAtRequest = -1;
        SceneManager.LoadScene(SceneFlow.Splash);
        // Steps one frame at a time to catch the number of loaded scenes in the very frame the
        // request appears; the 12 s limit ends the loop if none comes.
        while (VeltoBridge.instance.startUpAdRequests == 0 && Time.time < 12f)
        {
            host.Step();
            if (VeltoBridge.instance.startUpAdRequests > 0) scenesAtRequest = loaded.Count;
        }
        Assert.Equal(2, scenesAtRequest); // the splash and the loader

        Assert.True(RunUntilScene(SceneFlow.Gameplay, 3f));
        Assert.Equal(new[] { "Splash", "Loader", "Gameplay" }, Scenes);
        Assert.Equal(1, VeltoBridge.instance.startUpAdRequests);
    }

    [Fact]
    public void A_second_splash_removes_itself_and_starts_nothing()
    {
        PersistenData.TutorialCompleted = true;
        SceneManager.LoadScene(SceneFlow.Splash);
        host.RunFor(3f);
        var first = GameLoaderStart.instance;
        Assert.NotNull(first);

        // Loads the splash scene again three seconds in, while the first splash's component is
        // still alive. The scene load is recorded, hence two "Splash" entries below, but only the
        // first component may remain.
        SceneManager.LoadScene(SceneFlow.Splash);
        host.Step(2);
        var all = EngineObject.FindObjectsOfType<GameLoaderStart>(true);
        Assert.Single(all);
        Assert.Same(first, all[0]);

        // the first one's eight seconds still count from its own start
        Assert.True(RunUntilScene(SceneFlow.Loader, 6f));
        // A timer restarted by the second splash would end near 11 s; the upper limit allows only
        // the load frames and three more at 60 a second.
        Assert.InRange(Time.time, 8f, 8f + (SceneFlow.LoadFrames + 3) / 60f);
        Assert.True(RunUntilScene(SceneFlow.Gameplay, 3f));
        Assert.Equal(1, VeltoBridge.instance.startUpAdRequests);
        Assert.Equal(new[] { "Splash", "Splash", "Loader", "Gameplay" }, Scenes);
    }

    [Fact]
    public void A_key_or_a_click_cuts_the_splash_short()
    {
        PersistenData.TutorialCompleted = true;
        SceneManager.LoadScene(SceneFlow.Splash);
        host.RunFor(1f);
        host.Script.Press(Key.Space);
        Assert.True(RunUntilScene(SceneFlow.Loader, 1.5f));
        Assert.InRange(Time.time, 1f, 2.5f);
    }

    /// <summary>
    /// The last case shows the rounding: 0.3337 × 900 = 300.33, which becomes 300.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 450f)]
    [InlineData(0.9f, 810f)]
    [InlineData(1f, 900f)]
    [InlineData(0.3337f, 300f)]
    public void The_loading_bar_is_the_progress_times_900_to_the_nearest_unit(float progress, float width) =>
        Assert.Equal(width, GameLoader.BarWidth(progress));

    [Fact]
    public void The_loader_bar_follows_the_load_frame_by_frame_and_stands_450_wide_at_half_way()
    {
        PersistenData.TutorialCompleted = true;
        SceneManager.AsyncLoadFrames = 9; // a tenth of the way each frame
        SceneManager.LoadScene(SceneFlow.Loader);
        var loader = EngineObject.FindObjectOfType<GameLoader>();
        Assert.NotNull(loader);
        var widths = new List<float>();
        // Reads the bar after each frame until the scene switches or the loader is gone; the limit
        // of 30 readings keeps a stuck load from looping forever.
        while (SceneManager.GetActiveScene()?.name != SceneFlow.Gameplay && widths.Count < 30)
        {
            host.Step();
            if (loader != null && loader.sprLoad != null) widths.Add(loader.sprLoad.width);
            else break;
        }

        // Half way is 0.5 × 900 = 450, reached on the fifth of the tenth-sized steps. The sorted
        // comparison then proves the bar never shrinks.
        Assert.Contains(450f, widths);
        Assert.Equal(widths.OrderBy(w => w), widths);
        // the last frame before the switch shows the load most of the way (the switch itself comes at 0.9)
        Assert.InRange(widths.Max(), 720f, 810f);
        Assert.Equal(SceneFlow.Gameplay, SceneManager.GetActiveScene()?.name);
    }

    [Theory]
    [InlineData(false, "Tutorial")]
    [InlineData(true, "Gameplay")]
    public void The_loader_opens_the_tutorial_until_it_has_been_completed(bool completed, string scene)
    {
        PersistenData.TutorialCompleted = completed;
        Assert.Equal(scene, GameLoader.ChooseScene());
    }
}
