using System.Diagnostics;
using Orvane.Schema;

namespace Orvane.Content;

public sealed partial class ExtFiles
{
    /// <summary>The layers of a track: the shipped copy, the committed download over it, and a download in progress.</summary>
    public enum Mode
    {
        BASE = 0,
        OVER = 1,
        NEW = 2,
    }

    [Flags]
    public enum SyncOpts
    {
        None = 0,

        /// <summary>Leave the downloaded files staged; the next start commits them.</summary>
        DeferCommit = 1,
    }

    public enum DiffType
    {
        XDIFF = 0,
        BSDIFF = 1,
    }

    /// <summary>Progress of a sync: total bytes, bytes so far, and the file being fetched.</summary>
    public delegate void SyncCb(long totalSize, long downloadedSize, string relPath);

    /// <summary>Decides which manifest items of one track take part in syncing and validation.</summary>
    public interface ISyncFilter
    {
        bool ShouldSyncItem(ConfExtFilesManifestItem item);

        string GetTargetTrackId();
    }

    /// <summary>The outcome of a manifest request; an empty error means success.</summary>
    public struct ManifestResult
    {
        public string TrackId;
        public string Error;
        public ConfExtFilesManifest? Manifest;
        public Stopwatch? ElapsedTime;
        public ulong DownloadSizeBytes;

        public static ManifestResult NewNow(string trackId) =>
            new()
            {
                TrackId = trackId,
                Error = "",
                ElapsedTime = Stopwatch.StartNew(),
            };

        public readonly bool IsOk()
        {
            ElapsedTime?.Stop();
            return string.IsNullOrEmpty(Error);
        }

        public readonly bool CanSync() => IsOk() && Manifest is not null;

        public readonly SyncResult ToSyncResult() =>
            new()
            {
                TrackId = TrackId,
                Error = Error ?? "",
                ElapsedTime = ElapsedTime,
            };

        public override readonly string ToString() => string.Format("OK: {0} ({1})", IsOk(), Error);
    }

    /// <summary>The outcome of one track sync; an empty error means success.</summary>
    public struct SyncResult
    {
        public string TrackId;
        public string Error;
        public bool NewContent;
        public string BundleVersion;
        public FileDownload.ErrorCode DownloadError;
        public long ExpectedSizeBytes;
        public long DownloadedSizeBytes;
        public Stopwatch? ElapsedTime;
        public ConfExtFilesManifest? Manifest;

        public readonly bool IsOk() => string.IsNullOrEmpty(Error);

        public override readonly string ToString() =>
            string.Format(
                "{0}, downloaded {1}/{2} bytes: {3}, ",
                "SyncResult",
                DownloadedSizeBytes,
                ExpectedSizeBytes,
                DownloadError
            ) + string.Format("error: '{0}', new content: {1}, version: '{2}'", Error, NewContent, BundleVersion);
    }
}
