using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.UIComponents.Milestones;

/// <summary>
/// The holder on a milestone widget of a milestone bar. When the bar reaches the milestone it plays the reward: a
/// chest or a titled reward in the reward window, until the player closes it, else the icons fly to the counters.
/// </summary>
public sealed class ProgressBarMilestoneModelHolder : ModelHolder<ProgressBarMilestoneViewModel>, IInjectionTarget
{
    private const string Tag = "ProgressBarMilestoneModelHolder";

    [Inject, NotCopied]
    private IFactory? _factory = null;

    /// <summary>Where flying reward icons start.</summary>
    public Node? _rewardFxStatPosition;

    [NotCopied]
    private CancellationTokenSource? _cts;

    /// <summary>A reward is being played; the bar waits while this is set.</summary>
    public bool IsAnimationInProcess { get; private set; }

    public bool IsAlive() => !IsDestroyed && !Node.IsDestroyed && Node.ActiveInHierarchy;

    public void CancelRunningOperation()
    {
        var cts = _cts;
        _cts = null;
        if (cts is null)
            return;
        cts.Cancel();
        cts.Dispose();
    }

    protected override void OnEnabled() => _cts = new CancellationTokenSource();

    protected override void OnDisabled()
    {
        CancelRunningOperation();
        IsAnimationInProcess = false;
    }

    protected override void OnDestroyed() => CancelRunningOperation();

    /// <summary>Plays the milestone's reward; the bar starts it without waiting and watches <see cref="IsAnimationInProcess"/>.</summary>
    public async Task PlayRewardingAnimation()
    {
        if (!IsAlive())
            return;
        if (Model is not { } model)
        {
            Log.Error("[ProgressBarMilestoneModelHolder] Model is null");
            return;
        }
        if (_factory is not { } factory)
        {
            Log.Error("[ProgressBarMilestoneModelHolder] _factory is null — injection failed?");
            return;
        }
        if (IsAnimationInProcess)
        {
            Log.Warn("[ProgressBarMilestoneModelHolder] Animation already in progress, skipping");
            return;
        }
        if (_cts is not { IsCancellationRequested: false } cts)
            return;
        var token = cts.Token;
        IsAnimationInProcess = true;
        try
        {
            if (model.IsChestReward() || model.RewardTitle.Length > 0)
                await ShowWindow(WindowBuilder(factory, model), token);
            else
                await FlyIcons(factory, model, token);
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            if (IsAlive())
                Log.Error(string.Format("[{0}] PlayRewardingAnimation failed: {1}", Tag, e));
        }
        finally
        {
            if (IsAlive())
                IsAnimationInProcess = false;
        }
    }

    private static Orvane.Game.Rewards.RewardWindowBuilder WindowBuilder(
        IFactory factory,
        ProgressBarMilestoneViewModel model
    )
    {
        if (model.IsChestReward())
            return model.GetRewardWindowBuilder(factory);
        var builder = new Orvane.Game.Rewards.RewardWindowBuilder(factory, model.RewardsList)
            .WithTitle(model.RewardTitle)
            .WithFlyRewardsToOverlayCounters(true);
        if (model.RewardDescription.Length > 0)
            builder.WithDescription(model.RewardDescription);
        return builder;
    }

    private static async Task ShowWindow(Orvane.Game.Rewards.RewardWindowBuilder builder, CancellationToken token)
    {
        var waitClose = true;
        if (!await builder.TryShow(() => waitClose = false))
            return;
        // Frame by frame on the loop's kept waits, as the window stands until the player taps.
        while (waitClose && !token.IsCancellationRequested)
            if (await Frames.Tick(token))
                return;
    }

    private async Task FlyIcons(IFactory factory, ProgressBarMilestoneViewModel model, CancellationToken token)
    {
        if (_rewardFxStatPosition is not { IsDestroyed: false } start)
        {
            Log.Error("[ProgressBarMilestoneModelHolder] _rewardFxStatPosition is not assigned");
            return;
        }
        await RewardsVFX.FlyRewardsToOverlayCounters(
            factory,
            model.RewardsList,
            start.Position,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted,
            token
        );
    }
}
