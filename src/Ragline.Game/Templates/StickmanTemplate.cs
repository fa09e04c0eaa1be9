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
/// </summary>
public static class StickmanTemplate
{
    /// <summary>Body dimensions (metres) and masses (kg) of the standing pose, feet at the root.</summary>
    public static class Body
    {
        public const float ShinLength = 0.50f, ThighLength = 0.50f;
        public const float HipBottom = 1.00f, HipTop = 1.16f;
        public const float TorsoTop = 1.76f, NeckY = 1.80f, HeadRadius = 0.2f;
        public const float ShoulderY = 1.70f, UpperArmLength = 0.34f, ForearmLength = 0.30f;
        public const float LimbRadius = 0.07f;
        public const float TorsoMass = 28f, HipMass = 10f, HeadMass = 5f, ThighMass = 8f, ShinMass = 4f;
        public const float UpperArmMass = 2.5f, ForearmMass = 2f, HandMass = 0.5f;
        public static float KneeY => ShinLength;
        public static float HeadY => NeckY + HeadRadius;
        public static float ElbowY => ShoulderY - UpperArmLength;
        public static float WristY => ElbowY - ForearmLength;
        public static float TorsoCentreY => (HipTop + TorsoTop) * 0.5f;
    }

    private static int nextGroup = 1;

    public static Prefab Create(SoundBank sounds) => new("Stickman", () => Build(sounds));

    private static GameObject Build(SoundBank sounds)
    {
        var root = new GameObject("Stickman");
        int group = nextGroup++;

        var info = root.AddComponent<CharacterInformation>();
        var health = root.AddComponent<CharacterHealth>();
        var movement = root.AddComponent<CharacterMovement>();
        var step = root.AddComponent<CharacterStep>();
        var rotation = root.AddComponent<CharacterRotation>();
        var fighting = root.AddComponent<CharacterFighting>();
        var renderer = root.AddComponent<CharacterRenderer>();
        root.AddComponent<CharacterParticles>();
        var ai = root.AddComponent<AIController>();
        var tween = root.AddComponent<TweenPosition>();
        tween.enabled = false;
        tween.duration = 0.8f;

        // bodies
        var hip = Part(root, "Hip", new Vector3(0, (Body.HipBottom + Body.HipTop) / 2f, 0), Body.HipMass, group,
            c => Capsule(c, 0.12f, Body.HipTop - Body.HipBottom + 0.24f));
        var torso = Part(root, "Torso", new Vector3(0, Body.TorsoCentreY, 0), Body.TorsoMass, group,
            c => Capsule(c, 0.13f, Body.TorsoTop - Body.HipTop));
        var head = Part(root, "Head", new Vector3(0, Body.HeadY, 0), Body.HeadMass, group,
            c => c.AddComponent<SphereCollider>().radius = Body.HeadRadius);
        var thighL = Part(root, "Leg_L", new Vector3(0, Body.HipBottom - Body.ThighLength / 2f + 0.02f, 0), Body.ThighMass, group, c => Capsule(c, Body.LimbRadius, Body.ThighLength));
        var thighR = Part(root, "Leg_R", thighL.transform.position, Body.ThighMass, group, c => Capsule(c, Body.LimbRadius, Body.ThighLength));
        var shinL = Part(root, "Knee_L", new Vector3(0, Body.ShinLength / 2f, 0), Body.ShinMass, group, c => Capsule(c, Body.LimbRadius, Body.ShinLength));
        var shinR = Part(root, "Knee_R", shinL.transform.position, Body.ShinMass, group, c => Capsule(c, Body.LimbRadius, Body.ShinLength));
        var armL = Part(root, "Arm_L", new Vector3(0, Body.ShoulderY - Body.UpperArmLength / 2f, 0), Body.UpperArmMass, group, c => Capsule(c, 0.06f, Body.UpperArmLength));
        var armR = Part(root, "Arm_R", armL.transform.position, Body.UpperArmMass, group, c => Capsule(c, 0.06f, Body.UpperArmLength));
        var elbowL = Part(root, "Elbow_L", new Vector3(0, Body.ElbowY - Body.ForearmLength / 2f, 0), Body.ForearmMass, group, c => Capsule(c, 0.055f, Body.ForearmLength));
        var elbowR = Part(root, "Elbow_R", elbowL.transform.position, Body.ForearmMass, group, c => Capsule(c, 0.055f, Body.ForearmLength));
        var handL = Part(root, "Hand_L", new Vector3(0, Body.WristY - 0.06f, 0), Body.HandMass, group, c => c.AddComponent<SphereCollider>().radius = 0.07f);
        var handR = Part(root, "Hand_R", handL.transform.position, Body.HandMass, group, c => c.AddComponent<SphereCollider>().radius = 0.07f);

        // joints: hinges about x (the plane's normal) with the ragdoll's limits
        Hinge(torso, hip, new Vector3(0, Body.HipTop, 0), -15f, 15f);
        Hinge(head, torso, new Vector3(0, Body.NeckY, 0), -30f, 30f);
        Hinge(thighL, hip, new Vector3(0, Body.HipBottom, 0), -110f, 30f);
        Hinge(thighR, hip, new Vector3(0, Body.HipBottom, 0), -110f, 30f);
        var kneeL = Hinge(shinL, thighL, new Vector3(0, Body.KneeY, 0), 0f, 140f);
        var kneeR = Hinge(shinR, thighR, new Vector3(0, Body.KneeY, 0), 0f, 140f);
        Hinge(armL, torso, new Vector3(0, Body.ShoulderY, 0), -160f, 50f);
        Hinge(armR, torso, new Vector3(0, Body.ShoulderY, 0), -160f, 50f);
        Hinge(elbowL, armL, new Vector3(0, Body.ElbowY, 0), -140f, 0f);
        Hinge(elbowR, armR, new Vector3(0, Body.ElbowY, 0), -140f, 0f);
        Hinge(handL, elbowL, new Vector3(0, Body.WristY, 0), -20f, 20f);
        Hinge(handR, elbowR, new Vector3(0, Body.WristY, 0), -20f, 20f);
        foreach (var knee in new[] { kneeL, kneeR }) knee.twistLimitSpring = new SoftJointLimitSpring(4f, 0f);

        // ground checkers on the shins and thighs
        foreach (var part in new[] { shinL, shinR, thighL, thighR })
        {
            var checker = part.gameObject.AddComponent<PartCheckCollision>();
            checker.info = info;
        }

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

        var lines = new List<LineRenderer>
        {
            Limb(root, "Spine", 0.16f, pelvis, neck),
            Limb(root, "Arm line L", 0.11f, shoulder, elbowPointL, fistL),
            Limb(root, "Arm line R", 0.11f, shoulder, elbowPointR, fistR),
            Limb(root, "Leg line L", 0.12f, pelvis, kneePointL, footL),
            Limb(root, "Leg line R", 0.12f, pelvis, kneePointR, footR),
        };
        var headSprite = head.gameObject.AddComponent<SpriteRenderer>();
        headSprite.sprite = "stick_head";
        headSprite.size = new Vector2(Body.HeadRadius * 2.2f, Body.HeadRadius * 2.2f);
        renderer.lines = lines.ToArray();
        renderer.headRend = headSprite;

        // outfits: one decoration per catalogue outfit, worn on the head
        var outfits = new List<GameObject>();
        int outfitCount = Storage.IsLoaded ? Storage.instance.outfits.Count : 1;
        for (int i = 0; i < outfitCount; i++)
        {
            var o = new GameObject("Outfit " + i, head.transform);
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

        StickmanParts.Attach(new StickmanBodies(root, info, hip, torso, head, armL, armR, elbowL, elbowR, handL, handR, thighL, thighR, shinL, shinR, kneeL, kneeR));

        movement.info = info;
        step.info = info;
        fighting.info = info;
        ai.info = info;
        _ = rotation;
        _ = kneeR;
        return root;
    }

    private static void Capsule(GameObject go, float radius, float length)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = length + 2f * radius;
        c.direction = 1;
    }

    private static Rigidbody Part(GameObject root, string name, Vector3 localPos, float mass, int group, Action<GameObject> collider)
    {
        var go = new GameObject(name, root.transform);
        go.transform.localPosition = localPos;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.collisionGroup = group;
        rb.continuousCollision = true;
        rb.drag = 0.05f;
        rb.angularDrag = 0.5f;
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
