using Orvane.Core;
using Orvane.Records;

namespace Orvane.Game.Activities.Schedules;

/// <summary>What an event's own calendar is made of at start-up: the clock, the records, its condition check.</summary>
public sealed class LiveEventCalendar(
    IFactory factory,
    ITimeProvider time,
    IConfigs configs,
    Func<IConfTRELK, object?, bool> condition
)
{
    public IFactory Factory => factory;

    public ITimeProvider Time => time;

    public IConfigs Configs => configs;

    /// <summary>A schedule's opening condition, given one native argument (the container).</summary>
    public Func<IConfTRELK, object?, bool> Condition => condition;

    /// <summary>The calendar's record, which the content must hold.</summary>
    public T Record<T>(string path)
        where T : class => configs.Find<T>(path) ?? throw new InvalidOperationException("Invalid config: " + path);
}
