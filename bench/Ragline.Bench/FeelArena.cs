using System.Numerics;
using Ragline.Character;
using Ragline.Arena;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Physics;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Session;
using Ragline.Templates;

namespace Ragline.Bench;

/// <summary>
/// A fresh world for one feel case: the real stickman template on a static floor tagged "Ground" (its top at y = 0),
/// stepped one physics step per 1/60 s frame with a seeded random source. <see cref="StepFrame"/> is the one place a
/// frame is run, so the contact-sheet mode can run the same script in a window.
/// </summary>
public sealed class FeelArena : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly IPrefsStore previousPrefs;
    private readonly List<Stick> sticks = new();
    private int nextLayer = 9;

    public FeelArena(int seed, HeadlessHost? host = null, bool floor = true)
    {
        if (host == null) Runtime.Reset();
        GameRandom.Seed(seed);
        previousPrefs = PlayerPrefs.Use(new MemoryPrefsStore());
        if (!Storage.IsLoaded) Storage.Load(CatalogueLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "catalogue.json")));
        Host = host ?? new HeadlessHost(Dt);
        ownsHost = host == null;
        StepFrame = () => Host.Step();
        Template = StickmanTemplate.Create(SoundBank.CreateDefault());
        if (floor) Block("Floor", new Vector3(0f, -1f, 0f), new Vector3(2f, 2f, 400f));
    }

    private readonly bool ownsHost;

    private static readonly Ragline.Engine.Rendering.Color[] SheetColours =
    {
        new(0.35f, 0.75f, 1f), new(1f, 0.45f, 0.35f), new(0.5f, 0.9f, 0.4f), new(1f, 0.85f, 0.3f),
    };

    public HeadlessHost Host { get; }

    public Prefab Template { get; }

    /// <summary>Runs one frame (headless by default; a window's frame in the contact-sheet mode).</summary>
    public Action StepFrame { get; set; }

    /// <summary>Frames run so far.</summary>
    public int Frames { get; private set; }

    public IReadOnlyList<Stick> Sticks => sticks;

    /// <summary>A static box tagged "Ground" centred on <paramref name="centre"/>.</summary>
    public static BoxCollider Block(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name, centre) { tag = "Ground" };
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.friction = 0.9f;
        // drawn in the contact sheets (nothing is drawn headless)
        go.AddComponent<BlockRenderer>().size = new Vector2(size.Z, size.Y);
        return box;
    }

    /// <summary>A living stickman with its feet at (0, <paramref name="feetY"/>, <paramref name="z"/>), facing +z, or −z when <paramref name="facingMinusZ"/>.</summary>
    public Stick Spawn(float z = 0f, float feetY = 0f, bool facingMinusZ = false, float health = 100000f)
    {
        var go = Template.Instantiate(new Vector3(0f, feetY, z), Quaternion.Identity);
        go.name = "Stickman " + (sticks.Count + 1);
        Game.SetCharacterLayer(go, nextLayer++);
        var ai = go.GetComponent<Ragline.AI.AIController>();
        if (ai != null) ai.enabled = false;
        var pilot = go.AddComponent<FeelPilot>();
        var info = go.GetComponent<CharacterInformation>()!;
        info.SetOutFit(Storage.instance.outfits[0]);
        info.SetColor(SheetColours[sticks.Count % SheetColours.Length]);
        info.characterHealth.Respawn(health);
        info.DeFreeze();
        info.GetComponent<CharacterRotation>()!.lookingRight = facingMinusZ;
        var stick = new Stick(info, pilot);
        sticks.Add(stick);
        return stick;
    }

    /// <summary>Runs <paramref name="seconds"/> of frames, calling <paramref name="each"/> after every frame.</summary>
    public void Run(float seconds, Action? each = null)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            StepFrame();
            Frames++;
            each?.Invoke();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (true) or <paramref name="maxSeconds"/> pass (false).</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, Action? each = null)
    {
        int frames = (int)MathF.Round(maxSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            StepFrame();
            Frames++;
            each?.Invoke();
        }
        return condition();
    }

    /// <summary>A blast like a bomb crate's, <paramref name="centre"/> its middle.</summary>
    public static void CrateBlast(Vector3 centre)
    {
        var crate = HazardBuilder.DroppedCratePrefab().Instantiate(centre, Quaternion.Identity);
        crate.GetComponent<BombCrate>()!.Blow(null);
    }

    /// <summary>A grenade's blast (the catalogue's grenade launcher) at <paramref name="centre"/>.</summary>
    public static void GrenadeBlast(Vector3 centre)
    {
        var data = Storage.instance.weapons.First(w => w.attackType == Weapon_Attack_Type.Grenade && w.blast != null);
        var go = new GameObject("Grenade blast", centre);
        var blast = go.AddComponent<Explosion>();
        blast.particle = go.AddComponent<FlashEffect>();
        blast.source = go.AddComponent<Ragline.Engine.Audio.AudioSource>();
        blast.radius = data.blast!.radius;
        blast.force = data.blast.force;
        blast.damage = data.damage;
        blast.Explode();
    }

    public void Dispose()
    {
        if (ownsHost)
        {
            Host.Dispose();
            Runtime.Reset();
        }
        PlayerPrefs.Use(previousPrefs);
    }
}

/// <summary>One stickman of a feel case and the handles its measurements use.</summary>
public sealed class Stick
{
    public Stick(CharacterInformation info, FeelPilot pilot)
    {
        Info = info;
        Pilot = pilot;
        Torso = info.mainRig;
        Knees = new[] { JointOn("Knee_L"), JointOn("Knee_R") };
        Elbows = new[] { JointOn("Elbow_L"), JointOn("Elbow_R") };
        Joints = info.GetComponentsInChildren<CharacterJoint>().ToArray();
    }

    public CharacterInformation Info { get; }

    public FeelPilot Pilot { get; }

    public Rigidbody Torso { get; }

    public CharacterJoint[] Knees { get; }

    public CharacterJoint[] Elbows { get; }

    public CharacterJoint[] Joints { get; }

    public Rigidbody Part(string name) => Info.transform.Find(name)!.GetComponent<Rigidbody>()!;

    private CharacterJoint JointOn(string name) => Info.transform.Find(name)!.GetComponent<CharacterJoint>()!;

    public static float Tilt(Rigidbody rb) => MathUtil.Angle(rb.transform.up, Vector3.UnitY);

    /// <summary>How far (degrees) the joint is past its limits, 0 inside them.</summary>
    public static float PastLimit(CharacterJoint j)
    {
        float a = j.twistAngle;
        return MathF.Max(0f, MathF.Max(j.lowTwistLimit.limit - a, a - j.highTwistLimit.limit));
    }

    /// <summary>The distance between a joint's two anchor points (0 for a joint that holds).</summary>
    public static float Gap(Joint j)
    {
        if (j.connectedBody is not { } other) return 0f;
        var a = j.transform.TransformPoint(j.anchor);
        var b = other.transform.TransformPoint(j.connectedAnchor);
        return Vector3.Distance(a, b);
    }

    /// <summary>The lowest point of any of the stickman's colliders.</summary>
    public float LowestPoint()
    {
        float low = float.MaxValue;
        foreach (var rb in Info.rigidbodies)
        {
            foreach (var c in rb.attachedColliders) low = MathF.Min(low, c.bounds.min.Y);
        }
        return low;
    }

    public float FastestBody()
    {
        float v = 0f;
        foreach (var rb in Info.rigidbodies) v = MathF.Max(v, rb.velocity.Length());
        return v;
    }

    public bool Upright(float floorY = 0f) =>
        MathF.Abs(Torso.position.Y - floorY - StickmanTemplate.Body.TorsoCentreY) <= 0.05f * StickmanTemplate.Body.TorsoCentreY
        && Tilt(Torso) <= 10f;
}

/// <summary>
/// Does what the player's controller does inside each physics step: while <see cref="walk"/> is not zero, plays the
/// run animation and walks that way; otherwise stops it. <see cref="Jump"/> jumps with the controller's bookkeeping.
/// </summary>
public sealed class FeelPilot : MonoBehaviour
{
    public float walk;

    /// <summary>Leave the run animation alone (a dead or scripted stickman).</summary>
    public bool idle;

    private CharacterInformation info = null!;
    private CharacterStep step = null!;

    protected override void Awake()
    {
        info = GetComponent<CharacterInformation>()!;
        step = GetComponent<CharacterStep>()!;
    }

    protected override void FixedUpdate()
    {
        if (!info.isAlive || idle) return;
        if (walk != 0f)
        {
            step.PlayRunAnimation();
            info.characterMovement.Move(walk);
        }
        else
        {
            step.StopRunAnimation();
        }
    }

    /// <summary>A jump as the player's controller starts one: from the ground or a wall, or once more in the air.</summary>
    public void Jump()
    {
        if (info.sinceWall > info.sinceGrounded) info.wallNormal = Vector3.Zero;
        bool ground = info.isGrounded || info.sinceGrounded < 0.2f || info.wallNormal != Vector3.Zero;
        info.jumpTick = ground ? 1 : info.jumpTick - 1;
        info.sinceGrounded = 1f;
        info.sinceWall = 1f;
        info.sinceJumped = 0f;
        info.characterMovement.Jump(false, false);
    }
}
