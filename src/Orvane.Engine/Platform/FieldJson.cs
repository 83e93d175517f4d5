/*
 * Converts objects to JSON and back through System.Text.Json, using two cached option sets that
 * differ only in indentation. Both share a resolver modifier that drops properties from each
 * object's contract, so reading ignores them just as writing does.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Orvane.Engine;

/// <summary>JSON of an object's public fields by name, in declaration order, so the output is stable; properties are left out.</summary>
public static class FieldJson
{
    private static readonly JsonSerializerOptions Compact = Create(indented: false);
    private static readonly JsonSerializerOptions Indented = Create(indented: true);

    public static string ToJson(object value, bool indented = false) =>
        JsonSerializer.Serialize(value, value.GetType(), indented ? Indented : Compact);

    public static T FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Compact)!;

    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, Compact);

    /// <summary>Sets the fields named in the JSON on an existing object; others keep their values.</summary>
    public static void Overwrite(string json, object target)
    {
        using var doc = JsonDocument.Parse(json);
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            // The name match is case-sensitive, and unknown names and readonly fields are skipped.
            // Merging covers the top level only: a field holding a nested object gets a newly
            // deserialized one, so values missing from the nested JSON are not carried over.
            var field = target.GetType().GetField(member.Name, BindingFlags.Instance | BindingFlags.Public);
            if (field is not null && !field.IsInitOnly)
                field.SetValue(target, member.Value.Deserialize(field.FieldType, Compact));
        }
    }

    private static JsonSerializerOptions Create(bool indented) =>
        new()
        {
            WriteIndented = indented,
            IncludeFields = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepFieldsOnly } },
        };

    private static void KeepFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        // Runs from the end because RemoveAt shifts later items down; a forward loop would skip
        // the one after each removal.
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
    }
}
