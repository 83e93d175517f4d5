using Orvane.Engine;

namespace Orvane.Game.Shell;

/// <summary>The content the game ships with, read from the folder the content build wrote.</summary>
public sealed class ShippedContent
{
    private readonly Dictionary<string, Atlas> _atlases = new(StringComparer.Ordinal);

    private ShippedContent(string root) => Root = root;

    public string Root { get; }

    public IReadOnlyDictionary<string, Atlas> Atlases => _atlases;

    /// <summary>Reads every atlas; a missing content folder is a fatal fault of the installation.</summary>
    public static ShippedContent Load(string root)
    {
        if (!Directory.Exists(root))
            throw new DirectoryNotFoundException($"the shipped content is missing: {root}");
        var content = new ShippedContent(root);
        var atlases = Path.Combine(root, "atlases");
        if (Directory.Exists(atlases))
            foreach (
                var file in Directory
                    .GetFiles(atlases, "*.atlas.json", SearchOption.AllDirectories)
                    .Order(StringComparer.Ordinal)
            )
            {
                using var stream = File.OpenRead(file);
                var atlas = new Atlas(AtlasData.Read(stream));
                content._atlases[atlas.Name] = atlas;
            }
        return content;
    }

    /// <summary>A sprite by its "atlas/name" path, or none when the content has no such sprite.</summary>
    public Sprite? TryGetSprite(string path)
    {
        var slash = path.IndexOf('/');
        return slash > 0 && _atlases.TryGetValue(path[..slash], out var atlas) ? atlas.Find(path[(slash + 1)..]) : null;
    }

    /// <summary>A sprite by its "atlas/name" path; an unknown one is an error, never a blank.</summary>
    public Sprite Sprite(string path)
    {
        var slash = path.LastIndexOf('/');
        if (
            slash > 0
            && _atlases.TryGetValue(path[..slash], out var atlas)
            && atlas.Find(path[(slash + 1)..]) is { } sprite
        )
            return sprite;
        throw new KeyNotFoundException($"no sprite '{path}' in the shipped content");
    }

    public bool Exists(string relativePath) => File.Exists(Resolve(relativePath));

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
