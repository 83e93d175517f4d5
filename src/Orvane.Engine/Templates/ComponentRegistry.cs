using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>Component classes by the names templates use; every assembly registers its own.</summary>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> Types = new();

    static ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    public static void Register<T>(string? name = null)
        where T : Component => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component class.");
        Types[name ?? type.Name] = type;
    }

    /// <summary>Registers every public concrete component class of an assembly under its class name.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var type in assembly.GetExportedTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition)
                Types[type.Name] = type;
    }

    public static Type? Find(string name) => Types.GetValueOrDefault(name);

    public static IEnumerable<string> Names => Types.Keys;

    internal static void Reset()
    {
        Types.Clear();
        RegisterAssembly(typeof(Component).Assembly);
    }
}
