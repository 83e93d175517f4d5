using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.UIComponents.Milestones;

// The animated run from the scores reached to the target, one step a frame, pausing at every milestone it passes.
public sealed partial class ProgressBarWithMilestones
{
    /// <summary>
    /// The most of the run one frame moves on: a long frame (a window's pictures loading as it opens) would otherwise
    /// use up the run's time at once, and the bar would pay its marks before it was ever seen to reach them.
    /// </summary>
    public const float MaxRunStepSeconds = 0.05f;

    private static double RunStep => Math.Min(World.Current?.Time.DeltaTime ?? 0, MaxRunStepSeconds);

    private void StartAnimation(uint start, uint target)
    {
        var cts = new CancellationTokenSource();
        _currentAnimation = cts;
        IsAnimating.Value = true;
        AnimateProgress(start, target, cts.Token).Forget();
    }

    private async Task AnimateProgress(uint startProgress, uint targetProgress, CancellationToken token)
    {
        try
        {
            await Run(startProgress, targetProgress, token);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
    }

    private async Task Run(uint startProgress, uint targetProgress, CancellationToken token)
    {
        while (_rewardingWidget is { IsAnimationInProcess: true })
            await Frames.Next(token);
        _rewardingWidget = null;
        if (_animationEnableTime > RealNow)
            await Frames.DelayUnscaled(_animationEnableTime - RealNow, token);

        var startSection = GetSectionIndexByScore(startProgress);
        var endSection = GetSectionIndexByScore(targetProgress);
        var section = startSection;
        long progress = startProgress;
        var barStart = ScoresToBarFillPosition(startProgress);
        var barEnd = ScoresToBarFillPosition(targetProgress);
        _currentAnimationBarPosition = barStart;
        var length = barEnd - barStart - _rewardGap * (endSection - startSection);
        var total = _multiplyAnimationTimeByEveryAnimatedSection
            ? _animationTime * (endSection - startSection + 1)
            : _animationTime;
        // The run's own clock: the frames it moved on, each counted up to a short step, not the pauses at the marks.
        await Frames.Next(token);
        var elapsed = RunStep;

        TriggerAnimationStart.Value = true;
        TriggerAnimationStart.Value = false;
        OnFillBarStateChanged?.Invoke(true);
        OnProgressBarEvent?.Invoke(ProgressBarWithMilestonesEvent.StartAnimation);

        while (progress < targetProgress && section < Count && elapsed < total)
        {
            float BarAt(float t) =>
                barStart + _rewardGap * (section - startSection) + length * _animationCurve!.Evaluate(t);
            _currentAnimationBarPosition = BarAt((float)(elapsed / total));
            progress = Math.Min(
                Math.Min(BarPositionToScores(_currentAnimationBarPosition), _rewardScoresValue[section]),
                targetProgress
            );
            if (progress >= targetProgress)
                _currentAnimationBarPosition = BarAt(1);
            SetProgressBarCurrentAbsoluteValue(progress, true);
            if (progress >= _rewardScoresValue[section])
            {
                await ReachMilestone(section, progress, token);
                section++;
            }
            SetCurrentScores((uint)progress);
            await Frames.Next(token);
            elapsed += RunStep;
        }

        // A run whose time ran out still pays every milestone up to the target before it jumps there.
        while (section < Count && _rewardScoresValue[section] <= targetProgress)
        {
            progress = _rewardScoresValue[section];
            SetProgressBarCurrentAbsoluteValue(progress, false);
            await ReachMilestone(section, progress, token);
            section++;
        }

        SetProgressBarCurrentAbsoluteValue(targetProgress, false);
        SetCurrentScores(targetProgress);
        _currentAnimation = null;
        IsAnimating.Value = false;
        OnFillBarStateChanged?.Invoke(false);
        OnProgressBarEvent?.Invoke(ProgressBarWithMilestonesEvent.FinishAnimation);
    }

    /// <summary>Pauses at a milestone, lets its widget play the reward and marks it received.</summary>
    private async Task ReachMilestone(int section, long progress, CancellationToken token)
    {
        OnFillBarStateChanged?.Invoke(false);
        OnProgressBarEvent?.Invoke(ProgressBarWithMilestonesEvent.MilestoneReached);
        if (_rewardPauseDelay > 0)
            await Frames.Delay(_rewardPauseDelay, token);
        _params?.RaiseRewardClaimed(section);
        await Frames.Next(token);
        _rewardingWidget =
            section < _rewardsWidgets.Count ? _rewardsWidgets[section]
            : section == Count - 1 ? _customFinalMilestone
            : null;
        _rewardingWidget?.PlayRewardingAnimation().Forget();
        if (_params is { } p && section < p.Rewards.Count)
            p.Rewards[section].SetReceivedState(true);
        SetCurrentScores((uint)progress);
        while (_rewardingWidget is { IsAnimationInProcess: true })
            await Frames.Next(token);
        if (_rewardPauseDuration > 0)
            await Frames.Delay(_rewardPauseDuration, token);
        OnFillBarStateChanged?.Invoke(true);
    }

    private void SetCurrentScores(uint value) => _params?.SetCurrentScores(value);
}
