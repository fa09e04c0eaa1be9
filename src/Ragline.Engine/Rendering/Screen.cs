namespace Ragline.Engine.Rendering;

/// <summary>
/// The virtual canvas everything is laid out on: 1280x720 pixels, origin top-left, y down, whatever the window size.
/// The window host letterboxes it into the window.
/// </summary>
public static class Screen
{
    public const int width = 1280;

    public const int height = 720;

    /// <summary>Borderless full screen at monitor size. The window host follows this value each frame; headless it is only stored.</summary>
    public static bool fullScreen { get; set; }
}
