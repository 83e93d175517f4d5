using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>Deep-copies component data for cloning: references into the copied tree are remapped, assets are shared.</summary>
/// <remarks>
/// Copied: numbers, text, enums, structs, lists, arrays, dictionaries and plain records (classes with a
/// parameterless constructor), deeply. Shared: assets, nodes and components outside the tree, and anything else.
/// Delegates are not copied; the copy keeps the value its constructor gave.
/// A read-only field keeps the object the copy's constructor put there and has the source's contents copied into it,
/// so whatever that constructor wired to it (one value following another) goes on working in the copy.
/// </remarks>
internal sealed class ObjectCopier(Dictionary<object, object> remap)
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies the fields declared below <paramref name="stopAt"/> from one object onto another of the same type.</summary>
    public void CopyFields(object source, object target, Type stopAt)
    {
        foreach (var field in FieldsOf(source.GetType(), stopAt))
        {
            var value = field.GetValue(source);
            if (field.IsInitOnly && TryCopyInto(value, field.GetValue(target)))
                continue;
            field.SetValue(target, Copy(value));
        }
    }

    /// <summary>Copies a record or list into the object of the same type the target already holds, if it is its own.</summary>
    private bool TryCopyInto(object? value, object? existing)
    {
        if (
            value is null
            || existing is null
            || ReferenceEquals(value, existing)
            || value.GetType() != existing.GetType()
            || value is Node or Component
            || _copies.ContainsKey(value)
        )
            return false;
        var type = value.GetType();
        if (type.IsValueType || value is string or IAsset or Type or Delegate or Array or IDictionary)
            return false;
        if (value is IList list)
        {
            if (!type.IsGenericType)
                return false;
            var into = (IList)existing;
            _copies[value] = existing;
            into.Clear();
            foreach (var item in list)
                into.Add(Copy(item));
            return true;
        }
        if (!HasDefaultConstructor(type))
            return false;
        _copies[value] = existing;
        CopyFields(value, existing, typeof(object));
        return true;
    }

    private static bool HasDefaultConstructor(Type type) =>
        type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            is not null;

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
            _ when HasDefaultConstructor(type) => CopyRecord(value, type),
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
                    if (
                        !typeof(Delegate).IsAssignableFrom(f.FieldType)
                        && !f.IsDefined(typeof(NotCopiedAttribute))
                        && !f.FieldType.IsDefined(typeof(NotCopiedAttribute), inherit: false)
                    )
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
