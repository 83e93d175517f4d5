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
    public static void RegisterAssembly(Assembly assembly) => Register(ComponentsOf(assembly));

    /// <summary>Registers classes found by <see cref="ComponentsOf"/>, each under its class name, in order.</summary>
    public static void Register(IEnumerable<Type> components)
    {
        foreach (var type in components)
            Types[type.Name] = type;
    }

    /// <summary>
    /// The public concrete component classes of an assembly. Finding them reads every type of the assembly, which
    /// registers nothing, so it may run on any thread ahead of <see cref="Register(IEnumerable{Type})"/>.
    /// </summary>
    public static List<Type> ComponentsOf(Assembly assembly) =>
        [
            .. assembly
                .GetExportedTypes()
                .Where(type =>
                    typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition
                ),
        ];

    public static Type? Find(string name) => Types.GetValueOrDefault(name);

    public static IEnumerable<string> Names => Types.Keys;

    internal static void Reset()
    {
        Types.Clear();
        RegisterAssembly(typeof(Component).Assembly);
    }
}
