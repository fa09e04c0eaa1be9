using Ragline.Engine.Core;
using Ragline.UI;

namespace Ragline.Services;

/// <summary>
/// The connectivity check and the no-connection notice. A desktop game has nothing to fetch before a match, so
/// the network counts as reachable unless a test or a developer setting says otherwise (<see cref="reachable"/>).
/// The notice is built on first use (<see cref="NoConnectionView"/>) on its own canvas above every scene.
/// </summary>
public sealed class CheckNetwork : MonoBehaviour
{
    private static CheckNetwork? registered;

    public GameObject? internetPanel;

    public bool isConnected = true;

    /// <summary>What the reachability check answers.</summary>
    public bool reachable = true;

    public static CheckNetwork instance
    {
        get
        {
            if (registered != null) return registered;
            var go = new GameObject("CheckNetwork");
            return go.AddComponent<CheckNetwork>();
        }
    }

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
    }

    public bool IsConnected()
    {
        if (reachable)
        {
            Log.Info("connected!!");
            isConnected = true;
            return true;
        }
        Log.Info("Error connection!");
        isConnected = false;
        return false;
    }

    /// <summary>Shows the notice exactly when the network cannot be reached.</summary>
    public void InternetCheck() => ActiveInternet(!IsConnected());

    /// <summary>Shows (true) or hides the no-connection notice.</summary>
    public void ActiveInternet(bool show)
    {
        if (show && internetPanel == null) internetPanel = NoConnectionView.Build(this);
        internetPanel?.SetActive(show);
    }

    public void HiddenInternetCheckPanel() => ActiveInternet(false);

    /// <summary>True while the notice shows.</summary>
    public bool panelShowing => internetPanel != null && internetPanel.activeInHierarchy;

    protected override void OnApplicationPause(bool paused) => InternetCheck();
}
