using Ragline.Engine.Core;

namespace Ragline.Services;

/// <summary>
/// The platform bridge: the cross-promotion overlay, the start-up advertisement, the store page and sharing. The
/// desktop build has none of these yet; the calls record what was asked and write it to the log.
/// </summary>
public static class VeltoBridge
{
    /// <summary>The game's store page (opened by <see cref="Rate"/>).</summary>
    public static string url { get; set; } = "https://example.invalid/ragline";

    public static bool canShow { get; set; } = true;

    public static bool promotionVisible { get; private set; }

    /// <summary>Whether the privacy regime applies and the menu offers its privacy button; the desktop build needs no consent form.</summary>
    public static bool isHaveGDPR { get; set; }

    /// <summary>How many times the start-up advertisement was asked for.</summary>
    public static int startUpAdRequests { get; private set; }

    /// <summary>How many times the store page was asked to open.</summary>
    public static int rateRequests { get; private set; }

    public static void ShowPromotion() => promotionVisible = canShow;

    public static void HidePromotion() => promotionVisible = false;

    /// <summary>The scene flow's call when the splash hands over to the loader; there is no start-up ad on the desktop.</summary>
    public static void ShowAdsOnStartUp()
    {
        startUpAdRequests++;
        Log.Info("App open ad is not ready yet.");
    }

    /// <summary>Opens the store page (on the desktop: logged only).</summary>
    public static void Rate()
    {
        rateRequests++;
        Log.Info("Store page requested: " + url);
    }

    /// <summary>Opens the store page to share it (on the desktop: logged only).</summary>
    public static void ShareGame() => Log.Info("Share page requested: " + url);

    public static void RateGame()
    {
    }

    public static void Share()
    {
    }

    /// <summary>Forgets the counters (tests).</summary>
    public static void ResetRecord()
    {
        startUpAdRequests = 0;
        rateRequests = 0;
        promotionVisible = false;
    }
}
