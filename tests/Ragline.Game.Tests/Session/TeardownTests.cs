/*
 * Checks that Runtime.Reset leaves nothing of an old match alive in the process. One test plays
 * and resets three matches, then counts event handlers and random draws in a fourth. The other
 * does the same before a seeded headless run and compares its summary with that of a separate
 * process. Both use PlayASecond to build a real match, and both touch static state, which Dispose
 * resets.
 */
using Ragline.Arena;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Session;
using Ragline.Tests.Robustness;
using Ragline.UI;

namespace Ragline.Tests.Session;

/// <summary>
/// Resets between matches (as tests and the hosts do them) end every screen, player and music box through its
/// lifecycle, so nothing of an old match keeps listening to saved-data events or drawing from the seeded random source.
/// </summary>
[Collection(Ragline.Tests.Shared.ProcessWide.Name)]
public sealed class TeardownTests : IDisposable
{
    private readonly IPrefsStore previousPrefs = PlayerPrefs.Store;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-teardown-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The engine is reset while the test's store is still in use, and the log file is closed
    /// before its folder is deleted. A folder that was never made raises an IOException too, which
    /// is ignored.
    /// </summary>
    public void Dispose()
    {
        Runtime.Reset();
        PlayerPrefs.Use(previousPrefs);
        Log.CloseFile();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The gameplay scene with a match one second in, the way the fixtures and the launcher build it.</summary>
    private static (ShopCoinUI coins, MusicBox music) PlayASecond(HeadlessHost host, int seed)
    {
        // Seeded before the scene is built, so that every draw made while building and playing it
        // follows from the seed.
        GameRandom.Seed(seed);
        PlayerPrefs.Use(new MemoryPrefsStore());
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        GameplayScene.Register(content);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        Game.instance!.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
        host.RunFor(1f);
        return (EngineObject.FindObjectOfType<ShopCoinUI>(true)!, EngineObject.FindObjectOfType<MusicBox>(true)!);
    }

    [Fact]
    public void After_three_resets_each_event_has_one_handler_and_no_dead_listener_is_called()
    {
        var dead = new List<(ShopCoinUI coins, MusicBox music)>();
        for (int round = 0; round < 3; round++)
        {
            Runtime.Reset();
            using var host = new HeadlessHost();
            dead.Add(PlayASecond(host, 10 + round));
            // Reset runs while the host still exists; the host itself is disposed as the round
            // ends.
            Runtime.Reset();
        }
        using var live = new HeadlessHost();
        var (coins, music) = PlayASecond(live, 20);
        foreach (var d in dead)
        {
            Assert.True(d.coins.IsDestroyed && d.music.IsDestroyed);
            // Zeroed so that any later value can only come from a coin event reaching a destroyed
            // listener.
            d.coins.currentAdd = 0;
        }

        // One handler left behind by each of the three rounds would turn a 1 into a 4.
        Assert.Equal((1, 0, 1, 1), PersistenData.HandlerCounts());

        PersistenData.Coin += 300;
        Assert.NotEqual(0, coins.currentAdd);
        Assert.All(dead, d => Assert.Equal(0, d.coins.currentAdd));

        // switching the music on draws one clip from the seeded source: the live box's draw, and nobody else's
        const int seed = 4242;
        PersistenData.Music = false;
        GameRandom.Seed(seed);
        PersistenData.Music = true;
        // A second Random with the same seed repeats the expected draws: first the clip, then this
        // number. If a dead box had drawn as well, this would be a later number of the sequence
        // and would not match.
        int next = GameRandom.Range(0, 1_000_000);
        var expected = new Random(seed);
        Assert.Equal(expected.Next(0, music.ClipCount), music.currentIndex);
        Assert.Equal(expected.Next(0, 1_000_000), next);
    }

    [Fact]
    public void A_seeded_match_after_resets_ends_where_a_fresh_process_ends()
    {
        string[] Args(string data) => new[] { "--headless", "--seconds", "30", "--seed", "5", "--data-dir", data };
        var fresh = GameProcess.Run(Args(Path.Combine(dir, "fresh")));
        Assert.Equal(0, fresh.ExitCode);
        Assert.Contains("pose ", fresh.Summary());

        for (int round = 0; round < 3; round++)
        {
            Runtime.Reset();
            using var host = new HeadlessHost();
            PlayASecond(host, 30 + round);
            // Switching the music off and on makes the box draw a clip, so each round also uses up
            // random numbers that the later run must not notice.
            PersistenData.Music = false;
            PersistenData.Music = true;
        }
        Runtime.Reset();
        var output = new StringWriter();
        var previousOut = Console.Out;
        bool echo = Log.ConsoleEnabled;
        // The launcher runs inside this process, so its output is caught here; the finally block
        // gives the console back even if the run throws.
        Console.SetOut(output);
        int code;
        try
        {
            code = Launcher.Main(Args(Path.Combine(dir, "here")));
        }
        finally
        {
            Console.SetOut(previousOut);
            Log.ConsoleEnabled = echo;
        }

        Assert.Equal(0, code);
        // The caught text is wrapped in a Result so that both runs are reduced by the same Summary
        // code.
        Assert.Equal(fresh.Summary(), new GameProcess.Result(0, output.ToString(), "").Summary());
    }
}
