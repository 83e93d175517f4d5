/*
 * Checks the start, failure and disposal of the publisher bridge and of Firebase crash reporting.
 * TOLVBridge checks its configuration, starts an ITOLVCore, waits for it to report itself up and
 * only then registers services; FirebaseManager starts collection only after a good dependency
 * check. Both log their failures and do not throw, so the tests read the captured log as well as
 * the state. SlowCore and ScriptedSdk let a test choose when the platform fails, stalls or
 * answers.
 */
using Orvane.Core;
using Orvane.Game.Publisher;
using Orvane.Game.Publisher.Android;
using Orvane.Game.Publisher.Support;
using Orvane.Game.Publisher.Tracker;

namespace Orvane.Game.Tests.Publisher;

public sealed class PublisherBridgeTests : IDisposable
{
    private readonly List<string> _log = [];
    private readonly List<string> _lines = [];
    /// <summary>
    /// The log writer is static, so the one in place before the test is kept here and put back in
    /// Dispose; otherwise later tests would write into this instance's lists.
    /// </summary>
    private readonly ILogWriter _previous = Log.LogWriter;

    public PublisherBridgeTests() => Log.LogWriter = new TestGame.CollectingLog(_log, _lines);

    public void Dispose() => Log.LogWriter = _previous;

    /// <summary>
    /// The defaults are enough for a start to succeed, so each test changes only the value it is
    /// about. An empty cloudClient means that no Google sign-in is wanted.
    /// </summary>
    private static TOLVConfig Config(string appId = "tirra", string secret = "s", string cloudClient = "") =>
        new(
            appId,
            secret,
            "",
            true,
            new TOLVConfigAndroidStore(true, false, false, false, false),
            new TOLVConfigDevice(true, []),
            new TOLVConfigGoogleSignIn(cloudClient, true, ""),
            new TOLVConfigSupport(() => true, () => "")
        );

    /// <summary>
    /// A blank id or secret ends the start with its own log line, and the awaited task still
    /// completes normally.
    /// </summary>
    [Theory]
    [InlineData("", "s", "AppId is not set in configuration, initialization aborted!")]
    [InlineData("tirra", "", "ClientSecret is not set in configuration, initialization aborted!")]
    public async Task A_missing_identity_leaves_the_bridge_not_ready(string appId, string secret, string line)
    {
        using var bridge = new TOLVBridge(Config(appId, secret), new LocalTOLVCore());
        await bridge.InitializeAsync(CancellationToken.None);
        Assert.False(bridge.IsReady);
        Assert.False(bridge.TryGetService<ITOLVUsers>(out _));
        Assert.Contains(_log, l => l.Contains(line));
    }

    [Fact]
    public async Task A_started_bridge_hands_out_its_services_once_and_disposes_them_with_itself()
    {
        var bridge = new TOLVBridge(Config(), new LocalTOLVCore());
        // Services exist only after a successful start; before it the lookup answers false.
        Assert.False(bridge.TryGetService<ITOLVService>(out _));
        await bridge.InitializeAsync(CancellationToken.None);
        Assert.True(bridge.IsReady);
        Assert.True(bridge.TryGetService<ITOLVService>(out var service) && service.IsInitialized());
        Assert.True(bridge.TryGetService<ITOLVUsers>(out var users));
        Assert.True(bridge.TryGetService<ITOLVDeviceService>(out _));

        // A second start on a bridge that is up only logs a line, and so does one after disposal.
        await bridge.InitializeAsync(CancellationToken.None);
        Assert.Contains(_log, l => l.Contains("Attempt to use instance after it has been initialized!"));

        bridge.Dispose();
        // Disposing the bridge clears the services it handed out, so a reference kept from before
        // no longer leads to a live instance.
        Assert.Null(((TOLVUsersService)users).Instance);
        await bridge.InitializeAsync(CancellationToken.None);
        Assert.Contains(_log, l => l.Contains("Attempt to use instance after it has been disposed!"));
    }

    /// <summary>
    /// The client id and the platform's module are both needed. In the two rows that lack one, the
    /// bridge still becomes ready, just without this service.
    /// </summary>
    [Theory]
    [InlineData("", true, false)]
    [InlineData("client", false, false)]
    [InlineData("client", true, true)]
    public async Task The_google_sign_in_service_is_there_only_with_a_client_id_and_a_module(
        string cloudClient,
        bool module,
        bool registered
    )
    {
        var google = module ? new Orvane.Game.Accounts.TestForms.TestGoogleSignIn(null!, null!) : null;
        using var bridge = new TOLVBridge(Config(cloudClient: cloudClient), new LocalTOLVCore(googleSignIn: google));
        await bridge.InitializeAsync(CancellationToken.None);
        Assert.True(bridge.IsReady);
        Assert.Equal(
            registered,
            bridge.TryGetService<Orvane.Game.Accounts.Tolv.ITOLVAuthenticationGoogleSignInService>(out _)
        );
    }

    [Fact]
    public async Task A_cancelled_start_says_so_and_registers_nothing()
    {
        using var bridge = new TOLVBridge(Config(), new LocalTOLVCore());
        // The token is cancelled before the call, so the start must notice it without any frame
        // passing.
        await bridge.InitializeAsync(new CancellationToken(true));
        Assert.False(bridge.IsReady);
        Assert.Contains(_log, l => l.Contains("Canceled, initialization aborted!"));
    }

    /// <summary>A platform that fails its first start, and after that starts but reports itself up only when told.</summary>
    private sealed class SlowCore : ITOLVCore
    {
        private readonly LocalTOLVCore _inner = new();
        /// <summary>
        /// Fails one start only, as Initialize clears it before throwing; the retry then gets
        /// through.
        /// </summary>
        public bool FailNext = true;
        public bool Up;

        public ITOLVTracker Tracker => _inner.Tracker;

        public TOLVDunmereSupport Support => _inner.Support;

        public object? Device => null;

        public Orvane.Game.Publisher.Authentication.TOLVAuthentication? GoogleSignIn => null;

        public IAndroidBridge? Android => null;

        public void SetHost(string host) { }

        public void Initialize(
            TOLVServiceParams parameters,
            IReadOnlyList<TOLVExternalSDKSettings> external,
            ITOLVServerDataDelegate listener
        )
        {
            if (FailNext)
            {
                FailNext = false;
                throw new InvalidOperationException("native start failed");
            }
        }

        /// <summary>
        /// Stays false until a test sets Up, so after a start that did not throw the bridge keeps
        /// waiting for the platform.
        /// </summary>
        public bool IsInitialized() => Up;

        public void SetUserId(string userId) { }
    }

    [Fact]
    public void A_failed_start_is_logged_and_may_be_retried_and_disposal_ends_a_wait_with_nothing_registered()
    {
        // The wait for the platform moves on with the host's frames, so the test advances it with
        // Step and does not await it.
        using var host = new Orvane.Engine.HeadlessHost();
        var core = new SlowCore();
        var bridge = new TOLVBridge(Config(), core);
        var failed = bridge.InitializeAsync(CancellationToken.None);
        // The exception from the core is logged and swallowed: the task is already complete, and
        // not faulted, when the call returns.
        Assert.True(failed.IsCompletedSuccessfully);
        Assert.Contains(_log, l => l.Contains("Initialization failed: native start failed"));
        Assert.False(bridge.IsReady);

        // A failed start does not use up the bridge, so this call starts the core again and waits,
        // as Up is still false.
        var waiting = bridge.InitializeAsync(CancellationToken.None);
        host.Step(3);
        Assert.False(waiting.IsCompleted);
        // Disposal cancels the pending wait. Two more frames let it end, again as a normal
        // completion with the cancelled line in the log.
        bridge.Dispose();
        host.Step(2);
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Contains(_log, l => l.Contains("Canceled, initialization aborted!"));
        // The platform coming up after disposal must change nothing, so readiness and the services
        // are checked once more.
        core.Up = true;
        Assert.False(bridge.IsReady);
        Assert.False(bridge.TryGetService<ITOLVService>(out _));
        Assert.False(bridge.TryGetService<ITOLVSupportService>(out _));
    }

    [Fact]
    public async Task A_development_host_skips_crash_reporting_without_asking_the_library()
    {
        // The library would report itself available, so the editor flag is the only thing that can
        // stop the start. Zero checks show that the flag is read first.
        var sdk = new ScriptedSdk(FirebaseDependencyStatus.Available);
        using var manager = new FirebaseManager(new FirebaseBridgeShared(sdk), runningInEditor: true);
        await manager.Initialize();
        Assert.False(manager.IsInitialized());
        Assert.Equal(0, sdk.Checks);
        Assert.Contains(_lines, l => l.Contains("Running in Editor — skipping Firebase initialization."));
        Assert.Contains(_lines, l => l.Contains("Initialized: False"));
    }

    /// <summary>
    /// The third row has an available status but disposes the manager during the check, so
    /// cancellation must win over a good answer.
    /// </summary>
    [Theory]
    [InlineData(FirebaseDependencyStatus.Available, false, true, "Initialized with status: Available")]
    [InlineData(
        FirebaseDependencyStatus.UnavailableMissing,
        false,
        false,
        "Could not resolve all Firebase dependencies: UnavailableMissing"
    )]
    [InlineData(FirebaseDependencyStatus.Available, true, false, "Dependency check was canceled.")]
    public async Task Crash_reporting_starts_only_on_an_available_check_that_was_not_cancelled(
        FirebaseDependencyStatus status,
        bool disposeDuringCheck,
        bool started,
        string line
    )
    {
        var sdk = new ScriptedSdk(status);
        var manager = new FirebaseManager(new FirebaseBridgeShared(sdk), runningInEditor: false);
        // Disposes the manager from inside the check, before its status is returned. The Dispose
        // below then runs a second time on that row and must do no harm.
        if (disposeDuringCheck)
            sdk.DuringCheck = manager.Dispose;
        await manager.Initialize();
        manager.Dispose();
        // Read after disposal, so a manager that had started still reports itself initialized, and
        // collection was switched on exactly when it did.
        Assert.Equal((started, started), (manager.IsInitialized(), sdk.Collecting));
        Assert.Contains(_lines, l => l.Contains(line));
        Assert.Contains(_lines, l => l.Contains("Initialized: " + started));
    }

    [Fact]
    public async Task A_library_that_throws_leaves_the_game_going_without_crash_reporting()
    {
        // The callback throws straight out of the check call, before a task exists, and the
        // manager must catch that too.
        var sdk = new ScriptedSdk(FirebaseDependencyStatus.Available)
        {
            DuringCheck = () => throw new IOException("no disk"),
        };
        using var manager = new FirebaseManager(new FirebaseBridgeShared(sdk), runningInEditor: false);
        await manager.Initialize();
        Assert.False(manager.IsInitialized());
        Assert.Contains(_lines, l => l.Contains("Exception during initialization: no disk"));
    }

    /// <summary>
    /// Returns the given status from a completed task after running DuringCheck, which gives a test
    /// a fixed moment to dispose or throw in the middle of a check.
    /// </summary>
    private sealed class ScriptedSdk(FirebaseDependencyStatus status) : IFirebaseSdk
    {
        public int Checks;
        public bool Collecting;
        public Action? DuringCheck;

        public Task<FirebaseDependencyStatus> CheckAndFixDependenciesAsync()
        {
            Checks++;
            DuringCheck?.Invoke();
            return Task.FromResult(status);
        }

        public object DefaultApp => this;

        public void EnableCrashCollection() => Collecting = true;

        public void EnableAnalyticsCollection() { }
    }
}
