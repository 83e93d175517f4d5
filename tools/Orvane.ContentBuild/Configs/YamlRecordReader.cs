/*
 * Walks a YAML mapping and writes its values into a record by reflection. Fill looks up the field
 * for each key, and Convert picks the conversion from the field's type: localised text, list,
 * nested record or scalar. Nested records go back through Fill, so the recursion follows the depth
 * of the YAML. A mismatch found here throws a ContentException with the file and the node's line,
 * which ends the work at the first fault and leaves the fields set before it as they are.
 */
using System.Collections;
using System.Globalization;
using Orvane.ContentBuild.Diagnostics;
using Orvane.Records;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs;

/// <summary>
/// Fills a record from a YAML mapping: keys are field names, nested mappings are records (with <c>type</c> to pick
/// the class of a polymorphic field), and a text "@id" in a number field is the numeric id of that record.
/// </summary>
public sealed class YamlRecordReader(string file, Func<string, uint?> idOf, IEnumerable<string> knownIds)
{
    private const string TypeKey = "type";
    private const string OwnTypeKey = "type_";

    /// <summary>
    /// The record comes as an object, so a struct is changed inside its box; ConvertRecord depends
    /// on this when it returns the same box after the call.
    /// </summary>
    public void Fill(object record, YamlMappingNode body, params string[] skipped)
    {
        var fields = RecordTypes.Fields(record.GetType());
        foreach (var (keyNode, value) in body.Children)
        {
            var key = ((YamlScalarNode)keyNode).Value ?? "";
            // RecordClass has already used "type" to choose the class. The skipped names are
            // compared with the key as the YAML spells it, before "type_" is renamed.
            if (key == TypeKey || skipped.Contains(key))
                continue;
            // "type" picks the record class, so a record's own field of that name is written "type_".
            if (key == OwnTypeKey)
                key = TypeKey;
            if (!fields.TryGetValue(key, out var field))
                throw Fault(
                    keyNode,
                    $"{record.GetType().Name} has no field '{key}'",
                    Suggestions.Hint(key, fields.Keys)
                );
            // The present value goes along so that a nested record can be filled in place. For a
            // struct field GetValue gives a boxed copy, so only this SetValue stores the result.
            field.SetValue(
                record,
                Convert(value, field.FieldType, RecordTypes.IsPolymorphic(field), field.GetValue(record))
            );
        }
    }

    private object? Convert(YamlNode node, Type type, bool polymorphic, object? current)
    {
        if (type == typeof(MetaI18NString))
            return new MetaI18NString("") { _explicitValue = Scalar(node) };
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return ConvertList(node, type, polymorphic);
        if (typeof(IMetaStruct).IsAssignableFrom(type))
            return ConvertRecord(node, type, polymorphic, current);
        return ConvertScalar(node, type);
    }

    private IList ConvertList(YamlNode node, Type type, bool polymorphic)
    {
        if (node is not YamlSequenceNode sequence)
            throw Fault(node, "expected a list");
        var element = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        // The list is new and replaces the field's old one; an empty sequence gives an empty list.
        // Items have no present value to build on, so each record among them is created afresh.
        foreach (var item in sequence)
            list.Add(Convert(item, element, polymorphic, null));
        return list;
    }

    private object ConvertRecord(YamlNode node, Type declared, bool polymorphic, object? current)
    {
        if (node is not YamlMappingNode mapping)
            throw Fault(node, $"expected the fields of a {declared.Name}");
        var type = RecordClass(mapping, declared, polymorphic);
        // A present record of exactly the chosen class is kept, so fields the YAML omits hold
        // their values; another class, or null, means a new instance.
        var record = current != null && current.GetType() == type ? current : Activator.CreateInstance(type)!;
        // Reset has to come before Fill, or it would act on the values just read.
        if (type.IsValueType)
            ((IMetaStruct)record).Reset();
        Fill(record, mapping);
        return record;
    }

    private Type RecordClass(YamlMappingNode mapping, Type declared, bool polymorphic)
    {
        if (!mapping.Children.TryGetValue(new YamlScalarNode(TypeKey), out var typeNode))
            return declared;
        var name = Scalar(typeNode);
        var type = RecordTypes.Find(name);
        if (type == null)
            throw Fault(typeNode, $"unknown record type '{name}'", Suggestions.Hint(name, RecordTypes.Names));
        if (!declared.IsAssignableFrom(type))
            throw Fault(typeNode, $"{name} is not a {declared.Name}");
        // Naming the declared class itself is accepted in any field; a subclass needs a
        // polymorphic one.
        if (type != declared && !polymorphic)
            throw Fault(typeNode, $"this field holds exactly a {declared.Name}, not a {name}");
        return type;
    }

    private object ConvertScalar(YamlNode node, Type type)
    {
        var text = Scalar(node);
        if (text.StartsWith('@') && IsInteger(type))
            return System.Convert.ChangeType(Reference(node, text), type, CultureInfo.InvariantCulture);
        // Parse failures become faults at this node. A ContentException from ParseEnum does not
        // match the filter, so it keeps its own hint.
        try
        {
            if (type == typeof(string))
                return text;
            if (type.IsEnum)
                return ParseEnum(node, text, type);
            if (type == typeof(bool))
                return bool.Parse(text);
            return System.Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            throw Fault(node, $"'{text}' is not a {type.Name}");
        }
    }

    private object ParseEnum(YamlNode node, string text, Type type)
    {
        // Numbers are tried before names and need no matching member: "7" gives the value 7 even
        // if the enum names none. Names must match in case.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            return Enum.ToObject(type, number);
        if (Enum.TryParse(type, text, ignoreCase: false, out var value))
            return value!;
        throw Fault(node, $"'{text}' is not a {type.Name}", Suggestions.Hint(text, Enum.GetNames(type)));
    }

    /// <summary>
    /// The id still has its leading "@" when it reaches idOf; a null answer becomes the fault.
    /// </summary>
    private uint Reference(YamlNode node, string strid) =>
        idOf(strid) ?? throw Fault(node, $"no configuration has the id '{strid}'", Suggestions.Hint(strid, knownIds));

    private static bool IsInteger(Type type) =>
        type == typeof(uint) || type == typeof(ulong) || type == typeof(int) || type == typeof(long);

    private string Scalar(YamlNode node) =>
        node is YamlScalarNode scalar ? scalar.Value ?? "" : throw Fault(node, "expected a single value");

    private ContentException Fault(YamlNode node, string message, string? hint = null) =>
        new(file, (int)node.Start.Line, message, hint);
}
