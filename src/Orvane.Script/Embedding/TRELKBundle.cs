namespace Orvane.Script;

/// <summary>Where a compiled script bundle lies, how to open it, and the natives it was compiled against.</summary>
public readonly struct TRELKBundle(string path, Func<string, Stream> path2Stream, IUserBindings bindings)
{
    public string Path { get; } = path;
    public Func<string, Stream> Path2Stream { get; } = path2Stream;
    public IUserBindings Bindings { get; } = bindings;

    /// <summary>Opens the bundle anew on every read.</summary>
    public Stream Stream => Path2Stream(Path);
}
