namespace Orvane.Game.Shell;

/// <summary>
/// The bundle files the game ships with, in the folder the content build wrote; sprites, fonts and templates are read
/// by the engine's asset store, this gives the game the other files, confined to that folder.
/// </summary>
public sealed class ShippedContent
{
    private ShippedContent(string root) => Root = root;

    public string Root { get; }

    /// <summary>The shipped content at a folder; a missing folder is a fatal fault of the installation.</summary>
    public static ShippedContent Load(string root)
    {
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"the shipped content is missing: {root}");
        return new ShippedContent(root);
    }

    /// <summary>Opens a bundle file of the content; a missing one is an error that names it.</summary>
    public Stream Open(string relativePath)
    {
        var path = Resolve(relativePath);
        if (!File.Exists(path))
            throw new FileNotFoundException($"the shipped content has no '{relativePath}'", path);
        return File.OpenRead(path);
    }

    /// <summary>A path inside the content folder; one that climbs out of it is refused.</summary>
    public string Resolve(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var root = Path.GetFullPath(Root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"'{relativePath}' lies outside the shipped content");
        return full;
    }
}
