using Ragline.Engine.Core;
using Ragline.Engine.Hosting;
using Ragline.Engine.Prefs;
using Ragline.Services;

namespace Ragline.Tests.Services;

/// <summary>
/// The services on their own, headless: the bridges made as a first scene would make them, on an ad network that
/// fills every load after <see cref="LoadSeconds"/>, a clock the case moves by hand, and a folder of its own.
/// Shown ads close as watched at once unless a case gives the network a screen.
/// </summary>
public abstract class ServicesFixture : IDisposable
{
    public const float LoadSeconds = 1f;


    protected ServicesFixture()
    {
        Host = Ragline.Tests.Shared.TestGame.Start(1);
        Directory.CreateDirectory(Folder);
        Log.Written += OnLog;
        Velto = VeltoBridge.instance;
        Velto.now = () => Now;
        Ads = IronSourceBridge.instance;
        Check = CheckNetwork.instance;
        Configure(fillRate: 1f);
        Host.Step(1);
    }

    protected HeadlessHost Host { get; }

    protected VeltoBridge Velto { get; }

    protected IronSourceBridge Ads { get; }

    protected CheckNetwork Check { get; }

    protected LocalAdNetwork Mediation => Ads.network;

    protected DateTime Now { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    protected string Folder { get; } = Path.Combine(Path.GetTempPath(), "ragline-tests", Guid.NewGuid().ToString("N"));

    protected List<string> Lines { get; } = new();

    protected ServicesSettings Settings(float fillRate) => new()
    {
        adNetwork = new AdNetworkSettings { fillRate = fillRate, loadSeconds = LoadSeconds },
        probeUrl = "",
        analyticsFile = false,
        platformReachability = false,
    };

    /// <summary>Both ad networks start over from <paramref name="fillRate"/>.</summary>
    protected void Configure(float fillRate)
    {
        var s = Settings(fillRate);
        Ads.Configure(s);
        Velto.Configure(s);
    }

    /// <summary>Runs until both networks have answered their first loads.</summary>
    protected void LetAdsLoad() => Host.RunFor(LoadSeconds + 0.1f);

    private void OnLog(LogLevel level, string message) => Lines.Add(message);

    public void Dispose()
    {
        Log.Written -= OnLog;
        Host.Dispose();
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
