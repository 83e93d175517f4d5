using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>Deep-copies component data for cloning: references into the copied tree are remapped, assets are shared.</summary>
/// <remarks>
/// Copied: numbers, text, enums, structs, lists, arrays, dictionaries and plain records (classes with a
/// parameterless constructor), deeply. Shared: assets, nodes and components outside the tree, and anything else.
/// Delegates are not copied; the copy keeps the value its constructor gave.
/// </remarks>
internal sealed class ObjectCopier(Dictionary<object, object> remap)
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies the fields declared below <paramref name="stopAt"/> from one object onto another of the same type.</summary>
    public void CopyFields(object source, object target, Type stopAt)
    {
        foreach (var field in FieldsOf(source.GetType(), stopAt))
            field.SetValue(target, Copy(field.GetValue(source)));
    }

    public object? Copy(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string or IAsset or Type or Delegate:
                return value;
            case Node or Component:
                return remap.GetValueOrDefault(value, value);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType)
            return value;
        if (_copies.TryGetValue(value, out var done))
            return done;
        return value switch
        {
            Array array => CopyArray(array),
            IList list when type.IsGenericType => CopyList(list, type),
            IDictionary dict when type.IsGenericType => CopyDictionary(dict, type),
            _ when type.GetConstructor(
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    Type.EmptyTypes
                )
                    is { } => CopyRecord(value, type),
            _ => value,
        };
    }

    internal static FieldInfo[] FieldsOf(Type type, Type stopAt) => FieldCache.GetOrAdd(type, t =>
        {
            var fields = new List<FieldInfo>();
            for (var c = t; c is not null && c != stopAt && c != typeof(object); c = c.BaseType)
                foreach (
                    var f in c.GetFields(
                        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly
                    )
                )
                    if (!typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsDefined(typeof(NotCopiedAttribute)))
                        fields.Add(f);
            return [.. fields];
        });

    private Array CopyArray(Array array)
    {
        var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
        _copies[array] = copy;
        for (var i = 0; i < array.Length; i++)
            copy.SetValue(Copy(array.GetValue(i)), i);
        return copy;
    }

    private IList CopyList(IList list, Type type)
    {
        var copy = (IList)Activator.CreateInstance(type)!;
        _copies[list] = copy;
        foreach (var item in list)
            copy.Add(Copy(item));
        return copy;
    }

    private IDictionary CopyDictionary(IDictionary dict, Type type)
    {
        var copy = (IDictionary)Activator.CreateInstance(type)!;
        _copies[dict] = copy;
        foreach (DictionaryEntry entry in dict)
            copy[entry.Key] = Copy(entry.Value);
        return copy;
    }

    private object CopyRecord(object value, Type type)
    {
        var copy = Activator.CreateInstance(type, nonPublic: true)!;
        _copies[value] = copy;
        CopyFields(value, copy, typeof(object));
        return copy;
    }
}
