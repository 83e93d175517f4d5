using Orvane.ContentBuild.Configs.Events;

namespace Orvane.ContentBuild.Configs;

/// <summary>
/// Checks the figures the live events count on. An event whose figures cannot work does not fail in the game: the
/// cauldrons stay shut, the race never reaches its next buoy, the rounds start over at once. So each such figure fails
/// here with its file and line, by the rules each event keeps in a file of its own (see <see cref="IEventRules"/>).
/// </summary>
public sealed class EventRuleStep : IContentStep
{
    public string Name => "event rules";

    public void Run(BuildContext context)
    {
        foreach (var source in ScheduleStep.Records(context))
            if (ScheduleStep.TypeOf(source) is { } type)
            {
                var record = new EventRecord(context, source);
                foreach (var rules in EventRules.All)
                    rules.Check(record, type);
            }
    }
}
