using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Engine.Prefs;
using Ragline.Engine.Rendering;
using Ragline.Progress;

namespace Ragline.Tests.Character;

/// <summary>
/// The locomotion components on a bare rig: free floating bodies (no gravity, no drag, far apart) and a hub on an
/// inactive object, so nothing but the rule under test touches the hub's fields or the bodies' velocities. Physics
/// steps are run one at a time with <see cref="Step"/>; <see cref="OnStep"/> runs inside each step's FixedUpdate,
/// where the frame time is the step length, as it is for the controllers.
/// </summary>
public sealed class LocomotionRig : IDisposable
{
    public const float H = 1f / 60f;

    private readonly IPrefsStore previousPrefs;

    public LocomotionRig()
    {
        Runtime.Reset();
        Runtime.RethrowExceptions = true;
        previousPrefs = PlayerPrefs.Use(new MemoryPrefsStore());
        PersistenData.Sound = false;

        var hubObject = new GameObject("Hub");
        hubObject.SetActive(false);
        Info = hubObject.AddComponent<CharacterInformation>();
        Info.activeOutfit = new OutfitData { id = 0, name = "Plain" };

        Root = new GameObject("Rig");
        Movement = Root.AddComponent<CharacterMovement>();
        Rotation = Root.AddComponent<CharacterRotation>();
        Fighting = Root.AddComponent<CharacterFighting>();
        Standing = Root.AddComponent<CharacterStanding>();
        Balance = Root.AddComponent<CharacterBalance>();
        var particles = Root.AddComponent<CharacterParticles>();
        particles.jumpEffect = new GameObject("Jump effect", Root.transform).AddComponent<ParticleSystem>();
        Driver = Root.AddComponent<StepDriver>();

        Pushed = Body("Pushed", new Vector3(0f, 0f, 0f));
        Other = Body("Other", new Vector3(0f, 0f, 10f));
        LeftLeg = Body("Leg_L", new Vector3(0f, 0f, 20f));
        RightLeg = Body("Leg_R", new Vector3(0f, 0f, 30f));
        LeftKnee = Body("Knee_L", new Vector3(0f, 0f, 40f));
        RightKnee = Body("Knee_R", new Vector3(0f, 0f, 50f));
        Info.mainRig = Pushed;

        Movement.info = Info;
        Movement.standing = Standing;
        Movement.rigsToMove = Pushed;
        Movement.forceMultiplier = 300f;
        Movement.jumpForceMultiplier = 10f;

        Standing.info = Info;
        Standing.rigToLift = Pushed;
        Standing.standForceCurve = AnimationCurve.Linear((0f, 600f), (3f, 600f));
        Standing.gravityForceMultiplayer = 60f;
        Standing.leftKneeForce = LeftKnee.gameObject.AddComponent<ConstantForce>();
        Standing.rightKneeForce = RightKnee.gameObject.AddComponent<ConstantForce>();
        Standing.leftKneeForce.enabled = false;
        Standing.rightKneeForce.enabled = false;

        Balance.info = Info;
        Balance.leftLeg = LeftLeg;
        Balance.rightLeg = RightLeg;
        Balance.leftKnee = LeftKnee;
        Balance.rightKnee = RightKnee;

        Rotation.hip = Pushed;
        Rotation.headSlot = new GameObject("Head slot", Root.transform).transform;
        Rotation.facing = new GameObject("Facing", Pushed.transform).transform;
    }

    public GameObject Root { get; }

    public CharacterInformation Info { get; }

    public CharacterMovement Movement { get; }

    public CharacterRotation Rotation { get; }

    public CharacterFighting Fighting { get; }

    public CharacterStanding Standing { get; }

    public CharacterBalance Balance { get; }

    public StepDriver Driver { get; }

    /// <summary>The <see cref="CharacterMovement.rigsToMove"/> body (also the hub's main body and the lifted body).</summary>
    public Rigidbody Pushed { get; }

    public Rigidbody Other { get; }

    public Rigidbody LeftLeg { get; }

    public Rigidbody RightLeg { get; }

    public Rigidbody LeftKnee { get; }

    public Rigidbody RightKnee { get; }

    public Action? OnStep
    {
        get => Driver.onStep;
        set => Driver.onStep = value;
    }

    /// <summary>One physics step (FixedUpdate, then the world).</summary>
    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++) Runtime.FixedStep(H);
    }

    /// <summary>Every body at rest.</summary>
    public void Still()
    {
        foreach (var rb in new[] { Pushed, Other, LeftLeg, RightLeg, LeftKnee, RightKnee }) rb.velocity = Vector3.Zero;
    }

    private Rigidbody Body(string name, Vector3 position)
    {
        var go = new GameObject(name, position, Root.transform);
        go.AddComponent<SphereCollider>().radius = 0.1f;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 2f;
        rb.useGravity = false;
        rb.drag = 0f;
        rb.angularDrag = 0f;
        return rb;
    }

    public void Dispose()
    {
        Runtime.RethrowExceptions = false;
        Runtime.Reset();
        PlayerPrefs.Use(previousPrefs);
    }
}

/// <summary>Runs a test's action in FixedUpdate, the way the controllers call the movement.</summary>
public sealed class StepDriver : MonoBehaviour
{
    public Action? onStep;

    protected override void FixedUpdate() => onStep?.Invoke();
}
