using System.Text.Json;

namespace Orvane.Content;

/// <summary>
/// The pieces of the small JSON readers a launch reads its delivery files with (the manifest, the bundle catalog):
/// token by token, without the serializer, whose first use in a process costs more than the files themselves. Each
/// value reader starts on the value's first token and stops on its last; a value of the wrong kind is refused with
/// the member it was found in.
/// </summary>
internal static class TokenJson
{
    public delegate T Value<out T>(ref Utf8JsonReader reader);

    public static void Next(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
            throw new JsonException("the text ends too soon");
    }

    /// <summary>Past the root value: anything but the end of the text is refused by the reader itself.</summary>
    public static void End(ref Utf8JsonReader reader)
    {
        if (reader.Read())
            throw new JsonException("the text goes on after its value");
    }

    public static void Expect(ref Utf8JsonReader reader, JsonTokenType token, string what)
    {
        if (reader.TokenType != token)
            throw new JsonException($"{what} is not {Describe(token)}");
    }

    /// <summary>The object's next member's name, the reader then on its value; null at the object's end.</summary>
    public static string? NextMember(ref Utf8JsonReader reader)
    {
        Next(ref reader);
        if (reader.TokenType == JsonTokenType.EndObject)
            return null;
        var name = reader.GetString()!;
        Next(ref reader);
        return name;
    }

    public static string? Text(ref Utf8JsonReader reader, string member) =>
        reader.TokenType switch
        {
            JsonTokenType.Null => null,
            JsonTokenType.String => reader.GetString(),
            _ => throw new JsonException($"'{member}' is not a text"),
        };

    public static uint Unsigned(ref Utf8JsonReader reader, string member) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetUInt32(out var value)
            ? value
            : throw new JsonException($"'{member}' is not a whole number from 0 to {uint.MaxValue}");

    public static long Long(ref Utf8JsonReader reader, string member) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var value)
            ? value
            : throw new JsonException($"'{member}' is not a whole number");

    public static bool Flag(ref Utf8JsonReader reader, string member) =>
        reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw new JsonException($"'{member}' is not true or false"),
        };

    /// <summary>A list of values, null where the member is null; a null element is kept for the caller to judge.</summary>
    public static List<T>? List<T>(ref Utf8JsonReader reader, string member, Value<T> element)
        where T : class
    {
        if (reader.TokenType == JsonTokenType.Null)
            return null;
        Expect(ref reader, JsonTokenType.StartArray, $"'{member}'");
        var list = new List<T>();
        for (Next(ref reader); reader.TokenType != JsonTokenType.EndArray; Next(ref reader))
            list.Add(reader.TokenType == JsonTokenType.Null ? null! : element(ref reader));
        return list;
    }

    private static string Describe(JsonTokenType token) =>
        token switch
        {
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "a list",
            _ => token.ToString(),
        };
}
