/*
 * Opens one reward window for a list of awards and holds the caller until it closes. ShowAsync has
 * MakeWindowBuilder set the awards and localised texts, opens the window from that builder and
 * awaits its close.
 */
using Orvane.Core;
using Orvane.Game.Pendings;
using Orvane.Schema;

namespace Orvane.Game.Rewards;

/// <summary>Shows one reward window and waits until it closes.</summary>
public interface IRewardWindowService
{
    Task ShowAsync(
        IReadOnlyList<ItemAmount> awards,
        CancellationToken cancellationToken,
        RewardWaveRequestLocalization localization
    );
}

/// <summary>The reward window of a wave; a window that fails is logged and counts as shown.</summary>
public sealed class RewardWindowService(IFactory factory, MergeTaggedLogger logger) : IRewardWindowService
{
    public async Task ShowAsync(
        IReadOnlyList<ItemAmount> awards,
        CancellationToken cancellationToken,
        RewardWaveRequestLocalization localization
    )
    {
        try
        {
            var builder = MakeWindowBuilder(awards, localization);
            var window = await RewardsWindow.Open(factory, builder, cancellationToken);
            // Open gives null when the opening was cancelled; the visuals check also covers the
            // use of Visuals below.
            if (window is null || cancellationToken.IsCancellationRequested || !window.HasVisuals())
                return;
            // Destroyed visuals end the wait as well, so the caller is not held by a window that
            // can no longer be closed by hand.
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(
                window.Visuals!.DestroyToken,
                cancellationToken
            );
            await window.WaitClose(linked.Token);
        }
        catch (Exception e)
        {
            // Cancellation exceptions are caught here too, so the caller must test its own token
            // to tell a cancelled window from a closed one.
            logger.Error(string.Format("{0}", e));
        }
    }

    public RewardWindowBuilder MakeWindowBuilder(
        IReadOnlyList<ItemAmount> awards,
        RewardWaveRequestLocalization localization
    ) =>
        new RewardWindowBuilder(factory, awards)
            .WithTitle(localization.Title)
            .WithDescription(localization.Description)
            .WithTapToContinueText(localization.BtnContinue);
}
