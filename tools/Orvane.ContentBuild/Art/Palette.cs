/*
 * Loads a YAML map of colour names and puts those colours into SVG text. Load checks every entry
 * and throws a ContentException at the first bad one, so an instance holds only well-formed names
 * and six-digit colours. Apply first refuses text with a colour written out, then replaces each
 * reference, and its faults carry the line in the drawing where they were found.
 */
using System.Text.RegularExpressions;
using Orvane.ContentBuild.Diagnostics;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Art;

/// <summary>The one set of named colours every SVG paints with; a drawing names them as <c>@cream</c> and holds no colour of its own.</summary>
public sealed partial class Palette
{
    /// <summary>
    /// Keys are names without the "@"; values are "#rrggbb" in lower case.
    /// </summary>
    private readonly Dictionary<string, string> _colors;

    private Palette(Dictionary<string, string> colors) => _colors = colors;

    public IReadOnlyDictionary<string, string> Colors => _colors;

    public static Palette Load(string path, string displayPath)
    {
        var yaml = new YamlStream();
        using (var reader = File.OpenText(path))
            yaml.Load(reader);
        var colors = new Dictionary<string, string>(StringComparer.Ordinal);
        if (yaml.Documents.Count == 0 || yaml.Documents[0].RootNode is not YamlMappingNode root)
            throw new ContentException(displayPath, 1, "the palette must be a map of names to colours");
        foreach (var (key, value) in root.Children)
        {
            var name = ((YamlScalarNode)key).Value ?? "";
            // A value that is not a scalar becomes empty text, which fails the colour pattern
            // below and is reported as a bad entry.
            var color = (value as YamlScalarNode)?.Value ?? "";
            if (!NameRegex().IsMatch(name) || !HexRegex().IsMatch(color))
                throw new ContentException(
                    displayPath,
                    (int)key.Start.Line,
                    $"'{name}: {color}' is not a palette entry",
                    "write name: \"#rrggbb\" with a lower-case name"
                );
            colors[name] = color.ToLowerInvariant();
        }
        return new Palette(colors);
    }

    /// <summary>Replaces every <c>@name</c> with its colour; an unknown name or a colour written out is a fault.</summary>
    public string Apply(string svg, string displayPath)
    {
        // Must run before the replacement, which itself puts written-out colours into the text.
        // Only the first one found is reported.
        var literal = LiteralColorRegex().Match(svg);
        if (literal.Success)
            throw new ContentException(
                displayPath,
                TextPosition.LineOf(svg, literal.Index),
                $"the colour '{literal.Groups["value"].Value}' is written out",
                "paint with a palette name such as @cream; the palette is content/art/palette.yaml"
            );
        return ReferenceRegex()
            .Replace(svg, match =>
            {
                var name = match.Groups["name"].Value;
                if (_colors.TryGetValue(name, out var color))
                    return color;
                throw new ContentException(
                    displayPath,
                    TextPosition.LineOf(svg, match.Index),
                    $"unknown palette colour '@{name}'",
                    Suggest(name)
                );
            });
    }

    /// <summary>
    /// Both sides get the "@" so that the hint shows names as a drawing writes them.
    /// </summary>
    private string? Suggest(string name) =>
        Suggestions.Hint("@" + name, _colors.Keys.Select(k => "@" + k), "the palette is content/art/palette.yaml");

    /// <summary>
    /// Allows the same characters as the reference pattern below; a name accepted here but not
    /// matched there could not be used by a drawing.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9_]*$")]
    private static partial Regex NameRegex();

    [GeneratedRegex("^#[0-9a-fA-F]{6}$")]
    private static partial Regex HexRegex();

    [GeneratedRegex(@"@(?<name>[a-z][a-z0-9_]*)")]
    private static partial Regex ReferenceRegex();

    /// <summary>
    /// Covers both the attribute form, fill="red", and the style form, fill:red. The lookahead lets
    /// through palette references, url( and keywords that name no colour of their own, so
    /// fill="none" passes while stroke="#fff" is caught with "#fff" as its value.
    /// </summary>
    [GeneratedRegex(
        @"\b(?:fill|stroke|stop-color|flood-color|lighting-color)\s*(?:=\s*[""']|:)\s*(?!@|none|url\(|transparent|inherit|currentColor)(?<value>[^""';\s]+)"
    )]
    private static partial Regex LiteralColorRegex();
}
