namespace Ragline.Engine.Hosting;

/// <summary>What the game may ask of the host running it.</summary>
public static class Application
{
    /// <summary>What one game keeps of this; held by its <see cref="Ragline.Engine.Core.EngineContext"/>.</summary>
    internal sealed class State
    {
        public int frameRate = 60;
        public bool isFocused = true;
        public bool isHeadless = true;
        public bool quitRequested;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();


    /// <summary>False while the window has lost focus or is minimised.</summary>
    public static bool isFocused { get => S.isFocused; internal set => S.isFocused = value; }

    /// <summary>True when no window exists (tests, the headless host, no display).</summary>
    public static bool isHeadless { get => S.isHeadless; internal set => S.isHeadless = value; }

    /// <summary>Frames per second the window host aims at (with vsync the monitor may cap it); 0 or less means unlimited.</summary>
    public static int targetFrameRate
    {
        get => S.frameRate;
        set => S.frameRate = value;
    }

    /// <summary>True once <see cref="Quit"/> was called; the host ends the loop after the current frame.</summary>
    public static bool quitRequested { get => S.quitRequested; private set => S.quitRequested = value; }

    public static void Quit() => S.quitRequested = true;

    internal static void ClearQuit() => S.quitRequested = false;
}
