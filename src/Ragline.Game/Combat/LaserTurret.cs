using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;

namespace Ragline.Combat;

/// <summary>
/// A turret that keeps a beam on from its body through its emitter: the first body part in the beam is burnt for
/// 3 every frame (the health's hit cooldown lets one burn in every 0.1 s count). The beam stops at whatever it
/// meets, or 50 units out.
/// </summary>
public sealed class LaserTurret : MonoBehaviour
{
    public const float DamagePerFrame = 3f;

    /// <summary>How far the beam is drawn when it meets nothing within <see cref="maxLaserDistance"/>.</summary>
    public const float OpenBeamLength = 50f;

    public LineRenderer laserbeam = null!;
    public Transform startRaycastPoint = null!;
    public Transform? endLaser;
    public RaycastHit hit;
    public float maxLaserDistance = 30f;
    public Ray ray;

    protected override void Update()
    {
        var from = startRaycastPoint.position;
        var dir = from - transform.position;
        ray = new Ray(from, dir);
        bool any = Physics.Raycast(ray, out hit, maxLaserDistance);
        var end = any ? hit.point : from + ray.direction * OpenBeamLength;
        if (endLaser != null) endLaser.position = end;
        laserbeam.positionCount = 2;
        laserbeam.SetPosition(0, from);
        laserbeam.SetPosition(1, end);
        if (!any) return;
        var part = hit.collider.GetComponent<CharacterPart>() ?? hit.rigidbody?.GetComponent<CharacterPart>();
        part?.TakeDamage(DamagePerFrame, null, ray.direction, DamageCause.Laser);
    }
}
