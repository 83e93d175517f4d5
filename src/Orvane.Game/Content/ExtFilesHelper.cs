using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Content;

/// <summary>
/// The game's use of the external content store: its one track, the urgent sync at start, the background sync whose
/// files wait for the next start, and the commit of those files before the game layer is built.
/// </summary>
public static class ExtFilesHelper
{
    public const string EXT_TRACK_COMMON = ExtFiles.DEFAULT_TRACK_ID;
    public const string EXT_TRACK_ON_DEMAND = "ext_on_demand";
    public const int UrgentSyncTimeoutMs = 1000;

    private static readonly MergeTaggedLogger _log = new("ExtFilesHelper", true);

    public static bool IsSyncing { get; private set; }

    /// <summary>
    /// Sets up the shared store over the shipped folder; without remote content the null manifest client is used, so
    /// nothing is validated, fetched or needed beyond the shipped files.
    /// </summary>
    public static ExtFiles SetupExtFiles(
        IReadOnlyList<string> extFilesBases,
        bool allowRemote,
        string shippedDir,
        string dataDir
    )
    {
        var store = new ExtFiles();
        IExtFilesManifestAPI client = allowRemote
            ? new ExtFilesManifestAPIStaticFile(new DeviceUUID(), new ExtFilesTimeProvider())
            : new ExtFilesManifestAPINull();
        store.InitEnvironment(extFilesBases, client, shippedDir, dataDir);
        store.DefineTrack(EXT_TRACK_COMMON);
        store.DeclareGetTrackIDByPath(GetTrackIDByPath);
        return store;
    }

    public static string GetTrackIDByPath(string relPath) => EXT_TRACK_COMMON;

    public static ExtFiles.Track BuiltIn(ExtFiles extFiles) => extFiles.GetTrackById(EXT_TRACK_COMMON);

    /// <summary>The track of content fetched only when asked for; the game defines none, so asking is an error.</summary>
    public static ExtFiles.Track OnDemand(ExtFiles extFiles) => extFiles.GetTrackById(EXT_TRACK_ON_DEMAND);

    /// <summary>A diff rule that takes no patch at all: every changed file comes whole.</summary>
    public static bool IsCompatibleOverallDiff(ConfExtFilesManifestDiff diff) => false;

    /// <summary>
    /// A version rule looser than the store's own: the same major version, and a minor version no older than the
    /// shipped one.
    /// </summary>
    public static bool IsCompatibleManifestVersion(
        ConfExtFilesManifest? overManifest,
        ConfExtFilesManifest? baseManifest,
        ExtFiles.Mode diagMode,
        string trackId
    )
    {
        if (overManifest is null || baseManifest is null)
            return false;
        var overMajor = VersionUtils.GetCode(overManifest.version, 1);
        var baseMajor = VersionUtils.GetCode(baseManifest.version, 1);
        if (overMajor != baseMajor)
        {
            _log.Info(
                "ExtFiles: Ext.files {0} manifest version {1}: {2} vs. base {3}. Compatible: false",
                trackId,
                diagMode,
                overMajor,
                baseMajor
            );
            return false;
        }
        var overCode = VersionUtils.GetCode(overManifest.version, 2);
        var baseCode = VersionUtils.GetCode(baseManifest.version, 2);
        var compatible = overCode >= baseCode;
        _log.Info(
            "ExtFiles: Ext.files {0} manifest version {1}: {2} vs. base {3}. Compatible: {4}",
            trackId,
            diagMode,
            overCode,
            baseCode,
            compatible
        );
        return compatible;
    }

    public static void CommitDownloadedUpdates()
    {
        if (ExtFiles.HasShared)
            BuiltIn(ExtFiles.Shared).TryCommitNewDir();
    }

    public static void Shutdown() => ExtFiles.Shared = null!;

    /// <summary>The urgent sync: manifests raced against a second; urgent tracks are fetched and committed at once.</summary>
    public static async Task<bool> RunStartupPreparations(
        ExtFiles extFiles,
        CancellationToken cancellationToken,
        IProgress<float>? progress = null
    )
    {
        var urgent = await TryUrgentSync(extFiles, cancellationToken, progress);
        if (cancellationToken.IsCancellationRequested)
            return false;
        _log.Info(
            "{0}, webGLChanged: {1}, urgentUpdateReceived: {2}, anyChanges: {3}",
            "RunStartupPreparations",
            false,
            urgent,
            urgent
        );
        return urgent;
    }

    /// <summary>The share of the urgent sync's progress reached once the manifests are in.</summary>
    public const float UrgentManifestsShare = 0.25f;

    public static async Task<bool> TryUrgentSync(
        ExtFiles extFiles,
        CancellationToken cancellationToken,
        IProgress<float>? progress = null
    )
    {
        progress?.Report(0);
        var job = new UrgentSyncJob(extFiles);
        var manifests = job.RetrieveManifests(cancellationToken);
        var delay = Frames.DelayMilliseconds(UrgentSyncTimeoutMs, cancellationToken);
        var first = await Task.WhenAny(manifests, delay);
        if (cancellationToken.IsCancellationRequested)
            return false;
        _log.Info(
            "UrgentSync: ping finish, manifests retrieved: {0}, urgent updates: {1}, timeout: {2}",
            job.ManifestRetrieved,
            job.UrgentTracks.Count,
            first == delay
        );
        if (!job.ManifestRetrieved)
        {
            progress?.Report(1);
            return false;
        }
        progress?.Report(UrgentManifestsShare);
        var results = await SyncTracks(
            job.UrgentTracks,
            ExtFiles.SyncOpts.None,
            cancellationToken,
            job.UrgentManifests,
            progress is null ? null : new TrackShare(progress, UrgentManifestsShare)
        );
        progress?.Report(1);
        return results.Any(r => r.NewContent);
    }

    public static Task<ExtFiles.SyncResult[]> SyncAll(ExtFiles extFiles, CancellationToken cancellationToken) =>
        SyncTracks(extFiles.Tracks, ExtFiles.SyncOpts.DeferCommit, cancellationToken, null);

    public static async Task<ExtFiles.SyncResult[]> SyncTracks(
        IReadOnlyList<ExtFiles.Track> tracks,
        ExtFiles.SyncOpts opts,
        CancellationToken cancellationToken,
        IReadOnlyList<ConfExtFilesManifest>? explicitManifests,
        IProgress<float>? tracksDone = null
    )
    {
        if (tracks.Count == 0)
            return [];
        _log.Info("ExtFiles sync starting, opts: {0}", opts);
        IsSyncing = true;
        try
        {
            var done = 0;
            async Task<ExtFiles.SyncResult> Counted(ExtFiles.Track track, int index)
            {
                var result = await SyncTrack(track, opts, explicitManifests?[index], cancellationToken);
                tracksDone?.Report(++done / (float)tracks.Count);
                return result;
            }
            return await Task.WhenAll(tracks.Select(Counted));
        }
        finally
        {
            IsSyncing = false;
        }
    }

    public static async Task<ExtFiles.SyncResult> SyncTrack(
        ExtFiles.Track track,
        ExtFiles.SyncOpts opts,
        ConfExtFilesManifest? explicitManifest,
        CancellationToken cancellationToken
    )
    {
        var result = await track.Sync(cancellationToken, explicitManifest, ExtFilesSyncCb, opts);
        if (cancellationToken.IsCancellationRequested)
            return default;
        _log.Info(
            "ExtFiles {0} sync result: {1}, elapsed time: {2} seconds",
            track,
            result,
            (long)(result.ElapsedTime?.Elapsed.TotalSeconds ?? 0)
        );
        return result;
    }

    public static void ExtFilesSyncCb(long totalSize, long downloadedSize, string currentFile) =>
        _log.Debug("ExtFiles sync '{0}': {1}/{2} bytes", currentFile, downloadedSize, totalSize);

    /// <summary>One urgent start-up pass: every track's manifest, and which of them asks to be fetched now.</summary>
    public sealed class UrgentSyncJob(ExtFiles extFiles)
    {
        private readonly List<ExtFiles.Track> _urgentTracks = [];
        private readonly List<ConfExtFilesManifest> _urgentManifests = [];

        public bool ManifestRetrieved { get; private set; }

        public IReadOnlyList<ExtFiles.Track> UrgentTracks => _urgentTracks;

        public IReadOnlyList<ConfExtFilesManifest> UrgentManifests => _urgentManifests;

        public async Task RetrieveManifests(CancellationToken cancellationToken)
        {
            using var timer = new ProfilingTimer("ExtFilesHelper UrgentSyncJob RetrieveManifests");
            ManifestRetrieved = false;
            _urgentTracks.Clear();
            _urgentManifests.Clear();
            var results = await Task.WhenAll(extFiles.Tracks.Select(t => t.RetrieveManifest(cancellationToken)));
            if (cancellationToken.IsCancellationRequested)
                return;
            foreach (var result in results)
            {
                if (!result.IsOk())
                    _log.Error(
                        "UrgentSyncJob: failed to retrieve manifest for track '" + result.TrackId + "': " + result.Error
                    );
                else if (result.CanSync())
                {
                    _log.Info(
                        "UrgentSyncJob: retrieved manifest for track '{0}', urgent: {1}",
                        result.TrackId,
                        result.Manifest!.urgent
                    );
                    if (result.Manifest.urgent)
                    {
                        _urgentTracks.Add(extFiles.GetTrackById(result.TrackId));
                        _urgentManifests.Add(result.Manifest);
                    }
                }
            }
            ManifestRetrieved = true;
        }
    }

    // Maps the share of tracks done onto what is left of the urgent sync after its manifests.
    private sealed class TrackShare(IProgress<float> target, float from) : IProgress<float>
    {
        public void Report(float value) => target.Report(from + (1 - from) * value);
    }
}
