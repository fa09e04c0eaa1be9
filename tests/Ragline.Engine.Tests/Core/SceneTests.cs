/*
 * Covers scene loading, both immediate and spread over frames, and building object trees from
 * templates. The constructor registers two small scene builders and records sceneLoaded, and the
 * tests load them by name and look at what was built, woken or destroyed. Probe supplies the
 * evidence: its ValueInAwake tells whether Awake ran after the builder had set Value. RuntimeTest
 * resets the runtime around each test and calls Cleanup first, which removes the handler from the
 * static event.
 */
using System.Numerics;
using Ragline.Engine.Core;
using static Ragline.Engine.Core.EngineObject;

namespace Ragline.Engine.Tests.Core;

public sealed class SceneTests : RuntimeTest
{
    private const string First = "CoreTests.First";
    private const string Second = "CoreTests.Second";

    private readonly List<Scene> loaded = new();

    public SceneTests()
    {
        SceneManager.Register(First, _ =>
        {
            var p = new GameObject("first-root").AddComponent<Probe>();
            // Set after AddComponent, so Awake can see 11 only if it is held back until the
            // builder has finished.
            p.Value = 11;
            new GameObject("first-child", p.transform);
        });
        SceneManager.Register(Second, _ =>
        {
            var p = new GameObject("second-root").AddComponent<Probe>();
            p.Value = 22;
        });
        SceneManager.sceneLoaded += OnLoaded;
    }

    private void OnLoaded(Scene s) => loaded.Add(s);

    protected override void Cleanup() => SceneManager.sceneLoaded -= OnLoaded;

    [Fact]
    public void Loading_builds_the_scene_and_wakes_its_behaviours_after_the_builder_set_them()
    {
        var scene = SceneManager.LoadScene(First);

        Assert.Same(scene, SceneManager.GetActiveScene());
        Assert.True(scene.isLoaded);
        Assert.Equal(First, scene.name);
        var root = Assert.Single(scene.GetRootGameObjects());
        Assert.Equal("first-root", root.name);
        // ValueInAwake starts at -1 and would be 0 had Awake run inside AddComponent, so 11 proves
        // the delay.
        Assert.Equal(11, root.GetComponent<Probe>()!.ValueInAwake);
        Assert.Same(scene, root.transform.GetChild(0).gameObject.scene);
        Assert.Equal(new[] { scene }, loaded);
        Assert.Contains(Logged, l => l.Level == LogLevel.Info && l.Text == $"Scene '{First}' loaded");
    }

    [Fact]
    public void Loading_another_scene_destroys_the_old_objects_but_keeps_the_persistent_ones()
    {
        var stray = new GameObject("made-before-any-scene");
        SceneManager.LoadScene(First);
        var oldRoot = GameObject.Find("first-root")!;
        var oldProbe = oldRoot.GetComponent<Probe>()!;
        var keeper = NewProbe("keeper");
        var keeperChild = new GameObject("keeper-child", keeper.transform);
        // Only the root is marked. Its children persist through their parent, including one
        // attached later.
        DontDestroyOnLoad(keeper.gameObject);
        var lateChild = new GameObject("late-child", keeper.transform); // joins after the call

        var second = SceneManager.LoadScene(Second);

        Assert.True(Gone(stray));
        Assert.True(Gone(oldRoot));
        Assert.Contains("first-root.OnDestroy", Events);
        Assert.True(Gone(oldProbe));
        Assert.False(Gone(keeper));
        Assert.False(Gone(keeperChild));
        Assert.False(Gone(lateChild));
        // The persistent tree is not among the new scene's roots, although it is still alive.
        Assert.Equal("second-root", Assert.Single(second.GetRootGameObjects()).name);

        // A second switch shows that persistence is not used up by the first one.
        SceneManager.LoadScene(First);
        Assert.False(Gone(keeper));
        Assert.False(Gone(lateChild));
    }

    [Fact]
    public void A_scene_loaded_from_inside_update_replaces_the_old_one_cleanly()
    {
        SceneManager.LoadScene(First);
        var oldProbe = GameObject.Find("first-root")!.GetComponent<Probe>()!;
        var bystander = new GameObject("bystander").AddComponent<Probe>(); // belongs to the first scene
        Frames(1);
        // The load runs in the middle of the update pass, while the loop still has the bystander
        // to visit.
        oldProbe.WhenUpdate = _ => SceneManager.LoadScene(Second);

        Frames(1);
        var fresh = GameObject.Find("second-root")!.GetComponent<Probe>()!;
        Frames(2);

        Assert.True(Gone(oldProbe));
        Assert.True(Gone(bystander));
        // The one update comes from the frame before the switch. The field can still be read after
        // destruction, because the C# object exists even though it compares equal to null.
        Assert.Equal(1, bystander.Updates); // torn down before its turn in that frame
        Assert.Equal(1, fresh.Starts);
        // Two frames have run since the switching frame, so the new probe was not updated in the
        // frame that created it.
        Assert.Equal(2, fresh.Updates);
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_each_frame_and_holds_at_ninety_percent()
    {
        SceneManager.LoadScene(First);
        var oldRoot = GameObject.Find("first-root")!;
        var op = SceneManager.LoadSceneAsync(Second);
        // Must be cleared before frames run, or the load would activate by itself once it is
        // ready.
        op.allowSceneActivation = false;
        int completions = 0;
        op.completed += _ => completions++;

        // Holds the starting value plus one per frame. With AsyncLoadFrames at 6 that is seven
        // values, rising strictly from 0 to 0.9.
        var progress = new List<float> { op.progress };
        for (int i = 0; i < SceneManager.AsyncLoadFrames; i++)
        {
            Frames(1);
            progress.Add(op.progress);
        }

        Assert.Equal(0f, progress[0]);
        for (int i = 1; i < progress.Count; i++) Assert.True(progress[i] > progress[i - 1], $"progress did not grow at frame {i}: {string.Join(", ", progress)}");
        Assert.Equal(0.9f, progress[^1], 4);

        // However long the load is held, the old scene stays active and its objects stay alive.
        Frames(30);
        Assert.Equal(0.9f, op.progress, 4);
        Assert.False(op.isDone);
        Assert.False(Gone(oldRoot));
        Assert.Equal(First, SceneManager.GetActiveScene()!.name);

        // Activation happens in the next frame, not in this assignment. That frame swaps the
        // scenes, sets progress to exactly 1 and raises completed once.
        op.allowSceneActivation = true;
        Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal(1, completions);
        Assert.True(Gone(oldRoot));
        Assert.Equal(Second, SceneManager.GetActiveScene()!.name);
        Assert.NotNull(GameObject.Find("second-root"));
    }

    [Fact]
    public void An_asynchronous_load_that_may_activate_switches_right_after_reaching_ninety_percent()
    {
        var op = SceneManager.LoadSceneAsync(First);

        int frames = FramesUntil(() => op.isDone, 1f / 60f, limit: 100);

        // With AsyncLoadFrames at 6 this is 7: six frames of loading and one that activates.
        Assert.Equal(SceneManager.AsyncLoadFrames + 1, frames);
        Assert.NotNull(GameObject.Find("first-root"));
    }

    public static TheoryData<string> Loaders => new() { "sync", "async" };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void An_unknown_scene_name_is_a_clear_argument_error(string how)
    {
        // The asynchronous form must also throw from the call itself, not report the bad name
        // later through its operation.
        var ex = Assert.Throws<ArgumentException>(() =>
        {
            if (how == "sync") SceneManager.LoadScene("CoreTests.Nowhere");
            else SceneManager.LoadSceneAsync("CoreTests.Nowhere");
        });

        Assert.Contains("'CoreTests.Nowhere'", ex.Message, StringComparison.Ordinal);
        Assert.Contains("not been registered", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_sets_its_fields_before_awake_and_places_the_root_in_world_space()
    {
        var template = new Prefab("crate", () =>
        {
            var root = new GameObject("crate");
            root.AddComponent<Probe>().Value = 5;
            var lid = new GameObject("lid", root.transform);
            lid.AddComponent<Probe>().Value = 6;
            var hidden = new GameObject("hidden", root.transform);
            // Switched off before the probe is added, so its Awake waits for activation even after
            // the build has ended.
            hidden.SetActive(false);
            hidden.AddComponent<Probe>().Value = 7;
            return root;
        });
        var holder = new GameObject("holder", new Vector3(0f, 2f, 3f));
        // The holder is moved and turned so that world and local placement differ. Taken as local,
        // (0, 1, -1) would turn into (0, 1, 1) and end up at (0, 3, 4).
        holder.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);

        var crate = template.Instantiate(new Vector3(0f, 1f, -1f), tilt, holder.transform);

        Assert.Same(holder.transform, crate.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, -1f), crate.transform.position) < 1e-5f);
        // The absolute value is needed because a quaternion and its negation are the same
        // rotation, with a dot product of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(tilt, crate.transform.rotation)) > 1f - 1e-5f);
        Assert.Equal(5, crate.GetComponent<Probe>()!.ValueInAwake);
        Assert.Equal(6, crate.transform.Find("lid")!.GetComponent<Probe>()!.ValueInAwake);
        var hiddenProbe = crate.transform.Find("hidden")!.GetComponent<Probe>()!;
        Assert.Equal(-1, hiddenProbe.ValueInAwake);
        hiddenProbe.gameObject.SetActive(true);
        Assert.Equal(7, hiddenProbe.ValueInAwake);
    }

    [Fact]
    public void Each_instance_of_a_template_is_a_fresh_tree()
    {
        // The builder runs again for each Instantiate, so instances share no objects and setting
        // a.Value leaves b at 0.
        var template = new Prefab("ball", () => new GameObject("ball").AddComponent<Probe>().gameObject);

        var a = template.Instantiate<Probe>(Vector3.Zero, Quaternion.Identity);
        var b = template.Instantiate<Probe>(Vector3.UnitY, Quaternion.Identity);
        a.Value = 1;

        Assert.NotSame(a, b);
        Assert.Equal(0, b.Value);
        Assert.Equal(Vector3.UnitY, b.transform.position);
        // The tree is built, but its root carries no ThrowingProbe. The error names the template
        // so the faulty one can be found.
        var missing = Assert.Throws<InvalidOperationException>(() => template.Instantiate<ThrowingProbe>(Vector3.Zero, Quaternion.Identity));
        Assert.Contains("'ball'", missing.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_template_builder_still_closes_the_build()
    {
        var broken = new Prefab("broken", () => throw new InvalidOperationException("no"));

        Assert.Throws<InvalidOperationException>(() => broken.Instantiate());

        Assert.False(Runtime.IsBuilding);
        var p = NewProbe("after");
        // Had the failed builder left the build open, Awake would be postponed and this would
        // still be -1. The 0 is the default Value that Awake copied.
        Assert.Equal(0, p.ValueInAwake); // woke at once, as outside any build
    }
}
