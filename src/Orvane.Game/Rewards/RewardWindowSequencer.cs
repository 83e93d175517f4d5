/*
 * Drives the window's steps one at a time and passes taps to the step in progress. Init subscribes
 * to the window's taps, so it must come before Run for them to arrive. Run closes the window only
 * on cancellation; otherwise closing is left to the steps.
 */
using Orvane.Core;

namespace Orvane.Game.Rewards;

/// <summary>Runs the reward window's steps in order, and closes the window when its token is cancelled.</summary>
public sealed class RewardWindowSequencer(RewardsWindow rewardWindow, List<IRewardWindowSequence> sequences)
{
    private readonly MergeTaggedLogger _log = new("REWARD SEQUENCER", true);
    private IRewardWindowSequence? _current;

    public void Init() => rewardWindow.OnTap += OnTapAction;

    public void OnTapAction() => _current?.OnTapAction();

    public async Task Run(CancellationToken token)
    {
        foreach (var step in sequences)
        {
            var name = step.GetType().Name;
            _log.Debug("try start " + name + " sequence");
            // Runs before CanPlay, so a step that is then skipped has been initialised too.
            step.Initialize();
            if (!step.CanPlay())
                continue;
            _log.Debug("start " + name + " sequence");
            // Set only for steps that play, so taps never reach a skipped one.
            _current = step;
            await step.Play(token);
            if (token.IsCancellationRequested)
            {
                _log.Debug("cancellation requested on " + name);
                if (rewardWindow.HasVisuals())
                    rewardWindow.Close();
                return;
            }
            _log.Debug("finish " + name + " sequence");
        }
    }
}
