using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.FastDerby;

/// <summary>One milestone of the derby's track: its price, its rewards and icons, and the character's mood there.</summary>
public sealed class ActivityFastDerbyMilestone : IViewModel
{
    private readonly ConfActivityFastDerbyMilestone _conf;

    public ActivityFastDerbyMilestone(
        int index,
        ConfActivityFastDerbyMilestone conf,
        EnumActivityRewardState state,
        IConfigs configs,
        string emotion,
        string speech
    )
    {
        Index = index;
        _conf = conf;
        State = state;
        Emotion = emotion;
        Speech = speech;
        var icons = GetRewardPrefabs(configs);
        RewardIcon1.Value = icons.Count > 0 ? icons[0] : "";
        RewardIcon2.Value = icons.Count > 1 ? icons[1] : "";
        RewardAmount.Value = icons.Count;
    }

    public int Index { get; }

    public EnumActivityRewardState State { get; private set; }

    public string Emotion { get; }

    public string Speech { get; }

    public IReadOnlyList<IReadOnlyItemAmount> GivenItems => _conf.rewards;

    public Property<string> RewardIcon1 { get; } = new() { Value = "" };

    public Property<string> RewardIcon2 { get; } = new() { Value = "" };

    public Property<int> RewardAmount { get; } = new();

    public long UnlockPrice => _conf.price;

    public bool IsLocked => State == EnumActivityRewardState.LOCK;

    public bool IsUnlock => State == EnumActivityRewardState.UNLOCK;

    public bool IsClaimed => State == EnumActivityRewardState.CLAIMED;

    public void Unlock() => State = EnumActivityRewardState.UNLOCK;

    public void Claim() => State = EnumActivityRewardState.CLAIMED;

    public void Lock() => State = EnumActivityRewardState.LOCK;

    /// <summary>The icon names of the rewards that have one, in reward order.</summary>
    public List<string> GetRewardPrefabs(IConfigs configs)
    {
        var icons = new List<string>();
        foreach (var reward in _conf.rewards)
            if (
                configs.Find<ConfBase>(reward.proto_id) is IIconHolder holder
                && holder.GetIcon() is { Length: > 0 } icon
            )
                icons.Add(icon);
        return icons;
    }
}
