using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;

namespace Orvane.Game.Levels;

/// <summary>
/// The new level window's screen: the level reached, its rewards as reward widgets and a tap to go on. The close
/// plays the hide scenario while every reward flies to its counter, and closes the window once all have landed.
/// </summary>
[HeldBy("UINewLevelScreenHolder")]
public sealed class UINewLevelScreen : UIScreen, IViewModel, ICloseHandler
{
    public Property<string> TitleText { get; } = new();
    public Property<string> RewardText { get; } = new();
    public Property<string> TapToContinueText { get; } = new();
    public Property<string> LevelText { get; } = new();
    public Property<uint> RewardCount { get; } = new();
    public Property<List<IReadOnlyItemAmount>> Rewards { get; } = new();

    public RewardsWidgetView? _rewardsWidgetView;
    public TweenScenarioPlayer? _tweenScenario;
    public string _hideScenario = "";

    [Inject, NotCopied]
    private ConfUINewLevelLocalization _localization = null!;

    [Inject, NotCopied]
    private ConfStockMap _stockMap = null!;

    [Inject, NotCopied]
    private ConfUIRewardsWidgetWindow _windowConfig = null!;

    [NotCopied]
    private bool _closing;

    public Action? CloseHandler { get; set; }

    public bool IsClosing => _closing;

    /// <summary>Whether the close has sent the rewards flying to their counters.</summary>
    public bool RewardsLaunched { get; private set; }

    public void Initialize(long nextLevel, IReadOnlyList<ItemAmount> rewards)
    {
        _rewardsWidgetView?.SetCustomRewardPrefabSource(
            new UIWindowItemsPrefabSource(_windowConfig.items_prefab_map_window)
        );
        TitleText.Value = _localization.title;
        RewardText.Value = _localization.reward;
        TapToContinueText.Value = _localization.tap_to_continue;
        LevelText.Value = nextLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _closing = false;
        RewardsLaunched = false;
        Rewards.Value = [.. rewards];
        RewardCount.Value = (uint)Rewards.Value.Count;
        Node.GetComponent<UINewLevelScreenHolder>()?.SetViewModel(this, false);
        UpdateWidget();
    }

    /// <summary>Gives the experience counter on screen a nudge, so that the new level shows there at once.</summary>
    public void UpdateWidget()
    {
        if (RewardsVFX.GetFlyTargetResolver(_Factory)?.Resolve(_stockMap.xp_level) is { } target)
            target.TriggerFlyFinish(_stockMap.xp_level, 1);
    }

    [BindableMethod]
    public void Action_ClickClose() => BeginClose();

    /// <summary>Starts the close once; later taps and the back key do nothing more.</summary>
    public void BeginClose()
    {
        if (!_closing)
            AnimHide().Forget();
        _closing = true;
    }

    private async Task AnimHide()
    {
        if (Node.IsDestroyed)
            return;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(Node.DestroyToken);
        _tweenScenario?.PlayScenarioByName(_hideScenario);
        RewardsLaunched = true;
        await LaunchRewards();
        if (!linked.IsCancellationRequested)
            CloseHandler?.Invoke();
    }

    /// <summary>Flies the reward of every shown reward widget to its counter and waits for all of them to land.</summary>
    public async Task LaunchRewards()
    {
        if (_rewardsWidgetView is null)
            return;
        var widgets = _rewardsWidgetView
            .Node.GetComponentsInChildren<AbstractRewardWidget>()
            .Where(w => w.IsActiveAndEnabled)
            .ToList();
        if (widgets.Count == 0)
            return;
        await Task.WhenAll(widgets.Select(w => RewardsVFX.FlyReward(_Factory, w))).SuppressCancellation();
    }
}
