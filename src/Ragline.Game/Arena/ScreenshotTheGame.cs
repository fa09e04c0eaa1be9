using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Session;

namespace Ragline.Arena;

/// <summary>
/// Key B: saves the screen as image0.jpg, image1.jpg … in the player's data folder. A name already taken, by this run
/// or an earlier one, is skipped, so a screenshot never replaces another.
/// </summary>
public sealed class ScreenshotTheGame : MonoBehaviour
{
    public const Key ShotKey = Key.B;

    /// <summary>The number to try next.</summary>
    public int count;

    protected override void Update()
    {
        if (!Input.GetKeyDown(ShotKey)) return;
        string file = NextFile(GameContent.DataFolder, ref count);
        ScreenCapture.CaptureScreenshot(file);
        Log.Info($"Screenshot requested: {file}");
    }

    /// <summary>
    /// The first "image<i>N</i>.jpg" in <paramref name="folder"/> from number <paramref name="next"/> on that is not there
    /// yet; <paramref name="next"/> moves past it (the picture is written at the end of the frame, so the file alone would
    /// not stop two presses in one frame sharing a name).
    /// </summary>
    public static string NextFile(string folder, ref int next)
    {
        string file;
        do
        {
            file = Path.Combine(folder, "image" + next + ".jpg");
            next++;
        }
        while (File.Exists(file));
        return file;
    }
}
