/*
 * Turns the state of a stage's two rewards into bindable properties and carries the player's taps
 * back to the season. ActivitySeasonPass builds one row per reward pair and calls Refresh on it;
 * the row passes that on to its free and VIP cells. Those properties are snapshots, so a change to
 * a reward's state or to the VIP flag shows only after the next Refresh. A claim travels the other
 * way, from cell to row to ActivitySeasonPass. One-shot effects and tooltips are set with an event
 * and then cleared without one, so nothing stale stays in the property.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Milestones;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>One stage row of the season's track: its number, its piece of the track and its two reward cells.</summary>
public sealed class RewardsStageViewModel : IViewModel
{
    public const string StageCompleteVfx = "vfx/sp_stage_counter_complete_uivfx";

    private readonly ActivityRewardPair _rewardPair;
    private readonly ActivitySeasonPass _seasonPass;

    public RewardsStageViewModel(ActivityRewardPair rewardPair, bool hasVip, bool isLast, ActivitySeasonPass seasonPass)
    {
        _rewardPair = rewardPair;
        _seasonPass = seasonPass;
        StageNumber.Value = rewardPair.Index + 1;
        FreeReward.Value = new RewardViewModel(rewardPair.Regular, this, seasonPass);
        VipReward.Value = new RewardViewModel(rewardPair.Vip, this, seasonPass);
        // A season of one stage sets both the start and the end piece, since index 0 is also the
        // last; with three stages only index 1 gets the middle piece.
        ShowStartProgress.Value = rewardPair.Index == 0;
        ShowEndProgress.Value = isLast;
        ShowMidProgress.Value = rewardPair.Index > 0 && !isLast;
        // Must come after both cells are assigned, because Refresh dereferences them.
        Refresh(hasVip);
    }

    public Property<RewardViewModel> FreeReward { get; } = new();
    public Property<RewardViewModel> VipReward { get; } = new();
    public Property<bool> ShowStartProgress { get; } = new();
    public Property<bool> ShowMidProgress { get; } = new();
    public Property<bool> ShowEndProgress { get; } = new();
    public Property<int> StageNumber { get; } = new();
    public Property<bool> IsUnlocked { get; } = new();
    /// <summary>
    /// Set only by PlayUnlockAnimation, so a stage that was already open when the row was built has
    /// IsUnlocked true and this false.
    /// </summary>
    public Property<bool> AnimUnlocked { get; } = new();
    public Property<float> Progress { get; } = new();
    public Property<string> LevelProgressVfx { get; } = new() { Value = "" };

    public ActivityRewardPair RewardPair => _rewardPair;

    public void Refresh(bool hasVip)
    {
        IsUnlocked.Value = _rewardPair.IsUnlock();
        FreeReward.Value!.Refresh(hasVip);
        VipReward.Value!.Refresh(hasVip);
    }

    public void SetProgress(float progress) => Progress.Value = progress;

    public void PlayUnlockAnimation()
    {
        AnimUnlocked.Value = true;
        LevelProgressVfx.Value = StageCompleteVfx;
        LevelProgressVfx.SetValueWithoutEvent("");
    }

    public void ResetUnlockAnimation()
    {
        AnimUnlocked.Value = false;
        LevelProgressVfx.Value = "";
    }

    public void PlayFreeClaimRewardVfx(string prefab) => FreeReward.Value!.ShowClaimRewardVfx(prefab);

    public void PlayVipClaimRewardVfx(string prefab) => VipReward.Value!.ShowClaimRewardVfx(prefab);

    public Task UnlockVip(float delay, CancellationToken token) => VipReward.Value!.UnlockReward(delay, token);

    public void ClaimReward(ActivityReward reward) => _seasonPass.ClaimReward(reward, this);
}

/// <summary>One reward cell of a stage: its items, its lock, its claim and its tooltip.</summary>
public sealed class RewardViewModel : IViewModel
{
    public const string TrailEndVfx = "m2/vfx/main_event_trail_end_uivfx";

    private readonly ActivityReward _reward;
    private readonly RewardsStageViewModel _stage;
    private readonly ActivitySeasonPass _seasonPass;
    /// <summary>
    /// True between the two callbacks handed to the unlock animation; UnlockReward waits on it.
    /// </summary>
    private bool _isBusy;

    public RewardViewModel(ActivityReward reward, RewardsStageViewModel stage, ActivitySeasonPass seasonPass)
    {
        _reward = reward;
        _stage = stage;
        _seasonPass = seasonPass;
        // The items are copied once here, and Refresh does not renew them.
        Rewards.Value = [.. reward.GivenItems];
    }

    public Property<bool> IsClaimed { get; } = new();
    public Property<bool> IsUnlock { get; } = new();
    public Property<bool> IsVipLocked { get; } = new();
    public Property<UnlockRewardAnimationView.Data?> ShowUnlockAnimation { get; } = new();
    public Property<string> ClaimVfxPrefab { get; } = new() { Value = "" };
    public Property<List<IReadOnlyItemAmount>> Rewards { get; } = new();
    public Property<INewTooltipContent?> TextTooltip { get; } = new();

    /// <summary>The items of a cell that gives more than one, shown over the cell on a tap.</summary>
    public Property<INewTooltipContent?> RewardsTooltip { get; } = new();

    public ActivityReward Reward => _reward;

    public void Refresh(bool hasVip)
    {
        // Set first because IsUnlock below reads it: an opened VIP reward without the pass gives
        // IsVipLocked true and IsUnlock false, and a Refresh with the pass swaps them.
        IsVipLocked.Value = _reward.IsVipRequired && !hasVip;
        IsClaimed.Value = _reward.State == EnumActivityRewardState.CLAIMED;
        IsUnlock.Value = _reward.State == EnumActivityRewardState.UNLOCK && !IsVipLocked.Value;
    }

    [BindableMethod]
    public void ClaimReward() => _stage.ClaimReward(_reward);

    [BindableMethod]
    public void ShowTooltip() => ShowRewardsTooltip(_reward);

    public void ShowClaimRewardVfx(string prefab)
    {
        // Two assignments in a row, so the trail end is announced before the given prefab.
        ClaimVfxPrefab.Value = TrailEndVfx;
        ClaimVfxPrefab.Value = prefab;
        ClaimVfxPrefab.SetValueWithoutEvent("");
    }

    public async Task UnlockReward(float delay, CancellationToken token)
    {
        ShowUnlockAnimation.Value = new UnlockRewardAnimationView.Data(
            delay,
            () => _isBusy = true,
            () => _isBusy = false
        );
        ShowUnlockAnimation.SetValueWithoutEvent(null);
        // The frame gives the animation a chance to report its start; if _isBusy is still false
        // afterwards, the wait below ends at once. Cancellation is suppressed, so a cancelled
        // token ends the waiting without throwing.
        await Frames.Next(token).SuppressCancellation();
        await Frames.While(() => _isBusy, token).SuppressCancellation();
    }

    public void ShowRewardsTooltip(ActivityReward reward)
    {
        TextTooltip.Value = null;
        if (reward.State == EnumActivityRewardState.CLAIMED)
        {
            ShowTextTooltip(new TextTooltipContent { Text = _seasonPass.Proto.reward_claimed_text });
            return;
        }
        var items = reward.GivenItems;
        // An empty reward also takes this branch, which keeps items[0] below in range.
        if (items.Count != 1)
        {
            RewardsTooltip.Value = new RewardsTooltipContent([.. items]);
            return;
        }
        if (!_seasonPass.TryShowItemInfoWindow(items[0].ProtoId))
            ShowInfoText(reward);
    }

    public void ShowInfoText(ActivityReward reward)
    {
        // The missing pass is named before the stage lock, so a VIP reward on a locked stage shows
        // buy_vip_text. An opened reward that needs no pass shows no text.
        if (reward.IsVipRequired && IsVipLocked.Value)
            ShowTextTooltip(new TextTooltipContent { Text = _seasonPass.Proto.buy_vip_text });
        else if (reward.State == EnumActivityRewardState.LOCK)
            ShowTextTooltip(new TextTooltipContent { Text = _seasonPass.Proto.reward_locked_text });
    }

    public void ShowTextTooltip(INewTooltipContent content)
    {
        TextTooltip.Value = content;
        TextTooltip.SetValueWithoutEvent(null);
    }
}
