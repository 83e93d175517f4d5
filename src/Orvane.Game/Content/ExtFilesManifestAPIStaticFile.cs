/*
 * Downloads one track's JSON manifest over HTTP and parses it into a ManifestResult.
 * RetrieveManifest gets the version and URL from the two methods before it, checks the address
 * with ContentSource, then sends the request. Refusals and failures come back in the result's
 * Error instead of being thrown, while a cancelled token yields a default result.
 */
using System.Text;
using Orvane.Content;
using Orvane.Core;

namespace Orvane.Game.Content;

/// <summary>Fetches a track's manifest for this client version from the static-file server.</summary>
public sealed class ExtFilesManifestAPIStaticFile(IDeviceID deviceID, ITimeProvider clock) : IExtFilesManifestAPI
{
    public bool IsRemote() => true;

    public string GetVersion(string trackId)
    {
        // An unexpected track is only logged; it still gets the client version, so its URL is
        // built as usual.
        if (trackId != ExtFilesHelper.EXT_TRACK_COMMON)
            Log.Error("ExtFiles: no version specified for " + trackId + " track");
        return Settings.VERSION;
    }

    public string BuildManifestURL(string trackId, string version)
    {
        var url =
            ExtFilesSettings.StaticServerRoot
            + "/"
            + trackId
            + "/"
            + string.Format("{0}_client.manifest.json", version);
        var byTime = ExtFilesSettings.ManifestAntiCacheTime;
        var byDevice = ExtFilesSettings.ManifestAntiCacheDeviceId;
        if (!byTime && !byDevice)
            return url;
        // With both switches on, timestamp 50 and device id abc give the query t=50&d=abc, so the
        // address differs by time and by device.
        var query = new List<string>();
        if (byTime)
            query.Add("t=" + Uri.EscapeDataString(clock.CurrentTimeStamp.ToString()));
        if (byDevice)
            query.Add("d=" + Uri.EscapeDataString(deviceID.DeviceId));
        return new UriBuilder(url) { Port = -1, Query = string.Join("&", query) }.Uri.ToString();
    }

    public async Task<ExtFiles.ManifestResult> RetrieveManifest(string trackId, CancellationToken cancellationToken)
    {
        var version = GetVersion(trackId);
        var result = ExtFiles.ManifestResult.NewNow(trackId);
        var url = BuildManifestURL(trackId, version);
        Log.Info("ExtFiles: downloading a manifest for client " + version + " from static location '" + url + "'...");
        try
        {
            // A refused address returns before any request is sent and bypasses Failed, so the
            // configured roots stay as they are.
            if (ContentSource.Refusal(url) is { } refusal)
            {
                result.Error = refusal;
                return result;
            }
            // Declared outside the inner try because the response is disposed when that block
            // ends, while the parsing below still needs the body.
            byte[] bytes;
            try
            {
                using var response = await ContentHttp.Client.GetAsync(url, cancellationToken).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                    return Failed(result, $"HTTP {(int)response.StatusCode}");
                Log.Info(
                    "Response headers:\n"
                        + string.Join("\n", response.Headers.Select(h => h.Key + ": " + string.Join(", ", h.Value)))
                );
                bytes = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
            }
            catch (HttpRequestException e)
            {
                return Failed(result, e.Message);
            }
            Log.Info(
                string.Format("ExtFiles: downloaded a manifest JSON for client {0} ({1} bytes)", version, bytes.Length)
            );
            result.Manifest = ExtFiles.ManifestFromJson(Encoding.UTF8.GetString(bytes));
            result.DownloadSizeBytes = (ulong)bytes.Length;
            Log.Info(
                "ExtFiles: downloaded manifest JSON for client "
                    + version
                    + " has version '"
                    + result.Manifest.version
                    + "'"
            );
            return result;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return default;
        }
        catch (Exception e)
        {
            // An HttpClient timeout also lands here, since it raises a cancellation exception
            // without the caller's token being cancelled, as does a body that fails to parse.
            // Clearing the manifest keeps an error from travelling with one already assigned.
            result.Error = e.Message;
            result.Manifest = null;
            Log.Error(
                "ExtFiles: failed to download a manifest for client "
                    + version
                    + " from static location '"
                    + url
                    + "': "
                    + result.Error
            );
            return result;
        }
    }

    // A failed request while online may mean a stale root from configuration; the build's roots apply next time.
    private static ExtFiles.ManifestResult Failed(ExtFiles.ManifestResult result, string error)
    {
        result.Error = error;
        // An HTTP error status such as 404 counts as a failure here too. With the internet off, a
        // failure says nothing about the roots, so they are kept.
        if (!Platform.InternetIsTurnedOff())
            ExtFilesSettings.Reset();
        return result;
    }
}
