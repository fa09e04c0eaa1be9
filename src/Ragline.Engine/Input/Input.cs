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

    /// <summary>Pads plugged in; the player's is the one <see cref="PadDown"/> and <see cref="PadAxes"/> report.</summary>
    public int PadCount;

    /// <summary>Every pad plugged in, the player's among them (<see cref="PadSeats"/> picks it); empty where the host reads one pad only (scripts, replays).</summary>
    public readonly List<PadFrame> Pads = new();

    /// <summary>The slot in <see cref="Pads"/> that drives the player, −1 for none.</summary>
    public int PlayerSlot = -1;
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
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public readonly HashSet<Key> held = new();
        public readonly HashSet<Key> down = new();
        public readonly HashSet<Key> up = new();
        public readonly bool[] mouseHeld = new bool[3];
        public readonly bool[] mouseDownEdge = new bool[3];
        public readonly bool[] mouseUpEdge = new bool[3];
        public readonly HashSet<PadButton> padHeld = new();
        public readonly HashSet<PadButton> padDownEdge = new();
        public readonly HashSet<PadButton> padUpEdge = new();
        public readonly float[] axes = new float[6];
        public readonly float[] previousAxes = new float[6];
        public int gamepadCount;
        public ActionMap actions = new();
        public bool actionsMuted;
        public readonly List<TouchPoint> touches = new();
        public float StickDeadzone = DefaultDeadzone;
        public readonly List<GamepadState> pads = new();
        public long frame;
        public Vector2 mousePosition;
        public float mouseWheel;
        public bool gamepadConnected;
        public bool PointerOverUI;
        public InputDevice lastDevice = InputDevice.Pointer;
        public bool padUsedLast;
        public bool fullScreenTogglePressed;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();


    /// <summary>A quarter of the stick's travel: worn sticks rest up to a fifth off centre, and none of them should walk the player.</summary>
    public const float DefaultDeadzone = 0.25f;

    /// <summary>Analogue stick values below this magnitude read as 0 on the player's pad (and on pads plugged in from now on).</summary>
    public static float StickDeadzone { get => S.StickDeadzone; set => S.StickDeadzone = value; }

    /// <summary>Every pad plugged in, in slot order, each with its own buttons, sticks, deadzone and last use; the player's has <see cref="GamepadState.isPlayer"/>.</summary>
    public static IReadOnlyList<GamepadState> gamepads => S.pads;

    /// <summary>The pad that drives the player, or null.</summary>
    public static GamepadState? playerGamepad
    {
        get
        {
            foreach (var p in S.pads)
            {
                if (p.isPlayer) return p;
            }
            return null;
        }
    }

    public static Vector2 mousePosition { get => S.mousePosition; private set => S.mousePosition = value; }

    public static float mouseWheel { get => S.mouseWheel; private set => S.mouseWheel = value; }

    public static bool gamepadConnected { get => S.gamepadConnected; private set => S.gamepadConnected = value; }

    /// <summary>How many pads are plugged in (the first drives the player; the others wait for a versus mode).</summary>
    public static int gamepadCount => S.gamepadCount;


    /// <summary>True when some UI element took the pointer this frame (world clicks should ignore it).</summary>
    public static bool PointerOverUI { get => S.PointerOverUI; set => S.PointerOverUI = value; }

    /// <summary>The device the player touched last: keys and pads, or the mouse (moved or clicked). Starts as the mouse.</summary>
    public static InputDevice lastDevice { get => S.lastDevice; private set => S.lastDevice = value; }

    /// <summary>True while the pad was touched after any key or the pointer: hints then show the pad's buttons.</summary>
    public static bool padUsedLast => S.padUsedLast && S.gamepadConnected;

    /// <summary>
    /// True on the frame F11 or Alt+Enter went down: the window's full-screen toggle. The Enter of Alt+Enter is
    /// not reported to the game (<see cref="GetKeyDown"/> is false for it), so it never also presses a button.
    /// </summary>
    public static bool fullScreenTogglePressed { get => S.fullScreenTogglePressed; private set => S.fullScreenTogglePressed = value; }

    public static bool GetKey(Key k) => S.held.Contains(k);

    public static bool GetKeyDown(Key k) => S.down.Contains(k);

    public static bool GetKeyUp(Key k) => S.up.Contains(k);

    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && S.mouseHeld[b];

    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && S.mouseDownEdge[b];

    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && S.mouseUpEdge[b];

    /// <summary>Fingers on the touch screen this frame.</summary>
    public static int touchCount => S.touches.Count;

    public static TouchPoint GetTouch(int index) => S.touches[index];

    public static bool GetPadButton(PadButton b) => S.padHeld.Contains(b);

    public static bool GetPadButtonDown(PadButton b) => S.padDownEdge.Contains(b);

    public static bool GetPadButtonUp(PadButton b) => S.padUpEdge.Contains(b);

    /// <summary>An axis in [−1, 1] with the stick deadzone applied (triggers in [0, 1]).</summary>
    public static float GetPadAxis(PadAxis a) => ApplyDeadzone(a, S.axes[(int)a], S.StickDeadzone);

    internal static float ApplyDeadzone(PadAxis a, float v, float deadzone)
    {
        if (a is PadAxis.LeftTrigger or PadAxis.RightTrigger) return v;
        if (MathF.Abs(v) < deadzone) return 0f;
        // rescale so the value starts from 0 at the deadzone edge
        return MathF.Sign(v) * (MathF.Abs(v) - deadzone) / (1f - deadzone);
    }

    /// <summary>Takes the devices' state for the new frame and works out the edges.</summary>
    public static void BeginFrame(InputFrame f)
    {
        S.down.Clear();
        S.up.Clear();
        foreach (var k in f.KeysDown)
        {
            if (!S.held.Contains(k)) S.down.Add(k);
        }
        // a press and release inside one frame still counts as a press
        foreach (var k in f.KeysPressedThisFrame) S.down.Add(k);
        bool chord = S.down.Contains(Key.Enter) && AltWithEnter(f);
        if (chord) S.down.Remove(Key.Enter);
        S.fullScreenTogglePressed = chord || S.down.Contains(Key.F11);
        foreach (var k in S.held)
        {
            if (!f.KeysDown.Contains(k)) S.up.Add(k);
        }
        S.held.Clear();
        foreach (var k in f.KeysDown) S.held.Add(k);

        for (int i = 0; i < 3; i++)
        {
            // a click quicker than a frame went down and came up again: both edges on this one frame
            bool quick = f.MouseClicked[i] && !f.MouseDown[i] && !S.mouseHeld[i];
            S.mouseDownEdge[i] = (f.MouseDown[i] && !S.mouseHeld[i]) || quick;
            S.mouseUpEdge[i] = (!f.MouseDown[i] && S.mouseHeld[i]) || quick;
            S.mouseHeld[i] = f.MouseDown[i];
        }
        S.touches.Clear();
        S.touches.AddRange(f.Touches);
        bool pointerUsed = f.MousePosition != S.mousePosition || S.mouseDownEdge[0] || S.mouseDownEdge[1] || S.mouseDownEdge[2] || S.touches.Count > 0;
        S.mousePosition = f.MousePosition;
        S.mouseWheel = f.MouseWheel;

        S.gamepadConnected = f.PadConnected;
        S.gamepadCount = f.PadConnected ? Math.Max(1, f.PadCount) : 0;
        S.padDownEdge.Clear();
        S.padUpEdge.Clear();
        foreach (var b in f.PadDown)
        {
            if (!S.padHeld.Contains(b)) S.padDownEdge.Add(b);
        }
        foreach (var b in S.padHeld)
        {
            if (!f.PadDown.Contains(b)) S.padUpEdge.Add(b);
        }
        S.padHeld.Clear();
        foreach (var b in f.PadDown) S.padHeld.Add(b);
        Array.Copy(S.axes, S.previousAxes, S.axes.Length);
        Array.Copy(f.PadAxes, S.axes, S.axes.Length);
        bool stick = MathF.Abs(S.axes[(int)PadAxis.LeftX]) > S.StickDeadzone || MathF.Abs(S.axes[(int)PadAxis.LeftY]) > S.StickDeadzone;
        TakePads(f);
        if (S.down.Count > 0 || S.padDownEdge.Count > 0 || stick) S.lastDevice = InputDevice.Buttons;
        else if (pointerUsed) S.lastDevice = InputDevice.Pointer;
        if (S.padDownEdge.Count > 0 || stick) S.padUsedLast = true;
        else if (S.down.Count > 0 || pointerUsed) S.padUsedLast = false;
        S.PointerOverUI = false;
    }

    /// <summary>Each pad of the frame into its own state; a pad unplugged is forgotten, one plugged in starts with the default deadzone.</summary>
    private static void TakePads(InputFrame f)
    {
        S.frame++;
        for (int i = S.pads.Count - 1; i >= 0; i--)
        {
            bool present = false;
            foreach (var p in f.Pads) present |= p.slot == S.pads[i].slot;
            if (!present) S.pads.RemoveAt(i);
        }
        foreach (var p in f.Pads)
        {
            GamepadState? state = null;
            foreach (var s in S.pads)
            {
                if (s.slot == p.slot) state = s;
            }
            if (state == null)
            {
                state = new GamepadState(p.slot, S.StickDeadzone);
                int at = 0;
                while (at < S.pads.Count && S.pads[at].slot < p.slot) at++;
                S.pads.Insert(at, state);
            }
            state.isPlayer = p.slot == f.PlayerSlot;
            state.Take(p, S.frame);
        }
    }

    public static void Reset()
    {
        BeginFrame(new InputFrame());
        S.lastDevice = InputDevice.Pointer;
        S.padUsedLast = false;
        S.actions = new ActionMap();
        S.actionsMuted = false;
    }

    // ---------------------------------------------------------------- actions

    /// <summary>The player's bindings; gameplay and the menus ask for actions through it.</summary>
    public static ActionMap actions { get => S.actions; set => S.actions = value; }

    /// <summary>While true every action reads as idle: the controls screen sets it while it waits for the key to bind, so that key presses nothing else.</summary>
    public static bool actionsMuted { get => S.actionsMuted; set => S.actionsMuted = value; }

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
        // by index: a foreach over the read-only list would box its enumerator, every action read of every frame
        var list = actions[a];
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.kind == BindingKind.Mouse && (downThisFrame ? GetMouseButtonDown(b.code) : GetMouseButton(b.code))) return true;
        }
        return false;
    }

    private static bool AnyHeld(InputAction a, bool mouse)
    {
        var list = actions[a];
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            bool isHeld = b.kind switch
            {
                BindingKind.Key => GetKey((Key)b.code),
                BindingKind.Mouse => mouse && GetMouseButton(b.code),
                BindingKind.PadButton => gamepadConnected && GetPadButton((PadButton)b.code),
                _ => gamepadConnected && AxisPast(S.axes, b),
            };
            if (isHeld) return true;
        }
        return false;
    }

    private static bool AnyDown(InputAction a, bool mouse)
    {
        var list = actions[a];
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            bool went = b.kind switch
            {
                BindingKind.Key => GetKeyDown((Key)b.code),
                BindingKind.Mouse => mouse && GetMouseButtonDown(b.code),
                BindingKind.PadButton => gamepadConnected && GetPadButtonDown((PadButton)b.code),
                _ => gamepadConnected && AxisPast(S.axes, b) && !AxisPast(S.previousAxes, b),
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
        foreach (var k in S.down)
        {
            if (k != Key.None) return InputBinding.Of(k);
        }
        for (int i = 0; i < 3; i++)
        {
            if (S.mouseDownEdge[i]) return InputBinding.Mouse(i);
        }
        foreach (var b in S.padDownEdge) return InputBinding.Of(b);
        for (int i = 0; i < S.axes.Length; i++)
        {
            foreach (int sign in (ReadOnlySpan<int>)[1, -1])
            {
                var b = InputBinding.Of((PadAxis)i, sign);
                if (AxisPast(S.axes, b) && !AxisPast(S.previousAxes, b)) return b;
            }
        }
        return null;
    }

    /// <summary>Whether anything at all is held: the controls screen waits for everything to be let go before the actions come back.</summary>
    public static bool AnythingHeld()
    {
        if (S.held.Count > 0 || S.padHeld.Count > 0 || S.mouseHeld[0] || S.mouseHeld[1] || S.mouseHeld[2]) return true;
        foreach (float v in S.axes)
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
        if (S.held.Contains(Key.LeftAlt) || S.held.Contains(Key.RightAlt)) return true;
        foreach (var k in f.KeysPressedThisFrame)
        {
            if (k is Key.LeftAlt or Key.RightAlt) return true;
            if (k == Key.Enter) return false;
        }
        return false;
    }
}
