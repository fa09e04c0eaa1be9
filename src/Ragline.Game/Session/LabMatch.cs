using System.Globalization;
using Ragline.AI;
using Ragline.Character;
using Ragline.Combat;
using Ragline.Engine.Input;
using Ragline.Engine.Prefs;
using Ragline.Progress;
using Ragline.Services;

namespace Ragline.Session;

/// <summary>Who plays the player's slot in a lab match.</summary>
public enum LabPlayer
{
    /// <summary>The computer fighter every opponent has.</summary>
    Ai,

    /// <summary>Nobody: the player's stickman stands where it spawned.</summary>
    Idle,

    /// <summary>A fixed pattern of keys: walk, punch, jump, walk back, throw, heal.</summary>
    Scripted,
}

/// <summary>How a lab match ended.</summary>
public enum LabOutcome
{
    Win,
    Lose,

    /// <summary>Still going after the lab's time limit.</summary>
    Unfinished,
}

/// <summary>One stickman's death in a lab match.</summary>
/// <param name="victim">Slot of who died (0 is the player's).</param>
/// <param name="killer">Slot of who got the kill, or -1.</param>
/// <param name="weapon">What the killer held ("fists" for nothing, "" without a killer).</param>
/// <param name="map">The map of the wave it happened in.</param>
public readonly record struct LabDeath(int victim, int killer, DamageCause cause, string weapon, int map);

/// <summary>One wave of a lab match: its map and how long its fight lasted.</summary>
public readonly record struct LabWave(int map, float seconds);

/// <summary>What one lab match did: the numbers the CSV and the report are made of.</summary>
public sealed class LabResult
{
    public int index;
    public int seed;
    public int level;
    public LabPlayer player;
    public LabOutcome outcome;

    /// <summary>Seconds from the first frame to the end of the match.</summary>
    public float seconds;
    public readonly List<LabWave> waves = new();
    public readonly List<LabDeath> deaths = new();

    /// <summary>Waves in which a stickman held the weapon, by weapon name ("fists" for bare hands), stickman by stickman.</summary>
    public readonly SortedDictionary<string, int> equippedRounds = new(StringComparer.Ordinal);
    public float playerDamage;

    /// <summary>The pose of every second, as hexadecimal words (what a verifying run compares).</summary>
    public string poses = "";

    public int WavesCleared => outcome == LabOutcome.Win ? waves.Count : Math.Max(0, waves.Count - 1);

    public int PlayerKills => deaths.Count(d => d.killer == 0 && d.victim != 0);
}

/// <summary>
/// Plays one quick-play match headless in a game of its own, from a fresh save at the given level, with the
/// player's slot played as asked, and watches it: waves and their maps, every death with its cause and the
/// killer's weapon, who held which weapon in which wave. The continue offer is off (no rewarded video fills), so the
/// player's death ends the match as declining it would.
/// </summary>
public static class LabMatch
{
    /// <summary>Game seconds after which a match that has not ended counts as unfinished.</summary>
    public const float DefaultMaxSeconds = 900f;

    public static LabResult Play(string contentFolder, int index, int seed, int level, LabPlayer player, float maxSeconds = DefaultMaxSeconds)
    {
        var result = new LabResult { index = index, seed = seed, level = level, player = player };
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(PersistenData.QuickPlayLevelKey, level);
        using var host = Launcher.StartGame(contentFolder, seed, prefs, new LaunchOptions { Scene = "Match" },
            content => content.Services!.adNetwork = AdNetworkSettings.Silent);
        var poses = new PoseRecord();
        var watch = new Watch(result, player);
        host.FrameDone += () =>
        {
            watch.Frame(host.FrameCount);
            if (host.FrameCount % HeadlessMatch.FramesPerSecond == 0) poses.Take();
        };
        int limit = (int)MathF.Ceiling(maxSeconds * HeadlessMatch.FramesPerSecond);
        while (!watch.Over && host.FrameCount < limit)
        {
            if (player == LabPlayer.Scripted && host.FrameCount % HeadlessMatch.FramesPerSecond == 0)
                Script(host.Script, host.FrameCount / HeadlessMatch.FramesPerSecond);
            host.Step();
        }
        result.outcome = !watch.Over ? LabOutcome.Unfinished : watch.Won ? LabOutcome.Win : LabOutcome.Lose;
        result.seconds = host.FrameCount / (float)HeadlessMatch.FramesPerSecond;
        result.poses = poses.Describe();
        return result;
    }

    // the scripted player, one second at a time
    private static void Script(Engine.Hosting.ScriptedInput script, int second)
    {
        switch (second % 6)
        {
            case 0: script.Release(Key.A).Hold(Key.D, 50).Hold(Key.J, 40); break;
            case 1: script.Press(Key.Space).Hold(Key.J, 20); break;
            case 2: script.Release(Key.D).Hold(Key.A, 45); break;
            case 3: script.Press(Key.W).Hold(Key.J, 55); break;
            case 4: script.Press(Key.Q).Hold(Key.D, 30); break;
            default: script.Press(Key.Alpha1).Hold(Key.J, 30); break;
        }
    }

    /// <summary>Follows the match from the frame loop (with the game current).</summary>
    private sealed class Watch(LabResult result, LabPlayer player)
    {
        private CharacterInformation? hooked;
        private Game.WavePhase last = Game.WavePhase.Menu;
        private int waveStart;
        private int waveMap;
        private readonly HashSet<(int slot, string weapon)> heldThisWave = new();

        public bool Over { get; private set; }

        public bool Won { get; private set; }

        public void Frame(int frame)
        {
            var game = Game.instance;
            if (game == null || game.players.Length == 0 || game.players[0] == null || Over) return;
            if (hooked != game.players[0]) Hook(game);
            var phase = game.phase;
            if (phase == Game.WavePhase.Fighting && frame % HeadlessMatch.FramesPerSecond == 0) NoteWeapons(game);
            if (phase == last) return;
            if (phase == Game.WavePhase.Fighting && last == Game.WavePhase.Waiting)
            {
                waveStart = frame;
                waveMap = game.playingMap?.id ?? -1;
                heldThisWave.Clear();
                NoteWeapons(game);
            }
            if (last is Game.WavePhase.Fighting or Game.WavePhase.PlayerDown && phase is Game.WavePhase.Cleared or Game.WavePhase.Over)
            {
                result.waves.Add(new LabWave(waveMap, (frame - waveStart) / (float)HeadlessMatch.FramesPerSecond));
                foreach (var (_, weapon) in heldThisWave)
                {
                    result.equippedRounds.TryGetValue(weapon, out int n);
                    result.equippedRounds[weapon] = n + 1;
                }
            }
            if (phase == Game.WavePhase.Over)
            {
                Over = true;
                Won = game.isWinQuickPlay;
                result.playerDamage = game.players[0]!.damage;
            }
            last = phase;
        }

        private void Hook(Game game)
        {
            hooked = game.players[0];
            for (int slot = 0; slot < game.players.Length; slot++)
            {
                var who = game.players[slot];
                if (who == null) continue;
                int victim = slot;
                who.characterHealth.OnStickmanDie += (dead, killer) => result.deaths.Add(new LabDeath(
                    victim, killer == null ? -1 : Array.IndexOf(game.players, killer), dead.characterHealth.lastCause, WeaponOf(killer), game.playingMap?.id ?? -1));
            }
            if (player == LabPlayer.Ai && game.players[0]!.GetComponent<AIController>() is { } ai)
            {
                ai.RegisterEnemies(game.players);
                ai.ResetDelay();
                ai.ResetTarget();
                ai.enabled = true;
            }
        }

        private void NoteWeapons(Game game)
        {
            for (int slot = 0; slot < game.players.Length; slot++)
            {
                var who = game.players[slot];
                if (who != null && who.isAlive) heldThisWave.Add((slot, WeaponOf(who)));
            }
        }
    }

    /// <summary>The catalogue name of what <paramref name="who"/> holds: "fists" for nothing, "" for nobody.</summary>
    private static string WeaponOf(CharacterInformation? who)
    {
        if (who == null) return "";
        var weapon = who.GetComponent<CharacterFighting>()?.weapon;
        if (weapon == null) return "fists";
        var data = Storage.IsLoaded ? Storage.instance.weapons.FirstOrDefault(w => w.id == weapon.id) : null;
        return data?.itemName ?? weapon.id.ToString(CultureInfo.InvariantCulture);
    }
}
