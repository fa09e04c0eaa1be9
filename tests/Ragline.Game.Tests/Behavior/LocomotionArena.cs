using System.Numerics;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Physics;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Templates;

namespace Ragline.Tests.Behavior;

/// <summary>
/// A headless arena for the real stickman: a static floor tagged "Ground" with its top at y = 0, optionally a wall,
/// and stickmen from the template, alive and unfrozen, stepped one physics step per 1/60 s frame. A
/// <see cref="Pilot"/> on each stickman plays the controller's part inside the physics step.
/// </summary>
public abstract class LocomotionArena : IDisposable
{
    protected const float Dt = 1f / 60f;

    /// <summary>The torso's height in the built standing pose.</summary>
    protected static readonly float RestHeight = StickmanTemplate.Body.TorsoCentreY;

    private readonly IPrefsStore previousPrefs;
    private readonly List<CharacterInformation> stickmen = new();

    protected LocomotionArena()
    {
        Runtime.Reset();
        Runtime.RethrowExceptions = true;
        GameRandom.Seed(3);
        previousPrefs = PlayerPrefs.Use(new MemoryPrefsStore());
        if (!Storage.IsLoaded) Storage.Load(CatalogueLoader.Load(CatalogueLoader.DefaultPath));
        Host = new HeadlessHost(Dt);
        Template = StickmanTemplate.Create(SoundBank.CreateDefault());
        Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 400f));
    }

    protected HeadlessHost Host { get; }

    protected Prefab Template { get; }

    /// <summary>A static box tagged "Ground" (floors and walls alike) centred on <paramref name="centre"/>.</summary>
    protected static BoxCollider Block(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name, centre) { tag = "Ground" };
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.friction = 0.9f;
        return box;
    }

    /// <summary>A living stickman with its feet at (0, 0, <paramref name="z"/>), wearing <paramref name="outfit"/> (the first one by default).</summary>
    protected CharacterInformation Spawn(float z = 0f, OutfitData? outfit = null)
    {
        var go = Template.Instantiate(new Vector3(0f, 0f, z), Quaternion.Identity);
        var ai = go.GetComponent<Ragline.AI.AIController>();
        if (ai != null) ai.enabled = false;
        go.AddComponent<Pilot>();
        var info = go.GetComponent<CharacterInformation>()!;
        info.SetOutFit(outfit ?? Storage.instance.outfits[0]);
        info.characterHealth.Respawn(100f);
        info.DeFreeze();
        stickmen.Add(info);
        return info;
    }

    protected static Pilot PilotOf(CharacterInformation info) => info.GetComponent<Pilot>()!;

    protected static Rigidbody Part(CharacterInformation info, string name) => info.transform.Find(name)!.GetComponent<Rigidbody>()!;

    protected static float Tilt(Rigidbody rb) => MathUtil.Angle(rb.transform.up, Vector3.UnitY);

    /// <summary>Runs <paramref name="seconds"/> of frames, calling <paramref name="each"/> after every frame and checking every stickman stays finite and in the plane.</summary>
    protected void Run(float seconds, Action? each = null)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            foreach (var s in stickmen) AssertSane(s);
            each?.Invoke();
        }
    }

    /// <summary>No body of <paramref name="info"/> holds a NaN or has left the plane x = 0.</summary>
    protected static void AssertSane(CharacterInformation info)
    {
        foreach (var rb in info.rigidbodies)
        {
            var p = rb.position;
            var v = rb.velocity;
            Assert.True(MathUtil.IsFinite(p) && MathUtil.IsFinite(v), $"{rb.name} is not finite: {p} {v}");
            Assert.True(p.X == 0f && rb.transform.position.X == 0f, $"{rb.name} left the plane: {p}");
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Runtime.RethrowExceptions = false;
        Runtime.Reset();
        PlayerPrefs.Use(previousPrefs);
        GC.SuppressFinalize(this);
    }
}

/// <summary>
/// Does what the player's controller does inside each physics step: while <see cref="walk"/> is not zero, plays the
/// run animation and walks that way; otherwise stops the run animation. <see cref="Jump"/> starts a jump with the
/// controller's bookkeeping.
/// </summary>
public sealed class Pilot : MonoBehaviour
{
    public float walk;

    private CharacterInformation info = null!;
    private CharacterStep step = null!;

    protected override void Awake()
    {
        info = GetComponent<CharacterInformation>()!;
        step = GetComponent<CharacterStep>()!;
    }

    protected override void FixedUpdate()
    {
        if (!info.isAlive) return;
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

    /// <summary>A jump as the player's controller starts one (the ground-or-air decision is the controller's, not tested here).</summary>
    public void Jump()
    {
        if (info.sinceWall > info.sinceGrounded) info.wallNormal = Vector3.Zero;
        info.sinceGrounded = 1f;
        info.sinceWall = 1f;
        info.sinceJumped = 0f;
        info.jumpTick = 1;
        info.characterMovement.Jump(false, false);
    }
}
