using Orvane.Core;
using Orvane.Game.Publisher;

namespace Orvane.Game.Tests.Publisher;

public sealed class PublisherBridgeTests : IDisposable
{
    private readonly List<string> _log = [];
    private readonly ILogWriter _previous = Log.LogWriter;

    public PublisherBridgeTests() => Log.LogWriter = new TestGame.CollectingLog(_log);

    public void Dispose() => Log.LogWriter = _previous;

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
        Assert.False(bridge.TryGetService<ITOLVService>(out _));
        await bridge.InitializeAsync(CancellationToken.None);
        Assert.True(bridge.IsReady);
        Assert.True(bridge.TryGetService<ITOLVService>(out var service) && service.IsInitialized());
        Assert.True(bridge.TryGetService<ITOLVUsers>(out var users));
        Assert.True(bridge.TryGetService<ITOLVDeviceService>(out _));

        await bridge.InitializeAsync(CancellationToken.None);
        Assert.Contains(_log, l => l.Contains("Attempt to use instance after it has been initialized!"));

        bridge.Dispose();
        Assert.Null(((TOLVUsersService)users).Instance);
        await bridge.InitializeAsync(CancellationToken.None);
        Assert.Contains(_log, l => l.Contains("Attempt to use instance after it has been disposed!"));
    }

    [Fact]
    public async Task A_cancelled_start_says_so_and_registers_nothing()
    {
        using var bridge = new TOLVBridge(Config(), new LocalTOLVCore());
        await bridge.InitializeAsync(new CancellationToken(true));
        Assert.False(bridge.IsReady);
        Assert.Contains(_log, l => l.Contains("Canceled, initialization aborted!"));
    }

    [Fact]
    public async Task Crash_reporting_on_the_desktop_reports_itself_unavailable_without_failing()
    {
        using var manager = new FirebaseManager(new LocalFirebaseBridge());
        await manager.Initialize();
        Assert.False(manager.IsInitialized());
    }
}
