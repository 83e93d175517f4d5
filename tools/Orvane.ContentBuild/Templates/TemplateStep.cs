/*
 * Templates pass through three rounds: all sources are compiled, all results are added to one
 * asset store, then each is built from that store and written out only if the build succeeds. The
 * store is first filled from the output root, so the steps that make sprites, fonts and other
 * assets must have run before this one. A TemplateException in either the compile or the build
 * round is logged and the loop goes on, so one run reports faults from many templates.
 */
using Orvane.Engine;

namespace Orvane.ContentBuild.Templates;

/// <summary>Compiles content/ui through the engine's template compiler and builds each one once against the assets just made, so that an unknown component, field, sprite, template or method fails here, not in play.</summary>
public sealed class TemplateStep(string? componentFolder) : IContentStep
{
    public string Name => "templates";

    public void Run(BuildContext context)
    {
        var ui = context.Source("ui");
        if (!Directory.Exists(ui))
            return;
        // Must come before compiling and building, which need the game's component classes to be
        // known.
        if (componentFolder is not null)
            ComponentAssemblies.Register(componentFolder);
        var assets = LoadBuiltAssets(context);
        var output = context.FreshOutput("ui");
        var compiler = new TemplateCompiler(path => Read(context, ui, path));
        // Clips, materials and window records also end in .yaml and live in the same tree, so
        // their suffixes are filtered out here.
        var sources = Directory
            .GetFiles(ui, "*.yaml", SearchOption.AllDirectories)
            .Where(f =>
                !f.EndsWith(ClipStep.Suffix, StringComparison.Ordinal)
                && !f.EndsWith(MaterialStep.Suffix, StringComparison.Ordinal)
                && !f.EndsWith(Configs.WindowRecords.Suffix, StringComparison.Ordinal)
            )
            .Order(StringComparer.Ordinal);
        // Every template is compiled before any is built, so that one may name another ("@story/clip") in any order.
        var compiled = new List<CompiledTemplate>();
        foreach (var file in sources)
        {
            // Only the last extension goes: shop/main.yaml gives "shop/main", the form to which
            // Read adds ".yaml" again.
            var path = Path.ChangeExtension(Path.GetRelativePath(ui, file), null).Replace('\\', '/');
            try
            {
                compiled.Add(compiler.Compile(path));
            }
            catch (TemplateException error)
            {
                context.Log.Error(error.File, error.Line, error.Problem, error.Hint);
            }
        }
        foreach (var template in compiled)
            assets.AddTemplate(template);
        foreach (var template in compiled)
        {
            try
            {
                // The built result is dropped; the call matters for what it throws. Standing
                // before Write, it keeps a failing template from being written or listed in the
                // context.
                TemplateBuilder.Build(template, assets);
                Write(output, template);
                context.Templates.Add(template.Path);
            }
            catch (TemplateException error)
            {
                context.Log.Error(error.File, error.Line, error.Problem, error.Hint);
            }
        }
    }

    private static AssetStore LoadBuiltAssets(BuildContext context)
    {
        var assets = new AssetStore();
        assets.LoadDirectory(context.OutputRoot);
        return assets;
    }

    private static (string File, string Text)? Read(BuildContext context, string ui, string path)
    {
        var file = Path.Combine(ui, path + ".yaml");
        // The relative path is normalised first, so "a/../b" still works, while "../art/x" leaves
        // the ui folder and counts as not found.
        if (!File.Exists(file) || Path.GetRelativePath(ui, file).StartsWith("..", StringComparison.Ordinal))
            return null;
        return (context.Display(file), File.ReadAllText(file));
    }

    private static void Write(string output, CompiledTemplate compiled)
    {
        var path = Path.Combine(output, compiled.Path + ".template.json");
        // Template paths may hold folders, as "shop/main" does, and File.Create does not make
        // them.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        compiled.Write(file);
    }
}
