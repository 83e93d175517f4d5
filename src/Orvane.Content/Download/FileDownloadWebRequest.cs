/*
 * Fetches one file over HTTP into the temporary path the base class manages. The base's Download
 * starts RequestRemoteFile, which probes with RequestHead and then calls PerformDownload up to
 * Attempts times, raising the done or error event when it finishes. StartPos ties the steps
 * together: it is read from the file's length before each attempt, and it sets both the requested
 * range and the count Copy starts from. Failures inside an attempt come back as results, so the
 * loop can go on with the bytes already on disk.
 */
using System.Net;
using System.Net.Http.Headers;
using Orvane.Core;

namespace Orvane.Content;

/// <summary>
/// The transfer over HTTP: a HEAD probe tells the length and whether ranges are taken, then up to three GETs, each
/// continuing the temporary file from its current length when they are.
/// </summary>
public sealed class FileDownloadWebRequest(string url, string saveTo) : FileDownload(url, saveTo)
{
    /// <summary>What the probe found out.</summary>
    public readonly record struct HeadResult(bool PartialDownloadEnabled, string Error, int TotalLength);

    protected override async Task RequestRemoteFile()
    {
        try
        {
            var head = await RequestHead().ConfigureAwait(false);
            if (!string.IsNullOrEmpty(head.Error))
            {
                // A failed probe ends the transfer without any GET; the three attempts cover only
                // the body.
                HandleError("HEAD request error: " + head.Error);
                return;
            }
            // Replaces the expected size the caller may have set. A probe without a usable length
            // leaves 0, and HandleProgress then reports nothing.
            TotalLength = head.TotalLength;
            DownloadResult last = default;
            for (var attempt = 1; attempt <= Attempts; attempt++)
            {
                // A failed attempt may have left more bytes, so the position is read again. If the
                // first attempt wrote 300 bytes and stalled, the second starts at 300.
                StartPos = CurrentLength();
                last = await PerformDownload(head.PartialDownloadEnabled).ConfigureAwait(false);
                if (last.IsOk())
                {
                    HandleDone();
                    return;
                }
                // A cancelled token would fail the remaining attempts too, so the loop ends and
                // the last error is reported.
                if (Cancellation.IsCancellationRequested)
                    break;
            }
            HandleError(last);
        }
        catch (Exception e)
        {
            HandleError(DownloadResult.FromException(e));
        }
    }

    public async Task<HeadResult> RequestHead()
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, URL);
        // The probe asks for the range the GET would need, so the status of the answer shows
        // whether the file can be continued.
        request.Headers.Range = new RangeHeaderValue(StartPos, null);
        try
        {
            using var response = await ContentHttp.Client.SendAsync(request, Cancellation).ConfigureAwait(false);
            var length = ContentLength(response);
            // The range starts at or past the end, as when 1000 of 1000 bytes are already on disk.
            // Turning ranges off makes the GET drop that file and fetch it whole.
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                Log.Warn("Requested range not satisfiable");
                return new HeadResult(false, "", length);
            }
            if (response.StatusCode == HttpStatusCode.OK)
            {
                Log.Warn("Partial content is not supported by the server.");
                return new HeadResult(false, "", length);
            }
            if (
                response.Headers.NonValidated.TryGetValues("Accept-Ranges", out var ranges)
                && ranges.Any(r => r.Trim() == "none")
            )
            {
                Log.Warn("Server doesn't support the 'Range' header! The file can't be downloaded in parts.");
                return new HeadResult(false, "", length);
            }
            // Other statuses land here as well, errors such as 404 included; it is the GET that
            // turns those into a failure.
            return new HeadResult(true, "", length);
        }
        catch (Exception e)
            when (e is HttpRequestException || (e is TaskCanceledException && !Cancellation.IsCancellationRequested))
        {
            // A time-out of the client arrives as a cancellation the caller did not ask for and
            // becomes an error text. The caller's own cancellation passes the filter and is
            // reported by RequestRemoteFile.
            return new HeadResult(false, e.Message, 0);
        }
    }

    private static int ContentLength(HttpResponseMessage response)
    {
        if (!response.Content.Headers.NonValidated.TryGetValues("Content-Length", out var values))
            return 0;
        // A repeated header is joined to a text such as "5,5", which does not parse and counts as
        // unknown, like a number too large for an int.
        var text = string.Join(",", values);
        if (int.TryParse(text, out var length))
            return length;
        Log.Warn("Failed to parse Content-Length header " + text);
        return 0;
    }

    public Task<DownloadResult> PerformDownload(bool partial) =>
        partial && StartPos > 0 ? PartialDownload() : FullDownload();

    public async Task<DownloadResult> FullDownload()
    {
        Log.Debug("Downloading " + URL + " whole");
        // Deleted before the request goes out, so a GET that fails early leaves nothing and the
        // next attempt starts from 0.
        if (File.Exists(SaveTo))
            File.Delete(SaveTo);
        using var request = new HttpRequestMessage(HttpMethod.Get, URL);
        return await SendDownloadRequest(request, append: false).ConfigureAwait(false);
    }

    public async Task<DownloadResult> PartialDownload()
    {
        Log.Debug(string.Format("Downloading {0} from byte {1}", URL, StartPos));
        using var request = new HttpRequestMessage(HttpMethod.Get, URL);
        request.Headers.Range = new RangeHeaderValue(StartPos, null);
        return await SendDownloadRequest(request, append: true).ConfigureAwait(false);
    }

    /// <summary>Sends the request and writes its body to the file, reporting progress as the bytes arrive.</summary>
    public async Task<DownloadResult> SendDownloadRequest(HttpRequestMessage request, bool append)
    {
        try
        {
            using var response = await ContentHttp
                .Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, Cancellation)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return $"HTTP {(int)response.StatusCode} for {URL}";
            // A server that answers a range request with the whole file starts the file over.
            append &= response.StatusCode == HttpStatusCode.PartialContent;
            await using var body = await response.Content.ReadAsStreamAsync(Cancellation).ConfigureAwait(false);
            // Appending continues exactly at StartPos, because that was read from this file's
            // length just before the attempt. The file is closed before the result is returned, so
            // the next length check sees the bytes written.
            await using var file = new FileStream(SaveTo, append ? FileMode.Append : FileMode.Create, FileAccess.Write);
            await Copy(body, file, append ? StartPos : 0).ConfigureAwait(false);
            return DownloadResult.Success();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or TaskCanceledException)
        {
            return DownloadResult.FromException(e);
        }
    }

    private async Task Copy(Stream body, FileStream file, long written)
    {
        var buffer = new byte[81920];
        long received = 0;
        // Cancelled by the caller or by the stall timer, whichever comes first; the catch below
        // tells them apart by looking at the caller's token.
        using var stalled = CancellationTokenSource.CreateLinkedTokenSource(Cancellation);
        while (true)
        {
            // The client's time-out ends with the headers: each read of the body has a bound of its own.
            stalled.CancelAfter(StallLimit);
            int read;
            try
            {
                read = await body.ReadAsync(buffer, stalled.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!Cancellation.IsCancellationRequested)
            {
                throw new IOException(
                    string.Format(
                        System.Globalization.CultureInfo.InvariantCulture,
                        "{0} sent nothing for {1:0.#} seconds",
                        URL,
                        StallLimit.TotalSeconds
                    )
                );
            }
            if (read == 0)
                break;
            written += read;
            received += read;
            // Tested before the write, so the excess never reaches the disk: with 950 bytes held
            // and 1000 expected, a read of 100 makes 1050 and throws, leaving 950. The count
            // includes the bytes of earlier attempts.
            if (ExpectedSize > 0 && written > ExpectedSize)
                throw new IOException($"{URL} is longer than the {ExpectedSize} bytes expected");
            await file.WriteAsync(buffer.AsMemory(0, read), Cancellation).ConfigureAwait(false);
            HandleProgress(received, TotalLength);
        }
    }
}
