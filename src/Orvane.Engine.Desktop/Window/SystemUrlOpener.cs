using System.Diagnostics;

namespace Orvane.Engine.Desktop;

/// <summary>Opens web pages in the system's browser; only http and https addresses are handed to the system.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        // An address from content or a server must never become a command or a local file to run.
        if (!IsWebAddress(url))
        {
            EngineLog.Warning($"Not opening '{url}': only http and https pages are opened.");
            return false;
        }
        try
        {
            using var process = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            return true;
        }
        // A desktop with nothing to open pages with is not at fault: the answer tells the caller, who tells the player.
        catch (System.ComponentModel.Win32Exception error)
        {
            EngineLog.Info($"No browser to open '{url}': {error.Message}");
            return false;
        }
        catch (InvalidOperationException error)
        {
            EngineLog.Warning($"Cannot open '{url}': {error.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
