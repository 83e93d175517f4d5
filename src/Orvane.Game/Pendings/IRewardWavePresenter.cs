using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>Shows granted rewards in a wave with a window's texts; the task ends when the player has seen them.</summary>
public interface IRewardWavePresenter
{
    Task StartWaveAsync(
        IReadOnlyList<ItemAmount> rewards,
        CancellationToken cancellationToken,
        RewardWaveRequestLocalization localization
    );
}

/// <summary>The texts of a reward wave's window.</summary>
public sealed record RewardWaveRequestLocalization(string Title, string Description, string BtnContinue);

/// <summary>Whether a window keeps the interface busy, so that a payout waits behind it.</summary>
public interface IUIBusy
{
    bool IsUIBusy { get; }
}

/// <summary>The popup queue's answer: busy while more windows are open than it lets a popup show over.</summary>
public sealed class PopupQueueBusy(Orvane.UIKit.Popups.UIContext context) : IUIBusy
{
    public bool IsUIBusy => context.IsUIBusy();
}

/// <summary>The texts of a letter's window.</summary>
public readonly record struct UIPendingLocalization(string Title, string Description, string BtnContinue)
{
    public static readonly UIPendingLocalization Empty = new("", "", "");
}
