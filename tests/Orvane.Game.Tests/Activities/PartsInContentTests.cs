using System.Reflection;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Records;
using Orvane.Schema;
using Xunit.Abstractions;

namespace Orvane.Game.Tests.Activities;

/// <summary>
/// Every kind of activity part the game can make is made by some event of the shipped content: the list of part kinds
/// with the events that carry each is written out, and a kind that no event carries fails, unless it is named below
/// with the reason content cannot carry it.
/// </summary>
public sealed class PartsInContentTests(ITestOutputHelper output)
{
    // Part kinds that no event's list of parts can carry, with why.
    private static readonly Dictionary<Type, string> BuiltByCode = new()
    {
        [typeof(Orvane.Game.Activities.EventBoard.ActivityM2Field)] =
            "the general kind of an event board's field; a board names its own kind, and ours is the simple one",
        [typeof(Orvane.Game.Activities.Milestones.ActivityOrderProgress)] =
            "a progress class for code to build directly; the manager makes parts from their records and never from "
            + "the progress registry, and no event of ours builds one",
    };

    [Fact]
    public void Every_part_kind_the_game_can_make_is_carried_by_an_event_of_the_shipped_content()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var carriers = new Dictionary<Type, SortedSet<string>>();
        foreach (var activity in configs.FindAll<ProtoActivity>(null))
        foreach (var id in activity.parts)
            if (configs.Find<ConfBase>(id) is ProtoActivityPart record)
            {
                if (!carriers.TryGetValue(record.GetType(), out var events))
                    carriers[record.GetType()] = events = [];
                events.Add(activity.strid);
            }

        var kinds = PartKinds();
        output.WriteLine($"{kinds.Count} part kinds:");
        foreach (var (part, record) in kinds.OrderBy(k => k.Part.Name, StringComparer.Ordinal))
            output.WriteLine(
                $"{part.Name, -40} {record.Name, -42} "
                    + (
                        carriers.TryGetValue(record, out var events) ? string.Join(", ", events)
                        : BuiltByCode.TryGetValue(part, out var why) ? "(no event) " + why
                        : "(no event)"
                    )
            );

        var unused = kinds
            .Where(k => !carriers.ContainsKey(k.Record) && !BuiltByCode.ContainsKey(k.Part))
            .Select(k => k.Part.Name)
            .ToList();
        Assert.True(unused.Count == 0, "no event of the content carries " + string.Join(", ", unused));
        // A kind said to be out of content's reach that an event does carry has its reason gone stale.
        Assert.DoesNotContain(kinds, k => BuiltByCode.ContainsKey(k.Part) && carriers.ContainsKey(k.Record));
        Assert.True(kinds.Count > 40, $"only {kinds.Count} part kinds found");
    }

    // Each part class with the record class it is made from, as the game's declarations give them.
    private static List<(Type Part, Type Record)> PartKinds() =>
        typeof(IActivityPart)
            .Assembly.GetTypes()
            .Select(t =>
                (
                    Part: t,
                    Record: t.GetCustomAttribute<ActivityPartAttribute>()?.ProtoType
                        ?? t.GetCustomAttribute<ActivityProgressAttribute>()?.ProtoType
                )
            )
            .Where(k => k.Record is not null)
            .Select(k => (k.Part, k.Record!))
            .ToList();
}
