using Ragline.Engine.Rendering;

namespace Ragline.Kit;

/// <summary>
/// The screens' one palette and type scale. Text sizes are the sizes the font is loaded at, so labels stay sharp;
/// buttons come in three heights with the same corner radius and margins everywhere.
/// </summary>
public static class UiTheme
{
    // ---------------------------------------------------------------- colours

    /// <summary>Backdrops and shades.</summary>
    public static readonly Color Ink = new Color32(14, 17, 32, 255);

    /// <summary>Panel and card fill.</summary>
    public static readonly Color Panel = new Color32(30, 36, 62, 255);

    /// <summary>Panel outlines and dividers.</summary>
    public static readonly Color PanelLine = new Color32(70, 82, 134, 255);

    public static readonly Color Text = Color.white;

    public static readonly Color TextMuted = new Color32(178, 188, 218, 255);

    /// <summary>Coins, highlights and the focus ring.</summary>
    public static readonly Color Gold = new Color32(255, 202, 48, 255);

    /// <summary>The main action of a screen (play, start, continue).</summary>
    public static readonly Color Primary = new Color32(44, 190, 104, 255);

    /// <summary>Second actions (menu, options).</summary>
    public static readonly Color Secondary = new Color32(62, 118, 226, 255);

    /// <summary>Quiet actions (no thanks, later, cancel).</summary>
    public static readonly Color Neutral = new Color32(88, 96, 132, 255);

    /// <summary>Leaving and losing (quit, health running out).</summary>
    public static readonly Color Danger = new Color32(226, 74, 64, 255);

    /// <summary>Everything that plays a video.</summary>
    public static readonly Color Video = new Color32(150, 92, 238, 255);

    public static readonly Color Health = new Color32(64, 214, 92, 255);

    /// <summary>"You Win".</summary>
    public static readonly Color WinText = new Color32(255, 234, 0, 255);

    /// <summary>The ribbon behind "You Win".</summary>
    public static readonly Color WinRibbon = new Color32(204, 50, 64, 255);

    /// <summary>The ribbon behind "You Lose": a dull, dark red.</summary>
    public static readonly Color LoseRibbon = new Color32(92, 40, 48, 255);

    /// <summary>"You Lose".</summary>
    public static readonly Color LoseText = new Color32(200, 200, 200, 255);

    // ---------------------------------------------------------------- type scale (loaded font sizes)

    public const float Huge = 96f;
    public const float Title = 64f;
    public const float Heading = 48f;
    public const float Body = 32f;
    public const float Small = 24f;
    public const float Tiny = 16f;

    /// <summary>The smallest text the match screen uses: 12 pixels tall at the smallest window (half the canvas).</summary>
    public const float MinReadable = Small;

    // ---------------------------------------------------------------- metrics

    /// <summary>Outer margin of the screens from the canvas edge.</summary>
    public const float Margin = 24f;

    /// <summary>Space between buttons in a row.</summary>
    public const float Gap = 20f;

    public const float ButtonLarge = 96f;
    public const float ButtonMedium = 72f;
    public const float ButtonSmall = 56f;

    /// <summary>Corner radius of panels and buttons, in canvas pixels.</summary>
    public const float Corner = 18f;
}
