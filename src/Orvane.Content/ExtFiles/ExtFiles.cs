using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Content;

/// <summary>
/// The store of the game's external content: files that ship with the game and may be replaced by newer copies from
/// the content server. Callers ask by relative path; the downloaded copy answers first, the shipped one otherwise.
/// </summary>
public sealed partial class ExtFiles
{
    public const string DEFAULT_TRACK_ID = "ext_common";
    public const string DEFAULT_HTTP_ROOT = "http://127.0.0.1/www/ext_common/";
    public const string MANIFEST_FILENAME = "manifest.json";

    private static readonly MergeTaggedLogger _log = new("ExtFiles", true);
    private static ExtFiles? _shared;
    private static bool _streamingAssetsInitialized;

    private IReadOnlyList<string> _envHttpRoots = [DEFAULT_HTTP_ROOT];
    private IExtFilesManifestAPI? _envManifestAPI;
    private string? _envBaseDir;
    private string? _envPersistentDir;
    private readonly List<Track> _tracks = [];
    private Func<string, string>? _getTrackIDByPath;

    public ExtFiles() => _tracks.Add(CreateDefaultTrack());

    /// <summary>The store the game set up; asking before the set-up is a programming error.</summary>
    public static ExtFiles Shared
    {
        get
        {
            Error.Assert(
                _shared is not null,
                "Accessing an editor-only ExtFiles fallback in an actual game is not allowed. Call {0}.{1} manually before using!",
                "ExtFiles",
                "InitEnvironment"
            );
            return _shared!;
        }
        set => _shared = value;
    }

    public static bool HasShared => _shared is not null;

    public IReadOnlyList<Track> Tracks => _tracks;

    /// <summary>
    /// Drops every track, keeps the download roots and manifest client for the tracks defined next, and makes this
    /// the shared store. The shipped folder and the download folder default to the platform's.
    /// </summary>
    public void InitEnvironment(
        IReadOnlyList<string> extFilesBases,
        IExtFilesManifestAPI api,
        string? baseDir = null,
        string? persistentDir = null
    )
    {
        _tracks.Clear();
        _envHttpRoots = extFilesBases;
        _envManifestAPI = api;
        _envBaseDir = baseDir;
        _envPersistentDir = persistentDir;
        if (_shared is not null)
            _log.Warn("Existing shared ExtFiles instance {0} will be replaced!", _shared);
        _shared = this;
    }

    public Track DefineTrack(
        string trackID,
        bool onDemandContents = false,
        Func<ConfExtFilesManifestDiff, bool>? isCompatibleDiff = null,
        Func<ConfExtFilesManifest?, ConfExtFilesManifest?, Mode, bool>? isManifestVersionCompatible = null,
        IReadOnlyList<ISyncFilter>? filters = null
    )
    {
        var track = new Track(
            trackID,
            _envHttpRoots,
            _envManifestAPI ?? new ExtFilesManifestAPINull(),
            filters,
            _envBaseDir,
            _envPersistentDir
        );
        track.Init(onDemandContents, isCompatibleDiff, isManifestVersionCompatible);
        _tracks.Add(track);
        return track;
    }

    public static Track CreateDefaultTrack()
    {
        var track = new Track(DEFAULT_TRACK_ID, [DEFAULT_HTTP_ROOT], new ExtFilesManifestAPINull(), null);
        track.Init(false, null, null);
        return track;
    }

    public Track Default() => _tracks[0];

    public Track GetTrackById(string id)
    {
        var track = _tracks.Find(t => t.ID == id);
        Error.Assert(track is not null, "Ext files track with id {0} not specified", id);
        return track!;
    }

    public Track GetTrackByPath(string relPath)
    {
        foreach (var track in _tracks)
            if (HasFile(track.BaseManifest, relPath) || HasFile(track.GetFreshestManifest(), relPath))
                return track;
        return _getTrackIDByPath is not null ? GetTrackById(_getTrackIDByPath(relPath)) : Default();
    }

    public void DeclareGetTrackIDByPath(Func<string, string> getTrackIDByPath) => _getTrackIDByPath = getTrackIDByPath;

    public static bool HasFile(ConfExtFilesManifest? manifest, string relPath) =>
        FindFile(manifest, relPath) is not null;

    public static ConfExtFilesManifestItem? FindFile(ConfExtFilesManifest? manifest, string relPath) =>
        manifest?.items.Find(i => string.Equals(i.path, relPath, StringComparison.Ordinal));

    public bool Exists(string relPath) => GetTrackByPath(relPath).Contains(relPath);

    public uint LookupCRC32(string relPath)
    {
        foreach (var track in _tracks)
        {
            var item = FindFile(track.GetFreshestManifest(), relPath) ?? FindFile(track.BaseManifest, relPath);
            if (item is not null)
                return item.crc;
        }
        throw new KeyNotFoundException(string.Format("Unable to lookup CRC32 from manifests for {0}", relPath));
    }

    public bool IsKnownFile(string relPath)
    {
        try
        {
            return LookupCRC32(relPath) != 0;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public Stream GetStream(string relPath) => GetTrackByPath(relPath).ResolveStream(relPath);

    public string GetFilePath(string relPath)
    {
        var track = GetTrackByPath(relPath);
        return track.ExistsOverride(relPath) ? track.PathOverride(relPath) : track.PathBase(relPath);
    }

    public string LoadText(string path)
    {
        using var stream = GetStream(path);
        Error.Assert(stream is not null, "Failed to open ExtFiles stream for relative file path '{0}'", path);
        using var reader = new StreamReader(stream!);
        return reader.ReadToEnd();
    }

    /// <summary>The bytes of a file, for readers that keep the whole of it.</summary>
    public byte[] LoadBytes(string path)
    {
        using var stream = GetStream(path);
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>A record file of the store, read as a key map; a file that cannot be read or decoded is an error.</summary>
    public T LoadMetaStruct<T>(string path)
        where T : IMetaStruct, new()
    {
        try
        {
            using var stream = GetStream(path);
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            var record = new T();
            var reader = new MsgPackDataReader(
                bytes.GetBuffer().AsMemory(0, (int)bytes.Length),
                MsgPackFormat.AssocKeys
            );
            MetaIO.Read(ref record, AutogenBundle.createById, reader, MetaSyncOpts.FLATTEN);
            return record;
        }
        catch (Exception e)
        {
            throw new InvalidDataException(
                string.Format(
                    "Failed to read meta struct {0} from ext files by path '{1}': {2}",
                    typeof(T).Name,
                    path,
                    e
                ),
                e
            );
        }
    }

    /// <summary>Resolves the shipped folder once per process, before the first shipped file is looked at.</summary>
    public static void InitStreamingAssets()
    {
        if (_streamingAssetsInitialized)
            return;
        _streamingAssetsInitialized = true;
        _log.Debug("Init streaming assets: " + Platform.StreamingAssetsPath);
    }

    /// <summary>Moves one file of a staged folder into place, replacing what is in the way.</summary>
    public static void MoveNewFile(string srcDir, string dstDir, string fileRelPath)
    {
        var src = ContentPaths.Under(srcDir, fileRelPath);
        if (!File.Exists(src))
            return;
        var dst = ContentPaths.Under(dstDir, fileRelPath);
        Directory.CreateDirectory(Path.GetDirectoryName(dst)!);
        // One rename replaces the old file, so a stop between the two never leaves neither.
        File.Move(src, dst, overwrite: true);
    }

    /// <summary>Whether the file is there with the size and checksum expected; the checksum is always tested.</summary>
    public static bool IsValidFile(string filePath, long expectedSize, uint expectedCRC)
    {
        try
        {
            var info = new FileInfo(filePath);
            return info.Exists && info.Length == expectedSize && Hash.CRC32File(filePath) == expectedCRC;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static string ManifestToJson(ConfExtFilesManifest manifest) => ManifestJson.Write(manifest);

    public static ConfExtFilesManifest ManifestFromJson(string json) =>
        Checked(ManifestJson.Read(json) ?? throw new InvalidDataException("the manifest is empty"));

    // JSON lets any list or text be null; a manifest's readers count on neither being so.
    private static ConfExtFilesManifest Checked(ConfExtFilesManifest manifest)
    {
        if (manifest.items is null)
            throw new InvalidDataException("the manifest has no list of items");
        manifest.version ??= "";
        manifest.platform ??= "";
        manifest.env ??= "";
        manifest.branch ??= "";
        foreach (var item in manifest.items)
        {
            if (item is null || string.IsNullOrEmpty(item.path))
                throw new InvalidDataException("an item of the manifest has no path");
            if (item.diffs is null)
                throw new InvalidDataException("the item " + item.path + " of the manifest has no list of diffs");
            foreach (var diff in item.diffs)
                if (diff is null || string.IsNullOrEmpty(diff.path) || diff.version is null)
                    throw new InvalidDataException("a diff of the item " + item.path + " has no path or version");
        }
        return manifest;
    }
}
