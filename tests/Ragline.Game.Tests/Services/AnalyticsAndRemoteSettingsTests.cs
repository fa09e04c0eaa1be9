/*
 * Checks the analytics log and the remote settings against real files in a temporary folder.
 * UseFolders points the manager at a content and a data folder and ties it to the test clock;
 * Write places a settings file where a fetch will look for it. A fetch delivers its result on a
 * later frame, so each one is followed by host steps before the values on Ads and Velto are read.
 */
using System.Text.Json;
using Ragline.Engine.Core;
using Ragline.Services;

namespace Ragline.Tests.Services;

/// <summary>analytics.log and the remote settings, on files in a folder of the case's own.</summary>
public sealed class AnalyticsAndRemoteSettingsTests : ServicesFixture
{
    private AnalyticsManager Analytics => Velto.analytics;

    /// <summary>
    /// Reconfigures the fixture's manager with file logging on and the given folders, either of
    /// which may be null. The clock is replaced as well, so time stamps and the throttle window
    /// follow Now.
    /// </summary>
    private void UseFolders(string? content, string? data)
    {
        var s = Settings(1f);
        s.analyticsFile = true;
        s.contentFolder = content;
        s.dataFolder = data;
        Analytics.Configure(s);
        Analytics.now = () => Now;
    }

    /// <summary>
    /// Creates the folder if needed and returns the file's path, so a case can overwrite the same
    /// file between fetches.
    /// </summary>
    private string Write(string folder, string text)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, RemoteSettingsSource.FileName);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Each_event_is_one_json_line_with_time_name_and_parameters()
    {
        UseFolders(null, Folder);
        AnalyticsManager.LogKillPerGame(3);
        Now += TimeSpan.FromSeconds(1.5);
        AnalyticsManager.LogShareGame();
        AnalyticsManager.LogTutorialCompleted();
        AnalyticsManager.LogLevel(4);
        Analytics.LogImpression(1234567890123L, "USD", "ESTIMATED", "unit", "LocalAdNetwork");

        var lines = File.ReadAllLines(Path.Combine(Folder, AnalyticsLog.FileName));
        // Five calls were made but four lines are expected: LogLevel(4) writes none, which makes
        // the impression lines[3].
        Assert.Equal(4, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-06-01T12:00:00.000Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("player_data", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("killed_3", first.RootElement.GetProperty("parameters").GetProperty("enemies_killed").GetString());
        Assert.Equal("""{"time":"2026-06-01T12:00:01.500Z","name":"player_share_game","parameters":{}}""", lines[1]);
        Assert.Contains("\"name\":\"tutorial_complete\"", lines[2]);
        using var paid = JsonDocument.Parse(lines[3]);
        // The amount is larger than a 32-bit integer can hold and must be stored as a JSON number,
        // unlike the kill count above, which is a string.
        Assert.Equal(1234567890123L, paid.RootElement.GetProperty("parameters").GetProperty("valuemicros").GetInt64());
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_once_and_the_events_go_on()
    {
        // The parent folder does not exist either, so each write fails.
        UseFolders(null, Path.Combine(Folder, "missing", "deeper"));
        var seen = new List<string>();
        void Record(string n, string p) => seen.Add(n);
        AnalyticsManager.EventLogged += Record;
        try
        {
            for (int i = 0; i < 3; i++) AnalyticsManager.LogShareGame();
        }
        finally
        {
            AnalyticsManager.EventLogged -= Record;
        }
        Assert.Equal(3, seen.Count);
        // All three failures are counted, while the log line checked below appears only for the
        // first.
        Assert.Equal(3, Analytics.log!.failures);
        Assert.Single(Lines, l => l.StartsWith("analytics: cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fetch_applies_the_remote_settings_and_a_failed_one_keeps_them()
    {
        string content = Path.Combine(Folder, "content");
        string path = Write(content, """
            { "game_time_show_ad": 30, "inter_ads_endgame": 0, "inter_ads_pause": 2, "inter_ads_shop": 3, "inter_ads_play_game": 4,
              "crosspromotion_url_game": "https://example.com/games", "image_url_game": "https://example.com/tile.png" }
            """);
        UseFolders(content, Path.Combine(Folder, "data"));
        Analytics.FetchDataAsync();
        Host.Step(2);
        Assert.Contains("Fetch completed successfully!", Lines);
        Assert.Equal(30f, Ads.TimeShowAds);
        Assert.Equal(30f, Velto.TimeShowAds);
        Assert.Equal(new[] { 0f, 2f, 3f, 4f }, new[] { Velto.InterAdsEndGame, Velto.InterAdsPause, Velto.InterAdsShop, Velto.InterAdsPlayGame });
        // This setting has no key in the file above, so it keeps its default of 1.
        Assert.Equal(1f, Velto.InterAdsCraftOpen);
        Assert.Equal("https://example.com/games", Velto.GetConfig("crosspromotion_url_game"));
        Assert.True(Velto.promo.isReady);
        // The tile is 15 percent of a 1280-wide screen, which is 192.
        Assert.Equal(0.15f * 1280f, Velto.promo.width);

        // a broken file: the stored values stay
        File.WriteAllText(path, "{ \"game_time_show_ad\": ");
        // Cleared so that the comparison below covers the failed fetch's messages exactly, in
        // order.
        Lines.Clear();
        Analytics.FetchDataAsync();
        Host.Step(2);
        Assert.Equal(new[] { "Fetching data...", "Fetch encountered an error.", "Fetch failed for unknown reason" }, Lines);
        Assert.Equal(30f, Ads.TimeShowAds);

        // a value of the wrong kind, or a key left out, keeps that value alone
        File.WriteAllText(path, """{ "game_time_show_ad": "soon", "inter_ads_shop": 7 }""");
        Analytics.FetchDataAsync();
        Host.Step(2);
        Assert.Equal(30f, Ads.TimeShowAds);
        Assert.Equal(7f, Velto.InterAdsShop);
        Assert.Equal(2f, Velto.InterAdsPause);
    }

    [Fact]
    public void The_data_folder_file_takes_the_place_of_the_shipped_one()
    {
        string content = Path.Combine(Folder, "content"), data = Path.Combine(Folder, "data");
        Write(content, """{ "game_time_show_ad": 30 }""");
        Write(data, """{ "game_time_show_ad": 90 }""");
        UseFolders(content, data);
        Analytics.FetchDataAsync();
        Host.Step(2);
        Assert.Equal(90f, Ads.TimeShowAds);
    }

    [Fact]
    public void Fetching_while_one_is_on_its_way_is_pending_and_too_many_fetches_are_throttled()
    {
        string content = Path.Combine(Folder, "content");
        Write(content, """{ "game_time_show_ad": 30 }""");
        UseFolders(content, null);
        Analytics.FetchDataAsync();
        // No frame runs between the two calls, so the first fetch is still under way when the
        // second is made.
        Analytics.FetchDataAsync();
        Assert.Contains("Latest Fetch call still pending.", Lines);
        Host.Step(2);
        // Counting starts at 1 because the fetch completed above already used one of the window's
        // allowance.
        for (int i = 1; i < RemoteSettingsSource.FetchesPerWindow; i++)
        {
            Analytics.FetchDataAsync();
            Host.Step(2);
        }
        Lines.Clear();
        Analytics.FetchDataAsync();
        Assert.Equal(new[] { "Fetching data...", "Fetch encountered an error.", "Fetch throttled until 2026-06-01 13:00:00Z" }, Lines);
        // The refusal named a time one hour after the clock's current reading, so moving on by
        // exactly that hour must be enough.
        Now += TimeSpan.FromHours(1);
        Analytics.FetchDataAsync();
        Host.Step(2);
        Assert.Equal("Fetch completed successfully!", Lines[^1]);
    }
}
