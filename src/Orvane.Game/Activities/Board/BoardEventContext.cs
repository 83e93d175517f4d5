using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Orders;
using Orvane.M2;

namespace Orvane.Game.Activities.Board;

/// <summary>What the open main board hands a live event that shows on it: the board, its overlay and its orders.</summary>
/// <param name="Hud">The board's overlay, where an event finds its icon or widget by type.</param>
/// <param name="Rewards">The board's hand for live-event rewards.</param>
public sealed record BoardEventContext(
    IFactory Factory,
    M2E Board,
    Node? Hud,
    OrdersView? Orders,
    RewardsProcessor? Rewards
)
{
    /// <summary>The overlay's first component of a type, shown or not.</summary>
    public T? InHud<T>()
        where T : Component => Hud?.GetComponentInChildren<T>(includeInactive: true);
}
