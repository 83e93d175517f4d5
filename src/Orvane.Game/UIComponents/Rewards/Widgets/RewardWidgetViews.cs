/*
 * Turns bound rewards into widgets on screen. RewardsWidgetView and RewardWidgetView look up each
 * reward's record, ask their prefab source for a template name and let RewardWidgetMaker build the
 * widget, while RewardItemView only refills a widget that is already placed. These three need the
 * injected record store, so FinishInjection runs OnValueChanged again for a value that came
 * earlier. The two building views release their former widgets before making new ones.
 * ClaimRewardsWidgetView builds nothing and plays its effect on the widgets a list holds at that
 * moment.
 */
using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Views;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>Makes, fills and gives back the reward widgets of the reward views.</summary>
internal static class RewardWidgetMaker
{
    /// <summary>A widget from the template under the container, filled for the record; none at any failure.</summary>
    public static AbstractRewardWidget? Make(
        string path,
        RectTransform? container,
        bool stretch,
        IFactory? factory,
        ConfBase record,
        long amount,
        bool withInfo
    )
    {
        if (string.IsNullOrEmpty(path) || container is null)
            return null;
        var prms = new Assets.Params(Activate: true, Parent: container.Node, WorldPositionStays: false);
        if (Assets.Request<Node>(path, prms) is not { } instance)
            return null;
        instance.LocalScale = Vector3.One;
        // Anchors at the corners (0,0) and (1,1) with zero offsets make the widget fill its
        // container whatever the container's size.
        if (stretch && instance.GetComponent<RectTransform>() is { } rect)
        {
            rect.SetAnchors(Vector2.Zero, Vector2.One);
            rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        }
        // From here on the instance is already loaded, so each failing exit must hand it back with
        // Assets.Release, and a new early return has to do the same.
        if (instance.GetComponent<AbstractRewardWidget>() is not { } widget)
        {
            Assets.Release(instance);
            return null;
        }
        // Injection comes before TryInit and Setup, so the template's components have their
        // services when the record reaches them. A null factory skips this step and the widget is
        // still filled.
        factory?.InjectRecursive(instance);
        // The sign is checked before the cast because an unchecked cast would turn -1 into
        // 4294967295. TryInit also answers false when the widget cannot show this kind of record.
        if (amount < 0 || !widget.TryInit(record, (uint)amount))
        {
            Assets.Release(instance);
            return null;
        }
        // The info button is optional: a template without the component on its root node is still
        // a valid reward widget.
        if (withInfo && instance.GetComponent<ItemInfoTooltipWidget>() is { } info)
            info.Setup(record);
        return widget;
    }

    /// <summary>
    /// The parent only decides where the effect hangs; its position is taken from the widget plus
    /// the offset. Without a parent it goes under the widget's own rect.
    /// </summary>
    public static void PlayClaim(AbstractRewardWidget widget, string template, RectTransform? parent, Vector3 offset) =>
        widget.PlayClaimRewardVfx(
            template,
            parent ?? widget.Node.GetComponent<RectTransform>(),
            offset,
            widget.Node.DestroyToken
        );
}

/// <summary>Builds one reward widget for each entry of a bound reward list, with the templates its source picks.</summary>
public class RewardsWidgetView : ValueViewBase<List<IReadOnlyItemAmount>>, IInjectionTarget
{
    [Inject, NotCopied]
    protected IConfigs? _configs = null;

    [Inject, NotCopied]
    protected IFactory? _factory = null;

    public RectTransform? _rewardsContainer;
    public bool _stretchRewards;
    public bool _withInfo;

    /// <summary>
    /// These instances were requested by this view, which releases them when the next accepted list
    /// arrives.
    /// </summary>
    [NotCopied]
    private readonly List<AbstractRewardWidget> _rewardViews = [];

    [NotCopied]
    private readonly IRewardPrefabSource _defaultRewardPrefabSource = new SimpleRewardPrefabSource();

    [NotCopied]
    private IRewardPrefabSource? _customRewardPrefabSource;

    public event Action<AbstractRewardWidget>? OnCreateWidget;

    /// <summary>
    /// Read again for each reward, so a source set before the list is assigned, as
    /// M2SpawnerTooltipModelBehaviour does, applies to the whole list.
    /// </summary>
    public IRewardPrefabSource RewardPrefabSource => _customRewardPrefabSource ?? _defaultRewardPrefabSource;

    /// <summary>The widgets now shown, in reward order.</summary>
    public IReadOnlyList<AbstractRewardWidget> RewardViews => _rewardViews;

    /// <summary>Replaces the template source from the next value on.</summary>
    public void SetCustomRewardPrefabSource(IRewardPrefabSource source) => _customRewardPrefabSource = source;

    public override void OnValueChanged(List<IReadOnlyItemAmount> rewards)
    {
        // A null list leaves the present widgets standing, while an empty one passes this check
        // and clears them.
        if (rewards is null || !HasViewModel)
            return;
        foreach (var view in _rewardViews)
            Assets.Release(view.Node);
        _rewardViews.Clear();
        foreach (var reward in rewards)
        {
            // A reward with no record, no visuals or no usable widget is skipped and the rest go
            // on, so RewardViews can be shorter than the bound list and its indexes need not
            // match.
            if (_configs?.Find<ConfBase>(reward.ProtoId) is not { } record)
                continue;
            if (RewardPrefabSource.GetRewardPrefab(record) is not { } visuals)
                continue;
            var widget = RewardWidgetMaker.Make(
                GetPrefab(visuals),
                _rewardsContainer,
                _stretchRewards,
                _factory,
                record,
                reward.Amount,
                _withInfo
            );
            if (widget is null)
                continue;
            // Handlers get a widget that is already filled but not yet in RewardViews.
            OnCreateWidget?.Invoke(widget);
            _rewardViews.Add(widget);
        }
    }

    /// <summary>Plays the claim effect on every widget shown, under the parent or under each widget.</summary>
    public void PlayClaimRewardVfx(string template, RectTransform? parent, Vector3 offset)
    {
        foreach (var widget in _rewardViews)
            RewardWidgetMaker.PlayClaim(widget, template, parent, offset);
    }

    protected virtual string GetPrefab(IRewardPrefab visuals) => visuals.GetRewardPrefab();

    // Views bind before the container injects them: the value they were given is built once the records are there.
    public void FinishInjection()
    {
        // Before injection _configs is null and each reward is skipped. Running the list again
        // cannot double the widgets, since OnValueChanged releases the old ones first.
        if (_binding?.Value is { } rewards)
            OnValueChanged(rewards);
    }
}

/// <summary>A reward list whose rewards all use their alternative template.</summary>
public sealed class CustomRewardsWidgetView : RewardsWidgetView
{
    /// <summary>
    /// There is no fallback to the usual template: when the alternative name is empty, Make refuses
    /// it and the reward gets no widget.
    /// </summary>
    protected override string GetPrefab(IRewardPrefab visuals) => visuals.GetCustomRewardPrefab();
}

/// <summary>Builds one reward widget for a single bound reward.</summary>
public sealed class RewardWidgetView : ValueViewBase<ItemAmount>, IInjectionTarget
{
    [Inject, NotCopied]
    private IConfigs? _configs = null;

    [Inject, NotCopied]
    private IFactory? _factory = null;

    public RectTransform? _rewardContainer;
    public bool _useCustomPrefab;
    public bool _stretchReward;
    public bool _withInfo;

    [NotCopied]
    private AbstractRewardWidget? _rewardView;

    [NotCopied]
    private readonly IRewardPrefabSource _defaultRewardPrefabSource = new SimpleRewardPrefabSource();

    [NotCopied]
    private IRewardPrefabSource? _customRewardPrefabSource;

    public event Action<AbstractRewardWidget>? OnCreateWidget;

    public IRewardPrefabSource RewardPrefabSource => _customRewardPrefabSource ?? _defaultRewardPrefabSource;

    public AbstractRewardWidget? RewardView => _rewardView;

    public void SetCustomRewardPrefabSource(IRewardPrefabSource source) => _customRewardPrefabSource = source;

    public override void OnValueChanged(ItemAmount reward)
    {
        // A null reward keeps the widget already shown.
        if (reward is null || !HasViewModel)
            return;
        if (_rewardView is not null)
            Assets.Release(_rewardView.Node);
        // Cleared before the lookups, so that no early return below leaves RewardView pointing at
        // a released widget.
        _rewardView = null;
        if (_configs?.Find<ConfBase>(reward.proto_id) is not { } record)
            return;
        if (RewardPrefabSource.GetRewardPrefab(record) is not { } visuals)
            return;
        // The flag does here what the CustomRewardsWidgetView subclass does for lists.
        var path = _useCustomPrefab ? visuals.GetCustomRewardPrefab() : visuals.GetRewardPrefab();
        var widget = RewardWidgetMaker.Make(
            path,
            _rewardContainer,
            _stretchReward,
            _factory,
            record,
            reward.amount,
            _withInfo
        );
        if (widget is null)
            return;
        // During this call RewardView is still null, so handlers must use the widget they are
        // given.
        OnCreateWidget?.Invoke(widget);
        _rewardView = widget;
    }

    public void FinishInjection()
    {
        // An earlier value stopped at the record lookup while _configs was null, so it is built
        // now.
        if (_binding?.Value is { } reward)
            OnValueChanged(reward);
    }

    public void PlayClaimRewardVfx(string template, RectTransform? parent, Vector3 offset)
    {
        if (_rewardView is not null)
            RewardWidgetMaker.PlayClaim(_rewardView, template, parent, offset);
    }
}

/// <summary>Fills a reward widget that already stands on the template with the bound reward.</summary>
public sealed class RewardItemView : ValueViewBase<IReadOnlyItemAmount>, IInjectionTarget
{
    [Inject, NotCopied]
    private IConfigs? _configs = null;

    /// <summary>
    /// This widget belongs to the template: the view refills it and neither makes nor releases it.
    /// </summary>
    public AbstractRewardWidget? rewardWidget;

    public IReadOnlyItemAmount? RewardItem { get; set; }

    public override void OnValueChanged(IReadOnlyItemAmount reward)
    {
        if (reward is null || !HasViewModel)
            return;
        // Stored before the record lookup, so the reward is kept even while the store is missing.
        // FinishInjection and RewardItemVfxByTriggerView both read it from here.
        RewardItem = reward;
        if (_configs?.Find<ConfBase>(reward.ProtoId) is { } record)
            rewardWidget?.TryInit(record, (uint)reward.Amount);
    }

    // The record store arrives after the first value: that value is shown once it is there.
    public void FinishInjection()
    {
        // A stored reward wins over the binding, which also covers one put in through the public
        // setter.
        if (RewardItem is { } reward)
            OnValueChanged(reward);
        else if (_binding?.Value is { } bound)
            OnValueChanged(bound);
    }
}

/// <summary>Plays a bound claim effect on every widget of a reward list, under the window's screen.</summary>
public sealed class ClaimRewardsWidgetView : ValueViewBase<string>
{
    public RewardsWidgetView? rewardsWidget;

    [NotCopied]
    private RectTransform? _screen;

    public RectTransform? Screen
    {
        get
        {
            // The screen is searched for on first use and then kept; as long as none is found,
            // each read searches again. Inactive parents count, so a screen not yet switched on is
            // found too.
            if (_screen is null && Node.GetComponentInParent<UIScreenBase>(includeInactive: true) is { } screen)
                _screen = screen.Node.GetComponent<RectTransform>();
            return _screen;
        }
    }

    public override void OnValueChanged(string path)
    {
        // The effect reaches only widgets that exist now, so the reward list must be built before
        // the path arrives. A null Screen is allowed and puts each effect under its own widget.
        if (HasViewModel && !string.IsNullOrEmpty(path))
            rewardsWidget?.PlayClaimRewardVfx(path, Screen, Vector3.Zero);
    }
}
