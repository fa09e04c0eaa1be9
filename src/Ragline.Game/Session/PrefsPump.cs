using Ragline.Engine.Core;
using Ragline.Engine.Prefs;

namespace Ragline.Session;

/// <summary>Lets the preference store write its batched changes, and makes sure they reach the disk on pause and exit.</summary>
public sealed class PrefsPump : MonoBehaviour
{
    protected override void Update() => PlayerPrefs.Store.Tick(Time.unscaledDeltaTime);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerPrefs.Save();
    }

    protected override void OnApplicationQuit() => PlayerPrefs.Save();
}
