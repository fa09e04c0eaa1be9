using Ragline.Engine.Core;
using Ragline.Engine.Input;
using Ragline.Engine.Rendering;
using Ragline.Session;

namespace Ragline.Arena;

/// <summary>Developer key B: saves the screen as image0.jpg, image1.jpg … in the player's data folder.</summary>
public sealed class ScreenshotTheGame : MonoBehaviour
{
    public const Key ShotKey = Key.B;

    public int count;

    protected override void Update()
    {
        if (!Input.GetKeyDown(ShotKey)) return;
        string file = Path.Combine(GameContent.DataFolder, "image" + count + ".jpg");
        ScreenCapture.CaptureScreenshot(file);
        Log.Info($"Screenshot requested: {file}");
        count++;
    }
}
