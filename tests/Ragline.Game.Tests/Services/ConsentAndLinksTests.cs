/*
 * Covers the services around the ads: consent, connectivity, browser links, the settings file, the
 * banner's probe, the launch flag and the lifetime of the service objects. Most cases set a
 * property on a service from the fixture, call it, and compare its state with the last lines
 * logged. Consent dialogs and banners react on later frames, so the host is stepped in between.
 * The banner probe alone does real network work, against a listener on the loopback address, and
 * therefore also waits in real time.
 */
using Ragline.Engine.Core;
using Ragline.Engine.Prefs;
using Ragline.Services;

namespace Ragline.Tests.Services;

/// <summary>The consent flow, the connectivity check, the browser links and the services' settings file.</summary>
public sealed class ConsentAndLinksTests : ServicesFixture
{
    private GDPRScript Gdpr => Velto.gdpr;

    [Fact]
    public void Without_the_privacy_regime_the_privacy_button_goes_and_no_dialog_shows()
    {
        // Nothing has been called in this case yet: the line was logged while the fixture set the
        // services up.
        Assert.Contains("Not GDPR require", Lines);
        Assert.False(Velto.isHaveGDPR);
        Assert.Null(Gdpr.dialog);
        Gdpr.ShowPrivacyOptionsForm();
        Assert.Contains("Error showing privacy options form with error: privacy options are not required", Lines);
    }

    [Fact]
    public void With_the_privacy_regime_the_dialog_asks_once_keeps_the_answer_and_the_privacy_button_reopens_it()
    {
        Gdpr.required = true;
        Lines.Clear();
        Gdpr.CallGDPR();
        Assert.Equal("GDPR require", Lines[^1]);
        Assert.Null(Gdpr.dialog); // the consent information arrives on a later frame
        Host.Step(1);
        Assert.True(Gdpr.dialog!.showing);

        Gdpr.Answer(false);
        Assert.False(Gdpr.dialog.showing);
        // The default of -1 tells a stored refusal, 0, from no stored answer at all.
        Assert.Equal(0, PlayerPrefs.GetInt(GDPRScript.AnswerKey, -1));
        Assert.False(Velto.analytics.fileAllowed);

        // the next start remembers the answer
        Gdpr.CallGDPR();
        // Two frames give the consent information time to arrive, so a dialog that was going to
        // reopen would be showing by now.
        Host.Step(2);
        Assert.False(Gdpr.dialog.showing);

        Gdpr.ShowPrivacyOptionsForm();
        Assert.True(Gdpr.dialog.showing);
        Gdpr.Answer(true);
        Assert.True(Velto.analytics.fileAllowed);
        Assert.Equal(1, PlayerPrefs.GetInt(GDPRScript.AnswerKey, -1));
    }

    /// <summary>
    /// The second value is the address as it will be opened, after trimming and normalising, and
    /// null means refused. A bare host such as example.com is refused because it names no scheme.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/ragline", "https://example.com/ragline")]
    [InlineData("http://example.com/a b?x='1'", "http://example.com/a%20b?x='1'")] // handed over as one argument: quotes mean nothing
    [InlineData("  https://example.com  ", "https://example.com/")]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://example.com/", null)]
    [InlineData("example.com", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void Only_http_and_https_addresses_are_opened(string url, string? opened)
    {
        Assert.Equal(opened, BrowserLink.Check(url));
        Assert.Equal(opened != null, BrowserLink.Open(url)); // headless: logged, not opened
    }

    [Fact]
    public void Rate_and_share_need_a_store_page()
    {
        Velto.url = "";
        Assert.False(Velto.hasStoreLink);
        Assert.False(Velto.CopyStoreLink());
        Velto.url = "https://example.com/ragline";
        Assert.True(Velto.hasStoreLink);
        Velto.Rate();
        Assert.Equal(1, Velto.rateRequests);
        Assert.Contains("Would open https://example.com/ragline", Lines);
    }

    [Theory]
    [InlineData(false, null, true, "connected!!")]
    [InlineData(true, null, false, "Error connection!")]
    [InlineData(false, false, false, "Error connection!")]
    public void The_connection_check_answers_from_the_platform_or_the_offline_flag(bool offline, bool? forced, bool connected, string line)
    {
        var s = Settings(1f);
        s.offline = offline;
        Check.Configure(s);
        // A null row leaves the value as Configure set it; the third row overrides it to play a
        // platform that reports no connection while the offline flag is off.
        if (forced != null) Check.reachable = forced;
        Assert.Equal(connected, Check.IsConnected());
        Assert.Equal(connected, Check.isConnected);
        Assert.Equal(line, Lines[^1]);
        Check.InternetCheck();
        Assert.Equal(!connected, Check.panelShowing);
    }

    [Fact]
    public async Task Offline_the_probe_answers_empty_at_once_and_the_banner_stays_hidden()
    {
        // Ads are loaded first, so a missing banner at the end cannot be blamed on an empty
        // network.
        LetAdsLoad();
        var s = Settings(1f);
        s.offline = true;
        s.probeUrl = "https://example.com/";
        Check.Configure(s);
        var probe = Check.Probe();
        // Checked before awaiting: the task must already be complete when it is returned, although
        // a probe address is set.
        Assert.True(probe.IsCompletedSuccessfully);
        Assert.Equal("", await probe);

        var screen = new GameObject("Menu panel");
        screen.AddComponent<ShowBanner>();
        Host.Step(2);
        Assert.False(Mediation.bannerVisible);
    }

    [Fact]
    public void The_settings_file_keeps_defaults_for_what_is_missing_or_wrong_and_the_data_folder_wins()
    {
        string content = Path.Combine(Folder, "c"), data = Path.Combine(Folder, "d");
        Directory.CreateDirectory(content);
        Directory.CreateDirectory(data);
        // Holds one value of each sort: fillRate 2 is out of range and falls back to 1,
        // rewardedSeconds 8 is accepted, interstitialSeconds is missing and stays 3, and
        // consentRequired is text and stays false.
        File.WriteAllText(Path.Combine(content, ServicesSettings.FileName), """
            { "adNetwork": { "fillRate": 2, "rewardedSeconds": 8 }, "consentRequired": "yes", "storeUrl": "https://example.com/a" }
            """);
        // The data file names only storeUrl, so the rest must still come from the content file:
        // files are merged key by key, not swapped whole.
        File.WriteAllText(Path.Combine(data, ServicesSettings.FileName), """{ "storeUrl": "https://example.com/b" }""");
        var s = ServicesSettings.Load(content, data);
        Assert.Equal(1f, s.adNetwork.fillRate);
        Assert.Equal(8f, s.adNetwork.rewardedSeconds);
        Assert.Equal(3f, s.adNetwork.interstitialSeconds);
        Assert.False(s.consentRequired);
        Assert.Equal("https://example.com/b", s.storeUrl);
        Assert.Contains(Lines, l => l.Contains("\"fillRate\" must be a number from 0 to 1", StringComparison.Ordinal));

        // An unreadable data file is passed over, and storeUrl falls back to the content folder's
        // value.
        File.WriteAllText(Path.Combine(data, ServicesSettings.FileName), "not json");
        var broken = ServicesSettings.Load(content, data);
        Assert.Equal("https://example.com/a", broken.storeUrl);
    }

    [Fact]
    public void The_shipped_settings_fill_every_load_after_a_second_and_ask_for_no_consent()
    {
        var s = ServicesSettings.Load(Path.Combine(AppContext.BaseDirectory, "content"), null);
        Assert.Equal(1f, s.adNetwork.fillRate);
        Assert.Equal(1f, s.adNetwork.loadSeconds);
        Assert.Equal(3f, s.adNetwork.interstitialSeconds);
        Assert.Equal(5f, s.adNetwork.rewardedSeconds);
        Assert.False(s.consentRequired);
        // Rejected values are reported on lines with this prefix, so their absence shows that the
        // shipped file was accepted.
        Assert.DoesNotContain(Lines, l => l.StartsWith("services:", StringComparison.Ordinal));
    }
}

/// <summary>The banner's connectivity probe against a page served on this machine.</summary>
public sealed class BannerProbeTests : ServicesFixture
{
    /// <summary>Steps frames until <paramref name="done"/> holds, waiting real time between them (the probe runs on another thread).</summary>
    private bool StepUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (done()) return true;
            Host.Step(1);
            // The pause gives the probe's thread real time to progress; frames alone could all run
            // before the reply arrives. After ten seconds the condition is tested one last time
            // and its result returned.
            Thread.Sleep(5);
        }
        return done();
    }

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. It is released before returning,
    /// so the caller can listen on it or leave it with nobody answering.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        l.Start();
        int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void The_banner_shows_once_the_probe_page_came_back_and_stays_hidden_when_it_cannot_be_fetched()
    {
        LetAdsLoad();
        int port = FreePort();
        using var server = new System.Net.HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Answers a single request in the background, while the test's own thread goes on stepping
        // frames.
        _ = Task.Run(async () =>
        {
            var ctx = await server.GetContextAsync();
            var body = System.Text.Encoding.UTF8.GetBytes("hello");
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        Check.probeUrl = $"http://127.0.0.1:{port}/";
        var menu = new GameObject("Menu panel");
        menu.AddComponent<ShowBanner>();
        Assert.True(StepUntil(() => Mediation.bannerVisible), "the banner never came");

        menu.SetActive(false);
        // No step comes first: hiding the panel must take the banner away at once.
        Assert.False(Mediation.bannerVisible);

        server.Stop();
        // A fresh port with no listener makes the next probe fail, and enabling the panel again
        // starts that probe.
        Check.probeUrl = $"http://127.0.0.1:{FreePort()}/";
        menu.SetActive(true);
        // Lets the probe start before probing is polled, since a flag not yet raised would look
        // like a finished probe.
        Host.Step(1);
        Assert.True(StepUntil(() => !menu.GetComponent<ShowBanner>()!.probing), "the failed probe never answered");
        Assert.False(Mediation.bannerVisible);
    }
}

public sealed class OfflineFlagTests
{
    [Fact]
    public void The_offline_flag_is_parsed_and_off_by_default()
    {
        Assert.True(Ragline.Session.LaunchOptions.Parse(new[] { "--offline" }).Offline);
        Assert.False(Ragline.Session.LaunchOptions.Parse(Array.Empty<string>()).Offline);
    }
}

public sealed class LongLivedServicesTests : ServicesFixture
{
    [Fact]
    public void A_later_copy_of_a_service_removes_itself_and_the_first_survives_scene_loads()
    {
        // The fixture's services already exist, so each of these is a second copy, as a scene
        // carrying its own would create.
        var copy = new GameObject("VeltoBridge (scene copy)").AddComponent<VeltoBridge>();
        var adsCopy = new GameObject("IronSourceBridge (scene copy)").AddComponent<IronSourceBridge>();
        var netCopy = new GameObject("CheckNetwork (scene copy)").AddComponent<CheckNetwork>();
        Ragline.Engine.Core.SceneManager.Register("Empty", _ => { });
        Ragline.Engine.Core.SceneManager.LoadScene("Empty");
        Host.Step(2);
        // The variables still hold their references; the engine's own equality makes a destroyed
        // component compare equal to null.
        Assert.True(copy == null && adsCopy == null && netCopy == null);
        Assert.Same(Velto, VeltoBridge.instance);
        Assert.Same(Ads, IronSourceBridge.instance);
        Assert.Same(Check, CheckNetwork.instance);
        // Assert.Same compares references only and would also accept a destroyed object, so the
        // originals are checked for being alive separately.
        Assert.True(Velto != null && Ads != null && Check != null);
    }

    /// <summary>
    /// The first row meets every condition and each other row breaks just one: not allowed, no
    /// link, no image, or a link that is not http or https.
    /// </summary>
    [Theory]
    [InlineData(true, "https://example.com/games", "tile.png", true)]
    [InlineData(false, "https://example.com/games", "tile.png", false)]
    [InlineData(true, "", "tile.png", false)]
    [InlineData(true, "https://example.com/games", "", false)]
    [InlineData(true, "javascript:alert(1)", "tile.png", false)]
    public void The_cross_promotion_shows_only_when_allowed_and_configured_with_a_web_link(bool menu, string link, string image, bool shown)
    {
        Velto.promo.SetData(link, image, 192f, 192f);
        // Set by hand because no fetch runs here; readiness is thus never the reason a row stays
        // hidden.
        Velto.promo.isReady = true;
        if (menu) Velto.ShowPromotion(); else Velto.HidePromotion();
        Host.Step(1);
        Assert.Equal(shown, Velto.promo.showing);
    }
}
