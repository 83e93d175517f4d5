using System.Reflection;

namespace Orvane.Game.Activities;

/// <summary>Every live event the game knows, found by its declaration, in their order.</summary>
public static class LiveEvents
{
    private static IReadOnlyList<ILiveEvent>? _all;

    public static IReadOnlyList<ILiveEvent> All =>
        _all ??= Make(ReflectionBakery.LiveEvents.Length > 0 ? ReflectionBakery.LiveEvents : Declared());

    /// <summary>The events of these classes, smallest order first; a class that is no event is a fault of the build.</summary>
    public static IReadOnlyList<ILiveEvent> Make(IEnumerable<Type> types) =>
        [
            .. types
                .Select(type =>
                    Activator.CreateInstance(type) as ILiveEvent
                    ?? throw new InvalidOperationException(type.Name + " is marked as a live event but is none")
                )
                .OrderBy(e => e.Order)
                .ThenBy(e => e.GetType().Name, StringComparer.Ordinal),
        ];

    // Without the build's table (an assembly built without the generator) the declarations are read from the classes.
    private static IEnumerable<Type> Declared() =>
        typeof(LiveEvents).Assembly.GetTypes().Where(t => t.GetCustomAttribute<LiveEventAttribute>() is not null);
}
