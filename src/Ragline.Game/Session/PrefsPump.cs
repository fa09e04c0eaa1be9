using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Session;

/// <summary>Makes sure the preference store's batched changes reach the disk on pause and exit (the host paces the writes in between, every frame).</summary>
public sealed class PrefsPump : MonoBehaviour
{
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerPrefs.Save();
    }

    protected override void OnApplicationQuit() => PlayerPrefs.Save();
}
