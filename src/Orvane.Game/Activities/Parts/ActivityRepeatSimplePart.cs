using Orvane.Core;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.Parts;

/// <summary>
/// Divides time into fixed cycles of an active span and a pause and moves the activity's start and finish stamps to
/// the cycle the current time falls in. It keeps the activity from finalizing; its owner moves it to the next cycle.
/// </summary>
[ActivityPart(typeof(ProtoActivityRepeatSimplePart))]
public sealed class ActivityRepeatSimplePart : IActivityPart, IActivityFinalizePart
{
    private static readonly TaggedLogger _log = new(nameof(ActivityRepeatSimplePart), true);

    private readonly ProtoActivityRepeatSimplePart _proto;
    private readonly ITimeProvider _time;
    private readonly long _cycleLength;
    private ActivityStart? _activityStart;
    private ActivityFinish? _activityFinish;
    private long _additionalTimeShift;
    private bool _isDepricated;

    public ActivityRepeatSimplePart(IActivity activity, ProtoActivityRepeatSimplePart proto, ITimeProvider time)
    {
        Activity = activity;
        _proto = proto;
        _time = time;
        _cycleLength = proto.duration + proto.cooldown;
        if (_cycleLength <= 0)
            _log.Error(
                $"ActivityRepeatSimplePart: wrong cycle length [{_cycleLength}] for Activity [{activity.ActivityType}]"
            );
    }

    public IActivity Activity { get; }

    /// <summary>True while the current cycle's active span is over.</summary>
    public Property<bool> IsFinished { get; } = new();

    public long TimeShift => _proto.time_shift + _additionalTimeShift;

    public uint Index { get; private set; }

    public void Setup()
    {
        _activityStart = Activity.FindImplementation<ActivityStart>();
        _activityFinish = Activity.FindImplementation<ActivityFinish>();
        if (_activityStart is not null && _activityFinish is not null)
            return;
        _log.Error(
            string.Format(
                "ActivityRepeatSimplePart: depricated because some part is missing // ActivityStart [{0}] // ActivityFinish [{1}]",
                _activityStart is not null,
                _activityFinish is not null
            )
        );
        _isDepricated = true;
    }

    public void Tick()
    {
        if (_isDepricated || IsFinished.Value)
            return;
        if (_time.CurrentTimeStamp >= _activityFinish!.FinishStamp.Value)
            IsFinished.Value = true;
    }

    /// <summary>The activity cannot finalize while the part works.</summary>
    public bool TryFinalize() => _isDepricated;

    public void DepricateForced() => _isDepricated = true;

    public void SetTimeShift(long timeShift) => _additionalTimeShift = timeShift;

    /// <summary>The cycle the shifted current time falls in; a custom shift replaces only the owner's shift.</summary>
    public uint GetActualIndex(long? customTimeShift = null)
    {
        if (_isDepricated || _cycleLength <= 0)
            return 0;
        var value = _time.CurrentTimeStamp + (customTimeShift ?? _additionalTimeShift) + _proto.time_shift;
        var quotient = value / _cycleLength;
        return quotient < 0 || quotient >= uint.MaxValue ? 0 : (uint)quotient;
    }

    public void SetActualIndex()
    {
        if (_isDepricated || _cycleLength <= 0)
            return;
        var index = GetActualIndex();
        var value = _time.CurrentTimeStamp + _additionalTimeShift + _proto.time_shift;
        ApplyIndex(index, value % _cycleLength >= _proto.duration);
    }

    /// <summary>Moves to a given cycle; its span is over once the shifted time has passed the span's end.</summary>
    public void SetIndexForced(uint index)
    {
        if (_isDepricated || _cycleLength <= 0)
            return;
        var shiftedNow = _time.CurrentTimeStamp + TimeShift;
        ApplyIndex(index, _proto.cooldown >= 1 && shiftedNow >= _proto.duration + index * _cycleLength);
    }

    public void ApplyIndex(uint index, bool isFinished)
    {
        if (_isDepricated)
            return;
        Index = index;
        _activityStart?.ChangeStartTimeForced(ApplyTimeShift(index * _cycleLength));
        _activityFinish?.ChangeFinishTimeForced(ApplyTimeShift(index * _cycleLength + _proto.duration));
        IsFinished.Force(isFinished);
    }

    public long ApplyTimeShift(long value) => value - TimeShift > 0 ? value - TimeShift : 0;

    /// <summary>The device's current offset of local time from UTC, in whole seconds.</summary>
    public static long GetCurrentUtcOffsetSeconds() =>
        (long)TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalSeconds;
}
