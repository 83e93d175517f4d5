using Orvane.Core;

namespace Orvane.Content;

/// <summary>
/// A table that can redirect download URLs: a requested path ending a URL is replaced by the path to use. Until it
/// is filled every URL passes unchanged.
/// </summary>
public static class DownloadURLOverrides
{
    private static readonly TaggedLogger _log = new("DownloadURLOverrides", true);
    private static readonly Dictionary<string, string> _fullURLMapping = new(StringComparer.Ordinal);
    private static readonly List<string> _knownMisses = ["/aa/WebGL/"];
    private static HashedFileManifestEntry[]? _entries;
    private static readonly Lock _gate = new();

    /// <summary>Installs the table (none clears it) and forgets the lookups made with the old one.</summary>
    public static void SetEntries(HashedFileManifestEntry[]? entries)
    {
        lock (_gate)
        {
            _entries = entries;
            _fullURLMapping.Clear();
        }
    }

    public static string Apply(string origUrl)
    {
        lock (_gate)
        {
            if (_entries is not { Length: > 0 } || origUrl.ContainsAnyOf(_knownMisses))
                return origUrl;
            _log.Debug("Request URL: '" + origUrl + "'");
            if (_fullURLMapping.TryGetValue(origUrl, out var mapped))
            {
                _log.Debug("Request redirected: '" + origUrl + "' -> '" + mapped + "' (from cache)");
                return mapped;
            }
            var entry = Array.Find(_entries, e =>
                e.orig_path.Length > 0 && origUrl.EndsWith(e.orig_path, StringComparison.Ordinal)
            );
            if (entry is null)
                return origUrl;
            var url = origUrl.Replace(entry.orig_path, entry.path, StringComparison.Ordinal);
            _fullURLMapping[origUrl] = url;
            _log.Debug(
                "Request redirected: '"
                    + origUrl
                    + "' -> '"
                    + url
                    + "' (newly looked up mapping '"
                    + entry.orig_path
                    + "' -> '"
                    + entry.path
                    + "')"
            );
            return url;
        }
    }
}

/// <summary>One redirection: the path requested and the path used, with the entries it refers to and is referred by.</summary>
public sealed class HashedFileManifestEntry(string path, string origPath)
{
    public string path { get; } = path;

    public string orig_path { get; } = origPath;

    public HashSet<HashedFileManifestEntry> ReferencesTo { get; } = [];

    public HashSet<HashedFileManifestEntry> ReferencedBy { get; } = [];
}
