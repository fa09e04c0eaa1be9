using System.Numerics;
using Ragline.Engine.Input;

namespace Ragline.Engine.Hosting;

/// <summary>
/// Input for tests, described ahead of time: keys, mouse buttons and pad buttons held for a number of frames (or
/// until released), a mouse position on the canvas and stick values. Each frame of the headless host takes the next
/// <see cref="InputFrame"/> from it. Calls chain: <c>script.Hold(Key.D, 30).Press(Key.Space)</c>.
/// </summary>
public sealed class ScriptedInput
{
    private const int Forever = int.MaxValue;

    private readonly Dictionary<Key, int> keys = new();
    private readonly List<Key> taps = new();
    private readonly int[] mouse = new int[3];
    private readonly bool[] quickClicks = new bool[3];
    private readonly List<TouchPoint> fingers = new();
    private readonly Dictionary<PadButton, int> pad = new();
    private readonly float[] axes = new float[6];
    private readonly InputFrame frame = new();
    private Vector2 mousePosition;
    private float wheel;
    private bool padConnected;

    /// <summary>Holds <paramref name="key"/> for the next frame only: down on that frame, up on the one after.</summary>
    public ScriptedInput Press(Key key) => Hold(key, 1);

    /// <summary>Holds <paramref name="key"/> for <paramref name="frames"/> frames, or until <see cref="Release(Key)"/> when left out.</summary>
    public ScriptedInput Hold(Key key, int frames = Forever)
    {
        if (frames > 0) keys[key] = frames;
        else keys.Remove(key);
        return this;
    }

    public ScriptedInput Release(Key key)
    {
        keys.Remove(key);
        return this;
    }

    /// <summary>A press and release inside the next frame: reported as a press, never as held.</summary>
    public ScriptedInput Tap(Key key)
    {
        taps.Add(key);
        return this;
    }

    public ScriptedInput MoveMouse(Vector2 canvasPoint)
    {
        mousePosition = canvasPoint;
        return this;
    }

    /// <summary>Moves the mouse to <paramref name="canvasPoint"/> and holds <paramref name="button"/> for <paramref name="frames"/> frames (or until released).</summary>
    public ScriptedInput MouseHold(Vector2 canvasPoint, int button = 0, int frames = Forever)
    {
        mousePosition = canvasPoint;
        mouse[button] = Math.Max(0, frames);
        return this;
    }

    /// <summary>A click at <paramref name="canvasPoint"/>: the button is down for the next frame and up on the one after.</summary>
    public ScriptedInput Click(Vector2 canvasPoint, int button = 0) => MouseHold(canvasPoint, button, 1);

    /// <summary>A click at <paramref name="canvasPoint"/> pressed and released inside the next frame: the button never shows as held.</summary>
    public ScriptedInput QuickClick(Vector2 canvasPoint, int button = 0)
    {
        mousePosition = canvasPoint;
        quickClicks[button] = true;
        return this;
    }

    /// <summary>Puts finger <paramref name="id"/> down at <paramref name="canvasPoint"/>, or moves it there; it stays until lifted.</summary>
    public ScriptedInput Touch(int id, Vector2 canvasPoint)
    {
        int i = fingers.FindIndex(t => t.id == id);
        if (i >= 0) fingers[i] = new TouchPoint(id, canvasPoint);
        else fingers.Add(new TouchPoint(id, canvasPoint));
        return this;
    }

    public ScriptedInput Lift(int id)
    {
        fingers.RemoveAll(t => t.id == id);
        return this;
    }

    public ScriptedInput MouseRelease(int button = 0)
    {
        mouse[button] = 0;
        return this;
    }

    /// <summary>Scrolls by <paramref name="amount"/> on the next frame.</summary>
    public ScriptedInput Scroll(float amount)
    {
        wheel = amount;
        return this;
    }

    public ScriptedInput ConnectPad(bool connected = true)
    {
        padConnected = connected;
        return this;
    }

    public ScriptedInput HoldPad(PadButton button, int frames = Forever)
    {
        padConnected = true;
        if (frames > 0) pad[button] = frames;
        else pad.Remove(button);
        return this;
    }

    public ScriptedInput PressPad(PadButton button) => HoldPad(button, 1);

    public ScriptedInput ReleasePad(PadButton button)
    {
        pad.Remove(button);
        return this;
    }

    /// <summary>Sets a stick or trigger value that stays until changed.</summary>
    public ScriptedInput SetAxis(PadAxis axis, float value)
    {
        padConnected = true;
        axes[(int)axis] = value;
        return this;
    }

    /// <summary>Releases everything and centres the sticks (the mouse stays where it is).</summary>
    public ScriptedInput ReleaseAll()
    {
        keys.Clear();
        taps.Clear();
        Array.Clear(mouse);
        Array.Clear(quickClicks);
        fingers.Clear();
        pad.Clear();
        Array.Clear(axes);
        wheel = 0f;
        return this;
    }

    /// <summary>The input of the coming frame; advances the script by one frame. The returned object is reused.</summary>
    public InputFrame NextFrame()
    {
        frame.KeysDown.Clear();
        frame.KeysPressedThisFrame.Clear();
        Advance(keys, keyScratch);
        foreach (var k in keyScratch) frame.KeysDown.Add(k);
        frame.KeysPressedThisFrame.AddRange(taps);
        taps.Clear();
        for (int i = 0; i < 3; i++)
        {
            frame.MouseDown[i] = mouse[i] > 0;
            if (mouse[i] > 0 && mouse[i] != Forever) mouse[i]--;
        }
        Array.Copy(quickClicks, frame.MouseClicked, 3);
        Array.Clear(quickClicks);
        frame.Touches.Clear();
        frame.Touches.AddRange(fingers);
        frame.MousePosition = mousePosition;
        frame.MouseWheel = wheel;
        wheel = 0f;
        frame.PadConnected = padConnected;
        frame.PadDown.Clear();
        Advance(pad, padScratch);
        foreach (var b in padScratch) frame.PadDown.Add(b);
        Array.Copy(axes, frame.PadAxes, axes.Length);
        return frame;
    }

    private readonly List<Key> keyScratch = new();
    private readonly List<PadButton> padScratch = new();

    // fills "down" with what is held this frame and counts the holds down; allocation-free, so a headless run
    // measures the game and not its scripted input
    private static void Advance<T>(Dictionary<T, int> held, List<T> down) where T : notnull
    {
        down.Clear();
        foreach (var k in held.Keys) down.Add(k);
        foreach (var k in down)
        {
            int left = held[k];
            if (left == Forever) continue;
            if (left <= 1) held.Remove(k);
            else held[k] = left - 1;
        }
    }
}
