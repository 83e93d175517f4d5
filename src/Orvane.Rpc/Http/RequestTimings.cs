using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Orvane.Rpc;

/// <summary>
/// The timing entries of one HTTP request: the name look-up and connection when the request opened a new connection,
/// and the wait for the answer's first byte. A request that reuses a connection has no look-up or connection entry.
/// </summary>
public sealed class RequestTimings
{
    public const string DnsLookup = "DNS Lookup";
    public const string TcpConnection = "TCP Connection";
    public const string WaitingTtfb = "Waiting (TTFB)";

    public static readonly HttpRequestOptionsKey<RequestTimings> Key = new("Orvane.Rpc.RequestTimings");

    private readonly Lock _lock = new();
    private readonly List<(string Name, TimeSpan Duration)> _entries = [];

    public void Add(string name, TimeSpan duration)
    {
        lock (_lock)
            _entries.Add((name, duration));
    }

    /// <summary>The duration of the last entry of that name; zero when there is none.</summary>
    public TimeSpan Last(string name)
    {
        lock (_lock)
        {
            for (var i = _entries.Count - 1; i >= 0; i--)
            {
                if (_entries[i].Name == name)
                    return _entries[i].Duration;
            }
            return TimeSpan.Zero;
        }
    }

    /// <summary>
    /// Opens a connection the way the HTTP client would, recording the look-up and the connection on the request
    /// that asked for it.
    /// </summary>
    public static async ValueTask<Stream> Connect(SocketsHttpConnectionContext context, CancellationToken ct)
    {
        context.InitialRequestMessage.Options.TryGetValue(Key, out var timings);
        var clock = Stopwatch.StartNew();
        var addresses = await Dns.GetHostAddressesAsync(context.DnsEndPoint.Host, ct).ConfigureAwait(false);
        timings?.Add(DnsLookup, clock.Elapsed);
        clock.Restart();
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(addresses, context.DnsEndPoint.Port, ct).ConfigureAwait(false);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        timings?.Add(TcpConnection, clock.Elapsed);
        return new NetworkStream(socket, ownsSocket: true);
    }
}
