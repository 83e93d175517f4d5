using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities.Parts;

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
