using Ragline.Engine.Input;
using Ragline.Engine.Prefs;

namespace Ragline.Session;

/// <summary>
/// Records a run into a <see cref="Replay"/> as a host plays it: each frame's length and input before the frame,
/// the poses of every body after each 60th frame. Hand <see cref="Frame"/> and <see cref="FrameDone"/> to the
/// host's <c>FrameStarting</c> and <c>FrameDone</c> events before its first frame.
/// </summary>
public sealed class ReplayRecorder
{
    /// <param name="contentFolder">Where the run's catalogue and maps come from (fingerprinted into the replay).</param>
    /// <param name="seed">The run's seed.</param>
    /// <param name="prefs">The saved state the run starts from, read now, before the first frame changes it.</param>
    /// <param name="options">The first scene, the map, the developer keys and the offline switch of the run.</param>
    /// <param name="windowed">The run has a window.</param>
    public ReplayRecorder(string contentFolder, int seed, MemoryPrefsStore prefs, LaunchOptions options, bool windowed = false)
    {
        Replay = new Replay
        {
            Build = Replay.CurrentBuild,
            ContentHash = Replay.ContentHashOf(contentFolder),
            Seed = seed,
            Scene = options.Scene,
            Map = options.Map,
            DeveloperKeys = options.Dev,
            Offline = options.Offline,
            Windowed = windowed,
            StartingState = prefs.Entries(),
        };
    }

    public Replay Replay { get; }

    private Character.CharacterInformation? lastPlayer;

    public void Frame(float frameTime, InputFrame input) => Replay.AddFrame(frameTime, input);

    /// <summary>Called with the game current after each frame.</summary>
    public void FrameDone()
    {
        // a match's stickmen are made anew when it starts
        var player = Game.instance is { players.Length: > 0 } game ? game.players[0] : null;
        if (player != null && player != lastPlayer) Replay.LastMatchStart = Replay.FrameCount;
        lastPlayer = player;
        if (Replay.FrameCount % HeadlessMatch.FramesPerSecond == 0) Replay.Poses.Take();
    }
}
