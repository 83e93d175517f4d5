using Orvane.Game.Activities.Milestones;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>Pays the season's rewards: one side a player claims from the stage list, and what is left at the season end.</summary>
public sealed class SeasonPassRewardsProcessor(
    ActivitySeasonPass seasonPass,
    IEconomics economics,
    Analytic analytic,
    Func<Orvane.Game.Saves.ILocalSave?> localSave
)
{
    /// <summary>
    /// Pays one unlocked side; a locked or claimed one pays nothing, and nor does the pass's side without the pass,
    /// whoever asks (the stage list hides its button, but the claim itself holds the rule). The side is marked taken
    /// in the transaction that pays it, after its items, and the save is written at once: a kill straight after the
    /// tap finds the side and its items in the save together, never a side taken whose items were lost.
    /// </summary>
    public void ClaimReward(ActivityReward reward, RewardsStageViewModel stage)
    {
        if (reward.State != EnumActivityRewardState.UNLOCK || reward.IsVipRequired && !seasonPass.HasVip.Value)
            return;
        ClaimSide(reward, stage);
        localSave()?.SaveLocal();
    }

    private void ClaimSide(ActivityReward reward, RewardsStageViewModel stage)
    {
        using var info = analytic.BeginEconomics<SeasonPassRewardEvent>(Context(reward.IsVipRequired));
        info.Evt.event_proto_id = seasonPass.Id;
        info.Evt.subcontext = (uint)stage.StageNumber.Value;
        using (var transaction = economics.GetContext(info))
        {
            foreach (var item in reward.GivenItems)
                transaction.Add(item.ProtoId, item.Amount);
            reward.Claim();
            // The effects are crossed in the configuration: each side shows the other's asset.
            if (reward.IsVipRequired)
                stage.PlayVipClaimRewardVfx(seasonPass.Proto.free_reward_claim_vfx);
            else
                stage.PlayFreeClaimRewardVfx(seasonPass.Proto.vip_reward_claim_vfx);
            stage.Refresh(seasonPass.HasVip.Value);
            seasonPass.UpdateWidgets();
            seasonPass.UpdateNotificator();
            if (!reward.IsVipRequired)
                seasonPass.SendAnalytics(EnumSeasonPassEventAction.ClaimRewards, stage.StageNumber.Value);
        }
    }

    /// <summary>What the season end will pay: every unlocked side the player may take, summed by item.</summary>
    public List<ItemAmount> GetUnlockedRewards()
    {
        var totals = new List<ItemAmount>();
        foreach (var pair in seasonPass.RewardPairs)
        foreach (var side in Payable(pair))
        foreach (var item in side.GivenItems)
        {
            var entry = totals.FirstOrDefault(t => t.proto_id == item.ProtoId);
            if (entry is null)
                totals.Add(new ItemAmount { proto_id = item.ProtoId, amount = item.Amount });
            else
                entry.amount += item.Amount;
        }
        return totals;
    }

    /// <summary>Pays every unlocked side at the season end, one transaction an item, and marks each side taken.</summary>
    public void ClaimUnlockedRewards()
    {
        foreach (var pair in seasonPass.RewardPairs)
        foreach (var side in Payable(pair).ToList())
        {
            foreach (var item in side.GivenItems)
            {
                using var info = analytic.BeginEconomics<SeasonPassRewardEvent>(Context(side.IsVipRequired));
                info.Evt.event_proto_id = seasonPass.Id;
                info.Evt.subcontext = (uint)(pair.Index + 1);
                using var transaction = economics.GetContext(info);
                transaction.Add(item.ProtoId, item.Amount);
            }
            side.Claim();
        }
    }

    private IEnumerable<ActivityReward> Payable(ActivityRewardPair pair)
    {
        if (pair.Regular.State == EnumActivityRewardState.UNLOCK)
            yield return pair.Regular;
        if (seasonPass.HasVip.Value && pair.Vip.State == EnumActivityRewardState.UNLOCK)
            yield return pair.Vip;
    }

    private static EnumContext Context(bool vip) =>
        vip ? EnumContext.SeasonPassGoldenRewards : EnumContext.SeasonPassFreeRewards;
}
