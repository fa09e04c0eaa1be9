using System.Numerics;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;

namespace Ragline.Arena;

/// <summary>
/// Closes a showcase at creation with collider walls at the left, right and bottom edges of the main camera's view
/// (the top is left open). The walls are its given collider transforms, re-parented to it. Screen right is world
/// −z, so "right" goes at the camera's z − half the view and "left" at z + half the view; the walls stand at depth
/// (world x) <see cref="zPosition"/>, the play plane by default.
/// </summary>
public sealed class BoxController : MonoBehaviour
{
    public float colDepth = 4f;
    public float zPosition;
    public Vector2 screenSize;
    public Transform? topCollider;
    public Transform bottomCollider = null!;
    public Transform leftCollider = null!;
    public Transform rightCollider = null!;
    public Vector3 cameraPos;

    protected override void Awake()
    {
        bottomCollider.SetParent(transform, true);
        rightCollider.SetParent(transform, true);
        leftCollider.SetParent(transform, true);

        var cam = Camera.main;
        if (cam == null)
        {
            Log.Error("BoxController: no main camera to size the walls by");
            return;
        }
        cameraPos = cam.transform.position;
        screenSize = CreateEdge.MeasureView(cam);

        var side = new Vector3(colDepth, 2f * screenSize.Y, colDepth);
        rightCollider.localScale = side;
        rightCollider.localPosition = new Vector3(zPosition, cameraPos.Y, cameraPos.Z - screenSize.X - side.Z * 0.5f);
        leftCollider.localScale = side;
        leftCollider.localPosition = new Vector3(zPosition, cameraPos.Y, cameraPos.Z + screenSize.X + side.Z * 0.5f);
        bottomCollider.localScale = new Vector3(colDepth, colDepth, 2f * screenSize.X);
        bottomCollider.localPosition = new Vector3(zPosition, cameraPos.Y - screenSize.Y - colDepth * 0.5f, cameraPos.Z);
        Physics.SyncTransforms();
    }
}
