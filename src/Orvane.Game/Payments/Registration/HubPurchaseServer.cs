/*
 * Adapts the game's server hub to purchase registration, asking for the hub anew at each use since
 * it may be absent.
 */
using Orvane.Engine;
using Orvane.Game.Server;
using Orvane.Records;
using Orvane.Rpc;

namespace Orvane.Game.Payments.Registration;

/// <summary>Purchase registration over the game's server hub, with the waits of the frame loop.</summary>
public sealed class HubPurchaseServer(Func<GameServerHub?> hub, GameServerHost host) : IPurchaseServer
{
    public bool IsOnline => host.IsOnline;

    public bool HasActiveSession => hub()?.HasActiveSession() == true;

    public async Task Call(IRpc rpc, CancellationToken token)
    {
        // Without a hub the task still completes normally; the failure is only in the rpc's error.
        if (hub() is { } server)
            await server.Call(rpc, token);
        else
            rpc.SetError(new RpcClientError(ClientErrors.Cancelled, "No server hub"));
    }

    public double Seconds() => World.Current?.Time.RealTimeSinceStart ?? 0;

    /// <summary>
    /// Dividing by 1000.0 keeps fractions: 1500 ms gives 1.5 s, not 1.
    /// </summary>
    public Task Pause(int milliseconds, CancellationToken token) => Frames.DelayUnscaled(milliseconds / 1000.0, token);
}
