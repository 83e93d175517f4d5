/*
 * Answers the lobby's questions about one activity's icon straight from its configuration and the
 * activity's current state. It keeps no state of its own, so Setup and Tick have nothing to do.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Activities.Icons;

/// <summary>The activity's icon in the lobby's icon strip, visible in the configured states.</summary>
[ActivityPart(typeof(ProtoActivityLobbyIconPart))]
public sealed class ActivityLobbyIconPart(IActivity activity, ProtoActivityLobbyIconPart proto)
    : IActivityPart,
        IActivityPrefabPart,
        IActivityLobbyIconVisibility,
        IActivityFlyTarget
{
    public IActivity Activity { get; } = activity;

    public ProtoActivityLobbyIconPart Proto { get; } = proto;

    public string Prefab => Proto.prefab;

    public uint SortingOrder => Proto.sorting_order;

    public void Setup() { }

    public void Tick() { }

    /// <summary>
    /// Read afresh on each call; a state missing from the configured list hides the icon.
    /// </summary>
    public bool IsVisible() => Proto.visibility.Contains(Activity.State);

    public bool IsFlyTarget() => false;

    public bool IsFlyItem(uint protoId) => false;
}
