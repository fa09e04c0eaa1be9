/*
 * Measures how the stickman moves and takes hits, and judges the figures against fixed limits. Run
 * goes through Cases, opens a new FeelArena for each case that passes the filter, calls its script
 * and gathers the rows for Print. A typical script spawns a stickman, lets it settle, creates a
 * FeelWatch, applies an input or a hit, then steps the arena while the watch samples each frame.
 * Order matters there: the watch is created before the hit, and Read is called after the hit but
 * before the next frame. Determinism stands apart from the list, because PoseHashes builds its own
 * arenas.
 */
using System.Numerics;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Core;
using Ragline.Engine.Physics;
using Ragline.Session;
using Ragline.Templates;
using static Ragline.Bench.FeelWatch;

namespace Ragline.Bench;

/// <summary>One line of the feel table.</summary>
public sealed record FeelRow(string Case, string Goal, string Measured, bool Pass);

/// <summary>
/// The feel benchmark: the real stickman on a floor, each case scripted from a fresh world, one table of goal |
/// measured | pass. A case is a name and a script that runs on a <see cref="FeelArena"/> and returns its row(s); the
/// contact-sheet mode runs the same scripts in a window.
/// </summary>
public static class Feel
{
    /// <summary>
    /// Torso height of a stickman standing with its feet at y = 0, the yardstick for the height
    /// checks in Stand and Walk.
    /// </summary>
    private static float Rest => StickmanTemplate.Body.TorsoCentreY;

    /// <summary>
    /// Speed ceiling for the sampled bodies. Walk compares against it exactly, while Punch and
    /// WalkInto allow 0.01 more.
    /// </summary>
    private const float Limit = StickmanTemplate.Tuning.MaxBodySpeed;

    /// <summary>
    /// Floor is false for a case that must hang over nothing; the arena is then built without its
    /// floor block, and the script has to place whatever the stickman lands on.
    /// </summary>
    public sealed record Case(string Name, Func<FeelArena, IEnumerable<FeelRow>> Script, bool Floor = true);

    /// <summary>
    /// Yields cases lazily, and nothing is simulated until a Script is invoked. The names double as
    /// filter keys, so renaming one changes what "case=" selects.
    /// </summary>
    public static IEnumerable<Case> Cases()
    {
        yield return new("stand", a => One(Stand(a)));
        yield return new("walk +z", a => One(Walk(a, 1f)));
        yield return new("walk -z", a => One(Walk(a, -1f)));
        yield return new("stop", a => One(Stop(a)));
        yield return new("a few steps", a => One(Steps(a)));
        yield return new("jump", a => One(Jump(a)));
        yield return new("air jump", a => One(AirJump(a)));
        yield return new("wall jump", a => One(WallJump(a)));
        foreach (float i in new[] { 250f, 500f, 1000f })
        {
            foreach (float s in new[] { 1f, -1f })
            {
                // Declared inside the loop so that each lambda captures its own value: 250 and -1
                // give -250, named "impulse -250".
                float impulse = i * s;
                yield return new(F($"impulse {impulse:+0;-0}"), a => One(Impulse(a, impulse)));
            }
        }
        yield return new("punch", a => One(Punch(a)));
        foreach (var part in new[] { "Torso", "Head", "Hip", "Leg_L" })
            yield return new("shot " + part, a => One(Shot(a, part)));
        yield return new("crate blast", a => One(Blast(a, crate: true)));
        yield return new("grenade", a => One(Blast(a, crate: false)));
        yield return new("death plain", a => One(Death(a, "plain")));
        yield return new("death mid-run", a => One(Death(a, "run")));
        yield return new("death by shot", a => One(Death(a, "shot")));
        yield return new("death by blast", a => One(Death(a, "blast")));
        foreach (bool dead in new[] { false, true })
        {
            // The platform variants turn the arena's floor off; otherwise a body that went through
            // the platform would be caught by the floor, whose top is at the same height.
            foreach (bool thin in new[] { false, true })
                yield return new(F($"fall 10 {(dead ? "dead" : "alive")} {(thin ? "platform" : "floor")}"), a => One(Fall(a, dead, thin)), Floor: !thin);
        }
        foreach (float v in new[] { 10f, 20f, 30f })
            yield return new(F($"thrown {v:0}/s"), a => One(Thrown(a, v)));
        yield return new("walk into", a => One(WalkInto(a)));
    }

    /// <summary>
    /// Wraps a single row as the sequence a Script must return. The argument is computed before
    /// this iterator is created, so the simulation has already finished when the caller starts to
    /// enumerate.
    /// </summary>
    private static IEnumerable<FeelRow> One(FeelRow r) { yield return r; }

    /// <summary>Runs every case (or those whose names contain <paramref name="filter"/>) and the determinism check; prints the table.</summary>
    public static int Run(string[] args)
    {
        Log.ConsoleLevel = LogLevel.Warning;
        // The slice drops the five characters of "case=". The rest is matched as a
        // case-insensitive substring, so "case=jump" runs jump, air jump and wall jump.
        string? filter = args.FirstOrDefault(a => a.StartsWith("case=", StringComparison.Ordinal))?[5..];
        string? sheets = args.FirstOrDefault(a => a.StartsWith("sheets=", StringComparison.Ordinal))?[7..];
        // Sheet mode takes over completely: no table is printed and the determinism check is not
        // run from here.
        if (sheets != null) return FeelSheets.Run(sheets, filter, args);
        var rows = new List<FeelRow>();
        foreach (var c in Cases())
        {
            if (filter != null && !c.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            // The arena is disposed at the end of each pass, which resets the runtime and puts
            // back the previous preferences before the next case starts. The same seed is used
            // each time, so a case does not depend on which others ran before it.
            using var arena = new FeelArena(1234, floor: c.Floor);
            rows.AddRange(c.Script(arena));
            // Progress dots go to standard error, which keeps standard output to the table alone
            // when it is redirected.
            Console.Error.Write('.');
        }
        // The test is the same substring match as for the cases, so "case=det" runs this check by
        // itself.
        if (filter == null || "determinism".Contains(filter, StringComparison.OrdinalIgnoreCase)) rows.Add(Determinism());
        Console.Error.WriteLine();
        Print(rows);
        return 0;
    }

    public static void Print(List<FeelRow> rows)
    {
        // The minimum widths 4, 4 and 8 are the lengths of the headings, so a column is never
        // narrower than its title.
        int w0 = Math.Max(4, rows.Max(r => r.Case.Length)), w1 = Math.Max(4, rows.Max(r => r.Goal.Length)), w2 = Math.Max(8, rows.Max(r => r.Measured.Length));
        Console.WriteLine($"| {"case".PadRight(w0)} | {"goal".PadRight(w1)} | {"measured".PadRight(w2)} | pass |");
        // Two extra dashes cover the space on either side of each padded cell.
        Console.WriteLine($"|{new string('-', w0 + 2)}|{new string('-', w1 + 2)}|{new string('-', w2 + 2)}|------|");
        foreach (var r in rows) Console.WriteLine($"| {r.Case.PadRight(w0)} | {r.Goal.PadRight(w1)} | {r.Measured.PadRight(w2)} | {(r.Pass ? "pass" : "FAIL")} |");
        Console.WriteLine(F($"{rows.Count(r => r.Pass)} of {rows.Count} pass"));
    }

    // ---------------------------------------------------------------- cases

    private static FeelRow Stand(FeelArena a)
    {
        var s = a.Spawn();
        // One second to settle after spawning, left out of the figures; with the 59 s below it
        // makes up the 60 s of the row's name.
        a.Run(1f);
        var w = new FeelWatch(s);
        float z0 = s.Torso.position.Z, drift = 0f, speed = 0f;
        a.Run(59f, () =>
        {
            w.Sample();
            drift = MathF.Max(drift, MathF.Abs(s.Torso.position.Z - z0));
            speed = MathF.Max(speed, s.Torso.velocity.Length());
        });
        // Turns heights into a relative deviation: a lowest torso at 0.95 of Rest gives -0.05,
        // just inside the ±5 % goal.
        float lo = w.TorsoLow / Rest - 1f, hi = w.TorsoHigh / Rest - 1f;
        bool ok = lo >= -0.05f && hi <= 0.05f && w.Tilt <= 10f && w.KneeP99 <= 10f && w.ElbowP99 <= 10f && drift < 0.1f && speed < 0.1f;
        return new("stand 60 s", "torso ±5 %, tilt ≤ 10°, still (< 0.1), knee/elbow p99 ≤ 10° past",
            F($"torso {lo * 100:+0.0;-0.0}..{hi * 100:+0.0;-0.0} %, tilt {w.Tilt:0.0}°, drift {drift:0.00} v {speed:0.00}, knee p99 {w.KneeP99:0.0}° elbow p99 {w.ElbowP99:0.0}°"), ok);
    }

    private static FeelRow Walk(FeelArena a, float dir)
    {
        var s = a.Spawn();
        a.Run(0.5f);
        s.Pilot.walk = dir;
        a.Run(1f);
        // The start position is taken after a second of walking, so the average leaves out the
        // time spent getting up to speed.
        float z0 = s.Torso.position.Z;
        var w = new FeelWatch(s);
        a.Run(5f, w.Sample);
        // Multiplying by the direction makes progress positive both ways: walking -z, a move of
        // -30 units in 5 s gives -6 × -1 = 6 units/s. Movement the wrong way comes out negative
        // and fails.
        float speed = (s.Torso.position.Z - z0) / 5f * dir;
        bool ok = speed >= 5f && w.TorsoLow > 0.6f * Rest && w.KneeP99 <= 10f && w.ElbowP99 <= 10f && w.Fastest <= Limit;
        return new(F($"walk {(dir > 0 ? "+z" : "-z")}"), "≥ 5 units/s, no fall, knee/elbow p99 ≤ 10° past",
            F($"{speed:0.00} units/s, torso low {w.TorsoLow:0.00}, knee p99 {w.KneeP99:0.0}° (worst {w.KneeWorst:0}), elbow p99 {w.ElbowP99:0.0}°"), ok);
    }

    private static FeelRow Stop(FeelArena a)
    {
        var s = a.Spawn();
        a.Run(0.5f);
        s.Pilot.walk = 1f;
        a.Run(3f);
        s.Pilot.walk = 0f;
        float z0 = s.Torso.position.Z, t = 0f;
        float since = -1f;
        // Steps one frame at a time, for at most 180 frames (3 s), so that the moment of stopping
        // is known to the frame.
        for (int i = 0; i < 180; i++)
        {
            a.Run(FeelArena.Dt);
            t += FeelArena.Dt;
            // since holds the time at which the present slow spell began. A single faster frame
            // clears it, so a torso that slows, then lurches on, is timed from its last slowing.
            if (MathF.Abs(s.Torso.velocity.Z) < 0.5f) { if (since < 0f) since = t; }
            else since = -1f;
            // The spell must last 0.25 s before it is accepted: slow from 0.30 s, the loop ends
            // near 0.55 s and the row reports 0.30 s.
            if (since >= 0f && t - since >= 0.25f) break;
        }
        float slide = MathF.Abs(s.Torso.position.Z - z0);
        bool ok = since >= 0f && since <= 0.5f;
        return new("stop after release", "torso < 0.5 units/s within 0.5 s",
            F($"{(since < 0 ? "never" : F($"{since:0.00} s"))}, slid {slide:0.00}"), ok);
    }

    /// <summary>The walk key held half a second and let go: the maps' spawn points keep that far from their ledges.</summary>
    private static FeelRow Steps(FeelArena a)
    {
        var s = a.Spawn();
        a.Run(1f);
        float z0 = s.Torso.position.Z;
        s.Pilot.walk = 1f;
        a.Run(0.5f);
        // Reported only; the verdict rests on the total, which includes the slide after the key is
        // released.
        float held = s.Torso.position.Z - z0;
        s.Pilot.walk = 0f;
        a.Run(2.5f);
        float total = s.Torso.position.Z - z0;
        return new("a few steps (0.5 s)", "covers ≤ 3 units in all (spawns keep that far from ledges)", F($"{held:0.00} while held, {total:0.00} in all"), total <= 3f);
    }

    private static FeelRow Jump(FeelArena a)
    {
        var s = a.Spawn();
        a.Run(1f);
        float y0 = s.Torso.position.Y, peak = y0;
        s.Pilot.Jump();
        a.Run(1.2f, () => peak = MathF.Max(peak, s.Torso.position.Y));
        var w = new FeelWatch(s);
        a.Run(2.5f, w.Sample);
        // Landing is judged on the state 3.7 s after the jump, so a stickman that stumbles and
        // recovers by then still passes.
        bool ok = peak - y0 >= 2.5f && s.Info.isGrounded && s.Upright();
        return new("jump", "rise ≥ 2.5, lands on its feet", F($"rise {peak - y0:0.00}, {(s.Upright() ? "upright" : "not upright")} after landing"), ok);
    }

    private static FeelRow AirJump(FeelArena a)
    {
        var s = a.Spawn();
        a.Run(1f);
        float y0 = s.Torso.position.Y;
        s.Pilot.Jump();
        // Waits longer than the 0.2 s after ground contact during which FeelPilot.Jump still
        // counts a jump as one from the ground. The second press, made in the air, then takes
        // jumpTick from 1 to 0 instead of setting it back to 1.
        a.Run(0.4f);
        // The peak starts from the height at the second press, so momentum left from the first
        // jump also counts towards the second rise.
        float y1 = s.Torso.position.Y, peak = y1;
        s.Pilot.Jump();
        a.Run(1.5f, () => peak = MathF.Max(peak, s.Torso.position.Y));
        a.Run(2.5f);
        bool ok = peak - y1 >= 1.5f && s.Upright();
        return new("air jump", "second rise ≥ 1.5, lands on its feet", F($"second rise {peak - y1:0.00}, total {peak - y0:0.00}, {(s.Upright() ? "upright" : "not upright")}"), ok);
    }

    private static FeelRow WallJump(FeelArena a)
    {
        FeelArena.Block("Wall", new Vector3(0f, 5f, -3f), new Vector3(2f, 10f, 1f)); // its face at z = -2.5
        var s = a.Spawn();
        var info = s.Info;
        s.Pilot.walk = -1f;
        bool reached = a.RunUntil(() => info.sinceWall < 0.05f, 3f);
        s.Pilot.Jump();
        // The first jump set sinceWall to 1, so this waits for a new contact. Being over 0.2 s off
        // the ground rules out a ground jump, and a wall contact more recent than the ground one
        // makes FeelPilot.Jump keep wallNormal.
        bool touched = a.RunUntil(() => !info.isGrounded && info.sinceGrounded > 0.2f && info.sinceWall < 0.05f, 1.5f);
        // Stops the pilot from walking back into the wall, so the distance measured comes from the
        // jump.
        s.Pilot.walk = 0f;
        float z0 = s.Torso.position.Z, far = 0f;
        s.Pilot.Jump();
        a.Run(1.5f, () => far = MathF.Max(far, s.Torso.position.Z - z0));
        bool ok = reached && touched && far >= 1f;
        return new("wall jump", "away from the wall ≥ 1 unit", reached && touched ? F($"{far:0.00} units") : "never touched the wall in the air", ok);
    }

    private static FeelRow Impulse(FeelArena a, float impulse)
    {
        var s = a.Spawn();
        a.Run(1f);
        var w = new FeelWatch(s);
        s.Torso.AddForce(new Vector3(0f, 0f, impulse), ForceMode.Impulse);
        w.Read();
        a.Run(4f, w.Sample);
        var (hitOk, hit) = w.HitChecks();
        var (upOk, up) = w.GetUpChecks();
        // Only the 250 and 500 pushes must be followed by standing within 2 s; at 1000 the upright
        // time is printed but not judged.
        bool needUp = MathF.Abs(impulse) <= 500f;
        // A negative UprightAt means the stickman was not seen upright, so it has to be ruled out
        // before the upper bound is compared.
        bool uprightOk = !needUp || (w.UprightAt >= 0f && w.UprightAt <= 2f);
        return new(F($"torso impulse {impulse:+0;-0}"), (needUp ? "upright ≤ 2 s, " : "") + "hit limits, get-up ≤ 0.2",
            F($"upright {(w.UprightAt < 0 ? "never" : F($"{w.UprightAt:0.00} s"))}, {hit}, {up}"), hitOk && upOk && uprightOk);
    }

    private static FeelRow Punch(FeelArena a)
    {
        var attacker = a.Spawn(0f);
        var victim = a.Spawn(-1f, facingMinusZ: false);
        attacker.Info.GetComponent<CharacterRotation>()!.lookingRight = true; // faces -z, the victim
        a.Run(0.6f);
        var fighting = attacker.Info.GetComponent<CharacterFighting>()!;
        attacker.Info.aimHelper!.TargetAim(victim.Torso.position);
        var w = new FeelWatch(victim);
        var wa = new FeelWatch(attacker);
        float z0 = victim.Torso.position.Z;
        fighting.DoPunch();
        float moved = 0f;
        a.Run(4f, () =>
        {
            // Aim follows the victim through the swing, because the torso aimed at before the
            // punch may have moved since.
            if (fighting.isSwinging) attacker.Info.aimHelper!.TargetAim(victim.Torso.position);
            w.Sample();
            wa.Sample();
            moved = MathF.Max(moved, MathF.Abs(victim.Torso.position.Z - z0));
        });
        var (hitOk, hit) = w.HitChecks();
        var (upOk, up) = w.GetUpChecks();
        // A hit is recognised by lost health, so a shove without damage counts as a miss.
        bool landed = victim.Info.characterHealth.currentHealth < victim.Info.characterHealth.maxHealth;
        bool ok = landed && hitOk && upOk && w.UprightAt >= 0f && w.UprightAt <= 2f && wa.Fastest <= Limit + 0.01f;
        return new("punch", "lands, upright ≤ 2 s, hit limits, get-up ≤ 0.2",
            F($"{(landed ? "landed" : "missed")}, moved {moved:0.00}, upright {(w.UprightAt < 0 ? "never" : F($"{w.UprightAt:0.00} s"))}, {hit}, {up}, attacker v {wa.Fastest:0.0}"), ok);
    }

    private static FeelRow Shot(FeelArena a, string partName)
    {
        var s = a.Spawn();
        a.Run(1f);
        var w = new FeelWatch(s);
        // The name is looked up under the stickman's transform, so the part names listed in Cases
        // must match the template's.
        var part = s.Info.transform.Find(partName)!.GetComponent<CharacterPart>()!;
        // One point of damage against the 100000 health given by Spawn leaves the stickman alive,
        // so the row shows the effect of the push.
        part.TakeDamage(1f, null, Vector3.UnitZ * Bullet.HitForce);
        w.Read();
        a.Run(4f, w.Sample);
        var (hitOk, hit) = w.HitChecks();
        var (upOk, up) = w.GetUpChecks();
        return new("bullet on " + partName, "hit limits, get-up ≤ 0.2",
            F($"upright {(w.UprightAt < 0 ? "never" : F($"{w.UprightAt:0.00} s"))}, {hit}, {up}"), hitOk && upOk);
    }

    private static FeelRow Blast(FeelArena a, bool crate)
    {
        var s = a.Spawn();
        a.Run(1f);
        var start = s.Torso.position;
        var w = new FeelWatch(s);
        if (crate) FeelArena.CrateBlast(new Vector3(0f, 0.5f, start.Z - 1f));
        else FeelArena.GrenadeBlast(new Vector3(0f, 0.2f, start.Z - 1.5f));
        w.Read();
        float moved = 0f;
        a.Run(4f, () =>
        {
            w.Sample();
            // Keeps the greatest distance from the start in any direction, not the final one, so a
            // torso that rolls back keeps its figure.
            moved = MathF.Max(moved, Vector3.Distance(s.Torso.position, start));
        });
        var (hitOk, hit) = w.HitChecks();
        var (upOk, up) = w.GetUpChecks();
        // Only the crate has to move the torso by 2 units; for the grenade the distance is just
        // reported.
        bool ok = hitOk && upOk && (!crate || moved >= 2f);
        return new(crate ? "crate blast at 1 unit" : "grenade at 1.5 units", (crate ? "torso moved ≥ 2, " : "") + "hit limits, get-up ≤ 0.2",
            F($"moved {moved:0.00}, {hit}, {up}"), ok);
    }

    private static FeelRow Death(FeelArena a, string how)
    {
        // Low health lets the 1000-point head shot kill, where the default of 100000 would absorb
        // it.
        var s = a.Spawn(health: 50f);
        a.Run(1f);
        if (how == "run")
        {
            // walk is left at 1 through the death; FeelPilot stops acting on it as soon as the
            // character is no longer alive.
            s.Pilot.walk = 1f;
            a.Run(2f);
        }
        var w = new FeelWatch(s);
        switch (how)
        {
            case "shot":
                s.Info.transform.Find("Head")!.GetComponent<CharacterPart>()!.TakeDamage(1000f, null, Vector3.UnitZ * Bullet.HitForce);
                break;
            case "blast":
                // With one point left, the blast's own damage has to do the killing, so death and
                // throw come from the same event.
                s.Info.characterHealth.currentHealth = 1f;
                FeelArena.CrateBlast(new Vector3(0f, 0.5f, s.Torso.position.Z - 1f));
                break;
            default:
                s.Info.characterHealth.Die(null);
                break;
        }
        w.Read();
        // Read before any frame has run, so the death must take effect within the call that caused
        // it.
        bool died = !s.Info.isAlive;
        // the clock for coming to rest starts once the corpse is down: a blast throws it for most of two seconds,
        // and a window counted from the death left it a tenth of a second after landing, pass or fail by chance
        float restAt = -1f, t = 0f, downAt = how == "blast" ? -1f : 0f;
        bool airborne = false;
        // Without a blast downAt is 0 and the loop lasts 2 s. A blasted corpse that lands at 1.9 s
        // is watched until 3.9 s, and the loop ends at 5 s in any case.
        while (t < MaxFlight + RestWindow && (downAt < 0f || t < downAt + RestWindow))
        {
            a.Run(FeelArena.Dt, () =>
            {
                t += FeelArena.Dt;
                w.Sample();
                float low = s.LowestPoint();
                if (low > AirborneClearance) airborne = true;
                // The corpse starts on the floor, already under the landing height, so it must
                // first have been seen airborne or the first frame would count as the landing.
                if (downAt < 0f && airborne && low < LandedClearance) downAt = t;
                // Any body reaching 0.1 units/s restarts the wait, so restAt ends up as the start
                // of the last unbroken still spell, or -1 if something was moving at the end.
                if (s.FastestBody() >= 0.1f) restAt = -1f;
                else if (restAt < 0f) restAt = t;
            });
        }
        float torsoY = s.Torso.position.Y;
        var before = s.Info.rigidbodies.Select(rb => rb.position).ToArray();
        float creepV = 0f;
        a.Run(3f, () => creepV = MathF.Max(creepV, s.FastestBody()));
        // Compares positions by index with the snapshot taken before the extra 3 s. This catches a
        // slow slide that stays under the speed limit: 0.02 units is printed as 2.0 cm.
        float crept = s.Info.rigidbodies.Select((rb, i) => Vector3.Distance(rb.position, before[i])).Max();
        var (hitOk, hit) = w.HitChecks();
        bool ok = died && downAt >= 0f && torsoY < 0.4f && restAt >= 0f && creepV < 0.1f && crept < 0.02f && hitOk;
        string down = how == "blast" ? (downAt < 0f ? "never down, " : F($"down {downAt:0.00} s, ")) : "";
        return new("death " + how, "torso < 0.4 and at rest < 0.1 within 2 s of lying down, no creep, hit limits",
            F($"torso {torsoY:0.00}, {down}rest {(restAt < 0 ? "no" : F($"{restAt:0.00} s"))}, after: v {creepV:0.00} crept {crept * 100:0.0} cm, {hit}"), ok);
    }

    /// <summary>Seconds a corpse has to come to rest once it is down.</summary>
    private const float RestWindow = 2f;

    /// <summary>The longest a blast may keep a corpse in the air; one still flying then fails the row.</summary>
    private const float MaxFlight = 3f;

    /// <summary>A corpse whose lowest point is this high is off the floor; back within <see cref="LandedClearance"/> it has landed.</summary>
    private const float AirborneClearance = 0.3f, LandedClearance = 0.05f;

    /// <summary>
    /// Half the platform's length along z, so its ends are at z = -2 and z = 2.
    /// </summary>
    private const float PlatformHalfWidth = 2f;

    private static FeelRow Fall(FeelArena a, bool dead, bool thin)
    {
        const float top = 0f;
        // the thin platform hangs over nothing (the case's world has no floor)
        if (thin) FeelArena.Block("Platform", new Vector3(0f, -0.1f, 0f), new Vector3(2f, 0.2f, 2f * PlatformHalfWidth));
        var s = a.Spawn(0f, feetY: 10f);
        if (dead) s.Info.characterHealth.Die(null);
        var w = new FeelWatch(s, top);
        float landed = -1f, t = 0f, below = float.MaxValue;
        a.Run(4f, () =>
        {
            t += FeelArena.Dt;
            w.Sample();
            float low = s.LowestPoint();
            // Keeps the first touch only; a later bounce does not move the landing time.
            if (landed < 0f && low < top + 0.05f) landed = t;
            // a body under the top while over the platform went through it (rolling off its end is no fault)
            foreach (var rb in s.Info.rigidbodies)
            {
                // (a body that rolled off the end and swings back under while it falls is no fault either)
                if (MathF.Abs(rb.position.Z) < PlatformHalfWidth - 0.3f && rb.position.Y > top - 1f) below = MathF.Min(below, rb.position.Y);
            }
        });
        bool tunnel = below < top - 0.1f;
        var (hitOk, hit) = w.HitChecks();
        // The dead are judged on landing time and the living on the hit limits; tunnelling fails
        // both.
        bool ok = !tunnel && (!dead || (landed >= 0f && landed <= 1.6f)) && (dead || hitOk);
        return new(F($"fall 10 {(dead ? "dead" : "alive")} on {(thin ? "thin platform" : "thick floor")}"),
            (dead ? "lands ≤ 1.6 s, " : "hit limits, ") + "no tunnelling",
            F($"lands {(landed < 0 ? "never" : F($"{landed:0.00} s"))}, lowest centre {below:0.00}{(dead ? "" : ", " + hit)}"), ok);
    }

    private static FeelRow Thrown(FeelArena a, float speed)
    {
        FeelArena.Block("Wall", new Vector3(0f, 5f, 3f), new Vector3(2f, 10f, 1f)); // its face at z = 2.5
        var s = a.Spawn();
        a.Run(1f);
        var w = new FeelWatch(s);
        // All bodies get the same velocity, so the throw itself does not pull the joints apart. At
        // 30 units/s a body covers 0.5 units per frame, half the wall's thickness.
        foreach (var rb in s.Info.rigidbodies) rb.velocity = new Vector3(0f, 0f, speed);
        w.Read();
        float far = float.MinValue;
        a.Run(3f, () =>
        {
            w.Sample();
            foreach (var rb in s.Info.rigidbodies) far = MathF.Max(far, rb.position.Z);
        });
        // A centre more than 0.05 behind the wall's face counts as having gone in.
        bool tunnel = far > 2.55f;
        var (hitOk, hit) = w.HitChecks();
        return new(F($"thrown into a wall {speed:0}/s"), "no tunnelling, hit limits",
            F($"deepest centre z {far:0.00} (face 2.5), {hit}"), !tunnel && hitOk);
    }

    private static FeelRow WalkInto(FeelArena a)
    {
        var l = a.Spawn(-2f);
        var r = a.Spawn(2f, facingMinusZ: true);
        a.Run(0.5f);
        l.Pilot.walk = 1f;
        r.Pilot.walk = -1f;
        var wl = new FeelWatch(l);
        var wr = new FeelWatch(r);
        bool crossed = false;
        a.Run(4f, () =>
        {
            wl.Sample();
            wr.Sample();
            // Swapped z order counts only while the torsos are within 0.5 of the same height, so
            // climbing over the other is not passing through. Once set, the flag stays set.
            if (l.Torso.position.Z > r.Torso.position.Z && MathF.Abs(l.Torso.position.Y - r.Torso.position.Y) < 0.5f) crossed = true;
        });
        // Takes the worse of the two stickmen for each measure, so either one can fail the row.
        float knee = MathF.Max(wl.KneeWorst, wr.KneeWorst);
        float gap = MathF.Max(wl.GapWorst, wr.GapWorst);
        float v = MathF.Max(wl.Fastest, wr.Fastest);
        bool ok = !crossed && knee <= 30f && gap <= 0.05f && v <= Limit + 0.01f;
        return new("two walking into each other", "no passing through, hit limits",
            F($"{(crossed ? "passed through" : "held apart")}, knee {knee:0}° past, gap {gap * 100:0.0} cm, v {v:0.0}"), ok);
    }

    /// <summary>Four stickmen walking, jumping and punching, twice from the same seed, compared by a hash of every pose each frame.</summary>
    private static FeelRow Determinism()
    {
        var first = PoseHashes(7, 600);
        var second = PoseHashes(7, 600);
        int differ = -1;
        for (int i = 0; i < first.Count; i++)
        {
            // Stops at the first mismatch, since later frames build on the pose that already
            // differs.
            if (first[i] != second[i]) { differ = i; break; }
        }
        return new("determinism", "two seeded runs identical frame by frame", differ < 0 ? F($"{first.Count} frames identical") : F($"differ from frame {differ}"), differ < 0);
    }

    /// <summary>Per-frame pose hashes of four scripted stickmen.</summary>
    public static List<uint> PoseHashes(int seed, int frames)
    {
        using var a = new FeelArena(seed);
        var sticks = new[] { a.Spawn(-6f), a.Spawn(-2f, facingMinusZ: true), a.Spawn(2f), a.Spawn(6f, facingMinusZ: true) };
        var hashes = new List<uint>();
        int frame = 0;
        for (int i = 0; i < frames; i++)
        {
            for (int k = 0; k < sticks.Length; k++)
            {
                var s = sticks[k];
                // The walk changes every 90 frames and is shifted by one step per stickman: at
                // frame 0 the four do +z, -z, stand, +z, and at frame 90 the first turns to -z.
                // Inputs depend only on frame and index, so they are the same in both runs.
                s.Pilot.walk = ((frame / 90 + k) % 3) switch { 0 => 1f, 1 => -1f, _ => 0f };
                // The offsets spread the actions out: the first stickman jumps at frames 50, 150
                // and so on, the second at 30, 130 and so on.
                if ((frame + 20 * k) % 100 == 50) s.Pilot.Jump();
                if ((frame + 13 * k) % 60 == 30) s.Info.GetComponent<CharacterFighting>()!.Attack();
            }
            // Dt seconds rounds to exactly one frame, which gives one hash per frame.
            a.Run(FeelArena.Dt);
            frame++;
            hashes.Add(MatchSummary.PoseHash(sticks.SelectMany(s => s.Info.rigidbodies)));
        }
        return hashes;
    }
}
