/*
 * Speaks the debug protocol as an editor would, one request at a time. Messages are read only
 * while a caller waits in Request or Event, and what Request reads but does not want is queued for
 * Event.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

/// <summary>A small debug client over loopback: sends requests, waits for their answers and collects events.</summary>
sealed class DapClient : IDisposable
{
    readonly TcpClient _tcp;
    readonly NetworkStream _stream;
    readonly Transport _reader;
    readonly Queue<JsonObject> _events = new();
    /// <summary>
    /// Starts with the client and covers its whole life, so 20 seconds is the limit for all reads
    /// together and not for each one.
    /// </summary>
    readonly CancellationTokenSource _timeout = new(TimeSpan.FromSeconds(20));
    int _seq = 1;

    public DapClient(int port)
    {
        _tcp = new TcpClient("127.0.0.1", port);
        _stream = _tcp.GetStream();
        _reader = new Transport(_stream, _stream);
    }

    public async Task<JsonObject> Request(string command, JsonObject? arguments = null)
    {
        var seq = _seq++;
        var msg = new JsonObject
        {
            ["seq"] = seq,
            ["type"] = "request",
            ["command"] = command,
        };
        if (arguments != null)
            msg["arguments"] = arguments;
        // In one write, as an editor sends it: a body sent after its header waits for the header's acknowledgement.
        var body = Encoding.UTF8.GetBytes(msg.ToJsonString());
        await _stream.WriteAsync(
            Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n").Concat(body).ToArray()
        );
        while (true)
        {
            var m = await Next();
            if ((string?)m["type"] == "response" && (int?)m["request_seq"] == seq)
                return m;
            _events.Enqueue(m);
        }
    }

    public async Task<JsonObject> Event(string name)
    {
        while (true)
        {
            // Takes queued messages first, in order of arrival. Those that do not match are
            // dropped for good, so events must be awaited in the order in which they come.
            var m = _events.Count > 0 ? _events.Dequeue() : await Next();
            if ((string?)m["type"] == "event" && (string?)m["event"] == name)
                return m;
        }
    }

    async Task<JsonObject> Next() =>
        await _reader.ReadAsync(_timeout.Token) ?? throw new EndOfStreamException("the server closed the connection");

    public void Dispose() => _tcp.Dispose();
}
