namespace Orvane.Content;

/// <summary>The one HTTP client of content delivery; its handler verifies server certificates, as the default does.</summary>
public static class ContentHttp
{
    private static readonly Lazy<HttpClient> Shared = new(() =>
        new HttpClient(new SocketsHttpHandler { AutomaticDecompression = System.Net.DecompressionMethods.None })
        {
            Timeout = TimeSpan.FromSeconds(60),
        }
    );

    public static HttpClient Client => Shared.Value;
}
