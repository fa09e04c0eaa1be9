using System.Diagnostics;
using Ragline.Engine.Core;
using Ragline.Engine.Hosting;

namespace Ragline.Services;

/// <summary>
/// Opens web links in the player's default browser, and only web links: the address must parse as an absolute
/// http or https address, and it is handed to the platform's opener as one argument (never pasted into a shell
/// command), so a link from a settings file cannot run anything. In headless runs and tests it only logs.
/// </summary>
public static class BrowserLink
{
    /// <summary>The normalised address when <paramref name="url"/> is an absolute http(s) address, else null.</summary>
    public static string? Check(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>Opens <paramref name="url"/>; false when it is not a web address or the opener could not start.</summary>
    public static bool Open(string? url)
    {
        string? safe = Check(url);
        if (safe == null)
        {
            Log.Warning($"Not opening \"{url}\": only http and https addresses are opened");
            return false;
        }
        if (Application.isHeadless)
        {
            Log.Info("Would open " + safe);
            return true;
        }
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                // the shell's default handler for an http(s) address is the default browser
                start = new ProcessStartInfo(safe) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(safe);
            }
            using var p = Process.Start(start);
            Log.Info("Opened " + safe);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Cannot open {safe}: {e.Message}");
            return false;
        }
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard (a window run only); false when there is no window.</summary>
    public static bool CopyToClipboard(string text)
    {
        if (Application.isHeadless)
        {
            Log.Info("Would copy to the clipboard: " + text);
            return false;
        }
        Raylib_cs.Raylib.SetClipboardText(text);
        Log.Info("Copied to the clipboard: " + text);
        return true;
    }
}
