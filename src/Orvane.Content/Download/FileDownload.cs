using System.Diagnostics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Content;

/// <summary>
/// The download of one file through a temporary file (the destination followed by "~"), continued where an earlier
/// attempt stopped when the server takes ranges, and moved into place only when its checksum matches. A transfer
/// reports its end through its events, exactly once.
/// </summary>
public abstract class FileDownload
{
    public const string TempSuffix = "~";
    public const int Attempts = 3;

    public enum ErrorCode
    {
        OK = 0,
        Generic = 1,
        StorageFull = 2,
    }

    /// <summary>The outcome of a download; an empty error text means success.</summary>
    public readonly record struct DownloadResult(ErrorCode Code, string Error)
    {
        public static DownloadResult Success() => new(ErrorCode.OK, "");

        public static DownloadResult FromException(Exception e) =>
            new(e.IsStorageFullException() ? ErrorCode.StorageFull : ErrorCode.Generic, e.Message);

        public static implicit operator DownloadResult(string error) => new(ErrorCode.Generic, error);

        public bool IsOk() => string.IsNullOrEmpty(Error);

        public bool HasError() => !IsOk();
    }

    private Stopwatch _downloadTimerStart = new();

    protected FileDownload(string url, string saveTo)
    {
        URL = url;
        SaveTo = saveTo;
        StartPos = CurrentLength();
    }

    public event Action<DownloadResult>? OnError;

    public event Action<float>? OnProgress;

    public event Action? OnDone;

    public string URL { get; }

    public string SaveTo { get; }

    public long StartPos { get; protected set; }

    public long TotalLength { get; set; }

    /// <summary>The most bytes the file may have; a longer body is refused. 0 sets no bound.</summary>
    public long ExpectedSize { get; init; }

    /// <summary>Ends the transfer early; it then reports an error.</summary>
    public CancellationToken Cancellation { get; init; }

    /// <summary>The longest a body may go without sending a byte before its attempt is given up.</summary>
    public static readonly TimeSpan DefaultStallLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// How long a body may go without sending a byte: a server that stops sending but keeps the connection open
    /// fails the attempt after this long, and the next attempt continues the file, where the transfer would
    /// otherwise wait for it for as long as the game runs.
    /// </summary>
    public TimeSpan StallLimit { get; set; } = DefaultStallLimit;

    /// <summary>
    /// Downloads <paramref name="source"/> to <paramref name="dest"/>. Downloaded content may hold code, so the file
    /// is tested against <paramref name="crc"/> always (zero is a checksum like any other) and only a trusted source
    /// is asked. A failed download keeps its temporary file, so the next call continues it.
    /// </summary>
    public static async Task<DownloadResult> Download(
        string source,
        string dest,
        uint crc,
        long expectedSize,
        Action<float>? progressCb = null,
        CancellationToken cancellationToken = default
    )
    {
        source = DownloadURLOverrides.Apply(source);
        if (ContentSource.Refusal(source) is { } refusal)
            return refusal;
        var temp = dest + TempSuffix;
        var download = CreateDownload(source, temp, expectedSize, cancellationToken);
        download.TotalLength = expectedSize;
        var outcome = await download.Run(progressCb).ConfigureAwait(false);
        if (outcome.HasError())
            return outcome;
        if (!Hash.CheckFileCRC32(temp, crc))
        {
            File.Delete(temp);
            return "Downloaded CRC32 doesn't match for " + source;
        }
        try
        {
            ReplacedFile.FlushToDisk(temp);
            File.Move(temp, dest, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DownloadResult.FromException(e);
        }
        return outcome;
    }

    public static FileDownload CreateDownload(string url, string tmpPath) => CreateDownload(url, tmpPath, 0, default);

    private static FileDownload CreateDownload(
        string url,
        string tmpPath,
        long expectedSize,
        CancellationToken token
    ) => new FileDownloadWebRequest(url, tmpPath) { ExpectedSize = expectedSize, Cancellation = token };

    // The caller's wait: released by the one OnDone or OnError of the transfer.
    private Task<DownloadResult> Run(Action<float>? progressCb)
    {
        var outcome = new TaskCompletionSource<DownloadResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        OnDone += () => outcome.TrySetResult(DownloadResult.Success());
        OnError += err => outcome.TrySetResult(err);
        if (progressCb is not null)
            OnProgress += progressCb;
        Download();
        return outcome.Task;
    }

    /// <summary>Starts the transfer; its outcome arrives through the events.</summary>
    public void Download()
    {
        _downloadTimerStart = Stopwatch.StartNew();
        Log.Info(string.Format("Downloading '{0}' from pos {1}", URL, StartPos));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(SaveTo))!);
            // Something longer than the file is not a part of it.
            if (ExpectedSize > 0 && StartPos > ExpectedSize)
            {
                File.Delete(SaveTo);
                StartPos = 0;
            }
        }
        catch (Exception e)
        {
            HandleError(DownloadResult.FromException(e));
            return;
        }
        RequestRemoteFile().Forget();
    }

    /// <summary>Performs the transfer and ends by raising <see cref="OnDone"/> or <see cref="OnError"/> once.</summary>
    protected abstract Task RequestRemoteFile();

    protected long CurrentLength() => File.Exists(SaveTo) ? new FileInfo(SaveTo).Length : 0;

    protected void HandleError(DownloadResult err) => OnError?.Invoke(err);

    protected void HandleProgress(long downloaded, long totalLength)
    {
        // Without a known length there is no fraction to tell.
        if (totalLength > 0)
            OnProgress?.Invoke((float)downloaded / totalLength);
    }

    protected void HandleDone()
    {
        Log.Debug(
            string.Format("Downloading {0}  done. Took {1:F2} seconds.", URL, _downloadTimerStart.Elapsed.TotalSeconds)
        );
        OnDone?.Invoke();
    }
}
