/*
 * Supplies the template, sorting order and visibility of an activity's mark on order cards, taken
 * from its configuration and current state. It refuses to be a fly target for any item.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Activities.Icons;

/// <summary>The activity's mark on the board's order cards; the same for every order.</summary>
[ActivityPart(typeof(ProtoActivityM2OrderIconPart))]
public sealed class ActivityM2OrderIconPart(IActivity activity, ProtoActivityM2OrderIconPart proto)
    : IActivityPart,
        IActivityPrefabPart,
        IActivityOrderIconVisibility,
        IActivityFlyTarget
{
    public IActivity Activity { get; } = activity;

    public ProtoActivityM2OrderIconPart Proto { get; } = proto;

    public string Prefab => Proto.prefab;

    public uint SortingOrder => Proto.sorting_order;

    /// <summary>
    /// Kept here for callers to set and read; IsVisible does not take it into account.
    /// </summary>
    public bool IsOrderIconDisabled { get; set; }

    public void Setup() { }

    public void Tick() { }

    /// <summary>
    /// The order is ignored, so at any moment all cards get the same answer.
    /// </summary>
    public bool IsVisible(Order order) => Proto.visibility.Contains(Activity.State);

    public bool IsFlyTarget() => false;

    public bool IsFlyItem(uint protoId) => false;
}
