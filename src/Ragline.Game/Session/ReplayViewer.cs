using System.Globalization;
using System.Numerics;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;

namespace Ragline.Session;

/// <summary>
/// Watches a <see cref="Replay"/> in the window: at 1× one recorded frame per window frame (both run at the
/// display's rate), from 0.25× (one every fourth window frame) to 4× (four in each); Space pauses and resumes, ← and → change the speed, S steps one frame while paused, Escape
/// closes. What came before the run's last match (menus, earlier matches) runs unseen at the start. Every 60th frame the poses are checked against the recording; a run that parts from it says where, on
/// screen and on the console.
/// </summary>
public sealed class ReplayViewer : IFrameSource
{
    /// <summary>The speeds ← and → step through.</summary>
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };

    // at 4× a slow window frame could ask for dozens of game frames: a few per window frame keep it responsive
    private const int MaxFramesPerWindowFrame = 12;

    // the frames before the last match (menus, earlier matches) run unseen, this many per window frame
    private const int SkipFramesPerWindowFrame = 600;

    private readonly Replay replay;
    private readonly IEnumerator<(float frameTime, InputFrame input)> frames;
    private readonly HashSet<Key> heldBefore = new();
    private readonly PoseRecord poses = new();
    private int speedIndex = 2;
    private float owed;
    private bool stepOnce;
    private int ranThisWindowFrame;
    private (float frameTime, InputFrame input)? pending;

    public ReplayViewer(Replay replay)
    {
        this.replay = replay;
        frames = replay.Frames().GetEnumerator();
    }

    public bool Paused { get; private set; }

    public float Speed => Speeds[speedIndex];

    /// <summary>Recorded frames played so far.</summary>
    public int Frame { get; private set; }

    /// <summary>Where the playback parted from the recording, once it has.</summary>
    public string? Difference { get; private set; }

    public bool Ended => Frame >= replay.FrameCount;

    public void BeginWindowFrame(float realDeltaTime, InputFrame devices)
    {
        bool Pressed(Key k) => devices.KeysDown.Contains(k) && !heldBefore.Contains(k) || devices.KeysPressedThisFrame.Contains(k);
        if (Pressed(Key.Space)) Paused = !Paused;
        if (Pressed(Key.Right)) speedIndex = Math.Min(Speeds.Length - 1, speedIndex + 1);
        if (Pressed(Key.Left)) speedIndex = Math.Max(0, speedIndex - 1);
        if (Pressed(Key.S) && Paused) stepOnce = true;
        if (Pressed(Key.Escape)) Application.Quit();
        heldBefore.Clear();
        heldBefore.UnionWith(devices.KeysDown);
        ranThisWindowFrame = 0;
        if (Frame < replay.LastMatchStart) owed = 0f;
        else if (!Paused) owed = Math.Min(owed + Speed, MaxFramesPerWindowFrame);
    }

    public bool Next(out float frameTime, out InputFrame input)
    {
        frameTime = 0f;
        input = null!;
        bool skipping = Frame < replay.LastMatchStart;
        if (ranThisWindowFrame >= (skipping ? SkipFramesPerWindowFrame : MaxFramesPerWindowFrame)) return false;
        if (pending == null)
        {
            if (!frames.MoveNext()) return false;
            pending = frames.Current;
        }
        var (time, recorded) = pending.Value;
        if (!skipping)
        {
            if (stepOnce) stepOnce = false;
            else if (Paused || owed < 1f) return false;
            else owed -= 1f;
        }
        pending = null;
        frameTime = time;
        input = recorded;
        ranThisWindowFrame++;
        return true;
    }

    public void FrameRan()
    {
        Frame++;
        if (Frame % HeadlessMatch.FramesPerSecond != 0 || Difference != null) return;
        poses.Take();
        int second = poses.Count - 1;
        if (second < replay.Poses.Count) Difference = PoseRecord.DifferenceAt(replay.Poses, poses, second);
    }

    public void DrawOverlay(IGraphics g)
    {
        var inv = CultureInfo.InvariantCulture;
        string state = Ended ? "end of the replay" : Paused ? "paused" : Speed.ToString("0.##", inv) + "×";
        string text = string.Create(inv, $"REPLAY  {state}   {Frame / 60f:0.0} / {replay.FrameCount / 60f:0.0} s     Space pause · ← → speed · S step · Esc close");
        var size = g.MeasureText(text, 20f);
        g.Rect(new Rect(0f, 88f, size.X + 24f, 34f), new Color32(0, 0, 0, 170));
        g.Text(text, new Vector2(12f, 95f), 20f, new Color32(255, 255, 255, 255));
        if (Difference != null)
        {
            string parted = "parted from the recording at " + Difference;
            var s2 = g.MeasureText(parted, 18f);
            g.Rect(new Rect(0f, 122f, s2.X + 24f, 28f), new Color32(150, 20, 20, 200));
            g.Text(parted, new Vector2(12f, 126f), 18f, new Color32(255, 255, 255, 255));
        }
    }
}
