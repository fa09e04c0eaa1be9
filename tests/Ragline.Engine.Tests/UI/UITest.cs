/*
 * Gives each UI test a clean runtime, input state and canvas, and restores the global settings
 * afterwards. Runtime, input and text measuring are static state, so the constructor and Dispose
 * both reset them. Tests build widgets with Add, Sprite and Button, advance time with Pointer, Tap
 * or Frames, and inspect the result through Draw.
 */
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;

namespace Ragline.Engine.Tests.UI;

/// <summary>A fresh runtime with one canvas, a recorder to draw into and helpers to script the pointer.</summary>
public abstract class UITest : IDisposable
{
    /// <summary>
    /// The setting found at construction, put back in Dispose so that it does not leak into other
    /// tests.
    /// </summary>
    private readonly bool rethrow;

    internal readonly SurfaceRecorder surface = new();

    protected UITest()
    {
        Runtime.Reset();
        rethrow = Runtime.RethrowExceptions;
        Runtime.RethrowExceptions = true;
        Ragline.Engine.Input.Input.Reset();
        UIText.measureGraphics = null;
        // Created after the resets, which would otherwise clear the runtime under the new canvas.
        Root = new GameObject("UI Root").AddComponent<UIRoot>();
    }

    protected UIRoot Root { get; }

    public void Dispose()
    {
        UIText.measureGraphics = null;
        Runtime.RethrowExceptions = rethrow;
        Runtime.Reset();
        Ragline.Engine.Input.Input.Reset();
        GC.SuppressFinalize(this);
    }

    protected static T Add<T>(string name, Transform parent, Vector2 pos = default) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        // The position is local to the parent, so moving or scaling a parent carries the widget
        // along.
        go.transform.localPosition = new Vector3(pos.X, pos.Y, 0f);
        return go.AddComponent<T>();
    }

    protected static UISprite Sprite(string name, Transform parent, Vector2 pos, float w, float h, int depth = 0)
    {
        var s = Add<UISprite>(name, parent, pos);
        s.spriteName = "square";
        s.SetDimensions(w, h);
        s.depth = depth;
        return s;
    }

    /// <summary>A 100 × 50 sprite button with listeners that log "name:event".</summary>
    protected static UIButton Button(string name, Transform parent, Vector2 pos, List<string> log, int depth = 0)
    {
        var s = Sprite(name, parent, pos, 100, 50, depth);
        var b = s.gameObject.AddComponent<UIButton>();
        b.onPress.Add(() => log.Add(name + ":press"));
        b.onRelease.Add(() => log.Add(name + ":release"));
        b.onClick.Add(() => log.Add(name + ":click"));
        return b;
    }

    /// <summary>Canvas point (centre origin, y up) as a pointer position.</summary>
    protected static Vector2 At(float x, float y) => UIRoot.CanvasToScreen(new Vector2(x, y));

    /// <summary>One frame with the pointer at <paramref name="screen"/>, the left button down or up.</summary>
    protected static void Pointer(Vector2 screen, bool down, float wheel = 0f)
    {
        var f = new InputFrame { MousePosition = screen, MouseWheel = wheel };
        f.MouseDown[0] = down;
        Ragline.Engine.Input.Input.BeginFrame(f);
        Ragline.Engine.UI.UIInput.HandleFrame();
        Runtime.Frame(1f / 60f);
    }

    /// <summary>
    /// Needs two frames, as press and release are each seen as a change from the frame before.
    /// </summary>
    protected static void Tap(Vector2 screen)
    {
        Pointer(screen, true);
        Pointer(screen, false);
    }

    /// <summary>
    /// Advances the runtime only: no new input is fed and the UI input handler does not run.
    /// </summary>
    protected static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Runtime.Frame(dt);
    }

    internal SurfaceRecorder Draw()
    {
        // One recorder serves the whole test, so a later Draw replaces the calls in a result
        // returned earlier.
        surface.Calls.Clear();
        UIRenderer.Draw(surface);
        return surface;
    }
}
