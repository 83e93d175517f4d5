using Orvane.Core;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Activities.Parts;

/// <summary>
/// Restarts a finished activity in place while its script condition holds, and counts the repeats in the player
/// state. The starter pack stops its repeats for good through <see cref="FinalizeRepeats"/>.
/// </summary>
[ActivityPart(typeof(ProtoActivityRepeat))]
public sealed class ActivityRepeatPart : IActivityPart, IActivityFinalizePart, IActivityPersistentPart
{
    private readonly ITimeProvider _timeProvider;
    private readonly IVMProvider? _trelk;
    private readonly ConfTRELK _condition;
    private uint _currentRepeats;
    private ActivityStart? _start;
    private ActivityFinish? _finish;
    private ActivityLifetime? _lifetime;
    private BaseSimpleActivityCooldownPart? _cooldown;
    private bool _isFinalized;

    public ActivityRepeatPart(
        IActivity activity,
        ProtoActivityRepeat proto,
        ITimeProvider timeProvider,
        IVMProvider? trelk = null
    )
    {
        Activity = activity;
        _timeProvider = timeProvider;
        _trelk = trelk;
        _condition = proto.condition;
    }

    public IActivity Activity { get; }

    public int CurrentRepeats => (int)_currentRepeats;

    public void Setup()
    {
        _start = Activity.FindImplementation<ActivityStart>();
        _finish = Activity.FindImplementation<ActivityFinish>();
        _lifetime = Activity.FindImplementation<ActivityLifetime>();
        _cooldown = Activity.FindImplementation<BaseSimpleActivityCooldownPart>();
    }

    public void Tick() { }

    /// <summary>True lets the activity leave FINISH; false means it runs again, or waits for its cooldown first.</summary>
    public bool TryFinalize()
    {
        if (_isFinalized || string.IsNullOrEmpty(_condition.fn))
            return true;
        var holds =
            _trelk is { } provider
            && _condition.CheckCondition(provider.VM, new StackList<Val>(Val.NewObj(Activity, null)));
        if (_isFinalized || !holds)
            return true;
        if (_cooldown is not null && !_cooldown.TryFinalize())
            return false;
        _currentRepeats++;
        if (_start is not null && _finish is not null && _lifetime is not null)
        {
            _start.ChangeStartTimeForced(_timeProvider.CurrentTimeStamp);
            _lifetime.OnStart();
        }
        Activity.ChangeState(EnumActivityState.ACTIVE);
        return false;
    }

    public void Load(DataGame dataGame)
    {
        var rows = dataGame.activity_repeat;
        for (var i = rows.Count - 1; i >= 0; i--)
            if (rows[i].activity_id == Activity.Id)
            {
                _currentRepeats = rows[i].current_repeats;
                return;
            }
    }

    /// <summary>The row nearest the end is rewritten and moved to the end; without one a new row is appended.</summary>
    public void Save(DataGame dataGame)
    {
        var rows = dataGame.activity_repeat;
        var row = new DataActivityRepeat { activity_id = Activity.Id };
        for (var i = rows.Count - 1; i >= 0; i--)
            if (rows[i].activity_id == Activity.Id)
            {
                row = rows[i];
                rows.RemoveAt(i);
                break;
            }
        row.current_repeats = _currentRepeats;
        rows.Add(row);
    }

    public void ResetRepeatsCounter() => _currentRepeats = 0;

    public void SetRepeats(uint currentRepeats) => _currentRepeats = currentRepeats;

    public void SetRepeats(uint currentRepeats, uint maxRepeats) => _currentRepeats = currentRepeats;

    public void FinalizeRepeats() => _isFinalized = true;
}
