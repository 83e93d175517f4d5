/*
 * Each material source under the ui source folder goes through Run, which hands it to Build, which
 * calls Read to parse and check it, writes the result as JSON and loads it back. Read checks a
 * source against the shader it names: the kind the shader declares for a property decides whether
 * Number or Colour converts the text. One palette, loaded in Run, serves all the files. Faults in
 * a source are thrown as ContentException with a line, and Run wraps each Build in the context's
 * Guard. Names of finished materials collect in the context's Materials.
 */
using System.Globalization;
using Orvane.ContentBuild.Art;
using Orvane.ContentBuild.Diagnostics;
using Orvane.Engine;
using YamlDotNet.RepresentationModel;

namespace Orvane.ContentBuild.Templates;

/// <summary>
/// Turns materials written beside the templates (<c>ui/**/name.material.yaml</c>) into the engine's material files:
/// a shader and its properties, numbers as they are and colours by palette name (<c>"@outline"</c>, or
/// <c>"@shadow/0.3"</c> with an opacity).
/// </summary>
public sealed class MaterialStep : IContentStep
{
    public const string Suffix = ".material.yaml";

    public string Name => "materials";

    public void Run(BuildContext context)
    {
        var ui = context.Source("ui");
        if (!Directory.Exists(ui))
            return;
        // The ordinal sort makes the order of work, and so of reported faults, independent of the
        // file system and the machine's culture.
        var files = Directory.GetFiles(ui, "*" + Suffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal);
        var output = context.FreshOutput("materials");
        Palette? palette = null;
        foreach (var file in files)
        {
            // Loading waits for the first material, so a project with none needs no palette file.
            // If the guarded load leaves the palette null, the whole step ends, since no material
            // can be checked without it.
            if (palette is null)
            {
                var palettePath = context.Source("art", "palette.yaml");
                context.Guard(palettePath, () => palette = Palette.Load(palettePath, context.Display(palettePath)));
                if (palette is null)
                    return;
            }
            context.Guard(file, () => Build(context, ui, output, file, palette));
        }
    }

    private static void Build(BuildContext context, string ui, string output, string file, Palette palette)
    {
        var display = context.Display(file);
        // The name is the path below ui with forward slashes and without the suffix:
        // ui/shop/glow.material.yaml becomes "shop/glow". Replacing backslashes keeps names the
        // same on Windows and elsewhere.
        var name = Path.GetRelativePath(ui, file).Replace('\\', '/')[..^Suffix.Length];
        var data = Read(File.ReadAllText(file), display, palette);
        data.Name = name;
        var path = Path.Combine(output, name + ".material.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The block closes the stream before the file is opened again below; otherwise the read
        // could meet a locked or half-flushed file.
        using (var stream = File.Create(path))
            data.Write(stream);
        // Reading it back through the engine proves the game can.
        using (var stream = File.OpenRead(path))
            MaterialData.Read(stream).ToMaterial();
        // Reached only when the read-back did not throw, so a material that fails there is not
        // listed.
        context.Materials.Add(name);
    }

    /// <summary>Reads one material source, failing with the line of the first fault.</summary>
    public static MaterialData Read(string text, string display, Palette palette)
    {
        var yaml = new YamlStream();
        yaml.Load(new StringReader(text));
        if (yaml.Documents.Count == 0 || yaml.Documents[0].RootNode is not YamlMappingNode root)
            throw new ContentException(display, 1, "a material is a map with a shader and its properties");
        var data = new MaterialData();
        MaterialShader? shader = null;
        // Kept aside until the loop ends, because a source may put its properties before its
        // shader, and they can be checked only once the shader is known.
        YamlMappingNode? properties = null;
        foreach (var (key, value) in root.Children)
        {
            var field = ((YamlScalarNode)key).Value;
            if (field == "shader" && value is YamlScalarNode { Value: { } shaderName })
            {
                shader = MaterialShader.Find(shaderName)
                    ?? throw new ContentException(
                        display,
                        Line(value),
                        $"unknown shader '{shaderName}'",
                        Suggestions.Hint(shaderName, MaterialShader.All.Select(s => s.Name), KnownShaders())
                    );
                data.Shader = shaderName;
            }
            else if (field == "properties" && value is YamlMappingNode map)
                properties = map;
            else
                throw new ContentException(
                    display,
                    Line(key),
                    $"a material has no field '{field}'",
                    "shader, properties"
                );
        }
        if (shader is null)
            throw new ContentException(display, 1, "a material needs a shader", KnownShaders());
        // A source without properties is valid: the null map becomes an empty sequence and only
        // the shader is set.
        foreach (var (key, value) in properties?.Children ?? Enumerable.Empty<KeyValuePair<YamlNode, YamlNode>>())
        {
            var property = ((YamlScalarNode)key).Value ?? "";
            var declared = shader.Properties.FirstOrDefault(p => p.Name == property)
                ?? throw new ContentException(
                    display,
                    Line(key),
                    $"the {shader.Name} shader has no property '{property}'",
                    Suggestions.Hint(
                        property,
                        shader.Properties.Select(p => p.Name),
                        string.Join(", ", shader.Properties.Select(p => p.Name))
                    )
                );
            // A list or map given as a value turns into empty text, which both Number and Colour
            // refuse at the value's own line.
            var scalar = (value as YamlScalarNode)?.Value ?? "";
            // Every kind other than Float is read as a colour, so a new property kind would need
            // its own branch here.
            if (declared.Kind == MaterialPropertyKind.Float)
                data.Floats[property] = Number(scalar, property, display, Line(value));
            else
                data.Colors[property] = Colour(scalar, property, display, Line(value), palette).ToHex();
        }
        return data;
    }

    /// <summary>
    /// The invariant culture reads "0.5" alike on every machine. The finite check is needed because
    /// TryParse also accepts "NaN" and "Infinity".
    /// </summary>
    private static float Number(string text, string property, string display, int line) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : throw new ContentException(display, line, $"{property} takes a number, not '{text}'");

    private static Color Colour(string text, string property, string display, int line, Palette palette)
    {
        var hint = "write a palette name such as \"@outline\", or \"@shadow/0.3\" with an opacity";
        if (!text.StartsWith('@'))
            throw new ContentException(display, line, $"{property} must name a palette colour, not '{text}'", hint);
        var slash = text.IndexOf('/');
        var name = slash < 0 ? text[1..] : text[1..slash];
        if (!palette.Colors.TryGetValue(name, out var hex) || !Color.TryParseHex(hex, out var colour))
            throw new ContentException(
                display,
                line,
                $"unknown palette colour '@{name}'",
                Suggestions.Hint("@" + name, palette.Colors.Keys.Select(k => "@" + k), hint)
            );
        // With no opacity written, the colour keeps whatever alpha its palette entry parsed to.
        if (slash < 0)
            return colour;
        // Both ends are allowed: 0 and 1 pass, while 1.5, -0.1 and an empty text after the slash
        // are refused.
        if (
            !float.TryParse(text[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var alpha)
            || alpha is < 0 or > 1
        )
            throw new ContentException(display, line, $"the opacity in '{text}' must be a number from 0 to 1");
        return colour.WithAlpha(alpha);
    }

    private static string KnownShaders() => "shaders: " + string.Join(", ", MaterialShader.All.Select(s => s.Name));

    private static int Line(YamlNode node) => (int)node.Start.Line;
}
