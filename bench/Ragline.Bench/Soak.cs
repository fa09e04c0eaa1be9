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
        Log.ConsoleLevel = LogLevel.Error;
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
        var seen = new HashSet<CharacterInformation>();
        int frames = (int)(minutes * 60f * 60f);
        bool ended = false;
        for (int frame = 0; frame < frames; frame++)
        {
            host.Step();
            if (Environment.GetEnvironmentVariable("SOAK_TRACE") == "1" && frame % 120 == 0)
                Console.WriteLine($"  t={frame / 60f:0} alive={game.AlivePlayers} end={game.callingEndGame} post={game.ingameUI.panelPostGame.activeSelf} ts={Time.timeScale} ctl={game.playerController.canControl} cont={game.watchToContinue.panel.activeSelf} hp=[{string.Join(",", game.players.Select(p => p == null ? "-" : p.characterHealth.currentHealth.ToString("0")))}] pos=[{string.Join(",", game.players.Select(p => p == null ? "-" : $"{p.mainRig.position.Y:0.0}/{p.mainRig.position.Z:0.0}"))}]");
            foreach (var p in game.players)
            {
                if (p == null || !seen.Add(p)) continue;
                var ai = p.GetComponent<AIController>();
                if (ai != null) ai.enabled = true;
                p.characterHealth.OnStickmanDie += (victim, killer) =>
                {
                    if (killer != null) result.byStickman++;
                    else if (victim.mainRig.position.Y < FloorY + 2f) result.byFloor++;
                    else result.byOther++;
                };
            }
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
