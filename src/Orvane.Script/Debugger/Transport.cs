using System.Text;
using System.Text.Json.Nodes;

namespace Orvane.Script;

/// <summary>
/// Frames Debug Adapter Protocol messages over one connection: a Content-Length header, then JSON. Any other header
/// but Content-Type ends the connection. A write still waiting, for the lock or for room on a client that reads no
/// more, gives up when <paramref name="closing"/> is cancelled.
/// </summary>
public sealed class Transport(Stream input, Stream output, CancellationToken closing = default)
{
    /// <summary>A longer header line or a larger body is a broken or hostile client, and ends the connection.</summary>
    public const int MaxHeaderLine = 1024;

    public const int MaxContentLength = 4 * 1024 * 1024;

    readonly SemaphoreSlim _write_lock = new(1, 1);
    int _seq = 1;

    public async Task<JsonObject?> ReadAsync(CancellationToken token)
    {
        var length = -1;
        while (true)
        {
            var line = await ReadLineAsync(token);
            if (line == null)
                return null;
            if (line.Length == 0)
                break;
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                length = ParseLength(line[15..]);
            else if (!line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException(Foreign(line));
        }
        if (length < 0)
            return null;
        var body = new byte[length];
        var read = 0;
        while (read < length)
        {
            var n = await input.ReadAsync(body.AsMemory(read), token);
            if (n == 0)
                return null;
            read += n;
        }
        return JsonNode.Parse(body) as JsonObject
            ?? throw new InvalidDataException("A message must be one JSON object");
    }

    // The protocol's header has only the body's length and type. A browser's request has a request line, its Host and
    // more: a web page that posts to the port is turned away before its body could be taken for a request.
    static string Foreign(string line)
    {
        var colon = line.IndexOf(':');
        var what = colon > 0 && colon <= 64 ? $"the header {line[..colon]}" : "a line that is no header";
        return $"{what} is not of the debug protocol: a web page or another program, not a debugger, sent it";
    }

    static int ParseLength(string text)
    {
        var length = int.Parse(text.Trim(), System.Globalization.CultureInfo.InvariantCulture);
        if (length is < 0 or > MaxContentLength)
            throw new InvalidDataException($"Content-Length {length} is outside 0 to {MaxContentLength}");
        return length;
    }

    public async Task<string?> ReadLineAsync(CancellationToken token)
    {
        var sb = new StringBuilder();
        var one = new byte[1];
        while (true)
        {
            if (await input.ReadAsync(one, token) == 0)
                return null;
            if (one[0] == 10)
                return sb.ToString().TrimEnd('\r');
            if (sb.Length >= MaxHeaderLine)
                throw new InvalidDataException($"A header line is longer than {MaxHeaderLine} bytes");
            sb.Append((char)one[0]);
        }
    }

    public Task SendResponseAsync(JsonObject request, bool success, JsonObject? body, string? message = null) =>
        WriteAsync(seq =>
        {
            var msg = new JsonObject
            {
                ["seq"] = seq,
                ["type"] = "response",
                ["request_seq"] = request["seq"]?.DeepClone(),
                ["success"] = success,
                ["command"] = request["command"]?.DeepClone(),
            };
            if (message != null)
                msg["message"] = message;
            if (body != null)
                msg["body"] = body;
            return msg;
        });

    public Task SendEventAsync(string name, JsonObject? body) =>
        WriteAsync(seq =>
        {
            var msg = new JsonObject
            {
                ["seq"] = seq,
                ["type"] = "event",
                ["event"] = name,
            };
            if (body != null)
                msg["body"] = body;
            return msg;
        });

    /// <summary>
    /// Numbers and writes one message; both happen under the write lock, so numbers go out in order. Header and body go
    /// in one write: a body written after its header waits for the other side to acknowledge the header, which it may
    /// hold back for tens of milliseconds, and every step a developer takes costs several messages.
    /// </summary>
    async Task WriteAsync(Func<int, JsonObject> build)
    {
        await _write_lock.WaitAsync(closing);
        try
        {
            var body = Encoding.UTF8.GetBytes(build(_seq++).ToJsonString());
            var header = Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n");
            var message = new byte[header.Length + body.Length];
            header.CopyTo(message, 0);
            body.CopyTo(message, header.Length);
            await output.WriteAsync(message, closing);
            await output.FlushAsync(closing);
        }
        finally
        {
            _write_lock.Release();
        }
    }
}
