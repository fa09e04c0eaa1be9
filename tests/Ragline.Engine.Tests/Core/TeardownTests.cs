/*
 * Checks that each way of ending objects leaves no callback, coroutine or timed call running.
 * Tests build probes, whose lifecycle calls are written to a shared Events list, end them through
 * a destroy, scene change, reset or host disposal, and compare the list with the expected order.
 * Because that list also records creation, tests that compare exact sequences clear it just before
 * the teardown. The constructor registers both scenes first, since the tests load them by name.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using static Ragline.Engine.Core.EngineObject;

namespace Ragline.Engine.Tests.Core;

/// <summary>
/// Every way objects end — a destroy, a scene change, a reset, a host closing — runs the same lifecycle end:
/// OnDisable then OnDestroy, once, in one order, and nothing of a destroyed behaviour runs afterwards.
/// </summary>
public sealed class TeardownTests : RuntimeTest
{
    private const string Arena = "Teardown arena", Empty = "Teardown empty";

    /// <summary>
    /// Both scenes have empty builders, so loading one adds nothing and its visible effect is to
    /// end the objects of the scene before it.
    /// </summary>
    public TeardownTests()
    {
        SceneManager.Register(Arena, _ => { });
        SceneManager.Register(Empty, _ => { });
    }

    public static TheoryData<string> Paths => new() { "destroy", "scene change", "reset", "host dispose", "destroy all" };

    /// <summary>
    /// Runs one teardown and returns once its callbacks should be in Events. Destroy gets one extra
    /// frame so that work left for later in the frame is done before the caller copies the list.
    /// "destroy all" has no case of its own and takes the default branch, as a misspelt path would.
    /// </summary>
    private static void TearDownBy(string path, GameObject root, HeadlessHost host)
    {
        switch (path)
        {
            case "destroy":
                Destroy(root);
                Frames(1);
                break;
            case "scene change":
                SceneManager.LoadScene(Empty);
                break;
            case "reset":
                Runtime.Reset();
                break;
            case "host dispose":
                host.Dispose();
                break;
            default:
                Runtime.DestroyAll();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_teardown_ends_the_lifecycle_once_and_nothing_of_the_dead_runs_again(string path)
    {
        // The "host dispose" path disposes this host and the using statement does so again at the
        // end, so Dispose has to accept a second call.
        using var host = new HeadlessHost();
        SceneManager.LoadScene(Arena);
        var root = NewProbe("root");
        var child = NewProbe("child", root.transform);
        var ticks = new List<int>();
        int invoked = 0;
        foreach (var p in new[] { root, child })
        {
            p.StartCoroutine(Probe.CountFrames(ticks));
            // Thirty frames of 1/60 s make 0.5 s, enough for several 0.1 s repeats, while the
            // single call set for 2 s is still waiting when the teardown comes.
            p.InvokeRepeating(() => invoked++, 0.1f, 0.1f);
            p.Invoke(() => invoked += 100, 2f);
        }
        host.Step(30);
        int ticksBefore = ticks.Count, invokedBefore = invoked;
        Events.Clear();

        TearDownBy(path, root.gameObject, host);
        // A copy is needed because Events goes on recording. The 240 frames below cover 4 s, well
        // past the 2 s call, so anything that survived would lengthen Events, add to ticks or
        // raise invoked.
        var after = Events.ToList();
        Frames(240);

        // The child ends completely before its parent starts: both of its callbacks come before
        // root.OnDisable.
        Assert.Equal(new[] { "child.OnDisable", "child.OnDestroy", "root.OnDisable", "root.OnDestroy" }, after.Where(e => e.Contains(".OnD", StringComparison.Ordinal)));
        Assert.Equal(after, Events);
        Assert.Equal(ticksBefore, ticks.Count);
        Assert.Equal(invokedBefore, invoked);
        Assert.True(Gone(root) && Gone(child));
        Assert.Equal(0, Runtime.Coroutines.Count);
    }

    [Fact]
    public void The_scene_goes_newest_root_first_and_the_long_lived_objects_last()
    {
        SceneManager.LoadScene(Arena);
        var kept = NewProbe("kept");
        DontDestroyOnLoad(kept.gameObject);
        NewProbe("older");
        var newer = NewProbe("newer");
        NewProbe("newer child", newer.transform);
        Events.Clear();

        // A scene change spares the object marked with DontDestroyOnLoad, although it is older
        // than the others; the reset further down ends that one too, after the scene's own
        // objects.
        SceneManager.LoadScene(Empty);
        Assert.Equal(new[] { "newer child.OnDestroy", "newer.OnDestroy", "older.OnDestroy" }, Destroys());
        Assert.False(Gone(kept));

        Events.Clear();
        NewProbe("next scene");
        Runtime.Reset();
        Assert.Equal(new[] { "next scene.OnDestroy", "kept.OnDestroy" }, Destroys());
    }

    [Theory]
    [InlineData("scene change")]
    [InlineData("reset")]
    public void What_a_teardown_callback_creates_does_not_outlive_it(string path)
    {
        SceneManager.LoadScene(Arena);
        Probe? late = null;
        // The new probe is born while its maker is being destroyed, so the teardown has to look
        // again for objects after its first pass. A null late would mean that the callback never
        // ran.
        NewProbe("spawner").WhenDestroy = _ => late = NewProbe("late");

        if (path == "reset") Runtime.Reset(); else SceneManager.LoadScene(Empty);

        Assert.NotNull(late);
        Assert.True(Gone(late));
        Assert.Contains("late.OnDestroy", Events);
        Assert.Equal(0, Runtime.ObjectCount);
    }

    [Fact]
    public void A_teardown_that_keeps_making_objects_stops_after_a_few_rounds_and_the_reset_still_ends_clean()
    {
        // Each destroyed spawner makes the next one: ending "spawner 0" creates "spawner 1", and
        // so on without end. Only a limit inside the reset can stop the chain.
        static void Spawn(int generation) => NewProbe("spawner " + generation).WhenDestroy = _ => Spawn(generation + 1);
        Spawn(0);

        Runtime.Reset();

        Assert.Equal(0, Runtime.ObjectCount);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Text.Contains("kept making more", StringComparison.Ordinal));
        // At least two destroys show that objects made during teardown get their own OnDestroy;
        // the upper bound of 20 shows that the rounds are cut off.
        Assert.InRange(Destroys().Count, 2, 20);
    }

    [Fact]
    public void A_failing_teardown_callback_still_lets_the_reset_finish_then_reports()
    {
        Runtime.RethrowExceptions = true;
        NewProbe("survivor");
        // Roots end newest first, so the faulty probe throws before the survivor's turn. The
        // survivor's OnDestroy therefore shows that the reset carried on and threw the exception
        // only afterwards.
        NewProbe("faulty").WhenDestroy = _ => throw new InvalidOperationException("boom in OnDestroy");

        var e = Assert.Throws<InvalidOperationException>(Runtime.Reset);

        Assert.Equal("boom in OnDestroy", e.Message);
        Assert.Contains("survivor.OnDestroy", Events);
        Assert.Equal(0, Runtime.ObjectCount);
        Assert.Equal(0f, Time.time);
    }

    private List<string> Destroys() => Events.Where(e => e.EndsWith(".OnDestroy", StringComparison.Ordinal)).ToList();
}
