using System.Reflection;

namespace Orvane.Game.Activities;

/// <summary>Every live event the game knows, found by its declaration, in their order.</summary>
public static class LiveEvents
{
    private static IReadOnlyList<ILiveEvent>? _all;

    public static IReadOnlyList<ILiveEvent> All =>
        _all ??= Make(ReflectionBakery.LiveEvents.Length > 0 ? ReflectionBakery.LiveEvents : Declared());

    /// <summary>The events of these classes, smallest order first; a class that is no event is a fault of the build.</summary>
    public static IReadOnlyList<ILiveEvent> Make(IEnumerable<Type> types)
    {
        // A plain list and sort: the ordering operators over an int key are code the start would compile for this.
        var events = new List<ILiveEvent>();
        foreach (var type in types)
            events.Add(
                Activator.CreateInstance(type) as ILiveEvent
                    ?? throw new InvalidOperationException(type.Name + " is marked as a live event but is none")
            );
        events.Sort(
            static (a, b) =>
                a.Order != b.Order
                    ? a.Order.CompareTo(b.Order)
                    : string.CompareOrdinal(a.GetType().Name, b.GetType().Name)
        );
        return events;
    }

    /// <summary>
    /// The events by a place each takes in some list of the game's (the orders' sources, the schedules), smallest
    /// first; events of the same place keep their order in <see cref="All"/>.
    /// </summary>
    public static List<ILiveEvent> ByPlace(Func<ILiveEvent, int> place)
    {
        var events = new List<ILiveEvent>(All);
        for (var i = 1; i < events.Count; i++)
        {
            var next = events[i];
            var j = i;
            for (; j > 0 && place(events[j - 1]) > place(next); j--)
                events[j] = events[j - 1];
            events[j] = next;
        }
        return events;
    }

    // Without the build's table (an assembly built without the generator) the declarations are read from the classes.
    private static IEnumerable<Type> Declared() =>
        typeof(LiveEvents).Assembly.GetTypes().Where(t => t.GetCustomAttribute<LiveEventAttribute>() is not null);
}
