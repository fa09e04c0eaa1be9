/*
 * Builds a map's hazards as trees of game objects with their colliders, behaviour and renderers
 * wired together. Build chooses a private method by the definition's kind and brackets it with
 * Runtime.BeginBuild and EndBuild, so a component wakes with its fields already set;
 * DroppedCratePrefab reaches Crate by itself, with no map as parent. Play happens in the y/z
 * plane: positions keep x at 0, box colliders are 1 deep along x, and angles turn about x. Both
 * laser kinds share BeamLine for their visible beam.
 */
using System.Numerics;
using Ragline.Arena;
using Ragline.Combat;
using Ragline.Engine.Audio;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Session;

namespace Ragline.Templates;

/// <summary>Builds a map's hazards from their checked definitions, and the session's falling bomb crate.</summary>
public static class HazardBuilder
{
    /// <summary>Seconds a crate dropped by the session waits before it blows by itself.</summary>
    public const float DroppedCrateTimer = 4f;

    /// <summary>The exploding box the session drops from above in some waves: a timed crate that also blows when hit.</summary>
    public static Prefab DroppedCratePrefab() => new("Bomb Crate", () => Crate(null, "Bomb Crate (dropped)", Vector3.Zero, 1f, DroppedCrateTimer));

    /// <summary>Builds <paramref name="h"/> under <paramref name="map"/> (positions are the map's own); its components wake once it is complete.</summary>
    public static GameObject Build(HazardDefinition h, Transform map)
    {
        // Paired with the EndBuild in the finally block, which also runs when the kind is unknown
        // and the switch throws; MapBuilder calls this inside a build of its own, so the pairs
        // nest.
        Runtime.BeginBuild();
        try
        {
            return h.kind switch
            {
                "saw" => Saw(h, map),
                "laserTurret" => Turret(h, map),
                "laser" => Beam(h, map),
                "bombCrate" => Crate(map, "Bomb Crate " + h.name, new Vector3(0f, h.y, h.z), h.size, h.explodeAfter),
                "spikes" => Spikes(h, map),
                _ => throw new ArgumentException($"unknown hazard kind \"{h.kind}\"", nameof(h)),
            };
        }
        finally
        {
            Runtime.EndBuild();
        }
    }

    /// <summary>The direction of a beam angle: degrees counter-clockwise on screen from screen right (world −z).</summary>
    public static Vector3 BeamDirection(float degrees)
    {
        // Minus the cosine makes 0 degrees point to −z: 0 gives (0, 0, -1), 90 gives (0, 1, 0) and
        // 180 gives (0, 0, 1). The length is 1, so callers can scale it to a distance.
        float a = degrees * MathUtil.Deg2Rad;
        return new Vector3(0f, MathF.Sin(a), -MathF.Cos(a));
    }

    private static GameObject Saw(HazardDefinition h, Transform map)
    {
        var start = new Vector3(0f, h.y, h.z);
        // Without slideTo the end equals the start: no rail is made, and the tween below runs
        // between two equal points, which leaves the saw in place.
        var end = h.slideTo is { } to ? new Vector3(0f, to.y, to.z) : start;
        if (end != start)
        {
            var track = new GameObject("Saw track " + h.name, map);
            var rail = track.AddComponent<SawTrackRenderer>();
            rail.from = start;
            rail.to = end;
            rail.sortingOrder = -2;
        }

        var go = new GameObject("Saw " + h.name, map);
        go.transform.localPosition = start;
        go.AddComponent<SphereCollider>().radius = h.radius;
        var tween = go.AddComponent<TweenPosition>();
        tween.from = start;
        tween.to = end;
        tween.method = UITweenMethod.EaseInOut;
        tween.ignoreTimeScale = false;

        // The blade is a child so that turning it as the saw's rotator leaves the parent, with its
        // collider and tween, unturned.
        var blade = new GameObject("Blade", go.transform);
        var look = blade.AddComponent<SawRenderer>();
        look.radius = h.radius;
        look.sortingOrder = 2;

        var saw = go.AddComponent<Saw>();
        saw.rotator = blade.transform;
        saw.rotateSide = h.rotateSide;
        saw.rotateSpeed = h.rotateSpeed;
        saw.torqueHit = h.torqueHit;
        saw.sawHitClip = HazardSounds.SawHit;
        return go;
    }

    private static GameObject Turret(HazardDefinition h, Transform map)
    {
        var go = new GameObject("Laser turret " + h.name, map);
        go.tag = "Ground";
        go.transform.localPosition = new Vector3(0f, h.y, h.z);
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 0.7f, 0.7f);
        var emitter = new GameObject("Emitter", go.transform);
        // The box reaches 0.35 from the centre and about 0.495 at its corners, so at 0.62 the
        // emitter lies outside the turret's own collider at any angle.
        emitter.transform.localPosition = BeamDirection(h.angle) * 0.62f;

        var turret = go.AddComponent<LaserTurret>();
        turret.startRaycastPoint = emitter.transform;
        turret.maxLaserDistance = h.maxDistance;
        var end = new GameObject("Beam end", go.transform);
        turret.endLaser = end.transform;
        turret.laserbeam = BeamLine(go.transform, 0.09f, new Color(1f, 0.25f, 0.2f), new Color32(255, 40, 30, 70), 0.32f);

        var look = go.AddComponent<TurretRenderer>();
        look.emitter = emitter.transform;
        look.sortingOrder = 3;
        return go;
    }

    private static GameObject Beam(HazardDefinition h, Transform map)
    {
        var go = new GameObject("Laser " + h.name, map);
        go.transform.localPosition = new Vector3(0f, h.y, h.z);
        var emitter = new GameObject("Emitter", go.transform);
        // the beam leaves along the emitter's screen right (local −z): turn that onto the beam's angle
        emitter.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, h.angle * MathUtil.Deg2Rad);
        // This position is in the parent's frame, so the emitter's rotation doesn't affect it.
        // Turning local −z by the angle gives the same vector as BeamDirection, so the emitter
        // sits on the line its beam leaves along.
        emitter.transform.localPosition = BeamDirection(h.angle) * 0.3f;
        var end = new GameObject("Beam end", emitter.transform);

        var laser = go.AddComponent<Laser>();
        laser.startRaycastPoint = emitter.transform;
        laser.endLaser = end.transform;
        laser.maxLaserDistance = h.maxDistance;
        laser.laserbeam = BeamLine(go.transform, 0.04f, new Color(0.45f, 0.95f, 1f, 0.9f), new Color32(80, 220, 255, 45), 0.16f);
        // a harmless beam is a light, not a weapon: it fades out along its length instead of ending in a hot spot
        laser.laserbeam.endColor = new Color(0.45f, 0.95f, 1f, 0f);
        // BeamLine puts the glow on the same object as the line, which is what makes the
        // null-forgiving lookup hold.
        laser.laserbeam.GetComponent<BeamGlowRenderer>()!.fadeOut = true;

        var look = go.AddComponent<TurretRenderer>();
        look.emitter = emitter.transform;
        look.bodySize = 0.4f;
        look.lens = new Color32(90, 230, 255);
        look.metal = new Color32(60, 70, 84);
        look.sortingOrder = 3;
        return go;
    }

    /// <summary>
    /// The line's two points are world positions, so it doesn't follow its parent by itself. The
    /// halo refers to the same line and is sorted one below it, so the glow lies behind the core.
    /// </summary>
    private static LineRenderer BeamLine(Transform parent, float width, Color core, Color32 glow, float glowWidth)
    {
        var go = new GameObject("Beam", parent);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = true;
        line.positionCount = 2;
        line.width = width;
        line.color = core;
        line.numCapVertices = 4;
        line.sortingOrder = 2;
        var halo = go.AddComponent<BeamGlowRenderer>();
        halo.beam = line;
        halo.glow = glow;
        halo.glowWidth = glowWidth;
        halo.sortingOrder = 1;
        return line;
    }

    /// <summary>A crate under <paramref name="parent"/> (or loose), with its blast as a child; a timer when <paramref name="timer"/> is given.</summary>
    private static GameObject Crate(Transform? parent, string name, Vector3 localPosition, float size, float? timer)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        var rb = go.AddComponent<Rigidbody>();
        // Mass grows with the area of the visible face: size 1 weighs 20, size 2 weighs 80, size
        // 0.5 weighs 5.
        rb.mass = 20f * size * size;
        rb.angularDrag = 0.5f;
        go.AddComponent<BoxCollider>().size = new Vector3(1f, size, size);

        var crate = go.AddComponent<BombCrate>();
        // auto, not the number, tells whether there is a timer: a missing one also leaves
        // explodeAfter at 0.
        crate.auto = timer.HasValue;
        crate.explodeAfter = timer ?? 0f;
        var look = go.AddComponent<CrateRenderer>();
        look.size = size;
        look.crate = crate;
        look.sortingOrder = 1;

        var blastGo = new GameObject("Blast", go.transform);
        var blast = blastGo.AddComponent<Explosion>();
        blast.radius = BombCrate.BlastRadius;
        blast.damage = BombCrate.BlastDamage;
        blast.force = BombCrate.BlastForce;
        var flash = blastGo.AddComponent<FlashEffect>();
        flash.kind = FlashEffect.Kind.Blast;
        flash.size = BombCrate.BlastRadius * 0.55f;
        flash.duration = 0.45f;
        flash.color = new Color32(255, 150, 50);
        flash.sortingLayerName = SortingLayers.Top;
        blast.particle = flash;
        var source = blastGo.AddComponent<AudioSource>();
        // Off, so the blast isn't heard when the crate appears; the explosion is handed the source
        // instead.
        source.playOnAwake = false;
        source.clip = HazardSounds.Blast;
        blast.source = source;
        return go;
    }

    private static GameObject Spikes(HazardDefinition h, Transform map)
    {
        var go = new GameObject("Spikes " + h.name, map);
        go.tag = "Ground";
        go.transform.localPosition = new Vector3(0f, h.y, h.z);
        go.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, h.angle * MathUtil.Deg2Rad);
        // The collider takes height on y and width on z, whereas the renderer's Vector2 below
        // takes width first.
        go.AddComponent<BoxCollider>().size = new Vector3(1f, h.height, h.width);
        go.AddComponent<TouchMeAndTakeDamage>().damage = h.damage;
        var look = go.AddComponent<SpikeRenderer>();
        look.size = new Vector2(h.width, h.height);
        look.sortingOrder = 1;
        return go;
    }
}
