using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Schema;
using Orvane.UIKit.Views;
using Orvane.UIKit.Views.Prefabs;

namespace Orvane.Game.Rewards.Chests;

/// <summary>
/// The reward window's place for a chest: it shows the chest's own template, hands it the chest, and opens it and
/// flies its items out when the window's steps say so. A window without a chest keeps whatever it showed last.
/// </summary>
public sealed class ChestPlaceholderView : PrefabViewBase<ProtoItemChest?>, IInjectionTarget
{
    [Inject, NotCopied]
    private IFactory? _factory = null;

    [NotCopied]
    private ChestViewModelHolder? _holder;

    [NotCopied]
    private Node? _holderInstance;

    [NotCopied]
    private ChestViewModel? _viewModel;

    [NotCopied]
    private IRewardPrefabSource? _rewardPrefabSource;

    public ChestViewModelHolder? Holder => _holder;

    protected override void OnCreated()
    {
        PrefabLoadedEvent += OnTemplateLoaded;
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        PrefabLoadedEvent -= OnTemplateLoaded;
        base.OnDestroyed();
    }

    protected override string? ToPrefab(ProtoItemChest? val) => val?.chest_prefab ?? "";

    public override void OnValueChanged(ProtoItemChest? chest)
    {
        if (chest is null)
            return;
        _viewModel = new ChestViewModel();
        _viewModel.SetModel(chest);
        base.OnValueChanged(chest);
        // The same template for another chest loads nothing new: the holder takes the new chest at once.
        _holder?.SetViewModel(_viewModel, false);
    }

    /// <summary>The templates the chest's item slots build their widgets from, as the window's own list does.</summary>
    public void SetRewardPrefabSource(IRewardPrefabSource source) => _rewardPrefabSource = source;

    public void OpenChest() => _holder?.Open();

    public Task AnimateRewards(CancellationToken cancellationToken) =>
        _holder?.chestPackVariantsView is { } variants ? variants.Animate(cancellationToken) : Task.CompletedTask;

    private void OnTemplateLoaded(Node instance)
    {
        _factory?.InjectRecursive(instance);
        if (_rewardPrefabSource is { } source)
            foreach (var list in instance.GetComponentsInChildren<RewardsWidgetView>(true))
                list.SetCustomRewardPrefabSource(source);
        if (_holderInstance != instance)
        {
            _holderInstance = instance;
            _holder = instance.GetComponentsInChildren<ChestViewModelHolder>(true).FirstOrDefault();
        }
        _holder?.SetViewModel(_viewModel, false);
    }
}
