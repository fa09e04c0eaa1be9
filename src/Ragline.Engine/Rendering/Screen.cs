namespace Ragline.Engine.Rendering;

/// <summary>
/// The virtual canvas everything is laid out on: 1280x720 pixels, origin top-left, y down, whatever the window size.
/// The window host letterboxes it into the window.
/// </summary>
public static class Screen
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public DisplayMode displayMode;
        public bool vSync = true;
        public (int width, int height) windowSize = (width, height);
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    public const int width = 1280;

    public const int height = 720;

    /// <summary>
    /// Full screen of either kind. Setting it true from a window goes borderless (the F11 toggle), false goes back to
    /// the window. The window host follows <see cref="displayMode"/> each frame; headless it is only stored.
    /// </summary>
    public static bool fullScreen
    {
        get => displayMode != DisplayMode.Windowed;
        set => displayMode = value ? (displayMode == DisplayMode.Windowed ? DisplayMode.Borderless : displayMode) : DisplayMode.Windowed;
    }

    /// <summary>A window, a borderless window the size of the monitor, or the monitor given over to the game.</summary>
    public static DisplayMode displayMode { get => S.displayMode; set => S.displayMode = value; }

    /// <summary>Wait for the monitor's refresh before showing each frame; the window host follows it each frame.</summary>
    public static bool vSync { get => S.vSync; set => S.vSync = value; }

    /// <summary>The window's size while it is a window (the host keeps it up to date), so a later run can open at it.</summary>
    public static (int width, int height) windowSize { get => S.windowSize; set => S.windowSize = value; }
}

public enum DisplayMode { Windowed, Fullscreen, Borderless }
