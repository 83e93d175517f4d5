using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs.Events;

/// <summary>A live event's record as its rules read it, and the build log its faults go to, with file and line.</summary>
public sealed class EventRecord(BuildContext context, ConfigSource source)
{
    public YamlMappingNode Body => source.Body;

    public IReadOnlyList<YamlNode> List(string key) =>
        Field(Body, key) is YamlSequenceNode list ? list.Children.ToList() : [];

    /// <summary>The field's own node, or the record when it has no such field.</summary>
    public YamlNode At(string key) => Field(Body, key) ?? Body;

    public void Error(YamlNode at, string message, string hint) =>
        context.Log.Error(
            source.File,
            ReferenceEquals(at, Body) ? source.Line : (int)at.Start.Line,
            $"{source.Strid}: {message}",
            hint
        );

    public void Positive(YamlMappingNode map, string key, string otherwise, YamlNode? at = null)
    {
        var node = Field(map, key);
        if (Number(node) is not > 0)
            Error(node ?? at ?? map, $"{key} is not above 0: {otherwise}", $"give {key} a value above 0");
    }

    /// <summary>Each number at least the one before it; a number out of order is reported at its entry.</summary>
    public void Rising(IEnumerable<(YamlNode? Value, YamlNode At)> entries, string format)
    {
        long? before = null;
        foreach (var (value, at) in entries)
        {
            var number = Number(value);
            if (number is { } n && before is { } b && n < b)
                Error(at, string.Format(CultureInfo.InvariantCulture, format, n, b), "list them in rising order");
            if (number is not null)
                before = number;
        }
    }

    public static bool Is<T>(Type type) => typeof(T).IsAssignableFrom(type);

    public static YamlNode? Field(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;

    public static string? Scalar(YamlNode? node) => (node as YamlScalarNode)?.Value;

    public static long? Number(YamlNode? node) =>
        long.TryParse(Scalar(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;
}
