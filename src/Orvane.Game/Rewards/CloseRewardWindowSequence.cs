/*
 * Ends the reward window in one of two ways, chosen by the constructor used. Two constructors make
 * the rewards fly, either with a target resolver or with the overlay-counter flag; the third only
 * fades the screen. PlayInternal marks the launch, runs the callback, awaits the flight or fade if
 * there is a screen, and then closes the window.
 */
using Orvane.Game.UIComponents.Rewards;

namespace Orvane.Game.Rewards;

/// <summary>Launches the rewards (or only fades, without flying ones) and closes the window.</summary>
public sealed class CloseRewardWindowSequence : RewardWindowSimpleSequence
{
    private readonly IItemFlyTargetResolver? _targetResolver;
    private readonly Action? _launchCallback;
    private readonly bool _flyRewardsToOverlayCounters;
    private readonly bool _showFlyingRewards;

    public CloseRewardWindowSequence(
        RewardsWindow window,
        IItemFlyTargetResolver? targetResolver,
        Action? launchCallback
    )
        : base(window)
    {
        _targetResolver = targetResolver;
        _launchCallback = launchCallback;
        _showFlyingRewards = true;
    }

    public CloseRewardWindowSequence(RewardsWindow window, bool flyRewardsToOverlayCounters, Action? launchCallback)
        : base(window)
    {
        _flyRewardsToOverlayCounters = flyRewardsToOverlayCounters;
        _launchCallback = launchCallback;
        _showFlyingRewards = true;
    }

    /// <summary>
    /// Leaves the flying flag false, so PlayInternal takes the Hide branch, and there is no launch
    /// callback to run.
    /// </summary>
    public CloseRewardWindowSequence(RewardsWindow window)
        : base(window) { }

    protected override async Task PlayInternal(CancellationToken token)
    {
        RewardWindow.IsRewardLaunched.Value = true;
        _launchCallback?.Invoke();
        if (RewardWindow.Screen is { } screen)
        {
            if (_showFlyingRewards)
                await screen.LaunchRewards(
                    RewardWindow.ClaimPrefab.Value,
                    _targetResolver,
                    _flyRewardsToOverlayCounters,
                    token
                );
            else
            {
                // The fade also stops when the screen's node is destroyed, not just when the
                // sequence is cancelled.
                using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, screen.Node.DestroyToken);
                await screen.Hide(linked.Token, 0.2f);
            }
        }
        // Checked after the awaits, as the visuals may have gone while the rewards flew.
        if (RewardWindow.HasVisuals())
            RewardWindow.Close();
    }
}
