/*
 * Runs FileDownload against a loopback HTTP server and checks the bytes on disk, the requests the
 * server logged and the way each transfer ends. xUnit builds a new instance for each test, so the
 * constructor publishes the same 5,000 bytes as f.bytes on a fresh server, and Dispose stops it.
 * Downloads start in two ways: the awaited static Download, which is given the expected CRC and
 * length, and CreateDownload, whose outcome arrives through events that the tests turn into a task
 * with a time limit.
 */
using System.IO.Hashing;

namespace Orvane.Content.Tests.Delivery;

public sealed class FileDownloadTests : IDisposable
{
    private readonly ContentFolders _folders = new();
    private readonly LoopbackContentServer _server = new();
    private readonly byte[] _file = new byte[5_000];

    public FileDownloadTests()
    {
        // The fixed seed gives the same content on every run, so a failure can be repeated.
        new Random(9).NextBytes(_file);
        _server.Put("f.bytes", _file);
    }

    private string Dest => Path.Combine(_folders.Root, "f.bytes");

    /// <summary>
    /// The CRC and length are those of _file whatever the address, so another url changes only
    /// where the bytes are asked for.
    /// </summary>
    private Task<FileDownload.DownloadResult> Fetch(string? url = null) =>
        FileDownload.Download(url ?? _server.Root + "/f.bytes", Dest, Crc32.HashToUInt32(_file), _file.Length);

    /// <summary>
    /// The server logs the Range header as it arrived, before IgnoreRanges is applied, so the null
    /// case proves that the client itself asked without a range.
    /// </summary>
    [Theory]
    [InlineData(false, "bytes=1000-")]
    [InlineData(true, null)]
    public async Task A_left_over_part_is_continued_where_ranges_are_taken_and_fetched_whole_where_not(
        bool ignoreRanges,
        string? range
    )
    {
        // The part is a true prefix of the file, so appending bytes 1000 to 4999 gives the right
        // content.
        File.WriteAllBytes(Dest + FileDownload.TempSuffix, _file[..1000]);
        _server.IgnoreRanges = ignoreRanges;

        var result = await Fetch();

        Assert.True(result.IsOk(), result.Error);
        Assert.Equal(_file, File.ReadAllBytes(Dest));
        Assert.False(File.Exists(Dest + FileDownload.TempSuffix));
        Assert.Equal(
            range is null ? "GET content/android/f.bytes" : "GET content/android/f.bytes " + range,
            _server.Gets.Single()
        );
        // Only GET bodies are counted: 5000 - 1000 = 4000 bytes when continued, 5000 when fetched
        // whole.
        Assert.Equal(_file.Length - (range is null ? 0 : 1000), _server.BytesSent);
    }

    [Fact]
    public async Task A_missing_file_is_asked_three_times_and_its_status_is_the_error()
    {
        var result = await Fetch(_server.Root + "/gone.bytes");

        Assert.True(result.HasError());
        Assert.Equal(FileDownload.ErrorCode.Generic, result.Code);
        Assert.Contains("404", result.Error);
        // Gets leaves out HEAD requests, so a probe does not add to the count.
        Assert.Equal(FileDownload.Attempts, _server.Gets.Count());
        Assert.False(File.Exists(Dest));
    }

    [Fact]
    public async Task A_dead_server_fails_the_probe_and_no_file_is_asked_for()
    {
        // The test's own Dispose stops the server a second time, so the server's Dispose has to
        // bear being called twice.
        _server.Dispose();
        var result = await Fetch();
        Assert.StartsWith("HEAD request error: ", result.Error);
        Assert.Empty(_server.Gets);
    }

    [Fact]
    public async Task A_transfer_reports_progress_and_ends_with_one_done()
    {
        var download = FileDownload.CreateDownload(_server.Root + "/f.bytes", Dest);
        var fractions = new List<float>();
        // Takes whichever outcome comes first; TrySetResult ignores later ones instead of throwing
        // inside an event handler.
        var ends = new TaskCompletionSource<string>();
        var count = 0;
        download.OnProgress += fractions.Add;
        download.OnDone += () => ends.TrySetResult("done " + Interlocked.Increment(ref count));
        download.OnError += e => ends.TrySetResult("error " + e.Error);

        // Started only after the handlers are attached, so that no event can be missed.
        download.Download();

        Assert.Equal("done 1", await ends.Task.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1f, fractions[^1]);
        Assert.Equal(_file, File.ReadAllBytes(Dest));
    }

    [Fact]
    public async Task A_body_that_stops_coming_fails_its_attempt_and_the_next_one_continues_the_file()
    {
        // The first GET gets 1200 of the 5000 bytes and then silence. The stall entry is removed
        // when used, so the second GET is answered in full from where the first one ended.
        _server.StallOnce("f.bytes", 1200);
        var download = FileDownload.CreateDownload(_server.Root + "/f.bytes", Dest);
        // Kept short so that the silent attempt is given up well within the 20 seconds the test
        // waits.
        download.StallLimit = TimeSpan.FromMilliseconds(300);
        var ends = new TaskCompletionSource<string>();
        download.OnDone += () => ends.TrySetResult("done");
        download.OnError += e => ends.TrySetResult("error " + e.Error);

        download.Download();

        Assert.Equal("done", await ends.Task.WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.Equal(_file, File.ReadAllBytes(Dest));
        Assert.Equal(["GET content/android/f.bytes", "GET content/android/f.bytes bytes=1200-"], _server.Gets);
    }

    [Fact]
    public async Task A_body_that_never_comes_fails_every_attempt_and_the_error_names_the_address()
    {
        // Every GET still gets up to 100 bytes before the silence, so this also shows that a
        // little progress does not buy attempts beyond FileDownload.Attempts.
        _server.StallAlways = true;
        var download = FileDownload.CreateDownload(_server.Root + "/f.bytes", Dest);
        // These 200 milliseconds are the "0.2 seconds" in the expected message, so the two must
        // change together.
        download.StallLimit = TimeSpan.FromMilliseconds(200);
        var ends = new TaskCompletionSource<string>();
        download.OnDone += () => ends.TrySetResult("done");
        download.OnError += e => ends.TrySetResult("error " + e.Error);

        download.Download();

        Assert.Equal(
            "error " + _server.Root + "/f.bytes sent nothing for 0.2 seconds",
            await ends.Task.WaitAsync(TimeSpan.FromSeconds(20))
        );
        Assert.Equal(FileDownload.Attempts, _server.Gets.Count());
    }

    [Fact]
    public async Task A_redirection_table_sends_a_path_to_its_replacement_and_remembers_it()
    {
        _server.Put("v2/f.bytes", _file);
        // The replacement comes first and the path it replaces second. The table is static and
        // outlives the test, hence the finally block that clears it.
        DownloadURLOverrides.SetEntries([new HashedFileManifestEntry("/v2/f.bytes", "/f.bytes")]);
        try
        {
            var url = _server.Root + "/f.bytes";
            Assert.Equal(_server.Root + "/v2/f.bytes", DownloadURLOverrides.Apply(url));
            // The same address is asked for again, and the answer must not change on the second
            // call.
            Assert.Equal(_server.Root + "/v2/f.bytes", DownloadURLOverrides.Apply(url));
            // This address also ends in /f.bytes, yet it must come back untouched.
            Assert.Equal("https://x/aa/WebGL/f.bytes", DownloadURLOverrides.Apply("https://x/aa/WebGL/f.bytes"));
            // Fetch passes the plain address, so the v2 path in the server's log shows that
            // Download applies the table itself.
            Assert.True((await Fetch()).IsOk());
            Assert.Equal("GET content/android/v2/f.bytes", _server.Gets.Single());
        }
        finally
        {
            DownloadURLOverrides.SetEntries(null);
        }
        Assert.Equal("https://x/f.bytes", DownloadURLOverrides.Apply("https://x/f.bytes"));
    }

    public void Dispose()
    {
        // Stopping the server also wakes the answers that a stall is holding open.
        _server.Dispose();
        _folders.Dispose();
    }
}
