using System.Numerics;

namespace Ragline.Engine.Input;

/// <summary>Keys the game reads. The window host maps them to raylib keys.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    Left, Right, Up, Down, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftAlt, RightAlt,
}

/// <summary>Gamepad buttons, named by position (south face = A on most pads).</summary>
public enum PadButton
{
    FaceDown, FaceRight, FaceLeft, FaceUp, LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start, DpadLeft, DpadRight, DpadUp, DpadDown, LeftStick, RightStick,
}

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>One finger on a touch screen: the platform's id for it (kept while it stays down) and where it is, in canvas pixels.</summary>
public readonly record struct TouchPoint(int id, Vector2 position);

/// <summary>What the input devices report for one frame. Hosts fill one each frame; tests script it.</summary>
public sealed class InputFrame
{
    public readonly HashSet<Key> KeysDown = new();
    public readonly List<Key> KeysPressedThisFrame = new();
    public readonly bool[] MouseDown = new bool[3];

    /// <summary>Buttons pressed and released again since the last frame (a quick click the held state never shows).</summary>
    public readonly bool[] MouseClicked = new bool[3];

    /// <summary>Fingers down on a touch screen this frame (empty where the platform reports none).</summary>
    public readonly List<TouchPoint> Touches = new();
    public Vector2 MousePosition;
    public float MouseWheel;
    public bool PadConnected;

    /// <summary>Pads plugged in; the first of them is the one <see cref="PadDown"/> and <see cref="PadAxes"/> report.</summary>
    public int PadCount;
    public readonly HashSet<PadButton> PadDown = new();
    public readonly float[] PadAxes = new float[6];
}

/// <summary>
/// The game's view of keyboard, mouse and gamepad. Positions are in pixels of the 1280x720 virtual canvas
/// (origin top-left, y down). "Down" is edge-triggered: true only on the frame a key went down.
/// </summary>
/// <summary>What the player steers with: keys and pads, or the pointer (mouse or touch).</summary>
public enum InputDevice
{
    Pointer,
    Buttons,
}

public static class Input
{
    private static readonly HashSet<Key> held = new();
    private static readonly HashSet<Key> down = new();
    private static readonly HashSet<Key> up = new();
    private static readonly bool[] mouseHeld = new bool[3];
    private static readonly bool[] mouseDownEdge = new bool[3];
    private static readonly bool[] mouseUpEdge = new bool[3];
    private static readonly HashSet<PadButton> padHeld = new();
    private static readonly HashSet<PadButton> padDownEdge = new();
    private static readonly HashSet<PadButton> padUpEdge = new();
    private static readonly float[] axes = new float[6];
    private static readonly float[] previousAxes = new float[6];
    private static readonly List<TouchPoint> touches = new();

    /// <summary>Analogue stick values below this magnitude read as 0.</summary>
    public static float StickDeadzone { get; set; } = 0.25f;

    public static Vector2 mousePosition { get; private set; }

    public static float mouseWheel { get; private set; }

    public static bool gamepadConnected { get; private set; }

    /// <summary>How many pads are plugged in (the first drives the player; the others wait for a versus mode).</summary>
    public static int gamepadCount { get; private set; }

    /// <summary>Raised at the end of <see cref="BeginFrame"/>; the canvas handles the pointer here, before the frame's updates.</summary>
    internal static event Action? FrameBegun;

    /// <summary>True when some UI element took the pointer this frame (world clicks should ignore it).</summary>
    public static bool PointerOverUI { get; set; }

    /// <summary>The device the player touched last: keys and pads, or the mouse (moved or clicked). Starts as the mouse.</summary>
    public static InputDevice lastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>
    /// True on the frame F11 or Alt+Enter went down: the window's full-screen toggle. The Enter of Alt+Enter is
    /// not reported to the game (<see cref="GetKeyDown"/> is false for it), so it never also presses a button.
    /// </summary>
    public static bool fullScreenTogglePressed { get; private set; }

    public static bool GetKey(Key k) => held.Contains(k);

    public static bool GetKeyDown(Key k) => down.Contains(k);

    public static bool GetKeyUp(Key k) => up.Contains(k);

    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && mouseHeld[b];

    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && mouseDownEdge[b];

    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && mouseUpEdge[b];

    /// <summary>Fingers on the touch screen this frame.</summary>
    public static int touchCount => touches.Count;

    public static TouchPoint GetTouch(int index) => touches[index];

    public static bool GetPadButton(PadButton b) => padHeld.Contains(b);

    public static bool GetPadButtonDown(PadButton b) => padDownEdge.Contains(b);

    public static bool GetPadButtonUp(PadButton b) => padUpEdge.Contains(b);

    /// <summary>An axis in [−1, 1] with the stick deadzone applied (triggers in [0, 1]).</summary>
    public static float GetPadAxis(PadAxis a)
    {
        float v = axes[(int)a];
        if (a is PadAxis.LeftTrigger or PadAxis.RightTrigger) return v;
        if (MathF.Abs(v) < StickDeadzone) return 0f;
        // rescale so the value starts from 0 at the deadzone edge
        return MathF.Sign(v) * (MathF.Abs(v) - StickDeadzone) / (1f - StickDeadzone);
    }

    /// <summary>Takes the devices' state for the new frame and works out the edges.</summary>
    public static void BeginFrame(InputFrame f)
    {
        down.Clear();
        up.Clear();
        foreach (var k in f.KeysDown)
        {
            if (!held.Contains(k)) down.Add(k);
        }
        // a press and release inside one frame still counts as a press
        foreach (var k in f.KeysPressedThisFrame) down.Add(k);
        bool chord = down.Contains(Key.Enter) && AltWithEnter(f);
        if (chord) down.Remove(Key.Enter);
        fullScreenTogglePressed = chord || down.Contains(Key.F11);
        foreach (var k in held)
        {
            if (!f.KeysDown.Contains(k)) up.Add(k);
        }
        held.Clear();
        foreach (var k in f.KeysDown) held.Add(k);

        for (int i = 0; i < 3; i++)
        {
            // a click quicker than a frame went down and came up again: both edges on this one frame
            bool quick = f.MouseClicked[i] && !f.MouseDown[i] && !mouseHeld[i];
            mouseDownEdge[i] = (f.MouseDown[i] && !mouseHeld[i]) || quick;
            mouseUpEdge[i] = (!f.MouseDown[i] && mouseHeld[i]) || quick;
            mouseHeld[i] = f.MouseDown[i];
        }
        touches.Clear();
        touches.AddRange(f.Touches);
        bool pointerUsed = f.MousePosition != mousePosition || mouseDownEdge[0] || mouseDownEdge[1] || mouseDownEdge[2] || touches.Count > 0;
        mousePosition = f.MousePosition;
        mouseWheel = f.MouseWheel;

        gamepadConnected = f.PadConnected;
        gamepadCount = f.PadConnected ? Math.Max(1, f.PadCount) : 0;
        padDownEdge.Clear();
        padUpEdge.Clear();
        foreach (var b in f.PadDown)
        {
            if (!padHeld.Contains(b)) padDownEdge.Add(b);
        }
        foreach (var b in padHeld)
        {
            if (!f.PadDown.Contains(b)) padUpEdge.Add(b);
        }
        padHeld.Clear();
        foreach (var b in f.PadDown) padHeld.Add(b);
        Array.Copy(axes, previousAxes, axes.Length);
        Array.Copy(f.PadAxes, axes, axes.Length);
        bool stick = MathF.Abs(axes[(int)PadAxis.LeftX]) > StickDeadzone || MathF.Abs(axes[(int)PadAxis.LeftY]) > StickDeadzone;
        if (down.Count > 0 || padDownEdge.Count > 0 || stick) lastDevice = InputDevice.Buttons;
        else if (pointerUsed) lastDevice = InputDevice.Pointer;
        PointerOverUI = false;
        FrameBegun?.Invoke();
    }

    public static void Reset()
    {
        BeginFrame(new InputFrame());
        lastDevice = InputDevice.Pointer;
        actions = new ActionMap();
        actionsMuted = false;
    }

    // ---------------------------------------------------------------- actions

    /// <summary>The player's bindings; gameplay and the menus ask for actions through it.</summary>
    public static ActionMap actions { get; set; } = new();

    /// <summary>While true every action reads as idle: the controls screen sets it while it waits for the key to bind, so that key presses nothing else.</summary>
    public static bool actionsMuted { get; set; }

    /// <summary>True while any binding of the action is held.</summary>
    public static bool GetAction(InputAction a) => !actionsMuted && AnyHeld(a, mouse: true);

    /// <summary>True while a key, pad button or axis of the action is held, leaving its mouse buttons out (the fight decides itself whether a click was on a button).</summary>
    public static bool GetActionWithoutMouse(InputAction a) => !actionsMuted && AnyHeld(a, mouse: false);

    /// <summary>True on the frame a binding of the action went down (an axis: crossed its threshold).</summary>
    public static bool GetActionDown(InputAction a) => !actionsMuted && AnyDown(a, mouse: true);

    public static bool GetActionDownWithoutMouse(InputAction a) => !actionsMuted && AnyDown(a, mouse: false);

    /// <summary>Whether a mouse button bound to the action is held, or went down this frame.</summary>
    public static bool GetActionMouse(InputAction a, bool downThisFrame)
    {
        if (actionsMuted) return false;
        foreach (var b in actions[a])
        {
            if (b.kind == BindingKind.Mouse && (downThisFrame ? GetMouseButtonDown(b.code) : GetMouseButton(b.code))) return true;
        }
        return false;
    }

    private static bool AnyHeld(InputAction a, bool mouse)
    {
        foreach (var b in actions[a])
        {
            bool held = b.kind switch
            {
                BindingKind.Key => GetKey((Key)b.code),
                BindingKind.Mouse => mouse && GetMouseButton(b.code),
                BindingKind.PadButton => gamepadConnected && GetPadButton((PadButton)b.code),
                _ => gamepadConnected && AxisPast(axes, b),
            };
            if (held) return true;
        }
        return false;
    }

    private static bool AnyDown(InputAction a, bool mouse)
    {
        foreach (var b in actions[a])
        {
            bool went = b.kind switch
            {
                BindingKind.Key => GetKeyDown((Key)b.code),
                BindingKind.Mouse => mouse && GetMouseButtonDown(b.code),
                BindingKind.PadButton => gamepadConnected && GetPadButtonDown((PadButton)b.code),
                _ => gamepadConnected && AxisPast(axes, b) && !AxisPast(previousAxes, b),
            };
            if (went) return true;
        }
        return false;
    }

    /// <summary>A stick counts once it leaves its deadzone (as walking always has), a trigger once it is half in.</summary>
    private static bool AxisPast(float[] values, InputBinding b)
    {
        float threshold = (PadAxis)b.code is PadAxis.LeftTrigger or PadAxis.RightTrigger ? InputBinding.AxisThreshold : StickDeadzone;
        return values[b.code] * b.sign > threshold;
    }

    /// <summary>The first key, mouse button, pad button or axis that went down this frame, for binding it to an action.</summary>
    public static InputBinding? AnyBindingDown()
    {
        foreach (var k in down)
        {
            if (k != Key.None) return InputBinding.Of(k);
        }
        for (int i = 0; i < 3; i++)
        {
            if (mouseDownEdge[i]) return InputBinding.Mouse(i);
        }
        foreach (var b in padDownEdge) return InputBinding.Of(b);
        for (int i = 0; i < axes.Length; i++)
        {
            foreach (int sign in (ReadOnlySpan<int>)[1, -1])
            {
                var b = InputBinding.Of((PadAxis)i, sign);
                if (AxisPast(axes, b) && !AxisPast(previousAxes, b)) return b;
            }
        }
        return null;
    }

    /// <summary>Whether anything at all is held: the controls screen waits for everything to be let go before the actions come back.</summary>
    public static bool AnythingHeld()
    {
        if (held.Count > 0 || padHeld.Count > 0 || mouseHeld[0] || mouseHeld[1] || mouseHeld[2]) return true;
        foreach (float v in axes)
        {
            if (MathF.Abs(v) > InputBinding.AxisThreshold) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the Enter that went down this frame came with Alt: Alt held now or on the last frame (released
    /// since, maybe after Enter went down), or pressed before Enter inside this frame (a quick Alt+Enter that was
    /// pressed and let go between two frames). Called before <see cref="held"/> takes the new frame.
    /// </summary>
    private static bool AltWithEnter(InputFrame f)
    {
        if (f.KeysDown.Contains(Key.LeftAlt) || f.KeysDown.Contains(Key.RightAlt)) return true;
        if (held.Contains(Key.LeftAlt) || held.Contains(Key.RightAlt)) return true;
        foreach (var k in f.KeysPressedThisFrame)
        {
            if (k is Key.LeftAlt or Key.RightAlt) return true;
            if (k == Key.Enter) return false;
        }
        return false;
    }
}
