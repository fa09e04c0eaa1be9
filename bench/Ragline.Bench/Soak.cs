using System.Globalization;
using Ragline.AI;
using Ragline.Arena;
using Ragline.Character;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Session;

/// <summary>
/// The soak run: on each shipped map, four computer stickmen fight for a stretch of game time with every drop,
/// box and hazard of a real match; whenever a match ends a new one starts. Counts deaths by cause, damage,
/// errors logged, bodies that turned non-finite and bodies found outside the arena other than through the floor.
/// <para>
/// Diagnostics (environment variables): SOAK_MAPS=1,2 runs only those maps; SOAK_LOG=1 shows warnings;
/// SOAK_EXPLODE=1 names every body faster than 500 units/s right after a physics step (before any guard);
/// SOAK_WATCH=speed dumps a stickman's bodies and contacts in frames where one of them is faster than that, and
/// SOAK_FROM / SOAK_TO (+ SOAK_WHO=name, SOAK_ALL=1 for the other moving bodies) dump every frame in a range;
/// SOAK_SUB=frame with SOAK_WHO prints the fast bodies before and after every substep of that frame, then stops.
/// SOAK_MEM=N prints the managed heap and the resident size every N game minutes (a leak shows as a steady climb).
/// A seeded map replays identically, so a frame found once can be looked at again.
/// </para>
/// </summary>
internal static class Soak
{
    // the inner faces of the walls and the roof, plus what a resting contact may sink into them
    private const float WallZ = 13.34f + 0.3f;
    private const float RoofY = 9.375f + 0.3f;
    private const float FloorY = -9.375f;

    public static void Run(string[] args)
    {
        float minutes = 10f;
        foreach (var a in args)
        {
            if (float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var m)) minutes = m;
        }
        Log.ConsoleLevel = Environment.GetEnvironmentVariable("SOAK_LOG") == "1" ? LogLevel.Warning : LogLevel.Error;
        int errors = 0;
        Log.Written += (level, _) => { if (level == LogLevel.Error) errors++; };
        var maps = MapLoader.LoadFolder(Path.Combine(AppContext.BaseDirectory, "content", "maps"));
        // SOAK_MAPS=1,2 runs only those map ids
        var only = Environment.GetEnvironmentVariable("SOAK_MAPS");
        if (!string.IsNullOrEmpty(only))
        {
            var ids = only.Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToHashSet();
            maps = maps.Where(m => ids.Contains(m.id)).ToList();
        }
        Console.WriteLine($"soak: {minutes:0.#} min of game time per map, {maps.Count} maps");
        Console.WriteLine("map | matches | deaths: by a stickman / kill floor / hazard or other | damage dealt | errors | non-finite | outside");
        int totalErrors = 0, totalBad = 0;
        foreach (var def in maps)
        {
            errors = 0;
            var r = RunMap(def.id, minutes);
            totalErrors += errors;
            totalBad += r.nonFinite + r.outside;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{def.id,2} {def.name,-18} | {r.matches,3} | {r.byStickman,4} / {r.byFloor,4} / {r.byOther,4} | {r.damage,9:0} | {errors} | {r.nonFinite} | {r.outside}"));
            if (r.firstEscape != null) Console.WriteLine("     " + r.firstEscape);
        }
        Console.WriteLine(totalErrors == 0 && totalBad == 0 ? "soak: clean" : $"soak: {totalErrors} errors, {totalBad} bad bodies");
    }

    private static void Watch(Game game, int frame, float threshold, ref int left, int from, int to)
    {
        bool traced = frame >= from && frame <= to;
        if (left <= 0 && !traced) return;
        foreach (var p in game.players)
        {
            if (p == null) continue;
            Ragline.Engine.Physics.Rigidbody? fastest = null;
            float top = 0f;
            foreach (var rb in p.rigidbodies)
            {
                float s = rb.velocity.Length();
                if (s >= top) { top = s; fastest = rb; }
            }
            if (fastest == null || (top < threshold && !traced)) continue;
            if (traced && Environment.GetEnvironmentVariable("SOAK_WHO") is { } who && p.name != who) continue;
            left--;
            var sb = new System.Text.StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"  [watch] frame {frame} ({frame / 60f:0.00} s) {p.name} alive={p.isAlive} fastest {fastest.name} {top:0.0} u/s at ({fastest.position.Y:0.00},{fastest.position.Z:0.00})\n");
            foreach (var rb in p.rigidbodies)
            {
                var jb = rb.jitterBody;
                if (jb == null) continue;
                sb.Append(CultureInfo.InvariantCulture, $"     {rb.name,-10} {(jb.IsActive ? "A" : "s")}{jb.MotionType.ToString()[0]} c{jb.Constraints.Count} v=({rb.velocity.Y:0.0},{rb.velocity.Z:0.0}) w={rb.angularVelocity.X:0.0} p=({rb.position.Y:0.00},{rb.position.Z:0.00}) contacts:");
                foreach (var arb in jb.Contacts)
                {
                    var other = arb.Body1 == jb ? arb.Body2 : arb.Body1;
                    string on = other == null ? "?" : BodyName(other);
                    ref var cd = ref arb.Handle.Data;
                    float pen = 0f;
                    for (int i = 0; i < 4; i++)
                    {
                        if ((cd.UsageMask & (1u << i)) == 0) continue;
                        var cc = i == 0 ? cd.Contact0 : i == 1 ? cd.Contact1 : i == 2 ? cd.Contact2 : cd.Contact3;
                        var d = (arb.Body1!.Position + cc.RelativePosition1) - (arb.Body2!.Position + cc.RelativePosition2);
                        pen = MathF.Max(pen, Jitter2.LinearMath.JVector.Dot(d, cc.Normal));
                    }
                    sb.Append(CultureInfo.InvariantCulture, $" {on}(pen {pen:0.000})");
                }
                sb.Append('\n');
            }
            Console.Write(sb.ToString());
        }
    }

    /// <summary>"Part/Owner" for a body the engine made, else its motion type (the arena's static geometry).</summary>
    private static string BodyName(Jitter2.Dynamics.RigidBody b) =>
        b.Tag is Ragline.Engine.Core.Component c ? c.gameObject.name + "/" + (c.transform.root?.gameObject.name ?? "") : b.MotionType.ToString();

    private sealed class Result
    {
        public int matches, byStickman, byFloor, byOther, nonFinite, outside;
        public float damage;
        public string? firstEscape;
    }

    private static Result RunMap(int mapId, float minutes)
    {
        Runtime.Reset();
        GameRandom.Seed(1000 + mapId);
        PlayerPrefs.Use(new MemoryPrefsStore());
        Storage.Reset();
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        using var host = new HeadlessHost();
        host.Audio.KeepRequests = false;
        GameplayScene.Register(content);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        var game = Game.instance!;
        var template = game.mapPrefabs.Single(m => m.id == mapId);
        game.gameSession = new QuickplayMode(new[] { template });
        game.AllowComputer = true;
        game.LoadGameplay(Game.GameplayMode.QUICK_PLAY, -1);

        var result = new Result();
        // players already hooked up, held weakly: a strong set kept every match's destroyed stickmen (bodies, lines,
        // renderers) alive, some 200 KB a match, which read as the game's own memory growing
        var seen = new System.Runtime.CompilerServices.ConditionalWeakTable<CharacterInformation, object>();
        int frames = (int)(minutes * 60f * 60f);
        bool ended = false;
        // SOAK_WATCH=speed prints the first frames in which a stickman body moves faster than that, with its contacts
        float watch = float.TryParse(Environment.GetEnvironmentVariable("SOAK_WATCH"), NumberStyles.Float, CultureInfo.InvariantCulture, out var wv) ? wv : 0f;
        int watchLeft = 12;
        // SOAK_FROM / SOAK_TO: print every frame in that range whatever the speed
        int traceFrom = int.TryParse(Environment.GetEnvironmentVariable("SOAK_FROM"), out var tf) ? tf : -1;
        int traceTo = int.TryParse(Environment.GetEnvironmentVariable("SOAK_TO"), out var tt) ? tt : -1;
        int explodeLeft = 3;
        // SOAK_MEM=N prints the managed heap (after a full collection) and the resident size every N game minutes
        int memoryEvery = int.TryParse(Environment.GetEnvironmentVariable("SOAK_MEM"), out var mm) ? mm * 3600 : 0;
        int curFrame = 0;
        if (Environment.GetEnvironmentVariable("SOAK_EXPLODE") == "1")
        {
            Ragline.Engine.Physics.PhysicsWorld.Current.Jitter.PostStep += _ =>
            {
                if (explodeLeft <= 0) return;
                var sb = new System.Text.StringBuilder();
                foreach (var b in Ragline.Engine.Physics.PhysicsWorld.Current.Jitter.RigidBodies)
                {
                    if (b.Velocity.Length() < 500f) continue;
                    string n = BodyName(b);
                    sb.Append(CultureInfo.InvariantCulture, $" {n}:{b.Velocity.Length():0}");
                }
                if (sb.Length == 0) return;
                explodeLeft--;
                Console.WriteLine($"  [explode] frame {curFrame}:{sb}");
            };
        }
        for (int frame = 0; frame < frames; frame++)
        {
            curFrame = frame;
            int sub = int.TryParse(Environment.GetEnvironmentVariable("SOAK_SUB"), out var sv) ? sv : -1;
            
            if (frame == sub)
            {
                var w = Ragline.Engine.Physics.PhysicsWorld.Current.Jitter;
                var who = game.players.First(p => p != null && p.name == Environment.GetEnvironmentVariable("SOAK_WHO"))!;
                void Dump(string tag)
                {
                    foreach (var jb in w.RigidBodies)
                    {
                        if (jb.Velocity.Length() < 20f || jb.Tag is not Ragline.Engine.Core.Component c) continue;
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {tag} {c.gameObject.name}/{c.transform.root?.gameObject.name} v=({jb.Velocity.Y:0.00},{jb.Velocity.Z:0.00}) w={jb.AngularVelocity.X:0.00} p=({jb.Position.Y:0.000},{jb.Position.Z:0.000}) contacts={jb.Contacts.Count}"));
                    }
                    _ = who;
                }
                w.PreSubStep += _ => Dump("pre ");
                w.PostSubStep += _ => Dump("post");
                w.PreStep += _ => Dump("PRESTEP");
                w.PostStep += _ => Dump("POSTSTEP");
            }
            host.Step();
            if (frame == sub) return result;
            if (memoryEvery > 0 && frame % memoryEvery == 0)
            {
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  [memory] {frame / 3600f,5:0.0} game min, {result.matches,4} matches: managed heap {heap / 1048576.0,6:0.0} MB, resident {Environment.WorkingSet / 1048576.0,6:0.0} MB"));
            }
            if (Environment.GetEnvironmentVariable("SOAK_TRACE") == "1" && frame % 120 == 0)
                Console.WriteLine($"  t={frame / 60f:0} alive={game.AlivePlayers} end={game.callingEndGame} post={game.ingameUI.panelPostGame.activeSelf} ts={Time.timeScale} ctl={game.playerController.canControl} cont={game.watchToContinue.panel.activeSelf} hp=[{string.Join(",", game.players.Select(p => p == null ? "-" : p.characterHealth.currentHealth.ToString("0")))}] pos=[{string.Join(",", game.players.Select(p => p == null ? "-" : $"{p.mainRig.position.Y:0.0}/{p.mainRig.position.Z:0.0}"))}] ai=[{string.Join(",", game.players.Select(p => p?.GetComponent<AIController>() is { } a ? $"{(a.enabled ? "on" : "off")}:{a.targetEnemy?.name}:{a.targetWeapon?.name}" : "-"))}] weapons=[{string.Join(",", Ragline.Engine.Core.EngineObject.FindObjectsOfType<Ragline.Combat.Weapon>().Select(w => $"{w.name}@{w.transform.position.Y:0.0}/{w.transform.position.Z:0.0}{(w.owner != null ? "*" : "")}"))}]");
            foreach (var p in game.players)
            {
                if (p == null || !seen.TryAdd(p, seen)) continue;
                var ai = p.GetComponent<AIController>();
                if (ai != null)
                {
                    // the player's slot has no enemy list of its own: a computer fighter there needs one
                    if (ai.listEnemy.Length == 0) ai.RegisterEnemies(game.players);
                    ai.enabled = true;
                }
                p.characterHealth.OnStickmanDie += (victim, killer) =>
                {
                    if (killer != null) result.byStickman++;
                    else if (victim.mainRig.position.Y < FloorY + 2f) result.byFloor++;
                    else result.byOther++;
                };
            }
            if (frame >= traceFrom && frame <= traceTo && Environment.GetEnvironmentVariable("SOAK_ALL") == "1")
            {
                foreach (var b in Ragline.Engine.Physics.PhysicsWorld.Current.Jitter.RigidBodies)
                {
                    if (b.Tag is not Ragline.Engine.Core.Component c) continue;
                    var root = c.transform.root?.gameObject.name ?? "";
                    if (root.StartsWith("Enemy") || root == "You" || b.MotionType == Jitter2.Dynamics.MotionType.Static) continue;
                    var q = (System.Numerics.Quaternion)b.Orientation;
                    float ang = 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  [body] frame {frame} {c.gameObject.name}/{root} {b.MotionType} active={b.IsActive} p=({b.Position.Y:0.000},{b.Position.Z:0.000}) ang={ang:0.0} v=({b.Velocity.Y:0.00},{b.Velocity.Z:0.00}) w={b.AngularVelocity.X:0.00} contacts={b.Contacts.Count} mass={b.Mass:0.0}"));
                }
            }
            if (frame >= traceFrom && frame <= traceTo && Environment.GetEnvironmentVariable("SOAK_HASH") == "1")
            {
                // every body's exact pose, to find the first frame two runs part
                long hash = 17;
                int n = 0;
                foreach (var b in Ragline.Engine.Physics.PhysicsWorld.Current.Jitter.RigidBodies)
                {
                    hash = hash * 31 + BitConverter.SingleToInt32Bits(b.Position.Y) * 7 + BitConverter.SingleToInt32Bits(b.Position.Z);
                    n++;
                    if (Environment.GetEnvironmentVariable("SOAK_HASHALL") == "1")
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {BodyName(b)} {b.Position.Y:R} {b.Position.Z:R} {b.Velocity.Y:R} {b.Velocity.Z:R}"));
                }
                Console.WriteLine($"  [hash] frame {frame} bodies {n} {hash:X}");
            }
            if (watch > 0f) Watch(game, frame, watch, ref watchLeft, traceFrom, traceTo);
            bool sliding = game.playingMap != null && game.playingMap.transform.position != System.Numerics.Vector3.Zero;
            foreach (var p in game.players)
            {
                if (p == null) continue;
                foreach (var rb in p.rigidbodies)
                {
                    var pos = rb.position;
                    if (!MathUtil.IsFinite(pos)) result.nonFinite++;
                    else if (!sliding && (MathF.Abs(pos.Z) > WallZ || pos.Y > RoofY))
                    {
                        if (result.outside++ == 0)
                            result.firstEscape = string.Create(CultureInfo.InvariantCulture,
                                $"first escape at {frame / 60f:0.0} s: {p.name}'s {rb.name} at ({pos.Y:0.0}, {pos.Z:0.0}), alive {p.isAlive}, frozen {p.freeze}, speed {rb.velocity.Length():0.0}");
                    }
                }
            }
            // a finished match: count it and start the next one once the result screen is up
            if (game.ingameUI.panelPostGame.activeSelf && !ended)
            {
                ended = true;
                result.matches++;
                foreach (var p in game.players) result.damage += p?.damage ?? 0f;
                game.ingameUI.Replay();
            }
            else if (!game.ingameUI.panelPostGame.activeSelf)
            {
                ended = false;
            }
        }
        foreach (var p in game.players) result.damage += p?.damage ?? 0f;
        return result;
    }
}
