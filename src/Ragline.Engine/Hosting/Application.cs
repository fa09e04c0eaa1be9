namespace Ragline.Engine.Hosting;

/// <summary>What the game may ask of the host running it.</summary>
public static class Application
{
    private static int frameRate = 60;

    /// <summary>False while the window has lost focus or is minimised.</summary>
    public static bool isFocused { get; internal set; } = true;

    /// <summary>True when no window exists (tests, the headless host, no display).</summary>
    public static bool isHeadless { get; internal set; } = true;

    /// <summary>Frames per second the window host aims at (with vsync the monitor may cap it); 0 or less means unlimited.</summary>
    public static int targetFrameRate
    {
        get => frameRate;
        set => frameRate = value;
    }

    /// <summary>True once <see cref="Quit"/> was called; the host ends the loop after the current frame.</summary>
    public static bool quitRequested { get; private set; }

    public static void Quit() => quitRequested = true;

    internal static void ClearQuit() => quitRequested = false;
}
