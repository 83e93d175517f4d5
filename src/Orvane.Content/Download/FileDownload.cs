using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Orvane.Core;

namespace Orvane.Content;

/// <summary>
/// The download of one file through a temporary file (the destination followed by "~"), continued where an earlier
/// attempt stopped when the server takes ranges, and moved into place only when its checksum matches.
/// </summary>
public sealed class FileDownload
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
            new(IsDiskFull(e) ? ErrorCode.StorageFull : ErrorCode.Generic, e.Message);

        public bool IsOk() => string.IsNullOrEmpty(Error);

        private static bool IsDiskFull(Exception e) => e is IOException io && (io.HResult & 0xFFFF) is 28 or 112 or 39;
    }

    private readonly record struct HeadResult(string Error, long TotalLength, bool PartialDownloadEnabled);

    private FileDownload(string url, string saveTo)
    {
        URL = url;
        SaveTo = saveTo;
        StartPos = File.Exists(saveTo) ? new FileInfo(saveTo).Length : 0;
    }

    public string URL { get; }

    public string SaveTo { get; }

    public long StartPos { get; private set; }

    public long TotalLength { get; private set; }

    /// <summary>
    /// Downloads <paramref name="source"/> to <paramref name="dest"/>; the file is tested against
    /// <paramref name="crc"/> always (a zero checksum is a checksum like any other). A failed download keeps its
    /// temporary file, so the next call continues it.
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
        if (ContentSource.Refusal(source) is { } refusal)
            return new DownloadResult(ErrorCode.Generic, refusal);
        var temp = dest + TempSuffix;
        var download = new FileDownload(source, temp) { TotalLength = expectedSize };
        var outcome = await download.Run(expectedSize, progressCb, cancellationToken).ConfigureAwait(false);
        if (!outcome.IsOk())
            return outcome;
        if (!Hash.CheckFileCRC32(temp, crc))
        {
            File.Delete(temp);
            return new DownloadResult(ErrorCode.Generic, "Downloaded CRC32 doesn't match for " + source);
        }
        try
        {
            File.Move(temp, dest, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DownloadResult.FromException(e);
        }
        return outcome;
    }

    private async Task<DownloadResult> Run(long expectedSize, Action<float>? progress, CancellationToken token)
    {
        var started = Stopwatch.StartNew();
        Log.Info(string.Format("Downloading '{0}' from pos {1}", URL, StartPos));
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(SaveTo))!);
            // Something longer than the file is not a part of it.
            if (expectedSize > 0 && StartPos > expectedSize)
                File.Delete(SaveTo);
            var head = await RequestHead(token).ConfigureAwait(false);
            if (!string.IsNullOrEmpty(head.Error))
                return new DownloadResult(ErrorCode.Generic, "HEAD request error: " + head.Error);
            DownloadResult last = default;
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                StartPos = File.Exists(SaveTo) ? new FileInfo(SaveTo).Length : 0;
                last = await PerformDownload(head.PartialDownloadEnabled, expectedSize, progress, token)
                    .ConfigureAwait(false);
                if (last.IsOk())
                {
                    Log.Debug(
                        string.Format("Downloading {0}  done. Took {1:F2} seconds.", URL, started.Elapsed.TotalSeconds)
                    );
                    return last;
                }
                token.ThrowIfCancellationRequested();
            }
            return last;
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return new DownloadResult(ErrorCode.Generic, "cancelled");
        }
        catch (Exception e)
        {
            return DownloadResult.FromException(e);
        }
    }

    private async Task<HeadResult> RequestHead(CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, URL);
        request.Headers.Range = new RangeHeaderValue(StartPos, null);
        try
        {
            using var response = await ContentHttp.Client.SendAsync(request, token).ConfigureAwait(false);
            var length = response.Content.Headers.ContentLength ?? 0;
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                Log.Warn("Requested range not satisfiable");
                return new HeadResult("", length, false);
            }
            if (response.StatusCode == HttpStatusCode.OK)
            {
                Log.Warn("Partial content is not supported by the server.");
                return new HeadResult("", length, false);
            }
            if (response.Headers.AcceptRanges.Contains("none"))
            {
                Log.Warn("Server doesn't support the 'Range' header! The file can't be downloaded in parts.");
                return new HeadResult("", length, false);
            }
            return new HeadResult("", length, true);
        }
        catch (HttpRequestException e)
        {
            return new HeadResult(e.Message, 0, false);
        }
    }

    private async Task<DownloadResult> PerformDownload(
        bool partial,
        long expectedSize,
        Action<float>? progress,
        CancellationToken token
    )
    {
        var resume = partial && StartPos > 0;
        using var request = new HttpRequestMessage(HttpMethod.Get, URL);
        if (resume)
            request.Headers.Range = new RangeHeaderValue(StartPos, null);
        try
        {
            using var response = await ContentHttp
                .Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return new DownloadResult(ErrorCode.Generic, $"HTTP {(int)response.StatusCode} for {URL}");
            // A server that answers a range request with the whole file starts the file over.
            var append = resume && response.StatusCode == HttpStatusCode.PartialContent;
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            await using var file = new FileStream(SaveTo, append ? FileMode.Append : FileMode.Create, FileAccess.Write);
            await Copy(body, file, append ? StartPos : 0, expectedSize, progress, token).ConfigureAwait(false);
            return DownloadResult.Success();
        }
        catch (Exception e) when (e is HttpRequestException or IOException && !token.IsCancellationRequested)
        {
            return DownloadResult.FromException(e);
        }
    }

    private async Task Copy(
        Stream body,
        FileStream file,
        long written,
        long expectedSize,
        Action<float>? progress,
        CancellationToken token
    )
    {
        var buffer = new byte[81920];
        int read;
        while ((read = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            written += read;
            if (expectedSize > 0 && written > expectedSize)
                throw new IOException($"{URL} is longer than the {expectedSize} bytes expected");
            await file.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
            if (TotalLength > 0)
                progress?.Invoke((float)written / TotalLength);
        }
    }
}
