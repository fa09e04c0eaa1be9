using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Raylib_cs;

namespace Ragline.Engine.Hosting;

/// <summary>
/// Reads raylib's keyboard, mouse and first gamepad into an <see cref="InputFrame"/> once a frame. Keys come from
/// both the held state and raylib's key queue, so a press and release inside one frame still counts. The mouse is
/// converted to canvas pixels. The pad is looked for every frame, so plugging it in or out works at any time.
/// Sticks read right and up as positive; triggers read 0 (released) to 1.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> FromRaylib = BuildReverse();

    private static readonly (PadButton button, GamepadButton raylib)[] PadMap =
    [
        (PadButton.FaceDown, GamepadButton.RightFaceDown),
        (PadButton.FaceRight, GamepadButton.RightFaceRight),
        (PadButton.FaceLeft, GamepadButton.RightFaceLeft),
        (PadButton.FaceUp, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    private readonly InputFrame frame = new();
    private MouseButtonWatch? buttonWatch;

    /// <summary>Starts seeing presses as they happen (once the window is open), so clicks quicker than a frame count.</summary>
    public void WatchButtons() => buttonWatch ??= MouseButtonWatch.TryInstall();
    private readonly bool[,] triggerSeenNegative = new bool[MaxPads, 2];

    public InputFrame Poll(Letterbox box)
    {
        frame.KeysDown.Clear();
        frame.KeysPressedThisFrame.Clear();
        foreach (var (key, rl) in KeyMap)
        {
            if (Raylib.IsKeyDown(rl)) frame.KeysDown.Add(key);
        }
        // in the order they went down, so Input can tell Alt+Enter from Enter then Alt
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (FromRaylib.TryGetValue((KeyboardKey)code, out var key)) frame.KeysPressedThisFrame.Add(key);
        }

        PollButton(0, MouseButton.Left);
        PollButton(1, MouseButton.Right);
        PollButton(2, MouseButton.Middle);
        frame.MousePosition = box.ToCanvas(Raylib.GetMousePosition());
        // fingers, where the platform reports them (desktop windows report none)
        frame.Touches.Clear();
        int fingers = Raylib.GetTouchPointCount();
        for (int i = 0; i < fingers; i++) frame.Touches.Add(new TouchPoint(Raylib.GetTouchPointId(i), box.ToCanvas(Raylib.GetTouchPosition(i))));
        frame.MouseWheel = Raylib.GetMouseWheelMove();

        PollPad();
        return frame;
    }

    /// <summary>The held state, plus a press and release that both happened since the last frame (the edge queries still see it).</summary>
    private void PollButton(int index, MouseButton button)
    {
        bool down = Raylib.IsMouseButtonDown(button);
        frame.MouseDown[index] = down;
        bool pressedSince = buttonWatch != null && buttonWatch.TakePressed(index);
        frame.MouseClicked[index] = !down && (pressedSince || Raylib.IsMouseButtonPressed(button) || Raylib.IsMouseButtonReleased(button));
    }

    /// <summary>Pads looked for each frame; the first one plugged in drives the player (see <see cref="PadSeats"/>).</summary>
    public const int MaxPads = 4;

    private readonly bool[] padPresent = new bool[MaxPads];
    private readonly PadFrame[] padFrames = Enumerable.Range(0, MaxPads).Select(i => new PadFrame { slot = i }).ToArray();
    private readonly PadSeats seats = new();

    private void PollPad()
    {
        frame.Pads.Clear();
        for (int i = 0; i < MaxPads; i++)
        {
            bool present = Raylib.IsGamepadAvailable(i);
            if (present != padPresent[i])
            {
                Log.Info(present ? $"Gamepad {i + 1} plugged in" : $"Gamepad {i + 1} unplugged");
                // a pad plugged in (again) has its triggers unseen
                triggerSeenNegative[i, 0] = triggerSeenNegative[i, 1] = false;
            }
            padPresent[i] = present;
            if (!present) continue;
            var p = padFrames[i];
            ReadPad(i, p);
            frame.Pads.Add(p);
        }
        seats.Seat(frame);
    }

    private void ReadPad(int pad, PadFrame p)
    {
        p.Down.Clear();
        foreach (var (button, rl) in PadMap)
        {
            if (Raylib.IsGamepadButtonDown(pad, rl)) p.Down.Add(button);
        }
        p.Axes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
        p.Axes[(int)PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        p.Axes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX);
        p.Axes[(int)PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY);
        p.Axes[(int)PadAxis.LeftTrigger] = Trigger(pad, 0, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger));
        p.Axes[(int)PadAxis.RightTrigger] = Trigger(pad, 1, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger));
        // pads that report triggers only as axes still press the trigger buttons
        if (p.Axes[(int)PadAxis.LeftTrigger] > 0.5f) p.Down.Add(PadButton.LeftTrigger);
        if (p.Axes[(int)PadAxis.RightTrigger] > 0.5f) p.Down.Add(PadButton.RightTrigger);
    }

    /// <summary>
    /// Triggers run from −1 (released) to 1, but some drivers report 0 until the trigger first moves; until a
    /// negative value was seen only the positive half counts, so an untouched trigger never reads as half pressed.
    /// </summary>
    private float Trigger(int pad, int which, float raw)
    {
        if (raw < -0.01f) triggerSeenNegative[pad, which] = true;
        float v = triggerSeenNegative[pad, which] ? (raw + 1f) * 0.5f : MathF.Max(0f, raw);
        return Math.Clamp(v, 0f, 1f);
    }

    internal static KeyboardKey ToRaylib(Key key)
    {
        foreach (var (k, rl) in KeyMap)
        {
            if (k == key) return rl;
        }
        return KeyboardKey.Null;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            // the keypad's Enter and the device back key (where there is one) stand in for Enter and Escape
            (Key.Enter, KeyboardKey.KpEnter), (Key.Escape, KeyboardKey.Back),
        ]);
        return list.ToArray();
    }

    private static Dictionary<KeyboardKey, Key> BuildReverse()
    {
        var d = new Dictionary<KeyboardKey, Key>();
        foreach (var (k, rl) in KeyMap) d[rl] = k;
        return d;
    }
}
