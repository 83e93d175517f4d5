using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Ads;

/// <summary>The two script steps of a board item's rewarded video: whether it is offered, and what it pays.</summary>
public static class M2AdvertisingExtensions
{
    /// <summary>Offered while the placement's limits allow it and its condition script, if it names one, agrees.</summary>
    public static bool CheckCondition(IM2ItemAdPlacement placement, M2E board, IM2Item item) =>
        placement.IsAllowed()
        && (
            !M2Extensions.HasFunction(placement.Condition)
            || board.Scripts.ExecuteBool(placement.Condition, [board, item])
        );

    /// <summary>Runs the award script with the board and the item's position; false when the record names none.</summary>
    public static bool ExecuteBhvFromAdvertising(M2E board, ConfTRELK bhv, M2Pos pos) =>
        M2Extensions.HasFunction(bhv) && board.Scripts.ExecuteBool(bhv, [board, pos]);
}
