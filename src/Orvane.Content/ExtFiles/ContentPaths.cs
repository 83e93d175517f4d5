namespace Orvane.Content;

/// <summary>The rule for paths that come from a manifest: relative, "/"-separated, and never leaving their folder.</summary>
public static class ContentPaths
{
    public static bool IsSafeRelative(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
            return false;
        if (path.StartsWith('/') || Path.IsPathRooted(path))
            return false;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..")
                return false;
        return true;
    }

    /// <summary>The path under a folder; a path that is not safe is refused before anything touches the disk.</summary>
    public static string Under(string folder, string relativePath)
    {
        if (!IsSafeRelative(relativePath))
            throw new UnauthorizedAccessException($"the content path '{relativePath}' leaves its folder");
        return Path.Combine(folder, relativePath);
    }
}
