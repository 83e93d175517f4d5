using Orvane.ContentBuild.Diagnostics;
using YamlDotNet.Core;

namespace Orvane.ContentBuild;

/// <summary>What every step of one content build shares: where sources and outputs live, the fault log, and what earlier steps made.</summary>
public sealed class BuildContext(string contentRoot, string outputRoot)
{
    public string ContentRoot { get; } = Path.GetFullPath(contentRoot);

    /// <summary>The shipped content folder the game reads; while a build runs, the staging folder it writes.</summary>
    public string OutputRoot { get; private set; } = Path.GetFullPath(outputRoot);

    public BuildLog Log { get; } = new();

    /// <summary>Every sprite id the atlas step made, for checking references in templates.</summary>
    public SortedSet<string> Sprites { get; } = new(StringComparer.Ordinal);

    /// <summary>Every template path the template step compiled.</summary>
    public SortedSet<string> Templates { get; } = new(StringComparer.Ordinal);

    /// <summary>Every sound id the sound step made.</summary>
    public SortedSet<string> Sounds { get; } = new(StringComparer.Ordinal);

    /// <summary>Every animation clip the clip step made.</summary>
    public SortedSet<string> Clips { get; } = new(StringComparer.Ordinal);

    /// <summary>Every material the material step made.</summary>
    public SortedSet<string> Materials { get; } = new(StringComparer.Ordinal);

    /// <summary>Asset names the bundles serve, and the remote ones among them, for the catalog.</summary>
    public SortedSet<string> Addressable { get; } = new(StringComparer.Ordinal);

    public List<string> Remote { get; } = [];

    /// <summary>Bundle files written under the output, relative to it, for the manifest.</summary>
    public List<string> BundleFiles { get; } = [];

    /// <summary>True when nothing changed since the last build, so no step ran.</summary>
    public bool Skipped { get; set; }

    internal void WriteTo(string folder) => OutputRoot = Path.GetFullPath(folder);

    public string Source(params string[] parts) => Path.Combine([ContentRoot, .. parts]);

    public string Output(params string[] parts) => Path.Combine([OutputRoot, .. parts]);

    /// <summary>Empties a step's own output folder, so that nothing from a removed source lingers.</summary>
    public string FreshOutput(string folder)
    {
        var path = Output(folder);
        if (Directory.Exists(path))
            Directory.Delete(path, recursive: true);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>A source path as it appears in error messages: relative to the repository, so editors can open it.</summary>
    public string Display(string path) => Path.GetRelativePath(Path.GetDirectoryName(ContentRoot)!, path);

    /// <summary>Runs one file's work, turning its fault into a logged error so the build goes on to the next file.</summary>
    public void Guard(string file, Action work)
    {
        try
        {
            work();
        }
        catch (ContentException error)
        {
            Log.Add(error.Error);
        }
        catch (YamlException error)
        {
            Log.Error(Display(file), (int)error.Start.Line, error.InnerException?.Message ?? error.Message);
        }
        catch (Exception error) when (error is IOException or FormatException or InvalidDataException)
        {
            Log.Error(Display(file), 1, error.Message);
        }
    }
}
