/*
 * Finds each concrete IEventRules class in this assembly by reflection and creates it once, in
 * ordinal name order, so each needs a public parameterless constructor.
 */
namespace Orvane.ContentBuild.Configs.Events;

/// <summary>Every live event's rules, found by their classes.</summary>
public static class EventRules
{
    public static IReadOnlyList<IEventRules> All { get; } =
    [
        .. typeof(IEventRules)
            .Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IEventRules).IsAssignableFrom(t))
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .Select(t => (IEventRules)Activator.CreateInstance(t)!),
    ];
}
