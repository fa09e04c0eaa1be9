using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;

namespace Ragline.Combat;

/// <summary>
/// A harmless beam from an emitter to the first obstacle, at most <see cref="maxLaserDistance"/> long. The beam
/// leaves along the emitter's screen-right axis (its local −z, since the camera looks along +x); turn the emitter
/// to aim it.
/// </summary>
public sealed class Laser : MonoBehaviour
{
    public LineRenderer laserbeam = null!;
    public Transform startRaycastPoint = null!;
    public Transform endLaser = null!;
    public RaycastHit hit;
    public float maxLaserDistance = 30f;
    public Ray ray;

    /// <summary>The emitter's screen-right axis in its own frame.</summary>
    public static readonly Vector3 LocalRight = -Vector3.UnitZ;

    protected override void Update()
    {
        var from = startRaycastPoint.position;
        ray = new Ray(from, startRaycastPoint.TransformDirection(LocalRight));
        if (Physics.Raycast(ray, out hit, maxLaserDistance)) endLaser.position = hit.point;
        else endLaser.localPosition = LocalRight * maxLaserDistance;
        laserbeam.positionCount = 2;
        laserbeam.SetPosition(0, from);
        laserbeam.SetPosition(1, endLaser.position);
    }
}
