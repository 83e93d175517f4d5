using Orvane.ContentBuild.Art;
using Orvane.ContentBuild.Catalog;
using Orvane.ContentBuild.Configs;
using Orvane.ContentBuild.Fonts;
using Orvane.ContentBuild.References;
using Orvane.ContentBuild.Scripts;
using Orvane.ContentBuild.Sounds;
using Orvane.ContentBuild.Templates;

namespace Orvane.ContentBuild;

/// <summary>Runs the content build's steps in order; later steps check references to what earlier ones made.</summary>
public static class ContentBuilder
{
    /// <summary>The steps, in the order they run.</summary>
    public static IReadOnlyList<IContentStep> Steps(string? fontPackage, string? componentFolder) =>
        [
            new ConfigStep(),
            new AtlasStep(),
            new FontStep(fontPackage),
            new SoundStep(),
            new ClipStep(),
            new TemplateStep(componentFolder),
            new ScriptStep(() => GameNatives.Load(componentFolder)),
            new AssetReferenceStep(),
            new BundleStep(),
            new CatalogStep(),
        ];

    /// <summary>
    /// Builds everything and returns the context, whose log holds every fault found; when nothing it reads changed
    /// since the last clean build, no step runs and the context says it skipped.
    /// </summary>
    public static BuildContext Build(
        string contentRoot,
        string outputRoot,
        string? fontPackage,
        string? componentFolder = null
    )
    {
        var context = new BuildContext(contentRoot, outputRoot);
        if (Inside(context.OutputRoot, context.ContentRoot) || Inside(context.ContentRoot, context.OutputRoot))
            throw new ArgumentException(
                $"the output {context.OutputRoot} and the sources {context.ContentRoot} must not hold each other"
            );
        Directory.CreateDirectory(context.OutputRoot);
        var stamp = BuildStamp.Of(context.ContentRoot, fontPackage, componentFolder);
        if (BuildStamp.Matches(context.OutputRoot, stamp))
        {
            context.Skipped = true;
            return context;
        }
        BuildStamp.Clear(context.OutputRoot);
        foreach (var step in Steps(fontPackage, componentFolder))
            step.Run(context);
        if (!context.Log.HasErrors)
            BuildStamp.Write(context.OutputRoot, stamp);
        return context;
    }

    private static bool Inside(string path, string folder)
    {
        var relative = Path.GetRelativePath(folder, path);
        return relative == "." || !(relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative));
    }
}
