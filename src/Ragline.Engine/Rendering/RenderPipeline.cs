using Ragline.Engine.Core;

namespace Ragline.Engine.Rendering;

/// <summary>
/// The draw pass of a frame: the main camera clears the canvas to its background colour, the world renderers draw
/// back to front, then <see cref="DrawOverlay"/> draws the UI on top. The hosts call <see cref="DrawFrame"/> after
/// the frame's updates; headless hosts pass a recording surface.
/// </summary>
public static class RenderPipeline
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    private sealed class State
    {
        public readonly List<Renderer> renderers = new();
        public readonly HashSet<long> failedRenderers = new();
        public readonly RendererOrder Order = new();
        public bool orderDirty;
        public string? lastOverlayError;
        public Action<IGraphics>? DrawOverlay;
        public int LastDrawnRenderers;
    }

    private static State S => EngineContext.Current.Get<State>();


    /// <summary>Draws the UI layer after the world (set by the UI toolkit).</summary>
    public static Action<IGraphics>? DrawOverlay { get => S.DrawOverlay; set => S.DrawOverlay = value; }

    /// <summary>Renderers drawn by the last frame.</summary>
    public static int LastDrawnRenderers { get => S.LastDrawnRenderers; private set => S.LastDrawnRenderers = value; }

    /// <summary>Live renderers in draw order (drawable or not).</summary>
    public static IReadOnlyList<Renderer> Renderers
    {
        get
        {
            SortIfNeeded();
            return S.renderers;
        }
    }

    internal static void Register(Renderer r)
    {
        S.renderers.Add(r);
        S.orderDirty = true;
    }

    internal static void Unregister(Renderer r) => S.renderers.Remove(r);

    internal static void MarkOrderDirty() => S.orderDirty = true;

    /// <summary>The world, then the overlay.</summary>
    public static void DrawFrame(IGraphics g)
    {
        DrawWorld(g, Camera.main);
        var overlay = S.DrawOverlay;
        if (overlay == null) return;
        if (Runtime.RethrowExceptions)
        {
            overlay(g);
            return;
        }
        try
        {
            overlay(g);
        }
        catch (Exception e)
        {
            // an overlay that fails every frame would flood the log; report each distinct failure once
            string key = e.GetType().FullName + ": " + e.Message;
            if (key != S.lastOverlayError)
            {
                S.lastOverlayError = key;
                Log.Exception(e, "Drawing the overlay");
            }
        }
    }

    /// <summary>Clears to the camera's background and draws every drawable renderer in order. With no camera the canvas is only cleared to black.</summary>
    public static void DrawWorld(IGraphics g, Camera? cam)
    {
        var full = new Rect(0, 0, Screen.width, Screen.height);
        if (cam == null)
        {
            g.Rect(full, new Color32(0, 0, 0));
            S.LastDrawnRenderers = 0;
            return;
        }
        if (cam.clearBackground) g.Rect(full, cam.backgroundColor);
        SortIfNeeded();
        int drawn = 0;
        // index loop: a renderer destroyed from inside a draw is only removed at the end of a frame
        for (int i = 0; i < S.renderers.Count; i++)
        {
            var r = S.renderers[i];
            if (!r.ShouldDraw) continue;
            drawn++;
            if (Runtime.RethrowExceptions)
            {
                r.Draw(g, cam);
                continue;
            }
            try
            {
                r.Draw(g, cam);
            }
            catch (Exception e)
            {
                if (S.failedRenderers.Add(r.Sequence)) Log.Exception(e, $"{r.GetType().Name}.Draw on '{r.name}'");
            }
        }
        S.LastDrawnRenderers = drawn;
    }

    private static void SortIfNeeded()
    {
        if (!S.orderDirty) return;
        S.orderDirty = false;
        S.renderers.Sort(S.Order);
    }

    private sealed class RendererOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            if (a is null) return -1;
            if (b is null) return 1;
            int c = a.LayerIndex.CompareTo(b.LayerIndex);
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
