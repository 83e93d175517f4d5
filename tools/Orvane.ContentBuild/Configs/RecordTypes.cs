using System.Reflection;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.ContentBuild.Configs;

/// <summary>The record classes a configuration file may name, and the fields that content may set on them.</summary>
public static class RecordTypes
{
    private static readonly Dictionary<string, Type> ByName = typeof(ConfBase)
        .Assembly.GetTypes()
        .Where(t => !t.IsNested && typeof(IMetaStruct).IsAssignableFrom(t) && t.GetField("STATIC_CLASS_ID") != null)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    public static IEnumerable<string> Names => ByName.Keys;

    public static Type? Find(string name) => ByName.GetValueOrDefault(name);

    /// <summary>The synced fields of a record type: public instance fields, not unsynced, not the mask.</summary>
    public static IReadOnlyDictionary<string, FieldInfo> Fields(Type type) =>
        type.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.GetCustomAttribute<UnsyncedAttribute>() == null && !FieldsMask.IsMaskType(f.FieldType))
            .ToDictionary(f => f.Name, StringComparer.Ordinal);

    public static bool IsPolymorphic(FieldInfo field) => field.GetCustomAttribute<AnyAttribute>() != null;

    public static uint ClassId(Type type) => (uint)type.GetField("STATIC_CLASS_ID")!.GetRawConstantValue()!;
}
