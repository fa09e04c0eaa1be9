using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;

namespace Ragline.Templates;

/// <summary>The bodies and knee joints of a freshly built stickman, for the builders that add behaviour to its parts.</summary>
public sealed record StickmanBodies(
    GameObject root,
    CharacterInformation info,
    Rigidbody hip,
    Rigidbody torso,
    Rigidbody head,
    Rigidbody armL,
    Rigidbody armR,
    Rigidbody elbowL,
    Rigidbody elbowR,
    Rigidbody handL,
    Rigidbody handR,
    Rigidbody thighL,
    Rigidbody thighR,
    Rigidbody shinL,
    Rigidbody shinR,
    CharacterJoint kneeL,
    CharacterJoint kneeR)
{
    public IEnumerable<Rigidbody> All => new[] { hip, torso, head, armL, armR, elbowL, elbowR, handL, handR, thighL, thighR, shinL, shinR };
}

/// <summary>
/// Adds the per-part behaviour to a stickman's bodies: contact damage on every body, punches on the hands and the
/// left knee, the aim, and the particle effects.
/// </summary>
public static class StickmanParts
{
    /// <summary>
    /// Punch strength and duration (seconds). A hand weighs half a kilogram and drags a whole arm, so its push is
    /// large: the fist swings out at 14 to 15 units a second within a tenth of a second and the body follows by about
    /// a unit, so a standing punch lands on an opponent whose torso is up to about 1.1 units away (further when
    /// the two close in), inside the first 0.2 s in which a contact counts.
    /// </summary>
    public const float PunchForce = 60000f, PunchTime = 0.3f;

    /// <summary>
    /// The punch's force over its normalised time: full strength at once for the first third (the fist's way out,
    /// inside the part of the punch in which a contact counts), eased off by the half, then nothing: the limb's
    /// damping stops the follow-through and the body's lunge short.
    /// </summary>
    public static AnimationCurve PunchCurve() => AnimationCurve.Linear((0f, 1f), (0.35f, 1f), (0.5f, 0f), (1f, 0f));

    /// <summary>
    /// The held weapon's position spring and its damping. The spring lifts the arm and the gun together against
    /// gravity: aimed ahead, a gun settles about a tenth of a unit from its hold point; aimed behind, the shoulder
    /// lets the arm reach back only so far and the gun stays about a quarter unit short. The damping (against the
    /// torso's motion) keeps it from bobbing on the arm after steps, swings to the other side and shots.
    /// </summary>
    public const float PositionHoldForce = 12000f, PositionHoldDamping = 1000f;

    /// <summary>
    /// The knee that strikes: a small ball welded over the left knee joint, as thick as the leg, where it is the
    /// front of a bent knee. A punch pushes its limb by an acceleration, so the limb's weight sets how hard the
    /// whole body follows: the shin, eight times a hand, would throw the stickman across the arena with every knee
    /// strike; this ball, two and a half times a hand, makes a knee strike just after a jump land from up to about
    /// one and a half units and carry the striker about two.
    /// </summary>
    public const float KneecapMass = 1.25f, KneecapRadius = 0.07f;

    /// <summary>Particles draw over the limb lines (order 1) and under the health bar (order 5).</summary>
    public const int EffectOrder = 3;

    public static void Attach(StickmanBodies bodies)
    {
        var root = bodies.root;
        var kneecap = Kneecap(bodies.shinL, root.transform);
        foreach (var rb in bodies.All.Append(kneecap))
        {
            var part = rb.gameObject.AddComponent<CharacterPart>();
            part.isHead = rb == bodies.head;
        }

        var aim = BuildAim(bodies.torso);

        var fighting = root.GetComponent<CharacterFighting>()!;
        fighting.aimHelper = aim;
        fighting.leftHand = bodies.handL;
        fighting.rightHand = bodies.handR;
        fighting.leftKnee = kneecap;
        fighting.torso = bodies.torso;
        fighting.leftHandPunch = Punch(bodies.handL, aim);
        fighting.rightHandPunch = Punch(bodies.handR, aim);
        fighting.leftKneePunch = Punch(kneecap, aim);
        fighting.punchForce = PunchForce;
        fighting.punchTime = PunchTime;
        fighting.punchCurve = PunchCurve();
        fighting.holdPosition = HoldPosition(bodies.handR);
        fighting.positionHoldForce = PositionHoldForce;
        fighting.positionHoldDamping = PositionHoldDamping;

        BuildEffects(root.GetComponent<CharacterParticles>()!, root.transform, bodies);
    }

    /// <summary>The striking knee: a ball over the left knee joint, welded to the shin, part of the stickman like its other bodies.</summary>
    private static Rigidbody Kneecap(Rigidbody shin, Transform root)
    {
        var go = new GameObject("Kneecap_L", root);
        go.transform.localPosition = new Vector3(0f, StickmanTemplate.Body.KneeY, 0f);
        go.AddComponent<SphereCollider>().radius = KneecapRadius;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = KneecapMass;
        rb.collisionGroup = shin.collisionGroup;
        rb.continuousCollision = true;
        rb.drag = shin.drag;
        rb.angularDrag = shin.angularDrag;
        rb.maxLinearVelocity = shin.maxLinearVelocity;
        go.AddComponent<FixedJoint>().connectedBody = shin;
        go.AddComponent<CharacterStayInDimension>().type = CharacterStayInDimension.Type.position;
        return rb;
    }

    /// <summary>A picked-up weapon is put with its centre in the right fist, and hangs from there.</summary>
    private static Transform HoldPosition(Rigidbody hand)
    {
        var go = new GameObject("HoldPosition", hand.transform);
        go.transform.localPosition = Vector3.Zero;
        return go.transform;
    }

    private static CharacterPunch Punch(Rigidbody limb, AimHelper aim)
    {
        var punch = limb.gameObject.AddComponent<CharacterPunch>();
        punch.aimHelper = aim;
        return punch;
    }

    /// <summary>The aim rides on the torso at shoulder height; its target starts 10 units ahead (+z).</summary>
    private static AimHelper BuildAim(Rigidbody torso)
    {
        var go = new GameObject("Aim", torso.transform);
        go.transform.localPosition = new Vector3(0f, StickmanTemplate.Body.ShoulderY - StickmanTemplate.Body.TorsoCentreY, 0f);
        var aim = go.AddComponent<AimHelper>();
        var target = new GameObject("AimTarget", go.transform).transform;
        target.localPosition = new Vector3(0f, 0f, 10f);
        aim.aimTarget = target;
        aim.aimPosition = go.transform;
        return aim;
    }

    // ---------------------------------------------------------------- effects

    private static void BuildEffects(CharacterParticles particles, Transform root, StickmanBodies bodies)
    {
        // bursts of the stickman's own colour thrown back into the arena from the edge it fell through
        particles.fallOutEffect = Effect(root, "FallOutEffect", e =>
        {
            e.maxParticles = 60;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 36, 44) };
            e.shape = ParticleSystem.Shape.Edge;
            e.radius = 0.6f;
            e.angle = 35f;
            e.startSpeed = new ParticleSystem.MinMax(5f, 14f);
            e.startLifetime = new ParticleSystem.MinMax(0.6f, 1.3f);
            e.startSize = new ParticleSystem.MinMax(0.12f, 0.32f);
            e.endSizeScale = 0.4f;
            e.gravity = 9f;
            e.drag = 1.5f;
        });
        Effect(particles.fallOutEffect.transform, "Sparks", e =>
        {
            e.maxParticles = 20;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 16) };
            e.angle = 50f;
            e.startSpeed = new ParticleSystem.MinMax(8f, 18f);
            e.startLifetime = new ParticleSystem.MinMax(0.25f, 0.5f);
            e.startSize = 0.05f;
            e.renderMode = ParticleSystem.RenderMode.Streak;
            e.drag = 2f;
        });

        // a dust puff under the feet and a short trail below the body when a jump starts
        particles.jumpEffect = Effect(root, "JumpEffect", e =>
        {
            e.transform.rotation = MathUtil.Euler(90f, 0f, 0f); // pointing down
            e.maxParticles = 16;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 10) };
            e.angle = 25f;
            e.radius = 0.15f;
            e.startSpeed = new ParticleSystem.MinMax(5f, 8f);
            e.startLifetime = new ParticleSystem.MinMax(0.12f, 0.22f);
            e.startSize = 0.06f;
            e.startColor = new Color(1f, 1f, 1f, 0.7f);
            e.renderMode = ParticleSystem.RenderMode.Streak;
            e.drag = 3f;
        });
        Effect(particles.jumpEffect.transform, "Puff", e =>
        {
            e.transform.localPosition = new Vector3(0f, 0f, 1.3f); // forward of the parent is down: at the feet
            e.maxParticles = 16;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 12) };
            e.shape = ParticleSystem.Shape.Circle;
            e.radius = 0.15f;
            e.startSpeed = new ParticleSystem.MinMax(1.5f, 3.5f);
            e.startLifetime = new ParticleSystem.MinMax(0.25f, 0.45f);
            e.startSize = new ParticleSystem.MinMax(0.12f, 0.22f);
            e.endSizeScale = 1.8f;
            e.startColor = new Color(0.85f, 0.85f, 0.9f, 0.55f);
            e.drag = 5f;
        });

        // sparks along the punch
        particles.punchEffect = Effect(root, "PunchEffect", e =>
        {
            e.maxParticles = 12;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 6) };
            e.angle = 20f;
            e.startSpeed = new ParticleSystem.MinMax(5f, 9f);
            e.startLifetime = new ParticleSystem.MinMax(0.12f, 0.22f);
            e.startSize = new ParticleSystem.MinMax(0.06f, 0.09f);
            e.startColor = new Color(1f, 0.95f, 0.7f);
            e.renderMode = ParticleSystem.RenderMode.Streak;
        });

        // red chips thrown along the hit
        particles.takeDamageEffect = Effect(root, "TakeDamageEffect", e =>
        {
            e.maxParticles = 24;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 8, 12) };
            e.angle = 35f;
            e.startSpeed = new ParticleSystem.MinMax(2f, 7f);
            e.startLifetime = new ParticleSystem.MinMax(0.25f, 0.5f);
            e.startSize = new ParticleSystem.MinMax(0.07f, 0.15f);
            e.startColor = new Color(0.92f, 0.12f, 0.12f);
            e.startColorAlt = new Color(0.55f, 0.04f, 0.05f);
            e.renderMode = ParticleSystem.RenderMode.Square;
            e.gravity = 8f;
        });

        // green squares rising around the body, with a ring that opens out
        particles.healEffect = Effect(root, "HealEffect", e =>
        {
            e.transform.rotation = MathUtil.Euler(-90f, 0f, 0f); // pointing up
            e.maxParticles = 40;
            e.duration = 0.6f;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 10) };
            e.rateOverTime = 30f;
            e.shape = ParticleSystem.Shape.Edge;
            e.radius = 0.6f;
            e.angle = 10f;
            e.startSpeed = new ParticleSystem.MinMax(1f, 2.2f);
            e.startLifetime = new ParticleSystem.MinMax(0.6f, 1f);
            e.startSize = new ParticleSystem.MinMax(0.1f, 0.18f);
            e.startColor = new Color(0.35f, 1f, 0.45f);
            e.renderMode = ParticleSystem.RenderMode.Square;
            e.gravity = -0.5f;
        });
        Effect(particles.healEffect.transform, "Ring", e =>
        {
            e.maxParticles = 24;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 20) };
            e.shape = ParticleSystem.Shape.Circle;
            e.radius = 0.2f;
            e.radiusThickness = 0f;
            e.startSpeed = 3f;
            e.startLifetime = 0.35f;
            e.startSize = 0.08f;
            e.startColor = new Color(0.7f, 1f, 0.75f);
            e.drag = 3f;
        });

        // a golden shimmer that rides on the torso while the stickman is immortal
        particles.immoEffect = Effect(bodies.torso.transform, "ImmoEffect", e =>
        {
            e.maxParticles = 40;
            e.looping = true;
            e.duration = 1f;
            e.rateOverTime = 28f;
            e.shape = ParticleSystem.Shape.Circle;
            e.radius = 0.75f;
            e.radiusThickness = 0.25f;
            e.startSpeed = new ParticleSystem.MinMax(0.2f, 0.7f);
            e.startLifetime = new ParticleSystem.MinMax(0.5f, 0.8f);
            e.startSize = new ParticleSystem.MinMax(0.08f, 0.14f);
            e.startColor = new Color(1f, 0.84f, 0.25f);
            e.startColorAlt = new Color(1f, 1f, 0.75f);
            e.gravity = -1.5f;
        });

        // ice shards bursting out and snow drifting down
        particles.freezeEffect = Effect(root, "FreezeEffect", e =>
        {
            e.maxParticles = 32;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 26) };
            e.shape = ParticleSystem.Shape.Circle;
            e.radius = 0.5f;
            e.radiusThickness = 0.3f;
            e.startSpeed = new ParticleSystem.MinMax(1.5f, 4f);
            e.startLifetime = new ParticleSystem.MinMax(0.6f, 1f);
            e.startSize = new ParticleSystem.MinMax(0.1f, 0.2f);
            e.startColor = new Color(0.6f, 0.9f, 1f);
            e.startColorAlt = Color.white;
            e.renderMode = ParticleSystem.RenderMode.Square;
            e.drag = 3f;
        });
        Effect(particles.freezeEffect.transform, "Snow", e =>
        {
            e.transform.localPosition = new Vector3(0f, 1f, 0f);
            e.transform.rotation = MathUtil.Euler(90f, 0f, 0f); // pointing down
            e.maxParticles = 16;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 14) };
            e.shape = ParticleSystem.Shape.Edge;
            e.radius = 0.9f;
            e.angle = 15f;
            e.startSpeed = new ParticleSystem.MinMax(0.4f, 1.2f);
            e.startLifetime = 1.2f;
            e.startSize = 0.06f;
            e.gravity = 0.5f;
        });

        // dust at the left foot (not played by the game's rules)
        particles.footEffect = Effect(bodies.shinL.transform, "FootEffect", e =>
        {
            e.transform.localPosition = new Vector3(0f, -StickmanTemplate.Body.ShinLength * 0.5f, 0f);
            e.maxParticles = 8;
            e.bursts = new[] { new ParticleSystem.Burst(0f, 4) };
            e.shape = ParticleSystem.Shape.Circle;
            e.radius = 0.05f;
            e.startSpeed = new ParticleSystem.MinMax(0.5f, 1.5f);
            e.startLifetime = 0.3f;
            e.startSize = 0.08f;
            e.startColor = new Color(0.85f, 0.85f, 0.9f, 0.5f);
            e.drag = 4f;
        });
    }

    private static ParticleSystem Effect(Transform parent, string name, Action<ParticleSystem> setup)
    {
        var go = new GameObject(name, parent);
        var e = go.AddComponent<ParticleSystem>();
        e.duration = 0.1f;
        e.sortingOrder = EffectOrder;
        setup(e);
        return e;
    }
}
