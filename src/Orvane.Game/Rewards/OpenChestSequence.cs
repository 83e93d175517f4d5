namespace Orvane.Game.Rewards;

/// <summary>A tap opens the chest and its items fly out of it; another tap goes on.</summary>
public sealed class OpenChestSequence(RewardsWindow window) : RewardWindowSimpleSequence(window)
{
    public override bool CanPlay() => RewardWindow.Chest.Value is not null;

    protected override async Task PlayInternal(CancellationToken token)
    {
        await WaitForTap(token);
        if (token.IsCancellationRequested)
            return;
        RewardWindow.IsChestOpened.Value = true;
        if (RewardWindow.Screen is { } screen)
        {
            screen.AnimateOpenChest();
            await screen.AnimateChestRewards(token);
        }
        if (token.IsCancellationRequested)
            return;
        await WaitForTap(token);
    }
}
