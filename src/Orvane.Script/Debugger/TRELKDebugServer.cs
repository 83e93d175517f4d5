using System.Collections.Immutable;
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Orvane.Script;

/// <summary>
/// Serves the Debug Adapter Protocol for one VM on the loopback address, one client at a time. A fault ends only the
/// client's session; the server goes on accepting until it is stopped.
/// </summary>
public sealed class TRELKDebugServer(VM vm)
{
    readonly object _pending_lock = new();
    readonly SemaphoreSlim _configuration_done = new(0, 1);
    readonly Dictionary<string, List<(int Id, int Line)>> _pending_bps = [];
    volatile ImmutableList<Module> _modules = [];
    TcpListener? _listener;
    CancellationTokenSource? _cts;
    Task? _accept;
    int _next_bp_id = 1;
    volatile DebugSession? _session;
    volatile DapTransport? _transport;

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

    /// <summary>Waits until a client has finished configuring, at most <paramref name="timeout"/> ms (-1: no limit).</summary>
    public bool WaitForClient(int timeout) => _configuration_done.Wait(timeout);

    /// <summary>Starts listening; must run on the VM's thread, as it reads the VM's loaded modules.</summary>
    public void StartListening(int port)
    {
        _modules = [.. vm.loaded_modules];
        vm.OnModuleLoaded += OnModuleLoaded;
        _cts = new CancellationTokenSource();
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        var token = _cts.Token;
        _accept = Task.Run(() => AcceptLoopAsync(token));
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
            var stream = client.GetStream();
            _transport = new DapTransport(stream, stream);
            lock (_pending_lock)
                _pending_bps.Clear();
            _session = new DebugSession(vm, _transport)
            {
                OnPause = OnPause,
                OnResume = OnResume,
                OnHold = OnHold,
                Log = Log,
                SourcePath = ClientPath,
            };
            _session.SetCancellationToken(sessionCts.Token);
            await RunSessionAsync(_transport, sessionCts);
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

    async Task RunSessionAsync(DapTransport transport, CancellationTokenSource session)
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

    /// <summary>Answers one request; true when the client asked to end the session.</summary>
    async Task<bool> DispatchAsync(DapTransport transport, JsonObject request)
    {
        var command = request["command"]?.GetValue<string>();
        var session = _session!;
        try
        {
            return await HandleAsync(transport, session, request, command);
        }
        catch (Exception e) when (e is not IOException and not OperationCanceledException)
        {
            var message = command + ": " + e.Message;
            var body = new JsonObject
            {
                ["error"] = new JsonObject { ["id"] = 1, ["format"] = message },
            };
            await transport.SendResponseAsync(request, false, body, message);
            return false;
        }
    }

    async Task<bool> HandleAsync(DapTransport t, DebugSession session, JsonObject request, string? command)
    {
        var args = request["arguments"] as JsonObject;
        switch (command)
        {
            case "initialize":
                await t.SendResponseAsync(request, true, Capabilities());
                await t.SendEventAsync("initialized", null);
                return false;
            case "attach":
                await t.SendResponseAsync(request, true, null);
                return false;
            case "configurationDone":
                await t.SendResponseAsync(request, true, null);
                if (_configuration_done.CurrentCount == 0)
                    _configuration_done.Release();
                return false;
            case "setBreakpoints":
                await t.SendResponseAsync(
                    request,
                    true,
                    new JsonObject { ["breakpoints"] = SetBreakpoints(session, args) }
                );
                return false;
            case "threads":
                var thread = new JsonObject { ["id"] = 1, ["name"] = "TRELK Main" };
                await t.SendResponseAsync(request, true, new JsonObject { ["threads"] = new JsonArray(thread) });
                return false;
            case "stackTrace":
                var frames = session.BuildStackFrames();
                await t.SendResponseAsync(
                    request,
                    true,
                    new JsonObject { ["stackFrames"] = frames, ["totalFrames"] = frames.Count }
                );
                return false;
            case "scopes":
                var frameId = (int?)args?["frameId"] ?? 0;
                var scope = new JsonObject
                {
                    ["name"] = "Locals",
                    ["variablesReference"] = session.ScopeRef(frameId),
                    ["expensive"] = false,
                };
                await t.SendResponseAsync(request, true, new JsonObject { ["scopes"] = new JsonArray(scope) });
                return false;
            case "variables":
                var reference = (int?)args?["variablesReference"] ?? 0;
                await t.SendResponseAsync(
                    request,
                    true,
                    new JsonObject { ["variables"] = session.BuildVarChildren(reference) }
                );
                return false;
            case "continue" or "next" or "stepIn" or "stepOut":
                await Resume(t, session, request, command);
                return false;
            case "pause":
                await t.SendResponseAsync(request, true, null);
                session.Pause();
                return false;
            case "disconnect":
                session.Detach();
                await t.SendResponseAsync(request, true, null);
                return true;
            case "launch":
                throw new NotSupportedException("the debugger attaches to a running game; start it with --dev");
            case "evaluate":
                throw new NotSupportedException("expressions cannot be evaluated; read the locals instead");
            case "terminate":
                throw new NotSupportedException("the game cannot be ended from the debugger; close its window");
            default:
                throw new NotSupportedException("unknown request");
        }
    }

    static JsonObject Capabilities() =>
        new()
        {
            ["supportsConfigurationDoneRequest"] = true,
            ["supportsTerminateRequest"] = false,
            ["supportsStepBack"] = false,
        };

    static async Task Resume(DapTransport t, DebugSession session, JsonObject request, string command)
    {
        var body = command == "continue" ? new JsonObject { ["allThreadsContinued"] = true } : null;
        await t.SendResponseAsync(request, true, body);
        await t.SendEventAsync("continued", new JsonObject { ["threadId"] = 1, ["allThreadsContinued"] = true });
        switch (command)
        {
            case "continue":
                session.Continue();
                break;
            case "next":
                session.StepOver();
                break;
            case "stepIn":
                session.StepInto();
                break;
            default:
                session.StepOut();
                break;
        }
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
        var pending = new List<(int, int)>();
        foreach (var line in lines)
        {
            var id = Interlocked.Increment(ref _next_bp_id) - 1;
            pending.Add((id, line));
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
        List<(int Id, int Line)>? pending = null;
        lock (_pending_lock)
            foreach (var key in _pending_bps.Keys.ToList())
                if (SamePath(key, module.file_path))
                {
                    pending = _pending_bps[key];
                    _pending_bps.Remove(key);
                    break;
                }
        if (pending == null || _session is not { } session || _transport is not { } transport)
            return;
        var positions = session.debugger.SetBreakpointsForSource(module, pending.Select(p => p.Line).ToList());
        for (var i = 0; i < pending.Count; i++)
        {
            var body = new JsonObject
            {
                ["reason"] = "changed",
                ["breakpoint"] = Breakpoint(pending[i].Id, positions[i] >= 0, pending[i].Line),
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
