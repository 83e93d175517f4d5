using Orvane.Core;

namespace Orvane.Game.Shell;

/// <summary>Services a feature may do without: made on request when bound, nothing when no feature binds them.</summary>
public static class FactoryOptional
{
    public static T? GetIfBound<T>(this IFactory factory)
        where T : class => factory.Find<T>() ?? (factory.HasCreator(typeof(T)) ? factory.Get<T>() : null);
}
