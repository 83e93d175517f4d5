using Orvane.Core;
using Orvane.Engine;
using Orvane.Rpc;

namespace Orvane.Game.Server;

/// <summary>Brings the game layer in touch with its server when one is configured: the hub starts in the background.</summary>
public static class ServerStartup
{
    private static readonly MergeTaggedLogger _log = new("GameServer", true);

    /// <summary>Starts the hub's login, restore check and first save; none when the game plays offline.</summary>
    public static GameServerHub? Start(IFactory factory)
    {
        if (!ServerBindings.ServerConfigured)
        {
            _log.Info("No game server is configured; the game plays offline");
            return null;
        }
        var hub = factory.Get<GameServerHub>();
        hub.Startup().Forget();
        return hub;
    }
}
