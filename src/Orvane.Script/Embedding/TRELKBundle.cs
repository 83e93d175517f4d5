namespace Orvane.Script;

/// <summary>Where a compiled script bundle lies, how to open it, and the natives it was compiled against.</summary>
public readonly struct TRELKBundle(
    string path,
    Func<string, Stream> path2Stream,
    IUserBindings bindings,
    Func<string, uint?>? expectedCrc = null
)
{
    public string Path { get; } = path;
    public Func<string, Stream> Path2Stream { get; } = path2Stream;
    public IUserBindings Bindings { get; } = bindings;

    /// <summary>
    /// The CRC-32 that the manifest of a downloaded bundle lists for it, none for a bundle shipped with the game; a
    /// downloaded bundle whose bytes differ is refused before any of it runs. A downloaded file the manifest does not
    /// list throws <see cref="KeyNotFoundException"/>.
    /// </summary>
    public Func<string, uint?>? ExpectedCrc { get; } = expectedCrc;

    /// <summary>Opens the bundle anew on every read.</summary>
    public Stream Stream => Path2Stream(Path);
}
