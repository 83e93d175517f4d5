/*
 * Converts a ConfExtFilesManifest to JSON text and back by two separate routes. Write hands it to
 * the serializer, whose contract KeepFieldsOnly has cut down to fields, while Read walks one
 * Utf8JsonReader through Manifest, Item and Diff, one method per nesting level. The routes share
 * no member list, so a field added to a manifest class is written at once but skipped on reading
 * until it gets a case here. The reader is passed by reference, and each level starts on its
 * object's opening brace and returns on the closing one.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Orvane.Schema;

namespace Orvane.Content;

/// <summary>
/// The manifest's JSON: its public fields by name, in declaration order, as every object of the field format is
/// written, through the serializer with its shape described at compile time. Every launch reads the shipped manifest
/// before its lobby is shown, so it is read token by token (see <see cref="TokenJson"/>): the serializer's first use
/// in the process took some 15 ms of the launching thread. A member it does not know is skipped.
/// </summary>
internal static class ManifestJson
{
    /// <summary>
    /// IncludeFields is needed here as well as on ManifestJsonContext, because these are separate
    /// options and do not take over the attribute's settings.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = ManifestJsonContext.Default.WithAddedModifier(KeepFieldsOnly),
    };

    public static string Write(ConfExtFilesManifest manifest) => JsonSerializer.Serialize(manifest, Options);

    /// <summary>The manifest in the text, or null where the text is JSON's null.</summary>
    public static ConfExtFilesManifest? Read(string json)
    {
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json));
            // A new reader stands on no token, so it must be moved to the root value before its
            // type can be tested.
            TokenJson.Next(ref reader);
            var manifest = reader.TokenType == JsonTokenType.Null ? null : Manifest(ref reader);
            // Without this check, text after the root value, as in "{} 1", would pass unnoticed.
            TokenJson.End(ref reader);
            return manifest;
        }
        catch (JsonException error)
        {
            // Callers get one exception type for malformed text and for members of the wrong kind,
            // with the parser's error kept inside.
            throw new InvalidDataException("the manifest is not one: " + error.Message, error);
        }
    }

    /// <summary>
    /// Members may come in any order; a repeated one overwrites the earlier value, and a missing
    /// one leaves what the constructor set.
    /// </summary>
    private static ConfExtFilesManifest Manifest(ref Utf8JsonReader reader)
    {
        TokenJson.Expect(ref reader, JsonTokenType.StartObject, "the manifest");
        var manifest = new ConfExtFilesManifest();
        while (TokenJson.NextMember(ref reader) is { } name)
            switch (name)
            {
                case "version":
                    // The "!" only quiets the compiler: a JSON null is accepted and stored as
                    // null, as it is for the other texts and lists.
                    manifest.version = TokenJson.Text(ref reader, name)!;
                    break;
                case "platform":
                    manifest.platform = TokenJson.Text(ref reader, name)!;
                    break;
                case "env":
                    manifest.env = TokenJson.Text(ref reader, name)!;
                    break;
                case "branch":
                    manifest.branch = TokenJson.Text(ref reader, name)!;
                    break;
                case "ctime":
                    manifest.ctime = TokenJson.Long(ref reader, name);
                    break;
                case "items":
                    // Item runs once per non-null element; a null element goes into the list as
                    // null.
                    manifest.items = TokenJson.List(ref reader, name, Item)!;
                    break;
                case "urgent":
                    manifest.urgent = TokenJson.Flag(ref reader, name);
                    break;
                default:
                    // Skip moves past a whole nested value, so for [1,2] it stops on the closing
                    // bracket, and it stays put on a plain value. Either way the next NextMember
                    // reads a name or the object's end.
                    reader.Skip();
                    break;
            }
        return manifest;
    }

    private static ConfExtFilesManifestItem Item(ref Utf8JsonReader reader)
    {
        TokenJson.Expect(ref reader, JsonTokenType.StartObject, "an item");
        var item = new ConfExtFilesManifestItem();
        while (TokenJson.NextMember(ref reader) is { } name)
            switch (name)
            {
                case "path":
                    item.path = TokenJson.Text(ref reader, name)!;
                    break;
                case "crc":
                    // Null, -1, 1.5 and 4294967296 are refused here, which fails the whole
                    // manifest rather than this item.
                    item.crc = TokenJson.Unsigned(ref reader, name);
                    break;
                case "size":
                    item.size = TokenJson.Unsigned(ref reader, name);
                    break;
                case "diffs":
                    item.diffs = TokenJson.List(ref reader, name, Diff)!;
                    break;
                default:
                    reader.Skip();
                    break;
            }
        return item;
    }

    private static ConfExtFilesManifestDiff Diff(ref Utf8JsonReader reader)
    {
        TokenJson.Expect(ref reader, JsonTokenType.StartObject, "a diff");
        var diff = new ConfExtFilesManifestDiff();
        while (TokenJson.NextMember(ref reader) is { } name)
            switch (name)
            {
                case "version":
                    diff.version = TokenJson.Text(ref reader, name)!;
                    break;
                case "path":
                    diff.path = TokenJson.Text(ref reader, name)!;
                    break;
                case "crc":
                    diff.crc = TokenJson.Unsigned(ref reader, name);
                    break;
                case "size":
                    diff.size = TokenJson.Unsigned(ref reader, name);
                    break;
                default:
                    reader.Skip();
                    break;
            }
        return diff;
    }

    private static void KeepFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
            return;
        // Going backwards keeps the index right: removing entry 1 of 3 shifts only entry 2, which
        // has already been checked.
        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo)
                info.Properties.RemoveAt(i);
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ConfExtFilesManifest))]
internal sealed partial class ManifestJsonContext : JsonSerializerContext;
