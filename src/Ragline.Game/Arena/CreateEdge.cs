using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;

namespace Ragline.Arena;

/// <summary>
/// Closes the arena with four invisible walls sized to what the main camera sees, on the walls' layer (13). The
/// side walls stand exactly at the screen edges; the roof and the floor lie a quarter of a screen height beyond
/// the visible top and bottom, and the floor ("Bottom", tagged "KillOnTouch") kills whoever touches it.
/// <para>
/// Walls are named after the side of the screen they close: since screen right is world −z, "Right" stands at
/// −z and "Left" at +z. Local scales are (depth x, height y, width z).
/// </para>
/// </summary>
public sealed class CreateEdge : MonoBehaviour
{
    public const int WallLayer = 13;
    public const string KillTag = "KillOnTouch";

    public float colDepth = 4f;
    public Vector2 screenSize;
    public Transform topCollider = null!;
    public Transform bottomCollider = null!;
    public Transform leftCollider = null!;
    public Transform rightCollider = null!;
    public Vector3 cameraPos;


    /// <summary>
    /// Half the width and height of what the arena's camera shows: as measured by the live walls, or the default
    /// camera's view when there are none (a destroyed one counts as none).
    /// </summary>
    public static Vector2 ViewHalfSize =>
        Singleton<CreateEdge>.Instance is { screenSize.Y: > 0f } edge ? edge.screenSize : new Vector2(Session.MapLoader.ViewHalfWidth, Session.MapLoader.ViewHalfHeight);

    protected override void Awake()
    {
        topCollider = Wall("Top");
        bottomCollider = Wall("Bottom");
        rightCollider = Wall("Right");
        leftCollider = Wall("Left");
        bottomCollider.gameObject.tag = KillTag;

        var cam = Camera.main;
        if (cam == null)
        {
            Log.Error("CreateEdge: no main camera to size the arena walls by");
            return;
        }
        cameraPos = cam.transform.position;
        screenSize = MeasureView(cam);
        Singleton<CreateEdge>.Take(this);
        Log.Info($"Arena view half-size: {screenSize.X:0.###} x {screenSize.Y:0.###}");

        float sx = screenSize.X, sy = screenSize.Y;
        rightCollider.localScale = new Vector3(100f, 3f * sy, colDepth);
        rightCollider.localPosition = new Vector3(0f, 0f, -sx - 0.5f * colDepth);
        leftCollider.localScale = new Vector3(100f, 3f * sy, colDepth);
        leftCollider.localPosition = new Vector3(0f, 0f, sx + 0.5f * colDepth);
        topCollider.localScale = new Vector3(100f, colDepth, 2f * sx);
        topCollider.localPosition = new Vector3(0f, 1.25f * sy + 0.5f * colDepth, 0f);
        bottomCollider.localScale = new Vector3(100f, colDepth, 2f * sx);
        bottomCollider.localPosition = new Vector3(0f, -1.25f * sy - 0.5f * colDepth, 0f);
        Physics.SyncTransforms();
    }

    /// <summary>
    /// Half the width and half the height, in world units, of what <paramref name="cam"/> shows at depth 0: half the
    /// world distance between the screen points (0, 0) and (width, 0), and between (0, 0) and (0, height).
    /// </summary>
    public static Vector2 MeasureView(Camera cam)
    {
        var origin = cam.ScreenToWorldPoint(new Vector3(0f, 0f, 0f));
        var right = cam.ScreenToWorldPoint(new Vector3(Screen.width, 0f, 0f));
        var bottom = cam.ScreenToWorldPoint(new Vector3(0f, Screen.height, 0f));
        return new Vector2(Vector3.Distance(origin, right) * 0.5f, Vector3.Distance(origin, bottom) * 0.5f);
    }

    private Transform Wall(string wallName)
    {
        var go = new GameObject(wallName, transform);
        go.layer = WallLayer;
        go.AddComponent<BoxCollider>();
        return go.transform;
    }
}
