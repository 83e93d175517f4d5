using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>At most one run start per local calendar day: the pause lasts until the next local midnight.</summary>
[ActivityPart(typeof(ProtoActivityNextDayCooldown))]
public sealed class ActivityNextDayCooldownPart(IActivity activity, ITimeProvider timeProvider)
    : IActivityPart,
        IActivityCooldownPart,
        IActivityChangeStateListenerPart,
        IActivityPersistentPart
{
    public IActivity Activity { get; } = activity;

    /// <summary>0 until first set; a stamp at or before now ends the pause.</summary>
    public long NextDayTimestamp { get; set; }

    public bool InCooldown() => timeProvider.CurrentTimeStamp < NextDayTimestamp;

    public void SetCooldown(long timestamp) => NextDayTimestamp = timestamp;

    public void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState)
    {
        if (newState == EnumActivityState.INCOMING)
            NextDayTimestamp = NextLocalMidnight(timeProvider.CurrentTime);
    }

    /// <summary>The start of the next local calendar day, as Unix seconds; daylight-saving days keep their midnight.</summary>
    public static long NextLocalMidnight(DateTime now)
    {
        var local = now.Kind == DateTimeKind.Utc ? now.ToLocalTime() : now;
        var midnight = DateTime.SpecifyKind(local.AddDays(1).Date, DateTimeKind.Local);
        return new DateTimeOffset(midnight.ToUniversalTime()).ToUnixTimeSeconds();
    }

    public void Setup() { }

    public void Tick() { }

    public void Save(DataGame dataGame) =>
        dataGame.activity_next_day_cooldown.Add(
            new DataActivityNextDayCooldown { activity_id = Activity.Id, next_day_stamp = NextDayTimestamp }
        );

    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_next_day_cooldown)
            if (row.activity_id == Activity.Id)
                NextDayTimestamp = row.next_day_stamp;
    }
}

/// <summary>Holds a finished activity in FINISH until a number of seconds after its finish stamp.</summary>
public abstract class BaseSimpleActivityCooldownPart(IActivity activity, ITimeProvider time)
    : IActivityPart,
        IActivityFinalizePart,
        IActivityActivatePart
{
    private IActivityFinish? _finish;
    private bool _debugSkip;

    public IActivity Activity { get; } = activity;

    /// <summary>Read on every call, so a moved finish stamp moves the end of the pause.</summary>
    public long CooldownEnd => (_finish?.FinishStamp.Value ?? 0) + GetCooldown();

    public virtual void Setup() => _finish = Activity.FindImplementation<ActivityFinish>();

    public virtual void Tick() { }

    public abstract long GetCooldown();

    public virtual bool TryFinalize() => _finish is null || time.CurrentTimeStamp >= CooldownEnd || _debugSkip;

    public virtual void Break() { }

    /// <summary>A skip lasts until the next INCOMING phase.</summary>
    public bool TryActivate()
    {
        _debugSkip = false;
        return true;
    }

    public void DebugSkip() => _debugSkip = true;
}

/// <summary>A pause of the configured seconds after the finish stamp.</summary>
[ActivityPart(typeof(ProtoActivitySimpleCooldown))]
public sealed class ActivitySimpleCooldownPart(
    IActivity activity,
    ProtoActivitySimpleCooldown proto,
    ITimeProvider time
) : BaseSimpleActivityCooldownPart(activity, time)
{
    private long _cooldown = proto.cooldown;

    public override long GetCooldown() => _cooldown;

    public override void Break() => _cooldown = 0;

    public void SetCooldown(TimeSpan span) => _cooldown = (long)span.TotalSeconds;
}
