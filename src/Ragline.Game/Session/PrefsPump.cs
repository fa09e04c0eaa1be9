using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Session;

/// <summary>
/// Makes sure the preference store's batched changes reach the disk on pause (handed to its background writer, so
/// the frame does not wait) and on exit (written before the game goes on closing); the host paces the writes in
/// between, every frame.
/// </summary>
public sealed class PrefsPump : MonoBehaviour
{
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerPrefs.SaveSoon();
    }

    protected override void OnApplicationQuit() => PlayerPrefs.Save();
}
