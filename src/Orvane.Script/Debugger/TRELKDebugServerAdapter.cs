namespace Orvane.Script;

/// <summary>
/// Wraps the debug server of one VM for its host and mirrors whether a client is there and whether a stop holds the VM.
/// </summary>
public sealed class TRELKDebugServerAdapter
{
    readonly TRELKDebugServer _server;
    volatile bool _connected;
    volatile bool _paused;

    public TRELKDebugServerAdapter(VM vm)
    {
        _server = new TRELKDebugServer(vm)
        {
            OnPause = () =>
            {
                _paused = true;
                OnPause?.Invoke();
            },
            OnResume = () =>
            {
                _paused = false;
                OnResume?.Invoke();
            },
        };
    }

    /// <summary>The server itself, for its port and the host's settings (source folder, log, hold callback).</summary>
    public TRELKDebugServer Server => _server;

    /// <summary>True once a client finished configuring or while one is served; false again after <see cref="Stop"/>.</summary>
    public bool IsConnected => _connected || _server.IsConnected;

    /// <summary>True while a breakpoint, a step or a pause holds the VM.</summary>
    public bool IsPaused => _paused;

    /// <summary>Called after <see cref="IsPaused"/> turned true.</summary>
    public Action? OnPause { get; set; }

    /// <summary>Called after <see cref="IsPaused"/> turned false.</summary>
    public Action? OnResume { get; set; }

    public void StartListening(int port) => _server.StartListening(port);

    /// <summary>Waits up to <paramref name="timeout"/> ms (-1: no limit) for a client to finish configuring.</summary>
    public bool WaitForClient(int timeout)
    {
        var arrived = _server.WaitForClient(timeout);
        if (arrived)
            _connected = true;
        return arrived;
    }

    public void Stop()
    {
        _server.Stop();
        _connected = false;
        _paused = false;
    }
}
