namespace Ragline.Engine.Hosting;

/// <summary>How <see cref="GameHost"/> opens its window and when it stops.</summary>
public sealed class GameHostOptions
{
    public string Title { get; set; } = "Ragline";

    /// <summary>Initial window size (the canvas stays 1280x720 and is letterboxed into it).</summary>
    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    /// <summary>Open the window hidden (rendering tests under Xvfb).</summary>
    public bool Hidden { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>Open the audio device (falls back to silence when it is not ready).</summary>
    public bool Audio { get; set; } = true;

    /// <summary>Also mix the sound in the game and write the mix to this WAV file when the window closes.</summary>
    public string? AudioRecordPath { get; set; }

    /// <summary>A TTF to use instead of the system's sans face.</summary>
    public string? FontPath { get; set; }

    /// <summary>Stop after this many frames (null: run until the window closes or the game quits).</summary>
    public int? MaxFrames { get; set; }

    /// <summary>Save the canvas here after <see cref="MaxFrames"/> frames (or after the first frame when that is not set), then stop.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>
    /// Report focus changes to the game as application pauses. Off by default for hidden windows and screenshot
    /// runs, where nobody is there to focus the window.
    /// </summary>
    public bool? FocusPauses { get; set; }

    /// <summary>Without a display the host runs headless; this bounds how long (null: until the game quits).</summary>
    public float? HeadlessFallbackSeconds { get; set; }
}
