using Orvane.Engine;
using Orvane.UIKit.Widgets;

namespace Orvane.Game.Rewards;

/// <summary>One step of the reward window.</summary>
public interface IRewardWindowSequence
{
    void Initialize();

    bool CanPlay();

    bool NeedActivateSequence { get; }

    Task Play(CancellationToken token);

    void OnTapAction();
}

/// <summary>The base of the reward window's steps, with the wait for a press anywhere on the screen.</summary>
public abstract class RewardWindowSequence(RewardsWindow window) : IRewardWindowSequence
{
    private readonly CancellationTokenSource _completion = new();

    protected RewardsWindow RewardWindow { get; } = window;

    public virtual void Initialize() { }

    public virtual bool CanPlay() => true;

    public abstract bool NeedActivateSequence { get; }

    public async Task Play(CancellationToken token)
    {
        await PlayInternal(token);
        _completion.Cancel();
    }

    private bool _tapped;

    /// <summary>The window was tapped or the back key pressed: the step waiting for a tap goes on.</summary>
    public virtual void OnTapAction() => _tapped = true;

    protected abstract Task PlayInternal(CancellationToken token);

    /// <summary>
    /// Ends in the first frame the primary button goes down or the window is told of a tap or a back press after the
    /// wait began; cancellation ends it quietly.
    /// </summary>
    protected async Task WaitForTap(CancellationToken token)
    {
        _tapped = false;
        // Frame by frame on the loop's kept waits, as a window may wait long for its tap.
        while (!token.IsCancellationRequested)
        {
            if (await Frames.Tick(token))
                return;
            if (_tapped || UITouch.IsTouchBegan())
                return;
        }
    }
}

/// <summary>A step that needs no activation of its own.</summary>
public abstract class RewardWindowSimpleSequence(RewardsWindow window) : RewardWindowSequence(window)
{
    public override bool NeedActivateSequence => false;
}
