using System.Reflection;
using Orvane.ContentBuild.Templates;
using Orvane.Quillon;
using Orvane.Schema;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Configs;

/// <summary>
/// Checks the analytics pipeline's settings, whose mistakes the game does not report: a codec name it does not know
/// becomes the default codec, one that writes no records drops every event, and a disabled event whose class name is
/// mistyped goes on being sent. Each fails here with its file and line. The game's event classes are asked for only
/// when some event is disabled.
/// </summary>
public sealed class AnalyticsSettingsStep(Func<IReadOnlySet<string>> eventNames) : IContentStep
{
    public const string EventBaseType = "Orvane.Game.Analytics.AnalyticsEvent";

    public string Name => "analytics settings";

    /// <summary>The codecs whose names a pipeline target may give: those that write records.</summary>
    public static readonly IReadOnlyList<string> Codecs =
    [
        .. Enum.GetValues<SerializerCodec>()
            .Where(c => Serializer.Create(new Config.Serializer { codec = c }).codec is not StubCodec)
            .Select(c => c.ToString()),
    ];

    public void Run(BuildContext context)
    {
        IReadOnlySet<string>? names = null;
        foreach (var source in ScheduleStep.Records(context))
        {
            if (ScheduleStep.TypeOf(source) is not { } type || !typeof(ConfQuillon).IsAssignableFrom(type))
                continue;
            void Error(YamlNode at, string message, string hint) =>
                context.Log.Error(source.File, (int)at.Start.Line, $"{source.Strid}: {message}", hint);
            foreach (var target in List(source.Body, "quillon_settings").OfType<YamlMappingNode>())
                if (
                    Field(target, "quillon_codec") is YamlScalarNode { Value: { Length: > 0 } codec } node
                    && !Codecs.Contains(codec)
                )
                    Error(
                        node,
                        $"{codec} is no codec the pipeline writes records with",
                        "name one of " + string.Join(", ", Codecs) + ", or leave it out for the default"
                    );
            foreach (var entry in List(source.Body, "quillon_disabled_events_cs_types"))
            {
                names ??= eventNames();
                var name = (entry as YamlScalarNode)?.Value ?? "";
                if (!names.Contains(name))
                    Error(
                        entry,
                        $"the disabled event {name} is no analytics event of the game",
                        "give the class name of the event as the game spells it, such as SessionsStart"
                    );
            }
        }
    }

    /// <summary>The class names of the analytics events of the game built in <paramref name="componentFolder"/>.</summary>
    public static IReadOnlySet<string> GameEventNames(string? componentFolder)
    {
        if (componentFolder is null)
            throw new ArgumentException(
                "disabled analytics events need the built game's folder (--components) to check their names"
            );
        ComponentAssemblies.Register(componentFolder);
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var baseType = assemblies.Select(a => a.GetType(EventBaseType)).FirstOrDefault(t => t is not null)
            ?? throw new ArgumentException($"the game in {componentFolder} has no {EventBaseType}");
        return assemblies
            .SelectMany(Types)
            .Where(t => t is { IsAbstract: false } && baseType.IsAssignableFrom(t))
            .Select(t => t.Name)
            .ToHashSet(StringComparer.Ordinal);
    }

    private static IEnumerable<Type> Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }

    private static IEnumerable<YamlNode> List(YamlMappingNode map, string key) =>
        Field(map, key) is YamlSequenceNode list ? list.Children : [];

    private static YamlNode? Field(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var node) ? node : null;
}
