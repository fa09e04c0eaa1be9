using System.Numerics;
using Ragline.Engine.Core;

namespace Ragline.Engine.Rendering;

/// <summary>
/// An orthographic camera at its transform's position, looking along +x at the play plane. Its up is world +y and
/// screen right is world −z; the transform's rotation is ignored. Screen points are pixels of the 1280x720 canvas
/// (origin top-left, y down) with the depth in front of the camera (world x − camera x) as the third coordinate.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly List<Camera> cameras = new();
    }

    private static State S => EngineContext.Current.Get<State>();

    public const float DefaultOrthographicSize = 7.5f;

    private float orthoSize = DefaultOrthographicSize;

    public Camera()
    {
        S.cameras.Add(this);
    }

    /// <summary>
    /// The enabled camera on an active object tagged "MainCamera", or else the first enabled camera on an active
    /// object (in creation order); null when there is none.
    /// </summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in S.cameras)
            {
                if (!c.IsLive) continue;
                if (c.gameObject.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Enabled cameras on active objects, in creation order.</summary>
    public static IReadOnlyList<Camera> allCameras => S.cameras.Where(c => c.IsLive).ToList();

    /// <summary>Half of the visible height in world units.</summary>
    public float orthographicSize
    {
        get => orthoSize;
        set => orthoSize = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the orthographic size must be positive");
    }

    public bool orthographic => true;

    /// <summary>Colour the canvas is cleared to before the world is drawn.</summary>
    public Color backgroundColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    /// <summary>When false the world is drawn over whatever the canvas holds (the window host clears it to black).</summary>
    public bool clearBackground { get; set; } = true;

    public static float aspect => (float)Screen.width / Screen.height;

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    /// <summary>Canvas pixels per world unit: 360 / orthographic size (48 at the default size).</summary>
    public float PixelsPerUnit => Screen.height * 0.5f / orthoSize;

    /// <summary>Half of the visible width in world units.</summary>
    public float halfWidth => orthoSize * aspect;

    /// <summary>The part of the play plane the camera shows.</summary>
    public WorldRect visibleWorldRect
    {
        get
        {
            var p = transform.position;
            float hw = halfWidth;
            return new WorldRect(p.Z - hw, p.Z + hw, p.Y - orthoSize, p.Y + orthoSize);
        }
    }

    /// <summary>World point → canvas pixels (x, y) and depth in front of the camera (z).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = WorldToCanvas(world);
        return new Vector3(c.X, c.Y, world.X - transform.position.X);
    }

    /// <summary>World point → canvas pixels: sx = 640 + (camZ − z)·ppu, sy = 360 − (y − camY)·ppu.</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var p = transform.position;
        float ppu = PixelsPerUnit;
        return new Vector2(Screen.width * 0.5f + (p.Z - world.Z) * ppu, Screen.height * 0.5f - (world.Y - p.Y) * ppu);
    }

    /// <summary>Canvas pixels (x, y) and depth in front of the camera (z) → world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float ppu = PixelsPerUnit;
        return new Vector3(p.X + screen.Z, p.Y + (Screen.height * 0.5f - screen.Y) / ppu, p.Z - (screen.X - Screen.width * 0.5f) / ppu);
    }

    /// <summary>Canvas pixels → the point of the play plane x = 0 under them.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas) => ScreenToWorldPoint(new Vector3(canvas.X, canvas.Y, -transform.position.X));

    internal bool IsLive => IsAttached && !IsDestroyed && isActiveAndEnabled;

    internal override void OnRemovedInternal() => S.cameras.Remove(this);
}
