using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;

namespace Ragline.Session;

/// <summary>
/// Plays a <see cref="Replay"/> back in a game of its own: the same content, seed, saved state and first scene as
/// the recorded run, then the recorded frames one by one. Nothing it does reaches the player's saves: the game
/// plays on a copy of the recorded state in memory.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    private readonly IEnumerator<(float frameTime, Engine.Input.InputFrame input)> frames;

    /// <summary>Sets the game up as the recorded run was; throws a <see cref="ReplayException"/> when this build or this content would play it differently.</summary>
    public ReplayPlayback(Replay replay, string contentFolder)
    {
        if (replay.Incompatibility(contentFolder) is { } why) throw new ReplayException(why);
        Replay = replay;
        Host = Launcher.StartGame(contentFolder, replay.Seed, MemoryPrefsStore.FromEntries(replay.StartingState),
            new LaunchOptions { Scene = replay.Scene, Map = replay.Map, Dev = replay.DeveloperKeys, Offline = replay.Offline }, windowed: replay.Windowed);
        Context = Host.Context;
        frames = replay.Frames().GetEnumerator();
    }

    public Replay Replay { get; }

    public EngineContext Context { get; }

    public HeadlessHost Host { get; }

    /// <summary>The poses of this playback so far.</summary>
    public PoseRecord Poses { get; } = new();

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool Finished => Frame >= Replay.FrameCount;

    /// <summary>
    /// Plays the next recorded frame; after each 60th, compares the second's poses with the recording and returns
    /// where they part (the second and the first body), else null.
    /// </summary>
    public string? Step()
    {
        if (!frames.MoveNext()) return null;
        var (frameTime, input) = frames.Current;
        Host.Step(input, frameTime);
        Frame++;
        if (Frame % HeadlessMatch.FramesPerSecond != 0) return null;
        using var _ = Context.Enter();
        Poses.Take();
        int second = Poses.Count - 1;
        return second < Replay.Poses.Count ? PoseRecord.DifferenceAt(Replay.Poses, Poses, second) : $"second {second + 1}: not in the recording";
    }

    /// <summary>Plays every frame; null when every second matched the recording, else where the run first parted from it.</summary>
    public string? Verify()
    {
        while (!Finished)
        {
            if (Step() is { } difference) return difference;
        }
        return Poses.Count == Replay.Poses.Count ? null : $"{Replay.Poses.Count} seconds recorded, {Poses.Count} played";
    }

    public void Dispose() => Host.Dispose();
}
