using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Animation;
using Orvane.Game.Board.Field;
using Orvane.Game.Board.Items;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.Game.Shell;
using Orvane.Game.UIComponents.Rewards;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Activities.Rewards;

/// <summary>What one per-order delivery of one activity type placed: its cells and what went into the box.</summary>
public sealed class RewardsProcessorData
{
    public List<ProtoM2Item> InventoryRewards { get; } = [];

    public List<M2Pos> FieldRewardsPositions { get; } = [];
}

/// <summary>A resource an activity awarded for an item a generator made, waiting to fly from that item.</summary>
public readonly record struct M2GeneratedResource(IActivity Activity, ItemAmount Resource, M2Pos M2Pos);

/// <summary>
/// The open board's hand for live-event rewards: places each reward item on a free cell or, with the board full,
/// sends it through the transaction into the inventory box, then flies the rewards in, staggered in time. It also
/// flies the resources that activities award when a generator makes an item.
/// </summary>
public sealed class RewardsProcessor : IUpdateDelegate
{
    private readonly Dictionary<M2Pos, List<M2GeneratedResource>> _generatedResources = new();
    private readonly Dictionary<uint, Dictionary<EnumActivityType, RewardsProcessorData>> _rewards2Orders = new();
    private readonly List<ProtoM2Item> _inventoryRewards = [];
    private readonly List<M2Pos> _fieldRewardsPositions = [];
    private readonly IFactory _factory;
    private readonly M2E _m2E;
    private readonly Node? _inventoryIcon;
    private readonly IM2ItemInventoryBox _inventoryBox;
    private readonly IM2Animator _animator;
    private readonly CancellationToken _token;
    private readonly float _startStageDelay;
    private readonly Sounds.ISoundProvider? _soundProvider;
    private int _inventoryCount;

    public RewardsProcessor(
        IFactory factory,
        M2E m2E,
        Node? inventoryIcon,
        IM2ItemInventoryBox inventoryBox,
        IM2Animator animator,
        float startStageDelay,
        Sounds.ISoundProvider? soundProvider,
        CancellationToken token
    )
    {
        _factory = factory;
        _m2E = m2E;
        _inventoryIcon = inventoryIcon;
        _inventoryBox = inventoryBox;
        _animator = animator;
        _startStageDelay = startStageDelay;
        _soundProvider = soundProvider;
        _token = token;
    }

    /// <summary>The inventory button the box rewards fly to; none on a board without one.</summary>
    public Node? InventoryIcon => _inventoryIcon;

    /// <summary>
    /// True from a delivery that sent rewards into the box until its animation ends: the box shows what it held
    /// before and counts up as they land, rather than its content.
    /// </summary>
    public bool HoldsInventoryBox { get; private set; }

    /// <summary>The box's count before the latest delivery: what it shows until the first box reward lands.</summary>
    public int DisplayedInventoryCount => _inventoryCount > 1 ? _inventoryCount : 1;

    /// <summary>A plain delivery: only the latest one is kept for its animation.</summary>
    public void RewardsProcess(
        IReadOnlyList<ProtoM2Item> rewards,
        IEconomicsTransactionContext context,
        ProtoM2ItemWrapper? wrapper,
        bool useWrapperForInventoryFlight
    )
    {
        _inventoryRewards.Clear();
        _fieldRewardsPositions.Clear();
        var icon = _inventoryBox.Icon;
        _inventoryCount = _inventoryBox.Count;
        foreach (var reward in rewards)
        {
            var item = CreateM2Item(reward, wrapper);
            if (TrySpawnItem(item, out var cell))
            {
                _fieldRewardsPositions.Add(cell);
                // The item stands on the board already; the record still shows what the player received.
                context.ContextInfo?.TrackAddition(reward.id, 1);
                continue;
            }
            context.Add(reward.id, 1);
            _inventoryRewards.Add(useWrapperForInventoryFlight && item is M2Item { Proto: { } own } ? own : reward);
        }
        if (_inventoryRewards.Count > 0)
            HoldBox(icon);
    }

    /// <summary>A delivery for one order and one activity type, kept until the processor is dropped.</summary>
    public void RewardsProcess(
        IReadOnlyList<ProtoM2Item> rewards,
        IEconomicsTransactionContext context,
        Order order,
        EnumActivityType type,
        ProtoM2ItemWrapper? wrapper
    )
    {
        var data = DataFor(order.Id, type, create: true)!;
        data.InventoryRewards.Clear();
        data.FieldRewardsPositions.Clear();
        var icon = _inventoryBox.Icon;
        _inventoryCount = _inventoryBox.Count;
        foreach (var reward in rewards)
        {
            if (TrySpawnItem(CreateM2Item(reward, wrapper), out var cell))
            {
                data.FieldRewardsPositions.Add(cell);
                // The item stands on the board already; the record still shows what the player received.
                context.ContextInfo?.TrackAddition(reward.id, 1);
                continue;
            }
            context.Add(reward.id, 1);
            data.InventoryRewards.Add(reward);
        }
        if (data.InventoryRewards.Count > 0)
            HoldBox(icon);
    }

    // The box keeps showing what it held before the delivery, at least one item, until the rewards land on it.
    private void HoldBox(string icon)
    {
        HoldsInventoryBox = true;
        _inventoryBox.Icon = icon;
        _inventoryBox.Count = _inventoryCount > 1 ? _inventoryCount : 1;
    }

    /// <summary>Places the item on the free cell nearest the board's bottom-left corner, without animation.</summary>
    public bool TrySpawnItem(IM2Item item, out M2Pos cell) =>
        M2Extensions.ExecuteSpawnItemBhv(_m2E, item, new M2Pos(0, _m2E.FieldItem.Height - 1), false, out cell);

    /// <summary>
    /// The latest plain delivery flies in from one point: first its cells, then what went into the box; the box shows
    /// its content again after the end delay, the board's own unless given.
    /// </summary>
    public async Task StartAnimation(Vector3 source, float rewardsInterval, float? endDelay = null)
    {
        for (var i = 0; i < _fieldRewardsPositions.Count; i++)
        {
            _animator.SpawnFromUIPos(_fieldRewardsPositions[i], source);
            if (!await Wait(rewardsInterval))
                return;
        }
        var inventory = _inventoryRewards.Count;
        for (var i = 0; i < inventory && i < _inventoryRewards.Count; i++)
        {
            SpawnInventoryReward(source, _inventoryRewards[i], _inventoryCount + i + 1);
            if (!await Wait(rewardsInterval))
                return;
        }
        await Wait(endDelay ?? _startStageDelay);
        ReleaseBox();
    }

    /// <summary>One order's delivery for one activity type flies in from the order card.</summary>
    public async Task StartAnimation(
        Node? source,
        Order order,
        EnumActivityType type,
        float rewardsInterval,
        float startDelay,
        float rewardsOffset,
        string sound
    )
    {
        if (source is null || source.IsDestroyed || DataFor(order.Id, type, create: false) is not { } data)
        {
            // Nothing will land: the box may show its content again.
            HoldsInventoryBox = false;
            return;
        }
        if (!await Wait(startDelay, source))
            return;
        if (!string.IsNullOrEmpty(sound))
            _soundProvider?.PlayOnceAt(sound, Vector3.Zero);
        order.Character?.IsRewarding.Force(true);
        for (var i = 0; i < data.FieldRewardsPositions.Count; i++)
        {
            if (!await Wait(rewardsOffset, source))
                return;
            if (i >= data.FieldRewardsPositions.Count)
                break;
            _animator.SpawnFromUIPos(data.FieldRewardsPositions[i], source.Position);
            if (i == data.FieldRewardsPositions.Count - 1 && data.InventoryRewards.Count == 0)
                source.SetActive(false);
            if (!await Wait(rewardsInterval, source))
                return;
        }
        var inventory = data.InventoryRewards.Count;
        for (var i = 0; i < inventory && i < data.InventoryRewards.Count; i++)
        {
            if (!await Wait(rewardsOffset, source))
                return;
            SpawnInventoryReward(source.Position, data.InventoryRewards[i], _inventoryCount + i + 1);
            if (i == inventory - 1)
                source.SetActive(false);
            if (!await Wait(rewardsInterval, source))
                return;
        }
        await Wait(_startStageDelay);
        ReleaseBox();
    }

    public float GetAnimationDuration(Order order, EnumActivityType type, float rewardsInterval, float rewardsOffset) =>
        DataFor(order.Id, type, create: false) is { } data
            ? (rewardsInterval + rewardsOffset) * (data.FieldRewardsPositions.Count + data.InventoryRewards.Count)
            : 0f;

    public void OnM2GeneratedResources(IActivity activity, ItemAmount resource, M2Pos cell, EnumFlyRewardContext _)
    {
        if (_m2E?.FieldView is null)
            return;
        if (!_generatedResources.TryGetValue(cell, out var queue))
            _generatedResources[cell] = queue = [];
        queue.Add(new M2GeneratedResource(activity, resource, cell));
    }

    /// <summary>Starts the flights of every resource queued this frame; each cell numbers its own from 0.</summary>
    public void Update()
    {
        if (_generatedResources.Count == 0)
            return;
        foreach (var queue in _generatedResources.Values)
        {
            for (var i = 0; i < queue.Count; i++)
                FlyGeneratedResource(queue[i], i).Forget();
            queue.Clear();
        }
        _generatedResources.Clear();
    }

    private async Task FlyGeneratedResource(M2GeneratedResource entry, int index)
    {
        if (_token.IsCancellationRequested)
            return;
        var from = await WaitSpawnedItem(entry.M2Pos, index);
        if (_token.IsCancellationRequested || _m2E.FieldView?.TileGrid is not { } grid)
            return;
        if (from.LengthSquared() < 1e-10f)
            from = grid.GridPosToUIPos(entry.M2Pos);
        RewardsVFX.LiftupRewards(_factory, entry.Activity, entry.Resource, from).Forget();
    }

    // Where the item stands once its spawn or destroy animation is over and the per-cell stagger has passed; the
    // origin when the screen goes away meanwhile or the item has no animator.
    private async Task<Vector3> WaitSpawnedItem(M2Pos cell, int index)
    {
        if (_token.IsCancellationRequested)
            return Vector3.Zero;
        Node? node = null;
        while (node is null)
        {
            if (
                _m2E.FieldView is { } field
                && field.IsValid(EnumM2FieldLayer.Items, cell)
                && field.At(EnumM2FieldLayer.Items, cell) is M2ItemViewModel { ViewObject: { } seen }
            )
                node = seen;
            if (await Frames.Next(_token).SuppressCancellation())
                return Vector3.Zero;
        }
        if (node.IsDestroyed || node.GetComponent<M2ItemAnimator>() is not { } animator)
            return Vector3.Zero;
        var position = Vector3.Zero;
        while (!animator.IsDestroyed && animator.CurrentAnim is EnumM2ItemAnim.Spawn or EnumM2ItemAnim.Destroy)
        {
            if (!node.IsDestroyed)
                position = node.Position;
            if (await Frames.Next(_token).SuppressCancellation())
                return Vector3.Zero;
        }
        var delay =
            _animator.DelayBeforeFlyResourceVFXFromM2Item + _animator.DelayBetweenFlyResourceVFXFromM2Item * index;
        if (delay > 0 && await Frames.Delay(delay, _token).SuppressCancellation())
            return Vector3.Zero;
        if (!node.IsDestroyed)
            position = node.Position;
        return position;
    }

    /// <summary>
    /// Flies one reward that went into the box from the source to the inventory button; on landing the box shows it
    /// on top with the given count.
    /// </summary>
    private void SpawnInventoryReward(Vector3 source, ProtoM2Item reward, int count)
    {
        var icon = reward.skin.EnsureIcon();
        void Land()
        {
            // A landing after the delivery's animation ended would step the box back below its content.
            if (!HoldsInventoryBox)
                return;
            _inventoryBox.Icon = icon;
            _inventoryBox.Count = count;
        }
        var layer = (_m2E.DragAndDrop as Component)?.Node;
        if (
            _m2E.FieldView is not M2FieldView field
            || layer is not { IsDestroyed: false }
            || _inventoryIcon is not { IsDestroyed: false } target
            || field.InstantiateItemView(layer, Vector3.Zero, _factory.Get<IM2ItemFactory>().Create(reward))
                is not { } node
        )
        {
            Land();
            return;
        }
        node.SetActive(true);
        node.Position = source;
        node.LocalScale = Vector3.One;
        var model = new M2ItemViewModel();
        model.Icon.Value = icon;
        node.GetComponent<M2ItemViewModelHolder>()?.SetViewModel(model, false);
        var movement = (_animator as M2MainAnimator)?.MovementSpawnFromUIPos;
        if (node.GetComponent<M2ItemAnimator>() is not { } animator || movement is null)
        {
            Land();
            node.Destroy();
            return;
        }
        animator.Move(movement, EnumM2ItemAnim.Spawn, target, () =>
        {
            Land();
            if (node.IsDestroyed)
                return;
            if (animator is M2ItemWrapperAnimatior wrapper && wrapper.Destroy is { } destroy)
                (_animator as M2MainAnimator)!.Play(
                    node,
                    destroy,
                    EnumM2ItemAnim.Destroy,
                    n =>
                    {
                        wrapper.StopAll();
                        if (n is { IsDestroyed: false })
                            n.Destroy();
                    },
                    0
                );
            else
                node.Destroy();
        });
    }

    private IM2Item CreateM2Item(ProtoM2Item reward, ProtoM2ItemWrapper? wrapper)
    {
        var factory = _factory.Get<IM2ItemFactory>();
        if (wrapper is null)
            return factory.Create(reward);
        var item = factory.Create(wrapper);
        // The wrapper is a component of the item the factory made, not the item itself.
        if (M2Extensions.GetComponent<IM2ItemWrapper>(item) is { } wrapped)
            wrapped.Child = reward;
        return item;
    }

    private RewardsProcessorData? DataFor(uint orderId, EnumActivityType type, bool create)
    {
        if (!_rewards2Orders.TryGetValue(orderId, out var byType))
        {
            if (!create)
                return null;
            _rewards2Orders[orderId] = byType = new();
        }
        if (!byType.TryGetValue(type, out var data) && create)
            byType[type] = data = new RewardsProcessorData();
        return data;
    }

    // A cancelled wait, or a source gone meanwhile, ends the animation with the box showing its real content.
    private async Task<bool> Wait(float seconds, Node? source = null)
    {
        var cancelled = seconds > 0 && await Frames.Delay(seconds, _token).SuppressCancellation();
        if (!cancelled && !_token.IsCancellationRequested && source is not { IsDestroyed: true })
            return true;
        ReleaseBox();
        return false;
    }

    private void ReleaseBox()
    {
        HoldsInventoryBox = false;
        _inventoryBox.SyncProperty();
    }
}
