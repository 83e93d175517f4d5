using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Profile;
using Orvane.Rpc;
using Orvane.Schema.GameService;

namespace Orvane.Game.Migrations;

/// <summary>
/// Fills the player's collected-likes count once from the server. Each try is a new request; a failed one waits
/// longer before the next, up to a minute, and the fetch stops when the game layer is torn down.
/// </summary>
public sealed class FetchLikesOnLogin(IFactory factory)
    : AsyncClientMigrationBase("Fetch likes count from server on login")
{
    private const int FirstRetryMs = 1000;
    private const int LongestRetryMs = 60000;

    protected override async Task DoApply(CancellationToken cancellationToken)
    {
        var caller = factory.Get<RPCCaller>();
        var profiles = factory.Get<IProfileManager>();
        var wait = FirstRetryMs;
        while (!cancellationToken.IsCancellationRequested)
        {
            var rpc = new GET_PLAYER_LIKES();
            var (failed, _) = await caller.Call(rpc, cancellationToken);
            if (cancellationToken.IsCancellationRequested)
                return;
            if (!failed)
            {
                profiles.MyProfile.LikesCollectedCount.Value = rpc.rsp.likes_amount;
                return;
            }
            await Wait(wait, cancellationToken);
            wait = Math.Min(wait * 2, LongestRetryMs);
        }
    }

    private static async Task Wait(int milliseconds, CancellationToken cancellationToken)
    {
        try
        {
            if (World.Current is { } world)
                await world.Waits.DelayMilliseconds(milliseconds, cancellationToken);
            else
                await Task.Delay(milliseconds, cancellationToken);
        }
        catch (OperationCanceledException) { }
    }
}
