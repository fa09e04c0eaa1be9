using System.Diagnostics;
using System.Globalization;
using Ragline.AI;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Physics;
using Ragline.Engine.Prefs;
using Ragline.Session;

namespace Ragline.Bench;

/// <summary>
/// "match [SECONDS] [stickmen=1,2,4,8,12] [seed=N] [allocs]": the whole quick-play match as <c>--headless</c> plays
/// it, and one table from one run:
/// <list type="bullet">
/// <item>game seconds per wall second cold (the first match of the process, start-up and compiling included: what
/// a player's first match costs) and warm (the same seeded match again in a fresh game);</item>
/// <item>the floor: the warm match's world copied a second into the first fight into the bare physics library and
/// stepped as long, and the game's speed as a share of it (over the whole match, and over the fight's frames only);</item>
/// <item>the floor in motion: the same match played a third time, its world copied once every fighting second and
/// each copy stepped a few steps while its limbs still move as the fight moved them, against the fight's frames;</item>
/// <item>bytes allocated per frame and wall time by phase of the match, and garbage collections by generation;</item>
/// <item>ms per frame for growing numbers of stickmen in the walled arena, the game's against its floor's.</item>
/// </list>
/// The process runs with the game's own compilation settings (eng/Runtime.props), so cold is as shipped.
/// </summary>
internal static class MatchBench
{
    private const string FirstFrames = "frames 1-10";
    private const int FirstFrameCount = 10;
    private static readonly string[] PhaseOrder = { "start-up", FirstFrames, "menu", "countdown", "fight", "slow motion", "paused", "results" };

    private sealed class PhaseRow
    {
        public int Frames;
        public long Bytes;
        public long Ticks;
    }

    private sealed class MatchRun
    {
        public readonly Dictionary<string, PhaseRow> Phases = new();
        public readonly int[] Collections = new int[3];
        public double FrameSeconds;
        public string Summary = "";
        public Floor? Floor;
        public int FloorFrame = -1;
        public readonly StageTally FightStages = new();
        public readonly StageTally MovingStages = new();
        public double MovingSeconds;
        public int MovingSteps;
        public int MovingCopies;

        public PhaseRow Row(string phase)
        {
            if (!Phases.TryGetValue(phase, out var r)) Phases[phase] = r = new PhaseRow();
            return r;
        }
    }

    public static int Run(string[] args)
    {
        float seconds = 60f;
        int seed = 1;
        int[] counts = { 1, 2, 4, 8, 12 };
        foreach (var a in args)
        {
            if (float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) seconds = s;
            else if (a.StartsWith("seed=", StringComparison.Ordinal)) seed = int.Parse(a.AsSpan(5), CultureInfo.InvariantCulture);
            else if (a.StartsWith("stickmen=", StringComparison.Ordinal))
                counts = a[9..].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        }
        bool allocs = args.Contains("allocs");
        Log.ConsoleLevel = LogLevel.Warning;
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        int frames = (int)MathF.Round(seconds * HeadlessMatch.FramesPerSecond);

        var cold = Play(content, seed, frames, copyFloor: false, allocs: false, null, movingFloor: false);
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        using var sampler = allocs ? new AllocationSampler() : null;
        var warm = Play(content, seed, frames, copyFloor: true, allocs: allocs, sampler, movingFloor: false);
        // a third play of the same match for the floor in motion: its copies allocate and compile, which the warm
        // match's figures must not carry
        var moving = Play(content, seed, frames, copyFloor: false, allocs: false, null, movingFloor: true);

        double floorSeconds = double.NaN;
        var floorStages = new StageTally();
        int floorSteps = 0;
        if (warm.Floor is { } floor)
        {
            // as many steps as the warm match ran in all; the copy was made at its first fighting frame
            floorSteps = frames;
            floorSeconds = floor.Step(floorSteps, Time.DefaultFixedDeltaTime, floorStages).TotalSeconds;
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"quick-play match, seed {seed}, {seconds:0.#} game seconds ({frames} frames), {Environment.ProcessorCount} processor(s) visible"));
        Console.WriteLine(cold.Summary);
        Console.WriteLine();
        Console.WriteLine("| speed | game s per wall s | ms per frame |");
        Console.WriteLine("|---|---|---|");
        Console.WriteLine(string.Create(inv, $"| as shipped, cold (process start to last frame) | {seconds / sinceStart:0.0} | {sinceStart * 1000 / frames:0.000} |"));
        Console.WriteLine(string.Create(inv, $"| as shipped, cold (frames only) | {seconds / cold.FrameSeconds:0.0} | {cold.FrameSeconds * 1000 / frames:0.000} |"));
        Console.WriteLine(string.Create(inv, $"| warm (the same match again, frames only) | {seconds / warm.FrameSeconds:0.0} | {warm.FrameSeconds * 1000 / frames:0.000} |"));
        if (warm.Floor is { } f)
        {
            Console.WriteLine(string.Create(inv, $"| floor: bare physics library, {f.Bodies} bodies ({f.Awake} awake), {f.Constraints} constraints, copied at frame {warm.FloorFrame} | {floorSteps * Time.DefaultFixedDeltaTime / floorSeconds:0.0} | {floorSeconds * 1000 / floorSteps:0.000} |"));
            Console.WriteLine(string.Create(inv, $"| ratio warm / floor, whole match | {floorSeconds / warm.FrameSeconds:0.00} | |"));
            // the floor's world is a fight's: against the fight's frames, the cheap countdown and menu frames left out
            if (warm.Phases.TryGetValue("fight", out var fight) && fight.Frames > 0)
            {
                double fightMs = fight.Ticks * 1000.0 / Stopwatch.Frequency / fight.Frames;
                Console.WriteLine(string.Create(inv, $"| ratio warm / floor, fight frames | {floorSeconds * 1000 / floorSteps / fightMs:0.00} | {fightMs:0.000} |"));
            }
            f.Dispose();
        }
        else
        {
            Console.WriteLine("| floor | the match never reached a fight | |");
        }
        // the floor above is copied while the stickmen stand still and then slumps, muscle-less, to rest: its
        // library has little to sweep or refit; these copies are stepped while they still move as the fight did
        if (moving.MovingSteps > 0 && warm.Phases.TryGetValue("fight", out var fightFrames) && fightFrames.Frames > 0)
        {
            double fightMs = fightFrames.Ticks * 1000.0 / Stopwatch.Frequency / fightFrames.Frames;
            double movingMs = moving.MovingSeconds * 1000 / moving.MovingSteps;
            Console.WriteLine(string.Create(inv, $"| floor in motion: {moving.MovingCopies} copies, one a fighting second, each stepped {MovingFloorSteps} steps after {MovingFloorSettle} | {Time.DefaultFixedDeltaTime / (movingMs / 1000):0.0} | {movingMs:0.000} |"));
            Console.WriteLine(string.Create(inv, $"| ratio warm / floor in motion, fight frames | {movingMs / fightMs:0.00} | |"));
            // the copies only read the game's world: a third play that ended elsewhere would make these rows another match's
            if (moving.Summary != warm.Summary) Console.WriteLine("| floor in motion: its match ended unlike the warm one | | |");
        }
        // the library's own stages (its timings, which include the game's callbacks run inside the step) in the
        // game's fight frames and in the floor's steps, with what each world held: a gap the floor does not share
        // shows which stage the game's world makes the library work harder in
        var g = warm.FightStages;
        Console.WriteLine();
        var m = moving.MovingStages;
        Console.WriteLine("| physics library stage, us per step | game fight frames | floor | floor in motion |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var st in Enum.GetValues<Jitter2.World.Timings>())
        {
            if (st is Jitter2.World.Timings.Last or Jitter2.World.Timings.PreStep or Jitter2.World.Timings.PostStep) continue;
            Console.WriteLine(string.Create(inv, $"| {st} | {g.Us(st):0.0} | {floorStages.Us(st):0.0} | {m.Us(st):0.0} |"));
        }
        Console.WriteLine(string.Create(inv, $"| all stages | {g.TotalUs():0.0} | {floorStages.TotalUs():0.0} | {m.TotalUs():0.0} |"));
        // the same world exactly, frame by frame: what the library's own step takes of a whole fight frame (the rest
        // is the game's, in and around the step)
        if (warm.Phases.TryGetValue("fight", out var fightRow) && fightRow.Frames > 0)
        {
            double frameUs = fightRow.Ticks * 1e6 / Stopwatch.Frequency / fightRow.Frames;
            Console.WriteLine(string.Create(inv, $"| share of a fight frame in the library's stages | {g.TotalUs() / frameUs:0.00} | | |"));
        }
        Console.WriteLine(string.Create(inv, $"| awake bodies | {g.Mean(g.Awake):0.0} | {floorStages.Mean(floorStages.Awake):0.0} | {m.Mean(m.Awake):0.0} |"));
        Console.WriteLine(string.Create(inv, $"| contacts | {g.Mean(g.Contacts):0.0} | {floorStages.Mean(floorStages.Contacts):0.0} | {m.Mean(m.Contacts):0.0} |"));
        Console.WriteLine(string.Create(inv, $"| swept bodies (awake, continuous collision on) | {g.Mean(g.Swept):0.0} | {floorStages.Mean(floorStages.Swept):0.0} | {m.Mean(m.Swept):0.0} |"));
        // the swept collision and the broad phase cost what the bodies' motion asks of them: fighting limbs are swept
        // and refitted in the tree every step, the copy's muscle-less stickmen slump and mostly rest
        Console.WriteLine(string.Create(inv, $"| swept bodies at or above the library's sweep speed | {g.Mean(g.FastSwept):0.0} | {floorStages.Mean(floorStages.FastSwept):0.0} | {m.Mean(m.FastSwept):0.0} |"));
        Console.WriteLine(string.Create(inv, $"| awake bodies' mean surface speed, units/s | {g.MeanSpeed(g.Awake):0.00} | {floorStages.MeanSpeed(floorStages.Awake):0.00} | {m.MeanSpeed(m.Awake):0.00} |"));
        Console.WriteLine();
        Console.WriteLine("| phase | frames | cold B per frame | warm B per frame | warm ms per frame |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var phase in PhaseOrder)
        {
            cold.Phases.TryGetValue(phase, out var c);
            warm.Phases.TryGetValue(phase, out var w);
            if (c == null && w == null) continue;
            string B(PhaseRow? r) => r == null ? "-" : phase == "start-up"
                ? string.Create(inv, $"{r.Bytes / 1024.0:0} KiB in all")
                : string.Create(inv, $"{r.Bytes / (double)Math.Max(1, r.Frames):0.0}");
            string ms = w == null || w.Frames == 0 ? "-" : string.Create(inv, $"{w.Ticks * 1000.0 / Stopwatch.Frequency / w.Frames:0.000}");
            Console.WriteLine(string.Create(inv, $"| {phase} | {w?.Frames ?? c?.Frames ?? 0} | {B(c)} | {B(w)} | {ms} |"));
        }
        long afterTen(MatchRun r) => r.Phases.Where(p => p.Key is not ("start-up" or FirstFrames)).Sum(p => p.Value.Bytes);
        Console.WriteLine(string.Create(inv, $"allocated from frame {FirstFrameCount + 1} on: cold {afterTen(cold)} B, warm {afterTen(warm)} B"));
        Console.WriteLine(string.Create(inv, $"garbage collections during the frames (gen 0 / 1 / 2): cold {cold.Collections[0]} / {cold.Collections[1]} / {cold.Collections[2]}, warm {warm.Collections[0]} / {warm.Collections[1]} / {warm.Collections[2]}"));
        if (allocs)
        {
            PrintProbe(frames);
            Console.WriteLine("types the runtime sampled (about one sample per 100 KB allocated):");
            foreach (var (type, n) in sampler!.Rows()) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {type,-70} {n,6}"));
        }

        Console.WriteLine();
        Console.WriteLine("| stickmen | bodies | game ms per frame | floor ms per frame | game / floor |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (int n in counts)
        {
            var (bodies, game, bare) = Crowd(n);
            Console.WriteLine(string.Create(inv, $"| {n} | {bodies} | {game:0.000} | {bare:0.000} | {game / bare:0.00} |"));
        }
        return 0;
    }

    private static MatchRun Play(string content, int seed, int frames, bool copyFloor, bool allocs, AllocationSampler? sampler, bool movingFloor)
    {
        var run = new MatchRun();
        var gc0 = Collections();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        using var match = new HeadlessMatch(content, seed);
        var startup = run.Row("start-up");
        startup.Bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        startup.Ticks = Stopwatch.GetTimestamp() - t0;
        using (match.Context.Enter())
        {
            long frameTicks = 0;
            int fighting = 0;
            int over = 0;
            CharacterInformation? piloted = null;
            for (int i = 0; i < frames; i++)
            {
                if (allocs && i == FirstFrameCount) AllocationProbe.Enabled = true;
                if (sampler != null && i == FirstFrameCount) sampler.Enabled = true;
                long b = GC.GetAllocatedBytesForCurrentThread();
                long t = Stopwatch.GetTimestamp();
                match.Host.Step();
                long dt = Stopwatch.GetTimestamp() - t;
                long db = GC.GetAllocatedBytesForCurrentThread() - b;
                frameTicks += dt;
                var row = run.Row(i < FirstFrameCount ? FirstFrames : PhaseOf(Game.instance));
                row.Frames++;
                row.Bytes += db;
                row.Ticks += dt;
                var game = Game.instance;
                if (row == run.Phases.GetValueOrDefault("fight") && !PhysicsWorld.Current.IsDisposed) run.FightStages.Add(PhysicsWorld.Current.Jitter);
                // the player fights as the computer's stickmen do, so the match runs its waves (an idle player dies
                // in seconds and leaves the rest of the run to the result screen); a new match follows each result
                if (game?.players.Length > 0 && game.players[0] is { } player && player != piloted
                    && player.GetComponent<AIController>() is { } ai)
                {
                    piloted = player;
                    ai.RegisterEnemies(game.players);
                    ai.ResetDelay();
                    ai.ResetTarget();
                    ai.enabled = true;
                }
                over = game?.phase == Game.WavePhase.Over ? over + 1 : 0;
                if (over == RestartAfterResultFrames) game!.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);
                // a second into the first fight: the stickmen are thawed, moving and fighting
                if (Game.instance?.phase == Game.WavePhase.Fighting) fighting++;
                if (movingFloor && fighting > 0 && fighting % HeadlessMatch.FramesPerSecond == 0 && !PhysicsWorld.Current.IsDisposed)
                {
                    using var copy = Floor.CopyOf(PhysicsWorld.Current);
                    copy.Step(MovingFloorSettle, Time.DefaultFixedDeltaTime);
                    run.MovingSeconds += copy.Step(MovingFloorSteps, Time.DefaultFixedDeltaTime, run.MovingStages).TotalSeconds;
                    run.MovingSteps += MovingFloorSteps;
                    run.MovingCopies++;
                }
                if (copyFloor && run.Floor == null && fighting == HeadlessMatch.FramesPerSecond)
                {
                    run.Floor = Floor.CopyOf(PhysicsWorld.Current);
                    run.FloorFrame = i + 1;
                }
            }
            AllocationProbe.Enabled = false;
            if (sampler != null) sampler.Enabled = false;
            run.FrameSeconds = frameTicks / (double)Stopwatch.Frequency;
            run.Summary = MatchSummary.Describe(frames / (float)HeadlessMatch.FramesPerSecond);
        }
        var gc1 = Collections();
        for (int g = 0; g < 3; g++) run.Collections[g] = gc1[g] - gc0[g];
        return run;
    }

    /// <summary>
    /// Steps each copy of the floor in motion takes untimed first: a fresh copy has no contacts yet, and its first
    /// step makes them all at once.
    /// </summary>
    private const int MovingFloorSettle = 2;

    /// <summary>
    /// Timed steps of each copy: a sixth of a second, while the limbs still carry the fight's speed; left longer,
    /// the muscle-less copy slumps to rest as the single floor does.
    /// </summary>
    private const int MovingFloorSteps = 10;

    /// <summary>Three seconds of a result screen, then the next match.</summary>
    private const int RestartAfterResultFrames = 180;

    private static string PhaseOf(Game? game)
    {
        if (game == null) return "menu";
        if (game.paused) return "paused";
        if (Time.timeScale is > 0f and < 1f) return "slow motion";
        return game.phase switch
        {
            Game.WavePhase.Menu => "menu",
            Game.WavePhase.Waiting => "countdown",
            Game.WavePhase.Over => "results",
            _ => "fight",
        };
    }

    private static int[] Collections() => new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };

    /// <summary>
    /// <paramref name="n"/> scripted stickmen in the walled arena: game ms per frame over eight warm seconds, then the
    /// same world copied into the bare library and stepped as often.
    /// </summary>
    private static (int bodies, double game, double floor) Crowd(int n)
    {
        const float Seconds = 8f;
        using var context = new EngineContext();
        using var _ = context.Enter();
        PlayerPrefs.Use(new MemoryPrefsStore());
        GameRandom.Seed(1234);
        using var host = new HeadlessHost(context: context);
        host.Audio.KeepRequests = false;
        FighterArena.Build(n);
        host.RunFor(2f); // settle and compile
        int frames = (int)(Seconds * HeadlessMatch.FramesPerSecond);
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        double game = sw.Elapsed.TotalMilliseconds / frames;
        using var floor = Floor.CopyOf(PhysicsWorld.Current);
        floor.Step(HeadlessMatch.FramesPerSecond, Time.DefaultFixedDeltaTime); // compile the bare path
        double bare = floor.Step(frames, Time.DefaultFixedDeltaTime).TotalMilliseconds / frames;
        return (floor.Bodies, game, bare);
    }

    private static void PrintProbe(int frames)
    {
        var rows = AllocationProbe.Rows();
        Console.WriteLine($"warm match from frame {FirstFrameCount + 1}, allocated by (bytes per frame, calls per frame; what allocated nothing is left out):");
        foreach (var row in rows)
        {
            if (row.Bytes == 0) continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {row.Where,-48} {row.Bytes / (double)frames,10:0.0} B {row.Calls / (double)frames,8:0.00}"));
        }
        Console.WriteLine("time taken by (microseconds per frame, the costliest first; counting adds a little):");
        rows.Sort((x, y) => y.Ticks.CompareTo(x.Ticks));
        foreach (var row in rows.Take(25))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {row.Where,-48} {row.Ticks * 1e6 / Stopwatch.Frequency / frames,10:0.0} us"));
        }
    }
}
