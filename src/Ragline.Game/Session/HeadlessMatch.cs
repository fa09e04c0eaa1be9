using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;

namespace Ragline.Session;

/// <summary>
/// One seeded game without a window, in its own context: the gameplay scene with the given content and saved data,
/// a quick-play match started at once (as <c>--headless</c> does), stepped frame by frame by its own host. Any
/// number of them live side by side in one process; <see cref="Step"/> may interleave them on one thread or run
/// each on a thread of its own. Disposing it ends the game.
/// </summary>
public sealed class HeadlessMatch : IDisposable
{
    /// <summary>Frames in a second of game time (the host's frames last one physics step).</summary>
    public static readonly int FramesPerSecond = (int)MathF.Round(1f / Time.DefaultFixedDeltaTime);

    /// <param name="contentFolder">The folder of the catalogue and maps (each game loads its own copy).</param>
    /// <param name="seed">The seed of the game's random source.</param>
    /// <param name="prefs">The saved data the game starts from and writes to (a fresh empty store when null).</param>
    /// <param name="mapId">Play every wave on this map instead of the rotation.</param>
    public HeadlessMatch(string contentFolder, int seed, IPrefsStore? prefs = null, int? mapId = null)
    {
        Context = new EngineContext();
        using var _ = Context.Enter();
        PlayerPrefs.Use(prefs ?? new MemoryPrefsStore());
        GameRandom.Seed(seed);
        Content = GameContent.Load(contentFolder);
        Host = new HeadlessHost(context: Context);
        Host.Audio.KeepRequests = false;
        GameplayScene.Register(Content);
        SceneManager.LoadScene(GameplayScene.Name);
        new GameObject("Autostart").AddComponent<AutostartMatch>().mapId = mapId;
    }

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    public GameContent Content { get; }

    /// <summary>The poses taken at the end of every whole second stepped so far.</summary>
    public PoseRecord Poses { get; } = new();

    /// <summary>Runs <paramref name="frames"/> frames, taking the poses at the end of each whole second.</summary>
    public void Step(int frames = 1)
    {
        using var _ = Context.Enter();
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            if (Host.FrameCount % FramesPerSecond == 0) Poses.Take();
        }
    }

    /// <summary>Runs <paramref name="seconds"/> whole seconds of game frames.</summary>
    public void RunSeconds(int seconds) => Step(seconds * FramesPerSecond);

    /// <summary>Runs <paramref name="action"/> with this game current (to read or set something between frames).</summary>
    public T Read<T>(Func<T> action)
    {
        using var _ = Context.Enter();
        return action();
    }

    public void Dispose() => Host.Dispose();
}
