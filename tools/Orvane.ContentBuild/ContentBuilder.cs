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
            new ScheduleStep(),
            new OfferStep(),
            new EventRuleStep(),
            new AnalyticsSettingsStep(() => AnalyticsSettingsStep.GameEventNames(componentFolder)),
            new AtlasStep(),
            new FontStep(fontPackage),
            new SoundStep(),
            new ClipStep(),
            new MaterialStep(),
            new TemplateStep(componentFolder),
            new LaunchPagesStep(),
            new ScriptStep(() => GameNatives.Load(componentFolder)),
            new AssetReferenceStep(),
            new BundleStep(),
            new TemplatePackStep(),
            new CatalogStep(),
        ];

    /// <summary>
    /// Builds everything and returns the context, whose log holds every fault found; when nothing it reads changed
    /// since the last clean build, no step runs and the context says it skipped.
    /// </summary>
    /// <remarks>
    /// The steps write into a staging folder beside the output, which replaces the output only when the whole build
    /// succeeded: a failed or broken-off build leaves the last good content as it was, never a mix of old and new.
    /// </remarks>
    public static BuildContext Build(
        string contentRoot,
        string outputRoot,
        string? fontPackage,
        string? componentFolder = null
    )
    {
        var context = new BuildContext(contentRoot, outputRoot);
        var output = context.OutputRoot;
        if (Inside(output, context.ContentRoot) || Inside(context.ContentRoot, output))
            throw new ArgumentException(
                $"the output {output} and the sources {context.ContentRoot} must not hold each other"
            );
        // Builds of one output (projects built side by side) take turns; the later one finds the work done.
        using var turn = TakeTurn(Sibling(output, ".lock"));
        var stamp = BuildStamp.Of(context.ContentRoot, fontPackage, componentFolder);
        if (BuildStamp.Matches(output, stamp))
        {
            context.Skipped = true;
            return context;
        }
        var staging = Sibling(output, ".building");
        DeleteFolder(staging);
        Directory.CreateDirectory(staging);
        context.WriteTo(staging);
        var published = false;
        try
        {
            foreach (var step in Steps(fontPackage, componentFolder))
                step.Run(context);
            if (!context.Log.HasErrors)
            {
                BuildStamp.Write(staging, stamp);
                Publish(staging, output);
                published = true;
            }
        }
        finally
        {
            context.WriteTo(output);
            if (!published)
                DeleteFolder(staging);
        }
        return context;
    }

    // The old output steps aside before the new one takes its name, so a failed move leaves one of them whole.
    private static void Publish(string staging, string output)
    {
        var old = Sibling(output, ".old");
        DeleteFolder(old);
        if (Directory.Exists(output))
            Directory.Move(output, old);
        Directory.Move(staging, output);
        DeleteFolder(old);
    }

    private static FileStream TakeTurn(string lockFile)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(lockFile)!);
        var deadline = DateTime.UtcNow.AddMinutes(10);
        while (true)
        {
            try
            {
                return new FileStream(lockFile, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(100);
            }
        }
    }

    private static string Sibling(string folder, string suffix) => Path.TrimEndingDirectorySeparator(folder) + suffix;

    private static void DeleteFolder(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private static bool Inside(string path, string folder)
    {
        var relative = Path.GetRelativePath(folder, path);
        return relative == "." || !(relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative));
    }
}
