namespace Orvane.Content;

/// <summary>
/// Which servers content may come from: downloaded content holds code, so only HTTPS (whose certificate the
/// platform verifies) or a server on this machine's loopback address.
/// </summary>
public static class ContentSource
{
    public static bool IsTrusted(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>Why a URL is refused, or null when content may come from it.</summary>
    public static string? Refusal(string url) =>
        IsTrusted(url) ? null : $"content may come only over HTTPS or from this machine, not from '{url}'";
}
