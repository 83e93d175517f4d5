/*
 * Gives each test its own content and output folders under one temporary root, and removes both on
 * disposal. A test writes its sources with Write, then either runs one step through Run or passes
 * the two paths to the full build, and reads the results through OutputFile.
 */
using System.Reflection;
using Orvane.ContentBuild;

namespace Orvane.ContentBuild.Tests;

/// <summary>A throw-away content folder with a palette, built into a throw-away output folder.</summary>
public sealed class ContentFixture : IDisposable
{
    public const string Palette = "ink: \"#4a2c22\"\ncream: \"#fff3dc\"\n";

    /// <summary>
    /// The fresh GUID keeps tests that run at the same time out of each other's folders.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tirra-content-" + Guid.NewGuid().ToString("N"));

    public ContentFixture()
    {
        Write("art/palette.yaml", Palette);
    }

    public string Content => Path.Combine(_root, "content");

    public string Output => Path.Combine(_root, "out");

    /// <summary>
    /// The path comes from metadata stored in the test assembly when it is built. Single throws if
    /// the key is missing or given twice.
    /// </summary>
    public static string FontPackage =>
        typeof(ContentFixture)
            .Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "FontPackage")
            .Value!;

    /// <summary>
    /// Creates missing parent folders, replaces a file already there, and returns the fixture so
    /// that calls can be chained.
    /// </summary>
    public ContentFixture Write(string path, string text)
    {
        var full = Path.Combine(Content, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>
    /// Runs the step alone with a new context, so nothing that earlier steps would have made is
    /// present.
    /// </summary>
    public BuildContext Run(IContentStep step)
    {
        var context = new BuildContext(Content, Output);
        step.Run(context);
        return context;
    }

    public string OutputFile(string path) => Path.Combine(Output, path);

    /// <summary>A rounded box of the given size painted with palette names.</summary>
    public static string Box(int width, int height, string fill = "@cream") =>
        $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}">
              <rect x="1" y="1" width="{width - 2}" height="{height
                - 2}" rx="4" fill="{fill}" stroke="@ink" stroke-width="2"/>
            </svg>
            """;

    public void Dispose()
    {
        // The check lets a second Dispose pass quietly once the folder is gone.
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }
}
