namespace Orvane.Script;

/// <summary>The directories in which module names are looked up as source files.</summary>
public sealed class IncludePath
{
    readonly List<string> _items = [];

    public void Add(string path) => _items.Add(BuildUtils.NormalizeFilePath(path));

    public int Count => _items.Count;

    public string this[int i] => _items[i];

    public override string ToString() => string.Join(",", _items);

    public string? TryIncludePaths(string name)
    {
        foreach (var dir in _items)
        {
            var candidate = BuildUtils.NormalizeFilePath(dir + "/" + name + ".trelk");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}

/// <summary>Path helpers shared by the embedding and the tools.</summary>
public static class BuildUtils
{
    public static string NormalizeFilePath(string path)
    {
        var full = Path.GetFullPath(path).Replace('\\', '/');
        if (full.Length > 1 && full[1] == ':' && char.IsUpper(full[0]))
            full = char.ToLowerInvariant(full[0]) + full[1..];
        return full;
    }
}
