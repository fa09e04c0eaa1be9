using System.Net.NetworkInformation;
using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>
/// The connectivity check and the no-connection notice. <see cref="IsConnected"/> asks the platform whether any
/// network is up (no traffic is sent); the --offline flag, or a test, overrides the answer
/// (<see cref="reachable"/>). The banner's probe is a real fetch of a public page, done in the background with a
/// time limit and picked up by whoever asked on a later frame, so a slow or absent network never stalls a frame.
/// The notice is built on first use (<see cref="NoConnectionView"/>) on its own canvas above every scene.
/// </summary>
public sealed class CheckNetwork : MonoBehaviour
{
    private HttpClient? http;

    public GameObject? internetPanel;

    public bool isConnected = true;

    /// <summary>When set, the answer of the reachability check whatever the platform says (--offline, tests).</summary>
    public bool? reachable;

    /// <summary>The page the probe fetches, and how long it waits for it (settings).</summary>
    public string probeUrl = "";
    public float probeTimeoutSeconds = 5f;

    public static CheckNetwork instance => Singleton<CheckNetwork>.GetOrCreate("CheckNetwork");

    protected override void Awake()
    {
        if (!Singleton<CheckNetwork>.Register(this))
        {
            Destroy(gameObject);
            return;
        }
        DontDestroyOnLoad(gameObject);
        Configure(ServicesSettings.Current);
    }

    public void Configure(ServicesSettings s)
    {
        reachable = s.offline ? false : s.platformReachability ? null : true;
        probeUrl = s.offline ? "" : s.probeUrl;
        probeTimeoutSeconds = s.probeTimeoutSeconds;
    }

    protected override void OnDestroy()
    {
        http?.Dispose();
        http = null;
        Singleton<CheckNetwork>.Leave(this);
    }

    /// <summary>What the platform says: true when any network interface other than the loopback is up.</summary>
    public static bool PlatformReachable()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            return false;
        }
    }

    public bool IsConnected()
    {
        if (reachable ?? PlatformReachable())
        {
            Log.Info("connected!!");
            isConnected = true;
            return true;
        }
        Log.Info("Error connection!");
        isConnected = false;
        return false;
    }

    /// <summary>
    /// Fetches the probe page in the background; the task ends with the page's text, or the empty text when there is
    /// no address, the network is forced off, the fetch fails or the time runs out. It never throws.
    /// </summary>
    public Task<string> Probe()
    {
        string? address = BrowserLink.Check(probeUrl);
        if (address == null || reachable == false) return Task.FromResult("");
        http ??= new HttpClient { Timeout = TimeSpan.FromSeconds(probeTimeoutSeconds) };
        var client = http;
        return Task.Run(async () =>
        {
            try
            {
                return await client.GetStringAsync(address).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                return "";
            }
        });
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
