using Orvane.Core;
using Orvane.Game.Saves;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Server;

/// <summary>
/// The server connection's share of the container: the hub on the configured gateways, its host, and the RPC caller
/// with the configured retry policy. Nothing here talks to a server unless a setting names one.
/// </summary>
public static class ServerBindings
{
    public const string GatewayConfig = "@rpc_gateway";
    public const string PolicyConfig = "@dev/default_rpc_policy";

    /// <summary>True when the settings ask for a server and name at least one gateway.</summary>
    public static bool ServerConfigured => Settings.SERVER_USE && Gateways(new ConfRPCGateway()).Count > 0;

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<GameServerHost>(() =>
            new GameServerHost(
                factory.Get<CustomSaveController>(),
                Gateways(GatewayConfigOf(factory)),
                () => factory.Find<Orvane.Game.Analytics.Analytic>(),
                // The purchases paid in the game a restore replaces are kept for the game that comes in.
                restored =>
                    Payments.CarriedPurchases.Keep(
                        factory.Find<Orvane.IAP.PaymentsHistory>()?.GetHistory() ?? [],
                        restored
                    )
            )
        );
        factory.BindCreator<IRPCGatewayProvider>(() => GatewayProvider(factory));
        factory.BindCreator<GameServerHub>(new GameServerCreator());
        // Features ask for the caller only when there is a server to call.
        if (!ServerConfigured)
            return;
        factory.BindCreator<RPCCaller>(() =>
            new RPCCaller(
                factory.Get<IConfigs>().Find<ConfRPCPolicy>(PolicyConfig) ?? new ConfRPCPolicy(),
                factory.Get<GameServerHub>()
            )
        );
    }

    /// <summary>The gateways named by the settings (comma-separated) win over the configured ones.</summary>
    public static List<string> Gateways(ConfRPCGateway config) =>
        Settings.SERVER_GATEWAY.Length > 0
            ?
            [
                .. Settings.SERVER_GATEWAY.Split(
                    ',',
                    StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries
                ),
            ]
            : config.gateways;

    public static ConfRPCGateway GatewayConfigOf(IFactory factory) =>
        factory.Get<IConfigs>().Find<ConfRPCGateway>(GatewayConfig) ?? new ConfRPCGateway();

    private static IRPCGatewayProvider GatewayProvider(IFactory factory)
    {
        var gateways = Gateways(GatewayConfigOf(factory));
        if (gateways.Count == 0)
            return new NoGateway();
        return new FailoverRPCGatewayProvider(gateways, factory.Get<ITimeProvider>(), 0);
    }

    /// <summary>Without a configured server the hub is built fake and never sends; its gateway is empty.</summary>
    private sealed class NoGateway : IRPCGatewayProvider
    {
        public string GetRpcEndpoint() => "";

        public void NotifyFailure(string failedUri) { }

        public void NotifySuccess(string successUri) { }
    }
}
