using System.Collections.Immutable;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Orvane.Core;

namespace Orvane.Script;

/// <summary>
/// Serves the Debug Adapter Protocol for one VM on the loopback address, one client at a time. A fault ends only the
/// client's session; the server goes on accepting until it is stopped.
/// </summary>
/// <remarks>
/// Loopback is open to every program and every user of the machine, so a client must prove it may see the game: its
/// attach request carries <see cref="Token"/> in the argument <c>token</c>, which the host writes to a file only its
/// own user can read. Until then only <c>initialize</c> is answered; an attach without the right token, or any other
/// request, is refused with the reason and the connection is closed.
/// </remarks>
public sealed class TRELKDebugServer(VM vm)
{
    readonly object _pending_lock = new();
    readonly SemaphoreSlim _configuration_done = new(0, 1);
    readonly Dictionary<string, List<PendingBreakpoint>> _pending_bps = [];
    volatile ImmutableList<Module> _modules = [];
    TcpListener? _listener;
    CancellationTokenSource? _cts;
    Task? _accept;
    int _next_bp_id = 1;
    volatile DebugSession? _session;
    volatile Transport? _transport;

    /// <summary>The name of the attach request's argument that carries the token.</summary>
    public const string TokenArgument = "token";

    /// <summary>The token file's name, in the data folder beside the game's other developer files.</summary>
    public const string TokenFileName = "script_debug_token";

    /// <summary>The secret an attach must carry: fresh and random for each server unless the host sets its own.</summary>
    public string Token { get; init; } = NewToken();

    /// <summary>
    /// Where <see cref="StartListening"/> writes <see cref="Token"/> for clients to read, readable by this user only;
    /// named in a refusal, so the developer knows where to look. Without it no client can attach.
    /// </summary>
    public string? TokenFile { get; set; }

    /// <summary>32 random bytes from the system's generator, as lowercase hex.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public Action? OnPause { get; set; }
    public Action? OnResume { get; set; }
    public Action? OnHold { get; set; }

    /// <summary>Receives one line per fault of a session; the host points it at its log.</summary>
    public Action<string> Log { get; set; } = _ => { };

    /// <summary>The folder the compiled paths are relative to, so that client paths and module paths can meet.</summary>
    public string? SourceRoot { get; set; }

    /// <summary>The port actually bound, which differs from the one asked for when that was 0.</summary>
    public int Port { get; private set; }

    public bool IsConnected => _session != null;

    /// <summary>
    /// Waits until a client has finished configuring, at most <paramref name="timeout"/> ms (-1: no limit); false at
    /// once when the server stops meanwhile, as no client can come then.
    /// </summary>
    public bool WaitForClient(int timeout)
    {
        var stopped = _cts?.Token ?? CancellationToken.None;
        try
        {
            return _configuration_done.Wait(timeout, stopped);
        }
        catch (OperationCanceledException) when (stopped.IsCancellationRequested)
        {
            return false;
        }
    }

    /// <summary>Starts listening; must run on the VM's thread, as it reads the VM's loaded modules.</summary>
    public void StartListening(int port)
    {
        _modules = [.. vm.loaded_modules];
        vm.OnModuleLoaded += OnModuleLoaded;
        _cts = new CancellationTokenSource();
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        if (TokenFile != null)
            WriteTokenFile(TokenFile);
        var token = _cts.Token;
        _accept = Task.Run(() => AcceptLoopAsync(token));
    }

    /// <summary>
    /// Replaces the token file whole, owner-only before the token is in it, so that no other user ever reads it and a
    /// client never reads half a token. A failure leaves the server listening and says why as a warning, which the
    /// game's log file keeps (the host's own channel may take its info lines only), as well as on that channel.
    /// </summary>
    void WriteTokenFile(string path)
    {
        try
        {
            new ReplacedFile(path, path + ".tmp", UnixFileMode.UserRead | UnixFileMode.UserWrite).Write(
                Encoding.ASCII.GetBytes(Token + "\n")
            );
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var line = $"debug token not written to {path}, so no client can attach: {e.Message}";
            Orvane.Core.Log.Warn(line);
            Log(line);
        }
    }

    public void Stop()
    {
        vm.OnModuleLoaded -= OnModuleLoaded;
        _cts?.Cancel();
        _session?.Detach();
        _listener?.Stop();
        try
        {
            _accept?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException) { }
    }

    async Task AcceptLoopAsync(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener!.AcceptTcpClientAsync(token);
            }
            catch (Exception) when (token.IsCancellationRequested || _listener == null)
            {
                return;
            }
            catch (SocketException e)
            {
                Log("debug server stopped accepting: " + e.Message);
                return;
            }
            await ServeAsync(client, token);
        }
    }

    async Task ServeAsync(TcpClient client, CancellationToken token)
    {
        using var sessionCts = CancellationTokenSource.CreateLinkedTokenSource(token);
        try
        {
            // Each message is written whole and small: it leaves at once rather than waiting for the last one's
            // acknowledgement, as a response and the event after it would.
            client.NoDelay = true;
            var stream = client.GetStream();
            // A client that no longer reads would hold a write, and the session with it, past the server's stop.
            var transport = new Transport(stream, stream, sessionCts.Token);
            // Nothing of the VM is touched, not even its debugger hook, until the client has shown the token.
            var attach = await AdmitAsync(transport, sessionCts.Token);
            if (attach == null)
                return;
            // Breakpoints waiting from an earlier client are forgotten as the next one is admitted.
            lock (_pending_lock)
                _pending_bps.Clear();
            _transport = transport;
            _session = new DebugSession(vm, transport)
            {
                OnPause = OnPause,
                OnResume = OnResume,
                OnHold = OnHold,
                Log = Log,
                SourcePath = ClientPath,
            };
            _session.SetCancellationToken(sessionCts.Token);
            if (!await DispatchAsync(transport, attach))
                await RunSessionAsync(transport, sessionCts);
        }
        catch (Exception e)
        {
            // A broken or hostile client ends its own session only; the server goes on accepting.
            if (!token.IsCancellationRequested)
                Log("debug session ended: " + e.Message);
        }
        finally
        {
            _session?.Detach();
            _session = null;
            _transport = null;
            client.Dispose();
        }
    }

    /// <summary>
    /// Answers <c>initialize</c> until the client sends its attach, and returns that attach when it carries the token.
    /// Anything else is refused with the reason, and null tells the caller to close the connection.
    /// </summary>
    async Task<JsonObject?> AdmitAsync(Transport transport, CancellationToken token)
    {
        while (true)
        {
            var request = await transport.ReadAsync(token);
            if (request == null)
                return null;
            var refusal = Admit(request);
            if (refusal == null && IsCommand(request, "initialize"))
            {
                await OnInitialize(transport, request);
                continue;
            }
            if (refusal == null)
                return request;
            await Refuse(transport, request, refusal);
            Log("debug client refused: " + refusal);
            return null;
        }
    }

    async Task RunSessionAsync(Transport transport, CancellationTokenSource session)
    {
        while (!session.IsCancellationRequested)
        {
            var request = await transport.ReadAsync(session.Token);
            if (request == null)
                return;
            if (await DispatchAsync(transport, request))
                session.Cancel();
        }
    }

    static bool IsCommand(JsonObject request, string command) =>
        request["command"] is JsonValue c && c.TryGetValue<string>(out var text) && text == command;

    /// <summary>
    /// Null when the request may be served before the client is admitted (initialize, or an attach with the right
    /// token); otherwise why not. The token is compared in constant time, so the answer's delay tells nothing of it.
    /// </summary>
    string? Admit(JsonObject request)
    {
        if (IsCommand(request, "initialize"))
            return null;
        var where = TokenFile == null ? "" : $" (the game writes it to {TokenFile} at each start)";
        if (IsCommand(request, "launch"))
            return $"this debugger attaches to a running game and cannot launch one: attach, with this game's token in the argument \"{TokenArgument}\"{where}";
        if (!IsCommand(request, "attach"))
            return $"attach first: nothing but initialize is served before an attach with this game's token in the argument \"{TokenArgument}\"{where}";
        if (Arguments(request)?[TokenArgument] is not JsonValue v || !v.TryGetValue<string>(out var given))
            return $"attach refused: the request has no \"{TokenArgument}\" argument; give this game's token{where}";
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(Token)))
            return $"attach refused: the \"{TokenArgument}\" is not this game's; read it again{where}";
        return null;
    }

    /// <summary>Answers one request; true when the client asked to end the session.</summary>
    async Task<bool> DispatchAsync(Transport transport, JsonObject request)
    {
        var command = request["command"] is JsonValue c && c.TryGetValue<string>(out var text) ? text : null;
        try
        {
            switch (command)
            {
                case "initialize":
                    await OnInitialize(transport, request);
                    break;
                case "attach":
                    await OnAttach(transport, request);
                    break;
                case "setBreakpoints":
                    await OnSetBreakpoints(transport, request);
                    break;
                case "configurationDone":
                    await OnConfigurationDone(transport, request);
                    break;
                case "threads":
                    await OnThreads(transport, request);
                    break;
                case "stackTrace":
                    await OnStackTrace(transport, request);
                    break;
                case "scopes":
                    await OnScopes(transport, request);
                    break;
                case "variables":
                    await OnVariables(transport, request);
                    break;
                case "continue":
                    await OnContinue(transport, request);
                    break;
                case "next":
                    await OnNext(transport, request);
                    break;
                case "stepIn":
                    await OnStepIn(transport, request);
                    break;
                case "stepOut":
                    await OnStepOut(transport, request);
                    break;
                case "pause":
                    await OnPauseRequest(transport, request);
                    break;
                case "terminate":
                    await OnTerminate(transport, request);
                    break;
                case "disconnect":
                    await OnDisconnect(transport, request);
                    return true;
                case "launch":
                    await Refuse(transport, request, "this debugger attaches to a running game and cannot launch one");
                    break;
                case "evaluate":
                    await Refuse(transport, request, "expressions cannot be evaluated; read the values under Locals");
                    break;
                default:
                    await Refuse(transport, request, $"the request \"{command}\" is not supported");
                    break;
            }
        }
        catch (Exception e) when (e is not IOException and not OperationCanceledException)
        {
            await Refuse(transport, request, command + ": " + e.Message);
        }
        return false;
    }

    /// <summary>A failure says why in the response's message, which clients show, and again in its error body.</summary>
    static Task Refuse(Transport transport, JsonObject request, string message)
    {
        var body = new JsonObject
        {
            ["error"] = new JsonObject { ["id"] = 1, ["format"] = message },
        };
        return transport.SendResponseAsync(request, false, body, message);
    }

    DebugSession Session => _session ?? throw new InvalidOperationException("no debug session");

    // After terminate the client may stay connected; what needs the VM's debugger is refused rather than answered as
    // if it would take effect.
    DebugSession LiveSession =>
        Session is { IsDetached: false } session
            ? session
            : throw new InvalidOperationException("the session has ended; the game runs on without the debugger");

    static JsonObject? Arguments(JsonObject request) => request["arguments"] as JsonObject;

    static int IntArg(JsonObject request, string name) =>
        Arguments(request)?[name] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;

    async Task OnInitialize(Transport t, JsonObject request)
    {
        var capabilities = new JsonObject
        {
            ["supportsConfigurationDoneRequest"] = true,
            ["supportsTerminateRequest"] = true,
            ["supportsStepBack"] = false,
        };
        await t.SendResponseAsync(request, true, capabilities);
    }

    /// <summary>
    /// The client was admitted by its token; only now is it told that breakpoints and the rest of its configuration
    /// are welcome, so a client that waits for <c>initialized</c> never sends them before it has attached.
    /// </summary>
    static async Task OnAttach(Transport t, JsonObject request)
    {
        await t.SendResponseAsync(request, true, null);
        await t.SendEventAsync("initialized", null);
    }

    async Task OnSetBreakpoints(Transport t, JsonObject request) =>
        await t.SendResponseAsync(
            request,
            true,
            new JsonObject { ["breakpoints"] = SetBreakpoints(LiveSession, Arguments(request)) }
        );

    async Task OnConfigurationDone(Transport t, JsonObject request)
    {
        await t.SendResponseAsync(request, true, null);
        try
        {
            _configuration_done.Release();
        }
        catch (SemaphoreFullException)
        {
            // A second configurationDone before anyone waited: the signal is already up.
        }
    }

    static async Task OnThreads(Transport t, JsonObject request)
    {
        var thread = new JsonObject { ["id"] = 1, ["name"] = "TRELK Main" };
        await t.SendResponseAsync(request, true, new JsonObject { ["threads"] = new JsonArray(thread) });
    }

    async Task OnStackTrace(Transport t, JsonObject request)
    {
        var frames = Session.BuildStackFrames();
        await t.SendResponseAsync(
            request,
            true,
            new JsonObject { ["stackFrames"] = frames, ["totalFrames"] = frames.Count }
        );
    }

    async Task OnScopes(Transport t, JsonObject request)
    {
        var scope = new JsonObject
        {
            ["name"] = "Locals",
            ["variablesReference"] = Session.ScopeRef(IntArg(request, "frameId")),
            ["expensive"] = false,
        };
        await t.SendResponseAsync(request, true, new JsonObject { ["scopes"] = new JsonArray(scope) });
    }

    async Task OnVariables(Transport t, JsonObject request)
    {
        var session = Session;
        var reference = IntArg(request, "variablesReference");
        JsonArray variables;
        if (reference >= DebugSession.FirstVarRef)
            variables = session.BuildVarChildren(reference);
        else
        {
            var frame = (reference - 1) / 1000;
            variables = session.BuildLocals(frame);
            var output = new JsonObject
            {
                ["category"] = "console",
                ["output"] = session.BuildLocalsDebugInfo(frame) + "\n",
            };
            await t.SendEventAsync("output", output);
        }
        await t.SendResponseAsync(request, true, new JsonObject { ["variables"] = variables });
    }

    Task OnContinue(Transport t, JsonObject request) =>
        Resume(t, request, new JsonObject { ["allThreadsContinued"] = true }, s => s.Continue());

    Task OnNext(Transport t, JsonObject request) => Resume(t, request, null, s => s.StepOver());

    Task OnStepIn(Transport t, JsonObject request) => Resume(t, request, null, s => s.StepInto());

    Task OnStepOut(Transport t, JsonObject request) => Resume(t, request, null, s => s.StepOut());

    async Task OnPauseRequest(Transport t, JsonObject request)
    {
        var session = LiveSession;
        await t.SendResponseAsync(request, true, null);
        session.Pause();
    }

    /// <summary>The game is not ours to end: terminating lets the VM go and tells the client the session is over.</summary>
    async Task OnTerminate(Transport t, JsonObject request)
    {
        var session = Session;
        await t.SendResponseAsync(request, true, null);
        session.Detach();
        await t.SendEventAsync("terminated", null);
    }

    async Task OnDisconnect(Transport t, JsonObject request)
    {
        await t.SendResponseAsync(request, true, null);
        Session.Detach();
    }

    async Task Resume(Transport t, JsonObject request, JsonObject? body, Action<DebugSession> resume)
    {
        var session = Session;
        await t.SendResponseAsync(request, true, body);
        await t.SendEventAsync("continued", new JsonObject { ["threadId"] = 1, ["allThreadsContinued"] = true });
        resume(session);
    }

    JsonArray SetBreakpoints(DebugSession session, JsonObject? args)
    {
        var path = args?["source"]?["path"]?.GetValue<string>();
        var lines = (args?["breakpoints"] as JsonArray ?? []).Select(b => (int?)b?["line"] ?? 0).ToList();
        var result = new JsonArray();
        var module = path == null ? null : FindModule(path);
        if (module != null)
        {
            var positions = session.debugger.SetBreakpointsForSource(module, lines);
            for (var i = 0; i < lines.Count; i++)
                result.Add(Breakpoint(Interlocked.Increment(ref _next_bp_id) - 1, positions[i] >= 0, lines[i]));
            return result;
        }
        var pending = new List<PendingBreakpoint>();
        foreach (var line in lines)
        {
            var id = Interlocked.Increment(ref _next_bp_id) - 1;
            pending.Add(new PendingBreakpoint(id, line));
            result.Add(Breakpoint(id, false, line));
        }
        if (path != null)
            lock (_pending_lock)
                _pending_bps[Normalize(path)] = pending;
        return result;
    }

    static JsonObject Breakpoint(int id, bool verified, int line) =>
        new()
        {
            ["id"] = id,
            ["verified"] = verified,
            ["line"] = line,
        };

    void OnModuleLoaded(Module module)
    {
        _modules = _modules.Add(module);
        List<PendingBreakpoint>? pending = null;
        lock (_pending_lock)
            foreach (var key in _pending_bps.Keys.ToList())
                if (SamePath(key, module.file_path))
                {
                    pending = _pending_bps[key];
                    _pending_bps.Remove(key);
                    break;
                }
        if (pending == null || _session is not { IsDetached: false } session || _transport is not { } transport)
            return;
        var positions = session.debugger.SetBreakpointsForSource(module, pending.Select(p => p.line).ToList());
        for (var i = 0; i < pending.Count; i++)
        {
            var body = new JsonObject
            {
                ["reason"] = "changed",
                ["breakpoint"] = Breakpoint(pending[i].id, positions[i] >= 0, pending[i].line),
            };
            transport
                .SendEventAsync("breakpoint", body)
                .ContinueWith(
                    t => Log("breakpoint event failed: " + t.Exception?.GetBaseException().Message),
                    TaskContinuationOptions.OnlyOnFaulted
                );
        }
    }

    Module? FindModule(string clientPath) => _modules.FirstOrDefault(m => SamePath(clientPath, m.file_path));

    static string Normalize(string path) => path.Replace('\\', '/');

    /// <summary>Modules record paths relative to the script folder; a client sends absolute ones.</summary>
    static bool SamePath(string clientPath, string modulePath)
    {
        var client = Normalize(clientPath);
        var module = Normalize(modulePath);
        return module.Length > 0 && (client == module || client.EndsWith("/" + module, StringComparison.Ordinal));
    }

    string ClientPath(Module m) =>
        SourceRoot == null ? m.file_path : Path.Combine(SourceRoot, m.file_path).Replace('\\', '/');
}

/// <summary>A breakpoint a client set for a source whose module is not loaded yet.</summary>
public readonly record struct PendingBreakpoint(int id, int line);
