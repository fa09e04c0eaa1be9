using System.Numerics;
using Ragline.AI;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Rendering;
using Ragline.Engine.UI;
using Ragline.Progress;

namespace Ragline.Templates;

/// <summary>
/// Builds the stickman: a ragdoll of thirteen bodies (head, torso, hip, upper arms, forearms ("elbows"), hands,
/// thighs ("legs"), shins ("knees")) joined by hinges about the play plane's normal, with the hub and its
/// cooperating components on the root. The root sits at the feet; every body lies in the plane x = 0.
/// <para>
/// How it stays up: the torso is lifted a little harder than the whole stickman weighs above the hips, and the
/// knee forces pull the shins down, so while the feet touch the ground the body is a chain held taut between the
/// two, like a balloon on a string: it stands straight above its feet whatever its knees do, and leans back over
/// them when pushed. Drag on every body damps the sway and sets the walking speed; the extra gravity of the air
/// makes up for the drag in falls. A corpse loses almost all its drag, so it falls freely and lies down.
/// </para>
/// </summary>
public static class StickmanTemplate
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public int nextGroup = 1;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    /// <summary>Body dimensions (metres) of the standing pose, feet at the root.</summary>
    public static class Body
    {
        public const float ShinLength = 0.50f, ThighLength = 0.50f;
        public const float HipBottom = 1.00f, HipTop = 1.16f;
        public const float TorsoTop = 1.76f, NeckY = 1.80f, HeadRadius = 0.2f;
        public const float ShoulderY = 1.70f, UpperArmLength = 0.34f, ForearmLength = 0.30f;
        public const float LimbRadius = 0.07f;
        public static float KneeY => ShinLength;
        public static float HeadY => NeckY + HeadRadius;
        public static float ElbowY => ShoulderY - UpperArmLength;
        public static float WristY => ElbowY - ForearmLength;
        public static float TorsoCentreY => (HipTop + TorsoTop) * 0.5f;
        public static float HipCentreY => (HipBottom + HipTop) * 0.5f;
    }

    /// <summary>The tuned values of the balance and locomotion components and of the bodies.</summary>
    public static class Tuning
    {
        /// <summary>Speed limit of every body (units/s): above a fast fall, below what tears joints apart.</summary>
        public const float MaxBodySpeed = 30f;

        // masses (kg): 77 in all, 43 of them above the hips
        public const float TorsoMass = 28f, HipMass = 10f, HeadMass = 5f, ThighMass = 8f, ShinMass = 4f;
        public const float UpperArmMass = 2.5f, ForearmMass = 2f, HandMass = 0.5f;

        /// <summary>
        /// Linear drag (per second) of every living body but the arms, along the ground (see <see cref="DragAxes"/> for
        /// up and down). It damps the sway, stops a run within about half a second of letting go (at 3 it slid 1.3
        /// units for 0.6 s) and, with the walking push, sets the running speed (push ÷ drag ≈ 5.5 units/s).
        /// </summary>
        public const float Drag = 6.5f;

        /// <summary>
        /// A living body's drag per world axis, as a share of <see cref="Drag"/>: all of it along the ground, under
        /// half (3 per second) up and down, which damps landings. With the full 6.5 a jump needed so much speed that a
        /// fighter pressing into a wall climbed it by wall jumps. The extra gravity of the air makes up for the
        /// vertical drag in falls.
        /// </summary>
        public static readonly Vector3 DragAxes = new(0f, 0.46f, 1f);

        /// <summary>
        /// The torso's drag per world axis on the ground, as a share of <see cref="Drag"/>: all of it up and down too.
        /// The stand force grows with the torso's speed; damped at 3 per second, a knocked-down stickman rose through
        /// its standing height and left the floor by up to 0.4 units (0.6 with no vertical drag). A jump counts as in
        /// the air from its first step, so it loses nothing to this. Full vertical drag on every body instead slowed
        /// the stride and the arms' punches.
        /// </summary>
        public static readonly Vector3 TorsoGroundDragAxes = new(0f, 1f, 1f);

        /// <summary>
        /// Every body's drag per world axis from a throw (a wall jump, a blast) until it lands, as a share of
        /// <see cref="Drag"/>: up and down as ever, along the ground 2.6 per second. The ground's 6.5 ate a wall
        /// jump's push off the wall (0.35 of the jump speed, 4.7 units/s) within 0.6 units of it (now 1.4), and held a
        /// stickman a crate blew up beside to 1.3 units of flight (now 2.4, with the same blast force). Only the
        /// throws: with this drag in every jump, a running jump with the key held reached 10 units/s and covered 14.5
        /// units instead of 7.8.
        /// </summary>
        public static readonly Vector3 FlightDragAxes = new(0f, 0.46f, 0.4f);

        /// <summary>
        /// A corpse's drag, as a share of <see cref="Drag"/> per world axis: none vertically, so it falls freely (drag
        /// on every axis gave a dead body a terminal speed of 3.3 units/s, and a ten-unit drop took nearly three
        /// seconds), and a trace along the ground (0.3 per second). With 30 % a runner killed mid-stride braked and
        /// toppled forward slowly enough to still be folding and flopping 2.3 s later; full drag held it up in its
        /// split for seconds. With none, two corpses made in one spot pushed each other 6 to 9 units apart. Light as
        /// it is, a crate blast throws a corpse some 9 units instead of 3 (the arena's walls and roof keep it in).
        /// </summary>
        public static readonly Vector3 CorpseDragAxes = new(0f, 0f, 0.05f);

        /// <summary>
        /// Least angular drag of a corpse's bodies (the living limbs have <see cref="AngularDrag"/>): with the light
        /// living drag a corpse's arms and shins kept flopping for up to half a second after it landed, so a
        /// quarter of deaths were still moving 2 s on; with this they settle with the body. The deaths are chaotic in
        /// it: between 4 and 8 one kind of death or another in 40 varied ones still moved past 2 s.
        /// </summary>
        public const float CorpseAngularDrag = 6f;

        /// <summary>Linear drag of the arms: lighter than the body's, or a punching fist never gets up to hitting speed.</summary>
        public const float ArmDrag = 3f;

        /// <summary>Angular drag (per second) of the limbs and head.</summary>
        public const float AngularDrag = 2f;

        /// <summary>Angular drag of the torso and hip: the stride's leg torques would otherwise rock the upper body.</summary>
        public const float CoreAngularDrag = 40f;

        /// <summary>
        /// Stand force (before the step length) by the head's distance to the ground: (distance, force). Standing tall
        /// (2.0) it lifts the torso by 28 m/s² (0.79 kN, 1.5 × the weight above the thighs): the legs hang taut between
        /// the lifted torso and the knee forces, and the feet keep some 0.4 kN on the ground. Lower heads (a crouch,
        /// a landing, getting up) get a steeply stronger lift. At 1550 for 2.0 a standing stickman crept 0.13 units
        /// a minute; a weaker 1.6..2.0 stretch let it sag 10 % under its height.
        /// The crouch (1.6) gets 4600, less than the lying stickman's 6000: a stickman thrown by a blast lands on bent
        /// legs with its head near 1.6, and 8000 there sprang it 0.30 off the floor (a hop) on the way up, 6000 still
        /// 0.22, 4600 0.14. The price is a slower get-up through a crouch (a 1000 push 1.9 s, was 1.2). The point at
        /// 1.9 keeps the old line's 3275, so the stretch a standing stickman holds itself on is unchanged: without it
        /// the standing one crept 0.18 a minute.
        /// </summary>
        public static readonly (float distance, float force)[] StandForce = { (1.0f, 6000f), (1.6f, 4600f), (1.9f, 3275f), (2.0f, 1700f), (2.3f, 850f) };

        public const float StandForceMultiplier = 1f;

        /// <summary>Extra gravity: 10 m/s² per second airborne (times the step length, see the standing rule).</summary>
        public const float GravityForceMultiplier = 600f;

        /// <summary>Walking push of every body: 32 m/s² over the physics step it is given in, against the drag of 6.5.</summary>
        public const float ForceMultiplier = 1900f;

        /// <summary>Jump velocity (m/s): against the vertical drag of 3 the torso rises about 2.9 units.</summary>
        public const float JumpForceMultiplier = 13.5f;

        /// <summary>Yaw gain of the facing torque (the plane lock drops it; facing is a flip).</summary>
        public const float RotationForce = 100f;

        /// <summary>Thigh twist while running (angular acceleration, before the frame time).</summary>
        public const float StepTorque = 25000f;

        /// <summary>Forward pull on the forearms and hands while running.</summary>
        public const float StepForce = 250f;

        public const float BalanceForce = 0.5f;

        /// <summary>The knee forces (N, world space): the shins pulled down while the feet are on the ground.</summary>
        public static readonly Vector3 KneeForce = new(0f, -220f, 0f);

        // joint limits (degrees) when facing +z; the facing flip mirrors the limb joints. The knees' soft limit stops
        // short of straight (5°) with the hard stop at straight, so a corpse's knees buckle and it folds down instead
        // of standing dead like a post. Short hip and knee ranges keep the stride from splitting; a corpse's knees
        // go slack further (CorpseKneeFold).
        public const float SpineLimit = 10f, NeckLimit = 20f, WristLimit = 20f;
        public const float HipForward = -45f, HipBack = 40f;
        public const float KneeStraight = 5f, KneeBent = 45f;
        public const float ShoulderForward = -160f, ShoulderBack = 50f;
        public const float ElbowBent = -140f, ElbowStraight = 0f;

        /// <summary>
        /// Degrees the knees and elbows may pass their soft limits before a hard stop holds them. The stride's thigh
        /// torques and the arm swing drive them into the stop hard enough to overshoot it by a few degrees more.
        /// </summary>
        public const float LimbHardStop = 5f;

        /// <summary>
        /// How much further a corpse's knees fold than the living's stop (to 125°), so it folds onto them and tips
        /// over; they straighten no further than alive. Alive they stop at 50°: with knees that folded to 110° a
        /// knocked-down fighter could end sitting on its heels, where the stand force cannot unfold it, and lie there
        /// for minutes. At 60 a plainly killed stickman ended sitting on its heels bent back, the torso 0.44 up; at
        /// 80 to 90 a fighter killed just after stopping could stay kneeling upright on knees folded to 135°.
        /// </summary>
        public const float CorpseKneeFold = 75f;

        /// <summary>
        /// The far-side arm and leg are drawn this much as wide and as bright as the near side: standing, the limbs
        /// lie over each other in the plane, and alike they read as one pole; a shade darker and thinner they read
        /// as a body turned side-on.
        /// </summary>
        public const float FarLimbWidth = 0.8f, FarLimbShade = 0.62f;

        /// <summary>
        /// Degrees the far leg is drawn turned forward and the far arm back about the hip and the shoulder (see
        /// <see cref="PartRenderer.drawnTurn"/>): the feet 0.21 units apart, the hands 0.20, as in a short stride, so a
        /// standing stickman reads as a figure and not a pole at match zoom too (at 10° and 14° the gap, a hand's
        /// width, was lost in the thin lines of a full-arena view).
        /// </summary>
        public const float FarLegTurn = 18f, FarArmTurn = -26f;
    }


    public static Prefab Create(SoundBank sounds) => new("Stickman", () => Build(sounds));

    private static GameObject Build(SoundBank sounds)
    {
        var root = new GameObject("Stickman");
        int group = S.nextGroup++;

        var info = root.AddComponent<CharacterInformation>();
        var health = root.AddComponent<CharacterHealth>();
        var movement = root.AddComponent<CharacterMovement>();
        var standing = root.AddComponent<CharacterStanding>();
        var balance = root.AddComponent<CharacterBalance>();
        var step = root.AddComponent<CharacterStep>();
        var rotation = root.AddComponent<CharacterRotation>();
        var fighting = root.AddComponent<CharacterFighting>();
        var renderer = root.AddComponent<CharacterRenderer>();
        root.AddComponent<CharacterParticles>();
        var ai = root.AddComponent<AIController>();
        var tween = root.AddComponent<TweenPosition>();
        tween.enabled = false;
        tween.duration = 0.8f;

        // bodies: each collider spans its segment end to end (the shins end exactly at the root)
        var hip = Part(root, "Hip", new Vector3(0, Body.HipCentreY, 0), Tuning.HipMass, group,
            c => Capsule(c, 0.12f, 0.40f));
        var torso = Part(root, "Torso", new Vector3(0, Body.TorsoCentreY, 0), Tuning.TorsoMass, group,
            c => Capsule(c, 0.13f, Body.TorsoTop - Body.HipTop + 0.08f));
        var head = Part(root, "Head", new Vector3(0, Body.HeadY, 0), Tuning.HeadMass, group,
            c => c.AddComponent<SphereCollider>().radius = Body.HeadRadius);
        var thighCentre = new Vector3(0, Body.HipBottom - Body.ThighLength / 2f, 0);
        var thighL = Part(root, "Leg_L", thighCentre, Tuning.ThighMass, group, c => Capsule(c, Body.LimbRadius, Body.ThighLength + 0.04f));
        var thighR = Part(root, "Leg_R", thighCentre, Tuning.ThighMass, group, c => Capsule(c, Body.LimbRadius, Body.ThighLength + 0.04f));
        var shinCentre = new Vector3(0, Body.ShinLength / 2f, 0);
        var shinL = Part(root, "Knee_L", shinCentre, Tuning.ShinMass, group, c => Capsule(c, Body.LimbRadius, Body.ShinLength));
        var shinR = Part(root, "Knee_R", shinCentre, Tuning.ShinMass, group, c => Capsule(c, Body.LimbRadius, Body.ShinLength));
        var upperArmCentre = new Vector3(0, Body.ShoulderY - Body.UpperArmLength / 2f, 0);
        var armL = Part(root, "Arm_L", upperArmCentre, Tuning.UpperArmMass, group, c => Capsule(c, 0.06f, Body.UpperArmLength));
        var armR = Part(root, "Arm_R", upperArmCentre, Tuning.UpperArmMass, group, c => Capsule(c, 0.06f, Body.UpperArmLength));
        var forearmCentre = new Vector3(0, Body.ElbowY - Body.ForearmLength / 2f, 0);
        var elbowL = Part(root, "Elbow_L", forearmCentre, Tuning.ForearmMass, group, c => Capsule(c, 0.055f, Body.ForearmLength));
        var elbowR = Part(root, "Elbow_R", forearmCentre, Tuning.ForearmMass, group, c => Capsule(c, 0.055f, Body.ForearmLength));
        var handCentre = new Vector3(0, Body.WristY - 0.06f, 0);
        var handL = Part(root, "Hand_L", handCentre, Tuning.HandMass, group, c => c.AddComponent<SphereCollider>().radius = 0.07f);
        var handR = Part(root, "Hand_R", handCentre, Tuning.HandMass, group, c => c.AddComponent<SphereCollider>().radius = 0.07f);
        var bodies = new[] { hip, torso, head, armL, armR, elbowL, elbowR, handL, handR, thighL, thighR, shinL, shinR };
        foreach (var arm in new[] { armL, armR, elbowL, elbowR, handL, handR }) arm.drag = Tuning.ArmDrag;
        hip.angularDrag = Tuning.CoreAngularDrag;
        torso.angularDrag = Tuning.CoreAngularDrag;

        // joints: hinges about x (the plane's normal); the limb limits suit facing +z
        Hinge(torso, hip, new Vector3(0, Body.HipTop, 0), -Tuning.SpineLimit, Tuning.SpineLimit);
        Hinge(head, torso, new Vector3(0, Body.NeckY, 0), -Tuning.NeckLimit, Tuning.NeckLimit);
        var hipL = Hinge(thighL, hip, new Vector3(0, Body.HipBottom, 0), Tuning.HipForward, Tuning.HipBack);
        var hipR = Hinge(thighR, hip, new Vector3(0, Body.HipBottom, 0), Tuning.HipForward, Tuning.HipBack);
        var kneeL = Hinge(shinL, thighL, new Vector3(0, Body.KneeY, 0), Tuning.KneeStraight, Tuning.KneeBent);
        var kneeR = Hinge(shinR, thighR, new Vector3(0, Body.KneeY, 0), Tuning.KneeStraight, Tuning.KneeBent);
        var shoulderL = Hinge(armL, torso, new Vector3(0, Body.ShoulderY, 0), Tuning.ShoulderForward, Tuning.ShoulderBack);
        var shoulderR = Hinge(armR, torso, new Vector3(0, Body.ShoulderY, 0), Tuning.ShoulderForward, Tuning.ShoulderBack);
        var elbowJointL = Hinge(elbowL, armL, new Vector3(0, Body.ElbowY, 0), Tuning.ElbowBent, Tuning.ElbowStraight);
        var elbowJointR = Hinge(elbowR, armR, new Vector3(0, Body.ElbowY, 0), Tuning.ElbowBent, Tuning.ElbowStraight);
        Hinge(handL, elbowL, new Vector3(0, Body.WristY, 0), -Tuning.WristLimit, Tuning.WristLimit);
        Hinge(handR, elbowR, new Vector3(0, Body.WristY, 0), -Tuning.WristLimit, Tuning.WristLimit);
        foreach (var j in new[] { kneeL, kneeR, elbowJointL, elbowJointR }) j.hardStopMargin = Tuning.LimbHardStop;
        kneeL.twistLimitSpring = CharacterStep.RestingKnee;
        kneeR.twistLimitSpring = CharacterStep.RestingKnee;

        // ground checkers on the shins and thighs; every body part kept on the plane
        foreach (var part in new[] { shinL, shinR, thighL, thighR })
        {
            var checker = part.gameObject.AddComponent<PartCheckCollision>();
            checker.info = info;
        }
        foreach (var part in bodies) part.gameObject.AddComponent<CharacterStayInDimension>().type = CharacterStayInDimension.Type.position;

        // the knee forces, switched by the standing component
        var kneeForceL = KneeForce(shinL);
        var kneeForceR = KneeForce(shinR);

        // the facing frame on the hip: forward +z or -z, the axes the running legs and arms use
        var facing = new GameObject("Facing", hip.transform).transform;
        facing.localPosition = Vector3.Zero;

        // joint markers the limb lines run through
        var neck = Marker(torso, "NeckPoint", new Vector3(0, Body.NeckY, 0));
        var pelvis = Marker(hip, "PelvisPoint", new Vector3(0, Body.HipBottom, 0));
        var shoulder = Marker(torso, "ShoulderPoint", new Vector3(0, Body.ShoulderY, 0));
        var kneePointL = Marker(shinL, "KneePoint", new Vector3(0, Body.KneeY, 0));
        var kneePointR = Marker(shinR, "KneePoint", new Vector3(0, Body.KneeY, 0));
        var footL = Marker(shinL, "Foot", new Vector3(0, 0.02f, 0));
        var footR = Marker(shinR, "Foot", new Vector3(0, 0.02f, 0));
        var elbowPointL = Marker(elbowL, "ElbowPoint", new Vector3(0, Body.ElbowY, 0));
        var elbowPointR = Marker(elbowR, "ElbowPoint", new Vector3(0, Body.ElbowY, 0));
        var fistL = Marker(handL, "Fist", handL.transform.position);
        var fistR = Marker(handR, "Fist", handR.transform.position);

        // the far side (left) first, so it is drawn behind the body, thinner and darker; then the spine, then the near side
        var farArm = Limb(root, "Arm line L", 0.11f * Tuning.FarLimbWidth, shoulder, elbowPointL, fistL);
        var farLeg = Limb(root, "Leg line L", 0.12f * Tuning.FarLimbWidth, pelvis, kneePointL, footL);
        Turn(farArm, Tuning.FarArmTurn, rotation);
        Turn(farLeg, Tuning.FarLegTurn, rotation);
        var lines = new List<LineRenderer>
        {
            farArm,
            farLeg,
            Limb(root, "Spine", 0.16f, pelvis, neck),
            Limb(root, "Leg line R", 0.12f, pelvis, kneePointR, footR),
            Limb(root, "Arm line R", 0.11f, shoulder, elbowPointR, fistR),
        };

        // the head sprite sits on its own slot, so mirroring it never scales the head's collider
        var headSlot = new GameObject("HeadSlot", head.transform).transform;
        headSlot.localPosition = Vector3.Zero;
        headSlot.localScale = new Vector3(-1f, 1f, 1f);
        var headSprite = headSlot.gameObject.AddComponent<SpriteRenderer>();
        headSprite.sprite = "stick_head";
        headSprite.size = new Vector2(Body.HeadRadius * 2.2f, Body.HeadRadius * 2.2f);
        renderer.lines = lines.ToArray();
        renderer.farLines = new[] { farArm, farLeg };
        renderer.farShade = Tuning.FarLimbShade;
        renderer.headRend = headSprite;

        // outfits: one decoration per catalogue outfit, worn on the head (and mirrored with it)
        var outfits = new List<GameObject>();
        int outfitCount = Storage.IsLoaded ? Storage.instance.outfits.Count : 1;
        for (int i = 0; i < outfitCount; i++)
        {
            var o = new GameObject("Outfit " + i, headSlot);
            o.transform.localPosition = new Vector3(0, Body.HeadRadius * 0.9f, 0);
            var spr = o.AddComponent<SpriteRenderer>();
            spr.sprite = "outfit" + i;
            spr.size = new Vector2(0.5f, 0.3f);
            spr.sortingOrder = 2;
            o.SetActive(i == 0);
            outfits.Add(o);
        }

        // the health bar over the head
        var hpGroup = new GameObject("HP", root.transform);
        var follow = hpGroup.AddComponent<HealthBarFollow>();
        follow.target = head.transform;
        follow.offset = new Vector3(0, 0.45f, 0);
        var back = hpGroup.AddComponent<SpriteRenderer>();
        back.sprite = "square";
        back.color = new Color(0f, 0f, 0f, 0.55f);
        back.size = new Vector2(2.0f, 0.4f);
        back.sortingOrder = 5;
        var barGo = new GameObject("Bar", hpGroup.transform);
        var bar = barGo.AddComponent<SpriteRenderer>();
        bar.sprite = "square";
        bar.size = Vector2.One;
        bar.pivot = new Vector2(0f, 0.5f);
        bar.sortingOrder = 6;
        barGo.transform.localPosition = new Vector3(0, 0, 0.95f);
        var mark = TeamMark.Build(hpGroup, back.size);

        info.headTransform = head.transform;
        info.mainRig = torso;
        info.holderRig = handR;
        info.characterRenderer = renderer;
        info.characterHealth = health;
        info.characterMovement = movement;
        info.tweener = tween;
        info.OutfitSet = outfits.ToArray();
        info.collisionGroup = group;
        info.gethit = sounds.Get("gethit");
        info.jump = sounds.Get("jump");
        info.pickup = sounds.Get("pickup");
        info.swing = sounds.Get("swing");
        info.die = sounds.Get("die");
        info.isAlive = false;

        health.info = info;
        health.fighting = fighting;
        health.hpGroup = hpGroup;
        health.hpBar = bar;
        health.teamMark = mark;
        health.aliveDragAxes = Tuning.DragAxes;
        health.corpseDragAxes = Tuning.CorpseDragAxes;
        health.slackOnDeath = new[] { kneeL, kneeR };
        health.corpseFoldSlack = Tuning.CorpseKneeFold;
        health.corpseAngularDrag = Tuning.CorpseAngularDrag;

        StickmanParts.Attach(new StickmanBodies(root, info, hip, torso, head, armL, armR, elbowL, elbowR, handL, handR, thighL, thighR, shinL, shinR, kneeL, kneeR));

        movement.info = info;
        movement.standing = standing;
        movement.rotation = rotation;
        movement.rigsToMove = hip;
        movement.rigsToDown = new[] { torso, hip };
        movement.forceMultiplier = Tuning.ForceMultiplier;
        movement.jumpForceMultiplier = Tuning.JumpForceMultiplier;

        standing.info = info;
        standing.rigToLift = torso;
        standing.duckRig = hip;
        standing.standForceCurve = AnimationCurve.Linear(Tuning.StandForce);
        standing.standForceMultiplier = Tuning.StandForceMultiplier;
        standing.gravityForceMultiplayer = Tuning.GravityForceMultiplier;
        standing.liftDragAxes = Tuning.TorsoGroundDragAxes;
        standing.flightDragAxes = Tuning.FlightDragAxes;
        standing.leftKneeForce = kneeForceL;
        standing.rightKneeForce = kneeForceR;

        balance.info = info;
        balance.leftLeg = thighL;
        balance.rightLeg = thighR;
        balance.leftKnee = shinL;
        balance.rightKnee = shinR;
        balance.balanceForce = Tuning.BalanceForce;

        rotation.hip = hip;
        rotation.headSlot = headSlot;
        rotation.facing = facing;
        rotation.rotationForce = Tuning.RotationForce;
        rotation.mirroredJoints = new[] { hipL, hipR, kneeL, kneeR, shoulderL, shoulderR, elbowJointL, elbowJointR };

        step.info = info;
        step.hip = facing;
        step.leftLeg = thighL;
        step.rightLeg = thighR;
        step.leftElbow = elbowL;
        step.rightElbow = elbowR;
        step.leftHand = handL;
        step.rightHand = handR;
        step.leftKnee = kneeL;
        step.rightKnee = kneeR;
        step.torque = Tuning.StepTorque;
        step.force = Tuning.StepForce;

        fighting.info = info;
        ai.info = info;
        return root;
    }

    /// <summary>A capsule along y, <paramref name="length"/> end to end (caps included).</summary>
    private static void Capsule(GameObject go, float radius, float length)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = length;
        c.direction = 1;
    }

    private static ConstantForce KneeForce(Rigidbody shin)
    {
        var cf = shin.gameObject.AddComponent<ConstantForce>();
        cf.force = Tuning.KneeForce;
        cf.enabled = false;
        return cf;
    }

    private static Rigidbody Part(GameObject root, string name, Vector3 localPos, float mass, int group, Action<GameObject> collider)
    {
        var go = new GameObject(name, root.transform);
        go.transform.localPosition = localPos;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.collisionGroup = group;
        rb.continuousCollision = true;
        rb.drag = Tuning.Drag;
        rb.dragAxes = Tuning.DragAxes;
        rb.angularDrag = Tuning.AngularDrag;
        // a bullet's knock-back is an impulse of 750 whatever the part: a light limb would leave faster than its
        // joints can hold it, so no body of the stickman moves faster than this
        rb.maxLinearVelocity = Tuning.MaxBodySpeed;
        collider(go);
        return rb;
    }

    private static CharacterJoint Hinge(Rigidbody child, Rigidbody parent, Vector3 anchorInRoot, float low, float high)
    {
        var j = child.gameObject.AddComponent<CharacterJoint>();
        j.connectedBody = parent;
        j.anchor = anchorInRoot - child.transform.localPosition;
        j.axis = Vector3.UnitX;
        j.lowTwistLimit = new SoftJointLimit(low);
        j.highTwistLimit = new SoftJointLimit(high);
        return j;
    }

    private static Transform Marker(Rigidbody body, string name, Vector3 posInRoot)
    {
        var go = new GameObject(name, body.transform);
        go.transform.localPosition = posInRoot - body.transform.localPosition;
        return go.transform;
    }

    private static void Turn(LineRenderer line, float degrees, CharacterRotation rotation)
    {
        var part = line.GetComponent<PartRenderer>()!;
        part.drawnTurn = degrees;
        part.rotation = rotation;
    }

    private static LineRenderer Limb(GameObject root, string name, float width, params Transform[] joints)
    {
        var go = new GameObject(name, root.transform);
        var line = go.AddComponent<LineRenderer>();
        line.width = width;
        line.numCapVertices = 4;
        var part = go.AddComponent<PartRenderer>();
        part.transforms = joints;
        return line;
    }
}
