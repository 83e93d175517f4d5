using Orvane.UIKit.Popups.Steps;

namespace Orvane.Game.Rewards;

/// <summary>
/// A popup step that pays and shows a reward window, made when the step starts, and ends once the window has closed.
/// A stop ends the wait but not the step: the window goes on to its own close, and the sequence after it plays on.
/// </summary>
/// <remarks>The builder is made at the start so that what it shows is paid then, not when the sequence was built.</remarks>
public sealed class RewardWindowStep(Func<RewardWindowBuilder?> make) : UISequenceStepTask
{
    protected override async Task Playback(CancellationToken token)
    {
        if (make() is not { } builder)
            return;
        if (await builder.TryShow(null))
            await builder.WaitClose(token);
    }
}
