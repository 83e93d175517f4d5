namespace Orvane.UIKit.Widgets.Texts;

/// <summary>Which link addresses the game hands to the system: web pages only.</summary>
public static class SafeLinks
{
    // Link texts come with downloadable content; on a desktop the system opener would also start programs or
    // open local files, so nothing but an absolute http or https address goes through.
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
