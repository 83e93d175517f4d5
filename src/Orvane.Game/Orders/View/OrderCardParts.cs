namespace Orvane.Game.Orders;

/// <summary>A live-event part that gives some orders a card template of its own.</summary>
public interface IActivityM2OrderSpotPrefabPart
{
    bool TryGetSpotPrefab(Order order, out string prefab);
}

/// <summary>A live-event part that gives some orders a coin visual of its own in place of the demand grade's.</summary>
public interface IActivityM2OrderCoinPrefabPart
{
    bool TryGetCoinPrefab(Order order, out string prefab);
}

/// <summary>
/// A live-event part that pays some orders itself, in place of their coins: the card shows the event's items, each as
/// its icon and amount.
/// </summary>
public interface IActivityM2OrderPaysPart
{
    bool TryGetPays(Order order, out IReadOnlyList<(string Icon, long Amount)> items);
}
