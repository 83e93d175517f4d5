using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Board;
using Orvane.Game.Lobby;
using Orvane.Game.UIComponents.Counters;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>
/// Sits on a screen and knows which of its counters and buttons each kind of reward lands on: resources on their
/// counters, board items on the way to the board, activity items on the icon of the activity that collects them.
/// </summary>
public sealed class ItemFlyTargetResolver : Component, IItemFlyTargetResolver, IInjectionTarget
{
    public MergeButtonWidget? _merge;

    /// <summary>
    /// Without a merge button of its own, the tag of the waypoints whose merge button board items land on: of a screen
    /// that shows one of several by turns, the one showing.
    /// </summary>
    public string _mergeWaypoint = "";

    /// <summary>Where board items land when the screen has no merge button: the board's inventory box.</summary>
    public Board.InventoryBox.InventoryBoxFlyTarget? _m2ItemsStorage;
    public ItemAmountWidget? _money;
    public ItemAmountWidget? _energy;
    public ItemAmountWidget? _crystall;
    public ItemAmountWidget? _xpLevel;
    public XpWidget? _xp;
    public UIM2ActivityIconManager[] _activityIconManager = [];
    public HomeScreenIconsManager? _iconsManager;
    public ItemFlyTarget? _activityItem;

    /// <summary>The shown mark of a live event where its share of a delivered order lands: on this screen, else among its event icons.</summary>
    public IEventFlyTarget? EventTarget(EnumActivityType type)
    {
        if (Find(Node, type) is { } own)
            return own;
        foreach (var icons in _activityIconManager)
            if (icons is { IsDestroyed: false } && Find(icons.Node, type) is { } shown)
                return shown;
        return null;
    }

    private static IEventFlyTarget? Find(Node root, EnumActivityType type) =>
        root.GetComponentsInChildren<IEventFlyTarget>().FirstOrDefault(t => t.ActivityType == type);

    [Inject, NotCopied]
    private IConfigs? _configs = null;

    [Inject, NotCopied]
    private ConfStockMap? _stockMap = null;

    [Inject, NotCopied]
    private IFactory? _factory = null;

    public Node? Transform => IsDestroyed ? null : Node;

    public CancellationToken Token => DestroyToken;

    public IItemFlyTarget? Resolve(IReadOnlyItemAmount itemAmount) => Resolve(itemAmount.ProtoId);

    /// <summary>The target of a prototype; an id that no record has is a configuration fault.</summary>
    public IItemFlyTarget? Resolve(uint protoId) =>
        GetFlyTarget(
            (_configs ?? throw new InvalidOperationException("[ItemFlyTargetResolver] was not injected")).Get<ConfBase>(
                protoId
            )
        );

    private MergeButtonWidget? MergeTarget() =>
        _merge is { IsDestroyed: false } ? _merge
        : _mergeWaypoint.Length > 0
            ? Waypoint.Get(_mergeWaypoint, ignoreDisabled: false)?.GetComponent<MergeButtonWidget>()
        : null;

    public IItemFlyTarget? GetFlyTarget(ConfBase? itemConf) =>
        itemConf switch
        {
            null => null,
            ProtoInventoryItem item when StockTarget(item.id) is { } stock => stock,
            ProtoInventoryItem => null,
            ProtoM2Item or ProtoVipTicket => MergeTarget() ?? Live(_m2ItemsStorage),
            ProtoActivityItem activityItem => ActivityItemTarget(activityItem.id),
            _ => null,
        };

    /// <summary>The first lobby icon of a running activity that takes the item; none when no such icon is shown.</summary>
    public IItemFlyTarget? GetActivityIconTarget(uint protoId)
    {
        if (_factory?.Find(typeof(IActivityManager)) is not IActivityManager manager)
            return null;
        foreach (var activity in manager.Activities)
            if (GetIconByActivity(activity, protoId) is { } icon)
                return icon.GetComponent<IItemFlyTarget>();
        return null;
    }

    /// <summary>The lobby icon of an activity that takes the item, while the home screen shows it.</summary>
    public HomeScreenIconBase? GetIconByActivity(IActivity activity, uint protoId)
    {
        var handler = activity.FindImplementation<IActivityItemAddHandler>();
        if (handler is null || !handler.CanAddTransaction(protoId))
            return null;
        if (activity.FindImplementation<ActivityMainMenuIconPart>()?.IconConfig is not { } icon)
            return null;
        return _iconsManager is { IsDestroyed: false } icons ? icons.GetIconWithPrefab(icon.icon_prefab) : null;
    }

    private IItemFlyTarget? ActivityItemTarget(uint protoId)
    {
        foreach (var manager in _activityIconManager)
            if (manager is { IsDestroyed: false } && manager.GetFlyTarget(protoId) is { } target)
                return target;
        return _iconsManager is { IsDestroyed: false } ? GetActivityIconTarget(protoId) : Live(_activityItem);
    }

    private IItemFlyTarget? StockTarget(uint id)
    {
        if (_stockMap is not { } map || id == 0)
            return null;
        if (id == map.crystal || id == map.crystal_paid)
            return Live(_crystall);
        // The sea glass that makes up the gems lands on its tag under the gems counter.
        if (
            _crystall is { IsDestroyed: false } crystal
            && crystal.Node.GetComponentInChildren<PairedCrystalItemAmountWidget>(includeInactive: true) is { } paired
            && paired.Shows(id)
        )
            return paired;
        if (id == map.money)
            return Live(_money);
        if (id == map.energy)
            return Live(_energy);
        if (id == map.xp_level)
            return Live(_xpLevel);
        if (id == map.xp)
            return _xp is { IsDestroyed: false } ? _xp : null;
        return null;
    }

    private static IItemFlyTarget? Live(Component? target) =>
        target is { IsDestroyed: false } and IItemFlyTarget flyTarget ? flyTarget : null;
}
