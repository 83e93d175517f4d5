/*
 * Sends one availability request through the RPC caller and passes its failure and cancellation
 * flags on in the reply; the response's locations are read only when neither flag is set.
 */
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.GameService;

namespace Orvane.Game.Quests.Locations;

/// <summary>The location schedule read from the game server with its RPC.</summary>
public sealed class RpcLocationSchedule(RPCCaller caller) : ILocationSchedule
{
    public async Task<LocationScheduleReply> Fetch(CancellationToken token)
    {
        var rpc = new GET_LOCATIONS_AVAILABILITY();
        rpc.req.is_qa = true;
        var (failed, cancelled) = await caller.Call(rpc, token);
        return new LocationScheduleReply(failed, cancelled, failed || cancelled ? [] : rpc.rsp.locations);
    }
}
