using System.Collections.Concurrent;
using System.Reflection;

namespace Orvane.Engine;

/// <summary>A settable member of a component or record found by the name a template uses.</summary>
public sealed class MemberAccess
{
    private static readonly ConcurrentDictionary<(Type, string), MemberAccess?> Cache = new();
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private MemberAccess(FieldInfo? field, PropertyInfo? property)
    {
        _field = field;
        _property = property;
    }

    public Type Type => _field?.FieldType ?? _property!.PropertyType;

    public string Name => _field?.Name ?? _property!.Name;

    public bool CanRead => _field is not null || _property!.CanRead;

    public object? Get(object target) =>
        _field is not null ? _field.GetValue(target)
        : _property!.CanRead ? _property.GetValue(target)
        : null;

    public void Set(object target, object? value)
    {
        if (_field is not null)
            _field.SetValue(target, value);
        else
            _property!.SetValue(target, value);
    }

    /// <summary>
    /// The member a name means: a property of that name (or its PascalCase) with a setter, else a field named
    /// exactly, "_" + name, or in PascalCase; public or not, inherited too, but nothing of the engine's base classes.
    /// </summary>
    public static MemberAccess? Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => Search(key.Item1, key.Item2));

    private static MemberAccess? Search(Type type, string name)
    {
        const BindingFlags flags =
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var pascal = name.Length > 0 ? char.ToUpperInvariant(name[0]) + name[1..] : name;
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var candidate in new[] { name, pascal })
                if (t.GetProperty(candidate, flags) is { CanWrite: true } p && p.GetIndexParameters().Length == 0)
                    return new MemberAccess(null, p);
            foreach (var candidate in new[] { name, "_" + name, pascal })
                if (
                    t.GetField(candidate, flags) is { } f
                    && !f.IsLiteral
                    && !typeof(Delegate).IsAssignableFrom(f.FieldType)
                )
                    return new MemberAccess(f, null);
        }
        return null;
    }
}
