/*
 * Resolves the save controller, gateway provider and host from the container, builds the hub
 * around them, and adds two authenticated HTTP clients before handing it out.
 */
using Orvane.Core;
using Orvane.Game.Saves;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Server;

/// <summary>The game server hub on the configured gateways, with the billing and league service clients added.</summary>
public sealed class GameServerCreator : ICreator
{
    public const int ServiceQueueLength = 5;

    public object? Make(IFactory factory)
    {
        var save = factory.Get<CustomSaveController>();
        // Country and currency come through a delegate, looked up at each read, so a profile bound
        // later is still found. Without a bound IDeviceID a new DeviceUUID supplies the id.
        var hub = new GameServerHub(
            ServerBindings.GatewayConfigOf(factory),
            factory.Get<IRPCGatewayProvider>(),
            save.Controller,
            new ClientInfoProvider(
                () => factory.Find<Analytics.IAnalyticsPlayerProfile>(),
                Shell.FactoryOptional.GetIfBound<IDeviceID>(factory) ?? new DeviceUUID()
            ),
            factory.Get<GameServerHost>()
        );
        hub.AddHttpAuthApi<BillingServiceApi>(RpcClientType.HttpRegular, ServiceQueueLength);
        hub.AddHttpAuthApi<RoyalLeagueServiceApi>(RpcClientType.HttpRegular, ServiceQueueLength);
        return hub;
    }
}
