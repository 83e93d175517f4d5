/*
 * Builds the window's view models from the activity's chains part and keeps them in step with it.
 * FinishInjection finds the part, then OnStarted creates the chain rows, which create their own
 * item and reward rows, and subscribes to the part's state changes. From then on Refresh runs
 * downwards from the screen through chains and items, copying states into bindable properties.
 * Clicks go the other way: a row asks the part to claim and, on success, pulses its trigger and
 * sends its rewards flying. The click handlers set no state flags themselves; those change only in
 * Refresh.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>
/// The chains window: every chain with its items and rewards, the main reward, and the buttons that collect what is
/// due. Rows follow the chains part as its states change.
/// </summary>
public sealed class UIM2EventSequencesScreen
    : ModelHolder<UIM2EventSequencesScreen>,
        IViewModel,
        IUISelf,
        IInjectionTarget
{
    public M2EventSequencesHolder? _m2EventSequencesHolder;

    [InjectOptional, NotCopied]
    private ConfUIWindowLocalization? _confLocalization = null;

    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    [InjectOptional, NotCopied]
    private IActivity? _activity = null;

    private ActivityM2Sequences? _m2Event;
    /// <summary>
    /// True only once OnStarted has subscribed to the part, so OnDestroyed removes the handler only
    /// if it was added.
    /// </summary>
    private bool _started;

    public ViewModelList<UIM2EventSequenceViewModel> Sequences { get; } = new();

    public Property<string> TextTitle { get; } = new() { Value = "" };

    public ViewModelList<UIM2EventSequenceRewardViewModel> MainRewards { get; } = new();

    public Property<bool> IsMainRewardLocked { get; } = new();

    public Property<bool> IsMainRewardUnlock { get; } = new();

    public Property<bool> IsMainRewardClaimed { get; } = new();

    public Property<bool> MainRewardingTrigger { get; } = new();

    public ActivityM2Sequences? Part => _m2Event;

    /// <summary>
    /// Must run before OnStarted, which reads the part found here. The field stays null when there
    /// is no activity or it has no such part.
    /// </summary>
    public void FinishInjection() => _m2Event = _activity?.FindImplementation<ActivityM2Sequences>();

    public void BindSelf(UIWindowBase self) => TextTitle.Value = _confLocalization?.title ?? "";

    protected override void OnStarted()
    {
        // Without the part nothing is built or subscribed, and the screen never sets itself as
        // view model.
        if (_m2Event is not { } part)
        {
            Log.Error("[UIM2EventSequencesScreen] ActivityM2Event part not found");
            return;
        }
        // Rows are appended here and the list is never cleared, so this is meant to run once.
        // Refresh only updates existing rows; it does not add or remove chains.
        foreach (var sequence in part.All)
            Sequences.Add(new UIM2EventSequenceViewModel(part, sequence, _factory?.Find<IConfigs>()));
        var configs = _factory?.Find<IConfigs>();
        foreach (var reward in part.GetMainRewards())
            MainRewards.Add(new UIM2EventSequenceRewardViewModel(reward, configs));
        _m2EventSequencesHolder?.SetViewModel(part, false);
        // Subscribed after the rows exist, so a change finds them complete. The Refresh below is
        // still needed: the chain rows filled themselves when constructed, but the main reward's
        // flags have not been set yet.
        part.OnStateChanged += Refresh;
        _started = true;
        Refresh();
        SetViewModel(this, false);
    }

    protected override void OnDestroyed()
    {
        // Without this the part would keep a reference to the destroyed screen and go on calling
        // its Refresh.
        if (_started && _m2Event is not null)
            _m2Event.OnStateChanged -= Refresh;
        base.OnDestroyed();
    }

    public void Refresh()
    {
        if (_m2Event is not { } part)
            return;
        foreach (var row in Sequences)
            row.Refresh();
        IsMainRewardClaimed.Value = part.IsMainRewardClaimed;
        IsMainRewardUnlock.Value = part.IsMainRewardAvailable;
        // Locked is what remains when the reward is neither claimed nor available, so it has to be
        // computed after the two flags above.
        IsMainRewardLocked.Value = !IsMainRewardClaimed.Value && !IsMainRewardUnlock.Value;
        foreach (var reward in MainRewards)
            reward.IsReceived.Value = part.IsMainRewardClaimed;
    }

    [BindableMethod]
    public void OnClaimMainRewardClick()
    {
        // A missing part gives null here, which also counts as a failed claim. The part alone
        // decides whether the reward is due; the screen does not check its flags first.
        if (_m2Event?.TryClaimMainReward() != true)
            return;
        MainRewardingTrigger.Pulse();
        MainRewards.FlyAll();
    }
}

/// <summary>One chain in the chains window.</summary>
[HeldBy("UIM2EventSequenceViewModelHolder")]
public sealed class UIM2EventSequenceViewModel : IViewModel
{
    private readonly ActivityM2Sequences _m2Event;
    private readonly M2EventSequence _sequence;

    public UIM2EventSequenceViewModel(ActivityM2Sequences part, M2EventSequence sequence, IConfigs? configs)
    {
        _m2Event = part;
        _sequence = sequence;
        // Levels count from 1 while the ids are indexed from 0: three ids give items of level 1, 2
        // and 3.
        for (var i = 0; i < sequence.ItemIds.Count; i++)
            Items.Add(new UIM2EventSequenceItemViewModel(part, sequence, sequence.ItemIds[i], i + 1, configs));
        foreach (var reward in sequence.GetSequenceRewards())
            Rewards.Add(new UIM2EventSequenceRewardViewModel(reward, configs));
        Title.Value = sequence.Name;
        TotalCount.Value = sequence.ItemIds.Count;
        // Comes last because it writes to the item and reward rows added above, so a new chain
        // shows its real state at once.
        Refresh();
    }

    public M2EventSequence Sequence => _sequence;

    public ViewModelList<UIM2EventSequenceItemViewModel> Items { get; } = new();

    public ViewModelList<UIM2EventSequenceRewardViewModel> Rewards { get; } = new();

    public Property<string> Title { get; } = new() { Value = "" };

    public Property<int> UnlockedCount { get; } = new();

    public Property<int> TotalCount { get; } = new();

    public Property<bool> IsRewardLocked { get; } = new();

    public Property<bool> IsRewardUnlock { get; } = new();

    public Property<bool> IsRewardClaimed { get; } = new();

    public Property<bool> RewardingTrigger { get; } = new();

    public void Refresh()
    {
        foreach (var item in Items)
            item.Refresh();
        UnlockedCount.Value = (int)_sequence.UnlockedItemsCount;
        // Read once, so the three flags and the reward marks agree. At most one flag is true, and
        // a state other than these three would leave them all false.
        var state = _sequence.SequenceState;
        IsRewardLocked.Value = state == EnumActivityRewardState.LOCK;
        IsRewardUnlock.Value = state == EnumActivityRewardState.UNLOCK;
        IsRewardClaimed.Value = state == EnumActivityRewardState.CLAIMED;
        foreach (var reward in Rewards)
            reward.IsReceived.Value = state == EnumActivityRewardState.CLAIMED;
    }

    [BindableMethod]
    public void OnClaimSequenceRewardClick()
    {
        // Reads the chain's state afresh instead of trusting the flag from the last Refresh. The
        // part can still refuse below, and then nothing is animated.
        if (_sequence.SequenceState != EnumActivityRewardState.UNLOCK)
            return;
        if (!_m2Event.TryClaimSequenceReward(_sequence.SequenceId))
            return;
        RewardingTrigger.Pulse();
        Rewards.FlyAll();
    }
}

/// <summary>One item of a chain in the chains window.</summary>
[HeldBy("UIM2EventSequenceItemViewModelHolder")]
public sealed class UIM2EventSequenceItemViewModel : IViewModel
{
    private readonly ActivityM2Sequences _m2Event;
    private readonly M2EventSequence _sequence;
    private readonly uint _protoId;

    public UIM2EventSequenceItemViewModel(
        ActivityM2Sequences part,
        M2EventSequence sequence,
        uint protoId,
        int level,
        IConfigs? configs
    )
    {
        _m2Event = part;
        _sequence = sequence;
        _protoId = protoId;
        Level.Value = level;
        // Without configs, or with an id they do not know, the icon stays an empty string.
        if (configs?.Find<ProtoM2Item>(protoId) is { } proto)
            Icon.Value = proto.skin.EnsureIcon();
        foreach (var reward in sequence.GetItemRewards(protoId))
            Rewards.Add(new UIM2EventSequenceRewardViewModel(reward, configs));
        Refresh();
    }

    public uint ProtoId => _protoId;

    public Property<string> Icon { get; } = new() { Value = "" };

    public Property<int> Level { get; } = new();

    public Property<bool> IsLocked { get; } = new();

    public Property<bool> IsUnlock { get; } = new();

    public Property<bool> IsClaimed { get; } = new();

    public ViewModelList<UIM2EventSequenceRewardViewModel> Rewards { get; } = new();

    public Property<bool> RewardingTrigger { get; } = new();

    public void Refresh()
    {
        var state = _sequence.GetItemState(_protoId);
        IsLocked.Value = state == EnumActivityRewardState.LOCK;
        IsUnlock.Value = state == EnumActivityRewardState.UNLOCK;
        IsClaimed.Value = state == EnumActivityRewardState.CLAIMED;
        foreach (var reward in Rewards)
            reward.IsReceived.Value = state == EnumActivityRewardState.CLAIMED;
    }

    [BindableMethod]
    public void OnClaimClick()
    {
        if (_sequence.GetItemState(_protoId) != EnumActivityRewardState.UNLOCK)
            return;
        // The item is named by its proto id alone, although its state was read through the chain.
        if (!_m2Event.TryClaimItemReward(_protoId))
            return;
        RewardingTrigger.Pulse();
        Rewards.FlyAll();
    }
}

/// <summary>One reward of a row.</summary>
[HeldBy("UIM2EventSequenceRewardViewModelHolder")]
public sealed class UIM2EventSequenceRewardViewModel(ItemAmount reward, IConfigs? configs) : IViewModel
{
    public Property<IReadOnlyItemAmount> Reward { get; } = new() { Value = reward };

    // Coins, gems and energy land on the counters; a board item goes into the fair's own box, where no flight leads.
    public bool FliesToCounters { get; } = configs?.Find<ProtoM2Item>(reward.proto_id) is null;

    /// <summary>
    /// Starts false and is written by the owner's Refresh: the screen for main rewards, the chain
    /// or the item for theirs.
    /// </summary>
    public Property<bool> IsReceived { get; } = new();

    /// <summary>Pulsed as the reward is paid: its cell sends it flying to the counters, so the player sees it land.</summary>
    public Property<bool> Flying { get; } = new();
}

/// <summary>Holds the chains part for the bar and counters of the chains window.</summary>
public sealed class M2EventSequencesHolder : ModelHolder<ActivityM2Sequences>;

/// <summary>
/// Shared by the screen, chain and item click handlers. A trigger rests at false between pulses, so
/// code reading it after Pulse returns sees false; only listeners told during the call see true.
/// </summary>
internal static class TriggerExtensions
{
    /// <summary>Sets the trigger, which tells its views, then clears it quietly, so the next pulse tells them again.</summary>
    public static void Pulse(this Property<bool> trigger)
    {
        trigger.Value = true;
        trigger.SetValueWithoutEvent(false);
    }

    /// <summary>Sends a row's coins, gems and energy flying from their cells to the counters as they are paid.</summary>
    public static void FlyAll(this ViewModelList<UIM2EventSequenceRewardViewModel> rewards)
    {
        // Board items are skipped. When a reward was built without configs, no board item can be
        // recognised, so FliesToCounters is true and it flies too.
        foreach (var reward in rewards)
            if (reward.FliesToCounters)
                reward.Flying.Pulse();
    }
}
