/*
 * Joins one milestone's config to the player's reward state for a bound view. The constructor
 * looks up the icon, amount and first reward once, while price and rewards are read through from
 * the config.
 */
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.LuckyRiver;

/// <summary>One step of the river's track: its token target, its rewards and how far the player got with it.</summary>
public sealed class ActivityLuckyRiverMilestone : IViewModel
{
    private readonly ConfMilestoneReward _conf;

    public ActivityLuckyRiverMilestone(
        int index,
        ConfMilestoneReward conf,
        EnumActivityRewardState state,
        IConfigs configs,
        bool isLast
    )
    {
        Index = index;
        _conf = conf;
        State = state;
        IsLast.Value = isLast;
        // Only entry zero is tried, so this can differ from the reward that supplies the icon
        // below.
        if (conf.reward_items.Count > 0)
            FirstReward = configs.Find<ConfBase>(conf.reward_items[0].proto_id);
        // Icon and amount come from the same reward, the first with a non-empty icon; with no
        // match they stay "" and 0.
        foreach (var reward in conf.reward_items)
            if (
                configs.Find<ConfBase>(reward.proto_id) is IIconHolder holder
                && holder.GetIcon() is { Length: > 0 } icon
            )
            {
                Icon.Value = icon;
                Amount.Value = (int)Math.Clamp(reward.amount, 0, int.MaxValue);
                break;
            }
    }

    public int Index { get; }

    /// <summary>
    /// Setting this raises no change notice here; the three flags below recompute from it when
    /// read.
    /// </summary>
    public EnumActivityRewardState State { get; set; }

    public ConfBase? FirstReward { get; }

    public Property<string> Icon { get; } = new() { Value = "" };

    public Property<int> Amount { get; } = new();

    public Property<bool> IsLast { get; } = new();

    public uint UnlockPrice => _conf.target;

    public IReadOnlyList<ItemAmount> Rewards => _conf.reward_items;

    public bool IsLocked => State == EnumActivityRewardState.LOCK;

    public bool IsUnlock => State == EnumActivityRewardState.UNLOCK;

    public bool IsClaimed => State == EnumActivityRewardState.CLAIMED;
}
