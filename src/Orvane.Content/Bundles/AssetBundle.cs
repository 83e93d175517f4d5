using System.IO.Compression;
using System.IO.Hashing;

namespace Orvane.Content;

/// <summary>
/// A loaded bundle: the named entries of one bundle archive, held in memory until it is unloaded. Every bundle loaded
/// in the process is listed, so a bundle that cannot be loaded again from its file can be found among them.
/// </summary>
public sealed class AssetBundle
{
    private static readonly List<AssetBundle> _loaded = [];
    private static readonly Lock _gate = new();
    private readonly string _name;
    private Dictionary<string, byte[]>? _entries;

    private AssetBundle(string name, Dictionary<string, byte[]> entries)
    {
        _name = name;
        _entries = entries;
    }

    /// <summary>The bundle's name; asking an unloaded bundle is an error.</summary>
    public string Name =>
        _entries is null ? throw new NullReferenceException("the bundle '" + _name + "' is unloaded") : _name;

    public bool IsUnloaded => _entries is null;

    public bool TryGetEntry(string entry, out byte[] bytes)
    {
        bytes = [];
        return _entries?.TryGetValue(entry, out bytes!) == true;
    }

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (_gate)
            return [.. _loaded];
    }

    /// <summary>
    /// Whether bundle files are read on the caller's thread instead of off the frame loop: a host that replays a play
    /// frame by frame sets it, so that a load ends on the same frame however busy the machine is.
    /// </summary>
    public static bool ReadsInline { get; set; }

    /// <summary>
    /// Loads the bundle file off the frame loop (on the caller's thread when <see cref="ReadsInline"/> is set); a file
    /// whose checksum is not <paramref name="crc"/> (when it is not 0) or that is not a bundle fails the load.
    /// </summary>
    public static Task<AssetBundle> LoadFromFileAsync(string path, uint crc, string name)
    {
        if (!ReadsInline)
            return Task.Run(() => Read(path, crc, name));
        try
        {
            return Task.FromResult(Read(path, crc, name));
        }
        catch (Exception error)
        {
            return Task.FromException<AssetBundle>(error);
        }
    }

    private static AssetBundle Read(string path, uint crc, string name)
    {
        var bytes = File.ReadAllBytes(path);
        if (crc != 0 && Crc32.HashToUInt32(bytes) != crc)
            throw new InvalidDataException($"the bundle '{path}' does not match its checksum {crc}");
        using var archive = new ZipArchive(new MemoryStream(bytes), ZipArchiveMode.Read);
        var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var entry in archive.Entries)
        {
            using var stream = entry.Open();
            using var content = new MemoryStream();
            stream.CopyTo(content);
            entries[entry.FullName] = content.ToArray();
        }
        var bundle = new AssetBundle(name, entries);
        lock (_gate)
            _loaded.Add(bundle);
        return bundle;
    }

    /// <summary>Drops the bundle's entries; what was already made from them lives on with its users.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _entries = null;
        lock (_gate)
            _loaded.Remove(this);
    }

    public override string ToString() => _name + (IsUnloaded ? " (unloaded)" : "");
}
