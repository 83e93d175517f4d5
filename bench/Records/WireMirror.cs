using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using MessagePack;
using Orvane.Records;

namespace Tirra.Bench.Records;

/// <summary>
/// The library's side of the records rows: for every record type a type of the same fields, built at run time, each
/// field marked for the library with the very key our format writes it under, and a copy of a record into it. The
/// library then writes a map of the same keys and values as ours, no field names and no masks, so that the two sides
/// do the same work on the same data.
/// </summary>
sealed class WireMirror
{
    /// <summary>The one set of mirror types: the library files its formatters by the type's name.</summary>
    public static readonly WireMirror Shared = new();

    readonly ModuleBuilder _module = AssemblyBuilder
        .DefineDynamicAssembly(new AssemblyName("WireMirrors"), AssemblyBuilderAccess.Run)
        .DefineDynamicModule("WireMirrors");
    readonly Dictionary<Type, Mirrored> _mirrors = [];
    readonly HashSet<Type> _underway = [];

    WireMirror() { }

    sealed record Mirrored(Type Type, (FieldInfo From, FieldInfo To)[] Fields);

    /// <summary>The record's mirror type.</summary>
    public Type MirrorOf(Type record) => Mirror(record).Type;

    /// <summary>A copy of the record, nested records and lists included, as an instance of its mirror type.</summary>
    public object Copy(object record)
    {
        var mirrored = Mirror(record.GetType());
        var copy = Activator.CreateInstance(mirrored.Type)!;
        foreach (var (from, to) in mirrored.Fields)
            to.SetValue(copy, CopyValue(from.GetValue(record), from.FieldType));
        return copy;
    }

    object? CopyValue(object? value, Type type)
    {
        if (value is null)
            return null;
        if (IsRecord(type))
            return Copy(value);
        if (value is ArraySegment<byte> raw)
            return raw.ToArray();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(MirrorField(type))!;
            foreach (var item in (IList)value)
                list.Add(CopyValue(item, element));
            return list;
        }
        return value;
    }

    Mirrored Mirror(Type record)
    {
        if (_mirrors.TryGetValue(record, out var done))
            return done;
        if (!_underway.Add(record))
            throw new NotSupportedException(record.Name + " holds itself");
        var fields = SyncedFields(record).ToArray();
        // The fields' own records first, so that each type is whole before one that holds it.
        var types = fields.Select(f => MirrorField(f.FieldType)).ToArray();
        var builder = _module.DefineType(
            "Mirror." + record.FullName,
            TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.SequentialLayout,
            record.IsValueType ? typeof(ValueType) : typeof(object)
        );
        builder.SetCustomAttribute(Attribute<MessagePackObjectAttribute>([typeof(bool)], false));
        if (!record.IsValueType)
            builder.DefineDefaultConstructor(MethodAttributes.Public);
        for (var i = 0; i < fields.Length; i++)
            builder
                .DefineField(fields[i].Name, types[i], FieldAttributes.Public)
                .SetCustomAttribute(Attribute<KeyAttribute>([typeof(string)], KeyOf(fields[i])));
        var type = builder.CreateType();
        var mirrored = new Mirrored(type, [.. fields.Select(f => (f, type.GetField(f.Name)!))]);
        _mirrors[record] = mirrored;
        _underway.Remove(record);
        return mirrored;
    }

    Type MirrorField(Type type)
    {
        if (IsRecord(type))
            return MirrorOf(type);
        if (type == typeof(ArraySegment<byte>))
            return typeof(byte[]);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return typeof(List<>).MakeGenericType(MirrorField(type.GetGenericArguments()[0]));
        if (type.IsPrimitive || type.IsEnum || type == typeof(string))
            return type;
        throw new NotSupportedException("no mirror for a field of " + type.Name);
    }

    // The fields a whole-record write visits: the base record's first, each type's in declaration order, without the
    // change mask and the fields kept out of the record.
    static IEnumerable<FieldInfo> SyncedFields(Type record)
    {
        var chain = new List<Type>();
        for (var t = record; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Insert(0, t);
        return chain
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            .Where(f => !FieldsMask.IsMaskType(f.FieldType) && f.GetCustomAttribute<UnsyncedAttribute>() is null);
    }

    static string KeyOf(FieldInfo field) => field.GetCustomAttribute<WireKeyAttribute>()?.Key ?? field.Name;

    static bool IsRecord(Type type) => typeof(IMetaStruct).IsAssignableFrom(type);

    static CustomAttributeBuilder Attribute<T>(Type[] parameters, object argument) =>
        new(typeof(T).GetConstructor(parameters)!, [argument]);
}
