using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Physics;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Session;
using Ragline.Templates;

// Headless benchmarks. Default: four stickmen on a walled floor walk back and forth, jump and punch for a stretch of
// game time, and it prints wall time per physics step, game seconds per wall second and bytes allocated per frame
// (after a warm-up). "match": a whole quick-play match, cold and warm, against its floor in the bare physics library,
// with allocations by phase and the cost of more stickmen (see MatchBench).
// "soak": four computer stickmen fight on every map in turn (drops, boxes, hazards), a new match whenever one ends,
// and it prints kills and deaths by cause per map.
// "feel": the stickman's feel cases (standing, walking, jumps, hits, blasts, deaths, falls, throws), one table of
// goal | measured | pass; "case=TEXT" runs only the cases whose names contain TEXT; "sheets=DIR" draws a contact
// sheet of each case into DIR instead (needs a display, e.g. xvfb-run).
// "allocs" (with either of the first two; with "match", of the warm match from frame 11 on): also prints which behaviours and engine passes allocated, how much, and
// where the time went.
// "warmup=N": N more game seconds before measuring. The physics library's own lists (contact sets, swept-contact
// queries) grow to their largest sizes only over many minutes: with warmup=900 the default run allocates nothing.
// "fuzz": damaged content files, damaged saves and kills of a process mid-write (see FuzzCommand).
// "monkey": random keys, clicks and pad presses on every screen for a stretch of game time (see MonkeyRun).
//   dotnet run -c Release --project bench/Ragline.Bench [-- [match|soak|feel] [allocs] [warmup=N] [seconds]]
//   dotnet run -c Release --project bench/Ragline.Bench -- match [seconds] [stickmen=1,2,4,8,12] [seed=N] [allocs]
if (args.Length > 0 && args[0] == Ragline.Bench.Fuzz.KillTest.WriterCommand)
{
    Ragline.Bench.Fuzz.KillTest.RunWriter(args[1]);
    return;
}
if (args.Contains("feel"))
{
    Environment.ExitCode = Ragline.Bench.Feel.Run(args);
    return;
}
if (args.Contains("monkey"))
{
    Environment.ExitCode = Ragline.Bench.Fuzz.MonkeyRun.Run(args);
    return;
}
if (args.Contains("fuzz"))
{
    Environment.ExitCode = Ragline.Bench.Fuzz.FuzzCommand.Run(args);
    return;
}
if (args.Contains("match"))
{
    Environment.ExitCode = Ragline.Bench.MatchBench.Run(args);
    return;
}
if (args.Contains("soak"))
{
    Soak.Run(args);
    return;
}
bool allocs = args.Contains("allocs");
float seconds = 60f;
float warmup = 0f;
foreach (var a in args)
{
    if (float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) seconds = s;
    else if (a.StartsWith("warmup=", StringComparison.Ordinal)
        && float.TryParse(a.AsSpan(7), NumberStyles.Float, CultureInfo.InvariantCulture, out var w)) warmup = w;
}
Log.ConsoleLevel = LogLevel.Warning;
PlayerPrefs.Use(new MemoryPrefsStore());
GameRandom.Seed(1234);

using var host = new HeadlessHost();
// the headless backend's record of every sound played is for tests; the game's own sound code is still measured
host.Audio.KeepRequests = false;
FighterArena.Build(4);
host.RunFor(5f); // settle and JIT warm-up

host.RunFor(warmup);
int frames = (int)(seconds * 60f);
AllocationProbe.Enabled = allocs;
// with "allocs", also where the physics step's time goes, phase by phase (the library times each phase of a step)
var phaseNames = Enum.GetNames<Jitter2.World.Timings>();
var phaseTotals = new double[phaseNames.Length];
if (allocs)
{
    var jw = Ragline.Engine.Physics.PhysicsWorld.Current.Jitter;
    jw.PostStep += _ =>
    {
        // the library's timings run from the start of the step, in the order the phases ran (not the order of
        // their names): each phase is its time less the largest one before it
        var t = jw.DebugTimings;
        for (int i = 0; i < t.Length && i < phaseTotals.Length; i++)
        {
            double before = 0;
            for (int j = 0; j < t.Length; j++)
            {
                if (t[j] < t[i] && t[j] > before) before = t[j];
            }
            if (t[i] > 0) phaseTotals[i] += t[i] - before;
        }
    };
}
long steps0 = (long)MathF.Round(Time.fixedTime / Time.fixedDeltaTime);
long bytes0 = GC.GetAllocatedBytesForCurrentThread();
int gc0 = GC.CollectionCount(0);
var sw = Stopwatch.StartNew();
host.Step(frames);
sw.Stop();
long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
long steps = (long)MathF.Round(Time.fixedTime / Time.fixedDeltaTime) - steps0;

Console.WriteLine("four stickmen walking, jumping and punching");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"game time {seconds:0} s, {frames} frames, {steps} physics steps, wall {sw.Elapsed.TotalSeconds:0.000} s"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"wall time per physics step (whole frame loop included): {sw.Elapsed.TotalMilliseconds / Math.Max(1, steps):0.000} ms"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"game seconds per wall second: {seconds / sw.Elapsed.TotalSeconds:0.0}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"bytes allocated per frame: {bytes / (double)frames:0.0} (gen-0 collections: {GC.CollectionCount(0) - gc0})"));
Console.WriteLine(Fighter.Describe());
if (allocs)
{
    AllocationProbe.Enabled = false;
    var rows = AllocationProbe.Rows();
    Console.WriteLine("allocated by (bytes per frame, calls per frame; what allocated nothing is left out):");
    foreach (var row in rows)
    {
        if (row.Bytes == 0) continue;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {row.Where,-48} {row.Bytes / (double)frames,10:0.0} B {row.Calls / (double)frames,8:0.00}"));
    }
    Console.WriteLine("physics step by phase (microseconds per step):");
    for (int i = 0; i < phaseNames.Length; i++)
    {
        if (phaseTotals[i] <= 0) continue;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {phaseNames[i],-48} {phaseTotals[i] * 1000.0 / Math.Max(1, steps),10:0.0} us"));
    }
    Console.WriteLine("time taken by (microseconds per frame, the costliest first; counting adds a little):");
    rows.Sort((x, y) => y.Ticks.CompareTo(x.Ticks));
    foreach (var row in rows.Take(25))
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {row.Where,-48} {row.Ticks * 1e6 / Stopwatch.Frequency / frames,10:0.0} us"));
    }
}

/// <summary>Stickmen fighting by script on a walled floor, without the game's session, HUD or maps.</summary>
public static class FighterArena
{
    /// <summary>
    /// A floor 24 long between two walls and <paramref name="count"/> scripted fighters spread evenly along it, each
    /// on a layer of its own, facing alternately.
    /// </summary>
    public static void Build(int count)
    {
        Storage.Load(CatalogueLoader.Load(Path.Combine(AppContext.BaseDirectory, "content", "catalogue.json")));
        Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 24f));
        Block("Wall left", new Vector3(0f, 4f, 12.5f), new Vector3(2f, 10f, 1f));
        Block("Wall right", new Vector3(0f, 4f, -12.5f), new Vector3(2f, 10f, 1f));
        var template = StickmanTemplate.Create(SoundBank.CreateDefault());
        for (int i = 0; i < count; i++)
        {
            var go = template.Instantiate(new Vector3(0f, 0f, -10f + 20f * (i + 0.5f) / count), Quaternion.Identity);
            go.name = "Stickman " + (i + 1);
            Game.SetCharacterLayer(go, 9 + i);
            var ai = go.GetComponent<Ragline.AI.AIController>();
            if (ai != null) ai.enabled = false;
            var info = go.GetComponent<CharacterInformation>()!;
            info.SetOutFit(Storage.instance.outfits[i % Storage.instance.outfits.Count]);
            info.characterHealth.Respawn(100f);
            info.DeFreeze();
            var fighter = go.AddComponent<Fighter>();
            fighter.direction = i % 2 == 0 ? 1f : -1f;
            fighter.phase = i * 0.37f;
        }
    }

    private static void Block(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name, centre) { tag = "Ground" };
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.friction = 0.9f;
    }
}

/// <summary>
/// A scripted fighter doing the controller's work inside each physics step: runs to a wall and back, jumps now and
/// then (a second jump in the air after some), punches every second.
/// </summary>
public sealed class Fighter : MonoBehaviour
{
    private static readonly List<Fighter> all = new();

    public float direction = 1f;
    public float phase;

    private CharacterInformation info = null!;
    private CharacterMovement movement = null!;
    private CharacterStep step = null!;
    private CharacterFighting fighting = null!;
    private float clock;
    private float nextJump;
    private float nextPunch;
    private int jumps;
    private int punches;
    private int falls;
    private bool down;
    private float distance;
    private float lastZ;

    protected override void Awake()
    {
        info = GetComponent<CharacterInformation>()!;
        movement = GetComponent<CharacterMovement>()!;
        step = GetComponent<CharacterStep>()!;
        fighting = GetComponent<CharacterFighting>()!;
        nextJump = 1.5f + phase;
        nextPunch = 1f + phase;
        all.Add(this);
    }

    protected override void FixedUpdate()
    {
        float h = Time.deltaTime;
        clock += h;
        var torso = info.mainRig;
        float z = torso.position.Z;
        distance += MathF.Abs(z - lastZ);
        lastZ = z;
        if (z > 10f) direction = -1f;
        else if (z < -10f) direction = 1f;

        step.PlayRunAnimation();
        movement.Move(direction);

        if (clock >= nextJump)
        {
            nextJump = clock + 1.7f;
            Jump();
        }
        if (clock >= nextPunch)
        {
            nextPunch = clock + 1f;
            fighting.Attack();
            punches++;
        }

        bool fallen = torso.position.Y < 0.7f;
        if (fallen && !down) falls++;
        down = fallen;
    }

    private void Jump()
    {
        // the controller's rules: from the ground (or a wall), or once more in the air
        if (info.sinceWall > info.sinceGrounded) info.wallNormal = Vector3.Zero;
        bool ground = info.isGrounded || info.sinceGrounded < 0.2f || info.wallNormal != Vector3.Zero;
        if (!ground && info.jumpTick < 1) return;
        info.jumpTick = ground ? 1 : info.jumpTick - 1;
        info.sinceGrounded = 1f;
        info.sinceWall = 1f;
        info.sinceJumped = 0f;
        movement.Jump(false, false);
        jumps++;
        if (ground && jumps % 3 == 0) nextJump = clock + 0.45f; // an air jump follows
    }

    public static string Describe()
    {
        var lines = new List<string>();
        foreach (var f in all)
        {
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"  {f.name}: ran {f.distance:0} units ({f.distance / MathF.Max(f.clock, 1e-3f):0.0}/s), {f.jumps} jumps, {f.punches} punches, fell {f.falls} times"));
        }
        return string.Join(Environment.NewLine, lines);
    }
}
