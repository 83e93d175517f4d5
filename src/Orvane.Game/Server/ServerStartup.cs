using Orvane.Core;
using Orvane.Engine;
using Orvane.Rpc;

namespace Orvane.Game.Server;

/// <summary>
/// Brings the game layer in touch with its server when one is configured: starts the hub's background start-up and,
/// on an installation that has never logged in, gives the first login a few seconds before the lobby opens.
/// </summary>
public static class ServerStartup
{
    private const int FirstLoginWaitMilliseconds = 3000;
    private const int AfterLoginWaitMilliseconds = 500;

    private static readonly MergeTaggedLogger _log = new("GameServer", true);

    public static async Task StartAsync(IFactory factory, CancellationToken cancellationToken)
    {
        if (!ServerBindings.ServerConfigured)
        {
            _log.Info("No game server is configured; the game plays offline");
            return;
        }
        var hub = factory.Get<GameServerHub>();
        hub.Startup().Forget();
        await WaitForFirstLogin(hub, factory.Get<GameServerHost>(), cancellationToken);
    }

    private static async Task WaitForFirstLogin(GameServerHub hub, GameServerHost host, CancellationToken ct)
    {
        if (!host.IsOnline || hub.HadSuccessfulLogin || World.Current is not { } world)
            return;
        var started = world.Time.RealTimeSinceStart;
        while (!hub.HadSuccessfulLogin && world.Time.RealTimeSinceStart - started < FirstLoginWaitMilliseconds / 1000.0)
        {
            if (ct.IsCancellationRequested)
                return;
            await world.Waits.NextFrame(CancellationToken.None);
        }
        await host.Delay(AfterLoginWaitMilliseconds, ct);
        hub.EmergencyRestoreImmediateAllow(false);
    }
}
