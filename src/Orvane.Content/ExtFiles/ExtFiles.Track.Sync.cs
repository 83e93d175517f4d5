/*
 * Brings a track's files in step with a remote manifest by filling a staging folder and then
 * swapping it in for the committed layer. DoSync compares manifests, PrepareNewDir readies the
 * folder, GetFilesToDownload lists what is missing, DownloadFiles fetches it and patches shipped
 * copies where a delta fits, and CommitNewDir makes the swap. A deferred commit is finished later
 * by TryCommitNewDir, which validates the staged manifest first. Failures mostly travel as error
 * text in SyncResult. Cancellation returns a default result whose null error reads as success, so
 * callers must look at their token before the result.
 */
using System.Diagnostics;
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Content;

public sealed partial class ExtFiles
{
    public sealed partial class Track
    {
        /// <summary>Downloads one file to a path: the resumable download, or a stand-in for it in tests.</summary>
        public delegate Task<FileDownload.DownloadResult> DownloadImpl(
            string url,
            string dest,
            uint crc,
            long size,
            Action<float>? progressCb,
            CancellationToken cancellationToken
        );

        /// <summary>One file to fetch: the whole file, or a patch to apply to the shipped copy.</summary>
        public readonly record struct DownloadFile(
            string URL,
            string Dest,
            uint CRC,
            uint Size,
            string ManifestPath,
            string BaseItemURL,
            uint BaseItemSize,
            bool IsDelta,
            string? DeltaDest,
            uint DeltaDestCRC,
            string? DeltaBase
        );

        /// <summary>
        /// Brings the track in step with the server: fetches the manifest (unless given), stages what differs, and
        /// commits the staged files as a whole unless asked to leave them for the next start.
        /// </summary>
        public Task<SyncResult> Sync(
            CancellationToken cancellationToken,
            ConfExtFilesManifest? explicitManifest = null,
            SyncCb? scb = null,
            SyncOpts opts = SyncOpts.None
        ) => SyncImpl(cancellationToken, explicitManifest, scb, opts);

        private async Task<SyncResult> SyncImpl(
            CancellationToken cancellationToken,
            ConfExtFilesManifest? explicitManifest,
            SyncCb? scb,
            SyncOpts opts
        )
        {
            var remote = explicitManifest;
            if (remote is null)
            {
                var answer = await RetrieveManifest(cancellationToken);
                if (cancellationToken.IsCancellationRequested)
                    return default;
                // An answer without an error but also without a manifest ends here too; its empty
                // error makes the sync count as successful with nothing new.
                if (!answer.IsOk() || answer.Manifest is null)
                    return answer.ToSyncResult();
                remote = answer.Manifest;
            }
            var result = await DoSync(cancellationToken, remote, scb, opts);
            if (cancellationToken.IsCancellationRequested)
                return default;
            result.ElapsedTime?.Stop();
            return result;
        }

        public async Task<ManifestResult> RetrieveManifest(CancellationToken cancellationToken)
        {
            var answer = await _manifestAPI.RetrieveManifest(ID, cancellationToken);
            if (cancellationToken.IsCancellationRequested)
                return default;
            // Kept for CheckRemoteFilesInSync. An answer without a manifest stores null, which
            // sends that check to the fallback manifest; a cancelled request leaves the earlier
            // one in place.
            _lastRemoteManifest = answer.Manifest;
            return answer;
        }

        private async Task<SyncResult> DoSync(
            CancellationToken cancellationToken,
            ConfExtFilesManifest remote,
            SyncCb? scb,
            SyncOpts opts
        )
        {
            // This check and the read of the committed manifest stand before the try, so an
            // exception from either would reach the caller of Sync instead of becoming an error
            // text in the result.
            Error.Verify(BaseManifest is not null, "Application must be re-installed, integrity is broken");
            var over = GetManifest(Mode.OVER);
            var result = new SyncResult
            {
                TrackId = ID,
                Error = "",
                ElapsedTime = Stopwatch.StartNew(),
            };
            try
            {
                result.BundleVersion = remote.version;
                result.Manifest = remote;
                // Has to come before staging, since the manifest's paths are about to become file
                // names on disk.
                if (!HasSafePaths(remote))
                {
                    result.Error = "the manifest names a path outside its folder, or one path for two files";
                    return result;
                }
                if (AreEqual(over, remote))
                {
                    _log.Info("Ext.files '" + ID + "' are in sync (over_manifest == remote_manifest)");
                    return result;
                }
                if (AreEqual(BaseManifest, remote))
                {
                    _log.Info("Ext.files '" + ID + "' are in sync (base_manifest == remote_manifest)");
                    return result;
                }
                // The contents differ from the shipped manifest, as equality was ruled out just
                // above, yet the version is the shipped one. Such a manifest is skipped, and the
                // sync still counts as successful.
                if (IsBaseVersion(remote))
                {
                    _log.Info(
                        "Ext.files '"
                            + ID
                            + "' remote manifest ignored because of version '"
                            + remote.version
                            + "' (patch version not incremented)"
                    );
                    return result;
                }
                var newDir = PrepareNewDir(remote);
                var toDownload = GetFilesToDownload(newDir, remote, null);
                // SyncResult is a struct, so DownloadFiles fills in a copy; the returned value has
                // to replace the local one or its error and byte counts would be lost.
                result = await DownloadFiles(toDownload, result, scb, FileDownloadImpl, cancellationToken);
                if (cancellationToken.IsCancellationRequested)
                    return default;
                if (result.IsOk())
                {
                    // Runs even when the list was empty, because the manifest itself has changed
                    // and must become the committed one. With DeferCommit the folder stays for
                    // TryCommitNewDir.
                    if ((opts & SyncOpts.DeferCommit) == 0)
                        CommitNewDir(newDir);
                    // True only when this run had files to fetch.
                    result.NewContent = toDownload.Count > 0;
                }
                return result;
            }
            catch (Exception e)
            {
                result.Error = e.Message;
                return result;
            }
        }

        private static Task<FileDownload.DownloadResult> FileDownloadImpl(
            string url,
            string dest,
            uint crc,
            long size,
            Action<float>? progressCb,
            CancellationToken cancellationToken
        ) => FileDownload.Download(url, dest, crc, size, progressCb, cancellationToken);

        /// <summary>
        /// The staging folder for this manifest: reused with what it holds when it was made for the same manifest,
        /// started afresh otherwise, and also when its own manifest is unreadable, so one bad file cannot stop every
        /// later update.
        /// </summary>
        public string PrepareNewDir(ConfExtFilesManifest remote)
        {
            ConfExtFilesManifest? staged;
            try
            {
                staged = GetManifest(Mode.NEW);
            }
            catch (InvalidDataException e)
            {
                // Only unreadable content is forgiven here; other exceptions go up to DoSync and
                // fail the sync.
                _log.Warn("Ext.files {0} staging manifest is unreadable, starting over: {1}", ID, e.Message);
                staged = null;
            }
            var newDir = DirNew();
            if (!AreEqual(staged, remote))
            {
                if (Directory.Exists(newDir))
                    Directory.Delete(newDir, recursive: true);
                Directory.CreateDirectory(newDir);
                // Written before any file is fetched. If the sync is interrupted, the next one
                // finds an equal manifest here and keeps the files already staged instead of
                // emptying the folder.
                File.WriteAllText(DirNew().TrimEnd('/') + "/manifest.json", ManifestToJson(remote));
            }
            Directory.CreateDirectory(newDir);
            return newDir;
        }

        /// <summary>
        /// Lists the manifest items that the given folder lacks or holds with the wrong checksum,
        /// leaving out those the track does not sync. Null explicitPaths means no restriction,
        /// while an empty collection selects nothing. The folder need not be the staging one:
        /// CheckRemoteFilesInSync passes the committed folder and only counts the list.
        /// </summary>
        public List<DownloadFile> GetFilesToDownload(
            string newDir,
            ConfExtFilesManifest remote,
            IReadOnlyCollection<string>? explicitPaths
        )
        {
            var list = new List<DownloadFile>();
            foreach (var item in remote.items)
            {
                if ((explicitPaths is not null && !explicitPaths.Contains(item.path)) || !Syncs(item))
                    continue;
                var baseItem = FindFile(BaseManifest, item.path);
                var diff = FindCompatibleDiff(item);
                var staged = ContentPaths.Under(newDir, item.path);
                // Relative to a download root, which TryDownloadFile puts in front: track "t",
                // version "5" and item "a/b.bin" give "t/5/a/b.bin".
                var itemUrl = ID + "/" + remote.version + "/" + item.path;
                // An empty diff together with equal checksums means the shipped copy already is
                // the wanted file, so nothing needs to be staged for it.
                if (diff is not null && diff.size == 0 && baseItem is not null && baseItem.crc == item.crc)
                    continue;
                // Lets a resumed sync skip what an earlier run finished.
                if (FileCheckIntegrity(staged, item.crc))
                {
                    _log.Debug(item.path + " is in sync");
                    continue;
                }
                // For a whole file Dest is the staged path itself. For a patch Dest is where the
                // patch is stored, DeltaDest is the staged path, and DeltaBase names the shipped
                // copy to patch. BaseItemURL and BaseItemSize describe the whole file, which
                // DownloadFiles falls back on when patching fails.
                list.Add(
                    diff is null
                        ? new DownloadFile(
                            itemUrl,
                            staged,
                            item.crc,
                            item.size,
                            item.path,
                            itemUrl,
                            item.size,
                            false,
                            null,
                            0,
                            null
                        )
                        : new DownloadFile(
                            ID + "/" + remote.version + "/" + diff.path,
                            ContentPaths.Under(newDir, diff.path),
                            diff.crc,
                            diff.size,
                            item.path,
                            itemUrl,
                            item.size,
                            true,
                            staged,
                            item.crc,
                            item.path
                        )
                );
            }
            return list;
        }

        /// <summary>
        /// Takes the first compatible diff in manifest order, provided the shipped file it patches
        /// exists; null makes the caller fetch the whole file.
        /// </summary>
        public ConfExtFilesManifestDiff? FindCompatibleDiff(ConfExtFilesManifestItem item) =>
            item.diffs.FirstOrDefault(d => IsCompatibleDiff(d) && ExistsBase(item.path));

        /// <summary>
        /// Compares the file's checksum, but skips the hashing when the path has passed before and
        /// the file has not changed since. A missing file fails, and a failure is not remembered,
        /// so it is hashed again next time.
        /// </summary>
        public bool FileCheckIntegrity(string path, uint expectedCRC)
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return false;
            var changed = FileGetChangeTime(info);
            // A file that passed with change time 10:00 is accepted at once while that time
            // stands; rewritten at 10:05, it is hashed again.
            if (_fileIntegrityChecks.TryGetValue(path, out var checkedAt) && checkedAt >= changed)
                return true;
            if (!Hash.CheckFileCRC32Verbose(path, expectedCRC, out _, out _))
                return false;
            // Stores the time read before hashing, so a write that happens during the hashing
            // shows as a later change and is not covered by this pass.
            _fileIntegrityChecks[path] = changed;
            return true;
        }

        /// <summary>
        /// The later of the two times counts, because a copied file can keep an old write time
        /// while its creation time is new.
        /// </summary>
        private static DateTime FileGetChangeTime(FileInfo info) =>
            info.CreationTimeUtc > info.LastWriteTimeUtc ? info.CreationTimeUtc : info.LastWriteTimeUtc;

        /// <summary>
        /// Fetches the entries one after another and stops at the first that cannot be had; files
        /// finished before that stay in the folder for the next run. A patch that does not apply is
        /// replaced by a download of the whole file.
        /// </summary>
        public async Task<SyncResult> DownloadFiles(
            List<DownloadFile> toDownload,
            SyncResult result,
            SyncCb? scb,
            DownloadImpl implementation,
            CancellationToken cancellationToken
        )
        {
            // Summed as long, since a few uint sizes together can pass the range of 32 bits.
            long total = toDownload.Sum(f => (long)f.Size);
            long finished = 0;
            result.ExpectedSizeBytes = total;
            foreach (var entry in toDownload)
            {
                var done = finished;
                Action<float> Reporter(uint size) =>
                    p =>
                    {
                        // With 300 bytes finished before this entry, a size of 200 and a fraction
                        // of 0.5, this reports 400. The lambda writes to the method's own result
                        // variable, so the count is also in the value returned after a failure.
                        result.DownloadedSizeBytes = done + (long)(size * p);
                        scb?.Invoke(total, result.DownloadedSizeBytes, entry.ManifestPath);
                    };
                var outcome = await TryDownloadFile(
                    implementation,
                    entry.URL,
                    entry.Dest,
                    entry.CRC,
                    entry.Size,
                    Reporter(entry.Size),
                    cancellationToken
                );
                // Must precede the look at the outcome, because TryDownloadFile answers a
                // cancellation with Success.
                if (cancellationToken.IsCancellationRequested)
                    return default;
                finished += entry.Size;
                if (!outcome.IsOk())
                {
                    result.Error = "Could not download " + entry.URL + ": " + outcome.Error;
                    result.DownloadError = outcome.Code;
                    return result;
                }
                // A null from TryApplyDelta means the patch worked; only an error text goes on to
                // the whole-file download below.
                if (!entry.IsDelta || await TryApplyDelta(entry) is not { } deltaError)
                    continue;
                Log.Error("Error applying delta: '" + deltaError + "', attempting full file download");
                Error.Assert(
                    !string.IsNullOrEmpty(entry.BaseItemURL) && entry.DeltaDestCRC != 0,
                    "Can't recover from delta application error: missing base item info for {0}",
                    entry.Dest
                );
                // The patch's bytes no longer count as progress: 500 finished after a patch of 100
                // goes back to 400.
                finished -= entry.Size;
                total += entry.BaseItemSize - entry.Size;
                result.ExpectedSizeBytes = total;
                // Reporter's lambdas read this variable when they are called, so it has to be set
                // back before the whole file starts reporting.
                done = finished;
                var whole = await TryDownloadFile(
                    implementation,
                    entry.BaseItemURL,
                    entry.DeltaDest!,
                    entry.DeltaDestCRC,
                    entry.BaseItemSize,
                    Reporter(entry.BaseItemSize),
                    cancellationToken
                );
                if (cancellationToken.IsCancellationRequested)
                    return default;
                finished += entry.BaseItemSize;
                if (!whole.IsOk())
                {
                    result.Error = deltaError;
                    return result;
                }
            }
            // Sets the exact sum, as the progress reports are rounded from a float fraction and
            // may not come at all when the length is unknown.
            result.DownloadedSizeBytes = finished;
            return result;
        }

        /// <summary>
        /// Tries the roots in their order and returns the first success, or else the failure of the
        /// last root tried. FileDownload names its temporary file after the destination, not the
        /// URL, so a later root can continue the bytes an earlier one delivered.
        /// </summary>
        public async Task<FileDownload.DownloadResult> TryDownloadFile(
            DownloadImpl implementation,
            string source,
            string dest,
            uint crc,
            uint size,
            Action<float>? progressCb,
            CancellationToken cancellationToken
        )
        {
            FileDownload.DownloadResult last = default;
            foreach (var root in _httpBases)
            {
                // Trimming gives one slash between root and path whether or not the root ends in
                // one.
                var url = root.TrimEnd('/') + "/" + source;
                _log.Debug("TryDownloadFile: '" + url + "'...");
                last = await implementation(url, dest, crc, size, progressCb, cancellationToken);
                if (cancellationToken.IsCancellationRequested)
                    return FileDownload.DownloadResult.Success();
                _log.Info(
                    "{0}: '{1}' done, ok: {2} ({3}, '{4}')",
                    "TryDownloadFile",
                    url,
                    last.IsOk(),
                    last.Code,
                    last.Error
                );
                if (last.IsOk())
                    return last;
            }
            return last;
        }

        /// <summary>Patches the shipped copy into the staging folder; an error text when it did not work out.</summary>
        public async Task<string?> TryApplyDelta(DownloadFile entry)
        {
            // The patched file is built under a temporary name and moved only after its checksum
            // matches, so the staged path never shows a half-written result.
            var temp = entry.DeltaDest + FileDownload.TempSuffix;
            try
            {
                // The patch may sit in another folder than its file, so nothing may have made the file's folder yet.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(temp))!);
                var error = await TryPatch(entry.DeltaBase!, entry.Dest, temp);
                if (error is not null)
                    return "Delta was not applied: " + entry.Dest + " " + error;
                if (!Hash.CheckFileCRC32(temp, entry.DeltaDestCRC))
                    return "Delta application checksum doesn't match";
                // Flushed before the rename, so that the final name does not come to stand for
                // content that has not reached the disk.
                ReplacedFile.FlushToDisk(temp);
                File.Move(temp, entry.DeltaDest!, overwrite: true);
                // The staging folder is committed as a whole, so a used patch left here would move
                // along with it. It goes only after the patched file is in place.
                File.Delete(entry.Dest);
                _log.Debug("Delta applied: " + entry.Dest + " > " + entry.DeltaDest);
                return null;
            }
            finally
            {
                // After a successful move the temporary file is gone; this clears it after a
                // failed patch, a wrong checksum or an exception.
                if (File.Exists(temp))
                    File.Delete(temp);
            }
        }

        // The patch reads and writes whole files, so it runs off the main thread and resumes there.
        private async Task<string?> TryPatch(string srcRelPath, string patchPath, string dstPath) =>
            await Task.Run(() =>
            {
                using var source = GetStreamBase(srcRelPath);
                // The kind is fixed here; which of the two formats it is gets decided from the
                // patch's first bytes.
                return DoTryPatch(DiffType.BSDIFF, source, patchPath, dstPath);
            });

        /// <summary>Applies a delta of the given kind; null on success, else the text of the failure.</summary>
        public static string? DoTryPatch(DiffType type, Stream src, string patchPath, string dstPath)
        {
            // Checked before the output is created, because File.Create would empty whatever is at
            // dstPath.
            if (type is not (DiffType.BSDIFF or DiffType.XDIFF))
                return "Unknown patch type: " + type;
            using var patch = File.OpenRead(patchPath);
            using var output = File.Create(dstPath);
            try
            {
                if (type == DiffType.XDIFF)
                {
                    var code = Orvane.Records.XDiff.Bpatch(src, patch, output);
                    return code == 0 ? null : "XDiff patching error: " + code;
                }
                if (!IsBsDiff(patch))
                {
                    BinaryDelta.Apply(src, patch, output);
                    return null;
                }
                // Takes an opener instead of the open stream, because a BSDIFF40 patch holds three
                // separate blocks that are read side by side, each from its own position.
                Orvane.Records.BsDiff.Apply(src, () => File.OpenRead(patchPath), output);
                return null;
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or InvalidOperationException)
            {
                // Damaged patch data becomes a text, which lets DownloadFiles fetch the whole file
                // instead. Other failures, such as a full disk, pass through and end the sync in
                // DoSync.
                return e.Message;
            }
            catch (ICSharpCode.SharpZipLib.SharpZipBaseException e)
            {
                // A damaged compressed block of a BSDIFF40 patch.
                return e.Message;
            }
        }

        // The server's own patches and classic BSDIFF40 ones share the patch kind; the file's first bytes tell them apart.
        private static bool IsBsDiff(FileStream patch)
        {
            Span<byte> head = stackalloc byte[BsDiffMagic.Length];
            // A patch shorter than the mark gives a short read instead of an exception and so
            // counts as the other format.
            var read = patch.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            // Rewound because BinaryDelta.Apply is handed this same stream and has to see it from
            // its first byte.
            patch.Position = 0;
            return read == head.Length && head.SequenceEqual(BsDiffMagic);
        }

        private static ReadOnlySpan<byte> BsDiffMagic => "BSDIFF40"u8;

        /// <summary>Replaces the committed layer with the staged one as a whole.</summary>
        public void CommitNewDir(string newDir)
        {
            // Directory.Move fails when its target exists, so the old layer has to go first.
            // Should the process stop between the two steps, the staged folder is still there for
            // a later commit.
            DeleteOverrides();
            Directory.Move(newDir, DirOverride().TrimEnd('/', Path.DirectorySeparatorChar));
        }

        /// <summary>Commits a download a sync left staged, when it checks out against the shipped files.</summary>
        public bool TryCommitNewDir()
        {
            var newDir = DirNew();
            if (ValidateNewDirContents(newDir, out var version))
            {
                _log.Info(
                    "Newly downloaded files 'v"
                        + version
                        + "' in '"
                        + newDir
                        + "' HAVE passed the validation. WILL commit them."
                );
                CommitNewDir(newDir);
                return true;
            }
            _log.Info("Newly downloaded files in '" + newDir + "' HAVEN'T passed the validation. WON'T commit them.");
            return false;
        }

        /// <summary>
        /// Decides from the staged manifest whether the folder may be committed; version is empty
        /// unless the answer is true. The manifest is read through Mode.NEW and not from the
        /// argument, so newDir has to be the track's staging folder.
        /// </summary>
        public bool ValidateNewDirContents(string newDir, out string version)
        {
            version = "";
            if (!Directory.Exists(newDir))
            {
                _log.Info("Newly downloaded files dir '" + newDir + "' is missing, nothing to commit.");
                return false;
            }
            ConfExtFilesManifest? manifest;
            try
            {
                manifest = GetManifest(Mode.NEW);
            }
            catch (Exception)
            {
                // Whatever goes wrong while reading only refuses the commit; the folder stays, and
                // the next sync that needs staging decides in PrepareNewDir whether to reuse it.
                _log.Info("Newly downloaded files manifest failed to parse!");
                return false;
            }
            // Must also turn down a null manifest, since the steps after it use the manifest as
            // present.
            if (!IsManifestVersionCompatible(manifest, Mode.NEW))
            {
                _log.Info(
                    "Newly downloaded files manifest version '"
                        + (manifest?.version ?? "<null>")
                        + "' is incompatible, skipping"
                );
                return false;
            }
            // The paths are checked again because this manifest was read back from disk and has
            // not passed through DoSync in this call.
            if (!HasSafePaths(manifest!) || !IsNewManifestContentCompatible(manifest!))
            {
                _log.Info("Newly downloaded files manifest contents deemed incompatible, skipping");
                return false;
            }
            version = manifest!.version;
            return true;
        }

        /// <summary>Whether the committed (or shipped) layer already holds these files as the freshest manifest has them.</summary>
        public bool CheckRemoteFilesInSync(IReadOnlyCollection<string> paths)
        {
            var manifest = _lastRemoteManifest ?? GetFallbackManifest();
            // Without any manifest there is nothing to compare with, and the files count as in
            // sync. Otherwise the committed folder is examined as if it were staging, and an empty
            // list means that nothing would have to be fetched.
            return manifest is null || GetFilesToDownload(DirOverride(), manifest, paths).Count == 0;
        }
    }
}
