using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>Component classes by the names templates use; every assembly registers its own.</summary>
/// <remarks>
/// An assembly's classes are found from its metadata, without loading them: a class is loaded when a template first
/// names it, so the many a launch never builds cost it nothing.
/// </remarks>
public static class ComponentRegistry
{
    private static readonly ConcurrentDictionary<string, Type> Types = new();

    // Classes found by name and not yet loaded: the module and the metadata token to load them by.
    private static readonly ConcurrentDictionary<string, (Module Module, int Token)> Unloaded = new();

    static ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    public static void Register<T>(string? name = null)
        where T : Component => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component class.");
        Put(name ?? type.Name, type);
    }

    /// <summary>Registers every public concrete component class of an assembly under its class name.</summary>
    public static void RegisterAssembly(Assembly assembly) => Register(ComponentNames.Of(assembly));

    /// <summary>Registers classes found by <see cref="ComponentsOf"/>, each under its class name, in order.</summary>
    public static void Register(IEnumerable<Type> components)
    {
        foreach (var type in components)
            Put(type.Name, type);
    }

    /// <summary>Registers classes found by <see cref="ComponentNames.Of"/>, each under its class name, in order.</summary>
    public static void Register(ComponentNames components)
    {
        var module = components.Assembly.ManifestModule;
        for (var i = 0; i < components.Classes.Count; i++)
        {
            var name = components.Classes[i].Name;
            Types.TryRemove(name, out _);
            Unloaded[name] = (module, components.Tokens[i]);
        }
    }

    /// <summary>
    /// The public concrete component classes of an assembly, loaded. Finding them loads every type of the assembly;
    /// <see cref="ComponentNames.Of"/> finds the same classes without loading any.
    /// </summary>
    public static List<Type> ComponentsOf(Assembly assembly) =>
        [
            .. assembly
                .GetExportedTypes()
                .Where(type =>
                    typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition
                ),
        ];

    public static Type? Find(string name)
    {
        if (Types.TryGetValue(name, out var type))
            return type;
        if (!Unloaded.TryGetValue(name, out var entry))
            return null;
        type = entry.Module.ResolveType(entry.Token);
        // A registration since the lookup began wins over the class loaded here.
        if (Unloaded.TryRemove(new KeyValuePair<string, (Module, int)>(name, entry)))
            Types.TryAdd(name, type);
        return Types.GetValueOrDefault(name) ?? Find(name);
    }

    public static IEnumerable<string> Names => Types.Keys.Concat(Unloaded.Keys).Distinct();

    private static void Put(string name, Type type)
    {
        Unloaded.TryRemove(name, out _);
        Types[name] = type;
    }

    internal static void Reset()
    {
        Types.Clear();
        Unloaded.Clear();
        RegisterAssembly(typeof(Component).Assembly);
    }
}
