/*
 * Checks which settings RPCCaller uses for an rpc name, and how the result of a call is reported.
 * The base policy applies unless an entry in override_for_rpc carries the same rpc_name. The
 * caller is built over a hub from TestHubHost with a provider that names one fixed gateway.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Rpc.Tests.Gateways;

/// <summary>
/// Shares its collection with FailoverTests, so xUnit runs the two classes one after the other.
/// </summary>
[Collection("save files")]
public class RPCCallerTests
{
    private sealed class OneGateway : IRPCGatewayProvider
    {
        public string GetRpcEndpoint() => "https://game.example/rpc";

        public void NotifyFailure(string failedUri) { }

        public void NotifySuccess(string successUri) { }
    }

    private sealed class Info : IClientInfoProvider
    {
        public string Country => "";
        public string Currency => "";
        public byte LanguageId => 0;
        public string DeviceId => "";
    }

    private sealed class Tie : IServerTie
    {
        public string ExtId => "";
        public ulong PlayerId => 0;
        public ulong RegTimeStamp => 0;
        public string PublicId => "";

        public event AttachmentDelegate? OnAttachedToServer;
        public event PublicIdChangedDelegate? OnPublicIdChanged;

        public bool IsAttachedToServer() => false;

        public void AttachToServer(ulong playerID, string extID, ulong regAt, string publicId)
        {
            OnAttachedToServer?.Invoke(playerID, extID, regAt, publicId);
            OnPublicIdChanged?.Invoke(publicId);
        }
    }

    [Fact]
    public async Task An_override_applies_to_its_rpc_only_and_a_nameless_one_is_ignored()
    {
        var policy = new ConfRPCPolicy { retry_count = 1, timeout_seconds = 5 };
        policy.override_for_rpc.Add(
            new ConfRPCPolicy
            {
                rpc_name = "GET_PROFILES",
                retry_count = 2,
                timeout_seconds = 9,
            }
        );
        // An entry with an empty name must not match a lookup for an empty name: GetSettings("")
        // gives the base 5 seconds and not 77.
        policy.override_for_rpc.Add(new ConfRPCPolicy { rpc_name = "", timeout_seconds = 77 });
        using var hub = TestHubHost.Hub(new ConfRPCGateway(), new OneGateway());
        var caller = new RPCCaller(policy, hub);

        // The named entry wins for GET_PROFILES with 9 seconds, while LOGIN has no entry and falls
        // back to 5.
        Assert.Equal(9, caller.GetSettings("GET_PROFILES").TimeoutSeconds);
        Assert.Equal(5, caller.GetSettings("LOGIN").TimeoutSeconds);
        Assert.Equal(5, caller.GetSettings("").TimeoutSeconds);

        // A failed call is returned as a pair and not thrown; the second value keeps a cancelled
        // call apart from one that failed for another reason.
        var (failed, cancelled) = await caller.Call(new Orvane.Schema.GameService.GET_PROFILES(), default);
        Assert.Equal((true, false), (failed, cancelled));
    }
}
