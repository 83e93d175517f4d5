using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.FastDerby;

/// <summary>
/// One milestone of the derby's track: its price, its rewards and icons, and the character's mood there. Its buoy in the
/// window reads how far the race has come by it: passed and paid, reached with its prizes waiting, the one the race
/// sails for now, or still ahead.
/// </summary>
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
        StateProperty.Value = state;
        Emotion = emotion;
        Speech = speech;
        var icons = GetRewardPrefabs(configs);
        RewardIcon1.Value = icons.Count > 0 ? icons[0] : "";
        RewardIcon2.Value = icons.Count > 1 ? icons[1] : "";
        RewardAmount.Value = icons.Count;
        RefreshLook();
    }

    public int Index { get; }

    public EnumActivityRewardState State => StateProperty.Value;

    /// <summary>The state as the buoy's look binds it.</summary>
    public Property<EnumActivityRewardState> StateProperty { get; } = new();

    /// <summary>The buoy the race sails for now: set on the current milestone until its prizes are paid.</summary>
    public Property<bool> IsCurrent { get; } = new();

    /// <summary>A buoy still ahead of the race stands faded; the current one and those reached stand whole.</summary>
    public Property<float> Opacity { get; } = new() { Value = AheadOpacity };

    public const float AheadOpacity = 0.45f;

    private bool _current;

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

    public void Unlock() => SetState(EnumActivityRewardState.UNLOCK);

    public void Claim() => SetState(EnumActivityRewardState.CLAIMED);

    public void Lock() => SetState(EnumActivityRewardState.LOCK);

    /// <summary>Whether the race's current milestone is this one.</summary>
    public void SetCurrent(bool current)
    {
        _current = current;
        RefreshLook();
    }

    private void SetState(EnumActivityRewardState state)
    {
        StateProperty.Value = state;
        RefreshLook();
    }

    private void RefreshLook()
    {
        IsCurrent.Value = _current && !IsClaimed;
        Opacity.Value = IsLocked && !_current ? AheadOpacity : 1;
    }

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
