/*
 * Fixes the order and number of the callbacks a behaviour receives, from waking to destruction.
 * Probes log each callback in the shared Events list as name.Callback and count them, and the
 * tests compare these after running a chosen number of frames. A behaviour wakes when it is added
 * to an active object, or at the outermost EndBuild if a build is open, while Start waits for a
 * frame. Later cases change the set of behaviours while it is being walked, stop sequences by
 * deactivation, and let an update throw.
 */
using Ragline.Engine.Core;
using static Ragline.Engine.Core.EngineObject;

namespace Ragline.Engine.Tests.Core;

public sealed class LifecycleTests : RuntimeTest
{
    [Fact]
    public void Callbacks_come_in_engine_order_from_creation_to_destruction()
    {
        var p = NewProbe("a");
        // Waking is complete before any frame has run; Start is not among the events yet.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Events);

        Frames(1);
        // Requested in the last callback of the second frame, so that frame still shows its full
        // set of updates before OnDisable and OnDestroy.
        p.WhenLateUpdate = self => Destroy(self.gameObject);
        Frames(1);
        Frames(2);

        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.OnDisable", "a.OnDestroy",
        }, Events);
        Assert.True(Gone(p));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // no physics steps at all: Start still comes before the first Update
    public void Start_runs_once_before_the_first_fixed_update_or_update(float timeScale)
    {
        Time.timeScale = timeScale;
        var p = NewProbe("a");
        Frames(5);

        Assert.Equal(1, p.Starts);
        int start = Events.IndexOf("a.Start");
        Assert.True(start < Events.IndexOf("a.Update"));
        // At scale 0 there is no FixedUpdate entry and IndexOf would give −1, so the order is
        // compared only when time runs.
        if (timeScale > 0f) Assert.True(start < Events.IndexOf("a.FixedUpdate"));
        else Assert.Equal(0, p.FixedUpdates);
    }

    [Fact]
    public void A_behaviour_created_inside_a_physics_step_starts_before_its_first_fixed_update()
    {
        Probe? spawned = null;
        var spawner = NewProbe("spawner");
        // Spawns once, in the first of the three steps. The newcomer misses that step and takes
        // part in the other two, hence its two FixedUpdate entries below.
        spawner.WhenFixedUpdate = _ => spawned ??= NewProbe("spawned");

        Frames(1, 3f / 60f); // three steps in one frame

        Assert.NotNull(spawned);
        var own = Events.Where(e => e.StartsWith("spawned.", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawned.FixedUpdate", "spawned.FixedUpdate", "spawned.Update", "spawned.LateUpdate" }, own);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_starts_only_when_enabled()
    {
        // The build holds waking back until enabled is already false; otherwise OnEnable would be
        // logged at once.
        Runtime.BeginBuild();
        var p = new GameObject("a").AddComponent<Probe>();
        p.enabled = false;
        Runtime.EndBuild();
        Frames(3);

        Assert.Equal(new[] { "a.Awake" }, Events);

        p.enabled = true;
        Frames(1);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Events);
    }

    [Fact]
    public void Awake_inside_a_build_waits_until_the_builder_has_set_the_fields()
    {
        Runtime.BeginBuild();
        var go = new GameObject("a");
        var first = go.AddComponent<Probe>();
        var second = go.AddComponent<Probe>();
        // The first probe wakes before the second, so it reads 4 from its partner only because no
        // Awake runs until the fields of both are set.
        first.Partner = second;
        first.Value = 3;
        second.Value = 4;
        Assert.Empty(Events);
        Runtime.EndBuild();

        Assert.Equal(3, first.ValueInAwake);
        Assert.Equal(4, first.PartnerValueInAwake);
        Assert.Equal(4, second.ValueInAwake);
        // Both probes log as "a": each is woken and enabled before the next one wakes.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Awake", "a.OnEnable" }, Events);
    }

    [Fact]
    public void Nested_builds_wake_everything_at_the_outermost_end()
    {
        Runtime.BeginBuild();
        var outer = new GameObject("outer").AddComponent<Probe>();
        Runtime.BeginBuild();
        var inner = new GameObject("inner").AddComponent<Probe>();
        // Closes only the inner level, so nothing may wake yet.
        Runtime.EndBuild();
        Assert.Empty(Events);
        outer.Value = 1;
        inner.Value = 2;
        Runtime.EndBuild();

        Assert.Equal(1, outer.ValueInAwake);
        Assert.Equal(2, inner.ValueInAwake);
        // Both levels are closed by now, so a further EndBuild has no BeginBuild to match and is
        // refused.
        Assert.Throws<InvalidOperationException>(Runtime.EndBuild);
    }

    [Fact]
    public void Switching_enabled_off_and_on_inside_a_build_does_not_wake_early()
    {
        Runtime.BeginBuild();
        var p = new GameObject("a").AddComponent<Probe>();
        p.enabled = false;
        // Switching on must leave the waking to EndBuild, as Value is set only afterwards.
        p.enabled = true;
        p.Value = 9;
        Assert.Empty(Events);
        Runtime.EndBuild();

        Assert.Equal(9, p.ValueInAwake);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Events);
    }

    [Fact]
    public void An_inactive_object_switched_on_inside_a_build_wakes_when_the_build_ends()
    {
        // The object exists before the build and its probe has never woken, so here it is the
        // activation, not the adding, that has to wait for EndBuild.
        var go = new GameObject("kept");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();

        Runtime.BeginBuild();
        go.SetActive(true);
        p.Value = 4;
        Assert.Empty(Events);
        Runtime.EndBuild();

        Assert.Equal(4, p.ValueInAwake);
        Assert.Equal(new[] { "kept.Awake", "kept.OnEnable" }, Events);
    }

    [Fact]
    public void Components_on_inactive_objects_wake_when_the_object_is_activated()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        // Placed below an inactive parent, so it counts as inactive although it was never switched
        // off itself.
        var child = NewProbe("child", parent.transform);
        var grandchildGo = new GameObject("grandchild", child.transform);
        grandchildGo.SetActive(false);
        var grandchild = grandchildGo.AddComponent<Probe>();
        Frames(2);
        Assert.Empty(Events);

        parent.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, Events);
        Frames(1);
        Assert.Equal(1, child.Starts);
        // The probe reports −1 until Awake has run; the 0 further down is the untouched Value as
        // Awake saw it.
        Assert.Equal(-1, grandchild.ValueInAwake); // its own object is still off

        grandchildGo.SetActive(true);
        Assert.Equal(0, grandchild.ValueInAwake);
    }

    [Fact]
    public void Deactivating_and_reactivating_calls_disable_and_enable_but_never_awake_or_start_again()
    {
        var parent = NewProbe("parent");
        var child = NewProbe("child", parent.transform);
        Frames(1);
        Events.Clear();

        parent.gameObject.SetActive(false);
        Frames(2);
        // Switching off goes from parent to child, unlike destruction, where the children come
        // first.
        Assert.Equal(new[] { "parent.OnDisable", "child.OnDisable" }, Events);
        Assert.False(child.isActiveAndEnabled);

        Events.Clear();
        parent.gameObject.SetActive(true);
        Frames(1);
        // There is no Awake or Start entry: reactivation goes from OnEnable straight to the
        // regular callbacks.
        Assert.Equal(new[] { "parent.OnEnable", "child.OnEnable", "parent.FixedUpdate", "child.FixedUpdate", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate" }, Events);
        Assert.Equal(1, parent.Starts);
        Assert.Equal(1, child.Starts);
    }

    [Fact]
    public void Disabling_stops_updates_but_not_sequences_or_delayed_calls()
    {
        var p = NewProbe("a");
        var ticks = new List<int>();
        bool invoked = false;
        Frames(1);
        p.StartCoroutine(Probe.CountFrames(ticks));
        p.Invoke(() => invoked = true, 0.05f);

        p.enabled = false;
        // Read after the switch-off, so a later callback would show up as a difference.
        int updates = p.Updates, fixedUpdates = p.FixedUpdates, late = p.LateUpdates;
        Frames(4);

        Assert.Equal((updates, fixedUpdates, late), (p.Updates, p.FixedUpdates, p.LateUpdates));
        Assert.Equal(5, ticks.Count); // the first run plus one per frame
        Assert.True(invoked);
        Assert.Equal("a.OnDisable", Events[^1]);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_sequences_on_it_and_below_it()
    {
        var parent = NewProbe("parent");
        var child = NewProbe("child", parent.transform);
        var other = NewProbe("other");
        var parentTicks = new List<int>();
        var childTicks = new List<int>();
        var otherTicks = new List<int>();
        var onParent = parent.StartCoroutine(Probe.CountFrames(parentTicks));
        var onChild = child.StartCoroutine(Probe.CountFrames(childTicks));
        other.StartCoroutine(Probe.CountFrames(otherTicks));
        Frames(2);

        parent.gameObject.SetActive(false);
        Frames(3);
        // Reactivation must not revive the stopped sequences: their counts stay at 1 + 2 = 3,
        // while the untouched one reaches 1 + 2 + 3 + 3 = 9.
        parent.gameObject.SetActive(true);
        Frames(3);

        Assert.True(onParent.IsDone);
        Assert.True(onChild.IsDone);
        Assert.Equal(3, parentTicks.Count);
        Assert.Equal(3, childTicks.Count);
        Assert.Equal(9, otherTicks.Count);
    }

    [Fact]
    public void Starting_a_sequence_on_an_inactive_object_is_refused_with_a_warning()
    {
        var p = NewProbe("sleeper");
        p.gameObject.SetActive(false);
        var ticks = new List<int>();

        // A refused start still returns a handle, one that is already done, and not even the first
        // run of the sequence takes place.
        var handle = p.StartCoroutine(Probe.CountFrames(ticks));
        Frames(2);

        Assert.True(handle.IsDone);
        Assert.Empty(ticks);
        Assert.Contains(Logged, l => l.Level == LogLevel.Warning && l.Text.Contains("'sleeper'", StringComparison.Ordinal));
    }

    [Fact]
    public void Adding_behaviours_and_objects_during_update_keeps_the_iteration_intact()
    {
        var spawner = NewProbe("spawner");
        var later = NewProbe("later");
        var made = new List<Probe>();
        // Adds two probes per update until six exist, one on a new object and one on the spawner's
        // own, so the set of behaviours grows while it is being walked.
        spawner.WhenUpdate = self =>
        {
            if (made.Count >= 6) return;
            made.Add(NewProbe("spawned"));
            made.Add(self.gameObject.AddComponent<Probe>());
        };

        Frames(3);

        Assert.Equal(3, later.Updates);
        Assert.Equal(6, made.Count);
        // made in frame 1, 2, 3: Start and the first Update come the frame after
        Assert.Equal(new[] { 2, 2, 1, 1, 0, 0 }, made.Select(m => m.Updates));
        // The pair made in the third frame is left out because its Start is still to come.
        Assert.All(made.Take(4), m => Assert.Equal(1, m.Starts));
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Destroying_a_later_behaviour_at_once_during_update_skips_only_that_one()
    {
        var killer = NewProbe("killer");
        var victim = NewProbe("victim");
        var bystander = NewProbe("bystander");
        Frames(1);
        // Set after one full frame, which gives the victim its single update. From then on the
        // killer runs first, so the victim is gone before its turn, and the bystander must not be
        // skipped in its place: 1 + 2 = 3 updates.
        killer.WhenUpdate = _ => DestroyImmediate(victim.gameObject);

        Frames(2);

        Assert.Equal(1, victim.Updates);
        Assert.Equal(3, bystander.Updates);
        Assert.True(Gone(victim));
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        var before = NewProbe("before");
        new GameObject("faulty").AddComponent<ThrowingProbe>();
        var after = NewProbe("after");

        Frames(3);

        Assert.Equal(3, before.Updates);
        Assert.Equal(3, after.Updates);
        Assert.Equal(3, after.LateUpdates);
        var errors = Logged.Where(l => l.Level == LogLevel.Error).ToList();
        // One error per frame: a behaviour that throws stays in the loop and is called again.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Contains("ThrowingProbe.Update on 'faulty'", e.Text, StringComparison.Ordinal);
            Assert.Contains("boom in update", e.Text, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void Application_pause_reaches_active_enabled_listeners_only()
    {
        var awake = NewProbe("awake");
        var disabled = NewProbe("disabled");
        disabled.enabled = false;
        var inactive = NewProbe("inactive");
        inactive.gameObject.SetActive(false);

        Runtime.ApplicationPause(true);
        Runtime.ApplicationPause(false);

        // Pause and resume both arrive, in that order. The two silent probes each fail one
        // condition: one is not enabled, the other sits on an inactive object.
        Assert.Equal(new[] { true, false }, awake.Pauses);
        Assert.Empty(disabled.Pauses);
        Assert.Empty(inactive.Pauses);
    }
}
