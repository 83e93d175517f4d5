/*
 * Loads the custom visual of one reward item and keeps it matched to the model. With Model set,
 * Load derives a prefab from the item's record, then either refreshes the visual in place or
 * starts LoadAsync. LoadAsync releases the old visual, awaits the new one, calls Refresh to fill
 * its reward widget and marks the model loaded. A Load for another prefab cancels the one before
 * it, so a result that arrives late is released instead of shown.
 */
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Rewards.Chests;

/// <summary>One reward item as a view model, with whether it is shown and whether its own visual has loaded.</summary>
public sealed class ItemAmountReward : IViewModel
{
    public ItemAmountReward(IReadOnlyItemAmount reward)
        : this(reward, true) { }

    public ItemAmountReward(IReadOnlyItemAmount reward, bool isActive)
    {
        Reward.Value = reward;
        IsActive.Value = isActive;
    }

    public Property<IReadOnlyItemAmount> Reward { get; } = new();
    public Property<bool> IsActive { get; } = new();
    public Property<bool> IsLoaded { get; } = new();

    public bool IsActiveValue => IsActive.Value;
    public bool IsLoadedValue => IsLoaded.Value;

    public void SetActive(bool isActive) => IsActive.Value = isActive;

    public void SetLoaded() => IsLoaded.Value = true;
}

/// <summary>Shows the custom reward visual an item's record names for its reward, and fills its reward widget.</summary>
public sealed class ItemAmountRewardPlaceholder : Component, IInjectionTarget
{
    /// <summary>
    /// Read by Refresh, while Load works from the configs passed to it; as long as this is null,
    /// Refresh finds no record and releases the visual.
    /// </summary>
    [Inject, NotCopied]
    private IConfigs? _configs = null;

    public Node? placeholder;

    /// <summary>
    /// The prefab last asked for, stored before its load ends, so a repeated Load for the same
    /// prefab starts no second request.
    /// </summary>
    [NotCopied]
    private string _currentRewardPrefab = "";

    [NotCopied]
    private Node? _currentReward;

    [NotCopied]
    private CancellationTokenSource? _cancellationToken;

    [NotCopied]
    public ItemAmountReward? Model;

    public Node? Shown => _currentReward;

    /// <summary>Loads the visual the model's item wants; the one already shown is only refreshed.</summary>
    public void Load(IConfigs configs)
    {
        if (Model is null)
            return;
        var wanted = GetPrefabForReward(Model.Reward.Value, configs);
        if (wanted == _currentRewardPrefab)
        {
            Refresh();
            return;
        }
        // The running load must be cancelled before its source is replaced, since this field holds
        // the only handle to it.
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = new CancellationTokenSource();
        _currentRewardPrefab = wanted;
        // Either the node's destruction or a newer Load ends this load. LoadAsync takes over the
        // linked source and disposes it when it finishes.
        var linked = CancellationTokenSource.CreateLinkedTokenSource(Node.DestroyToken, _cancellationToken.Token);
        LoadAsync(wanted, linked).Forget();
    }

    /// <summary>The custom reward visual of the item's record, or empty when it offers none.</summary>
    public static string GetPrefabForReward(IReadOnlyItemAmount? itemAmount, IConfigs configs) =>
        itemAmount is not null && configs.Find<ConfBase>(itemAmount.ProtoId) is IRewardPrefab visuals
            ? visuals.GetCustomRewardPrefab() ?? ""
            : "";

    /// <summary>Initialises the shown visual's reward widget; a visual that cannot show the item goes back.</summary>
    public void Refresh()
    {
        if (_currentReward is null || Model?.Reward.Value is not { } reward)
            return;
        if (_currentReward.GetComponentsInChildren<AbstractRewardWidget>(true).FirstOrDefault() is not { } widget)
            return;
        // The sign is tested before the cast, because an amount of -1 would wrap to 4294967295 as
        // a uint.
        if (
            reward.Amount < 0
            || _configs?.Find<ConfBase>(reward.ProtoId) is not { } record
            || !widget.TryInit(record, (uint)reward.Amount)
        )
            ReleaseReward();
    }

    public void ReleaseReward()
    {
        var shown = _currentReward;
        // The field is cleared before the release so that Shown no longer hands out a node that is
        // being given back.
        _currentReward = null;
        if (shown is { IsDestroyed: false })
            Assets.Release(shown);
    }

    private async Task LoadAsync(string prefab, CancellationTokenSource linked)
    {
        using (linked)
        {
            ReleaseReward();
            if (prefab.Length == 0)
                return;
            var instance = await Assets.RequestAsync(
                prefab,
                new Assets.Params(Activate: true, Parent: placeholder ?? Node, WorldPositionStays: false),
                linked
            );
            if (instance is null)
                return;
            // The request may still deliver an instance after cancellation; it is given back here
            // so that it cannot replace the visual of a newer load.
            if (linked.IsCancellationRequested)
            {
                Assets.Release(instance);
                return;
            }
            if (instance.GetComponent<RectTransform>() is { } rect)
                rect.Stretch();
            _currentReward = instance;
            Refresh();
            Model?.SetLoaded();
        }
    }

    protected override void OnDestroyed()
    {
        _cancellationToken?.Cancel();
        _cancellationToken?.Dispose();
        _cancellationToken = null;
    }
}
