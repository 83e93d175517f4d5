using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>Names a component that must be on the same node; adding this component adds it first when missing.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresAttribute(Type component) : Attribute
{
    private static readonly ConcurrentDictionary<Type, Type[]> Cache = new();

    public Type Component { get; } = component;

    public static Type[] Of(Type type) =>
        Cache.GetOrAdd(type, static t =>
            t.GetCustomAttributes<RequiresAttribute>(inherit: true).Select(a => a.Component).ToArray()
        );
}
