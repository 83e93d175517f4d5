namespace Orvane.Script;

/// <summary>How the debug adapter is served; a host passes these only when its developer switch is on.</summary>
public sealed record ScriptDebugOptions(int DebugPort = 7777)
{
    /// <summary>The folder the scripts were compiled from, so that a client's paths meet the modules'.</summary>
    public string? SourceRoot { get; init; }

    public Action<string>? Log { get; init; }

    /// <summary>
    /// Where each server writes the token a client's attach must carry, readable by the host's user only. Without it
    /// the token is known to nobody outside the process, and no client can attach.
    /// </summary>
    public string? TokenFile { get; init; }

    /// <summary>Called about every 50 ms while a breakpoint holds the VM, so the window keeps answering.</summary>
    public Action? OnHold { get; init; }

    /// <summary>Called when a stop starts holding the VM and when it lets go, so the host can say it is paused.</summary>
    public Action? OnPause { get; init; }

    public Action? OnResume { get; init; }
}

/// <summary>
/// Owns the game's VM for the life of one game layer: made on first use, stopped and dropped at a hot reload and at
/// disposal, so that no fiber or bundle of an old layer runs against new content or disposed services.
/// </summary>
public sealed class SharedVMProvider(Func<IVMCreator> makeCreator, ScriptDebugOptions? debug = null)
    : ITryVMProvider,
        IDisposable
{
    IVMCreator? _creator;
    VM? _vm;
    TRELKDebugServerAdapter? _server;
    bool _disposed;

    public DateTime LastLoadTime { get; private set; }

    public VM VM => _vm ?? Make();

    /// <summary>The VM when it exists; never makes one.</summary>
    public VM? TryVM => _vm;

    /// <summary>The debug server of the current VM, when debugging is on.</summary>
    public TRELKDebugServerAdapter? DebugServer => _server;

    VM Make()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _creator ??= makeCreator();
        var vm = _creator.MakeVM();
        _vm = vm;
        LastLoadTime = DateTime.UtcNow;
        if (debug != null)
            AttachDebugServer(vm, debug);
        return vm;
    }

    void AttachDebugServer(VM vm, ScriptDebugOptions options)
    {
        try
        {
            // Registered with the facade, so a host or tool finds the game's server beside any other one.
            _server = TRELK.AttachDebugServer(vm, options.DebugPort, waitForClient: false, adapter =>
            {
                adapter.OnPause = options.OnPause;
                adapter.OnResume = options.OnResume;
                adapter.Server.SourceRoot = options.SourceRoot;
                adapter.Server.OnHold = options.OnHold;
                adapter.Server.Log = options.Log ?? (_ => { });
                adapter.Server.TokenFile = options.TokenFile;
            });
        }
        catch (System.Net.Sockets.SocketException e)
        {
            // A taken port must not stop the game: it runs on without a debugger.
            (options.Log ?? (_ => { }))($"debug server not started on port {options.DebugPort}: {e.Message}");
            _server = null;
        }
    }

    public void Tick() => _vm?.Tick();

    /// <summary>Receives the hot-reload decision lines; the host points it at its log.</summary>
    public Action<string> Log { get; set; } = _ => { };

    /// <summary>Drops the VM when the bundle was written after it was loaded; the next use loads the new one.</summary>
    public bool TryHotReload(string bundlePath, DateTime bundleWriteTime)
    {
        var reload = _vm != null && bundleWriteTime > LastLoadTime;
        Log(
            $"Check scripting hot reload. Last load: {LastLoadTime:O} vs bundle '{bundlePath}' mtime {bundleWriteTime:O}. Need reload: {reload}"
        );
        if (reload)
            HotReload();
        return reload;
    }

    /// <summary>Stops every fiber and drops the VM and its registry; natives are registered anew for the next VM.</summary>
    public void HotReload()
    {
        Drop();
        _creator = null;
    }

    void Drop()
    {
        _server?.Stop();
        _server = null;
        if (_vm == null)
            return;
        var vm = _vm;
        _vm = null;
        vm.Stop();
        vm.UnloadModules();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        Drop();
        _disposed = true;
    }
}
