/*
 * Runs ExtFiles through whole content updates, from shipped version 15.0.0 to 15.0.1, against a
 * loopback server and real folders. The constructor ships three files and publishes an update in
 * which one is replaced, one can be patched and one is unchanged. Each test then bends the server,
 * the manifest or the files on disk, syncs a store, and checks the bytes it serves, the requests
 * made and the folders left behind. The later tests call the patching code directly, without a
 * sync.
 */
using System.Text;
using Orvane.Schema;
using static Orvane.Content.Tests.Delivery.ContentFolders;

namespace Orvane.Content.Tests.Delivery;

public sealed class ContentSyncTests : IDisposable
{
    private const string Update = "15.0.1";
    private readonly ContentFolders _folders = new();
    private readonly LoopbackContentServer _server = new();
    private readonly GivenManifest _api = new();
    /// <summary>
    /// Fixed seeds give the same bytes on each run. The old and new a.bytes differ in length as
    /// well as content, and the manifest offers no patch between them.
    /// </summary>
    private readonly byte[] _a = Bytes(1, 4_000);
    private readonly byte[] _b = Bytes(2, 40_000);
    private readonly byte[] _c = Bytes(3, 3_000);
    private readonly byte[] _newA = Bytes(4, 5_000);
    private readonly byte[] _newB;
    private readonly byte[] _patch;

    public ContentSyncTests()
    {
        _folders.Ship(("a.bytes", _a), ("configs/b.bytes", _b), ("c.bytes", _c));
        _newB = [.. _b];
        // Overwrites 18 bytes in the middle of the copy, so the new file keeps its 40,000 bytes
        // and differs from the old one in one short stretch.
        Encoding.ASCII.GetBytes("a new harbour line").CopyTo(_newB, 20_000);
        _patch = BinaryDelta.Create(_b, _newB);
        _server.Put($"ext_common/{Update}/a.bytes", _newA);
        _server.Put($"ext_common/{Update}/configs/b.bytes", _newB);
        _server.Put($"ext_common/{Update}/configs/b.bytes.patch", _patch);
        // The entry for c.bytes has the shipped file's own checksum and size, and names a patch
        // the server does not have. A sync that tried to update it would show up in the request
        // list.
        _api.Manifest = Manifest(
            Update,
            Item("a.bytes", _newA),
            Item("configs/b.bytes", _newB, Diff("15.0.0", "configs/b.bytes.patch", _patch)),
            Item("c.bytes", _c, new ConfExtFilesManifestDiff { version = "15.0.0", path = "c.bytes.patch" })
        );
    }

    /// <summary>
    /// Each call builds a new store over the same folders, which is how the tests stand in for a
    /// restart of the game: nothing carries over but what is on disk. The environment is set before
    /// the track is defined.
    /// </summary>
    private ExtFiles Store()
    {
        var store = new ExtFiles();
        store.InitEnvironment([_server.Root], _api, _folders.Shipped, _folders.Data);
        store.DefineTrack(ExtFiles.DEFAULT_TRACK_ID);
        return store;
    }

    [Fact]
    public async Task An_update_fetches_only_the_changed_file_and_the_patch_and_serves_the_rest_from_the_shipped_copy()
    {
        var store = Store();
        var result = await store.Default().Sync(CancellationToken.None);

        Assert.True(result.IsOk(), result.ToString());
        Assert.True(result.NewContent);
        // Sorted, so the check does not depend on which download reached the server first.
        Assert.Equal(
            [
                $"GET content/android/ext_common/{Update}/a.bytes",
                $"GET content/android/ext_common/{Update}/configs/b.bytes.patch",
            ],
            _server.Gets.Order()
        );
        Assert.Equal(_newA, store.LoadBytes("a.bytes"));
        Assert.Equal(_newB, store.LoadBytes("configs/b.bytes"));
        Assert.Equal(_c, store.LoadBytes("c.bytes"));
        Assert.False(File.Exists(Path.Combine(_folders.Over, "c.bytes")));
        Assert.False(Directory.Exists(_folders.Staged));
        // A fresh store makes this check, so it rests on the files written to disk and not on what
        // the syncing store remembers.
        Assert.True(
            Store().Default().IsOverrideManifestContentCompatible(store.Default().GetManifest(ExtFiles.Mode.OVER)!)
        );
    }

    [Fact]
    public async Task A_file_that_fails_leaves_the_old_content_whole_and_the_next_sync_fetches_only_what_is_missing()
    {
        // Both the patch and the whole file have to go, or the sync would fall back from one to
        // the other and succeed.
        _server.Remove($"ext_common/{Update}/configs/b.bytes.patch");
        _server.Remove($"ext_common/{Update}/configs/b.bytes");
        var store = Store();
        var failed = await store.Default().Sync(CancellationToken.None);

        Assert.False(failed.IsOk());
        Assert.Contains("configs/b.bytes.patch", failed.Error);
        Assert.Equal(_a, store.LoadBytes("a.bytes"));
        Assert.False(Directory.Exists(_folders.Over));

        _server.Put($"ext_common/{Update}/configs/b.bytes.patch", _patch);
        // Empties the request log so that the list below holds the second sync alone. Since
        // a.bytes is missing from that list, its first download must have survived the failed
        // sync.
        while (_server.Requests.TryDequeue(out _)) { }
        var retried = await store.Default().Sync(CancellationToken.None);
        Assert.True(retried.IsOk(), retried.ToString());
        Assert.Equal([$"GET content/android/ext_common/{Update}/configs/b.bytes.patch"], _server.Gets);
        Assert.Equal(_newA, store.LoadBytes("a.bytes"));
        Assert.Equal(_newB, store.LoadBytes("configs/b.bytes"));
    }

    [Fact]
    public async Task A_connection_cut_in_mid_file_resumes_where_it_stopped()
    {
        var big = Bytes(5, 400_000);
        _server.Put($"ext_common/{Update}/a.bytes", big);
        _server.CutOnce($"ext_common/{Update}/a.bytes", 150_000);
        // The new contents need a new entry, because the checksum and size in the old one describe
        // _newA.
        _api.Manifest!.items[0] = Item("a.bytes", big);
        var store = Store();
        var result = await store.Default().Sync(CancellationToken.None);

        Assert.True(result.IsOk(), result.ToString());
        Assert.Equal(big, store.LoadBytes("a.bytes"));
        Assert.Contains(_server.Gets, r =>
            r.StartsWith($"GET content/android/ext_common/{Update}/a.bytes bytes=", StringComparison.Ordinal)
            && !r.EndsWith("bytes=0-", StringComparison.Ordinal)
        );
        // Allows at most 75,000 repeated bytes beyond the file and the patch. Starting again from
        // zero after the cut would send about 150,000 + 400,000 bytes for this file, above the
        // 475,000 allowed.
        Assert.InRange(_server.BytesSent, big.Length, big.Length + 150_000 / 2 + _patch.Length);
    }

    [Fact]
    public async Task A_patch_that_does_not_apply_falls_back_to_the_whole_file()
    {
        var broken = (byte[])_patch.Clone();
        broken[^3] ^= 0x5A;
        _server.Put($"ext_common/{Update}/configs/b.bytes.patch", broken);
        // The entry is rebuilt from the broken bytes, so the patch passes its download check and
        // fails only when it is applied.
        _api.Manifest!.items[1].diffs[0] = Diff("15.0.0", "configs/b.bytes.patch", broken);
        var store = Store();
        var result = await store.Default().Sync(CancellationToken.None);

        Assert.True(result.IsOk(), result.ToString());
        Assert.Contains($"GET content/android/ext_common/{Update}/configs/b.bytes", _server.Gets);
        Assert.Equal(_newB, store.LoadBytes("configs/b.bytes"));
    }

    [Fact]
    public async Task A_classic_patch_that_seeks_before_the_old_file_is_reported_corrupt_and_the_whole_file_fetched()
    {
        var hostile = File.ReadAllBytes(
            Path.Combine(AppContext.BaseDirectory, "Fixtures", "patch-before-start.bsdiff")
        );
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var patch = Path.Combine(folder, "b.patch");
            File.WriteAllBytes(patch, hostile);
            // The failure comes back as text instead of an exception, which is what lets a sync go
            // on to the whole file.
            Assert.Equal(
                "Corrupt patch.",
                ExtFiles.Track.DoTryPatch(ExtFiles.DiffType.BSDIFF, new MemoryStream(_b), patch, patch + "~")
            );
        }
        finally
        {
            Directory.Delete(folder, true);
        }

        _server.Put($"ext_common/{Update}/configs/b.bytes.patch", hostile);
        _api.Manifest!.items[1].diffs[0] = Diff("15.0.0", "configs/b.bytes.patch", hostile);
        var store = Store();
        var result = await store.Default().Sync(CancellationToken.None);

        Assert.True(result.IsOk(), result.ToString());
        Assert.Contains($"GET content/android/ext_common/{Update}/configs/b.bytes", _server.Gets);
        Assert.Equal(_newB, store.LoadBytes("configs/b.bytes"));
    }

    [Fact]
    public async Task A_patch_kept_in_another_folder_than_its_file_still_applies()
    {
        _server.Put($"ext_common/{Update}/patches/b.bytes.patch", _patch);
        // Only the path changes; the checksum and size still fit, as the patch bytes are the same.
        _api.Manifest!.items[1].diffs[0].path = "patches/b.bytes.patch";
        var store = Store();
        var result = await store.Default().Sync(CancellationToken.None);

        Assert.True(result.IsOk(), result.ToString());
        // The collection is compared by whole entries, so a request for b.bytes.patch would not
        // count as one for b.bytes.
        Assert.DoesNotContain($"GET content/android/ext_common/{Update}/configs/b.bytes", _server.Gets);
        Assert.Equal(_newB, store.LoadBytes("configs/b.bytes"));
    }

    /// <summary>
    /// Each name must have a case in the switch below. One without a case would sync the good
    /// update and fail the test at its first assertion.
    /// </summary>
    public static TheoryData<string> Faults =>
        [
            "corrupt file",
            "dead server",
            "escaping path",
            "rooted path",
            "untrusted root",
            "patch named as its file",
            "patch named as the manifest",
        ];

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_bad_update_leaves_a_game_that_starts_on_what_it_had(string fault)
    {
        var roots = new List<string> { _server.Root };
        switch (fault)
        {
            case "corrupt file":
                // Same length as the promised file, so only the checksum can tell them apart.
                _server.Put($"ext_common/{Update}/a.bytes", Bytes(9, 5_000));
                break;
            case "dead server":
                _server.Dispose();
                break;
            case "escaping path":
                // Two steps up from the staging folder, data/ext_common~, is the temporary root,
                // where the test later looks for the file.
                _api.Manifest!.items.Add(Item("../../escaped.bytes", _c));
                _server.Put($"ext_common/{Update}/../../escaped.bytes", _c);
                break;
            case "rooted path":
                // Path.Combine drops everything before a rooted path, so joining this to the
                // staging folder would yield a place outside it. The whole file is still on the
                // server, yet the update must fail rather than fall back to it.
                _api.Manifest!.items[1].diffs[0].path = Path.Combine(_folders.Root, "rooted.bytes");
                break;
            case "untrusted root":
                roots[0] = $"http://example.invalid:{_server.Port}/content/android";
                break;
            // A patch staged where its own result (or the staging manifest) goes is deleted together with it once
            // applied.
            case "patch named as its file":
                _api.Manifest!.items[1].diffs[0].path = "configs/b.bytes";
                // The server now gives the patch under the file's own name, with bytes that match
                // the patch's entry, so the download check does not object.
                _server.Put($"ext_common/{Update}/configs/b.bytes", _patch);
                break;
            case "patch named as the manifest":
                _api.Manifest!.items[1].diffs[0].path = "manifest.json";
                _server.Put($"ext_common/{Update}/manifest.json", _patch);
                break;
        }
        var store = new ExtFiles();
        store.InitEnvironment(roots, _api, _folders.Shipped, _folders.Data);
        store.DefineTrack(ExtFiles.DEFAULT_TRACK_ID);
        var result = await store.Default().Sync(CancellationToken.None);

        Assert.False(result.IsOk());
        Assert.False(Directory.Exists(_folders.Over));
        Assert.False(File.Exists(Path.Combine(_folders.Root, "escaped.bytes")));
        Assert.False(File.Exists(Path.Combine(_folders.Root, "rooted.bytes")));
        // Reads through a new store, to show that the next start also finds the shipped bytes.
        var restarted = Store();
        Assert.Equal(_a, restarted.LoadBytes("a.bytes"));
        Assert.Equal(_b, restarted.LoadBytes("configs/b.bytes"));
    }

    [Fact]
    public async Task A_deferred_update_is_committed_at_the_next_start_only_when_every_file_checks_out()
    {
        var store = Store();
        var staged = await store.Default().Sync(CancellationToken.None, opts: ExtFiles.SyncOpts.DeferCommit);
        Assert.True(staged.IsOk(), staged.ToString());
        Assert.Equal(_a, store.LoadBytes("a.bytes"));

        // Damages the staged file without changing its length. The refused commit must leave the
        // staging folder in place, because the good bytes are written back into it below.
        File.WriteAllBytes(Path.Combine(_folders.Staged, "a.bytes"), Bytes(7, 5_000));
        Assert.False(Store().Default().TryCommitNewDir());
        Assert.False(Directory.Exists(_folders.Over));

        File.WriteAllBytes(Path.Combine(_folders.Staged, "a.bytes"), _newA);
        Assert.True(Store().Default().TryCommitNewDir());
        Assert.Equal(_newB, Store().LoadBytes("configs/b.bytes"));
    }

    [Fact]
    public async Task Unreadable_manifests_on_disk_are_set_aside_instead_of_failing_every_start()
    {
        await Store().Default().Sync(CancellationToken.None);
        File.WriteAllText(Path.Combine(_folders.Over, "manifest.json"), "{ not json");
        Directory.CreateDirectory(_folders.Staged);
        File.WriteAllText(Path.Combine(_folders.Staged, "manifest.json"), "<html>");

        var store = Store();
        // Building the store was enough to move the unreadable update out of the way; no sync has
        // run yet.
        Assert.False(Directory.Exists(_folders.Over));
        Assert.Equal(_a, store.LoadBytes("a.bytes"));
        var result = await store.Default().Sync(CancellationToken.None);
        Assert.True(result.IsOk(), result.ToString());
        Assert.Equal(_newA, store.LoadBytes("a.bytes"));
    }

    [Fact]
    public async Task A_download_tests_its_checksum_even_when_the_manifest_says_zero_and_refuses_plain_http_elsewhere()
    {
        var dest = Path.Combine(_folders.Root, "one.bytes");
        // An expected checksum of zero is compared like any other value, not taken to mean that
        // none is known, so the download is refused and leaves no file.
        var zero = await FileDownload.Download($"{_server.Root}/ext_common/{Update}/a.bytes", dest, 0, _newA.Length);
        Assert.False(zero.IsOk());
        Assert.False(File.Exists(dest));

        var asked = _server.Requests.Count;
        var far = await FileDownload.Download($"http://example.invalid:{_server.Port}/a.bytes", dest, 1, 1);
        Assert.Contains("HTTPS", far.Error);
        // An unchanged request count, together with an error that names HTTPS, shows the refusal
        // came without a request to the server.
        Assert.Equal(asked, _server.Requests.Count);
    }

    private static byte[] Bytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        _server.Dispose();
        _folders.Dispose();
    }

    [Fact]
    public void A_patch_whose_header_claims_a_huge_result_is_refused_as_damaged()
    {
        var damaged = (byte[])_patch.Clone();
        // Puts 4,294,967,280 in the header as the result's length, where the true one is 40,000.
        // The output must still be empty afterwards, so the claim has to be rejected before
        // anything is written.
        BitConverter.GetBytes(0xFFFF_FFF0u).CopyTo(damaged, 9);
        var output = new MemoryStream();
        Assert.Throws<InvalidDataException>(() =>
            BinaryDelta.Apply(new MemoryStream(_b), new MemoryStream(damaged), output)
        );
        Assert.Equal(0, output.Length);
    }

    /// <summary>
    /// A null error means success, and only then is the output compared. The same BinaryDelta patch
    /// is given to all three kinds: BSDIFF applies it, XDIFF answers with an error code, and 7 is a
    /// value cast into the enum to reach the unknown kind.
    /// </summary>
    [Theory]
    [InlineData(ExtFiles.DiffType.BSDIFF, null)]
    [InlineData(ExtFiles.DiffType.XDIFF, "XDiff patching error: -2")]
    [InlineData((ExtFiles.DiffType)7, "Unknown patch type: 7")]
    public void A_patch_of_each_kind_succeeds_or_reports_its_failure_as_text(ExtFiles.DiffType type, string? error)
    {
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var patch = Path.Combine(folder, "b.patch");
            File.WriteAllBytes(patch, _patch);
            var result = ExtFiles.Track.DoTryPatch(type, new MemoryStream(_b), patch, Path.Combine(folder, "b~"));
            Assert.Equal(error, result);
            if (error == null)
                Assert.Equal(_newB, File.ReadAllBytes(Path.Combine(folder, "b~")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_classic_bsdiff_patch_of_the_patch_kind_rebuilds_its_file_and_a_cut_one_reports_why()
    {
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures");
        var old = File.ReadAllBytes(Path.Combine(fixtures, "patch-old.bin"));
        var patch = File.ReadAllBytes(Path.Combine(fixtures, "patch.bsdiff"));
        var folder = Directory.CreateTempSubdirectory().FullName;
        try
        {
            var whole = Path.Combine(folder, "whole.patch");
            var cut = Path.Combine(folder, "cut.patch");
            File.WriteAllBytes(whole, patch);
            // Half the patch keeps its beginning and loses its end. Both attempts write to the
            // same output path, so the good result has to be compared before the cut patch is
            // tried.
            File.WriteAllBytes(cut, patch[..(patch.Length / 2)]);
            var rebuilt = Path.Combine(folder, "new~");

            Assert.Null(ExtFiles.Track.DoTryPatch(ExtFiles.DiffType.BSDIFF, new MemoryStream(old), whole, rebuilt));
            Assert.Equal(File.ReadAllBytes(Path.Combine(fixtures, "patch-new.bin")), File.ReadAllBytes(rebuilt));
            var error = ExtFiles.Track.DoTryPatch(ExtFiles.DiffType.BSDIFF, new MemoryStream(old), cut, rebuilt);
            // Any text will do here, since the wording depends on where the data runs out.
            Assert.False(string.IsNullOrEmpty(error));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
