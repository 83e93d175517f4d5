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

    public virtual void OnTapAction() { }

    protected abstract Task PlayInternal(CancellationToken token);

    /// <summary>Ends in the first frame the primary button goes down; cancellation ends it quietly.</summary>
    protected static async Task WaitForTap(CancellationToken token)
    {
        // Frame by frame on the loop's kept waits, as a window may wait long for its tap.
        while (!token.IsCancellationRequested)
        {
            if (await Frames.Tick(token))
                return;
            if (UITouch.IsTouchBegan())
                return;
        }
    }
}

/// <summary>A step that needs no activation of its own.</summary>
public abstract class RewardWindowSimpleSequence(RewardsWindow window) : RewardWindowSequence(window)
{
    public override bool NeedActivateSequence => false;
}
