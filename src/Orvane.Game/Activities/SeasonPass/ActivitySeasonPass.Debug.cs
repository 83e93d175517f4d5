using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.SeasonPass;

// The developer's steps on a running season: back to its first stage, and its two reward windows shown alone.
public sealed partial class ActivitySeasonPass
{
    /// <summary>The coins of the test bank chest the developer menu shows.</summary>
    public const long DebugBankCoins = 1000;

    /// <summary>The game's own coin, which the test bank chest holds, so that it opens to coins the player knows.</summary>
    public static readonly uint DebugCoinId = ConfigHash.NumericId("@item/stocks/coin");

    /// <summary>The season's chest template the test bank chest opens in.</summary>
    public const string DebugChestPrefab = "ui/_reward_widgets/_reward_chest/seasonpass_reward_chest";

    // The texts of the test reward window of the super pass.
    public const string DebugRewardsTitle = "Поздравляем!";
    public const string DebugRewardsDescription = "Ваша тестовая награда!";
    public const string DebugRewardsTapText = "Нажми, чтобы продолжить!";

    /// <summary>The season as it starts: no points, no pass, every stage locked again.</summary>
    public void DebugResetProgress()
    {
        _pendingProgress = 0;
        CurrentStageNumber.Value = 0;
        CurrentProgress.Value = 0;
        CurrentBankCoins.Value = 0;
        IsBonusBankActivated.Value = false;
        HasVip.Value = false;
        HasTokenBoost.Value = false;
        TargetProgress.Value = GetTargetProgress(0);
        foreach (var pair in _rewardPairs)
            pair.Clear();
        foreach (var stage in _stageViewModels)
            stage.Refresh(HasVip.Value);
        UpdateProgress();
    }

    /// <summary>A test bank chest of a thousand coins, in the season's chest, in the reward window; nothing is granted.</summary>
    public void DebugShowBank()
    {
        var chest = new ProtoItemChest
        {
            chest_prefab = DebugChestPrefab,
            content = [new ItemAmount { proto_id = DebugCoinId, amount = DebugBankCoins }],
        };
        new RewardWindowBuilder(_factory, chest)
            .WithTitle(_proto.rewards_title)
            .WithTapToContinueText(_proto.rewards_tap_continue)
            .TryShow(null)
            .Forget();
    }

    /// <summary>The super pass's rewards in the reward window, as a test; nothing is granted.</summary>
    public void DebugShowTicketRewards()
    {
        if (ResolveOffer(_proto.offer_super) is not { } super)
        {
            Log.Error($"The season pass {Activity.Proto.strid} has no super pass on sale to show the rewards of");
            return;
        }
        new RewardWindowBuilder(_factory, super.Rewards)
            .WithTitle(DebugRewardsTitle)
            .WithDescription(DebugRewardsDescription)
            .WithTapToContinueText(DebugRewardsTapText)
            .WithClaimPrefab(_proto.free_reward_claim_vfx)
            .ShowSequence(null)
            .StartPlayback(null);
    }
}
