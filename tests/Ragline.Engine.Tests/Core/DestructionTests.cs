/*
 * Pins down how objects and components are torn down: when a requested destruction is carried out,
 * in which order the callbacks come, and what stops with the owner. Destroy only marks its target,
 * and the runtime removes it later, at the end of the frame or before the next physics step, while
 * DestroyImmediate acts at once. The tests therefore request a destruction, run frames, and then
 * read the Events log, the probes' counters and Gone.
 */
using Ragline.Engine.Core;
using static Ragline.Engine.Core.EngineObject;

namespace Ragline.Engine.Tests.Core;

public sealed class DestructionTests : RuntimeTest
{
    [Fact]
    public void A_destroyed_object_compares_equal_to_null_but_is_still_there_until_the_frame_ends()
    {
        var p = NewProbe("a");
        var go = p.gameObject;

        Destroy(go);
        Assert.False(Gone(go));
        Assert.True(go.IsPendingDestroy);
        Frames(1);

        Assert.True(go == null);
        Assert.True(p == null);
        // Destroyed objects also convert to false, so the short form of the null check agrees with
        // ==.
        Assert.False(go!);
        Assert.True(go!.Equals(null));
        Assert.False(go is null); // the reference itself survives
        Assert.Null(GameObject.Find("a"));
        Assert.Equal(0, Runtime.ObjectCount);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_alive()
    {
        var p = NewProbe("a");
        var go = p.gameObject;
        Frames(1);

        Destroy(p);
        Frames(1);

        Assert.True(Gone(p));
        Assert.False(Gone(go));
        Assert.Null(go.GetComponent<Probe>());
        Assert.Equal(1, p.Updates); // not updated in the frame it was destroyed in
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Events.TakeLast(2));
    }

    [Fact]
    public void The_transform_cannot_be_destroyed_on_its_own()
    {
        var go = new GameObject("a");

        Assert.Throws<InvalidOperationException>(() => Destroy(go.transform));
        Assert.Throws<InvalidOperationException>(() => DestroyImmediate(go.transform));
        // The refusal must come before any teardown, so the transform is still alive and attached
        // afterwards.
        Assert.False(Gone(go.transform));
        Assert.Same(go.transform, go.GetComponent<Transform>());
    }

    [Fact]
    public void Destroying_a_parent_tears_down_the_children_first_while_the_parent_still_holds_them()
    {
        var parent = NewProbe("parent");
        var child = NewProbe("child", parent.transform);
        var grandchild = NewProbe("grandchild", child.transform);
        var sibling = NewProbe("sibling", parent.transform);
        var parentsSeen = new List<string>();
        // Reads the parent from inside OnDestroy; a child detached before its callback would
        // record nothing after the '<'.
        foreach (var p in new[] { child, grandchild, sibling })
            p.WhenDestroy = self => parentsSeen.Add($"{self.name}<{self.transform.parent?.name}");
        Frames(1);
        // Drops the waking and first-frame events so that only the teardown remains in the log.
        Events.Clear();

        Destroy(parent.gameObject);
        Frames(1);

        // The order is depth first: grandchild before child, then the sibling, and the parent
        // last, with disable and destroy paired for each probe.
        Assert.Equal(new[]
        {
            "grandchild.OnDisable", "grandchild.OnDestroy",
            "child.OnDisable", "child.OnDestroy",
            "sibling.OnDisable", "sibling.OnDestroy",
            "parent.OnDisable", "parent.OnDestroy",
        }, Events.Where(e => e.Contains(".On", StringComparison.Ordinal)));
        Assert.Equal(new[] { "grandchild<child", "child<parent", "sibling<parent" }, parentsSeen);
        Assert.All(new[] { parent, child, grandchild, sibling }, p => Assert.True(Gone(p)));
        Assert.Equal(0, Runtime.ObjectCount);
    }

    [Fact]
    public void Destroying_a_child_detaches_it_from_its_parent()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);

        Destroy(child);
        Frames(1);

        Assert.Equal(0, parent.transform.childCount);
        Assert.False(Gone(parent));
    }

    [Fact]
    public void Destroying_stops_the_owner_sequences_and_delayed_calls()
    {
        var p = NewProbe("a");
        var ticks = new List<int>();
        int calls = 0, callsBefore = -1, ticksBefore = -1;
        // The sequence runs once on starting, then once in each of the two frames up to the
        // teardown, which makes the 3 ticks expected below.
        var handle = p.StartCoroutine(Probe.CountFrames(ticks));
        p.Invoke(() => calls++, 0.1f);
        p.InvokeRepeating(() => calls++, 0f, 0.02f);
        Frames(1);
        // Takes both counts at the last moment before the destruction, after this frame's calls
        // and ticks, so later growth could only come from something that outlived its owner.
        p.WhenLateUpdate = self =>
        {
            callsBefore = calls;
            ticksBefore = ticks.Count;
            Destroy(self.gameObject);
        };

        Frames(20);

        Assert.True(handle.IsDone);
        Assert.Equal(3, ticksBefore);
        Assert.Equal(ticksBefore, ticks.Count);
        // The repeating call must have run before the teardown, or its silence afterwards would
        // prove nothing.
        Assert.True(callsBefore > 0);
        Assert.Equal(callsBefore, calls);
        Assert.Equal(0, Runtime.Coroutines.Count);
    }

    /// <summary>
    /// A frame advances scaled time by 0.25 × timeScale, so the delay of 1 runs out after 4 frames
    /// at full speed and 8 at half speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 8)]
    public void Destroy_with_a_delay_waits_that_many_scaled_seconds(float timeScale, int framesToGo)
    {
        Time.timeScale = timeScale;
        var go = NewProbe("a").gameObject;

        Destroy(go, 1f);
        int frames = FramesUntil(() => go == null, 0.25f, limit: 100);

        Assert.Equal(framesToGo, frames);
    }

    [Fact]
    public void Destroy_with_a_delay_never_happens_while_time_is_stopped()
    {
        Time.timeScale = 0f;
        var go = new GameObject("a");

        Destroy(go, 0.5f);
        Frames(40, 0.25f);
        Assert.False(Gone(go));

        Time.timeScale = 1f;
        // The full 0.5 s is still owed after the 40 stopped frames, and two frames of 0.25 s pay
        // it off.
        Frames(2, 0.25f);
        Assert.True(Gone(go));
    }

    [Fact]
    public void Destroy_requested_during_a_physics_step_is_carried_out_before_the_next_step()
    {
        var victim = NewProbe("victim");
        var killer = NewProbe("killer");
        Frames(1);
        killer.WhenFixedUpdate = _ => Destroy(victim.gameObject);
        int before = victim.FixedUpdates;

        // Three physics steps fit in this frame. The victim was created first and so takes its
        // first step before the killer acts; steps two and three must find it gone.
        Frames(1, 3f / 60f);

        Assert.True(Gone(victim));
        Assert.Equal(before + 1, victim.FixedUpdates); // the step it was destroyed in, no more
        Assert.Equal(1, victim.Updates);
    }

    [Fact]
    public void Objects_destroyed_inside_on_destroy_are_torn_down_in_the_same_frame()
    {
        var first = NewProbe("first");
        var second = NewProbe("second");
        // This request arrives while a teardown is already running, so that pass has to pick up
        // new entries too.
        first.WhenDestroy = _ => Destroy(second.gameObject);

        Destroy(first.gameObject);
        Frames(1);

        Assert.True(Gone(second));
    }

    /// <summary>
    /// Two re-entrant cases: a component whose OnDestroy destroys its own object, and a child whose
    /// OnDestroy destroys the parent that is already being torn down.
    /// </summary>
    [Fact]
    public void Destroying_the_object_again_from_on_destroy_tears_down_once()
    {
        var removed = NewProbe("a");
        var sibling = removed.gameObject.AddComponent<Probe>();
        removed.WhenDestroy = self => DestroyImmediate(self.gameObject);
        var child = NewProbe("child");
        var parent = NewProbe("parent");
        child.transform.SetParent(parent.transform);
        child.WhenDestroy = self => DestroyImmediate(self.transform.parent!.gameObject);

        Destroy(removed);
        Destroy(parent.gameObject);
        Frames(1);

        Assert.All(new[] { removed, sibling, child, parent }, p => Assert.True(Gone(p)));
        // Both probes on the first object log under the name "a", so two entries mean one teardown
        // each.
        Assert.Equal(2, Events.Count(e => e == "a.OnDestroy"));
        Assert.Single(Events, "child.OnDestroy");
        Assert.Single(Events, "parent.OnDestroy");
        Assert.Equal(0, Runtime.ObjectCount);
    }

    [Fact]
    public void A_behaviour_that_never_woke_gets_no_on_destroy()
    {
        var go = new GameObject("sleeper");
        // Switched off before the component is added, so Awake never runs and OnDestroy has
        // nothing to pair with.
        go.SetActive(false);
        var p = go.AddComponent<Probe>();

        Destroy(go);
        Frames(1);

        Assert.True(Gone(p));
        Assert.Empty(Events);
    }

    [Fact]
    public void Reset_forgets_everything_and_old_references_read_as_destroyed()
    {
        var p = NewProbe("a");
        p.StartCoroutine(Probe.CountFrames(new List<int>()));
        Frames(3);

        Runtime.Reset();

        Assert.True(Gone(p.gameObject));
        Assert.True(Gone(p)); // a singleton held in a static field must not outlive the reset
        Assert.Equal(0, Runtime.ObjectCount);
        Assert.Equal(0, Runtime.Coroutines.Count);
        // Reset rewinds the clock and the frame count too, so the next run starts from zero.
        Assert.Equal(0f, Time.time);
        Assert.Equal(0, Time.frameCount);
    }
}
