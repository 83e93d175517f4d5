using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Orvane.Quillon.Tests;

/// <summary>A loopback HTTP endpoint that keeps every upload and answers with the statuses it is given, then 200.</summary>
public sealed class Endpoint : IDisposable
{
    private readonly HttpListener _listener = new();
    public readonly ConcurrentQueue<int> Answers = new();
    public readonly ConcurrentQueue<(byte[] Body, string? Token, string? ClientTime)> Uploads = new();

    public Endpoint()
    {
        Url = "http://127.0.0.1:" + FreePort() + "/ingest/";
        _listener.Prefixes.Add(Url);
        _listener.Start();
        _ = Serve();
    }

    public string Url { get; }

    public static int FreePort()
    {
        var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        var port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }

    public void Dispose() => _listener.Close();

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
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            Uploads.Enqueue((body.ToArray(), context.Request.Headers["TOKEN"], context.Request.Headers["CLIENT-TIME"]));
            context.Response.StatusCode = Answers.TryDequeue(out var status) ? status : 200;
            context.Response.Close();
        }
    }
}
