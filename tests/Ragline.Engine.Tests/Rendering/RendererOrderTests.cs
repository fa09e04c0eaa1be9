/*
 * Checks which renderers the render pipeline draws, in what order, and what surrounds them in a
 * frame. Tests create ProbeRenderers with Make, run a whole frame through DrawOnce and compare the
 * names in the order they were drawn. The sort goes by layer, then by order within the layer, then
 * by creation. The log handler, the overlay hook and the rethrow switch outlive a single call, so
 * tests that touch them restore them in a finally block.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Rendering;

namespace Ragline.Engine.Tests.Rendering;

public sealed class RendererOrderTests
{
    private readonly RecordingGraphics g = new();

    public RendererOrderTests()
    {
        Runtime.Reset();
        ProbeRenderer.Drawn.Clear();
        // The pipeline draws renderers only when there is a camera, so each test starts with one.
        new GameObject("Camera").AddComponent<Camera>();
    }

    private static ProbeRenderer Make(string name, string layer = "Default", int order = 0)
    {
        var r = new GameObject(name).AddComponent<ProbeRenderer>();
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    /// <summary>
    /// Draws one frame with both records emptied first and returns a copy, since the shared list is
    /// cleared again by the next call.
    /// </summary>
    private List<string> DrawOnce()
    {
        ProbeRenderer.Drawn.Clear();
        g.Clear();
        RenderPipeline.DrawFrame(g);
        return ProbeRenderer.Drawn.ToList();
    }

    [Fact]
    public void Layers_come_first_then_order_then_creation()
    {
        // The layer outweighs the order: at −5 in Top this still draws after the Default renderers
        // at 1.
        Make("weapon", "Top", -5);
        Make("limb-late", "Default", 1);
        Make("background", "Default", -100);
        // Ties with "limb-late" at order 1 and comes second because it was created later.
        Make("limb", "Default", 1);
        Make("weapon-front", "Top", 100);
        Make("limb-early", "Default", 0);

        Assert.Equal(["background", "limb-early", "limb-late", "limb", "weapon", "weapon-front"], DrawOnce());
    }

    [Fact]
    public void Changing_layer_or_order_after_creation_resorts()
    {
        var a = Make("a");
        Make("b");
        Assert.Equal(["a", "b"], DrawOnce());

        a.sortingOrder = 1;
        Assert.Equal(["b", "a"], DrawOnce());

        a.sortingOrder = -1;
        // Order −1 alone would put "a" first; moving it to Top puts it last again.
        a.sortingLayerName = "Top";
        Assert.Equal(["b", "a"], DrawOnce());
    }

    [Fact]
    public void An_unknown_layer_is_logged_once_and_sorts_as_Default()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        Log.Written += OnLog;
        try
        {
            Make("top", "Top");
            Make("odd", "Foreground", 5);
            Make("odd2", "Foreground", 6);
            Make("plain", "Default", 10);
            // With the unknown layer treated as Default, orders 5 and 6 fall before "plain" at 10,
            // and Top follows.
            Assert.Equal(["odd", "odd2", "plain", "top"], DrawOnce());
            // Two renderers name the missing layer, but it is reported only once.
            Assert.Single(warnings, w => w.Contains("Foreground"));
        }
        finally
        {
            Log.Written -= OnLog;
        }
    }

    [Fact]
    public void Only_live_enabled_visible_renderers_on_active_objects_draw()
    {
        var off = Make("off");
        var hidden = Make("hidden");
        var inactive = Make("inactive");
        var gone = Make("gone");
        Make("shown");
        var parent = new GameObject("parent");
        var child = Make("child-of-inactive");
        // The child stays active itself; it must be left out because its parent is inactive.
        child.transform.SetParent(parent.transform);

        off.enabled = false;
        hidden.visible = false;
        inactive.gameObject.SetActive(false);
        parent.SetActive(false);
        EngineObject.DestroyImmediate(gone.gameObject);

        Assert.Equal(["shown"], DrawOnce());
        Assert.Equal(1, RenderPipeline.LastDrawnRenderers);
        // A destroyed renderer leaves the pipeline's list, while a disabled or hidden one is
        // merely skipped when drawing.
        Assert.DoesNotContain(RenderPipeline.Renderers, r => r.name == "gone");
    }

    [Fact]
    public void The_pass_clears_to_the_camera_background_then_draws_the_world_then_the_overlay()
    {
        Camera.main!.backgroundColor = new Color(0.2f, 0.4f, 0.6f);
        Make("world");
        RenderPipeline.DrawOverlay = gr => gr.Text("HUD", new Vector2(10, 10), 24, new Color32(255, 255, 0));
        try
        {
            DrawOnce();
        }
        finally
        {
            // The hook belongs to the pipeline, not to this test, so it would go on drawing "HUD"
            // in later frames.
            RenderPipeline.DrawOverlay = null;
        }
        var first = g.Calls[0];
        Assert.Equal(DrawKind.Rect, first.kind);
        Assert.Equal(new Vector2(1280, 720), first.b);
        // Each channel is scaled by 255: 0.2 gives 51, 0.4 gives 102 and 0.6 gives 153.
        Assert.Equal(new Color32(51, 102, 153), first.color);
        Assert.Equal(["world", "HUD"], g.Texts);
    }

    [Fact]
    public void Without_a_camera_the_canvas_is_only_cleared_to_black()
    {
        // A second reset removes the camera the constructor has just made.
        Runtime.Reset();
        Make("world");
        Assert.Empty(DrawOnce());
        Assert.Equal(new Color32(0, 0, 0), Assert.Single(g.Calls).color);
    }

    [Fact]
    public void A_renderer_that_throws_is_logged_once_and_the_others_still_draw()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error) errors.Add(message);
        }
        Log.Written += OnLog;
        bool rethrow = Runtime.RethrowExceptions;
        // With rethrowing on, the exception would leave the frame instead of being logged.
        Runtime.RethrowExceptions = false;
        try
        {
            // Created before "good" with the same layer and order, so it throws first and "good"
            // shows that the pass went on.
            new GameObject("bad").AddComponent<ThrowingRenderer>();
            Make("good");
            Assert.Equal(["good"], DrawOnce());
            // The second frame hits the same exception again, and the error count must stay at
            // one.
            Assert.Equal(["good"], DrawOnce());
            Assert.Single(errors);
        }
        finally
        {
            Runtime.RethrowExceptions = rethrow;
            Log.Written -= OnLog;
        }
    }

    private sealed class ThrowingRenderer : Renderer
    {
        public override void Draw(IGraphics g, Camera cam) => throw new InvalidOperationException("broken art");
    }
}
