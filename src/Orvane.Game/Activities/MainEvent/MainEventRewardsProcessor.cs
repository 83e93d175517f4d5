using Orvane.Game.Activities.Rewards;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>
/// Places the items of a main event claim on free board cells, the rest into the inventory box, and later flies
/// them out of the event's icon: it lives while the board screen is open, over the board's own rewards processor.
/// </summary>
public sealed class MainEventRewardsProcessor(
    RewardsProcessor boardProcessor,
    MainEventIconHolder mainEventIcon,
    IM2ItemInventoryBox inventoryBox
)
{
    public void RewardsProcess(
        IReadOnlyList<ProtoM2Item> rewards,
        IEconomicsTransactionContext context,
        ProtoM2ItemWrapper? wrapperProto,
        out int inventoryCount
    )
    {
        inventoryCount = inventoryBox.Count;
        // The box receives the bare reward, never the wrapper.
        boardProcessor.RewardsProcess(rewards, context, wrapperProto, useWrapperForInventoryFlight: false);
    }

    /// <summary>Board items rise from the icon one after the other, then the box items fly to the inventory button.</summary>
    public Task StartAnimation(int inventoryCount)
    {
        if (mainEventIcon.IsDestroyed)
        {
            inventoryBox.SyncProperty();
            return Task.CompletedTask;
        }
        return boardProcessor.StartAnimation(
            mainEventIcon.Node.Position,
            mainEventIcon.RewardsInterval,
            mainEventIcon.StartStageDelay
        );
    }
}
