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
        public bool fullScreen;
    }

    private static State S => Ragline.Engine.Core.EngineContext.Current.Get<State>();

    public const int width = 1280;

    public const int height = 720;

    /// <summary>Borderless full screen at monitor size. The window host follows this value each frame; headless it is only stored.</summary>
    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }
}
