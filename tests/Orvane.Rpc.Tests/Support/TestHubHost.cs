/*
 * Stands in for the game around a GameServerHub: tests set IsOnline to steer it and read the lists
 * and flags to see what the hub asked for. The static Hub method builds a hub with a new host of
 * its own, so a test that inspects the host has to construct the hub itself.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc.Tests.Save;
using Orvane.Schema;

namespace Orvane.Rpc.Tests.Support;

/// <summary>The game around a hub in tests: online, waits on real time, restarts and reports counted.</summary>
public sealed class TestHubHost : IServerHubHost
{
    public bool IsOnline { get; set; } = true;

    public string InstallId => "test-install";

    public List<bool> Restarts { get; } = [];

    public List<ulong> Registrations { get; } = [];

    public List<string> DebugMessages { get; } = [];

    public bool RemoteSavingAllowed { get; private set; }

    public async Task AwaitInternetConnection(CancellationToken cancellationToken)
    {
        // Cancellation ends the wait by a normal return within about 10 ms, not by an exception,
        // so the caller has to check the token.
        while (!IsOnline && !cancellationToken.IsCancellationRequested)
            await Task.Delay(10, CancellationToken.None);
    }

    /// <summary>
    /// Caps each wait, so 5000 ms becomes 50. The empty continuation makes a cancelled delay
    /// complete normally too.
    /// </summary>
    public Task Delay(int milliseconds, CancellationToken cancellationToken) =>
        Task.Delay(Math.Min(milliseconds, 50), cancellationToken).ContinueWith(_ => { }, TaskScheduler.Default);

    public void Restart(bool immediate) => Restarts.Add(immediate);

    public void AllowRemoteSaving() => RemoteSavingAllowed = true;

    public void ReportRegistration(ulong playerId) => Registrations.Add(playerId);

    public void SendRemoteDebugMessage(string message) => DebugMessages.Add(message);

    /// <summary>A hub over a controller of the game's records that has no saves, for tests of calls alone.</summary>
    public static GameServerHub Hub(
        ConfRPCGateway config,
        IRPCGatewayProvider gateways,
        IClientInfoProvider? info = null
    ) =>
        new(
            config,
            gateways,
            new GameController(new SekretLocalStorage(Orvane.Schema.AutogenBundle.createById, "t")),
            info ?? new NoInfo(),
            new TestHubHost()
        );

    /// <summary>
    /// Blank client details for tests that pass none.
    /// </summary>
    private sealed class NoInfo : IClientInfoProvider
    {
        public string Country => "";
        public string Currency => "";
        public byte LanguageId => 0;
        public string DeviceId => "";
    }
}
