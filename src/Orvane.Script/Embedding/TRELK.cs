using System.Runtime.CompilerServices;

namespace Orvane.Script;

/// <summary>
/// The process-wide face of scripting for tools and hosts without a VM of their own: one VM made through a replaceable
/// factory, and the debug servers attached to VMs, one for each, which a host can look up and stop together.
/// </summary>
public static class TRELK
{
    static readonly ConditionalWeakTable<VM, TRELKDebugServerAdapter> _debugServers = new();
    static VM? _vm;
    static DateTime _lastLoadTime;

    /// <summary>How the facade's VM is made; a host assigns its own before the first use.</summary>
    public static IVMFactory VMFactory { get; set; } = new VMFactory(new NotImplementedVMCreator());

    /// <summary>When the script bundle was last written; without it every reload check reloads.</summary>
    public static Func<DateTime>? LastBundleWriteTimeFn { get; set; }

    /// <summary>Asked about every 50 ms while the facade waits for a debugger; false stops the wait.</summary>
    public static Func<bool>? OnDebuggerWaiting { get; set; }

    /// <summary>Called when the wait for a debugger ends, whether or not one came.</summary>
    public static Action? OnDebuggerWaitDone { get; set; }

    /// <summary>The facade's VM, made on first use; with debugging on, a debugger is served and waited for.</summary>
    public static VM VM
    {
        get
        {
            if (_vm != null)
                return _vm;
            _vm = VMFactory.MakeVM();
            _lastLoadTime = DateTime.UtcNow;
            if (TRELKConfig.Instance is { DebugEnabled: true } config)
                AttachDebugServer(_vm, config.DebugPort, true, adapter =>
                    adapter.Server.TokenFile = config.DebugTokenFile
                );
            return _vm;
        }
    }

    /// <summary>
    /// Serves <paramref name="vm"/> to a debugger on <paramref name="port"/>, replacing (and stopping) a server the VM
    /// had; <paramref name="configure"/> sets the server up before it listens.
    /// </summary>
    public static TRELKDebugServerAdapter AttachDebugServer(
        VM vm,
        int port,
        bool waitForClient,
        Action<TRELKDebugServerAdapter>? configure = null
    )
    {
        var adapter = new TRELKDebugServerAdapter(vm);
        lock (_debugServers)
        {
            if (_debugServers.TryGetValue(vm, out var old))
            {
                old.Stop();
                _debugServers.Remove(vm);
            }
            _debugServers.Add(vm, adapter);
        }
        configure?.Invoke(adapter);
        try
        {
            adapter.StartListening(port);
        }
        catch
        {
            lock (_debugServers)
                _debugServers.Remove(vm);
            throw;
        }
        if (!waitForClient)
            return adapter;
        if (OnDebuggerWaiting is { } waiting)
        {
            while (!adapter.WaitForClient(50) && waiting()) { }
            OnDebuggerWaitDone?.Invoke();
        }
        else
            adapter.WaitForClient(-1);
        return adapter;
    }

    public static TRELKDebugServerAdapter? GetDebugServer(VM? vm)
    {
        if (vm == null)
            return null;
        lock (_debugServers)
            return _debugServers.TryGetValue(vm, out var adapter) ? adapter : null;
    }

    /// <summary>Stops every debug server; their entries go when their VMs do.</summary>
    public static void StopAllDebugServers()
    {
        lock (_debugServers)
            foreach (var (_, adapter) in _debugServers)
                adapter.Stop();
    }

    /// <summary>Drops the facade's VM with its fibers and modules and makes a new one.</summary>
    public static void HotReload()
    {
        if (_vm == null)
            return;
        GetDebugServer(_vm)?.Stop();
        _vm.UnloadModules();
        _vm.Stop();
        _vm = null;
        _ = VM;
    }

    public static void TryHotReload()
    {
        var written = LastBundleWriteTimeFn?.Invoke() ?? DateTime.UtcNow;
        if (written > _lastLoadTime)
            HotReload();
    }

    /// <summary>Forgets the facade's VM after a reload of the host's code, with every debug server stopped.</summary>
    public static void OnLoad()
    {
        StopAllDebugServers();
        _vm = null;
    }
}
