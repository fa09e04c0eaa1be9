using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>
/// The advertising bridge. The desktop build has no ad network yet: no rewarded video is ever available,
/// and a request for one fails on the next frame.
/// </summary>
public sealed class IronSourceBridge : MonoBehaviour
{
    private static IronSourceBridge? registered;
    private static IronSourceBridge? fallback;

    public static IronSourceBridge instance
    {
        get
        {
            if (registered != null) return registered;
            if (fallback == null)
            {
                var go = new GameObject("IronSourceBridge");
                DontDestroyOnLoad(go);
                fallback = go.AddComponent<IronSourceBridge>();
            }
            return fallback;
        }
    }

    /// <summary>Lets tests and the services layer pretend a rewarded video is ready.</summary>
    public bool rewardAvailable;

    protected override void Awake()
    {
        if (registered != null && registered != this)
        {
            Destroy(gameObject);
            return;
        }
        registered = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (registered == this) registered = null;
        if (fallback == this) fallback = null;
    }

    public bool availableReward() => rewardAvailable;
}
