using System.Net;

namespace Orvane.DevServer;

/// <summary>
/// Keeps web pages out of the server. A browser tells where a request comes from (Origin, Sec-Fetch-Site) and what
/// host it asked for (Host), and cannot hide either: a request must name this server by its loopback name or address
/// and its port, and come from no page but the server's own. The game and the tools send neither header.
/// </summary>
public static class PageGuard
{
    /// <summary>Why the request is refused, or null when it may go on.</summary>
    public static string? Refusal(HttpRequest request, int port)
    {
        if (!IsOwnHost(request.Host, port))
            return "This server answers only requests for its own loopback address";
        if (request.Headers.Origin.ToString() is { Length: > 0 } origin && !IsOwnOrigin(origin, port))
            return "This server answers no web page";
        if (
            request.Headers["Sec-Fetch-Site"].ToString() is { Length: > 0 } site
            && site is not ("same-origin" or "none")
        )
            return "This server answers no web page";
        return null;
    }

    /// <summary>True for "localhost" and the loopback address the server listens on, with its port or none.</summary>
    public static bool IsOwnHost(HostString host, int port)
    {
        if (!host.HasValue || host.Port is { } named && named != port)
            return false;
        var name = host.Host;
        return name.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || IPAddress.TryParse(name, out var address) && address.Equals(IPAddress.Loopback);
    }

    private static bool IsOwnOrigin(string origin, int port) =>
        Uri.TryCreate(origin, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttp
        && uri.Port == port
        && uri.AbsolutePath == "/"
        && IsOwnHost(new HostString(uri.Authority), port);
}
