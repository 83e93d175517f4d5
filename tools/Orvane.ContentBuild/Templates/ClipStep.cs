/*
 * Converts each clip YAML file under ui into a JSON clip file that the engine's own reader has
 * accepted. Run finds the files and guards each one, and Build deserialises, checks, serialises,
 * reads back and only then writes. Check throws at the first problem with a line to look at. The
 * names of finished clips go into context.Clips, where asset references can be looked up.
 */
using System.Text.Json;
using Orvane.ContentBuild.Diagnostics;
using Orvane.Engine;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Orvane.ContentBuild.Templates;

/// <summary>Turns animation clips written as YAML beside the templates (<c>ui/**/name.clip.yaml</c>) into the engine's clip files.</summary>
public sealed class ClipStep : IContentStep
{
    public const string Suffix = ".clip.yaml";

    private static readonly IDeserializer Reader = new DeserializerBuilder()
        .WithNamingConvention(UnderscoredNamingConvention.Instance)
        .Build();

    /// <summary>
    /// Property names become camel case in the output, so Length is written as "length", whereas
    /// the YAML is read with underscored names.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public string Name => "clips";

    public void Run(BuildContext context)
    {
        var ui = context.Source("ui");
        if (!Directory.Exists(ui))
            return;
        var output = context.FreshOutput("clips");
        foreach (
            var file in Directory.GetFiles(ui, "*" + Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        )
            context.Guard(file, () => Build(context, ui, output, file));
    }

    private static void Build(BuildContext context, string ui, string output, string file)
    {
        var relative = Path.GetRelativePath(ui, file).Replace('\\', '/');
        // The whole double suffix is cut off, so "shop/open.clip.yaml" gives "shop/open"; removing
        // just the extension would leave ".clip" behind.
        var name = relative[..^Suffix.Length];
        var text = File.ReadAllText(file);
        // An empty file becomes a clip of length 0, which Check then refuses.
        var clip = Reader.Deserialize<ClipSource>(text) ?? new ClipSource();
        Check(clip, text, context.Display(file));
        // The name comes from the file's path and replaces any name written in the YAML.
        var json = JsonSerializer.SerializeToUtf8Bytes(clip with { Name = name }, Json);
        // Reading it back through the engine proves the game can.
        AnimationClip.Read(new MemoryStream(json));
        // Nothing has been written up to here, so a clip the engine's reader throws on leaves no
        // output file.
        var path = Path.Combine(output, name + ".clip.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, json);
        // The name carries no folder prefix, unlike sounds, which are recorded under "sounds/".
        context.Clips.Add(name);
    }

    /// <summary>
    /// The order matters: key sizes are tested before key times, because reading k[0] from an empty
    /// key would throw an index error instead of a message with a line.
    /// </summary>
    private static void Check(ClipSource clip, string text, string display)
    {
        if (clip.Length <= 0)
            throw new ContentException(display, 1, "a clip needs a length in seconds above 0");
        foreach (var track in clip.Tracks)
        {
            var line = LineOf(text, track.Property);
            if (string.IsNullOrWhiteSpace(track.Property))
                throw new ContentException(
                    display,
                    line,
                    "a track needs a property",
                    "position.x, scale, Image.color.a ..."
                );
            if (track.Keys.Count == 0 || track.Keys.Any(k => k.Length is < 2 or > 4))
                throw new ContentException(
                    display,
                    line,
                    $"the keys of '{track.Property}' must be [time, value] or [time, value, in, out]"
                );
            // Both ends are allowed: in a clip of 0.5 s a key at 0.5 passes and one at 0.6 is
            // refused.
            if (track.Keys.Any(k => k[0] < 0 || k[0] > clip.Length))
                throw new ContentException(
                    display,
                    line,
                    $"a key of '{track.Property}' lies outside the clip's {clip.Length} s"
                );
        }
    }

    private static int LineOf(string text, string word)
    {
        var at = string.IsNullOrEmpty(word) ? -1 : text.IndexOf(word, StringComparison.Ordinal);
        return at < 0 ? 1 : TextPosition.LineOf(text, at);
    }

    /// <summary>A clip as written in YAML; the same fields as the engine's clip file.</summary>
    public sealed record ClipSource
    {
        public string Name { get; init; } = "";
        public float Length { get; set; }
        public bool Loop { get; set; }
        public List<TrackSource> Tracks { get; set; } = [];
        public List<EventSource> Events { get; set; } = [];
    }

    /// <summary>One track: a node path from the animated root, a property and its keys.</summary>
    public sealed class TrackSource
    {
        public string Path { get; set; } = "";
        public string Property { get; set; } = "";
        /// <summary>
        /// Each key is one array with its time first and its value second; further numbers are
        /// passed on to the engine's file as they are.
        /// </summary>
        public List<float[]> Keys { get; set; } = [];
    }

    /// <summary>A named event at a time.</summary>
    public sealed class EventSource
    {
        public float Time { get; set; }
        public string Name { get; set; } = "";
        public string Argument { get; set; } = "";
    }
}
