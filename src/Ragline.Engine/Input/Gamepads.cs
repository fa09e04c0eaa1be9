namespace Ragline.Engine.Input;

/// <summary>One pad's buttons and axes for one frame, as the host read them; <see cref="slot"/> is the platform's number for the pad.</summary>
public sealed class PadFrame
{
    public int slot;
    public readonly HashSet<PadButton> Down = new();
    public readonly float[] Axes = new float[6];
}

/// <summary>
/// Which connected pad drives the player. The first pad plugged in takes the seat and keeps it while it stays
/// connected, whatever is plugged in or out around it (a second player's pad plugged into a lower port must not
/// steal the fight); when it goes, the lowest-numbered pad left takes over. Held by the host's input reader; it
/// copies the player's pad into the frame fields the actions and replays read.
/// </summary>
public sealed class PadSeats
{
    /// <summary>The slot of the player's pad, −1 with none connected.</summary>
    public int PlayerSlot { get; private set; } = -1;

    /// <summary>Chooses the player's pad among <see cref="InputFrame.Pads"/> and fills the frame's player fields from it.</summary>
    public void Seat(InputFrame frame)
    {
        PadFrame? player = null, lowest = null;
        foreach (var p in frame.Pads)
        {
            if (p.slot == PlayerSlot) player = p;
            if (lowest == null || p.slot < lowest.slot) lowest = p;
        }
        player ??= lowest;
        PlayerSlot = player?.slot ?? -1;
        frame.PlayerSlot = PlayerSlot;
        frame.PadCount = frame.Pads.Count;
        frame.PadConnected = player != null;
        frame.PadDown.Clear();
        if (player == null)
        {
            Array.Clear(frame.PadAxes);
            return;
        }
        foreach (var b in player.Down) frame.PadDown.Add(b);
        Array.Copy(player.Axes, frame.PadAxes, frame.PadAxes.Length);
    }
}

/// <summary>
/// What the game knows of one connected pad: buttons with their edges, sticks with this pad's own deadzone, and
/// the frame it was last touched. The player's pad is one of them; the others are read the same way and wait for
/// a versus mode.
/// </summary>
public sealed class GamepadState
{
    private readonly HashSet<PadButton> held = new();
    private readonly HashSet<PadButton> down = new();
    private readonly HashSet<PadButton> up = new();
    private readonly float[] axes = new float[6];

    internal GamepadState(int slot, float deadzone)
    {
        this.slot = slot;
        this.deadzone = deadzone;
    }

    /// <summary>The platform's number for the pad (kept while it stays plugged in).</summary>
    public int slot { get; }

    /// <summary>True for the pad that drives the player.</summary>
    public bool isPlayer { get; internal set; }

    /// <summary>Stick values below this magnitude read as 0 on this pad.</summary>
    public float deadzone { get; set; }

    /// <summary>The input frame a button went down or a stick left its deadzone on this pad; −1 while untouched.</summary>
    public long lastUsedFrame { get; private set; } = -1;

    public bool GetButton(PadButton b) => held.Contains(b);

    public bool GetButtonDown(PadButton b) => down.Contains(b);

    public bool GetButtonUp(PadButton b) => up.Contains(b);

    /// <summary>An axis in [−1, 1] with this pad's deadzone applied (triggers in [0, 1], no deadzone).</summary>
    public float GetAxis(PadAxis a) => Input.ApplyDeadzone(a, axes[(int)a], deadzone);

    internal void Take(PadFrame f, long frame)
    {
        down.Clear();
        up.Clear();
        foreach (var b in f.Down)
        {
            if (!held.Contains(b)) down.Add(b);
        }
        foreach (var b in held)
        {
            if (!f.Down.Contains(b)) up.Add(b);
        }
        held.Clear();
        foreach (var b in f.Down) held.Add(b);
        Array.Copy(f.Axes, axes, axes.Length);
        bool stick = MathF.Abs(axes[(int)PadAxis.LeftX]) > deadzone || MathF.Abs(axes[(int)PadAxis.LeftY]) > deadzone
            || MathF.Abs(axes[(int)PadAxis.RightX]) > deadzone || MathF.Abs(axes[(int)PadAxis.RightY]) > deadzone;
        if (down.Count > 0 || stick) lastUsedFrame = frame;
    }

    public override string ToString() => $"pad {slot}{(isPlayer ? " (player)" : "")}";
}
