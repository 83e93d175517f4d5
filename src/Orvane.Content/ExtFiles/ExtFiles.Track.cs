/*
 * Maps a relative path to a file in one of a track's three folders and reads the manifests stored
 * there. The constructor fixes the folders and picks a sync filter; Init then stores the
 * compatibility rules and validates the downloaded layer, so it belongs before the track's files
 * are used. Lookups build a path, test for the file and open it: ResolveStream prefers the
 * committed download and GetStreamNewSafe the staged copy, both falling back to the shipped file.
 * Presence is tested on disk at each call, while the shipped manifest is cached after its first
 * successful read.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Content;

public sealed partial class ExtFiles
{
    /// <summary>
    /// One group of external files with its three layers: the shipped folder, the committed download over it
    /// ("&lt;id&gt;" in the data folder) and the staging folder of a download in progress ("&lt;id&gt;~").
    /// </summary>
    public sealed partial class Track
    {
        private readonly IReadOnlyList<string> _httpBases;
        private readonly IExtFilesManifestAPI _manifestAPI;
        private readonly string _baseDir;
        private readonly string _persistentDir;
        /// <summary>
        /// Filled by BaseManifest on first use; stays null while no shipped manifest is found.
        /// </summary>
        private ConfExtFilesManifest? _baseManifest;
        /// <summary>
        /// When set, GetFreshestManifest returns it ahead of anything on disk.
        /// </summary>
        private ConfExtFilesManifest? _lastRemoteManifest;
        /// <summary>
        /// Null means no filtering: Syncs then accepts each item.
        /// </summary>
        private ISyncFilter? _syncFilter;
        /// <summary>
        /// Null selects the built-in comparison of version codes in CheckManifestVersionCompatible.
        /// </summary>
        private Func<ConfExtFilesManifest?, ConfExtFilesManifest?, Mode, bool>? _isManifestVersionCompatible;
        /// <summary>
        /// Null selects the built-in test on the diff's version text in IsCompatibleDiff.
        /// </summary>
        private Func<ConfExtFilesManifestDiff, bool>? _isCompatibleDiff;
        private readonly Dictionary<string, DateTime> _fileIntegrityChecks = new(StringComparer.Ordinal);

        /// <summary>A track whose shipped files are in the base folder (by default the platform's, under the id).</summary>
        public Track(
            string trackID,
            IReadOnlyList<string> httpBases,
            IExtFilesManifestAPI manifestAPI,
            IReadOnlyList<ISyncFilter>? filters,
            string? baseDir = null,
            string? persistentDir = null
        )
        {
            // Must come first: the default base folder below is built from DirPrefix, and
            // PickSyncFilter matches filters against this ID.
            ID = trackID;
            Error.Assert(
                httpBases.Count > 0,
                "HTTP roots collection is empty! At least one HTTP download root must be specified for ExtFiles!"
            );
            _httpBases = httpBases;
            _manifestAPI = manifestAPI;
            // A base folder passed in is used as it stands, without the track id appended, whereas
            // the persistent folder always gets the id added by DirOverride and DirNew.
            _baseDir = baseDir ?? Path.Combine(Platform.StreamingAssetsPath, DirPrefix);
            _persistentDir = persistentDir ?? Platform.PersistentDataPath;
            PickSyncFilter(filters);
        }

        public string ID { get; }

        public string DirPrefix => ID + "/";

        /// <summary>
        /// The tilde makes staging a sibling of the committed folder, not a child, so
        /// DeleteOverrides leaves it alone. With id "ext_common" and persistent folder "/data" the
        /// two are "/data/ext_common/" and "/data/ext_common~/".
        /// </summary>
        public string NewDirPrefix => ID + "~/";

        public IReadOnlyList<string> HttpBases => _httpBases;

        public ConfExtFilesManifest? LastRemoteManifest => _lastRemoteManifest;

        public string DirOverride() => Path.Combine(_persistentDir, DirPrefix);

        public string DirNew() => Path.Combine(_persistentDir, NewDirPrefix);

        public void Init(
            bool onDemandContents,
            Func<ConfExtFilesManifestDiff, bool>? isCompatibleDiff,
            Func<ConfExtFilesManifest?, ConfExtFilesManifest?, Mode, bool>? isManifestVersionCompatible
        )
        {
            // Both rules are stored before validation, which already consults the version rule;
            // set later, the downloaded layer would be judged by the default one.
            _isCompatibleDiff = isCompatibleDiff;
            _isManifestVersionCompatible = isManifestVersionCompatible;
            ValidateInstallation(onDemandContents);
        }

        /// <summary>
        /// Only a manifest that was found is cached; after a null result the next access looks on
        /// disk again.
        /// </summary>
        public ConfExtFilesManifest? BaseManifest => _baseManifest ??= GetManifest(Mode.BASE);

        public ConfExtFilesManifest? GetManifest(Mode mode)
        {
            // Absence gives null, whereas a manifest that exists but cannot be parsed throws, so
            // callers can tell the two apart.
            if (!Exists(mode, MANIFEST_FILENAME))
                return null;
            using var stream = GetStream(mode, MANIFEST_FILENAME);
            return ReadManifest(stream, ID);
        }

        public static ConfExtFilesManifest ReadManifest(Stream stream, string trackId)
        {
            // Read outside the try so that I/O errors keep their own type and the error message
            // can quote the text. The stream remains the caller's to close.
            var text = new StreamReader(stream).ReadToEnd();
            try
            {
                return ManifestFromJson(text);
            }
            catch (Exception e)
            {
                // Parse and content errors alike become InvalidDataException, the one type
                // ValidateInstallation catches to drop a broken download.
                throw new InvalidDataException(
                    "Error parsing ext. files '" + trackId + "' manifest: '" + e.Message + "', JSON: '" + text + "'",
                    e
                );
            }
        }

        /// <summary>
        /// Falls back only when the downloaded manifest is absent; an unreadable one throws.
        /// </summary>
        public ConfExtFilesManifest? GetFallbackManifest() => GetManifest(Mode.OVER) ?? BaseManifest;

        public ConfExtFilesManifest? GetFreshestManifest() => _lastRemoteManifest ?? GetFallbackManifest();

        /// <summary>
        /// Turns each failure into a logged null, a missing manifest included. A broken downloaded
        /// manifest also gives null, with no second try at the shipped one.
        /// </summary>
        public ConfExtFilesManifest? GetCurrentManifest()
        {
            try
            {
                using var stream = ResolveStream(MANIFEST_FILENAME);
                return ReadManifest(stream, ID);
            }
            catch (Exception e)
            {
                Log.Error(string.Format("{0} failed to read current manifest: {1}", this, e.Message));
                return null;
            }
        }

        public bool Contains(string relPath) => ExistsOverride(relPath) || ExistsBase(relPath);

        /// <summary>
        /// Modes other than OVER and NEW end at the shipped folder, here and in GetStream.
        /// </summary>
        public bool Exists(Mode mode, string relPath) =>
            mode switch
            {
                Mode.OVER => ExistsOverride(relPath),
                Mode.NEW => ExistsNew(relPath),
                _ => ExistsBase(relPath),
            };

        public Stream GetStream(Mode mode, string relPath) =>
            mode switch
            {
                Mode.OVER => GetStreamOverride(relPath),
                Mode.NEW => GetStreamNew(relPath),
                _ => GetStreamBase(relPath),
            };

        public string PathOverride(string relPath) => ContentPaths.Under(DirOverride(), relPath);

        public string PathNew(string relPath) => ContentPaths.Under(DirNew(), relPath);

        public string PathBase(string relPath) => ContentPaths.Under(_baseDir, relPath);

        public bool ExistsOverride(string relPath) => File.Exists(PathOverride(relPath));

        public bool ExistsNew(string relPath) => File.Exists(PathNew(relPath));

        public bool ExistsBase(string relPath)
        {
            // Repeated in GetStreamBase because either method may be the first to touch a shipped
            // file; later calls return at once.
            InitStreamingAssets();
            return File.Exists(PathBase(relPath));
        }

        public Stream GetStreamOverride(string relPath) => File.OpenRead(PathOverride(relPath));

        public Stream GetStreamNew(string relPath) => File.OpenRead(PathNew(relPath));

        public Stream GetStreamBase(string relPath)
        {
            InitStreamingAssets();
            try
            {
                return File.OpenRead(PathBase(relPath));
            }
            catch (FileNotFoundException)
            {
                Log.Error("Failed to load StreamingAssets file " + DirPrefix + relPath);
                // Rethrown after logging so the caller still learns that the file is missing, with
                // the stack trace kept.
                throw;
            }
        }

        /// <summary>
        /// The caller must dispose the stream. When neither layer has the file, the shipped lookup
        /// throws, so test with Contains first where absence is expected.
        /// </summary>
        public Stream ResolveStream(string relPath)
        {
            var over = ExistsOverride(relPath);
            _log.Debug("{0}: {1} for '{2}': {3}", "ResolveStream", "ExistsOverride", relPath, over);
            return over ? GetStreamOverride(relPath) : GetStreamBase(relPath);
        }

        /// <summary>
        /// Bypasses the committed download: a file that is not staged comes from the shipped folder
        /// even if an override exists. This matches the presence test in
        /// IsNewManifestContentCompatible.
        /// </summary>
        public Stream GetStreamNewSafe(string relPath)
        {
            var staged = ExistsNew(relPath);
            _log.Debug("{0}: {1} for '{2}': {3}", "GetStreamNewSafe", "ExistsNew", relPath, staged);
            return staged ? GetStreamNew(relPath) : GetStreamBase(relPath);
        }

        private void PickSyncFilter(IReadOnlyList<ISyncFilter>? filters)
        {
            // The first filter naming this track wins and later matches are ignored; with no list
            // or no match the track stays unfiltered.
            if (filters?.FirstOrDefault(f => f.GetTargetTrackId() == ID) is { } filter)
                SetSyncFilter(filter);
        }

        public void SetSyncFilter(ISyncFilter filter)
        {
            // A second filter replaces the first instead of combining with it, hence the warning.
            if (_syncFilter is not null)
                _log.Warn("Replacing Sync Filter on ExtFiles track {0}: '{1}' -> '{2}'", ID, _syncFilter, filter);
            _syncFilter = filter;
        }

        /// <summary>
        /// The content check relies on this to skip items that the filter keeps off this
        /// installation.
        /// </summary>
        private bool Syncs(ConfExtFilesManifestItem item) => _syncFilter?.ShouldSyncItem(item) ?? true;

        public override string ToString() => "ExtFiles.Track: " + ID + " (" + DirOverride() + ")";
    }
}
