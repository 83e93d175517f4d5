using System.Reflection;
using Orvane.Core;

namespace Orvane.Game.Activities;

/// <summary>Maps each part record class to the part class that serves it, from the parts' declarations.</summary>
public sealed class ActivityPartRegistry
{
    private readonly Dictionary<Type, Type> _proto2Part = new();

    /// <summary>The generated table when there is one; otherwise the part classes' own declarations.</summary>
    public static ActivityPartRegistry InitParts(IReadOnlyDictionary<Type, Type> generated, Assembly assembly) =>
        generated.Count > 0 ? FromTable(generated) : FromAssembly(assembly);

    public static ActivityPartRegistry FromAssembly(Assembly assembly)
    {
        var registry = new ActivityPartRegistry();
        using (new ProfilingTimer("ActivityManager Init"))
            foreach (var type in assembly.GetTypes())
                if (type.GetCustomAttribute<ActivityPartAttribute>() is { } declared)
                    registry.Register(declared.ProtoType, type);
        return registry;
    }

    /// <summary>The registry of the generated table, with no scan of classes.</summary>
    public static ActivityPartRegistry FromTable(IReadOnlyDictionary<Type, Type> proto2Part)
    {
        var registry = new ActivityPartRegistry();
        foreach (var (recordType, partType) in proto2Part)
            registry.Register(recordType, partType);
        return registry;
    }

    public void Register(Type recordType, Type partType)
    {
        if (_proto2Part.TryGetValue(recordType, out var registered))
            Error.Assert(false, $"Collision for {recordType.Name}: {partType.Name}, {registered.Name}");
        _proto2Part[recordType] = partType;
    }

    /// <summary>The part class of exactly this record class.</summary>
    public Type? Find(Type recordType) => _proto2Part.GetValueOrDefault(recordType);

    public int Count => _proto2Part.Count;
}
