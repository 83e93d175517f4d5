using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Orvane.Content.Tests.Delivery;

/// <summary>
/// A static file server on the loopback address that takes HEAD, GET and "Range", logs what it was asked, and can
/// cut a transfer part-way, stop sending with the connection still open, or go away altogether.
/// </summary>
public sealed class LoopbackContentServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly ConcurrentDictionary<string, byte[]> _files = new();
    private readonly ConcurrentDictionary<string, int> _cutAfter = new();
    private readonly ConcurrentDictionary<string, int> _stallAfter = new();
    private readonly CancellationTokenSource _stopped = new();

    public LoopbackContentServer()
    {
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string Root => $"http://127.0.0.1:{Port}/content/android";

    /// <summary>Every request as "METHOD path [range]", in arrival order.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public long BytesSent;

    /// <summary>Answers every request with the whole file, as a server without ranges does.</summary>
    public bool IgnoreRanges { get; set; }

    public void Put(string path, byte[] bytes) => _files[path] = bytes;

    public void Remove(string path) => _files.TryRemove(path, out _);

    /// <summary>The next GET of the path sends this many bytes and drops the connection.</summary>
    public void CutOnce(string path, int afterBytes) => _cutAfter[path] = afterBytes;

    /// <summary>The next GET of the path sends this many bytes and then nothing more, holding the connection open.</summary>
    public void StallOnce(string path, int afterBytes) => _stallAfter[path] = afterBytes;

    /// <summary>Every GET sends its headers and a first few bytes, then holds its connection open.</summary>
    public bool StallAlways { get; set; }

    public IEnumerable<string> Gets => Requests.Where(r => r.StartsWith("GET", StringComparison.Ordinal));

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var path = Uri.UnescapeDataString(request.Url!.AbsolutePath).TrimStart('/');
        var range = request.Headers["Range"];
        Requests.Enqueue($"{request.HttpMethod} {path}{(range is null ? "" : " " + range)}");
        var response = context.Response;
        try
        {
            if (
                !path.StartsWith("content/android/", StringComparison.Ordinal)
                || !_files.TryGetValue(path["content/android/".Length..], out var bytes)
            )
            {
                response.StatusCode = 404;
                response.Close();
                return;
            }
            if (IgnoreRanges)
                range = null;
            var start =
                range is not null && range.StartsWith("bytes=", StringComparison.Ordinal)
                    ? long.Parse(range[6..].TrimEnd('-'))
                    : 0;
            if (start > bytes.Length)
            {
                response.StatusCode = 416;
                response.Close();
                return;
            }
            response.StatusCode = range is null ? 200 : 206;
            response.Headers["Accept-Ranges"] = IgnoreRanges ? "none" : "bytes";
            response.ContentLength64 = bytes.Length - start;
            if (request.HttpMethod == "HEAD")
            {
                response.Close();
                return;
            }
            var body = bytes.AsSpan((int)start).ToArray();
            if (_cutAfter.TryRemove(path["content/android/".Length..], out var cut))
            {
                // Counted before the write: the client may have read it all and the test looked before this thread
                // comes back from the write.
                Interlocked.Add(ref BytesSent, cut);
                response.OutputStream.Write(body, 0, cut);
                response.OutputStream.Flush();
                response.Abort();
                return;
            }
            var stall = Math.Min(100, body.Length);
            if (StallAlways || _stallAfter.TryRemove(path["content/android/".Length..], out stall))
            {
                Interlocked.Add(ref BytesSent, stall);
                response.OutputStream.Write(body, 0, stall);
                response.OutputStream.Flush();
                _stopped.Token.WaitHandle.WaitOne();
                response.Abort();
                return;
            }
            Interlocked.Add(ref BytesSent, body.Length);
            response.OutputStream.Write(body);
            response.Close();
        }
        catch (Exception)
        {
            response.Abort();
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stopped.Cancel();
        if (_listener.IsListening)
            _listener.Stop();
        _listener.Close();
    }
}
