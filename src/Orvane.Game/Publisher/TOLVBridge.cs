/*
 * Brings the publisher platform up and hands out its services by type. InitializeAsync checks its
 * preconditions, starts the core, waits over frames until the core reports itself started, and
 * registers the service wrappers in the locator. Only after that does IsReady turn true, so
 * consumers wait for it before calling TryGetService. Dispose cancels a start that is still
 * waiting and closes the locator.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Support;
using Orvane.Game.Publisher.Tracker;

namespace Orvane.Game.Publisher;

/// <summary>The game's one door to the publisher platform: consumers wait for <see cref="IsReady"/>, then ask.</summary>
public interface ITOLVBridge
{
    bool IsReady { get; }

    Task InitializeAsync(CancellationToken cancellationToken);

    /// <summary>
    /// May find nothing even when the bridge is ready: Google sign-in, for one, is registered only
    /// under conditions.
    /// </summary>
    bool TryGetService<T>(out T service)
        where T : class;
}

/// <summary>
/// Starts the publisher platform in the background, waits until it reports itself started, and then registers the
/// service wrappers the rest of the game asks for. Failures are logged, never thrown to the caller.
/// </summary>
public sealed class TOLVBridge : ITOLVBridge, IDisposable
{
    private static readonly TaggedLogger _log = new("TOLVBridge", true);

    private readonly TOLVConfig _config;
    private readonly ITOLVCore _core;
    private readonly TOLVServiceLocator _serviceLocator = new();
    private readonly ITOLVPlatformConfigurator _platformConfigurator;
    private readonly CancellationTokenSource _disposalCts = new();
    /// <summary>
    /// Set before the modules are registered, so a value here does not yet mean ready; IsReady also
    /// needs the flag below.
    /// </summary>
    private ITOLVService? _service;
    private bool _initialized;
    private bool _isDisposed;

    public TOLVBridge(TOLVConfig config, ITOLVCore core, ITOLVPlatformConfigurator? platformConfigurator = null)
    {
        _config = config;
        _core = core;
        // An empty host is not passed on, which leaves the core with its default.
        if (!string.IsNullOrEmpty(config.Host))
            _core.SetHost(config.Host);
        _platformConfigurator = platformConfigurator ?? new TOLVPlatformConfiguratorBase(config, _log);
    }

    public bool IsReady => _initialized && _service is not null && _service.IsInitialized();

    public bool TryGetService<T>(out T service)
        where T : class => _serviceLocator.TryGet(out service);

    /// <summary>
    /// Each refused start is logged and ends the task normally, so a caller learns the outcome from
    /// IsReady and not from the task. A failed start leaves the initialized flag false, so a later
    /// call gets past that check.
    /// </summary>
    public async Task InitializeAsync(CancellationToken cancellationToken)
    {
        if (_isDisposed)
        {
            _log.Error("Attempt to use instance after it has been disposed!");
            return;
        }
        if (_initialized)
        {
            _log.Error("Attempt to use instance after it has been initialized!");
            return;
        }
        if (string.IsNullOrEmpty(_config.AppId))
        {
            _log.Error("AppId is not set in configuration, initialization aborted!");
            return;
        }
        if (string.IsNullOrEmpty(_config.ClientSecret))
        {
            _log.Error("ClientSecret is not set in configuration, initialization aborted!");
            return;
        }
        if (cancellationToken.IsCancellationRequested)
        {
            _log.Error("Canceled, initialization aborted!");
            return;
        }
        try
        {
            // Either the caller's token or Dispose ends the wait.
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(_disposalCts.Token, cancellationToken);
            _service = await InitializeCoreAsync(linked.Token);
            // Checked again after the await, since Dispose may have run meanwhile and closed the
            // locator that the modules would be registered in.
            if (_isDisposed || linked.IsCancellationRequested || _service is null)
            {
                _log.Error("Canceled, initialization aborted!");
                return;
            }
            InitializeModules();
            _log.Debug("Initialized.");
            // Set last, so that whoever sees IsReady true finds the services registered.
            _initialized = true;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Cancellation exceptions are filtered out above and go on to the returned task;
            // others end here as a log line.
            _log.Error("Initialization failed: {0}", e.Message);
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
            return;
        // Set before Cancel, which runs its callbacks in line: a start resumed by it must already
        // find the bridge disposed.
        _isDisposed = true;
        _disposalCts.Cancel();
        _serviceLocator.Dispose();
        _disposalCts.Dispose();
    }

    private async Task<ITOLVService?> InitializeCoreAsync(CancellationToken token)
    {
        var parameters = new TOLVServiceParams(_config.AppId, _config.ClientSecret) { Debug = _config.DebugMode };
        // The configurator works on the parameters before the core receives them in Initialize.
        _platformConfigurator.ConfigureDistributionPlatform(parameters);
        _platformConfigurator.ApplyPlatformSpecificConfigurations();
        var external = CreateExternalParams();
        _log.Debug(
            "Initialize {0}, Debug={1}, Host={2}",
            _config.AppId,
            _config.DebugMode,
            string.IsNullOrEmpty(_config.Host) ? "default" : _config.Host
        );
        if (!string.IsNullOrEmpty(_config.Host))
            _core.SetHost(_config.Host);
        _core.Initialize(parameters, external, new TOLVDelegate(_config, _log));
        // A core that is started at once skips the wait, and cancelled stays false. Otherwise the
        // wait answers true when the token ended it, instead of throwing, and null goes back to
        // the caller.
        var cancelled = !_core.IsInitialized() && await Frames.Until(_core.IsInitialized, token).SuppressCancellation();
        if (cancelled || _isDisposed || token.IsCancellationRequested)
            return null;
        return new TOLVServiceWrapper(_core);
    }

    private List<TOLVExternalSDKSettings> CreateExternalParams()
    {
        var list = new List<TOLVExternalSDKSettings>();
        if (!string.IsNullOrEmpty(_config.GoogleSignIn.CloudClientId))
            list.Add(
                new TOLVGoogleSignInParams(_config.GoogleSignIn.CloudClientId)
                {
                    OptionsOfSignIn = SignInOptions.AuthorizeClient,
                }
            );
        // The host comes from a delegate and is read once, at this moment. A missing delegate, a
        // null or an empty host adds no support settings.
        if (_config.Support.Host?.Invoke() is { Length: > 0 } host)
            list.Add(new TOLVDunmereSupportParams(host));
        return list;
    }

    private void InitializeModules()
    {
        // Needs both a client id and a sign-in module in the core; lacking either, the service is
        // left out and the others still register.
        if (!string.IsNullOrEmpty(_config.GoogleSignIn.CloudClientId) && _core.GoogleSignIn is { } google)
            _serviceLocator.Register<Accounts.Tolv.ITOLVAuthenticationGoogleSignInService>(
                new Accounts.Tolv.TOLVAuthenticationGoogleSignInServiceWrapper(_config, google, _log)
            );
        var device = new TOLVDeviceServiceWrapper(_config, _core.Device, _log);
        _serviceLocator.Register<ITOLVDWHService>(new TOLVTrackerWrapper(_config, _log, _core.Tracker));
        _serviceLocator.Register<ITOLVDeviceService>(device);
        // Not null here, because InitializeAsync returns early without a service. The field's type
        // makes ITOLVService the key it is registered under.
        _serviceLocator.Register(_service!);
        // With an Android bridge, this constructor already calls into Java to ready the web view;
        // without one it only stores its arguments.
        _serviceLocator.Register<ITOLVSupportService>(new TOLVSupport(_log, _core.Support, _core.Android));
        _serviceLocator.Register<ITOLVUsers>(new TOLVUsersService(_core));
    }
}
