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

    /// <summary>The status for an upload's body, asked before <see cref="Answers"/>; null leaves the answer to them.</summary>
    public volatile Func<byte[], int?>? AnswerFor;

    /// <summary>When each upload was answered, in the order of <see cref="Uploads"/>.</summary>
    public readonly ConcurrentQueue<DateTime> Answered = new();

    /// <summary>How long each request is held before it is answered, as by an endpoint that answers late.</summary>
    public volatile int AnswerAfterMilliseconds;

    /// <summary>How many requests arrived, answered or not.</summary>
    public int Requests => _requests;

    private int _requests;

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
            Interlocked.Increment(ref _requests);
            _ = Answer(context);
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            if (AnswerAfterMilliseconds > 0)
                await Task.Delay(AnswerAfterMilliseconds);
            var bytes = body.ToArray();
            Answered.Enqueue(DateTime.UtcNow);
            Uploads.Enqueue((bytes, context.Request.Headers["TOKEN"], context.Request.Headers["CLIENT-TIME"]));
            context.Response.StatusCode = AnswerFor?.Invoke(bytes)
                ?? (Answers.TryDequeue(out var status) ? status : 200);
            context.Response.Close();
        }
        catch (Exception)
        {
            // The client gave up on the request, or the endpoint was closed.
        }
    }
}
