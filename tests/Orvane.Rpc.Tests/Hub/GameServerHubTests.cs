/*
 * Checks a hub built by TestHubHost in three situations: playing locally, being called after
 * disposal, and being given an RPC of a service it has no API for. The constructor replaces the
 * static preferences with an in-memory store and loads default-constructed settings sources;
 * Dispose puts the old store back and restores the default settings. Because that state is shared
 * by the whole process, the class joins the "save files" collection, whose tests do not run in
 * parallel with one another.
 */
using Orvane.Core;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Rpc.Tests.Hub;

[Collection("save files")]
public class GameServerHubTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so this holds the store that was
    /// there before the swap.
    /// </summary>
    private readonly IStoredPreferences _previous = Prefs.Store;

    public GameServerHubTests()
    {
        Prefs.Store = new MemoryPreferences();
        SettingsLoader.Load(new SettingsSources());
    }

    public void Dispose()
    {
        Prefs.Store = _previous;
        SettingsLoader.RestoreDefaults();
    }

    private sealed class OneGateway : IRPCGatewayProvider
    {
        public string GetRpcEndpoint() => "https://game.example/rpc";

        public void NotifyFailure(string failedUri) { }

        public void NotifySuccess(string successUri) { }
    }

    private sealed class Tie : IServerTie
    {
        public string ExtId { get; private set; } = "";
        public ulong PlayerId { get; private set; }
        public ulong RegTimeStamp => 0;
        public string PublicId => "";

        public event AttachmentDelegate? OnAttachedToServer;
        public event PublicIdChangedDelegate? OnPublicIdChanged;

        public bool IsAttachedToServer() => ExtId.Length > 0;

        public void AttachToServer(ulong playerID, string extID, ulong regAt, string publicId)
        {
            (PlayerId, ExtId) = (playerID, extID);
            OnAttachedToServer?.Invoke(playerID, extID, regAt, publicId);
            OnPublicIdChanged?.Invoke(publicId);
        }
    }

    private sealed class Info : IClientInfoProvider
    {
        public string Country => "";
        public string Currency => "";
        public byte LanguageId => 0;
        public string DeviceId => "";
    }

    private static GameServerHub NewHub() => TestHubHost.Hub(new ConfRPCGateway(), new OneGateway());

    [Fact]
    public async Task Without_a_server_the_hub_plays_locally()
    {
        using var hub = NewHub();
        Assert.True(hub.IsFake);
        var session = await hub.LoginGateway.TryGetSession(true, default);
        Assert.Equal(LoginGateway.FAKE_SERVER_TICKET, session.Ticket);
        Assert.True(hub.HasActiveSession());

        var profiles = new GET_PROFILES();
        // True does not mean success: the call also returns true with a client error stored on the
        // RPC, so the error has to be read separately.
        Assert.True(await hub.Call(profiles, default));
        Assert.Equal("Fake execution", ((RpcClientError)profiles.GetError()!).Text);
    }

    [Fact]
    public async Task After_shutdown_a_call_sends_nothing_and_says_it_was_cancelled()
    {
        var hub = NewHub();
        hub.Dispose();
        var rpc = new GET_PROFILES();
        // A disposed hub still finishes the call without throwing; the refusal shows in the RPC's
        // error, not in the returned value.
        Assert.True(await hub.Call(rpc, default));
        Assert.Equal(ClientErrors.Cancelled, ((RpcClientError)rpc.GetError()!).Error);
    }

    [Fact]
    public void An_rpc_of_an_unregistered_service_cannot_be_begun()
    {
        using var hub = NewHub();
        // The refusal comes as an exception out of Begin itself. Once the billing API is added,
        // beginning the same kind of RPC must simply not throw, which is all the last line checks.
        var error = Assert.Throws<InvalidOperationException>(() =>
            hub.Begin(new Orvane.Schema.BillingService.CREATE_PURCHASE())
        );
        Assert.Contains("is not compatible with any registered API", error.Message);
        hub.AddHttpAuthApi<BillingServiceApi>(5);
        hub.Begin(new Orvane.Schema.BillingService.CREATE_PURCHASE());
    }
}
